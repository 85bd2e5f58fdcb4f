/*
 * Checks how master, channel and source volume combine, and how out-of-range volumes are handled.
 * Each test builds its own World; the mix test also installs a headless backend and reads the
 * volume that reaches it, stepping the world after each change so the new mix gets there.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Audio;

/// The player's mix: a source is heard at its own volume times the master and its channel's.
public class MixTests
{
    static readonly AudioClip Loop = new("loop", new float[22050]);

    [Theory]
    [InlineData(AudioChannel.Effects)]
    [InlineData(AudioChannel.Music)]
    [InlineData(AudioChannel.Voice)]
    public void A_playing_sound_follows_the_master_and_its_own_channel_only(AudioChannel channel)
    {
        using var w = new World(seed: 1);
        var backend = new HeadlessAudioBackend();
        w.Audio.Backend = backend;
        var source = w.CreateObject("speaker").AddComponent<AudioSource>(s => { s.clip = Loop; s.loop = true; s.volume = 0.8f; s.channel = channel; });
        w.Step(1f / 60);
        source.Play();
        const int voice = 1;   // the headless backend numbers voices from 1
        Assert.Equal(0.8f, backend.VolumeOf(voice));

        // The other channels are set to 0, so if one of them entered the product the result would
        // be 0 and not 0.8 * 0.5 = 0.4.
        w.Audio.MasterVolume = 0.5f;
        foreach (var other in Enum.GetValues<AudioChannel>().Where(c => c != channel)) w.Audio.SetChannelVolume(other, 0);
        w.Step(1f / 60);
        Assert.Equal(0.4f, backend.VolumeOf(voice), 4);

        w.Audio.SetChannelVolume(channel, 0.25f);
        w.Step(1f / 60);
        Assert.Equal(0.1f, backend.VolumeOf(voice), 4);
    }

    /// <summary>
    /// NaN has its own row because it compares false with both bounds, so a plain clamp would let
    /// it through; it must end as 1.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Volumes_outside_zero_to_one_are_kept_within_it(float asked, float kept)
    {
        using var w = new World(seed: 1);
        w.Audio.MasterVolume = asked;
        w.Audio.SetChannelVolume(AudioChannel.Voice, asked);
        Assert.Equal(kept, w.Audio.MasterVolume);
        Assert.Equal(kept, w.Audio.GetChannelVolume(AudioChannel.Voice));
    }

    [Fact]
    public void Muting_the_listener_keeps_the_mix()
    {
        using var w = new World(seed: 1);
        w.Audio.MasterVolume = 0.3f;
        // A mute that overwrote the master volume would lose the 0.3 here.
        w.Audio.ListenerVolume = 0;
        w.Audio.ListenerVolume = 1;
        Assert.Equal(0.3f, w.Audio.MasterVolume);
    }
}
