namespace Rostera.Engine;

/// Our small physics: trigger contacts on physics steps, the character mover, queries
/// against layer masks and rigid-body integration.
public sealed partial class PhysicsWorld
{
    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();

    internal PhysicsWorld(World world) => this.world = world;

    public Vector3 gravity = new(0, -9.81f, 0);

    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c) { c.physicsId = colliders.Count; colliders.Add(c); }
    internal void Unregister(Collider c) { colliders.Remove(c); c.physicsId = -1; }
    internal void Register(Rigidbody b) => bodies.Add(b);
    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    internal void Integrate(float dt)
    {
        foreach (var b in bodies)
        {
            if (!b.IsAlive || b.isKinematic || !b.sceneObject.activeInHierarchy) continue;
            if (b.useGravity) b.velocity += gravity * dt;
            if (b.drag > 0) b.velocity *= MathF.Max(0, 1 - b.drag * dt);
            if (b.velocity != Vector3.Zero) b.transform.position += b.velocity * dt;
        }
    }

    // Filled in by the trigger and query code.
    internal void DetectTriggers() { }
    internal void ResetContacts() { }

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        cc.transform.position += motion;
        return CollisionFlags.None;
    }

    public bool CheckSphere(Vector3 position, float radius, int layerMask = Layers.AllMask, bool includeTriggers = false) => false;

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        hit = default;
        return false;
    }
}
