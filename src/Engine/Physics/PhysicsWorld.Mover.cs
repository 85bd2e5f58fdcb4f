namespace Rostera.Engine;

/// The character mover's collide-and-slide: the capsule advances in substeps no longer than
/// its radius, each followed by pushing it out of whatever solid volume it sank into.
public sealed partial class PhysicsWorld
{
    // Normals steeper than this downwards are ceilings.
    const float CeilingNormalY = -0.7f;
    const int DepenetrationPasses = 4;
    const float MinPush = 1e-5f;
    /// However far one move asks to go, it takes at most this many substeps: a runaway speed
    /// then costs a frame no more than a dash does, at the price of coarser steps.
    public const int MaxSubsteps = 64;

    /// Below this height a character mover has left its scene: it is put back where it last
    /// stood. Arenas sit near 0, so this holds for every scene with no code of its own.
    public float killHeight = -100f;

    /// Substeps all character moves have taken, for tests and benchmarks that watch the work.
    public long moverSubsteps { get; private set; }

    WorldShape[] obstacles = new WorldShape[16];
    int obstacleCount;

    internal CollisionFlags MoveCharacter(CharacterController cc, Vector3 motion)
    {
        // A NaN motion would poison the transform for good.
        if (!PhysicsMath.IsFinite(motion)) return CollisionFlags.None;
        ref readonly var body = ref cc.Shape;
        var mover = new Capsule(body.a, body.b, body.radius, MathF.Cos(Math.Clamp(cc.slopeLimit, 0f, 90f) * MathUtil.Deg2Rad));
        if (!(mover.radius > 0) || !body.IsFinite)
        {
            cc.transform.position += motion;
            return CollisionFlags.None;
        }

        float stepOffset = MathF.Max(0, cc.stepOffset);
        GatherObstacles(cc, body, motion, stepOffset);

        var offset = Vector3.Zero;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        var vertical = new Vector3(0, motion.Y, 0);

        if (horizontal.LengthSquared() > 0)
        {
            var plain = offset;
            var plainFlags = CollisionFlags.None;
            Slide(mover, ref plain, horizontal, ref plainFlags);
            if ((plainFlags & CollisionFlags.Sides) != 0 && stepOffset > 0 && cc.isGrounded && motion.Y <= 0
                && TryStep(mover, offset, horizontal, stepOffset, out var stepped, out var stepFlags)
                && Horizontal(stepped - offset) > Horizontal(plain - offset) + 1e-4f)
            {
                plain = stepped;
                plainFlags = stepFlags;
            }
            offset = plain;
            flags |= plainFlags;
        }
        if (vertical.LengthSquared() > 0 || horizontal.LengthSquared() == 0) Slide(mover, ref offset, vertical, ref flags);

        if (offset != Vector3.Zero) cc.transform.position += offset;
        return flags;
    }

    readonly record struct Capsule(Vector3 a, Vector3 b, float radius, float floorNormalY);

    static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    void GatherObstacles(CharacterController cc, in WorldShape body, Vector3 motion, float stepOffset)
    {
        obstacleCount = 0;
        float reach = motion.Length() + stepOffset + body.radius;
        var min = Vector3.Min(body.min, body.min + motion) - new Vector3(reach);
        var max = Vector3.Max(body.max, body.max + motion) + new Vector3(reach);
        var own = cc.transform;
        for (int i = 0; i < solids.Count; i++)
        {
            var c = solids[i];
            if (c == cc || !c.IsLiveVolume) continue;
            ref readonly var s = ref c.Shape;
            if (s.min.X > max.X || s.max.X < min.X || s.min.Y > max.Y || s.max.Y < min.Y || s.min.Z > max.Z || s.max.Z < min.Z) continue;
            if (!s.IsFinite || c.transform.IsChildOf(own)) continue;
            if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacles.Length * 2);
            obstacles[obstacleCount++] = s;
        }
    }

    /// Lift by the step offset, go across, come back down: taken only if it comes to rest on
    /// something whose top is no higher above the feet than the step offset.
    bool TryStep(in Capsule mover, Vector3 start, Vector3 horizontal, float stepOffset, out Vector3 end, out CollisionFlags flags)
    {
        end = start;
        flags = CollisionFlags.None;
        var upFlags = CollisionFlags.None;
        float support = float.NegativeInfinity;
        Slide(mover, ref end, new Vector3(0, stepOffset, 0), ref upFlags, ref support);
        float lifted = end.Y - start.Y;
        if (lifted <= 1e-4f) return false;
        Slide(mover, ref end, horizontal, ref flags, ref support);
        // Coming down, the rounded foot may rest on the step's edge: any upward face carries it.
        var down = mover with { floorNormalY = 1e-3f };
        var downFlags = CollisionFlags.None;
        support = float.NegativeInfinity;
        Slide(down, ref end, new Vector3(0, -lifted, 0), ref downFlags, ref support);
        float feet = MathF.Min(mover.a.Y, mover.b.Y) - mover.radius + start.Y;
        if ((downFlags & CollisionFlags.Below) == 0 || support - feet > stepOffset + 1e-3f) return false;
        flags = (flags & ~CollisionFlags.Below) | downFlags;
        return true;
    }

    void Slide(in Capsule mover, ref Vector3 offset, Vector3 delta, ref CollisionFlags flags)
    {
        float support = 0;
        Slide(mover, ref offset, delta, ref flags, ref support);
    }

    /// `support` rises to the highest point of ground that pushed the capsule up.
    void Slide(in Capsule mover, ref Vector3 offset, Vector3 delta, ref CollisionFlags flags, ref float support)
    {
        float length = delta.Length();
        int steps = Math.Clamp((int)MathF.Ceiling(length / mover.radius), 1, MaxSubsteps);
        moverSubsteps += steps;
        var step = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            offset += step;
            Depenetrate(mover, ref offset, ref step, ref flags, ref support);
        }
    }

    void Depenetrate(in Capsule mover, ref Vector3 offset, ref Vector3 step, ref CollisionFlags flags, ref float support)
    {
        for (int pass = 0; pass < DepenetrationPasses; pass++)
        {
            bool pushed = false;
            for (int i = 0; i < obstacleCount; i++)
            {
                if (!ShapeTests.Contact(mover.a + offset, mover.b + offset, mover.radius, obstacles[i], out var n, out float depth, out var point) || depth <= MinPush) continue;
                pushed = true;
                if (n.Y >= mover.floorNormalY && n.Y > 0)
                {
                    // Straight up off walkable ground, so standing on a slope does not slide down it.
                    support = MathF.Max(support, point.Y);
                    offset.Y += depth / n.Y;
                    if (step.Y < 0) step.Y = 0;
                    flags |= CollisionFlags.Below;
                    continue;
                }
                if (n.Y < CeilingNormalY) flags |= CollisionFlags.Above;
                else flags |= CollisionFlags.Sides;
                var h = new Vector3(n.X, 0, n.Z);
                float hl = h.Length();
                if (n.Y > 0 && n.Y >= CeilingNormalY && hl > 1e-4f)
                {
                    // Too steep to stand on: push out sideways only, so walking into a ledge or a steep
                    // edge does not ride up it.
                    var hn = h / hl;
                    offset += hn * (depth / hl);
                    n = hn;
                }
                else offset += n * depth;
                float into = Vector3.Dot(step, n);
                if (into < 0) step -= n * into;
            }
            if (!pushed) return;
        }
    }
}
