namespace Rostera.Content.Authoring;

/// Our physics layers. Ground is what the player stands on (floors, steps, ledges, walls,
/// platforms); Ceiling is low cover that keeps a crouching player down and is ground on top.
public static class GameLayers
{
    public const int Ground = 8;
    public const int Player = 9;
    public const int Hazard = 10;
    public const int Ceiling = 11;

    public const int GroundMask = 1 << Ground | 1 << Ceiling;
    public const int CeilingMask = 1 << Ceiling;

    /// Gives the layers their names; scene builders call it, and calling it again is harmless.
    public static void Name()
    {
        Layers.Name(Ground, "Ground");
        Layers.Name(Player, "Player");
        Layers.Name(Hazard, "Hazard");
        Layers.Name(Ceiling, "Ceiling");
    }
}
