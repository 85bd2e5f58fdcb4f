using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Rostera.Game;

/// Asks the knife's damage holder on a collider's object for its damage, through the holder's
/// `int SetDamageValue()` operation, found by name once per component type.
internal static class KnifeDamage
{
    const string ReadOperation = "SetDamageValue";

    static readonly ConcurrentDictionary<Type, Func<Component, int>?> readers = new();

    /// True when the object carries a knife damage holder; `damage` is its current value.
    public static bool TryRead(SceneObject holder, out int damage)
    {
        var list = holder.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsAlive) continue;
            var read = readers.GetOrAdd(c.GetType(), static t => Build(t));
            if (read is null) continue;
            damage = read(c);
            return true;
        }
        damage = 0;
        return false;
    }

    static Func<Component, int>? Build(Type type)
    {
        var m = type.GetMethod(ReadOperation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (m is null || m.ReturnType != typeof(int)) return null;
        var self = Expression.Parameter(typeof(Component), "self");
        return Expression.Lambda<Func<Component, int>>(Expression.Call(Expression.Convert(self, type), m), self).Compile();
    }
}
