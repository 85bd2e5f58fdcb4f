/*
 * Plays sound cues by label through event lists. StartVoiceTalking picks a voice, Update then
 * repeats its list at the voice's own interval, and EndVoiceTalking stops it; one-shot events
 * bypass that timer and state.
 */
namespace Rostera.Game;

public enum VOICESTATE { SILENCED = 0, TALKING = 1 }

[Serializable]
public class CharacterVoicesGroup
{
    public CharacterVoiceFieldsGroup[] characterVoiceFields = Array.Empty<CharacterVoiceFieldsGroup>();
}

[Serializable]
public class CharacterVoiceFieldsGroup
{
    public string voiceLabel = "";
    /// <summary>
    /// Seconds between two blips; zero or less sounds one on each tick.
    /// </summary>
    public float time2PlayVoice;
    public EventList voiceTriggeredEvents = new();
}

[Serializable]
public class AudioEventsGroup
{
    public AudioEventFieldsGroup[] audioEventFields = Array.Empty<AudioEventFieldsGroup>();
}

[Serializable]
public class AudioEventFieldsGroup
{
    public string eventLabel = "";
    public EventList audioTriggeredEvents = new();
}

/// The scene's switchboard of labelled sound cues: repeating character voices and one-shot events.
public class AudioManagerController : Component
{
    static readonly Slot<AudioManagerController> slot = new();
    public static AudioManagerController? Instance { get => slot.Value; set => slot.Value = value; }

    public CharacterVoicesGroup characterVoices = new();
    public AudioEventsGroup audioEvents = new();
    public CharacterVoiceFieldsGroup? activeCharacterVoice;
    public float voiceTimer;
    public VOICESTATE voiceState = VOICESTATE.SILENCED;

    protected override void Awake()
    {
        // A second manager stays unregistered; the first keeps the slot.
        if (Instance is null) Instance = this;
    }

    protected override void Update()
    {
        if (voiceState == VOICESTATE.TALKING) VoiceTalking();
    }

    public void StartVoiceTalking(string characterVoiceIndex)
    {
        // Cleared first, so an unknown label leaves no voice to sound even if the state is still
        // TALKING. With duplicate labels the first entry wins.
        activeCharacterVoice = null;
        foreach (var voice in characterVoices.characterVoiceFields)
        {
            if (voice.voiceLabel != characterVoiceIndex) continue;
            activeCharacterVoice = voice;
            // Starting at the full interval makes the first blip sound on the next tick.
            voiceTimer = voice.time2PlayVoice;
            voiceState = VOICESTATE.TALKING;
            return;
        }
    }

    public void VoiceTalking()
    {
        if (voiceState != VOICESTATE.TALKING) return;
        voiceTimer += Time.deltaTime;
        // With an interval of 0.5 and ticks of 0.2, the first tick sounds at 0.7, then the timer
        // restarts and the next blip comes three ticks later, at 0.6.
        if (activeCharacterVoice is null || voiceTimer < activeCharacterVoice.time2PlayVoice) return;

        // Surplus is dropped: the next blip waits a whole interval.
        voiceTimer = 0;
        activeCharacterVoice.voiceTriggeredEvents?.Invoke();
    }

    /// <summary>
    /// The chosen voice stays in activeCharacterVoice; the state alone keeps it quiet.
    /// </summary>
    public void EndVoiceTalking()
    {
        voiceTimer = 0;
        voiceState = VOICESTATE.SILENCED;
    }

    /// <summary>
    /// Unlike the voices, each entry with a matching label fires, in array order, so one label can
    /// drive several lists.
    /// </summary>
    public void TriggerAudioEvent(string newEventLabel)
    {
        foreach (var audioEvent in audioEvents.audioEventFields)
            if (audioEvent.eventLabel == newEventLabel) audioEvent.audioTriggeredEvents?.Invoke();
    }
}
