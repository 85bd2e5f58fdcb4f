using System.Runtime.CompilerServices;

namespace Rostera.Engine;

/// A class-wide single-instance slot. Each world keeps its own value, and reading it from
/// another world (or after its component died) gives null, so worlds built one after
/// another or on parallel test threads never see each other's instances.
public sealed class Slot<T> where T : Component
{
    readonly ConditionalWeakTable<World, StrongBox<T?>> perWorld = new();

    public T? Value
    {
        get
        {
            var world = World.Current;
            if (world is null || !perWorld.TryGetValue(world, out var box)) return null;
            var c = box.Value;
            return c is not null && c.IsAlive ? c : null;
        }
        set
        {
            var world = value?.World ?? World.Current;
            if (world is null) return;
            perWorld.GetOrCreateValue(world).Value = value;
        }
    }

    /// True when the slot is empty or its component has been destroyed.
    public bool IsEmpty => Value is null;
}
