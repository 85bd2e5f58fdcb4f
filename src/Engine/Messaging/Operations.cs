using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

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

    internal sealed class TypeTable
    {
        public volatile OperationSet?[] byId = new OperationSet?[64];
    }

    // Direct-mapped caches keyed by object identity sit in front of the dictionaries: a send
    // with a literal name then costs two identity hashes and two array reads. A slot is filled
    // once and never replaced, so two hot names sharing a slot cannot make lookups allocate.
    sealed record IdEntry(string name, int id);
    sealed record TableEntry(Type type, TypeTable table);
    const int CacheSize = 1024;
    static readonly IdEntry?[] idCache = new IdEntry?[CacheSize];
    static readonly TableEntry?[] tableCache = new TableEntry?[CacheSize];

    /// A small integer for an operation name. Literal names hit the identity caches.
    public static int IdOf(string name)
    {
        int slot = RuntimeHelpers.GetHashCode(name) & (CacheSize - 1);
        var e = idCache[slot];
        if (e is not null && ReferenceEquals(e.name, name)) return e.id;
        return IdOfSlow(name, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int IdOfSlow(string name, int slot)
    {
        if (!idsByReference.TryGetValue(name, out int id))
        {
            id = idsByValue.GetOrAdd(name, _ => Interlocked.Increment(ref nextId));
            idsByReference.TryAdd(name, id);
        }
        if (idCache[slot] is null) idCache[slot] = new IdEntry(name, id);
        return id;
    }

    static TypeTable TableOf(Type type)
    {
        // The type handle is a method-table address: cheaper to hash than the object header.
        nint handle = type.TypeHandle.Value;
        int slot = (int)((handle >> 3) ^ (handle >> 13)) & (CacheSize - 1);
        var e = tableCache[slot];
        if (e is not null && ReferenceEquals(e.type, type)) return e.table;
        return TableOfSlow(type, slot);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static TypeTable TableOfSlow(Type type, int slot)
    {
        var table = tables.GetOrAdd(type, static _ => new TypeTable());
        if (tableCache[slot] is null) tableCache[slot] = new TableEntry(type, table);
        return table;
    }

    public static OperationSet Get(Type type, string name) => Get(type, IdOf(name), name);

    /// The operations of a live component: its type's table is kept on the component, so a
    /// send costs an array read per receiver.
    public static OperationSet Get(Component c, int id, string name)
    {
        var arr = (c.operationTable ??= TableOf(c.GetType())).byId;
        if ((uint)id < (uint)arr.Length && arr[id] is { } found) return found;
        return Resolve(c.GetType(), id, name);
    }

    public static OperationSet Get(Type type, int id, string name)
    {
        var arr = TableOf(type).byId;
        if ((uint)id < (uint)arr.Length && arr[id] is { } found) return found;
        return Resolve(type, id, name);
    }

    // Kept apart so the lookup above stays small enough to inline.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static OperationSet Resolve(Type type, int id, string name)
    {
        var table = TableOf(type);
        lock (gate)
        {
            var arr = table.byId;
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
        // Looked up by name: reflection then reads (and keeps) only the methods of that name.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var member in t.GetMember(name, MemberTypes.Method, flags))
                if (member is MethodInfo { IsGenericMethodDefinition: false, IsAbstract: false } m) yield return m;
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
        // A delegate bound to the method is made in microseconds; compiling an expression costs
        // a JIT run per operation, which a scene with hundreds of wired calls pays at load.
        // Methods returning a value type cannot be bound as their caller's shape, so they compile.
        var bound = m.ReturnType.IsValueType && m.ReturnType != typeof(void) ? null : Callers.Bind<T>(m, argType, castTo);
        if (bound is not null) return bound;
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
