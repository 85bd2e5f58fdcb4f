namespace Rostera.Content.Authoring;

/// The objects every scene of an edition relies on: the ads manager and the persistent values
/// holder. Both outlive scene loads, and a copy placed by a later scene removes itself.
public static class Services
{
    public static PersistenValues_SO Values(World world) => world.Assets.Get("content/persistent-values", () => new PersistenValues_SO());

    public static void Place(World world)
    {
        world.CreateObject("PersistentValues").AddComponent<PersistentValuesController>();
        world.CreateObject("AdsManager").AddComponent<AdsManager>(a => a.adKeys = AdKeys.FromSettings(world.Edition.Settings));
    }
}
