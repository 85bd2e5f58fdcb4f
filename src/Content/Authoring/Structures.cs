namespace Rostera.Content.Authoring;

/// Repeated structures a level is made of, so builders name them instead of copying blocks.
public static class Structures
{
    /// Four walls around a square floor of half-size `halfSize` centred at `center`, standing on y = 0.
    public static SceneObject WallRing(this World world, string name, Vector3 center, float halfSize, float height, float thickness, Material material)
    {
        var ring = world.Obj(name, center);
        float length = 2 * (halfSize + thickness);
        float offset = halfSize + thickness / 2;
        world.Box("North", new(0, height / 2, offset), new(length, height, thickness), material, ring);
        world.Box("South", new(0, height / 2, -offset), new(length, height, thickness), material, ring);
        world.Box("East", new(offset, height / 2, 0), new(thickness, height, length), material, ring);
        world.Box("West", new(-offset, height / 2, 0), new(thickness, height, length), material, ring);
        return ring;
    }

    /// A flight of solid steps from `foot` climbing along +Z, each `rise` higher and `run` deeper.
    public static SceneObject Stairs(this World world, string name, Vector3 foot, int count, float rise, float run, float width, Material material)
    {
        var flight = world.Obj(name, foot);
        for (int i = 0; i < count; i++)
        {
            float top = (i + 1) * rise;
            world.Box($"Step{i + 1}", new(0, top / 2, (i + 0.5f) * run), new(width, top, run), material, flight);
        }
        return flight;
    }

    /// Tall markers at the corners of a square, one colour each, so the player can tell the sides apart.
    public static SceneObject CornerPillars(this World world, string name, float halfSize, float height, params Material[] colours)
    {
        var group = world.Obj(name, Vector3.Zero);
        for (int i = 0; i < colours.Length && i < 4; i++)
        {
            float x = i is 0 or 3 ? -halfSize : halfSize;
            float z = i < 2 ? halfSize : -halfSize;
            world.Box($"Pillar{i + 1}", new(x, height / 2, z), new(1.2f, height, 1.2f), colours[i], group);
        }
        return group;
    }
}
