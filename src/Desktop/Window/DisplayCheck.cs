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
            nint x = XOpenDisplay(display);
            if (x == 0) return $"the display {Cli.Printable.Path(display)} cannot be opened";
            XCloseDisplay(x);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing, so no window can be opened";
        }
    }

    public const string Advice = "run with --headless, or under a virtual screen: xvfb-run -a rostera ...";

    [DllImport("libX11.so.6")]
    static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}
