namespace Rostera.Content.Behaviours;

/// The options panel's volume sliders: master, music, effects and voice, from 0 to 1. The
/// title's mute controls work on the listener volume beside them, so muting keeps this mix.
public sealed class SoundMixController : Component
{
    public Slider? masterSlider;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Slider? voiceSlider;

    // Shown without notifying, so opening the panel changes nothing.
    protected override void Start()
    {
        var audio = World.Audio;
        masterSlider?.SetValueWithoutNotify(audio.MasterVolume);
        musicSlider?.SetValueWithoutNotify(audio.GetChannelVolume(AudioChannel.Music));
        effectsSlider?.SetValueWithoutNotify(audio.GetChannelVolume(AudioChannel.Effects));
        voiceSlider?.SetValueWithoutNotify(audio.GetChannelVolume(AudioChannel.Voice));
    }

    public void ChangeMasterVolume() { if (masterSlider is not null) World.Audio.MasterVolume = masterSlider.value; }
    public void ChangeMusicVolume() => Set(musicSlider, AudioChannel.Music);
    public void ChangeEffectsVolume() => Set(effectsSlider, AudioChannel.Effects);
    public void ChangeVoiceVolume() => Set(voiceSlider, AudioChannel.Voice);

    void Set(Slider? slider, AudioChannel channel)
    {
        if (slider is not null) World.Audio.SetChannelVolume(channel, slider.value);
    }
}
