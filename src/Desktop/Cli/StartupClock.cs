using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Rostera.Desktop.Cli;

/// How long the process has been running, counted from its start rather than from Main, so a
/// start-up figure includes the runtime's own loading. Linux gives the start in ticks of the
/// kernel clock (10 ms on most machines); elsewhere the process's start time.
public static partial class StartupClock
{
    static long mainStarted, optionsRead;

    /// Main calls these, so a first-frame line can say where the time went.
    public static void MainStarted() => mainStarted = Stopwatch.GetTimestamp();
    public static void OptionsRead() => optionsRead = Stopwatch.GetTimestamp();

    /// The first-frame line for --verbose: the process's age, then the steps from Main on
    /// (those Main did not mark are left out, as in a run started from code).
    public static string FirstFrameLine(long sceneFrom, long sceneBuilt, long firstStepDone)
    {
        static string Ms(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture);
        var age = ProcessAgeMs();
        var line = age is double ms
            ? $"rostera: first frame {ms.ToString("0", CultureInfo.InvariantCulture)} ms after the process started (counted in the system's clock ticks)"
            : "rostera: first frame (the system does not say when the process started)";
        var steps = new List<string>();
        if (mainStarted != 0 && age is double now)
            steps.Add($"Main at {(now - Stopwatch.GetElapsedTime(mainStarted, firstStepDone).TotalMilliseconds).ToString("0", CultureInfo.InvariantCulture)} ms");
        if (mainStarted != 0 && optionsRead != 0) steps.Add($"options {Ms(mainStarted, optionsRead)} ms");
        if (optionsRead != 0 && optionsRead <= sceneFrom) steps.Add($"set-up {Ms(optionsRead, sceneFrom)} ms");
        steps.Add($"scene {Ms(sceneFrom, sceneBuilt)} ms");
        steps.Add($"first step {Ms(sceneBuilt, firstStepDone)} ms");
        return $"{line}: {string.Join(", ", steps)}";
    }

    /// Milliseconds since the process started, or null when the system does not say.
    public static double? ProcessAgeMs()
    {
        try
        {
            if (OperatingSystem.IsLinux()) return LinuxAgeMs();
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or NotSupportedException) { return null; }
    }

    static double? LinuxAgeMs()
    {
        // The command name in brackets may hold spaces: the fields are counted after its end.
        string stat = File.ReadAllText("/proc/self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Field 22 of the whole line, the start in clock ticks after boot; fields[0] is field 3.
        ulong startTicks = ulong.Parse(fields[22 - 3], CultureInfo.InvariantCulture);
        long ticksPerSecond = sysconf(ClockTicks);
        if (ticksPerSecond <= 0 || clock_gettime(BootTime, out var now) != 0) return null;
        double nowMs = now.Seconds * 1000.0 + now.Nanoseconds / 1e6;
        return nowMs - startTicks * 1000.0 / ticksPerSecond;
    }

    const int ClockTicks = 2;   // _SC_CLK_TCK
    const int BootTime = 7;     // CLOCK_BOOTTIME: the clock the kernel counts a process's start on

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial long sysconf(int name);

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
