using System.Runtime.InteropServices;
using System.Text;

namespace Rostera.Desktop.Headless;

/// The trace's way out to a file or standard output: every write goes to the stream whole and
/// at once, so the file holds whole lines even when the process is stopped between two.
public sealed class TraceFile : TextWriter
{
    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    readonly Stream stream;
    byte[] bytes = new byte[8192];
    // Bytes of the lines that went out whole; a write that fails part way is cut back to here.
    long whole;

    public TraceFile(Stream stream, string name)
    {
        this.stream = stream;
        Name = name;
    }

    /// Standard output, or a file made anew.
    public static TraceFile Open(string? path)
    {
        if (path is null) return new TraceFile(Console.OpenStandardOutput(), "standard output");
        IgnoreFileSizeSignal();
        return new TraceFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0), path);
    }

    const int SIGXFSZ = 25;
    static PosixSignalRegistration? fileSizeSignal;

    /// A file past its size limit would kill the process mid-line; ignored, the write fails instead.
    static void IgnoreFileSizeSignal()
    {
        if (fileSizeSignal is not null || !(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return;
        try { fileSizeSignal = PosixSignalRegistration.Create((PosixSignal)SIGXFSZ, ctx => ctx.Cancel = true); }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
    }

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
            whole += n;
        }
        catch (IOException)
        {
            CutBack();
            throw;
        }
        // A closed standard output reports itself as denied access and a file past its size limit
        // as a length out of range: both are an output that failed.
        catch (Exception e) when (e is UnauthorizedAccessException or ArgumentOutOfRangeException or NotSupportedException)
        {
            CutBack();
            throw new IOException(e.InnerException?.Message ?? e.Message, e);
        }
    }

    void CutBack()
    {
        try { if (stream.CanSeek && stream.Length > whole) stream.SetLength(whole); }
        catch (Exception e) when (e is IOException or NotSupportedException or UnauthorizedAccessException) { }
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
