namespace Rostera.Engine;

/// Owns the loaded scenes, the survive-load scene, time, the scheduler, physics, input,
/// audio, UI, application services, the ad SDK and the one random source, and advances
/// them one frame at a time with `Step`.
public sealed partial class World : IDisposable
{
    [ThreadStatic] static World? current;

    /// The world most recently created or stepped on this thread; class-wide slots read through it.
    public static World? Current => current is { IsDisposed: false } ? current : null;

    readonly List<Component> updateList = new();
    readonly List<Component> fixedList = new();
    readonly List<Component> pendingStart = new();
    readonly List<Component> startBatch = new();
    readonly List<SceneObject> allObjects = new();
    readonly Dictionary<string, List<SceneObject>> byTag = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> destroyComponentQueue = new();
    readonly List<(Component c, Action<Component>? configure)> deferredAwake = new();
    long nextOrder;
    double physicsAccumulator;
    int buildDepth;
    (int index, string? name)? pendingLoad;

    public World(Edition? edition = null, ulong seed = 0)
    {
        Edition = edition ?? new Edition("empty", Array.Empty<SceneDefinition>());
        Random = new SeededRandom(seed);
        Messages = new MessageBus(this);
        Scheduler = new Scheduler(this);
        Input = new Input(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this);
        Ui = new UiSystem(this);
        App = new ApplicationServices(this);
        Ads = new AdSdk(this);
        Animation = new AnimationSystem(this);
        activeScene = new Scene("Untitled", -1) { isLoaded = true };
        PersistentScene = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        current = this;
    }

    public Edition Edition { get; }
    public Time Time { get; } = new();
    public LogSink Log { get; } = new();
    public AssetStore Assets { get; } = new();
    public SeededRandom Random { get; }
    public MessageBus Messages { get; }
    public Scheduler Scheduler { get; }
    public Input Input { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public UiSystem Ui { get; }
    public ApplicationServices App { get; }
    public AdSdk Ads { get; }
    public AnimationSystem Animation { get; }
    public bool IsDisposed { get; private set; }

    Scene activeScene;
    public Scene ActiveScene => activeScene;
    public Scene PersistentScene { get; }

    /// Runs after a scene's objects have had Awake and OnEnable, before their Start.
    public event Action<Scene>? SceneLoaded;

    /// Live, non-template objects of every loaded scene, in creation order.
    public IReadOnlyList<SceneObject> Objects => allObjects;

    public void MakeCurrent() => current = this;

    /// One frame, in the order every component can rely on.
    public void Step(float unscaledDelta)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(World));
        current = this;
        Time.BeginFrame(unscaledDelta);
        Log.SetFrame(Time.frameCount);

        Input.BeginFrame(Time.unscaledDeltaTime);
        Ui.ProcessPointer();   // UI callbacks run at any time scale

        StepPhysics();
        RunStarts();
        RunUpdates();

        Scheduler.RunDueCalls();
        Scheduler.AdvanceRoutines();
        Ads.Update(Time.unscaledDeltaTime);

        Animation.Advance(Time.deltaTime);
        Audio.Update(Time.deltaTime);

        FlushDestroyed();
        if (pendingLoad is { } load)
        {
            pendingLoad = null;
            LoadNow(load.index, load.name);
        }
    }

    public void StepSeconds(float seconds, float dt = 1f / 60f)
    {
        int frames = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < frames; i++) Step(dt);
    }

    void StepPhysics()
    {
        physicsAccumulator += Time.frameDeltaTime;
        const double step = Time.FixedDeltaTime;
        // A hair of tolerance so 0.02 s frames run exactly one step despite rounding.
        while (physicsAccumulator >= step - 1e-7)
        {
            physicsAccumulator -= step;
            Time.inFixedStep = true;
            Time.deltaTime = Time.FixedDeltaTime;
            Physics.Integrate(Time.FixedDeltaTime);
            for (int i = 0, n = fixedList.Count; i < n; i++)
            {
                var c = fixedList[i];
                if (c.started && c.isActiveAndEnabled) Guard(c, nameof(Component.FixedUpdate), static x => x.FixedUpdate());
            }
            Physics.DetectTriggers();
            Time.inFixedStep = false;
            Time.deltaTime = Time.frameDeltaTime;
        }
    }

    void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        startBatch.Clear();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.isActiveAndEnabled) startBatch.Add(c);
        }
        if (startBatch.Count == 0) return;
        pendingStart.RemoveAll(static c => c.destroyed || c.isActiveAndEnabled);
        foreach (var c in startBatch)
        {
            if (c.destroyed || c.started) continue;
            c.started = true;
            if (ComponentTypeInfo.Of(c.GetType()).hasStart) Guard(c, nameof(Component.Start), static x => x.Start());
        }
    }

    void RunUpdates()
    {
        for (int i = 0, n = updateList.Count; i < n; i++)
        {
            var c = updateList[i];
            if (c.started && c.isActiveAndEnabled) Guard(c, nameof(Component.Update), static x => x.Update());
        }
    }

    /// Runs one hook or operation; a throwing component is logged with its object's name and the frame goes on.
    internal void Guard(Component c, string what, Action<Component> action)
    {
        try { action(c); }
        catch (Exception e) { LogException(c, what, e); }
    }

    internal void Guard<T>(Component c, string what, Action<Component, T> action, T value)
    {
        try { action(c, value); }
        catch (Exception e) { LogException(c, what, e); }
    }

    void LogException(Component c, string what, Exception e)
    {
        if (e is SceneBuildException) throw e;
        Log.Error($"{c.GetType().Name} on '{c.name}' threw in {what}: {e.GetType().Name}: {e.Message}");
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Audio.Shutdown();
        if (current == this) current = null;
    }
}
