using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// The renderer's unit meshes, indexed so each corner shared by several triangles is shaded once:
/// under software GL the vertex work of a frame is done on the thread that draws it.
/// Cylinders and cones are one band high (their sides are flat along their height, so more bands
/// only add triangles); spheres keep raylib's shape and soft normals exactly.
public static unsafe class Meshes
{
    /// A sphere of diameter 1 with raylib's rings and slices, its repeated corners merged.
    internal static Rl.Mesh Sphere(int rings, int slices)
    {
        var source = GenMeshSphere(0.5f, rings, slices);
        var builder = new MeshData();
        AddCorners(builder, source, Matrix4x4.Identity);
        UnloadMesh(source);
        return Upload(builder);
    }

    /// Ø1 × 1, centred, its axis along Y; `caps` closes its ends.
    public static MeshData Cylinder(int sides, bool caps = true)
    {
        var b = new MeshData();
        b.Cylinder(sides, caps, Matrix4x4.Identity);
        return b;
    }

    /// Base Ø1 at y = −0.5, tip at y = 0.5.
    public static MeshData Cone(int sides)
    {
        var b = new MeshData();
        // The side leans back by the slope: its normal tips up by atan(radius / height).
        float slope = MathF.Atan2(0.5f, 1f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = Angle(s, sides, ConeStart), a1 = Angle(s + 1, sides, ConeStart), mid = a0 - MathF.PI / sides;
            var tip = new Vector3(0, 0.5f, 0);
            b.Triangle(Rim(a0, -0.5f), Rim(a1, -0.5f), tip,
                       Slant(a0, slope), Slant(a1, slope), Slant(mid, slope));
        }
        b.Disc(sides, ConeStart, -0.5f, down: true, Matrix4x4.Identity);
        return b;
    }

    /// Ø1 × 2 with round ends: an open body between two of the given spheres' corners, each
    /// placed half a unit up and down. The body is a hair wider than the caps so their rims
    /// never fight over the same pixels.
    internal static Rl.Mesh Capsule(int sides, int rings)
    {
        var cap = GenMeshSphere(0.5f, rings, sides);
        var b = CapsuleBody(sides);
        for (int end = -1; end <= 1; end += 2) AddCorners(b, cap, Matrix4x4.CreateTranslation(0, 0.5f * end, 0));
        UnloadMesh(cap);
        return Upload(b);
    }

    /// A raylib mesh's triangles, moved by `place` (which must not turn them: normals are kept).
    static void AddCorners(MeshData to, in Rl.Mesh from, Matrix4x4 place)
    {
        int corners = from.Indices is null ? from.VertexCount : from.TriangleCount * 3;
        for (int c = 0; c < corners; c++)
        {
            int i = from.Indices is null ? c : from.Indices[c];
            to.Corner(Vector3.Transform(new Vector3(from.Vertices[3 * i], from.Vertices[3 * i + 1], from.Vertices[3 * i + 2]), place),
                      new Vector3(from.Normals[3 * i], from.Normals[3 * i + 1], from.Normals[3 * i + 2]));
        }
    }

    /// A capsule's body: an open cylinder a hair wider than its round ends.
    public static MeshData CapsuleBody(int sides)
    {
        var b = new MeshData();
        b.Cylinder(sides, caps: false, Matrix4x4.CreateScale(1.004f, 1, 1.004f));
        return b;
    }

    internal static Rl.Mesh Upload(MeshData data)
    {
        var mesh = new Rl.Mesh(data.Positions.Count, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        for (int i = 0; i < data.Positions.Count; i++)
        {
            var p = data.Positions[i];
            var n = data.Normals[i];
            mesh.Vertices[3 * i] = p.X; mesh.Vertices[3 * i + 1] = p.Y; mesh.Vertices[3 * i + 2] = p.Z;
            mesh.Normals[3 * i] = n.X; mesh.Normals[3 * i + 1] = n.Y; mesh.Normals[3 * i + 2] = n.Z;
            mesh.TexCoords[2 * i] = 0; mesh.TexCoords[2 * i + 1] = 0;
        }
        for (int i = 0; i < data.Indices.Count; i++) mesh.Indices[i] = data.Indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    // Corners where raylib's own round meshes have theirs, so a coarse one keeps its outline.
    internal const float CylinderStart = MathF.PI / 2, ConeStart = 0;
    // The last corner is the first again, exactly, so the seam is welded like any other.
    internal static float Angle(int s, int sides, float start) => start - 2 * MathF.PI * (s % sides) / sides;
    internal static Vector3 Rim(float a, float y) => new(0.5f * MathF.Cos(a), y, 0.5f * MathF.Sin(a));
    static Vector3 Slant(float a, float slope) => new(MathF.Cos(a) * MathF.Cos(slope), MathF.Sin(slope), MathF.Sin(a) * MathF.Cos(slope));
}

/// Triangles as corners (position and normal), each distinct corner stored once; every three
/// indices are a triangle, counter-clockwise seen from outside.
public sealed class MeshData
{
    readonly List<Vector3> positions = new(), normals = new();
    readonly List<ushort> indices = new();
    readonly Dictionary<(Vector3, Vector3), ushort> seen = new();

    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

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

    internal void Cylinder(int sides, bool caps, Matrix4x4 place)
    {
        for (int s = 0; s < sides; s++)
        {
            float a0 = Meshes.Angle(s, sides, Meshes.CylinderStart), a1 = Meshes.Angle(s + 1, sides, Meshes.CylinderStart);
            var n0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = Vector3.Transform(Meshes.Rim(a0, -0.5f), place);
            var b1 = Vector3.Transform(Meshes.Rim(a1, -0.5f), place);
            var t0 = Vector3.Transform(Meshes.Rim(a0, 0.5f), place);
            var t1 = Vector3.Transform(Meshes.Rim(a1, 0.5f), place);
            Triangle(b0, b1, t1, n0, n1, n1);
            Triangle(b0, t1, t0, n0, n1, n0);
        }
        if (!caps) return;
        Disc(sides, Meshes.CylinderStart, -0.5f, down: true, place);
        Disc(sides, Meshes.CylinderStart, 0.5f, down: false, place);
    }

    /// A flat end facing down or up, as a fan from its first rim corner.
    internal void Disc(int sides, float start, float y, bool down, Matrix4x4 place)
    {
        var n = down ? -Vector3.UnitY : Vector3.UnitY;
        var first = Vector3.Transform(Meshes.Rim(start, y), place);
        for (int s = 1; s + 1 < sides; s++)
        {
            var a = Vector3.Transform(Meshes.Rim(Meshes.Angle(s, sides, start), y), place);
            var b = Vector3.Transform(Meshes.Rim(Meshes.Angle(s + 1, sides, start), y), place);
            if (down) Triangle(first, b, a, n, n, n);
            else Triangle(first, a, b, n, n, n);
        }
    }
}
