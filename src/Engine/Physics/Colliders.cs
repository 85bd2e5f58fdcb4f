using System.Runtime.CompilerServices;

namespace Rostera.Engine;

/// Layer numbers and masks. A mask has bit n set for layer n.
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int UI = 5;
    public const int AllMask = ~0;

    static readonly string[] names = new string[32];

    static Layers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
    }

    /// Gives a layer number a name (Content does this once for its own layers).
    public static void Name(int layer, string name) { lock (names) names[layer] = name; }

    public static int NameToLayer(string name)
    {
        lock (names) return Array.IndexOf(names, name);
    }

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) m |= 1 << l;
        return m;
    }

    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}

/// Axis-aligned box in world space.
public readonly record struct Bounds(Vector3 center, Vector3 extents)
{
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
    public Vector3 size => extents * 2;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Intersects(Bounds o) =>
        min.X <= o.max.X && max.X >= o.min.X && min.Y <= o.max.Y && max.Y >= o.min.Y && min.Z <= o.max.Z && max.Z >= o.min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z;
}

/// A collision or trigger volume on a scene object. Its body is the nearest rigid body or
/// character mover on the object or above it; colliders without one are static.
public abstract class Collider : Component
{
    [SerializeField] bool isTriggerValue;

    public bool isTrigger
    {
        get => isTriggerValue;
        set
        {
            if (isTriggerValue == value) return;
            isTriggerValue = value;
            // Solid volumes are kept apart for the mover and the queries; tell the list.
            if (physicsId >= 0) World.Physics.TriggerChanged(this);
        }
    }

    [SerializeField] Vector3 centerValue;

    // Size fields mark the shape stale as they are set (crouching shrinks a capsule), so the
    // physics step need not compare them.
    public Vector3 center { get => centerValue; set { centerValue = value; ShapeChanged(); } }

    private protected void ShapeChanged() => shapeVersion = -1;

    [RuntimeState] internal int physicsId = -1, solidId = -1;
    /// Never reused, so a contact pair cannot outlive one collider and land on another.
    [RuntimeState] internal int uid;

    WorldShape shape;
    int shapeVersion = -1;
    bool shapeFinite;

    /// World-space bounds of the volume, from the object's transform.
    public Bounds bounds
    {
        get
        {
            ref readonly var s = ref Shape;
            return Bounds.FromMinMax(s.min, s.max);
        }
    }

    public Rigidbody? attachedRigidbody => GetComponentInParent<Rigidbody>();

    [RuntimeState] SceneObject? bodyRoot;
    [RuntimeState] long bodyRootVersion = -1;

    /// The object whose body moves this collider (rigid body or character mover), or null for a static one.
    public SceneObject? BodyRoot
    {
        get => BodyRootAt(World.BodyVersion);
    }

    /// Kept until objects are re-parented or bodies come and go: this runs for every collider on
    /// every physics step.
    internal SceneObject? BodyRootAt(long bodyVersion)
    {
        if (bodyRootVersion == bodyVersion) return bodyRoot;
        bodyRoot = FindBodyRoot();
        bodyRootVersion = bodyVersion;
        return bodyRoot;
    }

    SceneObject? FindBodyRoot()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var list = t.sceneObject.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody or CharacterController && list[i].IsAlive) return t.sceneObject;
        }
        return null;
    }

    public bool IsLiveVolume => IsAlive && enabled && sceneObject.activeInHierarchy;

    /// `IsLiveVolume` for the physics step, which runs only while its world is alive.
    internal bool IsLiveInStep
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => Owner is { } o && !destroyed && enabled && !o.destroyed && o.activeInHierarchy;
    }

    internal override void AttachToSystems() => World.Physics.Register(this);
    internal override void DetachFromSystems() => World.Physics.Unregister(this);

    /// Closest point of the volume to a world point (the point itself when inside).
    public abstract Vector3 ClosestPoint(Vector3 worldPoint);

    /// The volume in world space, recomputed only when the transform or a size field changed.
    internal ref readonly WorldShape Shape
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (shapeVersion != transform.version) RefreshShape();
            return ref shape;
        }
    }

    void RefreshShape()
    {
        ComputeShape(ref shape);
        shapeVersion = transform.version;
        shapeFinite = shape.IsFinite;
        // The volume is rigid on its object's pose: while the world scale and the size fields
        // hold, a move carries its bounds along and a turn keeps it within its reach of the object.
        transform.GetWorldPose(out reachFrom, out reachRotation, out reachScale);
        if (shapeFinite)
        {
            var far = Vector3.Max(Vector3.Abs(shape.min - reachFrom), Vector3.Abs(shape.max - reachFrom));
            reachRadius = far.Length();
        }
        else reachRadius = -1;
    }

    Vector3 reachFrom, reachScale;
    Quaternion reachRotation;
    float reachRadius = -1;

    /// Whether the shape is up to date with the transform and the size fields.
    internal bool ShapeIsCurrent => shapeVersion == transform.version;

    /// Bounds sure to hold the volume now, without rebuilding it: false when a size field or
    /// the world scale changed since the last rebuild, or the position is not finite.
    internal bool TryReach(out Vector3 min, out Vector3 max)
    {
        min = max = default;
        if (shapeVersion == -1 || !(reachRadius >= 0)) return false;
        transform.GetWorldPose(out var position, out var rotation, out var scale);
        if (scale != reachScale || !PhysicsMath.IsFinite(position)) return false;
        // Room for rounding: the rebuilt shape may land a few units in the last place away.
        var pad = new Vector3(1e-5f * (1 + reachRadius + MathF.Max(MathF.Abs(position.X), MathF.Max(MathF.Abs(position.Y), MathF.Abs(position.Z)))));
        if (rotation == reachRotation)
        {
            var moved = position - reachFrom;
            min = shape.min + moved - pad;
            max = shape.max + moved + pad;
        }
        else
        {
            var r = new Vector3(reachRadius) + pad;
            min = position - r;
            max = position + r;
        }
        return true;
    }

    /// Whether the shape as last refreshed has finite bounds (a NaN position gives none).
    internal bool ShapeIsFinite => shapeFinite;

    /// The shape as last refreshed, for code that has just read `Shape` this step.
    internal ref readonly WorldShape CachedShape => ref shape;

    /// A point of the volume's own frame in world space, from the world pose the volume is
    /// built on (position, rotation, lossy scale) rather than the full matrix: cheaper, and
    /// consistent with the box axes even under a skewing parent scale.
    private protected static Vector3 WorldPoint(Transform t, Vector3 local)
    {
        t.GetWorldPose(out var position, out var rotation, out var scale);
        return local == Vector3.Zero ? position : position + Vector3.Transform(local * scale, rotation);
    }

    internal abstract void ComputeShape(ref WorldShape s);
}

