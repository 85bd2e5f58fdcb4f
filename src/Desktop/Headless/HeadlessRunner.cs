namespace Rostera.Desktop.Headless;

/// What a headless run needs besides the edition and the script.
public sealed record HeadlessSettings(float Seconds = 10f, float Dt = 1f / 60f, ulong Seed = 0, float TraceInterval = 0.5f)
{
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 720;
}

/// Runs a world with no window: fixed steps of game time, scripted input, an optional trace.
/// Time advances per frame, not by wall clock, so equal runs are equal.
public sealed class HeadlessRunner : IDisposable
{
    readonly HeadlessSettings settings;
    readonly InputScriptPlayer input;
    readonly TraceWriter? trace;
    double elapsed;
    int frame;
    long tracesWritten;

    /// `scene` is a build index or name; null is build index 0.
    public HeadlessRunner(Edition edition, string? scene, HeadlessSettings settings, InputScript? script = null, TextWriter? traceOutput = null,
        Action<LogEntry>? onLog = null)
    {
        this.settings = settings;
        input = new InputScriptPlayer(script ?? InputScript.Empty);
        World = new World(edition, settings.Seed);
        if (onLog is not null) World.Log.Written += onLog;
        World.App.screenWidth = HeadlessSettings.ScreenWidth;
        World.App.screenHeight = HeadlessSettings.ScreenHeight;
        World.Audio.Backend = new HeadlessAudioBackend();
        if (traceOutput is not null) trace = new TraceWriter(World, traceOutput);
        SceneResolver.Load(World, scene);
    }

    public World World { get; }

    public int FrameCount => (int)Math.Round(settings.Seconds / settings.Dt);

    public bool Finished => frame >= FrameCount || World.App.QuitRequested;

    /// Runs every frame of the run.
    public void Run()
    {
        while (!Finished) StepFrame();
        trace?.Dispose();
    }

    public void StepFrame()
    {
        // The script's lines are due at the start of the frame they fall in. A hundredth of a
        // frame of slack absorbs float rounding of dt, so "0.50" at dt 0.02 lands on frame 25.
        double slack = settings.Dt * 0.01;
        input.ApplyDue(elapsed + slack, World.Input.Device, World.App.screenHeight);
        World.Step(settings.Dt);
        frame++;
        elapsed = frame * (double)settings.Dt;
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
            : int.TryParse(scene, out int index) ? edition.Find(index)
            : edition.Find(scene);
        if (def is not null) return def;
        var list = string.Join(", ", edition.BuildList.Select(s => $"{s.BuildIndex} {s.Name}"));
        throw new ArgumentException($"edition '{edition.Name}' has no scene '{scene ?? "0"}' (scenes: {list})");
    }

    public static Scene Load(World world, string? scene) => world.LoadSceneNow(Find(world.Edition, scene).BuildIndex);
}
