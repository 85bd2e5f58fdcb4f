namespace Rostera.Game;

/// The first battle's typer: plays a range of lines of its dialogue file one by one with voice
/// blips. A press speeds a line up, the next press moves on, and the press after the last line
/// closes the box and hands control back to the script.
public class LegacyDialogueController : Component
{
    public enum STATE { IDLE = 0, TYPING = 1, WAITING = 2, END = 3 }

    public Text? textDialogue;
    /// The text of the dialogue file.
    public string textDialogueFile = "";
    public string[] textLines = Array.Empty<string>();
    public float secsBetweenCharacters = 0.04f;
    public float minCharacterSpeed = 1;
    public float maxCharacterClickSpeed = 200;
    public float voiceCounter;
    public float maxVoiceCounter;
    public AudioSource? veskoSfxSource;
    public AudioClip? veskoVoice;
    public SceneObject? textBoxxer;
    public float characterSpeed;
    public string string2Display = "";
    public float textCharacterCounter;
    public int currentCharacterIndex;
    public int currentLine;
    public int endAtLine;
    public NarrativeProgressionController? NPCtrl;
    public STATE state = STATE.IDLE;

    protected override void Start()
    {
        textDialogue = World.FindWithTag("Typer")?.GetComponent<Text>();
        textLines = DialogueTextFile.SplitLines(textDialogueFile);
        Clear();
        characterSpeed = minCharacterSpeed;
        veskoSfxSource = GetComponent<AudioSource>();
        NPCtrl = GetComponent<NarrativeProgressionController>();
        textBoxxer?.SetActive(false);
    }

    public void DialogueStart(int startingLine, int endLine)
    {
        currentLine = startingLine;
        endAtLine = endLine;
        textBoxxer?.SetActive(true);
        Clear();
        state = STATE.TYPING;
    }

    protected override void Update()
    {
        bool pressed = Input.anyKeyDown;
        if (state == STATE.END && pressed)
        {
            Clear();
            textBoxxer?.SetActive(false);
            state = STATE.IDLE;
            NPCtrl?.EndDialogue();
            return;
        }
        if (state == STATE.TYPING)
        {
            string2Display = LineAt(currentLine);
            Type();
            Blip();
            if (pressed) characterSpeed = maxCharacterClickSpeed;
        }
        if (state == STATE.WAITING && pressed)
        {
            Clear();
            state = STATE.TYPING;
        }
    }

    // At most one character a tick, so a pressed line types one character per frame.
    void Type()
    {
        textCharacterCounter += Time.deltaTime * characterSpeed;
        if (!(textCharacterCounter > secsBetweenCharacters)) return;
        if (currentCharacterIndex < string2Display.Length && textDialogue is not null)
            textDialogue.text = TypedText.Append(textDialogue.text, string2Display, currentCharacterIndex);
        textCharacterCounter = 0;
        currentCharacterIndex += 1;
        if (currentCharacterIndex < string2Display.Length) return;
        currentCharacterIndex = 0;
        if (currentLine < endAtLine)
        {
            currentLine += 1;
            state = STATE.WAITING;
        }
        else state = STATE.END;
        characterSpeed = minCharacterSpeed;
    }

    void Blip()
    {
        voiceCounter += Time.deltaTime * 0.75f;
        if (!(voiceCounter > maxVoiceCounter)) return;
        veskoSfxSource?.PlayOneShot(veskoVoice);
        voiceCounter = 0;
    }

    // A range that runs past the file shows an empty line instead of stopping the frame loop.
    string LineAt(int index)
    {
        if (index >= 0 && index < textLines.Length) return textLines[index];
        World.Log.Error($"LegacyDialogueController on '{name}' in scene '{World.ActiveScene.name}': line {index} is outside the {textLines.Length} lines of its dialogue file.");
        return "";
    }

    void Clear()
    {
        if (textDialogue is not null) textDialogue.text = "";
    }
}
