namespace Rostera.Game;

/// The game-over screen's progress: waiting, typing the lines, done.
public enum STATE
{
    IDLE = 0,
    TYPING = 1,
    END = 2,
}

/// Per-boss settings of the game-over screen, indexed by boss index.
[Serializable]
public sealed class CharacterValuesGroup
{
    public CharacterGroup[] character = Array.Empty<CharacterGroup>();
}

/// One boss on the game-over screen: which lines, how fast, in which font, with which voice.
[Serializable]
public sealed class CharacterGroup
{
    /// For designers; nothing reads it.
    public string characterLabel = "";
    public int startAtLine;
    /// Inclusive.
    public int endAtLine;
    public float time2TypeText = 0.04f;
    public float time2PlayAudio = 0.04f;
    public Font? dialogueFont;
    public int maxFontSize = 40;
    public EventList? audioPlayTriggeredEvents;
}

/// The multi-boss edition's game-over screen: types the defeated boss's lines while its voice
/// blips, shows the ads, and reloads the boss's battle. Nothing on it answers input.
public class RosteraGameOverScreenController : Component
{
    const char LineFeed = '\n';

    public PersistenValues_SO PVSO = null!;
    public DIALOGUELINES_SO GODLSO = null!;
    public CharacterValuesGroup characterValues = new();
    public CharacterGroup selectedCharacter = null!;
    public Text dialogueTexter = null!;
    public float time2StartDialogue = 1;
    public float time2ShowAd = 2;
    public float time2Return2Life = 1.5f;
    public int currentCharacterIndex = 0;
    public float typingTimer = 0;
    public float audioTimer = 0;
    public string string2Display = "";
    public STATE state = STATE.IDLE;

    protected override void Start()
    {
        dialogueTexter.text = "";
        selectedCharacter = CharacterOf(PVSO.currentBossIndex);
        dialogueTexter.font = selectedCharacter.dialogueFont;
        dialogueTexter.resizeTextMaxSize = selectedCharacter.maxFontSize;
        string2Display = LinesOf(selectedCharacter);
        Invoke(nameof(DialogueStart), time2StartDialogue);
        Invoke(nameof(ShowAd), time2ShowAd);
        AdsManager.Instance?.ShowBannerAd();
    }

    protected override void Update()
    {
        if (state == STATE.END) Invoke(nameof(Return2Life), time2Return2Life);
        else if (state == STATE.TYPING)
        {
            TypeNextCharacter();
            Blip();
        }
    }

    public void DialogueStart()
    {
        dialogueTexter.text = "";
        state = STATE.TYPING;
    }

    void TypeNextCharacter()
    {
        typingTimer += Time.deltaTime;
        if (!(typingTimer > selectedCharacter.time2TypeText)) return;
        // An empty text has nothing to type, so it ends at once instead of failing every tick.
        if (currentCharacterIndex < string2Display.Length)
        {
            dialogueTexter.text = TypedText.Append(dialogueTexter.text, string2Display, currentCharacterIndex);
            currentCharacterIndex += 1;
        }
        typingTimer = 0;
        if (currentCharacterIndex >= string2Display.Length)
        {
            currentCharacterIndex = 0;
            state = STATE.END;
        }
    }

    void Blip()
    {
        audioTimer += Time.deltaTime;
        if (!(audioTimer > selectedCharacter.time2PlayAudio)) return;
        selectedCharacter.audioPlayTriggeredEvents?.Invoke();
        audioTimer = 0;
    }

    void ShowAd() => AdsManager.Instance?.ShowInterstitialAd();

    void Return2Life()
    {
        if (AdsManager.Instance is { } ads)
        {
            ads.LoadAds();
            ads.HideBannerAd();
        }
        World.LoadScene(PVSO.currentBossIndex);
    }

    // A boss index with no entry types nothing and still goes back to the battle.
    CharacterGroup CharacterOf(int bossIndex)
    {
        var groups = characterValues.character;
        if (bossIndex >= 0 && bossIndex < groups.Length && groups[bossIndex] is { } group) return group;
        World.Log.Error($"RosteraGameOverScreenController on '{name}': no character for boss index {bossIndex}.");
        return new CharacterGroup { startAtLine = 0, endAtLine = -1 };
    }

    // Lines past the end of the asset are left out rather than failing the whole screen.
    string LinesOf(CharacterGroup character)
    {
        var lines = GODLSO.dialogueLines;
        int first = Math.Max(0, character.startAtLine), last = Math.Min(character.endAtLine, lines.Length - 1);
        if (last < character.endAtLine)
            World.Log.Error($"RosteraGameOverScreenController on '{name}': lines {character.startAtLine} to {character.endAtLine} run past the {lines.Length} game-over lines.");
        if (first > last) return "";
        return string.Join(LineFeed, lines, first, last - first + 1);
    }
}
