using Rostera.Engine;

namespace Rostera.Engine.Tests;

/// Small helpers every engine test uses: a fresh world per test, stepped with a fixed delta.
/// Each test builds its own world and class-wide slots are per world, so xunit's parallel
/// test classes never share state.
static class TestWorld
{
    public const float Dt = 1f / 60f;

    public static World New(ulong seed = 1) => new(null, seed);

    public static void Frames(this World w, int n, float dt = Dt)
    {
        for (int i = 0; i < n; i++) w.Step(dt);
    }
}

/// Appends what happened to a shared list, for tests where the order of calls is the point.
class Recorder : Component
{
    public List<string> log = new();
    public string label = "r";

    void Note(string what) => log.Add($"{label}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");

    void Ping() => Note("Ping");
    void Ping(float v) => Note($"Ping({v})");
    public void Later() => Note($"Later@{Time.frameCount}");
}
