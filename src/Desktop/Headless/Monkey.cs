using System.Globalization;

namespace Rostera.Desktop.Headless;

/// Random play for hardening: each frame it may press or release one of the game's keys, tap a
/// point, drag on the right half or hold a finger, and it follows whatever scene the game moves
/// to. It draws from its own seeded source, so its choices never shift the world's draws.
/// What it does can be written as an input script, which replays the same run.
public sealed class Monkey
{
    /// Every key the game reads.
    public static readonly Key[] GameKeys =
    {
        Key.W, Key.A, Key.S, Key.D, Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow,
        Key.Space, Key.C, Key.J, Key.E, Key.Escape, Key.Enter,
        Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9,
    };

    // Finger ids stay below the script player's tap fingers so a replayed script never collides.
    const int DragFinger = 1;
    const int HoldFinger = 2;
    const int FirstTapFinger = 10;
    const int TapFingers = 50;

    const float KeyChance = 0.08f;
    const float TapChance = 0.03f;
    const float DragStartChance = 0.015f;
    const float DragEndChance = 0.04f;
    const float HoldStartChance = 0.008f;
    const float HoldEndChance = 0.03f;

    readonly SeededRandom random;
    readonly int width, height;
    readonly TextWriter? script;
    readonly Key[] keys;
    readonly bool[] held;
    readonly List<int> tapsDown = new();
    int nextTap;
    bool dragging, holding;
    Vector2 dragAt;

    /// Screen points are from the top-left with y down, as input scripts give them. `script`
    /// receives one input-script line per action. `keys` narrows the keys it plays (default all the game's).
    public Monkey(ulong seed, int screenWidth = HeadlessSettings.ScreenWidth, int screenHeight = HeadlessSettings.ScreenHeight,
        TextWriter? script = null, IReadOnlyList<Key>? keys = null)
    {
        this.keys = keys is null ? GameKeys : keys.ToArray();
        if (this.keys.Length == 0) throw new ArgumentException("a monkey needs at least one key", nameof(keys));
        held = new bool[this.keys.Length];
        random = new SeededRandom(seed);
        width = screenWidth;
        height = screenHeight;
        this.script = script;
    }

    /// Acts for the frame that starts at `time` (seconds since the run began).
    public void Act(InputDevice device, double time)
    {
        // Taps last one frame, as a quick finger does.
        for (int i = 0; i < tapsDown.Count; i++)
        {
            device.TouchUp(tapsDown[i]);
            Line(time, $"touch {tapsDown[i]} up");
        }
        tapsDown.Clear();

        if (random.Value() < KeyChance)
        {
            int k = random.Range(0, keys.Length - 1);
            held[k] = !held[k];
            device.SetKey(keys[k], held[k]);
            Line(time, $"{(held[k] ? "down" : "up")} {KeyName(keys[k])}");
        }

        if (random.Value() < TapChance)
        {
            int id = FirstTapFinger + nextTap;
            nextTap = (nextTap + 1) % TapFingers;
            var p = Point(0, width);
            device.TouchDown(id, InputDevice.FromTopLeft(p, height));
            Line(time, $"touch {id} down {P(p)}");
            tapsDown.Add(id);
        }

        if (!dragging && random.Value() < DragStartChance)
        {
            dragging = true;
            dragAt = Point(width / 2, width);
            device.TouchDown(DragFinger, InputDevice.FromTopLeft(dragAt, height));
            Line(time, $"touch {DragFinger} down {P(dragAt)}");
        }
        else if (dragging && random.Value() < DragEndChance)
        {
            dragging = false;
            device.TouchUp(DragFinger);
            Line(time, $"touch {DragFinger} up");
        }
        else if (dragging)
        {
            dragAt = new Vector2(Math.Clamp(dragAt.X + random.Range(-40, 40), width / 2, width - 1), Math.Clamp(dragAt.Y + random.Range(-25, 25), 0, height - 1));
            device.TouchMove(DragFinger, InputDevice.FromTopLeft(dragAt, height));
            Line(time, $"touch {DragFinger} move {P(dragAt)}");
        }

        if (!holding && random.Value() < HoldStartChance)
        {
            holding = true;
            var p = Point(0, width);
            device.TouchDown(HoldFinger, InputDevice.FromTopLeft(p, height));
            Line(time, $"touch {HoldFinger} down {P(p)}");
        }
        else if (holding && random.Value() < HoldEndChance)
        {
            holding = false;
            device.TouchUp(HoldFinger);
            Line(time, $"touch {HoldFinger} up");
        }
    }

    Vector2 Point(int minX, int maxX) => new(random.Range(minX, maxX - 1), random.Range(0, height - 1));

    static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X} {p.Y}");

    static string KeyName(Key k) => k is >= Key.Alpha0 and <= Key.Alpha9 ? ((int)(k - Key.Alpha0)).ToString(CultureInfo.InvariantCulture) : k.ToString();

    void Line(double time, string action)
    {
        // Exact to the bit, so a replay applies each line on the frame it was made.
        script?.Write(time.ToString("R", CultureInfo.InvariantCulture));
        script?.Write(' ');
        script?.Write(action);
        script?.Write('\n');
    }
}

/// A headless run played by a monkey: the runner's frames with the monkey acting before each.
public sealed class MonkeyRun : IDisposable
{
    readonly Monkey monkey;
    readonly HeadlessSettings settings;
    int frame;

    public MonkeyRun(Edition edition, string? scene, HeadlessSettings settings, ulong monkeySeed, TextWriter? traceOutput = null,
        Action<LogEntry>? onLog = null, TextWriter? scriptOutput = null, InputScript? script = null, IReadOnlyList<Key>? keys = null)
    {
        this.settings = settings;
        Runner = new HeadlessRunner(edition, scene, settings, script, traceOutput, onLog);
        monkey = new Monkey(monkeySeed, HeadlessSettings.ScreenWidth, HeadlessSettings.ScreenHeight, scriptOutput, keys);
    }

    public HeadlessRunner Runner { get; }
    public World World => Runner.World;
    public bool Finished => Runner.Finished;

    public void StepFrame()
    {
        // Same frame start time as the runner uses, so a recorded script lands on the same frames.
        monkey.Act(World.Input.Device, frame * (double)settings.Dt);
        Runner.StepFrame();
        frame++;
    }

    public void Run()
    {
        while (!Finished) StepFrame();
    }

    public void Dispose() => Runner.Dispose();
}
