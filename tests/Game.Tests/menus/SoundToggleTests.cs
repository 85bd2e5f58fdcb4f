/*
 * Tests the two mute controls, a title-screen button and a settings toggle, which both act on the
 * one Audio.ListenerVolume. Build sets the volume, creates both controls and runs their first
 * frame, in which they take their state from that volume; the tests then press or flip one control
 * and read the volume, colour and flags. Volume 0 counts as muted and 1 as sounding, while 0.5
 * leaves both controls as they were.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.menus;

public class SoundToggleTests
{
    const float Dt = MenuWorld.Dt;
    static readonly Color Muted = new(0.8f, 0.2f, 0.2f);
    static readonly Color Sounding = new(0.2f, 0.8f, 0.3f);
    /// <summary>
    /// Differs from the two state colours, so an image still showing it has not been recoloured.
    /// </summary>
    static readonly Color Authored = new(0.5f, 0.5f, 0.5f);

    sealed record Controls(MainTitlesMuteButtonController button, Image image, SettingsMuteToggleController settings, Toggle toggle);

    /// Both mute controls as the title screen wires them, first frame run at `volume`.
    static Controls Build(World w, float volume, bool toggleOn = false)
    {
        w.Audio.ListenerVolume = volume;
        var image = w.CreateObject("MuteButton").AddComponent<Image>(i => i.color = Authored);
        var button = image.sceneObject.AddComponent<MainTitlesMuteButtonController>(m =>
        {
            m.m_MuteButtonImage = image;
            m.m_MuteButtonOnColor = Muted;
            m.m_MuteButtonOffColor = Sounding;
        });
        // Set without notifying, and before the listener is attached, so the starting position
        // can't itself change the volume.
        var toggle = w.CreateObject("MuteToggle").AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(toggleOn));
        var settings = toggle.sceneObject.AddComponent<SettingsMuteToggleController>(s => s.m_MuteToogle = toggle);
        toggle.onValueChanged.On(settings, nameof(SettingsMuteToggleController.ToggleMute));
        w.Step(Dt);
        return new Controls(button, image, settings, toggle);
    }

    [Theory]
    [InlineData(0f, true, true, 0f)]
    [InlineData(1f, false, false, 1f)]
    public void At_either_end_of_the_volume_both_controls_show_it(float volume, bool muted, bool toggleOn, float volumeAfter)
    {
        using var w = new World(null, 1);
        // The toggle starts in the wrong position, so the expected one can only come from its
        // first frame.
        var c = Build(w, volume, toggleOn: !toggleOn);

        Assert.Equal(muted, c.button.m_IsAudioMuted);
        Assert.Equal(muted ? Muted : Sounding, c.image.color);
        Assert.Equal(toggleOn, c.toggle.isOn);
        Assert.Equal(volumeAfter, w.Audio.ListenerVolume);
    }

    [Fact]
    public void A_volume_between_the_ends_leaves_both_controls_alone_and_the_first_press_mutes()
    {
        using var w = new World(null, 1);
        var c = Build(w, 0.5f, toggleOn: true);

        Assert.Equal((false, Authored, true, 0.5f), (c.button.m_IsAudioMuted, c.image.color, c.toggle.isOn, w.Audio.ListenerVolume));

        // The flag is still false at volume 0.5, so the first press mutes instead of restoring.
        c.button.ToggleMute();

        Assert.Equal(0f, w.Audio.ListenerVolume);
        Assert.True(c.button.m_IsAudioMuted);
        Assert.Equal(Muted, c.image.color);
    }

    [Fact]
    public void Pressing_the_mute_button_twice_gives_back_exactly_full_volume()
    {
        using var w = new World(null, 1);
        var c = Build(w, 1f);

        c.button.ToggleMute();
        Assert.Equal(0f, w.Audio.ListenerVolume);
        c.button.ToggleMute();

        Assert.Equal(1f, w.Audio.ListenerVolume);
        Assert.Equal((false, Sounding), (c.button.m_IsAudioMuted, c.image.color));
    }

    [Fact]
    public void The_settings_toggle_mutes_while_on_and_restores_full_volume_when_off()
    {
        using var w = new World(null, 1);
        var c = Build(w, 1f);

        // Setting isOn raises onValueChanged, which calls ToggleMute at once, so no step is needed
        // before the volume is read.
        c.toggle.isOn = true;
        Assert.Equal(0f, w.Audio.ListenerVolume);
        c.toggle.isOn = false;
        Assert.Equal(1f, w.Audio.ListenerVolume);
    }
}
