namespace Rostera.Engine;

/// Plays an animator controller on its object: parameters, states, transitions, transform
/// tracks and animation events sent through the operation tables of named messages.
///
/// One advance, in this order:
/// 1. on the first advance (or after a rewind) enter the default state;
/// 2. take the first condition transition that holds (any-state ones first, then the
///    current state's, each in declaration order), consuming the triggers it names;
/// 3. move the clip time by scaled delta × `speed` × the state's speed: a looping clip
///    wraps, any other holds its last frame;
/// 4. fire the animation events passed on the way, in time order (an event at 0 fires on
///    entering the state and again on every loop; one at the clip's length fires when the
///    end is reached);
/// 5. apply the transform tracks at the new clip time;
/// 6. take the first exit-time transition (from the current state or any state) whose exit
///    time was reached and whose conditions hold; the new state starts on the next advance.
/// While the world's time scale is 0 nothing advances. An animator that is disabled, or
/// whose object goes inactive, rewinds: it starts again from the default state with its
/// parameters cleared, so a pattern switched on again plays from its start.
public sealed partial class Animator : Component, IValidatable
{
    public AnimatorController? runtimeAnimatorController;
    /// Playback speed; 1 is normal, 0 holds the current frame.
    public float speed = 1f;

    // Sized when the animator is made (with its scene or copy), not when a pattern first plays.
    [RuntimeState] readonly Dictionary<string, bool> bools = new(4);
    [RuntimeState] readonly HashSet<string> triggers = new(4);
    [RuntimeState] AnimatorState? state;
    /// Seconds played in the current state, and the position inside its clip.
    [RuntimeState] float stateTime, clipTime;
    /// Completed loops of a looping clip in this state.
    [RuntimeState] int loops;
    /// Events at clip time 0 are still due (just entered the state or wrapped).
    [RuntimeState] bool atPassStart;
    /// Bumped whenever the state changes, so an event that switches state stops the old clip.
    [RuntimeState] int stateSerial;

    // The transitions that may leave the current state, in the order they are tried (any-state
    // ones first), split by kind; and the objects the current clip's tracks move. Both are
    // looked up once per state, not every frame, and again when what they came from changes.
    [RuntimeState] readonly List<AnimatorTransition> onConditions = new(4), atExit = new(4);
    [RuntimeState] AnimatorState? transitionsState;
    [RuntimeState] AnimatorController? transitionsController;
    [RuntimeState] int transitionsCount = -1;
    [RuntimeState] readonly List<Transform?> trackTargets = new(4);
    [RuntimeState] AnimationClip? targetsClip;
    [RuntimeState] long targetsVersion = -1;

    public string? CurrentStateName => state?.name;
    /// Seconds played in the current state.
    public float StateTime => stateTime;
    /// Passes through the current clip: 0.5 is halfway through the first, 2 is two full loops.
    /// A state without a clip (or with an empty one) has ended at once.
    public float normalizedTime => state is null ? 0 : state.clip is { length: > 0 } c ? loops + clipTime / c.length : 1;

    public bool IsInState(string stateName) => state?.name == stateName;

    internal override void AttachToSystems() => World.Animation.Register(this);
    internal override void DetachFromSystems() => World.Animation.Unregister(this);

    protected internal override void OnDisable() => Rewind();

