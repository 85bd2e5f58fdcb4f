namespace Rostera.Engine;

/// Data assets shared by every scene of a world: made once by key, and their run-time
/// changes last until the world (the process) ends.
public sealed class AssetStore
{
    readonly Dictionary<string, object> assets = new();

    public T Get<T>(string key, Func<T> create) where T : class
    {
        if (assets.TryGetValue(key, out var found))
            return found as T ?? throw new InvalidOperationException($"Asset '{key}' is a {found.GetType().Name}, not a {typeof(T).Name}.");
        var made = create();
        assets[key] = made;
        return made;
    }

    public bool Contains(string key) => assets.ContainsKey(key);
}
