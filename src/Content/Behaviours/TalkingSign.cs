namespace Rostera.Content.Behaviours;

/// A sign that talks when the player walks up to it: it hands the dialogue box its blocks one
/// by one and sounds its voice while a block is typed. It speaks once per visit.
public sealed class TalkingSign : Component
{
    public string[] blocks = Array.Empty<string>();
    public string voiceLabel = "";

    [RuntimeState] int nextBlock;
    [RuntimeState] bool playerNear;
    [RuntimeState] bool spokenThisVisit;
    [RuntimeState] bool talking;

    public bool IsTalking => talking;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) playerNear = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        playerNear = false;
        spokenThisVisit = false;
    }

    // Waits while the shared text area is busy (the item box may be showing), then speaks.
    protected override void Update()
    {
        if (playerNear && !spokenThisVisit && !talking && blocks.Length > 0 && TextAreaIsFree()) Begin();
    }

    static bool TextAreaIsFree() =>
        DialogueController.Instance is { state: DialogueController.STATE.HIDDEN }
        && (GameManagerController.instance is not { } gm || gm.CanTextItem());

    void Begin()
    {
        talking = true;
        spokenThisVisit = true;
        nextBlock = 0;
        ShowNextBlock();
    }

    void ShowNextBlock()
    {
        bool last = nextBlock == blocks.Length - 1;
        DialogueController.Instance!.DialogueStart(sceneObject, blocks[nextBlock], last);
        nextBlock++;
        AudioManagerController.Instance?.StartVoiceTalking(voiceLabel);
    }

    // What the dialogue box tells its speaker.

    void DoDialogue()
    {
        if (nextBlock < blocks.Length) ShowNextBlock();
    }

    void EndTalking() => AudioManagerController.Instance?.EndVoiceTalking();

    // A block was read; the next one, if any, comes with "DoDialogue".
    void EndDialogue() { }

    void EndInteraction()
    {
        talking = false;
        AudioManagerController.Instance?.EndVoiceTalking();
    }
}
