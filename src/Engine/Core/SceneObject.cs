namespace Rostera.Engine;

/// A node of a scene: name, one tag, a layer, an active flag, a transform and ordered components.
public sealed class SceneObject
{
    public const string UntaggedTag = "Untagged";

    internal string tagValue = UntaggedTag;
    internal bool activeSelfValue = true;
    internal bool activeInHierarchyValue;
    internal readonly List<Component> components = new();
    internal bool destroyed;
    internal bool isTemplate;
    internal Scene? sceneValue;
    internal long creationOrder;
    // Walk numbering of a template copy in progress; the template a copy can go back to; which life.
    internal long copyStamp;
    internal int copyIndex;
    internal SceneObject? poolTemplate;
    // Parts of this copy destroyed before it (a beam before its laser), to put back when pooled.
    internal List<(SceneObject part, Transform parent, int index)>? detachedParts;
    internal int life;

    internal SceneObject(World world, string name, Transform? parent, bool template)
    {
        World = world;
        this.name = name;
        transform = new Transform(this);
        isTemplate = template || (parent?.sceneObject.isTemplate ?? false);
        if (parent is not null) transform.SetParent(parent, false);
        activeInHierarchyValue = ComputeActiveInHierarchy();
    }

    public World World { get; }
    string nameValue = "";

    /// Animators find their tracks' objects by name, so a rename counts as a hierarchy change.
    public string name
    {
        get => nameValue;
        set
        {
            if (nameValue == value) return;
            nameValue = value;
            World.HierarchyChanged();
        }
    }
    public int layer;
    public Transform transform { get; }
    public Scene? scene => sceneValue;
    public IReadOnlyList<Component> Components => components;

    /// A template is never ticked; it exists to be copied.
    public bool IsTemplate => isTemplate;

    /// False at once when destroyed (removal waits for the end of the frame) or when the world is gone.
    public bool IsAlive => !destroyed && !World.IsDisposed;

    public string tag
    {
        get => tagValue;
        set
        {
            value ??= UntaggedTag;
            if (value == tagValue) return;
            World.OnTagChanged(this, tagValue, value);
            tagValue = value;
        }
    }

    public bool CompareTag(string t) => tagValue == t;

    public bool activeSelf => activeSelfValue;
    public bool activeInHierarchy => activeInHierarchyValue && !isTemplate;

    public void SetActive(bool value)
    {
        if (activeSelfValue == value) return;
        activeSelfValue = value;
        World.RefreshActivation(this);
    }

    internal bool ComputeActiveInHierarchy()
    {
        var p = transform.parent;
        return activeSelfValue && (p is null || p.sceneObject.activeInHierarchyValue);
    }

    internal void OnParentChanged()
    {
        World.HierarchyChanged();
        // An object being created has nothing yet whose body could change.
        if (components.Count > 0 || transform.childCount > 0) World.BodiesChanged();
        World.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// Adds a component; `configure` sets its fields before its Awake runs.
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        World.AttachComponent(this, c, configure is null ? null : x => configure((T)x));
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException(type.Name));
        World.AttachComponent(this, c, null);
        return c;
    }

    internal void AddCopiedComponent(Component c) => World.AttachComponent(this, c, null, copying: true);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Index loops: a foreach over the read-only list boxes its enumerator.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyValue && !isTemplate) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) list.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// Calls the operation of that name on every component here that has one, in component order.
    public void SendMessage(string message) => World.Messages.Send(this, message);
    public void SendMessage(string message, float value) => World.Messages.Send(this, message, value);
    public void SendMessage(string message, int value) => World.Messages.Send(this, message, value);
    public void SendMessage(string message, Vector2 value) => World.Messages.Send(this, message, value);

    public override string ToString() => $"SceneObject({name})";
}
