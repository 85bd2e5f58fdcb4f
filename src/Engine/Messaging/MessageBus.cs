/*
 * Sends a named message to a scene object by looking the name up in each component's operation
 * table and running the match through the world's Guard. Each Send overload prefers the operation
 * that takes its value's type and ends with the one that takes none, dropping the value. A
 * component therefore runs at most one operation per message. If no component had a fitting one,
 * MissingReceiver logs the error.
 */
namespace Rostera.Engine;

/// Delivers named messages: every component of the target that has the operation, in order,
/// before the send returns; no receiver means one error line and the sender carries on.
/// A destroyed target receives nothing and reports nothing, as with event lists.
public sealed class MessageBus
{
    readonly World world;

    internal MessageBus(World world) => this.world = world;

    public void Send(SceneObject target, string message)
    {
        if (target.destroyed) return;
        // The name is turned into an id once, before the loop, and reused for each component's
        // lookup.
        int id = Operations.IdOf(message);
        bool received = false;
        var list = target.components;
        // Index loop: a receiver may add components; those get later messages, not this one.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            // An earlier receiver of this same message may have destroyed this component.
            if (c.destroyed) continue;
            var op = Operations.Get(c, id, message).none;
            if (op is null) continue;
            // Set before the call, so it records that a receiver exists, however the call ends.
            received = true;
            world.Guard(c, message, op);
        }
        if (!received) MissingReceiver(target, message);
    }

    /// <summary>
    /// A component with only an int operation is not a receiver, as the float is never narrowed.
    /// </summary>
    public void Send(SceneObject target, string message, float value)
    {
        if (target.destroyed) return;
        int id = Operations.IdOf(message);
        bool received = false;
        var list = target.components;
        // The live count ends the loop early if a receiver shrinks the list.
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var set = Operations.Get(c, id, message);
            if (set.withFloat is { } f) { received = true; world.Guard(c, message, f, value); }
            else if (set.none is { } n0) { received = true; world.Guard(c, message, n0); }
        }
        if (!received) MissingReceiver(target, message);
    }

    /// <summary>
    /// Tries int, then float, then no argument: 3 is passed as 3, else as 3f, else dropped.
    /// </summary>
    public void Send(SceneObject target, string message, int value)
    {
        if (target.destroyed) return;
        int id = Operations.IdOf(message);
        bool received = false;
        var list = target.components;
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var set = Operations.Get(c, id, message);
            if (set.withInt is { } op) { received = true; world.Guard(c, message, op, value); }
            else if (set.withFloat is { } f) { received = true; world.Guard(c, message, f, (float)value); }
            else if (set.none is { } n0) { received = true; world.Guard(c, message, n0); }
        }
        if (!received) MissingReceiver(target, message);
    }

    /// <summary>
    /// A vector has no numeric fallback; without a Vector2 operation only the one without arguments
    /// can run.
    /// </summary>
    public void Send(SceneObject target, string message, Vector2 value)
    {
        if (target.destroyed) return;
        int id = Operations.IdOf(message);
        bool received = false;
        var list = target.components;
        for (int i = 0, n = list.Count; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed) continue;
            var set = Operations.Get(c, id, message);
            if (set.withVector2 is { } op) { received = true; world.Guard(c, message, op, value); }
            else if (set.none is { } n0) { received = true; world.Guard(c, message, n0); }
        }
        if (!received) MissingReceiver(target, message);
    }

    void MissingReceiver(SceneObject target, string message) =>
        world.Log.Error($"SendMessage {message} has no receiver on '{target.name}'.");
}
