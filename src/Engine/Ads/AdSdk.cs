namespace Rostera.Engine;

/// Our stand-in ad SDK (filled in with the ads issue): callbacks run on the main thread in Update.
public sealed partial class AdSdk
{
    readonly World world;

    internal AdSdk(World world) => this.world = world;

    internal void Update(float unscaledDelta) { }
}