public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 sizeValue = Vector3.One;

    public Vector3 size { get => sizeValue; set { sizeValue = value; ShapeChanged(); } }

    internal override void ComputeShape(ref WorldShape s)
    {
        transform.GetWorldPose(out var position, out var rotation, out var scale);
        WorldShape.Axes(rotation, out var x, out var y, out var z);
        var c = center * scale;
        s.SetBox(position + x * c.X + y * c.Y + z * c.Z, x, y, z, Vector3.Abs(size * 0.5f * scale));
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var t = transform;
        var local = t.InverseTransformPoint(p) - center;
        var half = size * 0.5f;
        local = Vector3.Clamp(local, -half, half);
        return t.TransformPoint(local + center);
    }
}

public sealed class SphereCollider : Collider
{
    [SerializeField] float radiusValue = 0.5f;

    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }

    public float WorldRadius
    {
        get { var s = transform.lossyScale; return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))); }
    }

    public Vector3 WorldCenter => WorldPoint(transform, center);

    internal override void ComputeShape(ref WorldShape s)
    {
        var c = WorldCenter;
        s = WorldShape.Round(ShapeKind.Sphere, c, c, WorldRadius);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var c = WorldCenter;
        var d = p - c;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? p : c + Vector3.Normalize(d) * r;
    }
}

/// A capsule along one local axis (0 = X, 1 = Y, 2 = Z); `height` includes both caps.
public class CapsuleCollider : Collider
{
    [SerializeField] float radiusValue = 0.5f;
    [SerializeField] float heightValue = 2f;
    [SerializeField] int directionValue = 1;

    public float radius { get => radiusValue; set { radiusValue = value; ShapeChanged(); } }
    public float height { get => heightValue; set { heightValue = value; ShapeChanged(); } }
    public int direction { get => directionValue; set { directionValue = value; ShapeChanged(); } }

    public float WorldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return direction switch
            {
                0 => radius * MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
                2 => radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
                _ => radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
            };
        }
    }

    /// The two end points of the capsule's inner segment, in world space.
    public (Vector3 a, Vector3 b) Segment
    {
        get
        {
            var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            var s = transform.lossyScale;
            float axisScale = MathF.Abs(direction switch { 0 => s.X, 2 => s.Z, _ => s.Y });
            float r = WorldRadius;
            float halfInner = MathF.Max(0, height * axisScale * 0.5f - r);
            var c = WorldPoint(transform, center);
            var dir = transform.TransformDirection(axis);
            return (c - dir * halfInner, c + dir * halfInner);
        }
    }

    internal override void ComputeShape(ref WorldShape s)
    {
        var (a, b) = Segment;
        s = WorldShape.Round(ShapeKind.Capsule, a, b, WorldRadius);
    }

    public override Vector3 ClosestPoint(Vector3 p)
    {
        var (a, b) = Segment;
        var onSeg = PhysicsMath.ClosestPointOnSegment(a, b, p);
        var d = p - onSeg;
        float r = WorldRadius;
        return d.LengthSquared() <= r * r ? p : onSeg + Vector3.Normalize(d) * r;
    }
}

public enum ForceMode { Force, Acceleration, Impulse, VelocityChange }

/// A body that integrates its velocity; contacts only report through triggers.
public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public float mass = 1f;
    public float drag;
    public bool useGravity;
    public bool isKinematic;

    internal override void AttachToSystems() => World.Physics.Register(this);
    internal override void DetachFromSystems() => World.Physics.Unregister(this);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        float m = MathF.Max(mass, 1e-6f);
        velocity += mode switch
        {
            ForceMode.Impulse => force / m,
            ForceMode.VelocityChange => force,
            ForceMode.Acceleration => force * Time.FixedDeltaTime,
            _ => force / m * Time.FixedDeltaTime,
        };
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void MovePosition(Vector3 position) => transform.position = position;
}

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly Transform transform => collider.transform;
}
