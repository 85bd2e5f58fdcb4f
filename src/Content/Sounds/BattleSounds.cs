/*
 * Builds the battle's sound clips from fixed numbers through Synth as an instance is constructed,
 * and shares that instance through the world's asset store. The constructor is private, so outside
 * code gets the clips through Of, which looks them up by a key of their own.
 */
namespace Rostera.Content.Sounds;

/// The cues of a battle: the knife, hits, healing, blasters and the speakers' voice blips.
public sealed class BattleSounds
{
    public readonly AudioClip KnifeSwing = Synth.NoiseBurst("knife-swing", 0.18f, 0.75f, 0.05f, seed: 31, volume: 0.5f);
    public readonly AudioClip PlayerDamaged = Synth.Thump("player-damaged", 320, 90, 0.2f, seed: 32);
    public readonly AudioClip PlayerDead = Synth.Blip("player-dead", 420, 60, 0.9f, squareness: 0.6f);
    public readonly AudioClip GetItem = Synth.Blip("get-item", 520, 1040, 0.25f, squareness: 0.1f);
    public readonly AudioClip BlasterAttack = Synth.NoiseBurst("blaster", 0.6f, 0.9f, 0.25f, seed: 33, volume: 0.6f);
    public readonly AudioClip EnemyDamaged = Synth.Thump("enemy-damaged", 500, 120, 0.2f, seed: 34);
    public readonly AudioClip PushBack = Synth.Blip("push-back", 180, 90, 0.3f, squareness: 0.5f);
    public readonly AudioClip BonesRaising = Synth.NoiseBurst("bones-raising", 0.5f, 0.5f, 0.2f, seed: 35);
    /// <summary>
    /// The voice clips are tiny: 0.05 s at 22050 samples a second is about 1102 samples, sliding
    /// from 330 Hz down to 300 Hz here.
    /// </summary>
    public readonly AudioClip SignVoice = Synth.Blip("voice-sign", 330, 300, 0.05f, squareness: 0.2f, volume: 0.35f);
    public readonly AudioClip JesterVoice = Synth.Blip("voice-jester", 880, 700, 0.05f, squareness: 0.6f, volume: 0.35f);
    public readonly AudioClip VeskoVoice = Synth.Blip("voice-vesko", 190, 170, 0.06f, squareness: 0.4f, volume: 0.4f);

    BattleSounds() { }

    public static BattleSounds Of(World world) => world.Assets.Get("content/sounds/battle", () => new BattleSounds());
}
