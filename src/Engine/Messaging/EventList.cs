/*
 * Stores calls on scene objects and components as data and runs them in the order they were added.
 * The On methods append an EventCall, and an Invoke passes each one to EventDispatch with the
 * invoker's value, if any. Dispatch looks up the operation by component type and method name,
 * picks the delegate that fits the argument kind and runs it through the world's Guard. Resolves
 * asks the same tables whether a call would find a receiver, without running anything.
 */
namespace Rostera.Engine;

/// <summary>
/// The kind decides which argument field of a call is read. Dynamic reads none of them and takes
/// the invoker's value, which the other kinds ignore.
/// </summary>
public enum EventArgKind { None, Bool, Int, Float, String, Object, Dynamic }

/// One call of an event list: a target (scene object or component), an operation name and an argument.
public sealed class EventCall
{
    /// <summary>
    /// Dispatch knows only SceneObject and Component here; null or another type makes the call do
    /// nothing, without an error line, and Resolves returns false for it.
    /// </summary>
    public object? target;
    public string method = "";
    public EventArgKind kind;
    public bool boolArg;
    public int intArg;
    public float floatArg;
    public string? stringArg;
    public object? objectArg;

    /// <summary>
    /// Both references go through `remap`, null included, so it must accept null and hand back
    /// unchanged whatever the copy should go on sharing. The plain values are copied as they are.
    /// </summary>
    public EventCall Clone(Func<object?, object?> remap) => new()
    {
        target = remap(target), method = method, kind = kind, boolArg = boolArg, intArg = intArg,
        floatArg = floatArg, stringArg = stringArg, objectArg = remap(objectArg),
    };

    public string TargetName => target switch
    {
        SceneObject o => o.name,
        Component c => $"{c.name} ({c.GetType().Name})",
        null => "(none)",
        _ => target.ToString() ?? "?",
    };

    public override string ToString() => $"{TargetName}.{method}";
}

/// An ordered list of calls run as one; running an empty list does nothing.
public sealed class EventList
{
    public readonly List<EventCall> calls = new();

    public int Count => calls.Count;

    /// <summary>
    /// Returns the list itself so calls can be chained. The overload chosen fixes the kind: On(t,
    /// "m", 1) stores an Int, which may still reach a float operation, while 1f stores a Float,
    /// which cannot reach an int one.
    /// </summary>
    public EventList On(object target, string method)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.None });
        return this;
    }

    public EventList On(object target, string method, bool value)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.Bool, boolArg = value });
        return this;
    }

    public EventList On(object target, string method, int value)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.Int, intArg = value });
        return this;
    }

    public EventList On(object target, string method, float value)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.Float, floatArg = value });
        return this;
    }

    public EventList On(object target, string method, string value)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.String, stringArg = value });
        return this;
    }

    /// <summary>
    /// Even a string passed here is kept as an Object call, so it is matched against the object
    /// operation and not the string one.
    /// </summary>
    public EventList OnObject(object target, string method, object? value)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.Object, objectArg = value });
        return this;
    }

    /// A call that receives the value the invoker passes (a slider's value, a toggle's state).
    public EventList OnDynamic(object target, string method)
    {
        calls.Add(new EventCall { target = target, method = method, kind = EventArgKind.Dynamic });
        return this;
    }

    /// <summary>
    /// With hasValue false, Dynamic calls run the operation without arguments. The flag is needed
    /// because a null value alone would look the same as Invoke(string) given null.
    /// </summary>
    public void Invoke() => Run<object?>(null, hasValue: false);
    public void Invoke(float value) => Run(value, true);
    public void Invoke(int value) => Run(value, true);
    public void Invoke(bool value) => Run(value, true);
    public void Invoke(string value) => Run(value, true);

    /// <summary>
    /// The count taken at the start leaves out additions, and the live count keeps the index valid
    /// when a call removes entries: if the first of three calls clears the list, the loop stops at
    /// i = 1.
    /// </summary>
    void Run<T>(T dynamicValue, bool hasValue)
    {
        // Index loop: a call may add to the list; the additions run next time.
        for (int i = 0, n = calls.Count; i < n && i < calls.Count; i++)
            EventDispatch.Run(calls[i], dynamicValue, hasValue);
    }

    public EventList Clone(Func<object?, object?> remap)
    {
        var copy = new EventList();
        foreach (var c in calls) copy.calls.Add(c.Clone(remap));
        return copy;
    }
}

/// Runs one event call through the same operation tables as named messages.
public static class EventDispatch
{
    /// Operations a scene object offers itself, apart from its components'.
    public static bool IsObjectOperation(string method, EventArgKind kind) => method == "SetActive" && (kind is EventArgKind.Bool or EventArgKind.Dynamic);

