namespace Rostera.Content.Sounds;

/// The player's footsteps, jump and landing, made once per world and shared by every scene.
public sealed class PlayerSounds
{
    /// Four slightly different steps, so a walk does not sound like a metronome.
    public readonly AudioClip[] Footsteps =
    {
        Synth.NoiseBurst("footstep-1", 0.09f, 0.22f, 0.022f, seed: 11),
        Synth.NoiseBurst("footstep-2", 0.09f, 0.28f, 0.020f, seed: 12),
        Synth.NoiseBurst("footstep-3", 0.10f, 0.20f, 0.025f, seed: 13),
        Synth.NoiseBurst("footstep-4", 0.08f, 0.26f, 0.018f, seed: 14),
    };

    public readonly AudioClip Jump = Synth.Blip("jump", 260, 620, 0.14f);
    public readonly AudioClip Landing = Synth.Thump("landing", 150, 50, 0.25f, seed: 21);

    PlayerSounds() { }

    public static PlayerSounds Of(World world) => world.Assets.Get("content/sounds/player", () => new PlayerSounds());
}
