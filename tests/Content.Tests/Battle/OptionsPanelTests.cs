using System.Numerics;
using Rostera.Content.Authoring;
using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

/// The fight's options panel, used as a player does: pause, Options, move a slider.
public class OptionsPanelTests
{
    const float Dt = 1f / 60f;

    /// Writes down the volume each sound starts at.
    sealed class StartedSounds : IAudioBackend
    {
        public readonly List<(string clip, float volume)> started = new();
        int next = 1;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) { started.Add((clip.name, volume)); return next++; }
        public void Stop(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public bool IsPlaying(int voice) => false;
        public void SetListenerVolume(float volume) { }
        public void Update(float unscaledDelta) { }
        public void Shutdown() { }
    }

    static World Fight(out BattleRig rig, out Voice voice)
    {
        BattleRig? built = null;
        var blip = new AudioClip("test-blip", new float[100]);
        voice = new Voice("Tester", blip);
        var v = voice;
        var edition = new Edition("test", new[]
        {
            new SceneDefinition(0, "Bed", w =>
            {
                w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Palette.Of(w).Floor);
                built = BattleRig.Build(w, new Vector3(0, 0.05f, 0), 0, v);
            }),
        });
        var world = new World(edition, 3);
        world.LoadSceneNow(0);
        world.StepSeconds(0.3f);
        rig = built!;
        return world;
    }

    static void Tap(World w, string widget, float towardsRight = 0.5f)
    {
        var r = w.Ui.RectOf(w.FindByName(widget)!);
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(r.x + r.width * towardsRight, r.y + r.height / 2), w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    static void OpenOptions(World w)
    {
        w.Input.Device.Press(Key.Escape);
        w.Step(Dt);
        w.Input.Device.Release(Key.Escape);
        w.Step(Dt);
        Tap(w, "Options");
        Assert.True(w.FindByName("OptionsPanel")!.activeInHierarchy);
    }

    [Fact]
    public void The_volume_sliders_reach_the_sounds_a_fight_plays()
    {
        using var w = Fight(out var rig, out var voice);
        var backend = new StartedSounds();
        w.Audio.Backend = backend;
        OpenOptions(w);
        Tap(w, "MasterVolume", towardsRight: 0.5f);
        Tap(w, "EffectsVolume", towardsRight: 0f);
        Tap(w, "VoiceVolume", towardsRight: 1f);
        Assert.Equal(0.5f, w.Audio.MasterVolume, 2);

        var cues = AudioManagerController.Instance!;
        cues.TriggerAudioEvent("PlayerDamaged");
        cues.StartVoiceTalking(voice.Label);
        w.Step(Dt);
        w.Step(Dt);
        var hurt = backend.started.First(s => s.clip != voice.Blip.name);
        var blip = backend.started.First(s => s.clip == voice.Blip.name);
        Assert.Equal(0f, hurt.volume);
        Assert.Equal(0.5f, blip.volume, 2);
    }

    [Fact]
    public void The_panel_opens_on_the_mix_the_player_already_has()
    {
        using var w = Fight(out _, out _);
        w.Audio.MasterVolume = 0.25f;
        w.Audio.SetChannelVolume(AudioChannel.Music, 0.75f);
        OpenOptions(w);
        Assert.Equal(0.25f, w.FindByName("MasterVolume")!.GetComponent<Slider>()!.value);
        Assert.Equal(0.75f, w.FindByName("MusicVolume")!.GetComponent<Slider>()!.value);
        Assert.Equal(0.25f, w.Audio.MasterVolume);
    }
}