    /// A trigger stays set until the transition it fires consumes it.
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
        clipTime = 0;
        loops = 0;
        atPassStart = true;
        stateSerial++;
    }

    void Rewind()
    {
        state = null;
        stateTime = clipTime = 0;
        loops = 0;
        stateSerial++;
        bools.Clear();
        triggers.Clear();
    }

    /// Advanced by the animation system with the scaled frame time.
    internal void Advance(float dt)
    {
        var controller = runtimeAnimatorController;
        if (controller is null || dt <= 0) return;
        if (state is null)
        {
            var first = controller.DefaultState;
            if (first is null) return;
            EnterState(first);
        }

        if (FindTransition(controller, exitTime: false, 0, 0) is { } taken) Take(controller, taken);

        int serial = stateSerial;
        float prevNormalized = normalizedTime;
        float step = MathF.Max(0f, dt * speed * state!.speed);
        if (!Play(step, serial)) return;

        if (!ApplyTracks(serial)) return;

        if (FindTransition(controller, exitTime: true, prevNormalized, normalizedTime) is { } atEnd) Take(controller, atEnd);
    }

    AnimatorTransition? FindTransition(AnimatorController controller, bool exitTime, float prevNormalized, float nowNormalized)
    {
        var list = Transitions(controller, exitTime);
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (exitTime && !ExitTimeReached(t.exitTime, prevNormalized, nowNormalized)) continue;
            if (ConditionsHold(t)) return t;
        }
        return null;
    }

    List<AnimatorTransition> Transitions(AnimatorController controller, bool exitTime)
    {
        var all = controller.transitions;
        if (transitionsState != state || transitionsController != controller || transitionsCount != all.Count)
        {
            onConditions.Clear();
            atExit.Clear();
            // Any-state transitions win over the current state's own.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < all.Count; i++)
                {
                    var t = all[i];
                    bool anyState = t.from is null;
                    if (anyState != (pass == 0)) continue;
                    if (anyState ? (t.to == state!.name && !t.canTransitionToSelf) : t.from != state!.name) continue;
                    if (t.hasExitTime) atExit.Add(t);
                    // Without conditions or an exit time a transition would fire every frame.
                    else if (t.conditions.Count > 0) onConditions.Add(t);
                }
            transitionsState = state;
            transitionsController = controller;
            transitionsCount = all.Count;
        }
        return exitTime ? atExit : onConditions;
    }

    bool ExitTimeReached(float exit, float prev, float now)
    {
        if (state!.clip is not { loop: true, length: > 0 }) return now >= exit;
        // A looping clip offers its exit once per pass (once only when the exit lies beyond the first pass).
        if (exit > 1) return prev < exit && now >= exit;
        float threshold = prev < exit ? exit : exit + MathF.Floor(prev - exit) + 1;
        return now >= threshold;
    }

    bool ConditionsHold(AnimatorTransition t)
    {
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            bool holds = c.mode switch
            {
                ConditionMode.Trigger => triggers.Contains(c.parameter),
                ConditionMode.If => GetBool(c.parameter),
                _ => !GetBool(c.parameter),
            };
            if (!holds) return false;
        }
        return true;
    }

    void Take(AnimatorController controller, AnimatorTransition t)
    {
        var conditions = t.conditions;
        for (int i = 0; i < conditions.Count; i++)
            if (conditions[i].mode == ConditionMode.Trigger) triggers.Remove(conditions[i].parameter);
        var to = controller.FindState(t.to);
        if (to is null) { World.Log.Error($"Animator on '{name}' has no state '{t.to}'."); return; }
        EnterState(to);
    }

    /// Moves the clip time and fires the events passed; false when an event changed the state
    /// or switched the animator off, which ends this advance.
    bool Play(float step, int serial)
    {
        stateTime += step;
        var clip = state!.clip;
        if (clip is null) return true;
        clip.EnsureEventsSorted();
        float length = clip.length;
        if (!clip.loop || length <= 0)
        {
            float end = MathF.Min(clipTime + step, MathF.Max(0f, length));
            if (atPassStart || end > clipTime)
            {
                bool fromStart = atPassStart;
                atPassStart = false;
                float from = clipTime;
                clipTime = end;
                if (!FireEvents(clip, from, end, fromStart, serial)) return false;
            }
            return true;
        }

        float t = clipTime, remaining = step;
        // A tiny looping clip under a huge step cannot stall the frame: whole passes beyond these are skipped.
        for (int guard = 0; t + remaining >= length && guard < 64; guard++)
        {
            remaining = MathF.Max(0f, remaining - (length - t));
            bool fromStart = atPassStart;
            atPassStart = true;
            loops++;
            clipTime = 0;
            if (!FireEvents(clip, t, length, fromStart, serial)) return false;
            t = 0;
        }
        if (t + remaining >= length)
        {
            loops += (int)(remaining / length);
            remaining %= length;
        }
        float stop = t + remaining;
        bool fresh = atPassStart;
        atPassStart = false;
        clipTime = stop;
        return FireEvents(clip, t, stop, fresh, serial);
    }

    /// Events with from < time ≤ to (from ≤ time when the pass has just begun), in time order.
    bool FireEvents(AnimationClip clip, float from, float to, bool includeFrom, int serial)
    {
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.time > to) break;
            if (e.time < from || (e.time == from && !includeFrom)) continue;
            SendEvent(clip, e);
            if (serial != stateSerial || !isActiveAndEnabled) return false;
        }
        return true;
    }

    void SendEvent(AnimationClip clip, AnimationEvent e)
    {
        var o = sceneObject;
        var list = o.components;
        bool received = false;
        int id = e.Id;
        // Index loop: a receiver may add components; those get later events, not this one.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var set = Operations.Get(c.GetType(), id, e.functionName);
            switch (e.kind)
            {
                case EventArgKind.Int when set.withInt is { } withInt:
                    received = true; World.Guard(c, e.functionName, withInt, e.intParameter); continue;
                case EventArgKind.Int when set.withFloat is { } intAsFloat:
                    received = true; World.Guard(c, e.functionName, intAsFloat, (float)e.intParameter); continue;
                case EventArgKind.Float when set.withFloat is { } withFloat:
                    received = true; World.Guard(c, e.functionName, withFloat, e.floatParameter); continue;
                case EventArgKind.String when set.withString is { } withString:
                    received = true; World.Guard(c, e.functionName, withString, e.stringParameter ?? ""); continue;
            }
            // As with named messages, an operation without parameters also takes a valued event.
            if (set.none is { } none) { received = true; World.Guard(c, e.functionName, none); }
        }
        if (!received) World.Log.Error($"Animation event {e.functionName} of clip '{clip.name}' has no receiver on '{o.name}'.");
    }

    internal static bool Accepts(OperationSet set, EventArgKind kind) => set.none is not null || kind switch
    {
        EventArgKind.Int => set.withInt is not null || set.withFloat is not null,
        EventArgKind.Float => set.withFloat is not null,
        EventArgKind.String => set.withString is not null,
        _ => false,
    };

    /// False when a track switched the animator's own object off.
    bool ApplyTracks(int serial)
    {
        var clip = state!.clip;
        if (clip is null || clip.tracks.Count == 0) return true;
        float t = clipTime;
        var tracks = clip.tracks;
        long hierarchy = World.HierarchyVersion;
        if (targetsClip != clip || targetsVersion != hierarchy || trackTargets.Count != tracks.Count)
        {
            trackTargets.Clear();
            for (int i = 0; i < tracks.Count; i++) trackTargets.Add(Descendant(transform, tracks[i].path));
            targetsClip = clip;
            targetsVersion = hierarchy;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var target = trackTargets[i];
            if (target is null) continue;
            switch (track.property)
            {
                case TrackProperty.LocalPosition:
                    target.localPosition = Sample(track, target.localPosition, t);
                    break;
                case TrackProperty.LocalEulerAngles:
                    // Untouched axes keep their angle; a full rotation track avoids the Euler round trip.
                    target.localEulerAngles = Sample(track, track.x is null || track.y is null || track.z is null ? target.localEulerAngles : default, t);
                    break;
                case TrackProperty.LocalScale:
                    target.localScale = Sample(track, target.localScale, t);
                    break;
                case TrackProperty.Active:
                    if (track.x is not null) target.sceneObject.SetActive(track.x.Evaluate(t) > 0.5f);
                    break;
            }
            if (serial != stateSerial || !isActiveAndEnabled) return false;
        }
        return true;
    }

    static Vector3 Sample(AnimationTrack track, Vector3 current, float t) => new(
        track.x?.Evaluate(t) ?? current.X,
        track.y?.Evaluate(t) ?? current.Y,
        track.z?.Evaluate(t) ?? current.Z);

    /// The object itself for "", else the descendant along a '/'-separated path of names; no allocation.
    internal static Transform? Descendant(Transform root, string path)
    {
        var t = root;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var children = t.Children;
            for (int i = 0; i < children.Count; i++)
                if (part.SequenceEqual(children[i].name)) { next = children[i]; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public IEnumerable<string> Validate()
    {
        var c = runtimeAnimatorController;
        if (c is null) yield break;
        foreach (var s in c.states)
        {
            if (s.clip is null) continue;
            foreach (var e in s.clip.events)
                if (!sceneObject.Components.Any(comp => Accepts(Operations.Get(comp.GetType(), e.functionName), e.kind)))
                    yield return $"animation event '{e.functionName}' of clip '{s.clip.name}' has no receiver";
            foreach (var track in s.clip.tracks)
                if (Descendant(transform, track.path) is null)
                    yield return $"track of clip '{s.clip.name}' animates missing child '{track.path}'";
        }
        if (c.defaultState is not null && c.FindState(c.defaultState) is null) yield return $"default state '{c.defaultState}' is unknown";
        foreach (var t in c.transitions)
        {
            if (c.FindState(t.to) is null) yield return $"transition to unknown state '{t.to}'";
            if (t.from is not null && c.FindState(t.from) is null) yield return $"transition from unknown state '{t.from}'";
            if (!t.hasExitTime && t.conditions.Count == 0) yield return $"transition to '{t.to}' has neither a condition nor an exit time";
            foreach (var cond in t.conditions)
                if (!c.parameters.Any(p => p.name == cond.parameter)) yield return $"transition condition on unknown parameter '{cond.parameter}'";
        }
    }
}

public sealed class AnimationSystem
{
    readonly World world;
    readonly List<Animator> animators = new();

    internal AnimationSystem(World world) => this.world = world;

    public int Count => animators.Count;

    internal void Register(Animator a) => animators.Add(a);
    internal void Unregister(Animator a) => animators.Remove(a);

    internal void Advance(float dt)
    {
        // Animators added during this pass wait for the next frame, like every new component.
        for (int i = 0, n = animators.Count; i < n && i < animators.Count; i++)
        {
            var a = animators[i];
            if (a.started && a.isActiveAndEnabled) world.Guard(a, "animation", static (x, t) => ((Animator)x).Advance(t), dt);
        }
    }
}
