using Rostera.Engine;

namespace Rostera.Engine.Tests;

/// Small helpers every engine test uses: a fresh world per test, stepped with a fixed delta.
/// Parallel test runs stay apart because every test builds its own world and class-wide slots
/// keep one value per world: xunit runs test classes on different threads, and the "current"
/// world a slot reads through is per thread, so no test sees another's instances.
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
