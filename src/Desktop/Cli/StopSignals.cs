using System.Runtime.InteropServices;

namespace Rostera.Desktop.Cli;

/// Turns SIGTERM, SIGINT and SIGHUP into a request to stop after the current frame, so a run
/// that is stopped finishes its trace line, flushes and exits with the signal's usual code.
public sealed class StopSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile int signalNumber;

    public StopSignals()
    {
        foreach (var (signal, number) in new[] { (PosixSignal.SIGTERM, 15), (PosixSignal.SIGINT, 2), (PosixSignal.SIGHUP, 1) })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    if (signalNumber == 0) signalNumber = number;
                }));
            }
            catch (PlatformNotSupportedException) { }   // SIGHUP has no meaning on Windows
        }
    }

    public bool Stopped => signalNumber != 0;

    /// 128 plus the signal's number, as a shell reports a process a signal ended.
    public int ExitCode => ExitCodes.Signalled(signalNumber);

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
    }
}
