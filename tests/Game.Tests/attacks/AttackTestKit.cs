using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

/// Small helpers for the attack tests: a fresh world per test, stepped with a fixed delta
/// that sums exactly in binary, so timing pairs land on the frame they mean.
static class Kit
{
    public const float Dt = 1f / 64f;

    public static World NewWorld(ulong seed = 1) => new(null, seed);

    public static void Frames(this World w, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }

    public static void Seconds(this World w, float seconds, float dt = Dt) => w.Frames((int)MathF.Round(seconds / dt), dt);

    public static SceneObject At(this World w, string name, Vector3 position, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.transform.position = position;
        return o;
    }

    /// Pattern objects, switched off as a scene would start them.
    public static SceneObject[] Inactive(World w, string prefix, int n)
    {
        var list = new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            list[i] = w.CreateObject($"{prefix}{i}");
            list[i].SetActive(false);
        }
        return list;
    }

    public static int[] ActiveIndices(SceneObject[] objects)
    {
        var on = new List<int>();
        for (int i = 0; i < objects.Length; i++) if (objects[i].activeSelf) on.Add(i);
        return on.ToArray();
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    public static List<SceneObject> Named(World w, string name)
    {
        var found = new List<SceneObject>();
        foreach (var o in w.Objects) if (o.IsAlive && o.name == name) found.Add(o);
        return found;
    }
}

/// Appends what it is told to a shared list: the order of calls is the point.
class Recorder : Component
{
    public List<string> log = new();
    public string label = "";

    public void Note(string what) => log.Add(what);

    protected override void OnEnable()
    {
        if (label.Length > 0) log.Add($"{label}:on");
    }
}
