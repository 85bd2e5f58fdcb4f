namespace Rostera.Content.Authoring;

/// The materials scenes paint with, made once per world so every scene shares them.
public sealed class Palette
{
    public readonly Material Floor = new("floor", new Color(0.33f, 0.37f, 0.42f));
    public readonly Material Wall = new("wall", new Color(0.22f, 0.24f, 0.3f));
    public readonly Material Stone = new("stone", new Color(0.55f, 0.53f, 0.5f));
    public readonly Material Ledge = new("ledge", new Color(0.46f, 0.5f, 0.38f));
    public readonly Material Ceiling = new("ceiling", new Color(0.4f, 0.3f, 0.45f));
    public readonly Material Platform = new("platform", new Color(0.2f, 0.55f, 0.75f), emission: new Color(0.02f, 0.08f, 0.12f));
    public readonly Material Orange = new("marker-orange", Color.orange);
    public readonly Material Red = new("marker-red", new Color(0.85f, 0.2f, 0.2f));
    public readonly Material Green = new("marker-green", new Color(0.25f, 0.75f, 0.35f));
    public readonly Material Blue = new("marker-blue", new Color(0.25f, 0.4f, 0.9f));
    public readonly Material Yellow = new("marker-yellow", Color.yellow);
    public readonly Material Glow = new("glow", new Color(1f, 0.95f, 0.7f), emission: new Color(1f, 0.85f, 0.4f));
    public readonly Material SignText = new("sign-text", Color.white, unlit: true);
    /// Hazard colours, one per attack colour, glowing so lasers and bones read at a distance.
    public readonly Material HazardWhite = new("hazard-white", new Color(0.92f, 0.92f, 0.9f), emission: new Color(0.5f, 0.5f, 0.5f));
    // Blue hurts a moving player and orange a still one: stripes say "stand still", chevrons "keep moving".
    public readonly Material HazardBlue = new("hazard-blue", new Color(0.1f, 0.7f, 1f), emission: new Color(0.05f, 0.4f, 0.7f)) { mark = SurfaceMark.Stripes };
    public readonly Material HazardOrange = new("hazard-orange", new Color(1f, 0.5f, 0.05f), emission: new Color(0.65f, 0.28f, 0f)) { mark = SurfaceMark.Chevrons };
    public readonly Material Metal = new("metal", new Color(0.3f, 0.31f, 0.36f));
    public readonly Material SignLit = new("sign-lit", new Color(1f, 0.85f, 0.3f), unlit: true);

    Palette() { }

    public static Palette Of(World world) => world.Assets.Get("content/palette", () => new Palette());
}
