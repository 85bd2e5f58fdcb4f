namespace Rostera.Game;

/// The title screen's mute button over the one global volume; its colour tells whether sound is off.
public class MainTitlesMuteButtonController : Component
{
    public bool m_IsAudioMuted;
    public Image m_MuteButtonImage = null!;
    /// Shown while muted.
    public Color m_MuteButtonOnColor = Color.white;
    /// Shown while the sound is on.
    public Color m_MuteButtonOffColor = Color.white;

    // Read every frame, not once: the settings toggle changes the same volume.
    protected override void Start() => ShowVolume();

    protected override void Update() => ShowVolume();

    void ShowVolume()
    {
        // A volume between the two ends is left as the player set it.
        float volume = World.Audio.ListenerVolume;
        if (volume == 0)
        {
            m_IsAudioMuted = true;
            m_MuteButtonImage.color = m_MuteButtonOnColor;
        }
        else if (volume == 1)
        {
            m_IsAudioMuted = false;
            m_MuteButtonImage.color = m_MuteButtonOffColor;
        }
    }

    public void ToggleMute()
    {
        ShowVolume();
        if (m_IsAudioMuted)
        {
            World.Audio.ListenerVolume = 1;
            m_IsAudioMuted = false;
            m_MuteButtonImage.color = m_MuteButtonOffColor;
        }
        else
        {
            World.Audio.ListenerVolume = 0;
            m_IsAudioMuted = true;
            m_MuteButtonImage.color = m_MuteButtonOnColor;
        }
    }
}
