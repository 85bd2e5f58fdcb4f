namespace Rostera.Game;

/// The settings panel's mute toggle (on means muted) over the one global volume.
public class SettingsMuteToggleController : Component
{
    public Toggle m_MuteToogle = null!;

    protected override void Start()
    {
        float volume = World.Audio.ListenerVolume;
        if (volume == 0)
        {
            m_MuteToogle.isOn = true;
            World.Audio.ListenerVolume = 0;
        }
        else if (volume == 1)
        {
            m_MuteToogle.isOn = false;
            World.Audio.ListenerVolume = 1;
        }
    }

    public void ToggleMute() => World.Audio.ListenerVolume = m_MuteToogle.isOn ? 0 : 1;
}