    /// <summary>
    /// Targets that are no longer alive are skipped silently; only a live target without a fitting
    /// operation logs an error.
    /// </summary>
    internal static void Run<T>(EventCall call, T dynamicValue, bool hasValue)
    {
        switch (call.target)
        {
            case SceneObject o:
                if (!o.IsAlive) return;
                // The object's own SetActive comes before any component operation of that name. A
                // Dynamic call gets here only with a bool, so Invoke(0.5f) goes on to the
                // components instead.
                if (call.method == "SetActive" && (call.kind == EventArgKind.Bool || (call.kind == EventArgKind.Dynamic && dynamicValue is bool)))
                {
                    // A generic value cannot be cast straight to bool, hence the step through
                    // object; the condition above has already proved the type.
                    o.SetActive(call.kind == EventArgKind.Bool ? call.boolArg : (bool)(object)dynamicValue!);
                    return;
                }
                // One component that takes the call is enough to prevent the error line; the
                // others may lack the operation.
                bool any = false;
                var list = o.components;
                for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
                    if (!list[i].destroyed && Call(list[i], call, dynamicValue, hasValue)) any = true;
                if (!any) o.World.Log.Error($"Event call {call.method} has no receiver on '{o.name}'.");
                return;
            case Component c:
                if (!c.IsAlive) return;
                if (!Call(c, call, dynamicValue, hasValue))
                    c.World.Log.Error($"Event call {call.method} has no receiver on {c}.");
                return;
        }
    }

    /// <summary>
    /// Returns whether an operation fitting the argument was found and handed to Guard; false means
    /// nothing ran, and the caller decides whether to log.
    /// </summary>
    static bool Call<T>(Component c, EventCall call, T dynamicValue, bool hasValue)
    {
        var set = Operations.Get(c.GetType(), call.method);
        var world = c.World;
        switch (call.kind)
        {
            case EventArgKind.None:
                if (set.none is null) return false;
                world.Guard(c, call.method, set.none);
                return true;
            case EventArgKind.Bool:
                if (set.withBool is null) return false;
                world.Guard(c, call.method, set.withBool, call.boolArg);
                return true;
            case EventArgKind.Int:
                // An int operation wins, and a float one is the fallback: 3 arrives as 3f. Above
                // 16,777,216 a float cannot hold every int exactly.
                if (set.withInt is not null) { world.Guard(c, call.method, set.withInt, call.intArg); return true; }
                if (set.withFloat is not null) { world.Guard(c, call.method, set.withFloat, (float)call.intArg); return true; }
                return false;
            case EventArgKind.Float:
                if (set.withFloat is null) return false;
                world.Guard(c, call.method, set.withFloat, call.floatArg);
                return true;
            case EventArgKind.String:
                if (set.withString is null) return false;
                // An unset string reaches the operation as "", not null.
                world.Guard(c, call.method, set.withString, call.stringArg ?? "");
                return true;
            case EventArgKind.Object:
                if (set.withObject is null) return false;
                // An argument of the wrong type counts as no receiver and never reaches the
                // delegate. Null has no type to test, so it passes.
                if (call.objectArg is not null && !set.objectParameterType!.IsInstanceOfType(call.objectArg)) return false;
                world.Guard(c, call.method, set.withObject, call.objectArg);
                return true;
            case EventArgKind.Dynamic:
                if (!hasValue) { if (set.none is null) return false; world.Guard(c, call.method, set.none); return true; }
                // The value's runtime type picks the operation, with int tried before its float
                // fallback. A float is never narrowed to int, and a null string matches no case.
                switch (dynamicValue)
                {
                    case float f when set.withFloat is not null: world.Guard(c, call.method, set.withFloat, f); return true;
                    case int i when set.withInt is not null: world.Guard(c, call.method, set.withInt, i); return true;
                    case int i when set.withFloat is not null: world.Guard(c, call.method, set.withFloat, (float)i); return true;
                    case bool b when set.withBool is not null: world.Guard(c, call.method, set.withBool, b); return true;
                    case string s when set.withString is not null: world.Guard(c, call.method, set.withString, s); return true;
                }
                // A value that fits nothing is not dropped to run the operation without arguments,
                // unlike in MessageBus.
                return false;
        }
        return false;
    }

    /// Whether the call would find a receiver; used when a scene is built.
    public static bool Resolves(EventCall call)
    {
        switch (call.target)
        {
            case SceneObject o:
                // SetActive belongs to the object itself, so it resolves even with no components.
                if (IsObjectOperation(call.method, call.kind)) return true;
                foreach (var c in o.components)
                    if (Accepts(Operations.Get(c.GetType(), call.method), call.kind)) return true;
                return false;
            case Component c:
                return Accepts(Operations.Get(c.GetType(), call.method), call.kind);
            default:
                return false;
        }
    }

    /// <summary>
    /// Keep this in step with Call, including the int to float fallback. The type of a Dynamic
    /// value is known only at Invoke, so any operation of that name is enough here.
    /// </summary>
    static bool Accepts(OperationSet set, EventArgKind kind) => kind switch
    {
        EventArgKind.None => set.none is not null,
        EventArgKind.Bool => set.withBool is not null,
        EventArgKind.Int => set.withInt is not null || set.withFloat is not null,
        EventArgKind.Float => set.withFloat is not null,
        EventArgKind.String => set.withString is not null,
        EventArgKind.Object => set.withObject is not null,
        EventArgKind.Dynamic => !set.IsEmpty,
        _ => false,
    };
}
