using System.Runtime.InteropServices;

namespace Rostera.Desktop.Window;

/// Asks, before any raylib call, whether a window can be opened at all: on X11 desktops the
/// native library crashes the process when there is no display instead of reporting it.
static class DisplayCheck
{
    /// Null when a display is there; otherwise what is missing, in words for the user.
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "there is no display to open a window on (DISPLAY is not set)";
        try
        {
            if (held != 0) return null;
            held = XOpenDisplay(display);
            if (held == 0) return $"the display {Cli.Printable.Path(display)} cannot be opened";
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing, so no window can be opened";
        }
    }

    // Held open for the life of the process: an X server resets when its last client leaves, and
    // the window's own connection, made a moment later, would fail during that reset.
    static nint held;

    public const string Advice = "run with --headless, or under a virtual screen: xvfb-run -a rostera ...";

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
