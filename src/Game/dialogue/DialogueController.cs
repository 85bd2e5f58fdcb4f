namespace Rostera.Game;

/// The one dialogue box: types a speaker's block, lets a press skip it, then asks the
/// speaker for the next block or closes the conversation.
public class DialogueController : Component
{
    public enum STATE { HIDDEN = 0, DISPLAYING = 1, ENDDISPLAYING = 2, TYPING = 3, SKIPPING = 4, WAITING = 5, IDLE = 6, NULL = 7 }

    static readonly Slot<DialogueController> slot = new();
    public static DialogueController? Instance { get => slot.Value; set => slot.Value = value; }

    public SceneObject? dialogueBox;
    public Text? dialogueText;
    /// The text of a dialogue text file.
    public string textDialogueFile = "";
    public string[] textLines = Array.Empty<string>();
    public float secsBetweenCharacters = 0.04f;
    public string string2Display = "";
    public float typingTimer;
    public SceneObject? activeNPC;
    public int currentCharacterIndex;
    public bool isFinalDialogue;
    public STATE state = STATE.HIDDEN;

    protected override void Awake()
    {
        // A second box stays unregistered; the first keeps the slot.
        if (Instance is null) Instance = this;
    }

    protected override void Start()
    {
        textLines = DialogueTextFile.SplitLines(textDialogueFile);
        dialogueText!.text = "";
    }

    protected override void Update()
    {
        // Once per press that begins off the widgets: the tap that opens a block does not also
        // skip it, and a press on "Resume" or the pause button is not read here.
        if (Input.GetPressDown()) Interact();
        if (state == STATE.TYPING) TypeNextCharacter();
    }

    public void DialogueStart(SceneObject newActiveNPC, string newDialogueText, bool endDialogue)
    {
        dialogueBox!.SetActive(true);
        dialogueText!.text = "";
        isFinalDialogue = endDialogue;
        activeNPC = newActiveNPC;
        string2Display = newDialogueText;
        state = STATE.TYPING;
        GameManagerController.instance?.DialogueBoxOccupied();
    }

    public void Interact()
    {
        switch (state)
        {
            case STATE.ENDDISPLAYING:
                EndInteraction();
                break;
            case STATE.TYPING:
                SkipTyping();
                break;
            case STATE.WAITING:
                // Stays WAITING until the speaker answers with its next block.
                activeNPC!.SendMessage("EndDialogue");
                activeNPC.SendMessage("DoDialogue");
                break;
            case STATE.IDLE:
                EndInteraction();
                activeNPC!.SendMessage("EndDialogue");
                activeNPC.SendMessage("EndInteraction");
                activeNPC = null;
                break;
        }
    }

    public void EndInteraction()
    {
        state = STATE.HIDDEN;
        dialogueBox!.SetActive(false);
        dialogueText!.text = "";
        isFinalDialogue = false;
        GameManagerController.instance?.DialogueBoxEmpty();
    }

    void TypeNextCharacter()
    {
        typingTimer += Time.deltaTime;
        if (!(typingTimer > secsBetweenCharacters)) return;

        // An empty block has nothing to type and simply ends.
        if (currentCharacterIndex < string2Display.Length)
            dialogueText!.text = TypedText.Append(dialogueText.text, string2Display, currentCharacterIndex);
        // Surplus is dropped so a long frame cannot type two characters.
        typingTimer = 0;
        currentCharacterIndex += 1;
        if (currentCharacterIndex >= string2Display.Length) EndTypingDialogue();
    }

    void EndTypingDialogue()
    {
        currentCharacterIndex = 0;
        typingTimer = 0;
        state = isFinalDialogue ? STATE.IDLE : STATE.WAITING;
        activeNPC!.SendMessage("EndTalking");
    }

    void SkipTyping()
    {
        state = STATE.SKIPPING;
        dialogueText!.text = "";
        dialogueText.text = string2Display;
        Invoke(nameof(EndTypingDialogue), 0.1f);
    }
}
