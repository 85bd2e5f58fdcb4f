using Rostera.Engine;

namespace Rostera.Game.Tests.Dialogue;

public class AudioManagerControllerTests
{
    sealed class Fixture : IDisposable
    {
        public readonly World world = new(null, 1);
        public readonly AudioManagerController audio;
        readonly AudioSource speakers;

        public Fixture(CharacterVoiceFieldsGroup[]? voices = null, AudioEventFieldsGroup[]? events = null)
        {
            var obj = world.CreateObject("AudioManager");
            obj.tag = "AudioManager";
            speakers = obj.AddComponent<AudioSource>();
            audio = obj.AddComponent<AudioManagerController>(a =>
            {
                a.characterVoices.characterVoiceFields = voices ?? Array.Empty<CharacterVoiceFieldsGroup>();
                a.audioEvents.audioEventFields = events ?? Array.Empty<AudioEventFieldsGroup>();
            });
            world.Step(1f / 60f);
        }

        /// A cue that plays a one-shot clip of that name.
        public EventList Plays(string clipName) =>
            new EventList().OnObject(speakers, "PlayOneShot", new AudioClip(clipName, new float[220]));

        public CharacterVoiceFieldsGroup Voice(string label, float interval, string clip) =>
            new() { voiceLabel = label, time2PlayVoice = interval, voiceTriggeredEvents = Plays(clip) };

        public AudioEventFieldsGroup Event(string label, string clip) =>
            new() { eventLabel = label, audioTriggeredEvents = Plays(clip) };

        public List<string> Played()
        {
            var clips = new List<string>();
            foreach (var s in world.Audio.History) clips.Add(s.clip);
            return clips;
        }

        public void Dispose() => world.Dispose();
    }

    static Fixture WithVoices(params (string label, float interval)[] voices)
    {
        var f = new Fixture();
        var fields = new CharacterVoiceFieldsGroup[voices.Length];
        for (int i = 0; i < voices.Length; i++) fields[i] = f.Voice(voices[i].label, voices[i].interval, voices[i].label + " blip");
        f.audio.characterVoices.characterVoiceFields = fields;
        return f;
    }

    [Theory]
    [InlineData(0.25f, "1,3,5")]        // at least the interval, not more than it
    [InlineData(0.2f, "1,3,5")]         // the surplus of each blip is dropped
    [InlineData(0.01f, "1,2,3,4,5")]    // shorter than a frame: once per frame
    public void A_voice_blips_at_the_next_tick_and_then_each_time_a_whole_interval_has_built_up(float interval, string blipFrames)
    {
        using var f = WithVoices(("Vesko", interval));
        f.audio.StartVoiceTalking("Vesko");

        var frames = new List<int>();
        for (int frame = 1; frame <= 5; frame++)
        {
            int before = f.world.Audio.History.Count;
            f.world.Step(0.125f);
            if (f.world.Audio.History.Count > before) frames.Add(frame);
        }

        Assert.Equal(blipFrames, string.Join(",", frames));
        Assert.Equal(frames.Count, f.world.Audio.History.Count);
    }

    [Fact]
    public void Starting_another_voice_switches_to_it_and_ending_the_voice_silences_it()
    {
        using var f = WithVoices(("Vesko", 0.1f), ("Tollan", 0.1f));
        f.audio.StartVoiceTalking("Vesko");
        f.world.Step(1f / 60f);
        f.audio.StartVoiceTalking("Tollan");
        f.world.Step(1f / 60f);
        f.audio.EndVoiceTalking();
        f.audio.EndVoiceTalking();   // already silenced: nothing changes
        f.world.Step(1f);
        f.world.Step(1f);

        Assert.Equal(new[] { "Vesko blip", "Tollan blip" }, f.Played());
        Assert.Equal(VOICESTATE.SILENCED, f.audio.voiceState);
        Assert.Equal(0, f.audio.voiceTimer);
    }

    [Theory]
    [InlineData("Nobody")]
    [InlineData("vesko")]   // labels are case-sensitive
    public void A_voice_label_no_entry_carries_starts_nothing(string label)
    {
        using var f = WithVoices(("Vesko", 0.1f));

        f.audio.StartVoiceTalking(label);
        f.world.StepSeconds(0.5f);

        Assert.Null(f.audio.activeCharacterVoice);
        Assert.Equal(VOICESTATE.SILENCED, f.audio.voiceState);
        Assert.Empty(f.Played());
    }

    [Fact]
    public void An_event_label_fires_every_entry_that_carries_it_in_list_order()
    {
        using var f = new Fixture();
        f.audio.audioEvents.audioEventFields = new[]
        {
            f.Event("PlayerDamaged", "hurt"),
            f.Event("GetItem", "crunch"),
            f.Event("PlayerDamaged", "grunt"),
        };

        f.audio.TriggerAudioEvent("PlayerDamaged");
        f.audio.TriggerAudioEvent("BlasterAttack");   // no entry: nothing

        Assert.Equal(new[] { "hurt", "grunt" }, f.Played());
        Assert.Empty(f.world.Log.Errors);
    }

    [Fact]
    public void The_first_manager_keeps_the_slot_and_a_second_one_stays_alive_unregistered()
    {
        using var f = new Fixture();
        var second = f.world.CreateObject("SecondAudioManager").AddComponent<AudioManagerController>();

        Assert.Same(f.audio, AudioManagerController.Instance);
        Assert.True(second.IsAlive);
    }
}
