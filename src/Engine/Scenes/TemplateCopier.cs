/*
 * Copies a scene subtree in two passes: the first creates or finds each counterpart and numbers
 * originals and copies alike in walk order, the second fills the data fields, so a reference to a
 * node later in the walk still finds its counterpart. Each run rents a CopyContext that holds the
 * numbered lists and a stamp; originals carry that stamp and their index. Copier compiles the
 * data-field copy for a type, and Blank creates components and resets the other fields of pooled
 * ones. Refill follows the same path as Copy over existing objects, and needs them to have the
 * shape that SameShape checks.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Rostera.Engine;

/// Deep-copies an object tree. Scene references that pointed inside the original point at
/// their counterparts in the copy; assets (materials, clips, data assets) stay shared.
/// A destroyed copy of a template can be filled in again from its template instead of built anew.
internal static class TemplateCopier
{
    /// <summary>
    /// Shared by all worlds. The first stamp given out is 1, so a mark still at zero belongs to no
    /// copy.
    /// </summary>
    static long lastStamp;

    public static SceneObject Copy(World world, SceneObject original, Transform? parent)
    {
        var ctx = world.RentCopyContext();
        try
        {
            var copy = CopyTree(world, original, parent, ctx);
            // With reused false, arrays, lists and records that the new components' initialisers
            // made are replaced, not filled in.
            FillComponents(ctx, reused: false);
            // Attach after the fields are in, so every component wakes up fully set.
            for (int i = 0; i < ctx.to.Count; i++) ctx.to[i].sceneObject.AddCopiedComponent(ctx.to[i]);
            return copy;
        }
        finally { world.ReturnCopyContext(ctx); }
    }

    /// Fills a pooled copy of `original` in again, as if it had just been copied.
    public static void Refill(World world, SceneObject original, SceneObject pooled, Transform? parent)
    {
        var ctx = world.RentCopyContext();
        try
        {
            // Pair indexes the pooled tree by the template's shape without checking it, so
            // SameShape must hold before this call.
            Pair(original, pooled, ctx);
            for (int i = 0; i < ctx.objects.Count; i++)
            {
                var o = ctx.objects[i];
                // Pair adds the root first, so index 0 alone gets the new parent; descendants are
                // passed null.
                world.Revive(o, ctx.originals[i], i == 0 ? parent : null, root: i == 0);
            }
            for (int i = 0; i < ctx.to.Count; i++)
            {
                var c = ctx.to[i];
                // Reset comes before FillComponents, whose OnCopiedFrom calls may set runtime
                // fields that a later reset would wipe.
                Blank.Of(c.GetType()).Reset(c);
                c.Revive(ctx.from[i].enabled);
            }
            FillComponents(ctx, reused: true);
            // A loop of its own, so that no component is attached while another still lacks its
            // data.
            for (int i = 0; i < ctx.to.Count; i++) world.AttachComponent(ctx.to[i].sceneObject, ctx.to[i], null, listed: true);
        }
        finally { world.ReturnCopyContext(ctx); }
    }

    /// Whether a copy still has its template's shape (no component or child added or taken away).
    public static bool SameShape(SceneObject copy, SceneObject original)
    {
        int n = 0;
        var oc = original.components;
        // Destroyed components of the original are left out because CopyTree skips them: with A, a
        // destroyed B and C, n is 2 and the copy must hold A and C.
        for (int i = 0; i < oc.Count; i++) if (!oc[i].destroyed) n++;
        var cc = copy.components;
        if (cc.Count != n) return false;
        for (int i = 0, j = 0; i < oc.Count; i++)
        {
            if (oc[i].destroyed) continue;
            // j moves on only for live originals, and the count test above keeps it inside cc.
            if (cc[j++].GetType() != oc[i].GetType()) return false;
        }
        var ok = original.transform.Children;
        var ck = copy.transform.Children;
        if (ok.Count != ck.Count) return false;
        for (int i = 0; i < ok.Count; i++)
            if (!SameShape(ck[i].sceneObject, ok[i].sceneObject)) return false;
        // Looks at this object's components only; the recursion above has already asked the same
        // of each child.
        return Blank.AllPoolable(copy);
    }

    /// <summary>
    /// Numbers an existing copy just as CopyTree numbers a new one: object, live components, then
    /// children depth first. Both walks must keep the same order of parallel adds, since copyIndex
    /// is the slot the next Add will fill.
    /// </summary>
    static void Pair(SceneObject o, SceneObject c, CopyContext ctx)
    {
        o.copyStamp = ctx.stamp;
        o.copyIndex = ctx.objects.Count;
        ctx.objects.Add(c);
        ctx.originals.Add(o);
        var comps = o.components;
        for (int i = 0, j = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            Mark(comp, c.components[j++], ctx);
        }
        var children = o.transform.Children;
        var copies = c.transform.Children;
        for (int i = 0; i < children.Count; i++) Pair(children[i].sceneObject, copies[i].sceneObject, ctx);
    }

    /// <summary>
    /// Components have their own numbering, apart from the objects'. The index is read before the
    /// adds, so from[copyIndex] is the original and to[copyIndex] its copy.
    /// </summary>
    static void Mark(Component original, Component copy, CopyContext ctx)
    {
        original.copyStamp = ctx.stamp;
        original.copyIndex = ctx.to.Count;
        ctx.from.Add(original);
        ctx.to.Add(copy);
    }

    /// <summary>
    /// Creates each object before its children, which need its transform as their parent.
    /// Components get no data fields here, because the nodes they refer to may not exist yet.
    /// </summary>
    static SceneObject CopyTree(World world, SceneObject o, Transform? parent, CopyContext ctx)
    {
        var c = world.CreateObject(o.name, parent);
        c.tag = o.tag;
        c.layer = o.layer;
        if (!o.activeSelf) c.SetActive(false);
        // The local pose is copied, so under another parent the copy keeps its offset from that
        // parent, not its place in the world.
        c.transform.localPosition = o.transform.localPosition;
        c.transform.localRotation = o.transform.localRotation;
        c.transform.localScale = o.transform.localScale;
        o.copyStamp = ctx.stamp;
        o.copyIndex = ctx.objects.Count;
        ctx.objects.Add(c);
        ctx.originals.Add(o);
        foreach (var comp in o.components)
        {
            if (comp.destroyed) continue;
            var nc = Blank.Of(comp.GetType()).Create();
            nc.Attach(c);
            nc.enabled = comp.enabled;
            Mark(comp, nc, ctx);
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) CopyTree(world, children[i].sceneObject, c.transform, ctx);
        return c;
    }

    /// <summary>
    /// Data goes into every component before the first OnCopiedFrom runs, so a hook that follows a
    /// reference to another copied component finds it filled. The reuse flag must be set before the
    /// first loop, which reads it through ctx.
    /// </summary>
    static void FillComponents(CopyContext ctx, bool reused)
    {
        ctx.reuse = reused;
        for (int i = 0; i < ctx.to.Count; i++) Copier.Of(ctx.from[i].GetType()).copy(ctx.from[i], ctx.to[i], ctx);
        for (int i = 0; i < ctx.to.Count; i++) ctx.to[i].OnCopiedFrom(ctx.from[i]);
    }

    /// <summary>
    /// The atomic increment gives copies running on different threads different stamps.
    /// </summary>
    internal static long NextStamp() => Interlocked.Increment(ref lastStamp);

    /// Copies one value the slow way, for fields whose declared type says too little.
    internal static object? CopyValue(object? v, Func<object?, object?> remap)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case SceneObject or Component or Transform: return remap(v);
            case EventList e: return e.Clone(remap);
            case Array a:
            {
                // Uses the array's own element type, not the field's, so a derived array held in a
                // base-typed field keeps its type.
                var na = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(CopyValue(a.GetValue(i), remap), i);
                return na;
            }
            // Matches List<T> itself; a class derived from it goes on to the tests below.
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(CopyValue(item, remap));
                return nl;
            }
        }
        var t = v.GetType();
        // A struct goes over whole, so references inside it are not remapped.
        if (t.IsValueType) return v;
        if (DataFields.IsRecord(t))
        {
            // Needs a parameterless constructor, which may be private. Two fields that hold the
            // same record get a copy each.
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            foreach (var f in DataFields.Of(t)) f.SetValue(copy, CopyValue(f.GetValue(v), remap));
            return copy;
        }
        return v;
    }

    /// <summary>
    /// Takes the component at the same index in copyRoot's list as the original has in its own.
    /// Follow gets the original's own object as root, so it stops at once and returns copyRoot. No
    /// CopyContext is needed, so this works after the copy is finished, while both lists still line
    /// up.
    /// </summary>
    public static T Counterpart<T>(T original, SceneObject copyRoot) where T : Component
    {
        var target = Follow(original.transform, original.sceneObject, copyRoot.transform);
        int index = original.sceneObject.components.IndexOf(original);
        return (T)target.sceneObject.components[index];
    }

    // Walks the same path of child indices down the copy.
    static Transform Follow(Transform t, SceneObject root, Transform copyRoot)
    {
        if (t.parent is null || t.sceneObject == root) return copyRoot;
        // Climbs to the root first and picks children on the way back: for child 2 of the root's
        // child 0 it yields copyRoot.GetChild(0).GetChild(2).
        return Follow(t.parent, root, copyRoot).GetChild(IndexInParent(t));
    }

    /// <summary>
    /// The parent must not be null; Follow has tested that before it calls.
    /// </summary>
    static int IndexInParent(Transform t)
    {
        var siblings = t.parent!.Children;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i] == t) return i;
        return -1;
    }
}

/// What one copy needs: the original's nodes numbered in walk order and their counterparts,
/// so references are remapped through an index rather than a map built per copy.
internal sealed class CopyContext
{
    public long stamp;
    /// <summary>
    /// Set by FillComponents: whether collections and records already in the target may be filled
    /// in place.
    /// </summary>
    public bool reuse;
    /// <summary>
    /// Parallel lists: objects[i] is the copy of originals[i].
    /// </summary>
    public readonly List<SceneObject> objects = new(), originals = new();
    public readonly List<Component> from = new(), to = new();
    /// <summary>
    /// Made once per context, so handing Remap to CopyValue or Clone allocates no delegate each
    /// time.
    /// </summary>
    public readonly Func<object?, object?> remap;

    public CopyContext() => remap = Remap;

    public void Begin()
    {
        // A new stamp voids the marks that earlier copies left on originals, without visiting
        // them.
        stamp = TemplateCopier.NextStamp();
        objects.Clear(); originals.Clear(); from.Clear(); to.Clear();
    }

    public object? Remap(object? v) => v switch
    {
        SceneObject o => Map(o),
        Transform t => Map(t),
        Component c => Map(c),
        _ => v,
    };

    /// <summary>
    /// The stamp rules out nodes outside this copy; the range and identity tests confirm that the
    /// mark belongs to these lists. Anything that fails comes back unchanged, so outside references
    /// keep their target.
    /// </summary>
    public SceneObject? Map(SceneObject? o) => o is not null && o.copyStamp == stamp && o.copyIndex < objects.Count && originals[o.copyIndex] == o ? objects[o.copyIndex] : o;
    /// <summary>
    /// Transforms carry no mark of their own and are found through their object.
    /// </summary>
    public Transform? Map(Transform? t) => t is null ? null : Map(t.sceneObject)!.transform;
    /// <summary>
    /// The cast holds because a copy is created with its original's exact type.
    /// </summary>
    public T? Map<T>(T? c) where T : Component =>
        c is not null && c.copyStamp == stamp && c.copyIndex < from.Count && from[c.copyIndex] == c ? (T)to[c.copyIndex] : c;

    public object? Any(object? v) => TemplateCopier.CopyValue(v, remap);

    public T[]? Array<T>(T[]? src, T[]? existing)
    {
        if (src is null) return null;
        // Only an array of equal length can be refilled: 4 into 4 reuses it, 5 into 4 allocates.
        // An array that is the source itself is replaced, so copy and template stop sharing it.
        var a = reuse && existing is not null && existing.Length == src.Length && existing != src ? existing : new T[src.Length];
        if (Copier.IsPlain(typeof(T))) System.Array.Copy(src, a, src.Length);
        else for (int i = 0; i < src.Length; i++) a[i] = (T)Any(src[i])!;
        return a;
    }

    public List<T>? List<T>(List<T>? src, List<T>? existing)
    {
        if (src is null) return null;
        // Any length will do, as the list is emptied and filled again. The test against src
        // matters: Clear would otherwise empty the template's list.
        var l = reuse && existing is not null && existing != src ? existing : new List<T>(src.Count);
        l.Clear();
        bool plain = Copier.IsPlain(typeof(T));
        for (int i = 0; i < src.Count; i++) l.Add(plain ? src[i] : (T)Any(src[i])!);
        return l;
    }

    public T? Record<T>(T? src, T? existing) where T : class
    {
        if (src is null) return null;
        // A subclass instance takes the slow way, which goes by its real type; the copier for T
        // would miss the subclass's fields.
        if (src.GetType() != typeof(T)) return (T?)Any(src);
        var r = reuse && existing is not null && existing != src && existing.GetType() == typeof(T) ? existing : (T)Activator.CreateInstance(typeof(T), nonPublic: true)!;
        Copier.Of(typeof(T)).copy(src, r, this);
        return r;
    }

    public EventList? Events(EventList? src, EventList? existing)
    {
        if (src is null) return null;
        if (!reuse || existing is null || existing == src) return src.Clone(remap);
        var calls = existing.calls;
        while (calls.Count > src.calls.Count) calls.RemoveAt(calls.Count - 1);
        // Overwrites the calls both lists have and clones the rest: with 1 kept call and 3 in the
        // source, the first is rewritten and two are added.
        for (int i = 0; i < src.calls.Count; i++)
        {
            var s = src.calls[i];
            if (i == calls.Count) { calls.Add(s.Clone(remap)); continue; }
            var d = calls[i];
            // Target and objectArg can point into the tree, so they are remapped. A field added to
            // the call type must be copied here too, or a refilled copy keeps its old value.
            d.target = Remap(s.target); d.method = s.method; d.kind = s.kind; d.boolArg = s.boolArg; d.intArg = s.intArg;
            d.floatArg = s.floatArg; d.stringArg = s.stringArg; d.objectArg = Remap(s.objectArg);
        }
        return existing;
    }
}

/// A compiled copy of a type's data fields: value fields assigned as they are, scene
/// references remapped, arrays, lists, event lists and nested records copied deep.
internal sealed class Copier
{
    /// <summary>
    /// Building a copier means reflection and compiling, so it is kept per type. Racing threads may
    /// build two, but GetOrAdd hands them the one it stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, Copier> cache = new();
    public readonly Action<object, object, CopyContext> copy;

    public static Copier Of(Type t) => cache.GetOrAdd(t, static x => new Copier(x));

    public static bool IsPlain(Type t) => t.IsValueType || t == typeof(string);

    Copier(Type t)
    {
        var from = Expression.Parameter(typeof(object), "from");
        var to = Expression.Parameter(typeof(object), "to");
        var ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        var src = Expression.Variable(t, "src");
        var dst = Expression.Variable(t, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(from, t)),
            Expression.Assign(dst, Expression.Convert(to, t)),
        };
        foreach (var f in DataFields.Of(t))
        {
            var s = Expression.Field(src, f);
            var d = Expression.Field(dst, f);
            // The target field is also passed as the existing value, which makes reuse possible: a
            // List<int> field becomes dst.f = ctx.List<int>(src.f, dst.f).
            body.Add(Expression.Assign(d, Value(f.FieldType, s, d, ctx)));
        }
        copy = Expression.Lambda<Action<object, object, CopyContext>>(Expression.Block(new[] { src, dst }, body), from, to, ctx).Compile();
    }

    /// <summary>
    /// Picks the copy by declared type, once, when the copier is built. The order counts: the
    /// catch-all for unsealed types would also take components and records, and box its way through
    /// CopyValue.
    /// </summary>
    static Expression Value(Type ft, Expression s, Expression d, ParameterExpression ctx)
    {
        if (IsPlain(ft)) return s;
        if (ft == typeof(SceneObject) || ft == typeof(Transform)) return Expression.Call(ctx, nameof(CopyContext.Map), null, s);
        if (typeof(Component).IsAssignableFrom(ft)) return Expression.Call(ctx, nameof(CopyContext.Map), new[] { ft }, s);
        if (ft == typeof(EventList)) return Expression.Call(ctx, nameof(CopyContext.Events), null, s, d);
        if (ft.IsArray && ft.GetArrayRank() == 1) return Expression.Call(ctx, nameof(CopyContext.Array), new[] { ft.GetElementType()! }, s, d);
        if (ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>)) return Expression.Call(ctx, nameof(CopyContext.List), ft.GetGenericArguments(), s, d);
        if (DataFields.IsRecord(ft)) return Expression.Call(ctx, nameof(CopyContext.Record), new[] { ft }, s, d);
        // Declared as object, an interface or a base class: decide by what is there.
        if (ft == typeof(object) || ft.IsInterface || ft.IsAbstract || !ft.IsSealed)
            return Expression.Convert(Expression.Call(ctx, nameof(CopyContext.Any), null, Expression.Convert(s, typeof(object))), ft);
        // A sealed class that none of the tests above took is shared by reference.
        return s;
    }
}

/// A pristine instance per component type, to create copies and to put the runtime state
/// of a pooled component back to what its field initialisers give.
internal sealed class Blank
{
    static readonly ConcurrentDictionary<Type, Blank> cache = new();
    readonly Func<Component> create;
    /// <summary>
    /// The source of reset values for all components of its type, so nothing may change it.
    /// </summary>
    readonly Component pristine;
    /// <summary>
    /// Null when the type has no field to put back.
    /// </summary>
    readonly Action<Component, Component>? reset;

    /// False when a runtime field holds a per-instance object that cannot be put back.
    public readonly bool poolable = true;

    public static Blank Of(Type t) => cache.GetOrAdd(t, static x => new Blank(x));

    public Component Create() => create();

    public void Reset(Component c) => reset?.Invoke(c, pristine);

    public static bool AllPoolable(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++) if (!Of(comps[i].GetType()).poolable) return false;
        return true;
    }

    Blank(Type t)
    {
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        create = ctor is null
            ? () => (Component)Activator.CreateInstance(t, nonPublic: true)!
            : Expression.Lambda<Func<Component>>(Expression.New(ctor)).Compile();
        pristine = create();
        // A second instance shows which references the constructor makes anew each time and which
        // are the same for all.
        var other = create();
        var data = new HashSet<FieldInfo>(DataFields.Of(t));
        var target = Expression.Parameter(typeof(Component), "target");
        var blank = Expression.Parameter(typeof(Component), "blank");
        var dst = Expression.Variable(t, "dst");
        var src = Expression.Variable(t, "src");
        var body = new List<Expression>
        {
            Expression.Assign(dst, Expression.Convert(target, t)),
            Expression.Assign(src, Expression.Convert(blank, t)),
        };
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Goes up class by class because GetFields does not return a base class's private fields.
        // It stops before Component, whose own fields are not touched here.
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(flags))
            {
                // Data fields are left to FillComponents, which overwrites them.
                if (data.Contains(f)) continue;
                var ft = f.FieldType;
                var mine = f.GetValue(pristine);
                // Null in both instances counts as shared, so such a field goes back to null.
                // Value types need their own test, as each GetValue boxes a new object and
                // ReferenceEquals would say no.
                bool shared = ReferenceEquals(mine, f.GetValue(other)) || ft.IsValueType || mine is string;
                var d = Expression.Field(dst, f);
                var s = Expression.Field(src, f);
                // Must come before the tests below, where a list made per instance would rule out
                // pooling. A writable field that is null or holds another type gets a new
                // collection.
                if (ClearMethod(ft, mine) is { } clear)
                {
                    // An empty collection made by a field initialiser: empty the object's own.
                    body.Add(f.IsInitOnly ? Expression.Call(d, clear)
                        : Expression.IfThenElse(Expression.TypeEqual(d, ft), Expression.Call(d, clear), Expression.Assign(d, Expression.New(ft))));
                    continue;
                }
                if (mine is Array { Rank: 1 } && ft.IsArray)
                {
                    var m = typeof(Blank).GetMethod(nameof(ResetArray), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(ft.GetElementType()!);
                    // A readonly field can't be assigned, so there the call serves only to refill
                    // its array in place.
                    body.Add(f.IsInitOnly ? Expression.Call(m, d, s) : Expression.Assign(d, Expression.Call(m, d, s)));
                    continue;
                }
                if (f.IsInitOnly)
                {
                    // Set by the constructor alike for every instance, or an object nobody changes.
                    if (shared || Immutable(ft, mine)) continue;
                    // For example a readonly StringBuilder made by an initialiser: it differs per
                    // instance, can change and can't be replaced.
                    poolable = false;
                    continue;
                }
                if (shared || mine is Delegate || Immutable(ft, mine)) { body.Add(Expression.Assign(d, s)); continue; }
                // Assigning the pristine's mutable object would make every reset component share
                // it.
                poolable = false;
            }
        // The first two entries are the casts, so more than two means there is a field to reset.
        if (body.Count > 2) reset = Expression.Lambda<Action<Component, Component>>(Expression.Block(new[] { dst, src }, body), target, blank).Compile();
    }

    static T[] ResetArray<T>(T[]? current, T[] blank)
    {
        // Never returns blank itself, so components don't write into the pristine's array.
        // Elements are copied by reference.
        var a = current is not null && current.Length == blank.Length ? current : new T[blank.Length];
        System.Array.Copy(blank, a, blank.Length);
        return a;
    }

    static MethodInfo? ClearMethod(Type ft, object? value)
    {
        // Any empty collection with a Clear (lists, maps, sets, queues), not only the non-generic kind.
        if (value is not IEnumerable || value.GetType() != ft || ft.GetConstructor(Type.EmptyTypes) is null) return null;
        // A collection that starts with items is turned down, since Clear would lose them.
        if (ft.GetProperty("Count", typeof(int))?.GetValue(value) is not 0) return null;
        return ft.GetMethod("Clear", Type.EmptyTypes);
    }

    // A sealed class whose fields are all readonly and hold nothing mutable in turn (waits, records).
    static bool Immutable(Type ft, object? value)
    {
        // With no object to inspect, nothing can be said about what the field may hold later.
        if (value is null) return false;
        var t = value.GetType();
        if (t != ft && !ft.IsAssignableFrom(t)) return false;
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly || !(f.FieldType.IsPrimitive || f.FieldType == typeof(string) || f.FieldType.IsEnum)) return false;
        // A class without instance fields passes as well.
        return true;
    }
}
