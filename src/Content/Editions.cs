namespace Rostera.Content;

/// Every edition's build list, settings and ad keys.
public static class Editions
{
    public static readonly string[] Names = { "rostera" };

    public static Edition Get(string name) => name switch
    {
        "rostera" => Rostera(),
        _ => throw new ArgumentException($"Unknown edition '{name}'. Known: {string.Join(", ", Names)}."),
    };

    /// The multi-boss edition. Until the title screen exists, build index 0 is the training arena.
    static Edition Rostera() => new("rostera", new[]
    {
        new SceneDefinition(0, "TrainingArena", TrainingArena.Build),
        new SceneDefinition(1, "HazardGallery", HazardGallery.Build),
    });
}
