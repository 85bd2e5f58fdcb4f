/*
 * Turns a text script of timed input lines into events and plays them into an input device as a
 * run's time passes. Load reads the file under a size cap and hands its text to Parse, which
 * checks each line and has ParseAction build one InputEvent from it. InputScriptPlayer then walks
 * that list with a cursor that only moves forward, relying on the time order Parse enforces. Its
 * ApplyDue is meant to be called before each frame, after which StepDue and Ended tell the caller
 * how long the frame lasts or that the run is over. ScriptClock keeps the matching frame start
 * times.
 */
using System.Globalization;
using System.Text;
using Rostera.Desktop.Cli;

namespace Rostera.Desktop.Headless;

/// <summary>
/// The action decides which InputEvent fields carry meaning: a Wheel reads only `value`, a Stick
/// reads `axis` and `position`. A new member needs both a case in ParseAction and one in
/// InputScriptPlayer.Apply, whose switch silently ignores an action it has no case for.
/// </summary>
public enum InputAction { KeyDown, KeyUp, Tap, TouchDown, TouchMove, TouchUp, Axis, MouseMove, Wheel, PadDown, PadUp, Stick, MouseButtonDown, MouseButtonUp, MouseLook, Step, End, Focus }

/// One timed line of an input script.
public readonly record struct InputEvent(double time, InputAction action, int line, Key key = Key.None, int finger = 0,
    Vector2 position = default, string axis = "", float value = 0);

/// A bad line of an input script, named by its line number.
public sealed class InputScriptException : Exception
{
    /// <summary>
    /// Lines count from 1, which leaves 0 free to mark a fault of the whole file.
    /// </summary>
    public InputScriptException(string source, int line, string message) : base($"{Printable.Path(source)}:{line}: {message}")
    {
        Line = line;
    }

    /// A script that cannot be read at all.
    public InputScriptException(string source, string message) : base($"{Printable.Path(source)}: {message}") { }

    /// 0 when the fault is the whole file's.
    public int Line { get; }
}

/// A text file of timed input lines (`TIME ACTION ARGS`), in time order; see README, "Input scripts".
public sealed class InputScript
{
    public static readonly InputScript Empty = new(Array.Empty<InputEvent>());

    /// <summary>
    /// Private, so instances come only from Parse and Empty; that is what guarantees the player a
    /// list sorted by time.
    /// </summary>
    InputScript(IReadOnlyList<InputEvent> events) => Events = events;

    public IReadOnlyList<InputEvent> Events { get; }

    /// A script larger than this is refused rather than read, so an endless file cannot eat the memory.
    public const int MaxBytes = 16 * 1024 * 1024;

