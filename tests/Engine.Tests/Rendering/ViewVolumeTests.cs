using Rostera.Engine;

namespace Rostera.Engine.Tests.Rendering;

/// Culling may keep what is out of view, but must never drop what the camera sees.
public class ViewVolumeTests
{
    // 60° vertical at 16:9, looking down +Z from the origin, as the battle cameras are set.
    const float Fov = 60, Aspect = 16f / 9f, Near = 0.05f, Far = 400;
    static readonly ViewVolume Straight = new(Vector3.Zero, Quaternion.Identity, Fov, Aspect, Near, Far, 720);

    static readonly float TanV = MathF.Tan(Fov * MathUtil.Deg2Rad / 2), TanH = TanV * Aspect;

    [Theory]
    // Spheres of radius 1 at depth 10 whose centres lie just outside an edge: a rim still shows.
    [InlineData(1, 0, 1)]      // right edge
    [InlineData(-1, 0, 1)]     // left
    [InlineData(0, 1, 1)]      // top
    [InlineData(0, -1, 1)]     // bottom
    [InlineData(1, 1, 1)]      // a corner
    public void Spheres_reaching_in_over_an_edge_are_seen(float sx, float sy, float radius)
    {
        const float depth = 10;
        // Centre half a radius past the edge across the screen, so the rim reaches back in.
        var centre = new Vector3(sx * (depth * TanH + 0.5f * radius), sy * (depth * TanV + 0.5f * radius), depth);
        Assert.True(Straight.MaySee(centre, radius));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(0, -1)]
    public void Spheres_well_past_an_edge_are_dropped(float sx, float sy)
    {
        const float depth = 10, radius = 1;
        // Three radii beyond the plane along the screen axis: more than one along its normal.
        var centre = new Vector3(sx * (depth * TanH + 3 * radius), sy * (depth * TanV + 3 * radius), depth);
        Assert.False(Straight.MaySee(centre, radius));
    }

    [Theory]
    [InlineData(-0.5f, 1, true)]       // behind the eye, but big enough to reach past the near plane
    [InlineData(-2f, 1, false)]        // wholly behind
    [InlineData(400.5f, 1, true)]      // straddles the far plane
    [InlineData(402f, 1, false)]       // beyond it
    public void Near_and_far_planes_cut_by_depth(float depth, float radius, bool seen)
    {
        Assert.Equal(seen, Straight.MaySee(new Vector3(0, 0, depth), radius));
    }

    /// Points sampled over each shape under turned, stretched and sheared matrices: the bounding
    /// sphere holds every one, and wherever one projects into a turned camera's view, the shape is kept.
    [Theory]
    [InlineData(Shape.Box)]
    [InlineData(Shape.Sphere)]
    [InlineData(Shape.Cylinder)]
    [InlineData(Shape.Cone)]
    [InlineData(Shape.Capsule)]
    [InlineData(Shape.Quad)]
    [InlineData(Shape.Plane)]
    public void No_visible_point_of_a_shape_is_culled(Shape shape)
    {
        var rng = new System.Random(7);
        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        var camRot = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, 0.1f);
        var view = new ViewVolume(new Vector3(1, 2, -3), camRot, Fov, Aspect, Near, Far, 720);
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var right = Vector3.Transform(Vector3.UnitX, camRot);
        var up = Vector3.Transform(Vector3.UnitY, camRot);
        for (int trial = 0; trial < 400; trial++)
        {
            var scale = new Vector3(R(0.1f, 4), R(0.1f, 4), R(0.1f, 4));
            var turn = Quaternion.CreateFromYawPitchRoll(R(-3, 3), R(-3, 3), R(-3, 3));
            var parentScale = trial % 2 == 0 ? Vector3.One : new Vector3(R(0.2f, 3), R(0.2f, 3), R(0.2f, 3));
            var position = new Vector3(R(-30, 30), R(-20, 20), R(-30, 30));
            // A turned child under a stretched parent is sheared.
            var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateScale(parentScale)
                        * Matrix4x4.CreateTranslation(position);
            var (centre, radius) = PrimitiveBounds.Sphere(shape, world);
            bool kept = view.MaySee(centre, radius);
            foreach (var local in SurfacePoints(shape))
            {
                var p = Vector3.Transform(local, world);
                Assert.True(Vector3.Distance(p, centre) <= radius * 1.0001f + 1e-5f, $"{shape} point {local} outside its bound");
                var d = p - Eye;
                float z = Vector3.Dot(d, forward);
                bool inView = z > Near && z < Far
                              && MathF.Abs(Vector3.Dot(d, right)) <= z * TanH
                              && MathF.Abs(Vector3.Dot(d, up)) <= z * TanV;
                if (inView) Assert.True(kept, $"{shape} #{trial} is seen at {p} but culled");
            }
        }
    }

    static readonly Vector3 Eye = new(1, 2, -3);

    /// The unit shapes as the renderer draws them, by points on their outside.
    static IEnumerable<Vector3> SurfacePoints(Shape shape)
    {
        const int n = 12;
        for (int i = 0; i <= n; i++)
        for (int j = 0; j < n; j++)
        {
            float u = i / (float)n, a = j * MathF.Tau / n;
            float c = MathF.Cos(a) * 0.5f, s = MathF.Sin(a) * 0.5f;
            switch (shape)
            {
                case Shape.Box: yield return new Vector3(u - 0.5f, c > 0 ? 0.5f : -0.5f, s > 0 ? 0.5f : -0.5f); break;
                case Shape.Sphere:
                {
                    float lat = (u - 0.5f) * MathF.PI;
                    yield return new Vector3(MathF.Cos(lat) * c, 0.5f * MathF.Sin(lat), MathF.Cos(lat) * s);
                    break;
                }
                case Shape.Cylinder: yield return new Vector3(c, u - 0.5f, s); break;
                case Shape.Cone: yield return new Vector3(c * (1 - u), u - 0.5f, s * (1 - u)); break;
                case Shape.Capsule:
                {
                    float lat = (u - 0.5f) * MathF.PI;
                    float cap = MathF.Sin(lat) >= 0 ? 0.5f : -0.5f;
                    yield return new Vector3(MathF.Cos(lat) * c, cap + 0.5f * MathF.Sin(lat), MathF.Cos(lat) * s);
                    yield return new Vector3(c, u - 0.5f, s);
                    break;
                }
                case Shape.Quad: yield return new Vector3(u - 0.5f, j / (float)(n - 1) - 0.5f, 0); break;
                case Shape.Plane: yield return new Vector3(u - 0.5f, 0, j / (float)(n - 1) - 0.5f); break;
            }
        }
    }

    [Fact]
    public void A_sphere_twice_as_far_is_half_as_many_pixels()
    {
        float near = Straight.PixelRadius(new Vector3(0, 0, 10.5f), 0.5f, 0.5f);
        float far = Straight.PixelRadius(new Vector3(0, 0, 20.5f), 0.5f, 0.5f);
        Assert.Equal(2f, near / far, 3);
        // 720 pixels span the full 60° height: at depth 10 a half-unit radius is 0.5 · 360 / (10 · tan 30°).
        Assert.Equal(0.5f * 360 / (10 * TanV), near, 2);
        Assert.Equal(float.PositiveInfinity, Straight.PixelRadius(new Vector3(0, 0, 0.3f), 0.5f, 0.5f));
    }
}
