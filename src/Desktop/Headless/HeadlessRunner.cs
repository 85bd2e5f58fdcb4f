using System.Globalization;
using Rostera.Desktop.Cli;

namespace Rostera.Desktop.Headless;

/// What a headless run needs besides the edition and the script.
public sealed record HeadlessSettings(float Seconds = 10f, float Dt = 1f / 60f, ulong Seed = 0, float TraceInterval = 0.5f)
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;

    /// Longest frame the world accepts before it clamps, so a larger dt would silently slow time.
    public const float MaxDt = 1f / 3f;
    /// Below a tenth of a millisecond the game's float timers stop adding up frame by frame.
    public const float MinDt = 1e-4f;

    public int FrameCount => (int)Math.Round(Seconds / (double)Dt);

    /// Why a run of these seconds and dt cannot run as asked, or null when it can.
    public static string? Check(float seconds, float dt)
    {
        if (!(dt >= MinDt && dt <= MaxDt)) return $"--dt must be from {MinDt.ToString(CultureInfo.InvariantCulture)} to 1/3, not {dt.ToString(CultureInfo.InvariantCulture)}";
        if (!(seconds > 0) || !float.IsFinite(seconds)) return $"--seconds needs a number above 0, not {seconds.ToString(CultureInfo.InvariantCulture)}";
        double frames = Math.Round(seconds / (double)dt);
        if (frames > int.MaxValue)
            return $"--seconds {seconds.ToString("0.######", CultureInfo.InvariantCulture)} at --dt {dt.ToString("0.######", CultureInfo.InvariantCulture)} makes {frames.ToString("0", CultureInfo.InvariantCulture)} frames; a run holds at most {int.MaxValue}";
        return null;
    }
}

/// Runs a world with no window: fixed steps of game time, scripted input, an optional trace.
/// Time advances per frame, not by wall clock, so equal runs are equal.
public sealed class HeadlessRunner : IDisposable
{
    readonly HeadlessSettings settings;
    readonly InputScriptPlayer input;
    readonly TraceWriter? trace;
    readonly ScriptClock clock;
    double elapsed;
    int frame;
    long tracesWritten;

    /// `scene` is a build index or name; null is build index 0.
    public HeadlessRunner(Edition edition, string? scene, HeadlessSettings settings, InputScript? script = null, TextWriter? traceOutput = null,
        Action<LogEntry>? onLog = null)
    {
        if (HeadlessSettings.Check(settings.Seconds, settings.Dt) is string bad) throw new ArgumentException(bad, nameof(settings));
        if (!(settings.TraceInterval > 0)) throw new ArgumentException("the trace interval must be above 0", nameof(settings));
        this.settings = settings;
        input = new InputScriptPlayer(script ?? InputScript.Empty);
        clock = new ScriptClock(settings.Dt);
        World = new World(edition, settings.Seed);
        if (onLog is not null) World.Log.Written += onLog;
        World.App.screenWidth = HeadlessSettings.ScreenWidth;
        World.App.screenHeight = HeadlessSettings.ScreenHeight;
        World.Audio.Backend = new HeadlessAudioBackend();
        if (traceOutput is not null) trace = new TraceWriter(World, traceOutput);
        SceneResolver.Load(World, scene);
    }

    public World World { get; }

    public int FrameCount => settings.FrameCount;

    public bool Finished => frame >= FrameCount || World.App.QuitRequested || input.Ended;

    /// Runs every frame of the run.
    public void Run()
    {
        while (!Finished) StepFrame();
        Finish();
    }

    /// Ends the trace: its last lines are flushed to the output.
    public void Finish() => trace?.Dispose();

    public void StepFrame()
    {
        // The script's lines are due at the start of the frame they fall in. A hundredth of a
        // frame of slack absorbs float rounding of dt, so "0.50" at dt 0.02 lands on frame 25.
        double slack = settings.Dt * 0.01;
        input.ApplyDue(elapsed + slack, World.Input.Device, World.App.screenHeight);
        // A recording ends where the player stopped; its frames last what the window's did.
        if (input.Ended) return;
        float dt = input.StepDue ?? settings.Dt;
        World.Step(dt);
        frame++;
        clock.Advance(dt);
        elapsed = clock.Now;
        // Lines fall on multiples of the interval counted from the start, so they never drift.
        if (trace is not null && elapsed + slack >= (tracesWritten + 1) * (double)settings.TraceInterval)
        {
            trace.WriteLine();
            tracesWritten = (long)Math.Floor((elapsed + slack) / settings.TraceInterval);
        }
    }

    public void Dispose()
    {
        trace?.Dispose();
        World.Dispose();
    }
}

/// Finds a scene by build index or name, or fails with the edition's build list.
public static class SceneResolver
{
    public static SceneDefinition Find(Edition edition, string? scene)
    {
        var def = scene is null ? edition.Find(0)
            : int.TryParse(scene, OptionParser.WholeStyle, CultureInfo.InvariantCulture, out int index) ? edition.Find(index)
            : edition.Find(scene);
        if (def is not null) return def;
        var list = string.Join(", ", edition.BuildList.Select(s => $"{s.BuildIndex} {s.Name}"));
        throw new ArgumentException($"edition '{edition.Name}' has no scene '{Printable.Token(scene ?? "0")}' (scenes: {list})");
    }

    public static Scene Load(World world, string? scene) => world.LoadSceneNow(Find(world.Edition, scene).BuildIndex);
}