    /// Reads and parses a script file; every way it can fail is an InputScriptException naming the file.
    public static InputScript Load(string path)
    {
        // Opening a folder as a file would fail with a vague access error, so it is caught first
        // with a clear message.
        if (Directory.Exists(path)) throw new InputScriptException(path, "is a folder, not an input script");
        byte[] data;
        try
        {
            // Sharing read and write lets the script open while another process still has it open
            // for writing. No stream buffer is needed because ReadAtMost already reads in 64 KiB
            // chunks.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            // This exception is neither of the types the filter below accepts, so it leaves the
            // try block without being wrapped as "cannot be read".
            data = ReadAtMost(file, MaxBytes) ?? throw new InputScriptException(path, $"is larger than {MaxBytes / (1024 * 1024)} MiB, the most an input script may hold");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, $"cannot be read: {e.Message}");
        }
        // StreamReader honours a byte-order mark as File.ReadAllText did.
        using var reader = new StreamReader(new MemoryStream(data), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd(), path);
    }

    /// <summary>
    /// Counts the bytes as they arrive rather than asking for a length, so it also works on a
    /// stream that has none or never ends. Exactly `max` bytes is accepted; one more gives null.
    /// </summary>
    static byte[]? ReadAtMost(Stream s, int max)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int n;
        // A read may return less than a full chunk before the end; only 0 means the stream is
        // finished.
        while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > max) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Stops at the first bad line with an exception, so a script is never partly accepted. Text
    /// with only blank lines and comments gives a script without events.
    /// </summary>
    public static InputScript Parse(string text, string source = "input")
    {
        var events = new List<InputEvent>();
        double last = 0;
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            // Blank and comment lines are counted too, so the number matches what a text editor
            // shows.
            int lineNo = n + 1;
            string line = lines[n];
            // A '#' starts a comment anywhere on the line, so no argument can contain one.
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            // A null separator splits on any white space and empty parts are dropped, so tabs and
            // repeated spaces are fine and the '\r' of a Windows line ending disappears.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;

            // The finite check matters because parsing accepts "NaN" and turns "1e999" into
            // infinity. NaN would pass both `t < 0` and `t < last` and break the time order.
            if (!double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                throw new InputScriptException(source, lineNo, $"'{Printable.Token(parts[0])}' is not a time in seconds (a number from 0 up)");
            // Equal times are allowed and keep their file order: after 1.5, another 1.5 passes and
            // 1.4 is refused.
            if (t < last)
                throw new InputScriptException(source, lineNo, $"time {Printable.Token(parts[0])} is earlier than the line before ({last.ToString(CultureInfo.InvariantCulture)})");
            last = t;
            if (parts.Length < 2) throw new InputScriptException(source, lineNo, "an action is missing after the time");
            events.Add(ParseAction(t, parts, source, lineNo));
        }
        return new InputScript(events);
    }

    /// <summary>
    /// Here p[0] is the time, p[1] the action and arguments start at p[2]. Each case must check the
    /// word count before it reads an argument, since the helpers index `p` directly.
    /// </summary>
    static InputEvent ParseAction(double t, string[] p, string source, int line)
    {
        string action = p[1].ToLowerInvariant();
        // Returns the exception instead of throwing it, so callers write `throw Bad(...)`, which
        // also works after `??` and lets the compiler see that the path ends.
        InputScriptException Bad(string why) => new(source, line, why);

        void Args(int count, string shape)
        {
            // The time and the action are not counted: "5 tap 10 20" has four words and so two
            // arguments.
            if (p.Length - 2 != count) throw Bad($"'{Printable.Token(p[1])}' takes {shape}");
        }

        float Num(int i, string what)
        {
            if (!TryNumber(p[i], out float v)) throw Bad($"'{Printable.Token(p[i])}' is not a number ({what})");
            return v;
        }

        Vector2 Point(int i) => new(Num(i, "x"), Num(i + 1, "y"));

        switch (action)
        {
            case "down":
            case "up":
                Args(1, "one key name, e.g. W, Space, LeftControl, MouseLeft");
                return new InputEvent(t, action == "down" ? InputAction.KeyDown : InputAction.KeyUp, line, key: KeyNamed(p[2]) ?? throw Bad($"unknown key '{Printable.Token(p[2])}'"));
            case "tap":
            case "click":
                Args(2, "a screen point X Y");
                return new InputEvent(t, InputAction.Tap, line, position: Point(2));
            case "touch":
            {
                // Four words is the shortest valid form, "TIME touch ID up"; each phase then
                // checks its exact count.
                if (p.Length < 4) throw Bad("'touch' takes a finger id, a phase (down, move, up) and, for down and move, X Y");
                // NumberStyles.None takes digits only, so "-1" and "+1" are refused, as is a
                // number too large for an int.
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int finger)) throw Bad($"'{Printable.Token(p[2])}' is not a finger id (a whole number from 0 up)");
                switch (p[3].ToLowerInvariant())
                {
                    case "down":
                        Args(4, "a finger id, 'down' and X Y");
                        return new InputEvent(t, InputAction.TouchDown, line, finger: finger, position: Point(4));
                    case "move":
                        Args(4, "a finger id, 'move' and X Y");
                        return new InputEvent(t, InputAction.TouchMove, line, finger: finger, position: Point(4));
                    case "up":
                        Args(2, "a finger id and 'up'");
                        return new InputEvent(t, InputAction.TouchUp, line, finger: finger);
                    default:
                        throw Bad($"unknown touch phase '{Printable.Token(p[3])}' (down, move or up)");
                }
            }
            case "axis":
            {
                // The name may hold spaces ("Mouse X"); the value is the last word.
                if (p.Length < 4) throw Bad("'axis' takes a name and a value");
                float v = Num(p.Length - 1, "axis value");
                // The count leaves out the time, the action and the value. "2 axis Mouse X 0.5"
                // has five words, so two are joined from index 2 into "Mouse X". Repeated spaces
                // inside a name become one.
                return new InputEvent(t, InputAction.Axis, line, axis: string.Join(' ', p, 2, p.Length - 3), value: v);
            }
            case "mouse":
                Args(2, "a screen point X Y");
                return new InputEvent(t, InputAction.MouseMove, line, position: Point(2));
            case "wheel":
                Args(1, "one number");
                return new InputEvent(t, InputAction.Wheel, line, value: Num(2, "wheel steps"));
            case "pad":
            {
                if (p.Length != 4 || p[2].ToLowerInvariant() is not ("down" or "up")) throw Bad("'pad' takes 'down' or 'up' and a button: A, B, X, Y, Start, Select, Up, Down, Left, Right, LB, RB, LT, RT, LS, RS");
                // The button travels in the `key` field, since pad buttons are Key values and are
                // pressed and released like keys.
                var button = PadButtonNamed(p[3]) ?? throw Bad($"unknown pad button '{Printable.Token(p[3])}' (A, B, X, Y, Start, Select, Up, Down, Left, Right, LB, RB, LT, RT, LS, RS)");
                return new InputEvent(t, p[2].ToLowerInvariant() == "down" ? InputAction.PadDown : InputAction.PadUp, line, key: button);
            }
            case "stick":
            {
                if (p.Length != 5 || p[2].ToLowerInvariant() is not ("left" or "right")) throw Bad("'stick' takes 'left' or 'right' and X Y, each from -1 to 1 (up is positive)");
                var v = Point(3);
                // Each axis is checked alone, so the corner "1 1" is valid. NaN would slip past
                // these comparisons, but Num has already refused it.
                if (MathF.Abs(v.X) > 1 || MathF.Abs(v.Y) > 1) throw Bad($"stick position {Printable.Token(p[3])} {Printable.Token(p[4])} is outside -1 to 1");
                // The side is stored in lower case because Apply compares it with "left" exactly.
                return new InputEvent(t, InputAction.Stick, line, axis: p[2].ToLowerInvariant(), position: v);
            }
            case "mousedown":
                Args(2, "a screen point X Y");
                return new InputEvent(t, InputAction.MouseButtonDown, line, position: Point(2));
            case "mouseup":
                Args(0, "nothing");
                return new InputEvent(t, InputAction.MouseButtonUp, line);
            case "look":
                Args(2, "a mouse movement DX DY in pixels (y down, as on the screen)");
                // `position` holds a movement here, not a point, so Apply must use it raw and not
                // the converted screen point.
                return new InputEvent(t, InputAction.MouseLook, line, position: Point(2));
            case "step":
            {
                Args(1, $"one frame length in seconds, {HeadlessSettings.MinDt.ToString(CultureInfo.InvariantCulture)} to 1/3");
                float step = Num(2, "seconds");
                // Both limits are themselves allowed.
                if (!(step >= HeadlessSettings.MinDt && step <= HeadlessSettings.MaxDt))
                    throw Bad($"step {Printable.Token(p[2])} is outside {HeadlessSettings.MinDt.ToString(CultureInfo.InvariantCulture)} to 1/3 s");
                return new InputEvent(t, InputAction.Step, line, value: step);
            }
            case "end":
                Args(0, "nothing");
                return new InputEvent(t, InputAction.End, line);
            case "focus":
                if (p.Length != 3 || p[2].ToLowerInvariant() is not ("on" or "off")) throw Bad("'focus' takes 'on' or 'off'");
                return new InputEvent(t, InputAction.Focus, line, value: p[2].ToLowerInvariant() == "on" ? 1 : 0);
            default:
                throw Bad($"unknown action '{Printable.Token(p[1])}' (down, up, tap, click, touch, axis, mouse, wheel, mousedown, mouseup, look, pad, stick, step, focus, end)");
        }
    }

    /// Pad buttons by their usual letters and names, any case.
    public static Key? PadButtonNamed(string name) => name.ToLowerInvariant() switch
    {
        "a" => Key.PadSouth, "b" => Key.PadEast, "x" => Key.PadWest, "y" => Key.PadNorth,
        "start" => Key.PadStart, "select" or "back" => Key.PadSelect,
        "up" => Key.PadUp, "down" => Key.PadDown, "left" => Key.PadLeft, "right" => Key.PadRight,
        "lb" => Key.PadLeftShoulder, "rb" => Key.PadRightShoulder, "lt" => Key.PadLeftTrigger, "rt" => Key.PadRightTrigger,
        "ls" => Key.PadLeftThumb, "rs" => Key.PadRightThumb,
        _ => null,
    };

    /// <summary>
    /// The invariant culture makes "0.5" read the same on every machine, and "1,000" is refused. A
    /// value too large for a float parses as infinity, which the finite check rejects.
    /// </summary>
    static bool TryNumber(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// Key names as the engine spells them, any case; digits may be written bare.
    public static Key? KeyNamed(string name)
    {
        // Relies on Alpha0 to Alpha9 being consecutive: "7" gives Alpha0 + 7.
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.Alpha0 + (name[0] - '0');
        foreach (char c in name) if (!char.IsAsciiLetterOrDigit(c)) return null;   // Enum parsing would take "5" or "W,S"
        // Enum parsing would read "10" as a numeric value rather than a name. The name must not be
        // empty here; words split by Parse never are.
        if (char.IsAsciiDigit(name[0])) return null;
        // "None" is a real member but means no key, so it counts as unknown.
        return Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None ? k : null;
    }
}

