using Rostera.Desktop.Headless;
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

/// The headless runner behind the command line: reads the script, opens the trace, reports errors.
public sealed class HeadlessHost : IHost
{
    readonly Options o;

    public HeadlessHost(Options o) => this.o = o;

    public int Run()
    {
        InputScript script;
        try { script = o.InputPath is null ? InputScript.Empty : InputScript.Load(o.InputPath); }
        catch (InputScriptException e) { Console.Error.WriteLine($"rostera: {e.Message}"); return 2; }
        catch (IOException e) { Console.Error.WriteLine($"rostera: cannot read input script: {e.Message}"); return 2; }
        catch (UnauthorizedAccessException e) { Console.Error.WriteLine($"rostera: cannot read input script: {e.Message}"); return 2; }

        TextWriter? trace = null;
        try
        {
            if (o.Trace)
                trace = o.TracePath is null
                    ? new StreamWriter(Console.OpenStandardOutput(), new System.Text.UTF8Encoding(false)) { NewLine = "\n" }
                    : new StreamWriter(o.TracePath, false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"rostera: cannot write trace: {e.Message}");
            return 2;
        }

        using (trace)
        {
            var edition = EditionCatalog.Get(o.Edition);
            var settings = new HeadlessSettings(o.Seconds, o.Dt, o.Seed, o.TraceInterval);
            Action<LogEntry> onLog = e => { if (e.Level >= LogLevel.Warning) Console.Error.WriteLine($"[{e.Level}] {e.Message}"); };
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
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"rostera: {e.Message}");
                return 2;
            }
            runner.World.Input.dragLook = o.DragLook;
            using (runner)
            {
                if (monkey is not null) monkey.Run();
                else runner.Run();
            }
        }
        return 0;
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
