using System.Text;

namespace Rostera.Desktop.Headless;

/// The trace's way out to a file or standard output: every write goes to the stream whole and
/// at once, so the file holds whole lines even when the process is stopped between two.
public sealed class TraceFile : TextWriter
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly Stream stream;
    byte[] bytes = new byte[8192];

    public TraceFile(Stream stream, string name)
    {
        this.stream = stream;
        Name = name;
    }

    /// Standard output, or a file made anew.
    public static TraceFile Open(string? path) => path is null
        ? new TraceFile(Console.OpenStandardOutput(), "standard output")
        : new TraceFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), path);

    /// Where the lines go, for messages.
    public string Name { get; }

    public override Encoding Encoding => Utf8;

    public override void Write(char[] buffer, int index, int count) => Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<char> text)
    {
        int need = Utf8.GetMaxByteCount(text.Length);
        if (bytes.Length < need) bytes = new byte[Math.Max(need, bytes.Length * 2)];
        int n = Utf8.GetBytes(text, bytes);
        try
        {
            stream.Write(bytes, 0, n);
            stream.Flush();
        }
        // A closed standard output reports itself as denied access; it is an output that failed.
        catch (UnauthorizedAccessException e) { throw new IOException(e.InnerException?.Message ?? e.Message, e); }
    }

    public override void Write(char value) => Write(new ReadOnlySpan<char>(in value));

    public override void Write(string? value) => Write(value.AsSpan());

    public override void Flush() => stream.Flush();

    protected override void Dispose(bool disposing)
    {
        if (disposing) stream.Dispose();
        base.Dispose(disposing);
    }
}