/// Plays an input script into a device as time passes.
public sealed class InputScriptPlayer
{
    /// Taps use their own finger ids, so two quick taps never share one.
    public const int FirstTapFinger = 1000;

    readonly InputScript script;
    /// <summary>
    /// Index of the first event not yet applied. It never goes back, so replaying a script takes a
    /// new player.
    /// </summary>
    int next;
    int tapFinger = FirstTapFinger;

    public InputScriptPlayer(InputScript script) => this.script = script;

    /// The length a `step` line gave the frame about to run, or null for the run's own.
    public float? StepDue { get; private set; }

    /// An `end` line is due: the run stops before this frame.
    public bool Ended { get; private set; }

    /// Applies every line due by `time` (seconds since the run began).
    public void ApplyDue(double time, InputDevice device, int screenHeight)
    {
        // Cleared on each call, even after the end, so a step lasts for one frame only. If several
        // step lines fall due together, the last one wins.
        StepDue = null;
        if (Ended) return;
        var events = script.Events;
        // Stops at the first event still ahead, which is right only because the list is sorted. A
        // long frame catches up in one call: at time 0.033, events at 0.01 and 0.02 both apply. An
        // `end` stops the loop at once, so lines after it are dropped even at the same time.
        while (!Ended && next < events.Count && events[next].time <= time)
        {
            Apply(events[next], device, screenHeight);
            next++;
        }
    }

