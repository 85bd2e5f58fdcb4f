namespace Rostera.Content.Authoring;

/// The words scene builders are written in: objects and where they are, solid blocks, props
/// and signs, and what each carries. Positions are relative to the parent, if there is one.
public static class Author
{
    /// An empty object, for grouping or for components.
    public static SceneObject Obj(this World world, string name, Vector3 at, SceneObject? parent = null)
    {
        var o = world.CreateObject(name, parent?.transform);
        o.transform.localPosition = at;
        return o;
    }

    /// A solid block centred at `at`: drawn, collided with and, on the ground layer, stood on.
    public static SceneObject Box(this World world, string name, Vector3 at, Vector3 size, Material material, SceneObject? parent = null, int layer = GameLayers.Ground)
    {
        var o = world.Prop(name, Shape.Box, at, size, material, parent).OnLayer(layer);
        // Sized by the collider and visual, not the transform, so children keep their own scale.
        o.AddComponent<BoxCollider>(c => c.size = size);
        return o;
    }

    /// The scene's sun: a directional light tilted down by `pitch` and turned by `yaw` degrees.
    public static SceneObject Sun(this World world, float pitch, float yaw, float intensity = 1.1f)
    {
        var sun = world.Obj("Sun", new(0, 30, 0));
        sun.transform.rotation = MathUtil.Euler(pitch, yaw, 0);
        sun.AddComponent<Light>(l => l.intensity = intensity);
        return sun;
    }

    /// Something to look at and walk through.
    public static SceneObject Prop(this World world, string name, Shape shape, Vector3 at, Vector3 size, Material material, SceneObject? parent = null)
    {
        var o = world.Obj(name, at, parent);
        o.AddComponent<Visual>(v =>
        {
            v.shape = shape;
            v.size = size;
            v.material = material;
        });
        return o;
    }

    /// Floating text that turns to the camera.
    public static SceneObject Sign(this World world, string name, string text, Vector3 at, float height, Material material, SceneObject? parent = null)
    {
        var o = world.Obj(name, at, parent);
        o.AddComponent<Visual>(v =>
        {
            v.shape = Shape.TextBillboard;
            v.text = text;
            v.textHeight = height;
            v.material = material;
            v.castShadow = false;
        });
        return o;
    }

    /// A trigger volume on the object, for things that notice who is inside.
    public static SceneObject Zone(this SceneObject o, Vector3 size, Vector3 center = default)
    {
        o.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = size;
            c.center = center;
        });
        return o;
    }

    public static SceneObject Tagged(this SceneObject o, string tag)
    {
        o.tag = tag;
        return o;
    }

    public static SceneObject OnLayer(this SceneObject o, int layer)
    {
        o.layer = layer;
        return o;
    }

    /// Turns the object to a heading in degrees (0 along +Z, 90 along +X).
    public static SceneObject Facing(this SceneObject o, float yaw)
    {
        o.transform.localRotation = MathUtil.Euler(0, yaw, 0);
        return o;
    }

    /// Adds a component and keeps the sentence going.
    public static SceneObject With<T>(this SceneObject o, Action<T>? configure = null) where T : Component, new()
    {
        o.AddComponent(configure);
        return o;
    }
}
