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

    // The toggle follows the volume every frame, since the title's mute button changes it too;
    // quietly, so following it does not count as the player's press.
    protected override void Update()
    {
        float volume = World.Audio.ListenerVolume;
        if (volume == 0 && !m_MuteToogle.isOn) m_MuteToogle.SetIsOnWithoutNotify(true);
        else if (volume == 1 && m_MuteToogle.isOn) m_MuteToogle.SetIsOnWithoutNotify(false);
    }

    public void ToggleMute() => World.Audio.ListenerVolume = m_MuteToogle.isOn ? 0 : 1;
}
