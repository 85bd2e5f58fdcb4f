using Rostera.Desktop.Demo;

namespace Rostera.Desktop.Cli;

/// The shipped editions plus the desktop's own demo, for checking the renderer by eye.
public static class EditionCatalog
{
    public static IReadOnlyCollection<string> Names { get; } = Rostera.Content.Editions.Names.Append(DemoEdition.Name).ToArray();

    public static Edition Get(string name) => name == DemoEdition.Name ? DemoEdition.Create() : Rostera.Content.Editions.Get(name);
}
