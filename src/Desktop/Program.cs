/*
 * Turns the command line into one run: the parsed options pick a host, whose result becomes the
 * exit code.
 */
using Rostera.Desktop.Cli;

namespace Rostera.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        StartupClock.MainStarted();
        var parsed = OptionParser.Parse(args, EditionCatalog.Names);
        StartupClock.OptionsRead();
        // Tested before Ok, so a help request wins even if Ok is false.
        if (parsed.HelpRequested) { Console.WriteLine(OptionParser.Usage); return ExitCodes.Done; }
        if (!parsed.Ok) { Console.Error.WriteLine($"rostera: {parsed.Error}\n\n{OptionParser.Usage}"); return ExitCodes.BadUsage; }
        return Hosts.Create(parsed.Options!).Run();
    }
}
