using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// The renderer's unit meshes, indexed so each corner shared by several triangles is shaded once:
/// under software GL the vertex work of a frame is done on the thread that draws it.
/// Cylinders and cones are one band high (their sides are flat along their height, so more bands
/// only add triangles); spheres keep raylib's shape and soft normals exactly.
static unsafe class Meshes
{
    /// A sphere of diameter 1 with raylib's rings and slices, its repeated corners merged.
    public static Rl.Mesh Sphere(int rings, int slices)
    {
        var source = GenMeshSphere(0.5f, rings, slices);
        var builder = new Builder();
        int corners = source.Indices is null ? source.VertexCount : source.TriangleCount * 3;
        for (int c = 0; c < corners; c++)
        {
            int i = source.Indices is null ? c : source.Indices[c];
            builder.Corner(new Vector3(source.Vertices[3 * i], source.Vertices[3 * i + 1], source.Vertices[3 * i + 2]),
                           new Vector3(source.Normals[3 * i], source.Normals[3 * i + 1], source.Normals[3 * i + 2]));
        }
        UnloadMesh(source);
        return builder.Upload();
    }

    /// Ø1 × 1, centred, its axis along Y; `caps` closes its ends.
    public static Rl.Mesh Cylinder(int sides, bool caps = true) => Build(b => b.Cylinder(sides, caps, Matrix4x4.Identity));

    /// Base Ø1 at y = −0.5, tip at y = 0.5.
    public static Rl.Mesh Cone(int sides) => Build(b =>
    {
        // The side leans back by the slope: its normal tips up by atan(radius / height).
        float slope = MathF.Atan2(0.5f, 1f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = Angle(s, sides, ConeStart), a1 = Angle(s + 1, sides, ConeStart), mid = (a0 + a1) / 2;
            var tip = new Vector3(0, 0.5f, 0);
            b.Triangle(Rim(a0, -0.5f), Rim(a1, -0.5f), tip,
                       Slant(a0, slope), Slant(a1, slope), Slant(mid, slope));
        }
        b.Disc(sides, ConeStart, -0.5f, down: true, Matrix4x4.Identity);
    });

    /// Ø1 × 2 with round ends: an open body between two of the given spheres' corners, each
    /// placed half a unit up and down. The body is a hair wider than the caps so their rims
    /// never fight over the same pixels.
    public static Rl.Mesh Capsule(int sides, int rings)
    {
        var cap = GenMeshSphere(0.5f, rings, sides);
        var mesh = Build(b =>
        {
            b.Cylinder(sides, caps: false, Matrix4x4.CreateScale(1.004f, 1, 1.004f));
            for (int end = -1; end <= 1; end += 2)
            {
                var place = Matrix4x4.CreateTranslation(0, 0.5f * end, 0);
                for (int i = 0; i < cap.VertexCount; i++)
                    b.Corner(Vector3.Transform(new Vector3(cap.Vertices[3 * i], cap.Vertices[3 * i + 1], cap.Vertices[3 * i + 2]), place),
                             new Vector3(cap.Normals[3 * i], cap.Normals[3 * i + 1], cap.Normals[3 * i + 2]));
            }
        });
        UnloadMesh(cap);
        return mesh;
    }

    static Rl.Mesh Build(Action<Builder> shape)
    {
        var b = new Builder();
        shape(b);
        return b.Upload();
    }

    // Corners where raylib's own round meshes have theirs, so a coarse one keeps its outline.
    const float CylinderStart = MathF.PI / 2, ConeStart = 0;
    static float Angle(int s, int sides, float start) => start - 2 * MathF.PI * s / sides;
    static Vector3 Rim(float a, float y) => new(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a));
    static Vector3 Slant(float a, float slope) => new(MathF.Cos(a) * MathF.Cos(slope), MathF.Sin(slope), MathF.Sin(a) * MathF.Cos(slope));

    /// Triangles as corners (position and normal), each distinct corner stored once.
    sealed class Builder
    {
        readonly List<Vector3> positions = new(), normals = new();
        readonly List<ushort> indices = new();
        readonly Dictionary<(Vector3, Vector3), ushort> seen = new();

        public void Corner(Vector3 p, Vector3 n)
        {
            if (!seen.TryGetValue((p, n), out var index))
            {
                if (positions.Count == ushort.MaxValue) throw new InvalidOperationException("a unit mesh has too many corners");
                index = (ushort)positions.Count;
                positions.Add(p);
                normals.Add(n);
                seen[(p, n)] = index;
            }
            indices.Add(index);
        }

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            Corner(a, na); Corner(b, nb); Corner(c, nc);
        }

        public void Cylinder(int sides, bool caps, Matrix4x4 place)
        {
            for (int s = 0; s < sides; s++)
            {
                float a0 = Angle(s, sides, CylinderStart), a1 = Angle(s + 1, sides, CylinderStart);
                var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
                var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
                var b0 = Vector3.Transform(Rim(a0, -0.5f), place);
                var b1 = Vector3.Transform(Rim(a1, -0.5f), place);
                var t0 = Vector3.Transform(Rim(a0, 0.5f), place);
                var t1 = Vector3.Transform(Rim(a1, 0.5f), place);
                Triangle(b0, b1, t1, n0, n1, n1);
                Triangle(b0, t1, t0, n0, n1, n0);
            }
            if (!caps) return;
            Disc(sides, CylinderStart, -0.5f, down: true, place);
            Disc(sides, CylinderStart, 0.5f, down: false, place);
        }

        /// A flat end facing down or up, as a fan from its first rim corner.
        public void Disc(int sides, float start, float y, bool down, Matrix4x4 place)
        {
            var n = down ? -Vector3.UnitY : Vector3.UnitY;
            var first = Vector3.Transform(Rim(start, y), place);
            for (int s = 1; s + 1 < sides; s++)
            {
                var a = Vector3.Transform(Rim(Angle(s, sides, start), y), place);
                var b = Vector3.Transform(Rim(Angle(s + 1, sides, start), y), place);
                if (down) Triangle(first, b, a, n, n, n);
                else Triangle(first, a, b, n, n, n);
            }
        }

        public Rl.Mesh Upload()
        {
            var mesh = new Rl.Mesh(positions.Count, indices.Count / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            for (int i = 0; i < positions.Count; i++)
            {
                mesh.Vertices[3 * i] = positions[i].X; mesh.Vertices[3 * i + 1] = positions[i].Y; mesh.Vertices[3 * i + 2] = positions[i].Z;
                mesh.Normals[3 * i] = normals[i].X; mesh.Normals[3 * i + 1] = normals[i].Y; mesh.Normals[3 * i + 2] = normals[i].Z;
                mesh.TexCoords[2 * i] = 0; mesh.TexCoords[2 * i + 1] = 0;
            }
            for (int i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
            UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
