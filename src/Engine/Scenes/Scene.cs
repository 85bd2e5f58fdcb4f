namespace Rostera.Engine;

/// A loaded scene: its root objects and the templates it was built with.
public sealed class Scene
{
    internal readonly List<SceneObject> templates = new();

    public Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<SceneObject> Templates => templates;
    public bool isLoaded { get; internal set; }

    public override string ToString() => $"Scene({name}, {buildIndex})";
}

/// One entry of an edition's build list.
public sealed record SceneDefinition(int BuildIndex, string Name, Action<World> Build);

/// A build list (build index to scene) with the names and settings one edition ships with.
public sealed class Edition
{
    readonly Dictionary<string, string> settings;

    public Edition(string name, IEnumerable<SceneDefinition> buildList, IReadOnlyDictionary<string, string>? settings = null)
    {
        Name = name;
        BuildList = buildList.OrderBy(s => s.BuildIndex).ToList();
        this.settings = settings is null ? new() : new Dictionary<string, string>(settings);
        var dupIndex = BuildList.GroupBy(s => s.BuildIndex).FirstOrDefault(g => g.Count() > 1);
        if (dupIndex is not null) throw new ArgumentException($"Edition '{name}' lists build index {dupIndex.Key} twice.");
        var dupName = BuildList.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (dupName is not null) throw new ArgumentException($"Edition '{name}' lists scene '{dupName.Key}' twice.");
    }

    public string Name { get; }
    public IReadOnlyList<SceneDefinition> BuildList { get; }
    public IReadOnlyDictionary<string, string> Settings => settings;

    public string Setting(string key, string fallback = "") => settings.TryGetValue(key, out var v) ? v : fallback;

    public SceneDefinition? Find(int buildIndex) => BuildList.FirstOrDefault(s => s.BuildIndex == buildIndex);
    public SceneDefinition? Find(string name) => BuildList.FirstOrDefault(s => s.Name == name);

    public static Edition Single(string sceneName, Action<World> build) =>
        new("single", new[] { new SceneDefinition(0, sceneName, build) });
}

/// Scene wiring that does not resolve, named by scene, object and member.
public sealed class SceneBuildException : Exception
{
    public SceneBuildException(string message) : base(message) { }
}
