/*
 * Runs a boss fight whose phases are linked by delayed calls and by public methods that outside
 * code triggers. Early contacts only play a reaction; FirstDamagDialogueReaction opens the talk,
 * and StartStretching leads to the room swap after which cuts take life. From then on TakeCut
 * stops the attacks and PushBack moves the player and restarts them, until life runs out and
 * Defeat schedules a last talk. Talks come from a tree filled in Start; the selected subgroup and
 * currentDialogueIndex decide what DoDialogue says. m_NarrativeIndex counts corridor stages and is
 * independent of that tree.
 */
namespace Rostera.Game;

/// Quorm shrugs off the first cut, talks, and stretches: the opening room gives way to his
/// corridor and the patterns begin. Every later cut costs him life, pushes the player back and
/// changes the corridor a step further, until the cut that empties his life.
public class QuormController : Component
{
    public SceneObject? m_LEye, m_REye;
    public SceneObject? m_RGlowingEye;
    public SceneObject? m_Pellinor;
    public SceneObject? m_FirstRoom;
    public SceneObject? m_LongCorridor;
    public SceneObject? m_CorridorWalls;
    public SceneObject? m_QuormCircularPattern;
    public SceneObject? m_QuormWallsPattern;
    public Material? m_MidGrayRoomMat;
    public Material? m_DarkRoomMat;
    public SceneObject? m_QuormFloatingStats;
    public SceneObject? m_PlayerPushPositioner;
    public SceneObject? m_LIRRA;
    public SceneObject? m_PlayerCam;
    public int m_MaxLife;
    public int m_CurrentLife;
    /// <summary>
    /// Stage of the corridor, not a place in the narrative tree: 0 before the stretch, 1 after it,
    /// then one more per room change up to 5.
    /// </summary>
    public int m_NarrativeIndex;
    /// <summary>
    /// Set by EndStretching; until then Update doesn't turn him towards the player.
    /// </summary>
    public bool m_IsAware;
    /// <summary>
    /// Stays true until EndStretching, so no cut costs life before the corridor is shown.
    /// </summary>
    public bool m_IsFirstAttack = true;
    public bool m_IsInvincible;
    public float m_InvincibilityTimer;
    public DIALOGUELINES_SO? dial_SO;
    public string voiceLabel = "";
    public string displayedText = "";
    /// <summary>
    /// Run for each interaction DoDialogue starts, after that interaction's own start events.
    /// </summary>
    public EventList? talkStartTriggeredEvents = new();
    public EventList? talkEndTriggeredEvents = new();
    public NarrativeRootGroup narrativeRoot = new();
    public NarrativeBranchesGroup? currentBranch;
    public NarrativeBranchSubgroupsGroup? currentBranchSubgroup;
    /// <summary>
    /// The interaction last started. EndDialogue needs it for the end events, because
    /// currentDialogueIndex has already moved on by then.
    /// </summary>
    public DialogueInteractionsGroup? currentDialogueInteractions;
    /// <summary>
    /// The next interaction to speak. Changing branch or subgroup doesn't reset it, so a switch
    /// made partway through needs EndInteraction too: an index of 2 in a subgroup of two makes
    /// DoDialogue return without a word.
    /// </summary>
    public int currentDialogueIndex;
    public Animator? m_QuormAnim;

    const string KnifeTag = "LirraDMG";
    /// <summary>
    /// All in seconds. StretchTime has to stay below PushAfterStretch, so that the corridor is
    /// active before the player is moved. After a cut the eye glows from 0.6 to 1.5, which is
    /// PushAfterCut plus GlowTime.
    /// </summary>
    const float StretchTime = 0.75f, PushAfterStretch = 0.8f, PushAfterCut = 1f, GlowAfterCut = 0.6f, GlowTime = 0.5f, DefeatTalkDelay = 1f;

    protected override void Start()
    {
        m_CurrentLife = m_MaxLife;
        m_QuormAnim = GetComponent<Animator>();
        m_LIRRA = World.FindWithTag("Player");
        m_PlayerCam = World.FindWithTag("MainCamera");
        m_QuormFloatingStats?.SendMessage("GetQuormMaxLife", (float)m_MaxLife);
        // Has to run before the first talk: with no subgroup selected, DoDialogue returns at once.
        SetNarrativeValues();
    }

    protected override void Update()
    {
        if (m_IsAware && m_LIRRA is not null) BossPattern.FacePlayer(transform, m_LIRRA);
        BossPattern.CountDownInvincibility(ref m_IsInvincible, ref m_InvincibilityTimer, Time.deltaTime);
    }

