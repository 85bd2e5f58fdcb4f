namespace Rostera.Engine;

/// Our small physics: trigger contacts on physics steps, the character mover, queries
/// against layer masks and rigid-body integration.
public sealed partial class PhysicsWorld
{
    readonly World world;
    readonly List<Collider> colliders = new();
    // The registered colliders that are not triggers: all the mover and most queries look at.
    readonly List<Collider> solids = new();
    readonly List<Rigidbody> bodies = new();
    int lastColliderUid;
    // Bumped whenever a collider joins or leaves the list, or moves within it.
    int collidersVersion;

    internal PhysicsWorld(World world) => this.world = world;

    public Vector3 gravity = new(0, -9.81f, 0);

    /// Every registered collider, live or not, in no particular order.
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Register(Collider c)
    {
        if (c.physicsId >= 0) return;
        c.physicsId = colliders.Count;
        c.uid = ++lastColliderUid;
        colliders.Add(c);
        collidersVersion++;
        if (!c.isTrigger) Add(solids, c, ref c.solidId);
    }

    internal void Unregister(Collider c)
    {
        int i = c.physicsId;
        if (i < 0 || i >= colliders.Count || colliders[i] != c) return;
        Remove(colliders, i, static (x, k) => x.physicsId = k);
        collidersVersion++;
        c.physicsId = -1;
        if (c.solidId >= 0) { Remove(solids, c.solidId, static (x, k) => x.solidId = k); c.solidId = -1; }
    }

    internal void TriggerChanged(Collider c)
    {
        if (!c.isTrigger && c.solidId < 0) Add(solids, c, ref c.solidId);
        else if (c.isTrigger && c.solidId >= 0) { Remove(solids, c.solidId, static (x, k) => x.solidId = k); c.solidId = -1; }
    }

    static void Add(List<Collider> list, Collider c, ref int index)
    {
        index = list.Count;
        list.Add(c);
    }

    // Swap-remove keeps unregistering cheap when many hazards die in one frame.
    static void Remove(List<Collider> list, int i, Action<Collider, int> reindex)
    {
        int last = list.Count - 1;
        if (i != last)
        {
            var moved = list[last];
            list[i] = moved;
            reindex(moved, i);
        }
        list.RemoveAt(last);
    }

    internal void Register(Rigidbody b) => bodies.Add(b);
    internal void Unregister(Rigidbody b) => bodies.Remove(b);

    internal void Integrate(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsAlive || b.isKinematic || !b.sceneObject.activeInHierarchy) continue;
            if (b.useGravity) b.velocity += gravity * dt;
            if (b.drag > 0) b.velocity *= MathF.Max(0, 1 - b.drag * dt);
            var t = b.transform;
            if (b.velocity != Vector3.Zero) t.position += b.velocity * dt;
            float spin = b.angularVelocity.Length();
            if (spin > 1e-9f) t.rotation = Quaternion.CreateFromAxisAngle(b.angularVelocity / spin, spin * dt) * t.rotation;
        }
    }

    /// Whether the two volumes overlap (touching counts), whatever their layers, triggers or bodies.
    public bool Overlaps(Collider a, Collider b) => ShapeTests.Overlap(a.Shape, b.Shape);

    static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        c.IsLiveVolume && (includeTriggers || !c.isTrigger) && Layers.Contains(layerMask, c.sceneObject.layer);

    List<Collider> Candidates(bool includeTriggers) => includeTriggers ? colliders : solids;

    /// Whether a sphere overlaps any live collider on the mask.
    public bool CheckSphere(Vector3 position, float radius, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        var probe = WorldShape.Round(ShapeKind.Sphere, position, position, MathF.Max(0, radius));
        var list = Candidates(includeTriggers);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Accepts(c, layerMask, includeTriggers) && ShapeTests.Overlap(probe, c.Shape)) return true;
        }
        return false;
    }

    /// Every live collider on the mask that a sphere overlaps. Allocates the result; per-frame
    /// callers use `OverlapSphereNonAlloc`.
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        var probe = WorldShape.Round(ShapeKind.Sphere, position, position, MathF.Max(0, radius));
        var found = new List<Collider>();
        var list = Candidates(includeTriggers);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (Accepts(c, layerMask, includeTriggers) && ShapeTests.Overlap(probe, c.Shape)) found.Add(c);
        }
        return found.ToArray();
    }

    /// Fills `results` with overlapping colliders and returns how many; stops when it is full.
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        var probe = WorldShape.Round(ShapeKind.Sphere, position, position, MathF.Max(0, radius));
        int n = 0;
        var list = Candidates(includeTriggers);
        for (int i = 0; i < list.Count && n < results.Length; i++)
        {
            var c = list[i];
            if (Accepts(c, layerMask, includeTriggers) && ShapeTests.Overlap(probe, c.Shape)) results[n++] = c;
        }
        return n;
    }

    /// The nearest collider on the mask along the ray. Colliders the ray starts inside are not hit.
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool includeTriggers = false)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !PhysicsMath.IsFinite(origin) || !(maxDistance >= 0)) return false;
        var dir = direction / len;
        var end = origin + dir * (float.IsFinite(maxDistance) ? maxDistance : 0);
        bool bounded = float.IsFinite(maxDistance);
        var rayMin = Vector3.Min(origin, end);
        var rayMax = Vector3.Max(origin, end);

        float best = maxDistance;
        bool found = false;
        var list = Candidates(includeTriggers);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!Accepts(c, layerMask, includeTriggers)) continue;
            ref readonly var s = ref c.Shape;
            if (bounded && (s.min.X > rayMax.X || s.max.X < rayMin.X || s.min.Y > rayMax.Y || s.max.Y < rayMin.Y || s.min.Z > rayMax.Z || s.max.Z < rayMin.Z)) continue;
            if (!ShapeTests.Ray(origin, dir, s, out float d, out var normal) || d > best) continue;
            best = d;
            found = true;
            hit = new RaycastHit { point = origin + dir * d, normal = normal, distance = d, collider = c };
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllMask, bool includeTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers);
}
