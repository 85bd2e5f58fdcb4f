namespace Rostera.Engine;

/// What a perspective camera can see, in world coordinates, for drawing only what is in view and
/// for choosing how finely to draw it. Tests are conservative: a sphere that may touch the view
/// counts as seen.
public readonly struct ViewVolume
{
    readonly Vector3 eye, forward, right, up;
    readonly float near, far;
    // Inward-facing side planes as (cos, sin) of the half angles, so a test is two dot products.
    readonly float cosV, sinV, cosH, sinH;
    /// Pixels a world unit covers at one unit of depth.
    public readonly float Focal;

    public ViewVolume(Vector3 eye, Quaternion rotation, float verticalFovDegrees, float aspect, float near, float far, int pixelHeight)
    {
        this.eye = eye;
        forward = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation));
        right = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation));
        up = Vector3.Normalize(Vector3.Transform(Vector3.UnitY, rotation));
        this.near = near;
        this.far = far;
        float halfV = verticalFovDegrees * MathUtil.Deg2Rad * 0.5f;
        float tanV = MathF.Tan(halfV);
        float halfH = MathF.Atan(tanV * aspect);
        cosV = MathF.Cos(halfV); sinV = MathF.Sin(halfV);
        cosH = MathF.Cos(halfH); sinH = MathF.Sin(halfH);
        Focal = pixelHeight / (2f * tanV);
    }

    public static ViewVolume Of(Camera cam, float aspect, int pixelHeight) =>
        new(cam.transform.position, cam.transform.rotation, cam.fieldOfView, aspect, cam.nearClipPlane, cam.farClipPlane, pixelHeight);

    /// Whether any part of the sphere may be inside the view.
    public bool MaySee(Vector3 centre, float radius)
    {
        var d = centre - eye;
        float z = Vector3.Dot(d, forward);
        if (z + radius < near || z - radius > far) return false;
        float y = Vector3.Dot(d, up);
        // Distance outside the top and bottom planes: |y|·cos − z·sin.
        if (MathF.Abs(y) * cosV - z * sinV > radius) return false;
        float x = Vector3.Dot(d, right);
        return MathF.Abs(x) * cosH - z * sinH <= radius;
    }

    /// Pixels a length of `size` covers on screen at the nearest depth of the sphere around it;
    /// a sphere reaching the eye counts as filling the screen.
    public float PixelRadius(Vector3 centre, float bound, float size)
    {
        float z = Vector3.Dot(centre - eye, forward) - bound;
        if (z <= near) return float.PositiveInfinity;
        return size * Focal / z;
    }
}

/// Bounding spheres of the renderer's unit primitives under a world matrix.
public static class PrimitiveBounds
{
    /// Farthest point of the unit shape from its centre (see the renderer's unit sizes).
    public static float UnitRadius(Shape shape) => shape switch
    {
        Shape.Box => 0.8660254f,                          // half the diagonal of a unit cube
        Shape.Sphere => 0.5f,
        Shape.Capsule => 1f,                              // 2 tall with round ends
        Shape.Cylinder or Shape.Cone => 0.70710678f,      // Ø1 × 1
        Shape.Quad or Shape.Plane => 0.70710678f,
        _ => 0f,
    };

    /// The sphere around a unit shape drawn with `world` (row vectors, as System.Numerics has them).
    public static (Vector3 centre, float radius) Sphere(Shape shape, in Matrix4x4 world)
    {
        var rx = new Vector3(world.M11, world.M12, world.M13);
        var ry = new Vector3(world.M21, world.M22, world.M23);
        var rz = new Vector3(world.M31, world.M32, world.M33);
        float x2 = rx.LengthSquared(), y2 = ry.LengthSquared(), z2 = rz.LengthSquared();
        if (!Orthogonal(rx, ry, x2, y2) || !Orthogonal(ry, rz, y2, z2) || !Orthogonal(rx, rz, x2, z2))
            // A sheared matrix (a rotated child of a stretched parent) stretches no vector by more
            // than its Frobenius norm.
            return (world.Translation, UnitRadius(shape) * MathF.Sqrt(x2 + y2 + z2));
        // Scaled axes at right angles: the farthest point is a corner of the shape's own extents.
        float r2 = shape switch
        {
            Shape.Box => 0.25f * (x2 + y2 + z2),
            Shape.Sphere => 0.25f * MathF.Max(x2, MathF.Max(y2, z2)),
            Shape.Cylinder or Shape.Cone => 0.25f * (MathF.Max(x2, z2) + y2),
            Shape.Capsule => 0.25f * (MathF.Max(x2, z2) + 4f * y2),   // within its ±0.5 × ±1 × ±0.5 box
            Shape.Quad => 0.25f * (x2 + y2),
            Shape.Plane => 0.25f * (x2 + z2),
            _ => 0f,
        };
        return (world.Translation, MathF.Sqrt(r2));
    }

    /// Radius of the round outline of a sphere, cylinder, cone or capsule, for choosing how many
    /// sides to draw it with.
    public static float RoundRadius(Shape shape, in Matrix4x4 world)
    {
        float x2 = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        float y2 = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        float z2 = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        float round = MathF.Max(x2, z2);
        if (shape == Shape.Sphere) round = MathF.Max(round, y2);
        return 0.5f * MathF.Sqrt(round);
    }

    static bool Orthogonal(Vector3 a, Vector3 b, float a2, float b2)
    {
        float d = Vector3.Dot(a, b);
        return d * d <= 1e-8f * a2 * b2;
    }
}
