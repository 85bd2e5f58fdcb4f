/*
 * Extension methods that put colliders and character movers into a test world in one call, plus a
 * component that records trigger reports as text. A builder creates the object, places it in world
 * space and then adds the component, setting its shape in the callback. The component comes back
 * to the caller, who reaches the object through it.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

/// Builders for the few volumes a physics case needs.
static class PhysicsFixture
{
    /// <summary>
    /// The position is written after the parent is set, so it is a world position even for a child.
    /// Rotation is nullable because a default Quaternion is all zeros and not a rotation; null
    /// means unturned.
    /// </summary>
    public static BoxCollider Box(this World w, string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rotation = null, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.layer = layer;
        o.transform.position = position;
        o.transform.rotation = rotation ?? Quaternion.Identity;
        return o.AddComponent<BoxCollider>(c => { c.size = size; c.isTrigger = trigger; });
    }

    public static SphereCollider Sphere(this World w, string name, Vector3 position, float radius, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var o = w.CreateObject(name, parent);
        o.layer = layer;
        o.transform.position = position;
        return o.AddComponent<SphereCollider>(c => { c.radius = radius; c.isTrigger = trigger; });
    }

    /// <summary>
    /// Height includes both round ends: height 3 reaches 1.5 from the centre. Direction 2 lays the
    /// capsule along z.
    /// </summary>
    public static CapsuleCollider Capsule(this World w, string name, Vector3 position, float radius, float height, int direction = 1, bool trigger = false, int layer = 0, Quaternion? rotation = null)
    {
        var o = w.CreateObject(name);
        o.layer = layer;
        o.transform.position = position;
        o.transform.rotation = rotation ?? Quaternion.Identity;
        return o.AddComponent<CapsuleCollider>(c => { c.radius = radius; c.height = height; c.direction = direction; c.isTrigger = trigger; });
    }

    /// A player-sized mover whose object stands at its feet, as the player rig is built.
    public static CharacterController Mover(this World w, string name, Vector3 feet, float height = 2f, float radius = 0.5f)
    {
        var o = w.CreateObject(name);
        o.transform.position = feet;
        // The centre is raised by half the height, so height 2 spans 0 to 2 above the object's
        // origin.
        return o.AddComponent<CharacterController>(c => { c.height = height; c.radius = radius; c.center = new Vector3(0, height / 2, 0); });
    }

    /// A floor whose top face is at height `top`.
    public static BoxCollider Floor(this World w, float top = 0, float size = 40) =>
        w.Box("floor", new Vector3(0, top - 0.5f, 0), new Vector3(size, 1, size));

    /// <summary>
    /// Degrees about the vertical axis; 90 turns forward from +Z to +X.
    /// </summary>
    public static Quaternion Yaw(float degrees) => MathUtil.Euler(0, degrees, 0);
}

/// Writes every trigger report its object receives to a shared list.
sealed class ContactLog : Component
{
    /// <summary>
    /// Replaceable, so a test can hand in a list it keeps hold of, or give several objects the same
    /// one.
    /// </summary>
    public List<string> log = new();

    /// <summary>
    /// The receiver is named first: "enter remover&lt;-bones" was reported to remover about bones.
    /// </summary>
    void Note(string kind, Collider other) => log.Add($"{kind} {sceneObject.name}<-{other.sceneObject.name}");

    protected override void OnTriggerEnter(Collider other) => Note("enter", other);
    protected override void OnTriggerStay(Collider other) => Note("stay", other);
    protected override void OnTriggerExit(Collider other) => Note("exit", other);
}
