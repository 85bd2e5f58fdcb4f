namespace Rostera.Desktop.Headless;

/// A trace output that keeps one hash per line instead of the text, so hours of trace cost a
/// few bytes a line and two runs compare line by line.
public sealed class TraceHashes : TextWriter
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    readonly List<ulong> lines = new();
    ulong hash = Offset;

    public IReadOnlyList<ulong> Lines => lines;

    public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

    public override void Write(char value)
    {
        if (value == '\n')
        {
            lines.Add(hash);
            hash = Offset;
            return;
        }
        // FNV-1a over both bytes of the char.
        hash = (hash ^ (byte)value) * Prime;
        hash = (hash ^ (byte)(value >> 8)) * Prime;
    }

    public override void Write(string? value)
    {
        if (value is null) return;
        foreach (char c in value) Write(c);
    }

    /// The first line where two runs part, or -1 when one is a prefix of the other.
    public static int FirstDifference(IReadOnlyList<ulong> a, IReadOnlyList<ulong> b)
    {
        int n = Math.Min(a.Count, b.Count);
        for (int i = 0; i < n; i++) if (a[i] != b[i]) return i;
        return -1;
    }
}
