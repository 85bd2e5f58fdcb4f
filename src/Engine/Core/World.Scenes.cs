namespace Rostera.Engine;

public sealed partial class World
{
    Scene? buildingScene;

    /// The scene under construction while a builder runs; null otherwise.
    public Scene? BuildingScene => buildingScene;

    /// Asks for a scene by build index; it replaces the active scene at the end of this frame.
    public void LoadScene(int buildIndex) => pendingLoad = (buildIndex, null);

    /// Asks for a scene by name; it replaces the active scene at the end of this frame.
    public void LoadScene(string sceneName) => pendingLoad = (-1, sceneName);

    public bool HasPendingLoad => pendingLoad is not null;

    /// Loads a scene at once (boot and tests). Throws when it is wired wrong.
    public Scene LoadSceneNow(int buildIndex) => LoadNow(buildIndex, null) ?? throw new ArgumentException($"Edition '{Edition.Name}' has no scene at build index {buildIndex}.");

    public Scene LoadSceneNow(string sceneName) => LoadNow(-1, sceneName) ?? throw new ArgumentException($"Edition '{Edition.Name}' has no scene named '{sceneName}'.");

    Scene? LoadNow(int index, string? name)
    {
        current = this;
        var def = name is null ? Edition.Find(index) : Edition.Find(name);
        if (def is null)
        {
            Log.Error(name is null ? $"LoadScene: no scene at build index {index}." : $"LoadScene: no scene named '{name}'.");
            return null;
        }
        UnloadActiveScene();
        return BuildScene(def.Name, def.BuildIndex, def.Build);
    }

    void UnloadActiveScene()
    {
        foreach (var o in allObjects)
            if (!o.destroyed && o.transform.parent is null && o.sceneValue == activeScene) Destroy(o);
        FlushDestroyed();
        activeScene.isLoaded = false;
        Scheduler.DropDead();
        pools.Clear();
        Physics.ResetContacts();
    }

    /// Builds a scene with Awake and OnEnable held back until the builder is done, validates
    /// its wiring, makes it the active scene and then sends the scene-loaded notification.
    public Scene BuildScene(string name, int buildIndex, Action<World> build)
    {
        var scene = new Scene(name, buildIndex);
        var previous = buildingScene;
        buildingScene = scene;
        buildDepth++;
        try
        {
            build(this);
            // Fields set through AddComponent(c => ...) must be in before the wiring is checked.
            ConfigureDeferred();
            SceneValidator.ThrowIfInvalid(this, scene);
        }
        catch
        {
            buildDepth--;
            buildingScene = previous;
            foreach (var o in allObjects)
                if (o.sceneValue == scene && o.transform.parent is null) Destroy(o);
            deferredAwake.Clear();
            FlushDestroyed();
            throw;
        }
        buildDepth--;
        buildingScene = previous;
        activeScene = scene;
        scene.isLoaded = true;
        AwakenDeferred();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    void ConfigureDeferred()
    {
        // Index loop: a configure step may add components, which join the same pass.
        for (int i = 0; i < deferredAwake.Count; i++)
        {
            var (c, configure) = deferredAwake[i];
            configure?.Invoke(c);
            deferredAwake[i] = (c, null);
        }
    }

    void AwakenDeferred()
    {
        ConfigureDeferred();
        var batch = deferredAwake.ToArray();
        deferredAwake.Clear();
        foreach (var (c, _) in batch)
            if (!c.destroyed && c.sceneObject.activeInHierarchyValue) Awaken(c);
    }

    /// Copies a template (or any object) with its children and components; references that
    /// pointed inside the original point inside the copy.
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = Instantiate(original, parent, worldPositionStays: false, awaken: false);
        copy.transform.position = position;
        copy.transform.rotation = rotation;
        if (buildDepth == 0) AwakenCopy(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = Instantiate(original, parent, worldPositionStays: false, awaken: false);
        if (buildDepth == 0) AwakenCopy(copy);
        return copy;
    }

    /// How many template copies this world has made, for frame budgets.
    public long CopiesMade { get; private set; }

    SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, bool awaken)
    {
        CopiesMade++;
        int mark = deferredAwake.Count;
        buildDepth++;
        SceneObject copy;
        try
        {
            if (TakePooled(original) is { } pooled)
            {
                TemplateCopier.Refill(this, original, pooled, parent);
                copy = pooled;
            }
            else
            {
                copy = TemplateCopier.Copy(this, original, parent);
                if (original.isTemplate) copy.poolTemplate = original;
            }
        }
        finally { buildDepth--; }
        if (!awaken) return copy;
        AwakenCopy(copy, mark);
        return copy;
    }

    readonly Stack<List<(Component c, Action<Component>? configure)>> awakenBatches = new();

    void AwakenCopy(SceneObject copy, int mark = -1)
    {
        if (deferredAwake.Count == 0) return;
        // Awake may copy more templates, so each pass takes its own batch list.
        var batch = awakenBatches.Count > 0 ? awakenBatches.Pop() : new();
        batch.AddRange(deferredAwake);
        deferredAwake.Clear();
        for (int i = 0; i < batch.Count; i++) batch[i].configure?.Invoke(batch[i].c);
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i].c;
            if (!c.destroyed && c.sceneObject.activeInHierarchyValue) Awaken(c);
        }
        batch.Clear();
        awakenBatches.Push(batch);
    }

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.sceneObject, position, rotation, parent);
        return TemplateCopier.Counterpart(original, copy);
    }
}
