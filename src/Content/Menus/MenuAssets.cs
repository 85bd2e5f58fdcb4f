namespace Rostera.Content.Menus;

/// The data assets every scene of a run shares, made once per world.
public static class MenuAssets
{
    /// Battle scenes must take the same asset, so the chosen boss index and sensitivity reach them.
    public const string PersistentValuesKey = "PersistentValues";

    public static PersistenValues_SO PersistentValues(World world) => world.Assets.Get(PersistentValuesKey, () => new PersistenValues_SO());
}
