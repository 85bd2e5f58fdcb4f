namespace Rostera.Content.Scenes.Red;

/// Red's voice, his roar when he draws the sword, and the hum of a sentinel winding up.
public sealed class RedSounds
{
    /// Low and clipped, a little rough.
    public readonly AudioClip Voice = Synth.Blip("voice-red", 260, 230, 0.055f, squareness: 0.5f, volume: 0.4f);
    public readonly AudioClip Roar = Synth.NoiseBurst("red-roar", 0.9f, 0.35f, 0.5f, seed: 71, volume: 0.7f);
    /// Rising, so it reads as "something is coming".
    public readonly AudioClip SentinelCharge = Synth.Blip("sentinel-charge", 220, 880, 0.55f, squareness: 0.2f, volume: 0.35f);

    RedSounds() { }

    public static RedSounds Of(World world) => world.Assets.Get("content/sounds/red", () => new RedSounds());
}
