using System.Diagnostics;
using Rostera.Desktop.Ads;
using Rostera.Desktop.Cli;
using Rostera.Desktop.Headless;
using Rostera.Desktop.Settings;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// The game in a raylib window: feed input, step the world, draw the 3D view and the UI.
public sealed class WindowHost : IHost
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Rostera";

    readonly Options o;
    int appliedFps = int.MinValue;
    bool appliedCursorVisible = true;
    CursorLockMode appliedLock = CursorLockMode.None;
    bool dropMouseDelta;
    AdOverlayPainter? adOverlay;
    InputScriptPlayer? script;
    readonly ScriptClock scriptClock = new(1f / 60f);
    InputRecorder? recorder;
    StopSignals? signals;
    long drawingBytes;
    FramePhases phases;
    SettingsKeeper? kept;

    public WindowHost(Options o) => this.o = o;

    public int Run()
    {
        var edition = EditionCatalog.Get(o.Edition);
        SceneDefinition scene;
        try { scene = SceneResolver.Find(edition, o.Scene); }
        catch (ArgumentException e) { Console.Error.WriteLine($"rostera: {e.Message}"); return ExitCodes.BadUsage; }
        // With a script the frames play it instead of the real keyboard, so a picture can be
        // taken of any moment of a fight. Read before the window opens, so a bad one opens none.
        if (o.InputPath is not null)
        {
            try { script = new InputScriptPlayer(InputScript.Load(o.InputPath)); }
            catch (InputScriptException e) { Console.Error.WriteLine($"rostera: {e.Message}"); return ExitCodes.BadUsage; }
        }
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine($"rostera: {noDisplay}; {DisplayCheck.Advice}");
            return ExitCodes.BadUsage;
        }
        // The recording is opened before the window, so a file that cannot be written opens none.
        if (o.RecordPath is not null)
        {
            try { recorder = InputRecorder.Create(o.RecordPath, ReplayCommand(scene)); }
            catch (IOException e) { Console.Error.WriteLine($"rostera: {e.Message}"); return ExitCodes.BadUsage; }
        }
        // Ctrl+C or a SIGTERM while recording ends the frame first, so the script ends whole.
        signals = recorder is not null ? new StopSignals() : null;
        try
        {
            int code = RunWindow(edition, scene);
            return signals?.Stopped == true ? signals.ExitCode : code;
        }
        finally
        {
            recorder?.Dispose();
            signals?.Dispose();
        }
    }

    // The options change how the fight plays (look speed, inverted look): the replay gets a copy
    // of the file as it was when the recording began, beside the recording.
    void KeepSettingsForReplay()
    {
        if (recorder is null || kept is null || !File.Exists(kept.Path)) return;
        string copy = o.RecordPath + ".settings";
        try
        {
            File.Copy(kept.Path, copy, overwrite: true);
            recorder.AddToReplay($"--settings {copy}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"rostera: could not copy the options to {copy} for the replay: {e.Message}");
        }
    }

    string ReplayCommand(SceneDefinition scene) =>
        $"rostera --headless --edition {o.Edition} --scene {scene.BuildIndex} --seed {o.Seed}{(o.DragLook ? " --drag-look" : "")} --input {o.RecordPath}";

    int RunWindow(Edition edition, SceneDefinition scene)
    {

        SetTraceLogLevel(o.Verbose ? Rl.TraceLogLevel.Info : Rl.TraceLogLevel.Warning);
        // The window waits for the screen's refresh; `--frames` runs unsynced, to measure.
        // No multisampling: the 3D view is drawn into a plain texture, so it would smooth only the
        // final blit and the flat UI, and under software GL it costs a third of the frame.
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (o.Mode != RunMode.Frames) flags |= Rl.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(DefaultWidth, DefaultHeight, Title);
        if (!IsWindowReady()) { Console.Error.WriteLine("rostera: the window could not be opened"); return 1; }
        // Escape is the game's "Cancel", not a way out.
        SetExitKey(Rl.KeyboardKey.Null);

        var world = new World(edition, o.Seed);
        world.Input.dragLook = o.DragLook;
        world.Log.Written += ConsoleLog.To(Console.Error, o.Verbose);
        world.Audio.Backend = RaylibAudioBackend.Create(world.Log);
        world.App.UrlLauncher = UrlLauncher.Open;
        world.App.screenWidth = GetScreenWidth();
        world.App.screenHeight = GetScreenHeight();
        // Before the first scene starts, so its options panel opens on the kept values.
        kept = SettingsKeeper.For(o.SettingsPath, playing: o.Mode == RunMode.Window, world.Log);
        kept?.Load(world);
        KeepSettingsForReplay();

        var painter = new TextPainter(world.Log.Warning, o.Verbose);
        // Faces load before the first frame, so the first talk neither waits nor allocates for one.
        painter.Preload(Rostera.Content.Menus.MenuSounds.SpeakerFonts);
        var scenes = new SceneRenderer(painter);
        var ui = new UiRenderer(painter);
        var input = new RaylibInput();
        adOverlay = new AdOverlayPainter(painter);
        // Ads on screen take their presses before the world's UI sees them.
        input.TakesPress = p => AdOverlay.Press(world.Ads, p, GetScreenWidth(), GetScreenHeight());
        int code = 0;
        try
        {
            world.LoadSceneNow(scene.BuildIndex);
            code = o.Mode == RunMode.Frames ? RunFrames(world, scenes, ui, input) : RunLoop(world, scenes, ui, input);
        }
        finally
        {
            kept?.Finish(world);
            scenes.Dispose();
            painter.Dispose();
            world.Dispose();
            CloseWindow();
        }
        return code;
    }

    int RunLoop(World world, SceneRenderer scenes, UiRenderer ui, RaylibInput input)
    {
        while (!WindowShouldClose() && !world.App.QuitRequested && signals?.Stopped != true)
            Frame(world, scenes, ui, input, GetFrameTime(), capture: null);
        return 0;
    }

    /// A fixed number of frames at a fixed 1/60 s, so a smoke picture shows the same moment each run.
    int RunFrames(World world, SceneRenderer scenes, UiRenderer ui, RaylibInput input)
    {
        var clock = Stopwatch.StartNew();
        double slowest = 0;
        int ran = 0;
        // Allocation is counted after the first frames, which load shaders and lay out text.
        const int Warmup = 10;
        long allocatedAtWarmup = 0, allocatedAtHalf = 0;
        int half = Math.Max(Warmup, o.Frames / 2);
        long draws = 0, triangles = 0;
        for (int i = 0; i < o.Frames && !WindowShouldClose() && !world.App.QuitRequested && script?.Ended != true && signals?.Stopped != true; i++)
        {
            if (i == Warmup) { allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread(); drawingBytes = 0; phases = default; }
            // The second half shows the steady state: by then the fight's first talk, patterns and
            // pools have been met once, and what they built is kept.
            if (i == half) allocatedAtHalf = GC.GetAllocatedBytesForCurrentThread();
            double before = clock.Elapsed.TotalMilliseconds;
            bool last = i == o.Frames - 1;
            Frame(world, scenes, ui, input, 1f / 60f, last ? o.ScreenshotPath : null);
            slowest = Math.Max(slowest, clock.Elapsed.TotalMilliseconds - before);
            draws += scenes.DrawCalls;
            triangles += scenes.Triangles;
            ran++;
        }
        double total = clock.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"rostera: {ran} frames at {GetScreenWidth()}x{GetScreenHeight()} in {total / 1000:0.00} s: " +
                                $"{total / Math.Max(1, ran):0.00} ms a frame on average ({ran * 1000 / Math.Max(1, total):0} fps), slowest {slowest:0.00} ms" +
                                $", {draws / Math.Max(1, ran)} draw calls and {triangles / Math.Max(1, ran)} triangles a frame" +
                                (ran > Warmup ? $", {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmup) / (ran - Warmup)} bytes allocated a frame after the first {Warmup}" +
                                               $" ({drawingBytes / (ran - Warmup)} of them drawing)" +
                                               (ran > half ? $", {(GC.GetAllocatedBytesForCurrentThread() - allocatedAtHalf) / (ran - half)} a frame in the second half" : "") +
                                               $"; {phases.Describe()}" : ""));
        if (o.ScreenshotPath is not null && !File.Exists(o.ScreenshotPath))
        {
            Console.Error.WriteLine($"rostera: the screenshot was not written to {o.ScreenshotPath}");
            return 1;
        }
        return 0;
    }

    void Frame(World world, SceneRenderer scenes, UiRenderer ui, RaylibInput input, float dt, string? capture)
    {
        var app = world.App;
        app.screenWidth = GetScreenWidth();
        app.screenHeight = GetScreenHeight();
        if (script is not null)
        {
            // A hundredth of a frame of slack, as the headless runner gives its lines.
            script.ApplyDue(scriptClock.Now + dt * 0.01, world.Input.Device, app.screenHeight);
            // An `end` line stops the run before its frame: nothing more is stepped or drawn.
            if (script.Ended) return;
            if (script.StepDue is float step) dt = step;
        }
        else input.Feed(world.Input.Device, app.screenWidth, app.screenHeight, dropMouseDelta);
        dropMouseDelta = false;
        // The recording gets the frame as the world will see it, and may round its length.
        if (recorder is not null) dt = recorder.Frame(world.Input.Device, dt, app.screenHeight);
        long stepFrom = Stopwatch.GetTimestamp();
        world.Step(dt);
        scriptClock.Advance(dt);
        kept?.AfterFrame(world);
        ApplyAppSettings(app, measuring: o.Mode == RunMode.Frames);

        int w = GetScreenWidth(), h = GetScreenHeight();
        // The world's own allocations are the headless budget's to judge; this is the window's.
        long drawingFrom = GC.GetAllocatedBytesForCurrentThread();
        long viewFrom = Stopwatch.GetTimestamp();
        BeginDrawing();
        scenes.Render(world, w, h);
        long uiFrom = Stopwatch.GetTimestamp();
        ui.Draw(world);
        adOverlay!.Draw(world.Ads, w, h);
        drawingBytes += GC.GetAllocatedBytesForCurrentThread() - drawingFrom;
        if (capture is not null) Capture(capture);
        long presentFrom = Stopwatch.GetTimestamp();
        EndDrawing();
        phases.Add(stepFrom, viewFrom, uiFrom, presentFrom, Stopwatch.GetTimestamp());
    }

    /// Reads the finished back buffer before it is swapped away.
    static void Capture(string path)
    {
        Rl.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        var full = Path.GetFullPath(path);
        if (!ExportImage(img, full)) Console.Error.WriteLine($"rostera: could not write {full}");
        UnloadImage(img);
    }

    void ApplyAppSettings(ApplicationServices app, bool measuring)
    {
        // `--frames` measures the frame rate, so it never waits for a target.
        int fps = measuring ? -1 : app.targetFrameRate;
        if (fps != appliedFps)
        {
            appliedFps = fps;
            SetTargetFPS(Math.Max(0, appliedFps));
        }
        // The pointer is held only while the window has the focus: switching away lets it go.
        var lockState = app.cursorLockState == CursorLockMode.Locked && !IsWindowFocused() ? CursorLockMode.None : app.cursorLockState;
        if (lockState != appliedLock || app.cursorVisible != appliedCursorVisible)
        {
            // Capturing or letting go warps the pointer: that jump is not a look.
            if ((lockState == CursorLockMode.Locked) != (appliedLock == CursorLockMode.Locked)) dropMouseDelta = true;
            appliedLock = lockState;
            appliedCursorVisible = app.cursorVisible;
            if (appliedLock == CursorLockMode.Locked) DisableCursor();
            else
            {
                EnableCursor();
                if (appliedCursorVisible || !IsWindowFocused()) ShowCursor(); else HideCursor();
            }
        }
    }
}

/// Opens a web page in the desktop's browser, without a shell; the engine has checked the address.
static class UrlLauncher
{
    public static void Open(string url)
    {
        var psi = OperatingSystem.IsWindows() ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open")
            : new ProcessStartInfo("xdg-open");
        psi.ArgumentList.Add(url);
        psi.UseShellExecute = false;
        // A missing browser throws here; ApplicationServices logs it and the game goes on.
        using var p = Process.Start(psi);
    }
}

/// Where a measured frame's time goes: the world's step, sending the 3D view, sending the UI,
/// and presenting (under software GL most of the drawing itself happens there).
struct FramePhases
{
    long world, view, ui, present;
    int frames;

    public void Add(long stepFrom, long viewFrom, long uiFrom, long presentFrom, long end)
    {
        world += viewFrom - stepFrom;
        view += uiFrom - viewFrom;
        ui += presentFrom - uiFrom;
        present += end - presentFrom;
        frames++;
    }

    public readonly string Describe()
    {
        int n = Math.Max(1, frames);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / n;
        return $"a frame's world {Ms(world):0.00} ms, 3D {Ms(view):0.00} ms, UI {Ms(ui):0.00} ms, present {Ms(present):0.00} ms";
    }
}
