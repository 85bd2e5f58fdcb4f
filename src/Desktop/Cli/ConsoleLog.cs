namespace Rostera.Desktop.Cli;

/// The world's log on standard error: warnings and errors, and with --verbose everything.
public static class ConsoleLog
{
    public static Action<LogEntry> To(TextWriter error, bool verbose) => e =>
    {
        if (verbose || e.Level >= LogLevel.Warning) error.WriteLine($"[{e.Level}] {e.Message}");
    };
}
