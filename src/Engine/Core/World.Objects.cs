namespace Rostera.Engine;

public sealed partial class World
{
    /// Creates an object in the scene being built, or else in the active scene.
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent, template: false);
        o.creationOrder = nextOrder++;
        o.sceneValue = parent?.sceneObject.sceneValue ?? buildingScene ?? activeScene;
        if (!o.isTemplate)
        {
            allObjects.Add(o);
            TagList(o.tag).Add(o);
        }
        return o;
    }

    /// Creates the root of an object template: never ticked, only copied by `Instantiate`.
    public SceneObject CreateTemplate(string name)
    {
        var o = new SceneObject(this, name, null, template: true);
        o.creationOrder = nextOrder++;
        (buildingScene ?? activeScene).templates.Add(o);
        return o;
    }

    /// Bumped when a live object changes parent or gains or loses a body, for colliders that keep
    /// the object whose body moves them. Copies being filled in do not bump it: their colliders
    /// have no body cached yet, and a body only moves colliders on its own object and below.
    internal long BodyVersion { get; private set; }

    internal void BodiesChanged() => BodyVersion++;

    /// Bumped whenever any object changes parent or name, for lookups by path (animation tracks).
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    static bool IsBody(Component c) => c is Rigidbody or CharacterController;

    /// `listed` is a pooled copy being filled in again, whose components are in place already.
    internal void AttachComponent(SceneObject o, Component c, Action<Component>? configure, bool listed = false, bool copying = false)
    {
        if (!listed && !copying && IsBody(c)) BodyVersion++;
        if (o.destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{o.name}'.");
        c.Attach(o);
        c.creationOrder = nextOrder++;
        // A pooled copy keeps its components in place.
        if (!listed) o.components.Add(c);
        if (o.isTemplate)
        {
            configure?.Invoke(c);
            return;
        }
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.hasUpdate) updateList.Add(c);
        if (info.hasFixedUpdate) fixedList.Add(c);
        c.AttachToSystems();
        if (buildDepth > 0)
        {
            deferredAwake.Add((c, configure));
            return;
        }
        configure?.Invoke(c);
        if (o.activeInHierarchyValue) Awaken(c);
    }

    void Awaken(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            pendingStart.Add(c);
            Guard(c, nameof(Component.Awake), static x => x.Awake());
        }
        if (c.IsAlive && c.enabled && !c.enabledCalled && c.sceneObject.activeInHierarchyValue)
        {
            c.enabledCalled = true;
            Guard(c, nameof(Component.OnEnable), static x => x.OnEnable());
        }
    }

    void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c, nameof(Component.OnDisable), static x => x.OnDisable());
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.sceneObject.isTemplate || buildDepth > 0 || c.destroyed) return;
        if (c.enabled) { if (c.sceneObject.activeInHierarchyValue) Awaken(c); }
        else Disable(c);
    }

    /// Recomputes active-in-hierarchy below `o` and runs the enable and disable cascades.
    internal void RefreshActivation(SceneObject o)
    {
        bool was = o.activeInHierarchyValue;
        bool now = o.ComputeActiveInHierarchy();
        if (was == now) return;
        o.activeInHierarchyValue = now;
        if (!o.isTemplate && buildDepth == 0 && !o.destroyed)
        {
            // Components may deactivate their own object from OnEnable; stop once that happens.
            var list = o.components;
            for (int i = 0; i < list.Count && o.activeInHierarchyValue == now; i++)
            {
                if (now) Awaken(list[i]);
                else Disable(list[i]);
            }
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].sceneObject);
    }

    internal void OnTagChanged(SceneObject o, string oldTag, string newTag)
    {
        if (o.isTemplate || o.destroyed) return;
        TagList(oldTag).Remove(o);
        TagList(newTag).Add(o);
    }

    List<SceneObject> TagList(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        return list;
    }

    /// One active object carrying the tag, or null.
    public SceneObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list)
            if (o.IsAlive && o.activeInHierarchy) return o;
        return null;
    }

    /// Every active object carrying the tag.
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var result = new List<SceneObject>();
        if (byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.IsAlive && o.activeInHierarchy) result.Add(o);
        return result;
    }

    /// Every active object carrying the tag, into `results` (cleared first), for callers that keep one list.
    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        if (byTag.TryGetValue(tag, out var list))
            foreach (var o in list)
                if (o.IsAlive && o.activeInHierarchy) results.Add(o);
    }

    public T? FindFirst<T>() where T : Component
    {
        foreach (var o in allObjects)
            if (o.IsAlive && o.GetComponent<T>() is { } c) return c;
        return null;
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in allObjects)
            if (o.IsAlive && o.name == name) return o;
        return null;
    }

    /// Marks the object and its children not live at once; removal happens at the end of the frame.
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.destroyed) return;
        if (o.isTemplate)
        {
            o.destroyed = true;
            return;
        }
        MarkDestroyed(o);
        destroyQueue.Add(o);
    }

    void MarkDestroyed(SceneObject o)
    {
        o.destroyed = true;
        foreach (var c in o.components) c.destroyed = true;
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].sceneObject);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.destroyed) return;
        c.destroyed = true;
        if (IsBody(c)) BodyVersion++;
        destroyComponentQueue.Add(c);
    }

    /// Destroys the object after `seconds` of scaled time.
    public void Destroy(SceneObject o, float seconds) => Scheduler.ScheduleDestroy(o, seconds);

    void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && destroyComponentQueue.Count == 0) return;
        // Hooks may destroy more; keep going until the queues stay empty.
        while (destroyQueue.Count > 0 || destroyComponentQueue.Count > 0)
        {
            for (int i = 0; i < destroyComponentQueue.Count; i++)
            {
                var c = destroyComponentQueue[i];
                Disable(c);
                if (c.awoken) Guard(c, nameof(Component.OnDestroy), static x => x.OnDestroy());
                c.DetachFromSystems();
                c.sceneObject.components.Remove(c);
            }
            destroyComponentQueue.Clear();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                Teardown(o, detach: true);
                Release(o);
            }
            destroyQueue.Clear();
        }
        updateList.RemoveAll(static c => c.destroyed);
        fixedList.RemoveAll(static c => c.destroyed);
        pendingStart.RemoveAll(static c => c.destroyed);
        allObjects.RemoveAll(static o => o.destroyed);
    }

    void Teardown(SceneObject o, bool detach)
    {
        if (o.activeInHierarchyValue)
            foreach (var c in o.components) Disable(c);
        foreach (var c in o.components)
        {
            if (c.awoken) Guard(c, nameof(Component.OnDestroy), static x => x.OnDestroy());
            c.DetachFromSystems();
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) Teardown(children[i].sceneObject, detach: false);
        TagList(o.tag).Remove(o);
        if (detach && o.transform.parent is { } parent)
        {
            var root = o.transform.root.sceneObject;
            if (root.poolTemplate is not null)
                (root.detachedParts ??= new()).Add((o, parent, o.transform.IndexInParent));
            o.transform.SetParent(null, true);
        }
    }

    // Destroyed copies of templates, per template, waiting to be filled in again.
    readonly Dictionary<SceneObject, Stack<SceneObject>> pools = new(ReferenceEqualityComparer.Instance);
    readonly Stack<CopyContext> copyContexts = new();

    /// Copies waiting in the pool of a template, for tests and budgets.
    public int PooledCopies(SceneObject template) => pools.TryGetValue(template, out var s) ? s.Count : 0;

    void Release(SceneObject o)
    {
        var template = o.poolTemplate;
        if (template is null || template.destroyed || o.transform.parent is not null) return;
        if (o.detachedParts is { } parts)
        {
            // Undo the detaches in reverse, which restores the children's order.
            for (int i = parts.Count - 1; i >= 0; i--)
            {
                var (part, parent, index) = parts[i];
                if (part.transform.parent is null && parent.sceneObject.destroyed && parent.root.sceneObject == o) part.transform.ReattachAt(parent, index);
            }
            parts.Clear();
        }
        if (!TemplateCopier.SameShape(o, template)) return;
        if (!pools.TryGetValue(template, out var stack)) pools[template] = stack = new Stack<SceneObject>();
        stack.Push(o);
    }

    SceneObject? TakePooled(SceneObject template)
    {
        if (!template.isTemplate) return null;
        if (!pools.TryGetValue(template, out var stack))
        {
            // The first copy makes the pool, so its first return to it builds nothing mid-attack.
            pools[template] = new Stack<SceneObject>(8);
            return null;
        }
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            // A pooled copy must still match its template (the template may have changed).
            if (TemplateCopier.SameShape(o, template)) return o;
        }
        return null;
    }

    internal CopyContext RentCopyContext()
    {
        var ctx = copyContexts.Count > 0 ? copyContexts.Pop() : new CopyContext();
        ctx.Begin();
        return ctx;
    }

    internal void ReturnCopyContext(CopyContext ctx)
    {
        ctx.Begin();
        copyContexts.Push(ctx);
    }

    /// Puts a pooled object back into the world as a fresh copy of `original`, hooks not yet run.
    internal void Revive(SceneObject o, SceneObject original, Transform? parent, bool root)
    {
        o.life++;
        o.destroyed = false;
        o.creationOrder = nextOrder++;
        o.name = original.name;
        o.tagValue = original.tagValue;
        o.layer = original.layer;
        o.activeSelfValue = original.activeSelfValue;
        var t = o.transform;
        if (root)
        {
            o.sceneValue = parent?.sceneObject.sceneValue ?? buildingScene ?? activeScene;
            if (parent is not null) t.SetParent(parent, false);
        }
        else o.sceneValue = t.parent!.sceneObject.sceneValue;
        t.localPosition = original.transform.localPosition;
        t.localRotation = original.transform.localRotation;
        t.localScale = original.transform.localScale;
        o.activeInHierarchyValue = o.ComputeActiveInHierarchy();
        allObjects.Add(o);
        TagList(o.tagValue).Add(o);
    }

    /// Moves a root object (and its children) to the scene that survives loads.
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.transform.root.sceneObject;
        if (root.sceneValue == PersistentScene) return;
        MoveToScene(root, PersistentScene);
    }

    static void MoveToScene(SceneObject o, Scene scene)
    {
        o.sceneValue = scene;
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) MoveToScene(children[i].sceneObject, scene);
    }

    /// Root objects of a loaded scene, in creation order.
    public List<SceneObject> RootsOf(Scene scene)
    {
        var roots = new List<SceneObject>();
        foreach (var o in allObjects)
            if (!o.destroyed && o.transform.parent is null && o.sceneValue == scene) roots.Add(o);
        return roots;
    }

    public bool SurvivesLoads(SceneObject o) => o.transform.root.sceneObject.sceneValue == PersistentScene;
}
