namespace Rostera.Content.Battle;

/// The hazard colours as the HUD paints them: the same hues as the hazards' glow, at full strength.
public static class HazardHues
{
    public static readonly Color White = new(1f, 1f, 0.97f);
    public static readonly Color Blue = new(0.2f, 0.75f, 1f);
    public static readonly Color Orange = new(1f, 0.58f, 0.1f);

    public static Color Of(ATTACKCOLOR color) => color switch
    {
        ATTACKCOLOR.Blue => Blue,
        ATTACKCOLOR.Orange => Orange,
        _ => White,
    };
}
