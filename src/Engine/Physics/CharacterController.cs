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
    [RuntimeState] bool hasFooting;
    [RuntimeState] Vector3 footing;

    public bool isGrounded => grounded;
    public CollisionFlags collisionFlags => flags;
    public Vector3 velocity => lastVelocity;

    /// Moves by `motion`, sliding along what it hits. Does nothing while disabled. A mover that
    /// falls below the world's kill height is put back at the last place it stood on.
    public CollisionFlags Move(Vector3 motion)
    {
        if (!enabled || !sceneObject.activeInHierarchy) return CollisionFlags.None;
        var before = transform.position;
        if (!hasFooting) { footing = before; hasFooting = true; }
        flags = World.Physics.MoveCharacter(this, motion);
        grounded = (flags & CollisionFlags.Below) != 0;
        if (grounded) footing = transform.position;
        else if (transform.position.Y < World.Physics.killHeight)
        {
            PutBack();
            before = transform.position;   // a put-back is no speed
        }
        float dt = Time.deltaTime;
        lastVelocity = dt > 0 ? (transform.position - before) / dt : Vector3.Zero;
        return flags;
    }

    void PutBack()
    {
        var fell = transform.position;
        transform.position = footing;
        World.Log.Info(FormattableString.Invariant(
            $"{sceneObject.name} fell out of the scene (y {fell.Y:0.##}) and is put back at ({footing.X:0.##}, {footing.Y:0.##}, {footing.Z:0.##})"));
    }

    public CollisionFlags SimpleMove(Vector3 speed) => Move((speed + World.Physics.gravity) * Time.deltaTime);
}
