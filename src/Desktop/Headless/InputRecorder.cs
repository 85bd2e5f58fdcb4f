using System.Globalization;
using System.Text;
using Rostera.Desktop.Cli;

namespace Rostera.Desktop.Headless;

/// Writes what a window's player does as an input script the headless runner replays: each
/// frame, the device's state after the backend fed it is compared with what the script has said
/// so far, and the difference becomes lines at that frame's start. Frames that did not last the
/// fixed 1/60 s get a `step` line, and the window steps the world by the very length written,
/// so both runs see the same frames.
public sealed class InputRecorder : IDisposable
{
    public const float FixedDt = 1f / 60f;
    /// Shorter frames are stretched to this while recording: a script's line must never fall due
    /// a frame early, which the runner's hundredth of a frame of slack would allow below it.
    public const float MinStep = 0.001f;

    static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    readonly TextWriter output;
    string replayCommand;
    readonly ScriptClock clock = new(FixedDt);
    readonly bool[] held = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] pressedWritten = new bool[Enum.GetValues<Key>().Length];
    readonly Dictionary<string, float> axes = new();
    readonly List<string> axesGone = new();
    readonly Dictionary<int, Vector2> fingers = new();
    // Lifted fingers the device still holds for one more frame; their up is already written.
    readonly HashSet<int> liftedWritten = new(), liftedNow = new();
    readonly char[] number = new char[32];
    Vector2 mouse;
    bool mouseDown, focused = true, disposed;
    long frames;

    InputRecorder(TextWriter output, string replayCommand)
    {
        this.output = output;
        this.replayCommand = replayCommand;
    }

    /// Opens the file the player named; a folder, a missing folder or a file that cannot be
    /// written fails with an IOException saying so, before anything is recorded.
    public static InputRecorder Create(string path, string replayCommand)
    {
        if (Directory.Exists(path)) throw new IOException($"{Printable.Path(path)} is a folder, not a file to record into");
        StreamWriter writer;
        try { writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new IOException($"cannot record into {Printable.Path(path)}: {e.Message}", e);
        }
        return Over(writer, replayCommand);
    }

    /// Records into any writer (tests); `replayCommand` ends up in the script's last comment.
    public static InputRecorder Over(TextWriter output, string replayCommand)
    {
        var r = new InputRecorder(output, replayCommand);
        output.WriteLine("# recorded in the window; times are frame starts, `step` gives a frame that was not 1/60 s");
        return r;
    }

    /// Added to the replay command of the script's last comment (a copy of the options it was played with).
    public void AddToReplay(string options) => replayCommand += " " + options;

    /// Frames recorded so far.
    public long Frames => frames;

    /// Records the frame about to be stepped and returns the length to step it by.
    public float Frame(InputDevice d, float dt, int screenHeight)
    {
        float step = Step(dt);
        if (step != FixedDt) { Time(); Word("step"); Number(step); output.WriteLine(); }

        if (d.focused != focused)
        {
            focused = d.focused;
            Time(); output.WriteLine(focused ? "focus on" : "focus off");
        }

        // The pointer first: a `mouse` line moves it (and drags a held button's finger) and counts
        // as movement; what the backend saw besides, a captured pointer's looking, is a `look`.
        var moved = Vector2.Zero;
        if (d.mousePosition != mouse)
        {
            moved = d.mousePosition - mouse;
            mouse = d.mousePosition;
            Time(); Word("mouse"); Point(mouse, screenHeight); output.WriteLine();
        }
        var look = d.mouseDelta - moved;
        if (look != Vector2.Zero) { Time(); Word("look"); Number(look.X); output.Write(' '); Number(-look.Y); output.WriteLine(); }
        if (d.scrollDelta != 0) { Time(); Word("wheel"); Number(d.scrollDelta); output.WriteLine(); }

        Array.Clear(pressedWritten);
        Fingers(d, screenHeight);
        Keys(d);
        Axes(d);

        clock.Advance(step);
        frames++;
        if (frames % 60 == 0) output.Flush();
        return step;
    }

    /// The frame's length as it will be read back: kept to the runner's range and six decimals.
    static float Step(float dt)
    {
        if (!float.IsFinite(dt)) dt = FixedDt;
        dt = Math.Clamp(dt, MinStep, HeadlessSettings.MaxDt);
        float written = float.Parse(dt.ToString("0.######", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        // A frame that rounds to 1/60 is one: vsync's jitter is not worth a line a frame.
        return written == float.Parse(FixedDt.ToString("0.######", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) ? FixedDt : written;
    }

    void Fingers(InputDevice d, int screenHeight)
    {
        liftedNow.Clear();
        for (int i = 0; i < d.FingerCount; i++)
        {
            var (id, position, lifted, isMouse) = d.FingerAt(i);
            if (isMouse)
            {
                if (!mouseDown && !lifted)
                {
                    Time(); Word("mousedown"); Point(position, screenHeight); output.WriteLine();
                    mouseDown = held[(int)Key.MouseLeft] = pressedWritten[(int)Key.MouseLeft] = true;
                }
                else if (!mouseDown && lifted && !liftedWritten.Contains(id))
                {
                    // Down and up between two frames: a click.
                    Time(); Word("mousedown"); Point(position, screenHeight); output.WriteLine();
                    Time(); output.WriteLine("mouseup");
                    pressedWritten[(int)Key.MouseLeft] = true;
                    held[(int)Key.MouseLeft] = false;
                }
                else if (mouseDown && lifted)
                {
                    Time(); output.WriteLine("mouseup");
                    mouseDown = held[(int)Key.MouseLeft] = false;
                }
                if (lifted) liftedNow.Add(id);
                continue;
            }
            if (lifted && liftedWritten.Contains(id)) { liftedNow.Add(id); continue; }
            if (!fingers.TryGetValue(id, out var known))
            {
                Time(); Word("touch"); Whole(id); Word("down"); Point(position, screenHeight); output.WriteLine();
                fingers[id] = position;
            }
            else if (known != position)
            {
                Time(); Word("touch"); Whole(id); Word("move"); Point(position, screenHeight); output.WriteLine();
                fingers[id] = position;
            }
            if (lifted)
            {
                Time(); Word("touch"); Whole(id); output.WriteLine("up");
                fingers.Remove(id);
                liftedNow.Add(id);
            }
        }
        liftedWritten.Clear();
        liftedWritten.UnionWith(liftedNow);
    }

    void Keys(InputDevice d)
    {
        foreach (var k in AllKeys)
        {
            bool now = d.IsHeld(k), was = held[(int)k];
            bool pressed = d.WasPressed(k) && !pressedWritten[(int)k];
            // A press between two frames that is already over, or a release and a new press.
            if (was && (!now || pressed)) KeyLine("up", k);
            if ((!was || pressed) && (now || pressed)) KeyLine("down", k);
            if (!now && pressed) KeyLine("up", k);
            held[(int)k] = now;
        }
    }

    void KeyLine(string action, Key k)
    {
        Time(); Word(action); output.WriteLine(k.ToString());
    }

    void Axes(InputDevice d)
    {
        foreach (var (name, value) in d.Axes)
        {
            if (axes.TryGetValue(name, out float was) && was == value) continue;
            axes[name] = value;
            Time(); Word("axis"); Word(name); Number(value); output.WriteLine();
        }
        axesGone.Clear();
        foreach (var name in axes.Keys) if (!d.Axes.ContainsKey(name)) axesGone.Add(name);
        foreach (var name in axesGone)
        {
            axes.Remove(name);
            Time(); Word("axis"); Word(name); output.WriteLine("0");
        }
    }

    void Time()
    {
        // Five decimals are off by far less than the runner's slack of a hundredth of a frame,
        // and far less than the shortest step: each line still lands on its own frame.
        clock.Now.TryFormat(number, out int n, "0.#####", CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
        output.Write(' ');
    }

    void Word(string w)
    {
        output.Write(w);
        output.Write(' ');
    }

    void Whole(int v)
    {
        v.TryFormat(number, out int n, default, CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
        output.Write(' ');
    }

    void Number(float v)
    {
        v.TryFormat(number, out int n, "R", CultureInfo.InvariantCulture);
        output.Write(number, 0, n);
    }

    // Scripts count screen points from the top-left, as screenshots show them.
    void Point(Vector2 p, int screenHeight)
    {
        var top = new Vector2(p.X, screenHeight - p.Y);
        Number(top.X);
        output.Write(' ');
        Number(top.Y);
    }

    /// Ends the script where the recording stopped and closes the file.
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Time(); output.WriteLine("end");
        // Enough seconds for the frame cap (counted at 1/60) and for the game time both.
        double seconds = Math.Ceiling(Math.Max(clock.Now, frames * (double)FixedDt)) + 1;
        output.WriteLine($"# {frames} frames; replay: {replayCommand} --seconds {seconds.ToString(CultureInfo.InvariantCulture)}");
        output.Dispose();
    }
}
