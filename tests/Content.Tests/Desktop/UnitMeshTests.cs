using System.Numerics;
using Rostera.Desktop.Window;

namespace Rostera.Content.Tests.Desktop;

/// The window's own round meshes: a triangle wound the wrong way is culled and leaves a hole,
/// a corner off the unit size puts a seam between a shape and its collider.
public class UnitMeshTests
{
    public static TheoryData<string, int> Shapes()
    {
        var data = new TheoryData<string, int>();
        foreach (var shape in new[] { "cylinder", "cone", "capsule body" })
            foreach (int sides in new[] { 24, 16, 10, 6 })
                data.Add(shape, sides);
        return data;
    }

    static MeshData Build(string shape, int sides) => shape switch
    {
        "cylinder" => Meshes.Cylinder(sides),
        "cone" => Meshes.Cone(sides),
        _ => Meshes.CapsuleBody(sides),
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Every_triangle_faces_out_and_every_corner_is_on_the_unit_shape(string shape, int sides)
    {
        var mesh = Build(shape, sides);
        Assert.Equal(0, mesh.Indices.Count % 3);
        // Convex about a point on the axis inside each shape.
        var inside = shape == "cone" ? new Vector3(0, -0.25f, 0) : Vector3.Zero;
        for (int t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{shape} {sides}: triangle {t / 3} has no area");
            Assert.True(Vector3.Dot(face, (a + b + c) / 3 - inside) > 0, $"{shape} {sides}: triangle {t / 3} faces in");
            for (int k = 0; k < 3; k++)
            {
                var n = mesh.Normals[mesh.Indices[t + k]];
                Assert.InRange(n.Length(), 0.999f, 1.001f);
                Assert.True(Vector3.Dot(n, face) > 0, $"{shape} {sides}: a corner of triangle {t / 3} is lit from inside");
            }
        }
        float radius = shape == "capsule body" ? 0.502f : 0.5f;
        foreach (var p in mesh.Positions)
        {
            Assert.InRange(p.Y, -0.5f - 1e-5f, 0.5f + 1e-5f);
            float across = new Vector2(p.X, p.Z).Length();
            // Every corner but the cone's tip is on the rim: the caps are fans from a rim corner.
            if (shape != "cone" || p.Y < 0.5f) Assert.InRange(across, radius - 1e-4f, radius + 1e-4f);
        }
    }

    [Fact]
    public void A_capsule_body_is_open_so_its_round_ends_show()
    {
        var body = Meshes.CapsuleBody(10);
        foreach (var n in body.Normals) Assert.Equal(0f, n.Y, 5);
    }

    [Fact]
    public void Corners_shared_by_triangles_are_stored_once()
    {
        var cylinder = Meshes.Cylinder(6);
        // Six sides of two triangles and two caps of four: 20 triangles over 12 side and 12 cap corners.
        Assert.Equal(60, cylinder.Indices.Count);
        Assert.Equal(24, cylinder.Positions.Count);
    }
}
