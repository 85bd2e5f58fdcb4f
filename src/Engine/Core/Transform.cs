namespace Rostera.Engine;

public enum Space { Self, World }

/// Position, rotation and scale of a scene object relative to its parent.
public sealed class Transform
{
    Vector3 localPositionValue;
    Quaternion localRotationValue = Quaternion.Identity;
    Vector3 localScaleValue = Vector3.One;
    Transform? parentValue;
    readonly List<Transform> children = new();

    internal Transform(SceneObject owner) => sceneObject = owner;

    public SceneObject sceneObject { get; }
    public string name => sceneObject.name;
    public Transform? parent => parentValue;
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root => parentValue is null ? this : parentValue.root;

    /// Bumped on every change here or above, so caches (physics bounds) know when to refresh.
    internal int version;

    // World pose and matrix cached per version, apart: most readers (physics, facing the player)
    // want a position or rotation only, and the matrix costs most to build.
    int poseVersion = -1, matrixVersion = -1;
    Matrix4x4 worldMatrix;
    Vector3 worldPosition;
    Quaternion worldRotation;
    Vector3 worldScale;
    bool unskewed;

    void RefreshPose()
    {
        if (poseVersion == version) return;
        if (parentValue is not { } p)
        {
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
            unskewed = true;
        }
        else
        {
            p.RefreshPose();
            // A parent whose matrix is plain scale, rotation and translation places the child by
            // its pose alone; only a skewed one needs its full matrix built.
            if (p.unskewed) worldPosition = p.worldPosition + Vector3.Transform(localPositionValue * p.worldScale, p.worldRotation);
            else
            {
                p.RefreshMatrix();
                worldPosition = Vector3.Transform(localPositionValue, p.worldMatrix);
            }
            worldRotation = p.worldRotation * localRotationValue;
            worldScale = p.worldScale * localScaleValue;
            // Turning inside a non-uniform scale skews everything below.
            var ps = p.worldScale;
            unskewed = p.unskewed && ((ps.X == ps.Y && ps.Y == ps.Z) || localRotationValue == Quaternion.Identity);
        }
        poseVersion = version;
    }

    void RefreshMatrix()
    {
        if (matrixVersion == version) return;
        // Scale, then rotate, then translate, built in place rather than by two matrix products.
        var local = Matrix4x4.CreateFromQuaternion(localRotationValue);
        var sc = localScaleValue;
        local.M11 *= sc.X; local.M12 *= sc.X; local.M13 *= sc.X;
        local.M21 *= sc.Y; local.M22 *= sc.Y; local.M23 *= sc.Y;
        local.M31 *= sc.Z; local.M32 *= sc.Z; local.M33 *= sc.Z;
        local.Translation = localPositionValue;
        if (parentValue is null) worldMatrix = local;
        else
        {
            parentValue.RefreshMatrix();
            worldMatrix = local * parentValue.worldMatrix;
        }
        matrixVersion = version;
    }

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            // Many writers set the same pose frame after frame (a head facing a player who stands
            // still, a platform resting); that leaves every cache below valid.
            if (value == localPositionValue) return;
            localPositionValue = value;
            Touch();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            var q = Quaternion.Normalize(value);
            if (q == localRotationValue) return;
            localRotationValue = q;
            Touch();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            if (value == localScaleValue) return;
            localScaleValue = value;
            Touch();
        }
    }

    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(localRotationValue);
        set => localRotation = MathUtil.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            if (parentValue is null) return localPositionValue;
            RefreshPose();
            return worldPosition;
        }
        set => localPosition = parentValue is null ? value : parentValue.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (parentValue is null) return localRotationValue;
            RefreshPose();
            return worldRotation;
        }
        set => localRotation = parentValue is null ? value : Quaternion.Inverse(parentValue.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.Euler(value);
    }

    /// Position, rotation and lossy scale in one go, for readers that want all three.
    internal void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        if (parentValue is null)
        {
            position = localPositionValue;
            rotation = localRotationValue;
            scale = localScaleValue;
            return;
        }
        RefreshPose();
        position = worldPosition;
        rotation = worldRotation;
        scale = worldScale;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (parentValue is null) return localScaleValue;
            RefreshPose();
            return worldScale;
        }
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        RefreshMatrix();
        return Vector3.Transform(local, worldMatrix);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = parentValue is null ? world : parentValue.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPositionValue, Quaternion.Inverse(localRotationValue));
        return SafeDivide(p, localScaleValue);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// World matrix for the renderer (row-vector convention of System.Numerics).
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            RefreshMatrix();
            return worldMatrix;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    /// Puts a detached child back where it was, local pose kept (pooled copies only).
    internal void ReattachAt(Transform newParent, int index)
    {
        parentValue = newParent;
        newParent.children.Insert(Math.Min(index, newParent.children.Count), this);
        Touch();
        sceneObject.OnParentChanged();
    }

    internal int IndexInParent => parentValue?.children.IndexOf(this) ?? -1;

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentValue) return;
        for (var p = newParent; p is not null; p = p.parentValue)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent!.name}'.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        parentValue?.children.Remove(this);
        parentValue = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            localPositionValue = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            localRotationValue = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
            localScaleValue = newParent is null ? worldScale : SafeDivide(worldScale, newParent.lossyScale);
        }
        Touch();
        sceneObject.OnParentChanged();
    }


    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.name == childName) return c;
        return null;
    }

    /// Finds a descendant by a path of names separated by '/'.
    public Transform? FindPath(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part);
            if (t is null) return null;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parentValue) if (p == other) return true;
        return false;
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = MathUtil.Euler(eulerDegrees);
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * MathUtil.AngleAxis(degrees, axis);
        else rotation = MathUtil.AngleAxis(degrees, axis) * rotation;
    }

    /// Turns about a world axis through a world point, moving and rotating together.
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = MathUtil.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    void Touch()
    {
        version++;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // A child with both caches stale has not been read since its last bump, and reading
            // anything below it reads it too: its whole subtree is stale already.
            if (c.poseVersion != c.version && c.matrixVersion != c.version) continue;
            c.Touch();
        }
    }

    static Vector3 SafeDivide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    public override string ToString() => $"Transform({name})";
}
