namespace Rostera.Engine;

public enum TrackProperty { LocalPosition, LocalEulerAngles, LocalScale, Active }

/// One animated property of the animator's object or of a named descendant (`path`, '/'-separated; "" is the object itself).
public sealed class AnimationTrack
{
    public string path = "";
    public TrackProperty property;
    /// x, y, z curves; for Active only x is read (above 0.5 is active).
    public AnimationCurve? x, y, z;
}

/// Calls an operation by name on every component of the animator's object when the clip passes `time`.
public sealed class AnimationEvent
{
    public float time;
    public string functionName = "";
    /// None, Int, Float or String.
    public EventArgKind kind = EventArgKind.None;
    public float floatParameter;
    public int intParameter;
    public string? stringParameter;

    string? idName;
    int id;

    /// The operation id, looked up again only when the name changes.
    internal int Id
    {
        get
        {
            if (!ReferenceEquals(idName, functionName)) { id = Operations.IdOf(functionName); idName = functionName; }
            return id;
        }
    }
}

public sealed class AnimationClip
{
    public string name = "";
    public float length = 1f;
    public bool loop;
    public readonly List<AnimationTrack> tracks = new();
    public readonly List<AnimationEvent> events = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        this.name = name; this.length = length; this.loop = loop;
    }

    public AnimationClip Track(string path, TrackProperty property, AnimationCurve? x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        tracks.Add(new AnimationTrack { path = path, property = property, x = x, y = y, z = z });
        return this;
    }

    public AnimationClip Event(float time, string function) =>
        Add(new AnimationEvent { time = time, functionName = function });

    public AnimationClip Event(float time, string function, int value) =>
        Add(new AnimationEvent { time = time, functionName = function, kind = EventArgKind.Int, intParameter = value });

    public AnimationClip Event(float time, string function, float value) =>
        Add(new AnimationEvent { time = time, functionName = function, kind = EventArgKind.Float, floatParameter = value });

    public AnimationClip Event(float time, string function, string value) =>
        Add(new AnimationEvent { time = time, functionName = function, kind = EventArgKind.String, stringParameter = value });

    AnimationClip Add(AnimationEvent e)
    {
        events.Add(e);
        EnsureEventsSorted();
        return this;
    }

    int sortedCount;

    /// Keeps events in time order (equal times in the order they were added), without allocating.
    /// Checked on every advance, so a list already sorted at this length is taken as it is.
    internal void EnsureEventsSorted()
    {
        if (events.Count == sortedCount) return;
        sortedCount = events.Count;
        for (int i = 1; i < events.Count; i++)
        {
            var e = events[i];
            int j = i - 1;
            if (events[j].time <= e.time) continue;
            while (j >= 0 && events[j].time > e.time) { events[j + 1] = events[j]; j--; }
            events[j + 1] = e;
        }
    }
}

public enum AnimatorParameterType { Bool, Trigger, Float, Int }

public sealed record AnimatorParameter(string name, AnimatorParameterType type);

public enum ConditionMode { If, IfNot, Trigger }

public sealed record AnimatorCondition(string parameter, ConditionMode mode);

/// From a state (or any state when `from` is null) to another, on all conditions, or at the clip's end.
public sealed class AnimatorTransition
{
    public string? from;
    public string to = "";
    public readonly List<AnimatorCondition> conditions = new();
    /// When true the transition also waits until the source clip has played `exitTime` (normalized) through.
    public bool hasExitTime;
    public float exitTime = 1f;
    public bool canTransitionToSelf;
}

public sealed class AnimatorState
{
    public string name = "";
    public AnimationClip? clip;
    public float speed = 1f;
}

/// A state machine of clips shared by every animator that uses it.
public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorParameter> parameters = new();
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> transitions = new();
    public string? defaultState;

    public AnimatorController(string name) => this.name = name;

    public AnimatorController Bool(string parameter) { parameters.Add(new(parameter, AnimatorParameterType.Bool)); return this; }
    public AnimatorController Trigger(string parameter) { parameters.Add(new(parameter, AnimatorParameterType.Trigger)); return this; }

    public AnimatorController State(string stateName, AnimationClip? clip, float speed = 1f)
    {
        states.Add(new AnimatorState { name = stateName, clip = clip, speed = speed });
        defaultState ??= stateName;
        return this;
    }

    /// A transition on conditions; `from` null means from any state.
    public AnimatorController Transition(string? from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { from = from, to = to };
        t.conditions.AddRange(conditions);
        transitions.Add(t);
        return this;
    }

    /// A transition taken when the source clip ends (and its conditions, if any, hold).
    public AnimatorController TransitionAtEnd(string from, string to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition { from = from, to = to, hasExitTime = true, exitTime = 1f };
        t.conditions.AddRange(conditions);
        transitions.Add(t);
        return this;
    }

    public AnimatorState? FindState(string? stateName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == stateName) return states[i];
        return null;
    }

    /// The state an animator starts in: `defaultState`, or the first state when none is named.
    public AnimatorState? DefaultState => defaultState is null ? (states.Count > 0 ? states[0] : null) : FindState(defaultState);

    public static AnimatorCondition When(string trigger) => new(trigger, ConditionMode.Trigger);
    public static AnimatorCondition If(string boolean) => new(boolean, ConditionMode.If);
    public static AnimatorCondition IfNot(string boolean) => new(boolean, ConditionMode.IfNot);
}
