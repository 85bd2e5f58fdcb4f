using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// The world is left-handed (+Z forward), raylib right-handed: mirroring Z converts between them.
static class Convert
{
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// A world matrix (row vectors) as raylib's model matrix. Mirroring on both sides keeps the
    /// determinant, so triangle winding survives and back-face culling stays right.
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(Placement(world));

    /// A world matrix in raylib's space, laid out as GL reads a matrix from a vertex buffer.
    public static Matrix4x4 Placement(in Matrix4x4 world) => MirrorZ * world * MirrorZ;

    public static Rl.Color Color(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    public static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
