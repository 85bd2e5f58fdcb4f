namespace Rostera.Engine;

/// Plays an animator controller on its object: parameters, states, transitions, transform
/// tracks and animation events sent through the message dispatcher.
public sealed partial class Animator : Component, IValidatable
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;

    [RuntimeState] readonly Dictionary<string, bool> bools = new();
    [RuntimeState] readonly HashSet<string> triggers = new();
    [RuntimeState] AnimatorState? state;
    [RuntimeState] float stateTime;

    public string? CurrentStateName => state?.name;
    /// Seconds played in the current state.
    public float StateTime => stateTime;
    public float normalizedTime => state?.clip is { length: > 0 } c ? stateTime / c.length : 0;

    public bool IsInState(string stateName) => state?.name == stateName;

    internal override void AttachToSystems() => World.Animation.Register(this);
    internal override void DetachFromSystems() => World.Animation.Unregister(this);

    public void SetTrigger(string parameter) => triggers.Add(parameter);
    public void ResetTrigger(string parameter) => triggers.Remove(parameter);
    public bool IsTriggerSet(string parameter) => triggers.Contains(parameter);
    public void SetBool(string parameter, bool value) => bools[parameter] = value;
    public bool GetBool(string parameter) => bools.TryGetValue(parameter, out var v) && v;

    /// Jumps to a state at its start.
    public void Play(string stateName)
    {
        var s = runtimeAnimatorController?.FindState(stateName);
        if (s is null) { World.Log.Error($"Animator on '{name}' has no state '{stateName}'."); return; }
        EnterState(s);
    }

    void EnterState(AnimatorState s)
    {
        state = s;
        stateTime = 0;
    }

    public IEnumerable<string> Validate()
    {
        var c = runtimeAnimatorController;
        if (c is null) yield break;
        foreach (var s in c.states)
        {
            if (s.clip is null) continue;
            foreach (var e in s.clip.events)
                if (!sceneObject.Components.Any(comp => Operations.Has(comp.GetType(), e.functionName)))
                    yield return $"animation event '{e.functionName}' of clip '{s.clip.name}' has no receiver";
        }
        foreach (var t in c.transitions)
        {
            if (c.FindState(t.to) is null) yield return $"transition to unknown state '{t.to}'";
            if (t.from is not null && c.FindState(t.from) is null) yield return $"transition from unknown state '{t.from}'";
            foreach (var cond in t.conditions)
                if (!c.parameters.Any(p => p.name == cond.parameter)) yield return $"transition condition on unknown parameter '{cond.parameter}'";
        }
    }

    /// Advanced by the animation system with the scaled frame time.
    internal void Advance(float dt)
    {
        if (runtimeAnimatorController is null) return;
        if (state is null && runtimeAnimatorController.defaultState is { } d) EnterState(runtimeAnimatorController.FindState(d)!);
        stateTime += dt * speed * (state?.speed ?? 1f);
    }
}

public sealed class AnimationSystem
{
    readonly World world;
    readonly List<Animator> animators = new();

    internal AnimationSystem(World world) => this.world = world;

    internal void Register(Animator a) => animators.Add(a);
    internal void Unregister(Animator a) => animators.Remove(a);

    internal void Advance(float dt)
    {
        for (int i = 0, n = animators.Count; i < n && i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.isActiveAndEnabled) world.Guard(a, "animation", static (x, t) => ((Animator)x).Advance(t), dt);
        }
    }
}
