namespace Rostera.Game;

// Interface outline; the dialogue work fills in the behaviour.
public class AudioManagerController : Component
{
    static readonly Slot<AudioManagerController> slot = new();
    public static AudioManagerController? Instance { get => slot.Value; set => slot.Value = value; }

    public void StartVoiceTalking(string characterVoiceIndex) { }
    public void VoiceTalking() { }
    public void EndVoiceTalking() { }
    public void TriggerAudioEvent(string newEventLabel) { }
}
