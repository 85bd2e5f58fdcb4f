namespace Rostera.Content.Hazards;

/// The blast of a blaster set and the sting of a hit, made once per world.
public sealed class HazardSounds
{
    public readonly AudioClip Blast = Synth.Blip("blaster-blast", 900, 140, 0.45f, squareness: 0.6f, volume: 0.45f);
    public readonly AudioClip Hurt = Synth.Thump("player-hurt", 320, 90, 0.2f, seed: 31, volume: 0.6f);

    HazardSounds() { }

    public static HazardSounds Of(World world) => world.Assets.Get("content/sounds/hazards", () => new HazardSounds());

    /// The scene's audio manager with the cues hazards ask for: "BlasterAttack" from the blaster
    /// sets and "PlayerDamaged" from the player's stats.
    public static AudioManagerController Manager(World world, SceneObject? parent = null)
    {
        var sounds = Of(world);
        var o = world.Obj("AudioManager", Vector3.Zero, parent).Tagged("AudioManager");
        var source = o.AddComponent<AudioSource>(s => s.volume = 0.8f);
        return o.AddComponent<AudioManagerController>(m => m.audioEvents = new AudioEventsGroup
        {
            audioEventFields = new[]
            {
                Cue("BlasterAttack", source, sounds.Blast),
                Cue("PlayerDamaged", source, sounds.Hurt),
            },
        });
    }

    static AudioEventFieldsGroup Cue(string label, AudioSource source, AudioClip clip) => new()
    {
        eventLabel = label,
        audioTriggeredEvents = new EventList().OnObject(source, nameof(AudioSource.PlayOneShot), clip),
    };
}
