namespace Rostera.Content.Battle;

/// Names who is speaking in the dialogue box: the voice label of the speaker's talking
/// template, else the speaker object's own name.
public sealed class SpeakerName : Component
{
    public DialogueController? dialogue;
    public Text? label;

    SceneObject? shownFor;

    protected override void Update()
    {
        var speaker = (dialogue ?? DialogueController.Instance)?.activeNPC;
        if (speaker == shownFor || label is null) return;
        shownFor = speaker;
        label.text = speaker is null ? "" : NameOf(speaker);
    }

    public static string NameOf(SceneObject speaker)
    {
        var voice = speaker.GetComponent<UberBossPawnTemplate>();
        var name = voice is { voiceLabel.Length: > 0 } ? voice.voiceLabel : speaker.name;
        return name.ToUpperInvariant();
    }
}
