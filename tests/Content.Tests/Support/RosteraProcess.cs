using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Rostera.Content.Tests.Support;

/// The built `rostera` run as its own process, as a shell would start it.
public sealed class RosteraProcess : IDisposable
{
    /// Generous: a stuck process fails the test instead of hanging it; no test measures speed.
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    static string Dll => Path.Combine(AppContext.BaseDirectory, "rostera.dll");
    static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    readonly Process process;
    readonly Task<string> stdout, stderr;

    RosteraProcess(ProcessStartInfo psi)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.RedirectStandardInput = true;
        psi.UseShellExecute = false;
        process = Process.Start(psi)!;
        process.StandardInput.Close();
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    /// `env` sets variables; a null value removes one. `wrapper` is a command line to run it under.
    public static RosteraProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, string[]? wrapper = null)
    {
        var psi = new ProcessStartInfo(wrapper is null ? Dotnet : wrapper[0]);
        if (wrapper is not null)
        {
            foreach (var w in wrapper.Skip(1)) psi.ArgumentList.Add(w);
            psi.ArgumentList.Add(Dotnet);
        }
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
            if (v is null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        return new RosteraProcess(psi);
    }

    /// Through bash, for what a process cannot set up for itself (a closed standard output, limits).
    public static RosteraProcess Shell(string argsAndRedirections, string setup = "")
    {
        var psi = new ProcessStartInfo("bash");
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add($"{setup} exec '{Dotnet}' '{Dll}' {argsAndRedirections}");
        return new RosteraProcess(psi);
    }

    public static (int code, string stdout, string stderr) Run(params string[] args) => Start(args).Finish();

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    public (int code, string stdout, string stderr) Finish()
    {
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"rostera did not end within {Patience.TotalSeconds} s");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Signal(int signal)
    {
        if (kill(process.Id, signal) != 0) throw new InvalidOperationException($"kill({process.Id}, {signal}) failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