    /// Appends each interaction's range of asset lines; branch 0, subgroup 0 is chosen either way.
    void SetNarrativeValues()
    {
        displayedText = "";
        if (dial_SO is not null && narrativeRoot?.narrativeBranches is { } branches)
        {
            var lines = dial_SO.dialogueLines ?? Array.Empty<string>();
            foreach (var branch in branches)
            {
                if (branch?.narrativeBranchSubgroups is not { } subgroups) continue;
                foreach (var subgroup in subgroups)
                {
                    if (subgroup?.dialogueInteractions is not { } interactions) continue;
                    foreach (var interaction in interactions)
                    {
                        if (interaction is null) continue;
                        interaction.dialogueLines ??= new List<string>();
                        // A range reaching past the asset takes the lines that exist.
                        int from = Math.Max(0, interaction.startAtLine);
                        int to = Math.Min(lines.Length - 1, interaction.endAtLine);
                        for (int i = from; i <= to; i++) interaction.dialogueLines.Add(lines[i]);
                    }
                }
            }
        }
        ChangeNarrativeIndex(0, 0);
    }

    // ---- Knife cuts ----

    protected override void OnTriggerEnter(Collider other)
    {
        // Invincibility is tested before the first-cut flag, so contacts during the stretch don't
        // replay the reaction.
        if (m_IsInvincible || !other.CompareTag(KnifeTag)) return;
        if (m_IsFirstAttack) ReactToFirstCut();
        // A tagged volume without a damage holder has no damage to deal.
        else if (other.TryGetComponent<LIRRADMGController>(out var knife)) TakeCut(knife.SetDamageValue());
    }

    // No life is taken and no invincibility starts, so every contact replays the reaction.
    void ReactToFirstCut()
    {
        AudioManagerController.Instance?.TriggerAudioEvent("EnemyDamaged");
        if (m_LIRRA is not null) BossPattern.HoldPlayer(m_LIRRA);
        m_QuormAnim?.SetTrigger("Damaged");
    }

    void TakeCut(int damage)
    {
        AudioManagerController.Instance?.TriggerAudioEvent("EnemyDamaged");
        m_IsInvincible = true;
        // Starts the count from zero, so this window doesn't inherit time from an earlier one.
        m_InvincibilityTimer = 0;
        m_CurrentLife -= damage;
        // The display gets the life as it is, below zero too.
        m_QuormFloatingStats?.SendMessage("QuormHealthValueChange", new Vector2(m_CurrentLife, damage));
        // Tested before the room change and the push back, so the final cut causes neither. With
        // 20 life and 50 damage the display receives -30 and 50, then Defeat sets the life to 0.
        if (m_CurrentLife <= 0)
        {
            Defeat();
            return;
        }
        m_QuormAnim?.SetTrigger("Damaged");
        ChangeRoom();
        Invoke(nameof(SetGlowingEye), GlowAfterCut);
        Invoke(nameof(PushBack), PushAfterCut);
        // The attacks stay off until PushBack turns them on again, one second after the cut.
        BossAttacksManagerScript.Instance?.SetDisableAttack();
    }

    /// The corridor's next stage; before the stretch and after the fourth change nothing moves.
    void ChangeRoom()
    {
        // The stretch leaves the index at 1, so the first four cuts he survives go through cases 1
        // to 4 and leave it at 5. The default returns before the increment, which holds 0 and 5 in
        // place.
        switch (m_NarrativeIndex)
        {
            case 1:
                SetWallsMaterial(m_MidGrayRoomMat);
                break;
            case 2:
                SetWallsMaterial(m_DarkRoomMat);
                m_Pellinor?.SetActive(false);
                break;
            case 3:
                m_QuormCircularPattern?.SetActive(true);
                break;
            case 4:
                m_QuormWallsPattern?.SetActive(true);
                break;
            default:
                return;
        }
        m_NarrativeIndex += 1;
    }

    void SetWallsMaterial(Material? material)
    {
        // When the material or the walls are missing nothing is repainted, yet ChangeRoom still
        // counts the stage.
        if (material is null || m_CorridorWalls is null) return;
        foreach (var visual in m_CorridorWalls.GetComponents<Visual>()) visual.material = material;
    }

    // The pattern keeps running and no push back follows: the player stays held for the last words.
    void Defeat()
    {
        // Lifts a negative life to zero. EndDialogue passes this value on after the last talk to
        // start the fade.
        m_CurrentLife = 0;
        Invoke(nameof(DefeatedDialogue), DefeatTalkDelay);
        m_LEye?.SetActive(false);
        m_REye?.SetActive(false);
        m_QuormAnim?.SetTrigger("Defeated");
        if (m_LIRRA is not null) BossPattern.HoldPlayer(m_LIRRA);
    }

    void DefeatedDialogue() => DoDialogue();

    // ---- The stretch and the push back ----

    public void FirstDamagDialogueReaction()
    {
        m_QuormAnim?.SetTrigger("Dialogue");
        // The floor taken here is given back by StartStretching.
        BossPattern.TakeTheFloor(this);
        DoDialogue();
    }

    public void StartStretching()
    {
        BossPattern.YieldTheFloor(this);
        // Goes from 0 to 1, which lets ChangeRoom act on later cuts. A second call would skip a
        // corridor stage.
        m_NarrativeIndex += 1;
        m_QuormAnim?.SetTrigger("EndDialogue");
        m_LEye?.SetActive(true);
        m_REye?.SetActive(true);
        Invoke(nameof(EndStretching), StretchTime);
        Invoke(nameof(PushBack), PushAfterStretch);
        // Blocks cuts while the rooms are about to change; EndStretching restarts the count, so
        // the full window runs from the swap.
        m_IsInvincible = true;
        AudioManagerController.Instance?.TriggerAudioEvent("PushBack");
    }

