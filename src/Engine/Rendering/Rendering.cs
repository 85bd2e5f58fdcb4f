namespace Rostera.Engine;

public sealed class Material
{
    public Material(string name, Color color, Color? emission = null, bool unlit = false)
    {
        this.name = name; this.color = color; this.emission = emission ?? Color.black; this.unlit = unlit;
    }

    public string name;
    public Color color;
    /// Added on top of the lit colour (glowing eyes, lasers).
    public Color emission;
    /// Drawn at full colour without lighting.
    public bool unlit;
    /// A pattern over the colour, so what it means does not rest on colour alone.
    public SurfaceMark mark;

    public override string ToString() => $"Material({name})";
}

/// Stripes say "stand still", chevrons "keep moving"; the window draws them while the
/// application's surface marks are on.
public enum SurfaceMark { None, Stripes, Chevrons }

public enum Shape { Box, Sphere, Cylinder, Capsule, Quad, Plane, Cone, TextBillboard }

/// Something the renderer draws: a primitive of unit size scaled by the transform, with one
/// material per slot (slot 0 is the whole primitive unless the shape has more parts).
public sealed class Visual : Component
{
    public Shape shape = Shape.Box;
    public Material[] materials = Array.Empty<Material>();
    /// Offset and size of the primitive relative to the object, before its transform.
    public Vector3 offset;
    public Vector3 size = Vector3.One;
    /// For text billboards: the text, its height in world units, and whether it turns to the camera.
    public string text = "";
    public float textHeight = 0.5f;
    public bool faceCamera = true;
    public bool castShadow = true;

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value is null) { materials = Array.Empty<Material>(); return; }
            if (materials.Length == 0) materials = new[] { value };
            else materials[0] = value;
        }
    }

    // The array this visual made for itself: only that one is filled in place, so a caller's
    // array is never shared and a look switched every few frames builds nothing.
    Material[]? ownMaterials;

    /// Replaces every slot's material (the sentinel cores switch looks this way).
    public void SetMaterials(Material[] slots)
    {
        if (ReferenceEquals(materials, ownMaterials) && materials.Length == slots.Length && !ReferenceEquals(materials, slots))
        {
            Array.Copy(slots, materials, slots.Length);
            return;
        }
        materials = ownMaterials = (Material[])slots.Clone();
    }
}

public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.05f;
    public float farClipPlane = 400f;
    public Color backgroundColor = new(0.12f, 0.13f, 0.18f);
}

public sealed class Light : Component
{
    public Color color = Color.white;
    public float intensity = 1f;
    public Color ambient = new(0.35f, 0.35f, 0.4f);
}
