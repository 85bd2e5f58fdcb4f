using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Rostera.Engine;

/// The compiled callers of one operation name on one component type, one per argument kind.
/// Built once per (type, name) and shared by named messages, delayed self-calls,
/// event lists and animation events, so the four always agree on what resolves.
public sealed class OperationSet
{
    public Action<Component>? none;
    public Action<Component, float>? withFloat;
    public Action<Component, int>? withInt;
    public Action<Component, bool>? withBool;
    public Action<Component, string>? withString;
    public Action<Component, Vector2>? withVector2;
    public Action<Component, object?>? withObject;
    public Type? objectParameterType;

    public bool IsEmpty => none is null && withFloat is null && withInt is null && withBool is null
        && withString is null && withVector2 is null && withObject is null;

    internal static readonly OperationSet Empty = new();
}

/// Finds operations by name on component types (public or not, inherited or not) and caches
/// compiled delegates for them, so a call by name costs a table lookup and a delegate call.
public static class Operations
{
    static readonly ConcurrentDictionary<string, int> idsByReference = new(ReferenceEqualityComparer.Instance);
    static readonly ConcurrentDictionary<string, int> idsByValue = new(StringComparer.Ordinal);
    static readonly ConcurrentDictionary<Type, TypeTable> tables = new();
    static readonly object gate = new();
    static int nextId;

    sealed class TypeTable
    {
        public volatile OperationSet?[] byId = new OperationSet?[64];
    }

    /// A small integer for an operation name. Literal names hit the reference table.
    public static int IdOf(string name)
    {
        if (idsByReference.TryGetValue(name, out int id)) return id;
        id = idsByValue.GetOrAdd(name, _ => Interlocked.Increment(ref nextId));
        idsByReference.TryAdd(name, id);
        return id;
    }

    public static OperationSet Get(Type type, string name) => Get(type, IdOf(name), name);

    public static OperationSet Get(Type type, int id, string name)
    {
        var table = tables.GetOrAdd(type, static _ => new TypeTable());
        var arr = table.byId;
        if (id < arr.Length && arr[id] is { } found) return found;
        lock (gate)
        {
            arr = table.byId;
            if (id < arr.Length && arr[id] is { } again) return again;
            var set = Build(type, name);
            if (id >= arr.Length)
            {
                var bigger = new OperationSet?[Math.Max(id + 1, arr.Length * 2)];
                Array.Copy(arr, bigger, arr.Length);
                arr = bigger;
            }
            arr[id] = set;
            table.byId = arr;
            return set;
        }
    }

    public static bool Has(Type type, string name) => !Get(type, name).IsEmpty;

    /// Every instance method of the type and its bases up to Component, most derived first.
    static IEnumerable<MethodInfo> MethodsNamed(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(flags))
                if (m.Name == name && !m.IsGenericMethodDefinition && !m.IsAbstract) yield return m;
    }

    static OperationSet Build(Type type, string name)
    {
        var set = new OperationSet();
        foreach (var m in MethodsNamed(type, name))
        {
            var ps = m.GetParameters();
            // The most derived declaration wins; overrides dispatch virtually anyway.
            if (ps.Length == 0) set.none ??= Compile<Action<Component>>(type, m);
            else if (ps.Length == 1)
            {
                var p = ps[0].ParameterType;
                if (p == typeof(float)) set.withFloat ??= Compile<Action<Component, float>>(type, m, typeof(float));
                else if (p == typeof(int)) set.withInt ??= Compile<Action<Component, int>>(type, m, typeof(int));
                else if (p == typeof(bool)) set.withBool ??= Compile<Action<Component, bool>>(type, m, typeof(bool));
                else if (p == typeof(string)) set.withString ??= Compile<Action<Component, string>>(type, m, typeof(string));
                else if (p == typeof(Vector2)) set.withVector2 ??= Compile<Action<Component, Vector2>>(type, m, typeof(Vector2));
                else if (!p.IsValueType && set.withObject is null)
                {
                    set.withObject = Compile<Action<Component, object?>>(type, m, typeof(object), p);
                    set.objectParameterType = p;
                }
            }
        }
        return set.IsEmpty ? OperationSet.Empty : set;
    }

    static T Compile<T>(Type type, MethodInfo m, Type? argType = null, Type? castTo = null) where T : Delegate
    {
        var self = Expression.Parameter(typeof(Component), "self");
        var pars = new List<ParameterExpression> { self };
        var args = new List<Expression>();
        if (argType is not null)
        {
            var arg = Expression.Parameter(argType, "arg");
            pars.Add(arg);
            args.Add(castTo is null ? arg : Expression.Convert(arg, castTo));
        }
        Expression call = Expression.Call(Expression.Convert(self, type), m, args);
        if (m.ReturnType != typeof(void)) call = Expression.Block(typeof(void), call);
        return Expression.Lambda<T>(call, pars).Compile();
    }
}
