using Rostera.Content.Menus;

namespace Rostera.Content.Authoring;

/// The objects every scene of an edition relies on: the ads manager and the persistent values
/// holder. Both outlive scene loads, and a copy placed by a later scene removes itself, so each
/// scene also runs on its own.
public static class Services
{
    public static AdsManager Place(World world)
    {
        var ads = world.CreateObject("AdsManager").AddComponent<AdsManager>(m =>
        {
            m.adKeys = AdKeys.FromSettings(world.Edition.Settings);
            m.korvaneID = MenuSettings.KorvaneOf(world.Edition);
        });
        world.CreateObject("PersistentValues").AddComponent<PersistentValuesController>();
        return ads;
    }
}
