using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Rostera.Engine;

/// The fields that scene data sets on a component or nested record: public instance fields
/// and those marked [SerializeField], minus [RuntimeState] and [NonSerialized] ones.
public static class DataFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> cache = new();

    public static FieldInfo[] Of(Type type) => cache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
            foreach (var f in x.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        return list.ToArray();
    });

    /// Records that scene data nests inside components ([Serializable] plain classes) are copied by value.
    /// Asked for every loosely typed field of every copy, so the answer is kept per type.
    public static bool IsRecord(Type t) => records.GetOrAdd(t, static t => t.IsClass && t.IsDefined(typeof(SerializableAttribute), false)
        && !typeof(Delegate).IsAssignableFrom(t) && t != typeof(string) && !t.IsArray && !typeof(IEnumerable).IsAssignableFrom(t));

    static readonly ConcurrentDictionary<Type, bool> records = new();

    public static bool IsSceneReference(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t);
}
