namespace Rostera.Desktop.Cli;

/// What the process tells its caller; the README lists them too.
public static class ExitCodes
{
    /// Ran to the end, or the game quit.
    public const int Done = 0;
    /// Started but failed: a trace or picture could not be written, no window, a blank picture.
    public const int Failed = 1;
    /// Never started: bad options, an unreadable or bad input script, no display.
    public const int BadUsage = 2;

    /// Stopped by a signal, as shells report it: 128 plus the signal's number.
    public static int Signalled(int signalNumber) => 128 + signalNumber;
}
