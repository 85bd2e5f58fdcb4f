namespace Rostera.Engine;

/// A solid capsule that moves with collide-and-slide against solid colliders and knows
/// whether it stands on something. Disable it to teleport its object.
public sealed class CharacterController : CapsuleCollider
{
    public float stepOffset = 0.3f;
    public float skinWidth = 0.02f;
    public float slopeLimit = 45f;

    [RuntimeState] bool grounded;
    [RuntimeState] CollisionFlags flags;
    [RuntimeState] Vector3 lastVelocity;

    public bool isGrounded => grounded;
    public CollisionFlags collisionFlags => flags;
    public Vector3 velocity => lastVelocity;

    /// Moves by `motion`, sliding along what it hits. Does nothing while disabled.
    public CollisionFlags Move(Vector3 motion)
    {
        if (!enabled || !sceneObject.activeInHierarchy) return CollisionFlags.None;
        var before = transform.position;
        flags = World.Physics.MoveCharacter(this, motion);
        grounded = (flags & CollisionFlags.Below) != 0;
        float dt = Time.deltaTime;
        lastVelocity = dt > 0 ? (transform.position - before) / dt : Vector3.Zero;
        return flags;
    }

    public CollisionFlags SimpleMove(Vector3 speed) => Move((speed + World.Physics.gravity) * Time.deltaTime);
}
