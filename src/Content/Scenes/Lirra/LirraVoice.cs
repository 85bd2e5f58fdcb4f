namespace Rostera.Content.Scenes.Lirra;

/// Opens the boss's talks in the dialogue box with her object as the speaker, so the box's
/// "EndDialogue" reaches her: one talk each time her talking animation calls `OpenTalk`, and
/// the defeat talk once her defeat has given her the floor with no life left. It also runs the
/// scene's list for each cut she takes, so what still flies can be cleared off a held player.
public sealed class LirraVoice : Component
{
    public LirraController? boss;
    public string[] talks = Array.Empty<string>();
    public string defeatTalk = "";
    public string voiceLabel = "";
    /// Run in the frame after each cut she takes, the lethal one too.
    public EventList? cutTakenEvents;

    int opened;
    bool defeatSpoken, wasInvincible;

    /// Animation event of her talking clip. Talks after the last written one repeat the last.
    public void OpenTalk()
    {
        if (boss is null || boss.m_CurrentLife <= 0 || talks.Length == 0) return;
        Open(talks[Math.Min(opened, talks.Length - 1)]);
        opened++;
    }

    protected override void Update()
    {
        if (boss is null) return;
        // Every cut she takes makes her invincible for a while: the edge is the cut.
        if (boss.m_IsInvincible && !wasInvincible) cutTakenEvents?.Invoke();
        wasInvincible = boss.m_IsInvincible;
        if (defeatSpoken || boss is null || boss.m_CurrentLife > 0 || !boss.CompareTag(BossPattern.ActiveSpeakerTag)) return;
        defeatSpoken = true;
        Open(defeatTalk);
    }

    void Open(string text)
    {
        DialogueController.Instance?.DialogueStart(sceneObject, text, true);
        AudioManagerController.Instance?.StartVoiceTalking(voiceLabel);
    }

    // The box's word that a talk is typed out, and that it is closed: her blips stop either way.
    public void EndTalking() => AudioManagerController.Instance?.EndVoiceTalking();

    public void EndInteraction() => AudioManagerController.Instance?.EndVoiceTalking();
}
