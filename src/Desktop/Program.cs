using Rostera.Desktop.Cli;

namespace Rostera.Desktop;

static class Program
{
    static int Main(string[] args)
    {
        var parsed = OptionParser.Parse(args, EditionCatalog.Names);
        if (parsed.HelpRequested) { Console.WriteLine(OptionParser.Usage); return 0; }
        if (!parsed.Ok) { Console.Error.WriteLine($"rostera: {parsed.Error}\n\n{OptionParser.Usage}"); return 2; }
        return Hosts.Create(parsed.Options!).Run();
    }
}
