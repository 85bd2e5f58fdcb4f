namespace Rostera.Game;

/// Removes every bone line of the scene at once, on the boss's "BoneKill".
public class BoneKillerController : Component
{
    public SceneObject[] backBonez = Array.Empty<SceneObject>();
    public SceneObject[] frontBonez = Array.Empty<SceneObject>();

    readonly List<SceneObject> found = new();
    // Arrays of each size met so far, one set per list: a cut builds none once its counts were seen.
    readonly Dictionary<int, SceneObject[]> frontArrays = new(8), backArrays = new(8);

    // Both lists are taken before anything is destroyed.
    public void BoneKill()
    {
        frontBonez = Taken("FrontAttack", frontArrays);
        backBonez = Taken("BackAttack", backArrays);
        for (int i = 0; i < frontBonez.Length; i++) World.Destroy(frontBonez[i]);
        for (int i = 0; i < backBonez.Length; i++) World.Destroy(backBonez[i]);
    }

    SceneObject[] Taken(string tag, Dictionary<int, SceneObject[]> arrays)
    {
        World.FindAllWithTag(tag, found);
        if (found.Count == 0) return Array.Empty<SceneObject>();
        if (!arrays.TryGetValue(found.Count, out var taken)) arrays[found.Count] = taken = new SceneObject[found.Count];
        found.CopyTo(taken);
        found.Clear();
        return taken;
    }
}
