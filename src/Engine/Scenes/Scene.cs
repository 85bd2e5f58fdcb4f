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
        // Plain loops: the first frame waits for this, and sorting and grouping through the
        // library's generics would be compiled just for it.
        var list = new List<SceneDefinition>(buildList);
        list.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
        BuildList = list;
        this.settings = settings is null ? new() : new Dictionary<string, string>(settings);
        for (int i = 1; i < list.Count; i++)
            if (list[i].BuildIndex == list[i - 1].BuildIndex) throw new ArgumentException($"Edition '{name}' lists build index {list[i].BuildIndex} twice.");
        var names = new HashSet<string>();
        foreach (var s in list)
            if (!names.Add(s.Name)) throw new ArgumentException($"Edition '{name}' lists scene '{s.Name}' twice.");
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
