namespace Rostera.Content.Scenes.Quorm;

/// Quorm's voice, in battle and over the player's defeat, and the font his lines are typed in.
public sealed class QuormSounds
{
    /// Level and reedy, a little nasal: he explains.
    public readonly AudioClip Voice = Synth.Blip("voice-quorm", 300, 310, 0.07f, squareness: 0.5f, volume: 0.35f);

    /// A typewriter face: he explains as a manual would.
    public static readonly Font Font = new("quorm", 0.52f, "Nimbus Mono PS");

    QuormSounds() { }

    public static QuormSounds Of(World world) => world.Assets.Get("content/sounds/quorm", () => new QuormSounds());
}
