/*
 * Walks the data fields of a built scene's components and collects a readable message for each
 * broken reference or event call. Validate gathers the live objects and the template trees, then
 * hands each field value to CheckValue, which recurses through lists and nested records.
 * Components that implement IValidatable add their own findings. ThrowIfInvalid turns a non-empty
 * list into one exception. It only reads the scene, so it has to run after the wiring is in place.
 */
using System.Collections;
using System.Reflection;

namespace Rostera.Engine;

/// Checks a built scene's wiring: every event-list call and animation event must find its
/// operation, and no data field may point at a destroyed object.
public static class SceneValidator
{
    public static List<string> Validate(World world, Scene scene)
    {
        var errors = new List<string>();
        // Copied into a list of its own because the template trees are appended to it next.
        var objects = world.Objects.Where(o => o.scene == scene && o.IsAlive).ToList();
        foreach (var root in scene.Templates.Where(t => t.IsAlive))
            CollectTree(root, objects);
        foreach (var o in objects)
            foreach (var c in o.Components)
            {
                foreach (var f in DataFields.Of(c.GetType()))
                    if (MayHoldWiring(f) && f.GetValue(c) is { } value) CheckValue(scene, o, $"{c.GetType().Name}.{f.Name}", value, errors, 0);
                // The component supplies only the problem text; scene, object path and type are
                // put in front here.
                if (c is IValidatable v)
                    foreach (var problem in v.Validate())
                        errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {c.GetType().Name}: {problem}");
            }
        return errors;
    }

    /// <summary>
    /// The message leads with the first error and appends the others on lines of their own, so one
    /// failed load shows them all.
    /// </summary>
    public static void ThrowIfInvalid(World world, Scene scene)
    {
        var errors = Validate(world, scene);
        if (errors.Count > 0)
            throw new SceneBuildException(errors.Count == 1 ? errors[0] : $"{errors[0]} (and {errors.Count - 1} more:{Environment.NewLine}{string.Join(Environment.NewLine, errors.Skip(1))})");
    }

    /// <summary>
    /// Adds the parent before its children, at any depth.
    /// </summary>
    static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.transform.Children) CollectTree(child.sceneObject, into);
    }

    /// <summary>
    /// Climbs from the object to its root and then reverses the names, giving a path such as
    /// Room/Door/Handle.
    /// </summary>
    public static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.transform; t is not null; t = t.parent) names.Add(t.name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// `member` grows into the path of the value, such as Door.steps[2].target. The depth limit
    /// also ends the walk when records refer to each other in a circle; values at depths 0 to 6 are
    /// examined.
    /// </summary>
    static void CheckValue(Scene scene, SceneObject o, string member, object? v, List<string> errors, int depth)
    {
        if (v is null || depth > 6) return;
        switch (v)
        {
            case string: return;
            case EventList list:
                for (int i = 0; i < list.calls.Count; i++)
                {
                    var call = list.calls[i];
                    // The order matters: a missing target is ruled out before its state is read,
                    // and a destroyed one before its operations are looked up. Each call yields
                    // one error at most.
                    if (call.target is null)
                        errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {member}[{i}]: call '{call.method}' has no target.");
                    else if (call.target is SceneObject { IsAlive: false } or Component { IsAlive: false })
                        errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {member}[{i}]: target of '{call.method}' is destroyed.");
                    else if (!EventDispatch.Resolves(call))
                        errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {member}[{i}]: '{call.TargetName}' has no operation '{call.method}' taking {Describe(call.kind)}.");
                }
                return;
            case SceneObject so:
                // Templates may be referred to even when not alive, but nothing may point into a
                // disposed world. The referenced object's own fields are not followed from here.
                if (so.World.IsDisposed || (!so.IsAlive && !so.IsTemplate))
                    errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {member}: refers to destroyed object '{so.name}'.");
                return;
            case Component c:
                // A component that is not alive passes only while attached to a template;
                // IsAttached is asked first, before its object is touched.
                if (!c.IsAlive && !(c.IsAttached && c.sceneObject.IsTemplate))
                    errors.Add($"Scene '{scene.name}', object '{PathOf(o)}', {member}: refers to a destroyed {c.GetType().Name}.");
                return;
            case Transform: return;
            case IList items:
                // Null entries are passed over by the check at the top of CheckValue, so gaps in a
                // list are no error.
                for (int i = 0; i < items.Count; i++) CheckValue(scene, o, $"{member}[{i}]", items[i], errors, depth + 1);
                return;
        }
        var t = v.GetType();
        // Only classes that count as records are opened up; structs and other classes end the walk
        // here.
        if (!t.IsValueType && DataFields.IsRecord(t))
            foreach (var f in DataFields.Of(t))
                if (MayHoldWiring(f) && f.GetValue(v) is { } value) CheckValue(scene, o, $"{member}.{f.Name}", value, errors, depth + 1);
    }

    // Numbers, switches and texts hold no references or calls; reading them would only box
    // every one of a scene's thousands of tuning values at load. Empty fields are skipped before
    // their names are spelled out, which only an error needs.
    static bool MayHoldWiring(FieldInfo f) => !f.FieldType.IsValueType && f.FieldType != typeof(string);

    /// <summary>
    /// Completes the "taking ..." part of the unresolved operation message, so each text carries
    /// its own article.
    /// </summary>
    static string Describe(EventArgKind kind) => kind switch
    {
        EventArgKind.None => "no argument",
        EventArgKind.Dynamic => "the widget's value",
        EventArgKind.Int => "an int",
        EventArgKind.Object => "an object",
        _ => $"a {kind.ToString().ToLowerInvariant()}",
    };
}

/// An engine or game component with checks of its own (an animator's events, say).
public interface IValidatable
{
    /// <summary>
    /// One text for each problem; an empty sequence means there is nothing to report.
    /// </summary>
    IEnumerable<string> Validate();
}
