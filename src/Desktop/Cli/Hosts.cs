using System.Diagnostics;
using Rostera.Desktop.Headless;
using Rostera.Desktop.Settings;
using Rostera.Desktop.Window;

namespace Rostera.Desktop.Cli;

/// One way of running: the window, the headless runner or the picture check.
public interface IHost
{
    /// Runs to the end; returns the process exit code (0 fine, 1 failed, 2 bad options).
    int Run();
}

public static class Hosts
{
    public static IHost Create(Options o) => o.Mode switch
    {
        RunMode.Headless => new HeadlessHost(o),
        RunMode.CheckImage => new ImageCheckHost(o.CheckImagePath!),
        _ => new WindowHost(o),
    };
}

/// The headless runner behind the command line: reads the script, opens the trace, runs until
/// done or stopped by a signal, and turns every failure into one message and an exit code.
public sealed class HeadlessHost : IHost
{
    readonly Options o;
    readonly TextWriter error;

    public HeadlessHost(Options o, TextWriter? error = null)
    {
        this.o = o;
        this.error = error ?? Console.Error;
    }

    public int Run()
    {
        // First of all, so a signal during start-up still ends the run the orderly way.
        using var signals = new StopSignals();

        InputScript script;
        try { script = o.InputPath is null ? InputScript.Empty : InputScript.Load(o.InputPath); }
        catch (InputScriptException e) { return Fail(ExitCodes.BadUsage, e.Message); }

        TraceFile? trace = null;
        try
        {
            if (o.Trace) trace = TraceFile.Open(o.TracePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return Fail(ExitCodes.BadUsage, $"cannot write the trace to {Printable.Path(o.TracePath ?? "standard output")}: {e.Message}");
        }

        try
        {
            long sceneFrom = Stopwatch.GetTimestamp();
            var edition = EditionCatalog.Get(o.Edition);
            var settings = new HeadlessSettings(o.Seconds, o.Dt, o.Seed, o.TraceInterval);
            var onLog = ConsoleLog.To(error, o.Verbose);
            MonkeyRun? monkey = null;
            HeadlessRunner runner;
            try
            {
                if (o.Monkey is ulong monkeySeed)
                {
                    monkey = new MonkeyRun(edition, o.Scene, settings, monkeySeed, trace, onLog, script: script);
                    runner = monkey.Runner;
                }
                else runner = new HeadlessRunner(edition, o.Scene, settings, script, trace, onLog);
            }
            catch (ArgumentException e) { return Fail(ExitCodes.BadUsage, e.Message); }
            runner.World.Input.dragLook = o.DragLook;
            var kept = SettingsKeeper.For(o.SettingsPath, playing: false, runner.World.Log);
            kept?.Load(runner.World);
            long sceneBuilt = Stopwatch.GetTimestamp();
            bool first = true;

            using (runner)
            {
                // Frames are whole steps: a signal waits for the current one and its trace line.
                while (!runner.Finished && !signals.Stopped)
                {
                    if (monkey is not null) monkey.StepFrame();
                    else runner.StepFrame();
                    kept?.AfterFrame(runner.World);
                    if (first && o.Verbose) error.WriteLine(StartupClock.FirstFrameLine(sceneFrom, sceneBuilt, Stopwatch.GetTimestamp()));
                    first = false;
                }
                kept?.Finish(runner.World);
                runner.Finish();
            }
            return signals.Stopped ? signals.ExitCode : ExitCodes.Done;
        }
        catch (IOException e) when (trace is not null)
        {
            return Fail(ExitCodes.Failed, $"cannot write the trace to {Printable.Path(trace.Name)}: {e.Message}");
        }
        finally
        {
            // A trace that failed fails again on its last flush; the message above has told it.
            try { trace?.Dispose(); } catch (IOException) { }
        }
    }

    int Fail(int code, string message)
    {
        error.WriteLine($"rostera: {message}");
        return code;
    }
}

/// `--check-image`: fails when a picture is blank.
public sealed class ImageCheckHost : IHost
{
    readonly string path;

    public ImageCheckHost(string path) => this.path = path;

    public int Run()
    {
        if (!File.Exists(path)) { Console.Error.WriteLine($"rostera: no picture at {path}"); return 1; }
        var result = ImageCheck.Check(path);
        Console.WriteLine($"rostera: {path}: {result.Describe()}");
        return result.Blank ? 1 : 0;
    }
}