    // Scripts give points from the top-left, as screenshots show them.
    void Apply(in InputEvent e, InputDevice d, int screenHeight)
    {
        // Worked out for every event, though only those with a screen point use it; sticks and
        // mouse look read `e.position` directly.
        var at = InputDevice.FromTopLeft(e.position, screenHeight);
        switch (e.action)
        {
            case InputAction.KeyDown: d.Press(e.key); break;
            case InputAction.KeyUp: d.Release(e.key); break;
            case InputAction.Tap:
                // Down and up both reach the device within this one call, so a tap leaves no
                // finger held. Ids run 1000, 1001 and so on.
                int id = tapFinger++;
                d.TouchDown(id, at);
                d.TouchUp(id);
                break;
            case InputAction.TouchDown: d.TouchDown(e.finger, at); break;
            case InputAction.TouchMove: d.TouchMove(e.finger, at); break;
            case InputAction.TouchUp: d.TouchUp(e.finger); break;
            case InputAction.Axis: d.SetAxis(e.axis, e.value); break;
            case InputAction.MouseMove: d.MouseMoveTo(at); break;
            // Added rather than set, so several wheel lines due in one frame sum up; mouse look
            // does the same.
            case InputAction.Wheel: d.scrollDelta += e.value; break;
            case InputAction.PadDown: d.Press(e.key); break;
            case InputAction.PadUp: d.Release(e.key); break;
            case InputAction.Stick:
                // The left stick walks through the movement axes; the right one looks.
                d.SetAxis(e.axis == "left" ? "Horizontal" : Input.LookXAxis, e.position.X);
                d.SetAxis(e.axis == "left" ? "Vertical" : Input.LookYAxis, e.position.Y);
                break;
            case InputAction.MouseButtonDown: d.MouseButtonDown(at); break;
            case InputAction.MouseButtonUp: d.MouseButtonUp(); break;
            // The script's y runs down, so it is negated: "look 3 5" adds (3, -5).
            case InputAction.MouseLook: d.mouseDelta += new Vector2(e.position.X, -e.position.Y); break;
            case InputAction.Step: StepDue = e.value; break;
            case InputAction.End: Ended = true; break;
            case InputAction.Focus: d.focused = e.value != 0; break;
        }
    }
}

/// Start times of the frames of a run that last a fixed dt except where a `step` line says otherwise.
/// Fixed frames are counted from the last other one, so a run without steps keeps `frame * dt`.
public sealed class ScriptClock
{
    readonly float fixedDt;
    /// <summary>
    /// Start time of frame `baseFrame`, the point from which fixed frames are counted.
    /// </summary>
    double baseTime;
    long baseFrame, frame;

    public ScriptClock(float fixedDt) => this.fixedDt = fixedDt;

    /// <summary>
    /// Multiplies instead of summing dt frame by frame, so rounding errors do not pile up over a
    /// long run.
    /// </summary>
    public double Now => baseTime + (frame - baseFrame) * (double)fixedDt;

    public void Advance(float dt)
    {
        // Exact equality is intended: a step of precisely the fixed length counts as an ordinary
        // frame and leaves the base alone.
        if (dt == fixedDt) { frame++; return; }
        // Must come before `frame` changes, because Now reads it. With a fixed 0.5, two frames
        // reach 1.0; a step of 0.25 then sets the base to 1.25 at frame 3, and the next fixed
        // frame ends at 1.75.
        baseTime = Now + dt;
        baseFrame = ++frame;
    }
}
