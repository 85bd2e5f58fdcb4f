namespace Rostera.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// Everything the world writes goes here; tests read `Entries`, the desktop app mirrors `Written` to stderr.
public sealed class LogSink
{
    readonly List<LogEntry> entries = new();
    long frame;

    public IReadOnlyList<LogEntry> Entries => entries;
    public event Action<LogEntry>? Written;

    /// Keeps a long soak run from growing without bound; the newest lines stay.
    public int Capacity { get; set; } = 10_000;

    internal void SetFrame(long f) => frame = f;

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, frame);
        if (entries.Count >= Capacity) entries.RemoveRange(0, Capacity / 2);
        entries.Add(entry);
        Written?.Invoke(entry);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public IEnumerable<string> Errors => entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Clear() => entries.Clear();
}
