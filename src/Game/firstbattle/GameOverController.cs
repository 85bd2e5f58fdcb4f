/*
 * Plays an inclusive range of dialogue lines on a timer, then reloads the battle scene. Start
 * splits the text and schedules the talk; from then on Update works by state. TYPING adds
 * characters and blips until the line is done, or until a press sends it through SKIPPING, which
 * EndTypo ends after 0.2 seconds. Both ways meet in NextLineOrEnd, which picks WAITING, left by a
 * press, or END, which asks for Return2Life.
 */
namespace Rostera.Game;

/// The first battle's game-over screen: types its lines with blips, lets a press show a whole
/// line and the next one move on, shows the ads and reloads the battle.
public class GameOverController : Component
{
    public enum STATE { IDLE = 0, TYPING = 1, SKIPPING = 2, WAITING = 3, END = 4 }

    const int BattleScene = 1;

    public Text? textDialogue;
    /// The text of the dialogue file.
    public string textDialogueFile = "";
    public string[] textLines = Array.Empty<string>();
    public float time2TypeText = 0.04f;
    public float time2PlayAudio = 0.05f;
    public AudioSource? audioS;
    public AudioClip? characterVoiceSFX;
    public string string2Display = "";
    public float typingTimer;
    public float audioTimer;
    public int currentCharacterIndex;
    public int currentLine;
    public int endAtLine;
    public int gameOverStarts, gameOverEnds;
    public STATE state = STATE.IDLE;

    protected override void Start()
    {
        textDialogue = World.FindWithTag("Typer")?.GetComponent<Text>();
        textLines = DialogueTextFile.SplitLines(textDialogueFile);
        Clear();
        audioS = GetComponent<AudioSource>();
        // The talk starts half a second before the interstitial is asked for; the banner is asked
        // for at once.
        Invoke(nameof(Wait2Dialogue), 1.5f);
        Invoke(nameof(ShowAd), 2f);
        AdsManager.Instance?.ShowBannerAd();
    }

    void Wait2Dialogue() => DialogueStart(gameOverStarts, gameOverEnds);

    public void DialogueStart(int startingLine, int endLine)
    {
        currentLine = startingLine;
        endAtLine = endLine;
        Clear();
        state = STATE.TYPING;
    }

    protected override void Update()
    {
        bool pressed = Input.anyKeyDown;
        switch (state)
        {
            case STATE.END:
                // Asked again every tick while it lasts; the first one to run reloads the battle.
                Invoke(nameof(Return2Life), 1f);
                if (pressed)
                {
                    Invoke(nameof(Return2Life), 1f);
                    state = STATE.IDLE;
                }
                return;
            case STATE.TYPING:
                // Set ahead of Type and Skip, which both read the line from here.
                string2Display = LineAt(currentLine);
                Type();
                Blip();
                if (pressed) Skip();
                break;
        }
        if (state == STATE.WAITING && pressed)
        {
            // Type adds to the text already shown, so the finished line has to go first.
            Clear();
            state = STATE.TYPING;
        }
    }

    void Type()
    {
        typingTimer += Time.deltaTime;
        if (!(typingTimer > time2TypeText)) return;
        if (currentCharacterIndex < string2Display.Length && textDialogue is not null)
            textDialogue.text = TypedText.Append(textDialogue.text, string2Display, currentCharacterIndex);
        // Surplus time is dropped, so a tick types at most one character: at 0.0167 seconds a
        // frame and the default 0.04, one every third frame.
        typingTimer = 0;
        currentCharacterIndex += 1;
        // An empty line also ends here, after one typing interval.
        if (currentCharacterIndex < string2Display.Length) return;
        currentCharacterIndex = 0;
        NextLineOrEnd();
    }

    void NextLineOrEnd()
    {
        // The end line is typed too: a range of 4 to 5 waits for a press after 4 and goes to END
        // after 5.
        if (currentLine < endAtLine)
        {
            currentLine += 1;
            state = STATE.WAITING;
        }
        else state = STATE.END;
    }

    void Blip()
    {
        // Scaled time makes the default 0.05 about 0.067 real seconds, independent of the typing
        // pace.
        audioTimer += Time.deltaTime * 0.75f;
        if (!(audioTimer > time2PlayAudio)) return;
        audioS?.PlayOneShot(characterVoiceSFX);
        audioTimer = 0;
    }

    // The whole line at once; presses are ignored until "EndTypo" moves on.
    void Skip()
    {
        state = STATE.SKIPPING;
        if (textDialogue is not null) textDialogue.text = string2Display;
        Invoke(nameof(EndTypo), 0.2f);
    }

    void EndTypo()
    {
        // A skipped line stops partway, and the next one must start at its first character.
        currentCharacterIndex = 0;
        NextLineOrEnd();
    }

    void ShowAd() => AdsManager.Instance?.ShowInterstitialAd();

    void Return2Life()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.LoadAds();
            ads.HideBannerAd();
        }
        World.LoadScene(BattleScene);
    }

    string LineAt(int index)
    {
        if (index >= 0 && index < textLines.Length) return textLines[index];
        // Update asks on every typing tick, so a bad index logs repeatedly until its empty line
        // has passed.
        World.Log.Error($"GameOverController on '{name}' in scene '{World.ActiveScene.name}': line {index} is outside the {textLines.Length} lines of its dialogue file.");
        return "";
    }

    void Clear()
    {
        if (textDialogue is not null) textDialogue.text = "";
    }
}
