/*
 * Checks audio sources against simulated time and against the calls they cause. Tests about
 * duration keep the world's default backend and step the clock, while tests about exact requests
 * install a RecordingBackend before playing and compare its list of strings. Voice numbers in
 * those strings follow the order in which sounds were started.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Audio;

/// Writes down what the audio system asks of a backend.
sealed class RecordingBackend : IAudioBackend
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Starts at -1, outside the 0 to 1 range of volumes, so a test can tell that a value was
    /// really sent.
    /// </summary>
    public float listener = -1;
    /// <summary>
    /// A voice leaves this set only through Stop, because Update does nothing here. Clips therefore
    /// never run out on this backend.
    /// </summary>
    readonly HashSet<int> playing = new();
    /// <summary>
    /// Voices count up from 1 and are not reused, so Stop 1 refers to the first sound played.
    /// </summary>
    int next = 1;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        // Tests compare this text literally, so a change of wording or spacing must be made in the
        // expected strings too.
        calls.Add($"Play {clip.name} v={volume} p={pitch} loop={loop}");
        playing.Add(next);
        return next++;
    }

    public void Stop(int voice) { calls.Add($"Stop {voice}"); playing.Remove(voice); }
    public void SetVolume(int voice, float volume) => calls.Add($"Volume {voice} {volume}");
    public void SetPitch(int voice, float pitch) => calls.Add($"Pitch {voice} {pitch}");
    public bool IsPlaying(int voice) => playing.Contains(voice);
    public void SetListenerVolume(float volume) => listener = volume;
    public void Update(float unscaledDelta) { }
    public void Shutdown() { }
}

public class AudioTests
{
    /// <summary>
    /// Lengths assume 22050 samples a second, so the 2205 samples of Cut last 0.1 s.
    /// </summary>
    static readonly AudioClip Blip = new("blip", new float[22050 / 2]);      // 0.5 s
    static readonly AudioClip Music = new("music", new float[22050]);        // 1 s
    static readonly AudioClip Cut = new("cut", new float[2205]);

    static AudioSource Source(World w, AudioClip? clip = null, bool loop = false) =>
        w.CreateObject("speaker").AddComponent<AudioSource>(s => { s.clip = clip; s.loop = loop; });

    [Fact]
    public void A_played_clip_is_heard_for_its_length_and_a_looping_one_until_stopped()
    {
        using var w = TestWorld.New();
        var once = Source(w, Blip);
        var looping = Source(w, Music, loop: true);
        once.Play();
        looping.Play();
        Assert.Equal(new[] { "blip", "music" }, w.Audio.History.Select(h => h.clip));

        // Blip lasts 0.5 s: at 0.45 it still plays, and at 0.55 it is over.
        w.StepSeconds(0.45f);
        Assert.True(once.isPlaying);       // not yet over
        w.StepSeconds(0.1f);
        Assert.False(once.isPlaying);      // now
        w.StepSeconds(3);
        Assert.True(looping.isPlaying);
        looping.Stop();
        Assert.False(looping.isPlaying);
    }

    [Fact]
    public void Play_once_overlaps_the_source_own_clip_and_play_restarts_it()
    {
        using var w = TestWorld.New();
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        var s = Source(w, Music, loop: true);
        s.Play();
        s.PlayOneShot(Cut);
        s.PlayOneShot(Cut, 0.5f);
        Assert.True(s.isPlaying);
        Assert.DoesNotContain(backend.calls, c => c.StartsWith("Stop"));

        // The source keeps loop = true, so the new clip loops as well, while one-shots are sent
        // with loop=False.
        s.clip = Blip;
        s.Play();
        // Only voice 1, the source's own clip, is stopped by the second Play. The one-shots on
        // voices 2 and 3 run on.
        Assert.Equal(new[] { "Play music v=1 p=1 loop=True", "Play cut v=1 p=1 loop=False", "Play cut v=0.5 p=1 loop=False", "Stop 1", "Play blip v=1 p=1 loop=True" }, backend.calls);
        Assert.Equal(new[] { false, true, true, false }, w.Audio.History.Select(h => h.oneShot));
    }

    [Fact]
    public void A_delayed_play_starts_after_its_delay_and_stop_cancels_it()
    {
        using var w = TestWorld.New();
        var s = Source(w, Blip);
        var cancelled = Source(w, Music);
        s.PlayDelayed(0.5f);
        cancelled.PlayDelayed(0.5f);
        // Stop comes before the delay has passed, so it must drop the pending start although
        // nothing is playing yet.
        cancelled.Stop();
        w.StepSeconds(0.45f);
        Assert.Empty(w.Audio.History);                                   // not yet
        w.StepSeconds(0.1f);
        Assert.Equal("blip", Assert.Single(w.Audio.History).clip);       // now
        // Another second would reveal a late start of the cancelled clip or a second start of the
        // first.
        w.StepSeconds(1);
        Assert.Single(w.Audio.History);
    }

    [Theory]
    [InlineData("inactive", "Play")]
    [InlineData("inactive", "PlayOneShot")]
    [InlineData("inactive", "PlayDelayed")]
    [InlineData("disabled", "Play")]
    [InlineData("disabled", "PlayOneShot")]
    [InlineData("disabled", "PlayDelayed")]
    public void A_source_that_is_off_plays_nothing(string how, string operation)
    {
        using var w = TestWorld.New();
        var s = Source(w, Blip);
        if (how == "inactive") s.sceneObject.SetActive(false);
        else s.enabled = false;
        switch (operation)
        {
            case "Play": s.Play(); break;
            case "PlayOneShot": s.PlayOneShot(Cut); break;
            default: s.PlayDelayed(0.1f); break;
        }
        // Long enough for the 0.1 s delay to pass, so a delayed start that was only postponed
        // would show up in the history.
        w.StepSeconds(0.5f);
        Assert.Empty(w.Audio.History);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Going_inactive_stops_the_clip_and_its_one_shots()
    {
        using var w = TestWorld.New();
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        var s = Source(w, Music, loop: true);
        s.Play();
        s.PlayOneShot(Cut);
        // No frame is stepped afterwards, so both voices must be stopped during the SetActive call
        // itself.
        s.sceneObject.SetActive(false);
        Assert.Equal(new[] { "Stop 1", "Stop 2" }, backend.calls.Where(c => c.StartsWith("Stop")));
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_a_playing_clip()
    {
        using var w = TestWorld.New();
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        var s = Source(w, Music, loop: true);
        s.volume = 0.8f;
        s.pitch = 1.5f;
        s.Play();
        // The values were already sent with Play, so a frame without changes must add no further
        // calls.
        w.Frames(1);
        Assert.Equal("Play music v=0.8 p=1.5 loop=True", Assert.Single(backend.calls));
        s.volume = 0.4f;
        s.pitch = 0.5f;
        w.Frames(1);
        // Mute reaches the backend as volume 0 on the same voice. The clip is not stopped, and the
        // unchanged pitch is not sent again.
        s.mute = true;
        w.Frames(1);
        Assert.Equal(new[] { "Volume 1 0.4", "Pitch 1 0.5", "Volume 1 0" }, backend.calls.Skip(1));
    }

    [Fact]
    public void The_listener_volume_is_kept_within_0_and_1_and_a_new_backend_starts_at_it()
    {
        using var w = TestWorld.New();
        Assert.Equal(1f, w.Audio.ListenerVolume);
        // Set before the backend exists, so assigning the backend has to pass the current volume
        // on to it.
        w.Audio.ListenerVolume = 0;
        var backend = new RecordingBackend();
        w.Audio.Backend = backend;
        Assert.Equal(0f, backend.listener);
        w.Audio.ListenerVolume = 3;
        Assert.Equal(1f, w.Audio.ListenerVolume);
        Assert.Equal(1f, backend.listener);
    }

    [Fact]
    public void The_headless_backend_follows_pitch_for_how_long_a_clip_plays()
    {
        using var w = TestWorld.New();
        var s = Source(w, Music);
        // At pitch 2 the 1 s clip is over in 0.5 s, between the two checks at 0.45 and 0.55.
        s.pitch = 2;
        s.Play();
        w.StepSeconds(0.45f);
        Assert.True(s.isPlaying);
        w.StepSeconds(0.1f);
        Assert.False(s.isPlaying);
    }
}
