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
        label.text = speaker is null ? "" : UpperName(speaker);
    }

    // A boss speaks many times: its name is put in capitals once.
    string? lastName, lastUpper;

    string UpperName(SceneObject speaker)
    {
        var name = RawName(speaker);
        if (!string.Equals(name, lastName, StringComparison.Ordinal))
        {
            lastName = name;
            lastUpper = name.ToUpperInvariant();
        }
        return lastUpper!;
    }

    static string RawName(SceneObject speaker)
    {
        var voice = speaker.GetComponent<UberBossPawnTemplate>();
        return voice is { voiceLabel.Length: > 0 } ? voice.voiceLabel : speaker.name;
    }

    public static string NameOf(SceneObject speaker) => RawName(speaker).ToUpperInvariant();
}
