using System.Collections;

namespace Rostera.Engine;

/// Deep-copies an object tree. Scene references that pointed inside the original point at
/// their counterparts in the copy; assets (materials, clips, data assets) stay shared.
internal static class TemplateCopier
{
    public static SceneObject Copy(World world, SceneObject original, Transform? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CopyTree(world, original, parent, map, pairs);
        object? Remap(object? v) => v is not null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var (from, to) in pairs)
            foreach (var f in DataFields.Of(from.GetType()))
                f.SetValue(to, CopyValue(f.GetValue(from), Remap));
        foreach (var (from, to) in pairs) to.OnCopiedFrom(from);
        // Attach after the fields are in, so every component wakes up fully set.
        foreach (var (_, to) in pairs) to.sceneObject.AddCopiedComponent(to);
        return copy;
    }

    static SceneObject CopyTree(World world, SceneObject o, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var c = world.CreateObject(o.name, parent);
        c.tag = o.tag;
        c.layer = o.layer;
        if (!o.activeSelf) c.SetActive(false);
        c.transform.localPosition = o.transform.localPosition;
        c.transform.localRotation = o.transform.localRotation;
        c.transform.localScale = o.transform.localScale;
        map[o] = c;
        map[o.transform] = c.transform;
        foreach (var comp in o.components)
        {
            if (comp.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true)!;
            nc.Attach(c);
            nc.enabled = comp.enabled;
            map[comp] = nc;
            pairs.Add((comp, nc));
        }
        foreach (var child in o.transform.Children) CopyTree(world, child.sceneObject, c.transform, map, pairs);
        return c;
    }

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
                var na = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (int i = 0; i < a.Length; i++) na.SetValue(CopyValue(a.GetValue(i), remap), i);
                return na;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var item in list) nl.Add(CopyValue(item, remap));
                return nl;
            }
        }
        var t = v.GetType();
        if (t.IsValueType) return v;
        if (DataFields.IsRecord(t))
        {
            var copy = Activator.CreateInstance(t, nonPublic: true)!;
            foreach (var f in DataFields.Of(t)) f.SetValue(copy, CopyValue(f.GetValue(v), remap));
            return copy;
        }
        return v;
    }

    public static T Counterpart<T>(T original, SceneObject copyRoot) where T : Component
    {
        // Walk the same path of child indices and component index.
        var path = new Stack<int>();
        var root = original.sceneObject;
        for (var t = original.transform; t.parent is not null && t.sceneObject != root; t = t.parent)
            path.Push(IndexInParent(t));
        var target = copyRoot.transform;
        while (path.Count > 0) target = target.GetChild(path.Pop());
        int index = original.sceneObject.components.IndexOf(original);
        return (T)target.sceneObject.components[index];
    }

    static int IndexInParent(Transform t)
    {
        var siblings = t.parent!.Children;
        for (int i = 0; i < siblings.Count; i++) if (siblings[i] == t) return i;
        return -1;
    }
}
