namespace Rostera.Content.Menus;

/// The data assets every scene of a run shares, made once per world.
public static class MenuAssets
{
    /// Battle scenes must take the same asset, so the chosen boss index and sensitivity reach them.
    public const string PersistentValuesKey = "PersistentValues";

    public static PersistenValues_SO PersistentValues(World world) => world.Assets.Get(PersistentValuesKey, () => new PersistenValues_SO());

    /// The player's view and reading options, shared by every fight of a run.
    public static PlayerOptions Options(World world) => world.Assets.Get("PlayerOptions", () => new PlayerOptions());
}

/// Options a desktop player sets beyond the sensitivity and render scale. The vertical look's
/// inversion lives on the world's input, where the mouse and stick are read.
public sealed class PlayerOptions
{
    public const float DefaultFieldOfView = 70, MinFieldOfView = 50, MaxFieldOfView = 100;
    public float fieldOfView = DefaultFieldOfView;

    public static readonly string[] TextSpeeds = { "Slow", "Normal", "Fast" };
    public const int NormalTextSpeed = 1;
    /// An index into TextSpeeds; Normal types at the dialogue box's own speed.
    public int textSpeed = NormalTextSpeed;

    /// Solid backings and white captions on the fight's HUD.
    public bool highContrastHud;

    /// How many times the dialogue box's own time between characters a choice waits.
    public static float TextDelayFactor(int speed) => speed switch { 0 => 2f, 2 => 0.5f, _ => 1f };
}