    void EndStretching()
    {
        m_RGlowingEye?.SetActive(true);
        m_FirstRoom?.SetActive(false);
        m_LongCorridor?.SetActive(true);
        // PushBack, 0.05 seconds later, schedules the same call again; hiding a hidden glow
        // changes nothing.
        Invoke(nameof(EndPushBack), GlowTime);
        // Uncuttable for three seconds from here.
        m_InvincibilityTimer = 0;
        m_IsInvincible = true;
        m_IsAware = true;
        m_IsFirstAttack = false;
        BossAttacksManagerScript.Instance?.SetAttackActive();
        if (m_LIRRA is not null && m_PlayerCam is not null) BossPattern.ReleasePlayer(m_LIRRA, m_PlayerCam);
    }

    /// <summary>
    /// Closes both the stretch and every cut he survives. The player is moved before the attacks
    /// restart and control returns, so play resumes from the positioner.
    /// </summary>
    void PushBack()
    {
        if (m_LIRRA is not null && m_PlayerPushPositioner is not null) BossPattern.TeleportPlayer(m_LIRRA, m_PlayerPushPositioner);
        AudioManagerController.Instance?.TriggerAudioEvent("PushBack");
        Invoke(nameof(EndPushBack), GlowTime);
        BossAttacksManagerScript.Instance?.SetAttackActive();
        if (m_LIRRA is not null && m_PlayerCam is not null) BossPattern.ReleasePlayer(m_LIRRA, m_PlayerCam);
    }

    void EndPushBack() => m_RGlowingEye?.SetActive(false);

    void SetGlowingEye() => m_RGlowingEye?.SetActive(true);

    // ---- Conversation ----

    public void DoDialogue()
    {
        // A subgroup without interactions has nothing to say.
        var interactions = currentBranchSubgroup?.dialogueInteractions;
        if (interactions is null || currentDialogueIndex < 0 || currentDialogueIndex >= interactions.Length) return;
        var interaction = interactions[currentDialogueIndex];
        currentDialogueInteractions = interaction;

        // Block joins the lines, each ended by a line feed, and returns the text it built before
        // as long as the lines still match.
        displayedText = interaction.Block();

        // With three interactions the index runs 0, 1, 2; after the third it reaches 3, isFinal
        // becomes true and it wraps to 0, so the next talk starts the subgroup over. It moves
        // before the start events run, so a handler that changes the selection affects the next
        // talk, not this one.
        currentDialogueIndex += 1;
        bool isFinal = currentDialogueIndex >= interactions.Length;
        if (isFinal) currentDialogueIndex = 0;

        DialogueController.Instance?.DialogueStart(sceneObject, displayedText, isFinal);
        interaction.dialogueStartTriggeredEvents?.Invoke();
        talkStartTriggeredEvents?.Invoke();
        AudioManagerController.Instance?.StartVoiceTalking(voiceLabel);
    }

    /// <summary>
    /// Covers only the voice and the shared end events; the interaction's own end events and the
    /// fade belong to EndDialogue.
    /// </summary>
    public void EndTalking()
    {
        talkEndTriggeredEvents?.Invoke();
        AudioManagerController.Instance?.EndVoiceTalking();
    }

    /// With no life left the fade starts, and the interaction's end events run all the same.
    public void EndDialogue()
    {
        BossPattern.FadeOutIfNoLifeLeft(m_CurrentLife);
        currentDialogueInteractions?.dialogueEndTriggeredEvents?.Invoke();
    }

    public void EndInteraction() => currentDialogueIndex = 0;

    // ---- Tree navigation (indices outside the tree leave the selection as it is) ----

    public void ChangeNarrativeIndex(int newbranchIndex, int newSubgroupIndex)
    {
        var branches = narrativeRoot?.narrativeBranches;
        if (branches is null || newbranchIndex < 0 || newbranchIndex >= branches.Length) return;
        currentBranch = branches[newbranchIndex];
        var subgroups = currentBranch?.narrativeBranchSubgroups;
        // A valid branch with a subgroup index out of range still switches the branch and clears
        // the subgroup to null, after which DoDialogue stays silent.
        currentBranchSubgroup = subgroups is not null && newSubgroupIndex >= 0 && newSubgroupIndex < subgroups.Length ? subgroups[newSubgroupIndex] : null;
    }

    public void ChangeBranchIndex(int newbranchIndex) => ChangeNarrativeIndex(newbranchIndex, 0);

    /// <summary>
    /// Unlike ChangeNarrativeIndex, an index out of range keeps the current subgroup.
    /// </summary>
    public void ChangeBranchSubgroupIndex(int newSubgroupIndex)
    {
        var subgroups = currentBranch?.narrativeBranchSubgroups;
        if (subgroups is null || newSubgroupIndex < 0 || newSubgroupIndex >= subgroups.Length) return;
        currentBranchSubgroup = subgroups[newSubgroupIndex];
    }
}
