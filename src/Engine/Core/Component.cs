using System.Collections;

namespace Rostera.Engine;

/// A behaviour attached to a scene object. The world calls only the hooks a class overrides.
public abstract class Component
{
    SceneObject? owner;
    // Kept here as well: game code reads its transform many times a frame.
    Transform? transformValue;
    bool enabledValue = true;
    internal bool awoken, started, destroyed, enabledCalled;
    internal long creationOrder;
    internal Operations.TypeTable? operationTable;
    // Walk numbering of a template copy in progress, and which life of a pooled copy this is.
    internal long copyStamp;
    internal int copyIndex;
    internal int life;

    public SceneObject sceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");
    public Transform transform => transformValue ?? sceneObject.transform;
    public World World => sceneObject.World;
    public Time Time => World.Time;
    public Input Input => World.Input;
    public string name => owner?.name ?? GetType().Name;
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    /// False once the component or its object is destroyed, or its world is disposed.
    public bool IsAlive => owner is not null && !destroyed && owner.IsAlive;

    /// Ticked hooks run only while enabled and the object is active in the hierarchy.
    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value) return;
            enabledValue = value;
            owner?.World.OnComponentEnabledChanged(this);
        }
    }

    public bool IsAttached => owner is not null;

    internal SceneObject? Owner => owner;

    public bool isActiveAndEnabled => enabledValue && owner is not null && owner.activeInHierarchy && !destroyed;

    internal void Attach(SceneObject o)
    {
        owner = o;
        transformValue = o.transform;
    }

    /// A pooled copy starts a new life: its old calls and routines are not its own any more.
    internal void Revive(bool enabled)
    {
        life++;
        destroyed = awoken = started = enabledCalled = false;
        enabledValue = enabled;
    }

    /// Engine components join their system (physics, animation, audio, UI) here.
    internal virtual void AttachToSystems() { }
    internal virtual void DetachFromSystems() { }
    /// After a template copy has taken the original's data fields.
    internal virtual void OnCopiedFrom(Component original) { }

    /// Once, when the component first becomes part of an active object.
    protected internal virtual void Awake() { }
    /// Each time the component becomes enabled and its object active.
    protected internal virtual void OnEnable() { }
    /// Once, at the frame after the component was first enabled, before its first Update.
    protected internal virtual void Start() { }
    /// Every frame tick.
    protected internal virtual void Update() { }
    /// Every physics step (0.02 s of scaled time).
    protected internal virtual void FixedUpdate() { }
    /// Each time the component stops being enabled and active.
    protected internal virtual void OnDisable() { }
    /// When the component or its object is destroyed, at the end of that frame.
    protected internal virtual void OnDestroy() { }
    /// A trigger contact began in this physics step.
    protected internal virtual void OnTriggerEnter(Collider other) { }
    /// A trigger contact goes on in this physics step.
    protected internal virtual void OnTriggerStay(Collider other) { }
    /// A trigger contact ended in this physics step.
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// Runs one of this component's own operations by name after `seconds` of scaled time.
    public void Invoke(string methodName, float seconds) => World.Scheduler.Schedule(this, methodName, seconds);

    /// Starts a waiting routine, run up to its first wait at once and then once per frame.
    public Routine StartRoutine(IEnumerator routine) => World.Scheduler.StartRoutine(this, routine);

    public void StopRoutine(Routine routine) => routine.Stop();

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => sceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    public void SendMessage(string message) => sceneObject.SendMessage(message);
    public void SendMessage(string message, float value) => sceneObject.SendMessage(message, value);
    public void SendMessage(string message, int value) => sceneObject.SendMessage(message, value);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.name} ({GetType().Name})";
}
