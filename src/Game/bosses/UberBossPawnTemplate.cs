/*
 * Runs a boss that can talk, be cut and slide out of a blow's way, raising event lists at each
 * step. Start fills the life values, copies asset lines into the conversation tree and selects its
 * first branch and subgroup. DoDialogue then hands one block to the dialogue box, which answers
 * with the messages EndTalking and EndDialogue, followed by DoDialogue again or EndInteraction. A
 * knife entering the trigger leads to DoEvade or ReceiveDamage. Conversation and evade share
 * npcInteractionState, so either one overwrites what the other put there.
 */
namespace Rostera.Game;

/// The data-driven boss that talks: a conversation tree for the dialogue box, knife hits that
/// are dodged by chance or cost life, and event lists for every step.
public class UberBossPawnTemplate : Component
{
    public enum NPCINTERACTIONSTATE { NONE = 0, INTERACTING = 1, IDLE = 2, DISABLED = 3, EVADING = 4, EVADEGOAL = 5, RETURNINGFROMEVADE = 6 }

    [Serializable]
    public class EvadeFieldsGroup
    {
        /// Tag of the colliders that count as knife hits.
        public string playerDamageLabel = "";
        /// <summary>
        /// With no object here nothing slides, yet the timers, states and event lists of the evade
        /// still run their course.
        /// </summary>
        public SceneObject? evadingObject;
        /// <summary>
        /// A percentage: 0 never dodges, 100 dodges without a roll, and values between are compared
        /// with a random number in OnTriggerEnter.
        /// </summary>
        public int evasionChance;
        public float time2Evade = 1;
        /// <summary>
        /// The wait at the goal before the way back begins; the slide back itself lasts
        /// time2ReturnEvasion.
        /// </summary>
        public float time2DoReturnFromEvade = 1;
        public float time2ReturnEvasion = 1;
        public Transform? evadeGoalTransform;
        public EventList? evadeStartTriggeredEvents = new();
        public EventList? evadeEndTriggeredEvents = new();
        public EventList? returnFromEvadeStartTriggeredEvents = new();
        public EventList? returnFromEvadeEndTriggeredEvents = new();
    }

    [Serializable]
    public class HealthChangeFieldsGroup
    {
        public EventList? damagedTriggeredEvents = new();
        public EventList? deathTriggeredEvents = new();
    }

    [Serializable]
    public class FinalTriggeredEventsGroup
    {
        public float time2Trigger;
        public EventList? triggeredEvents = new();
    }

    const float LifeWithoutStats = 255;

    public CHARACTERSTATS_SO? CSSO;
    public NPCHeadupsDisplayController? headupsDisplayerController;
    public float currentLifeValue;
    public Transform? startPos, goalPos;
    /// <summary>
    /// Seconds into the current slide. The way out and the way back share it with maxEvasionTime,
    /// so each start must set both.
    /// </summary>
    public float evadeTimer;
    public float maxEvasionTime;
    /// <summary>
    /// Raised by each accepted knife hit, dodged or not. Within this class only SetInvincibility
    /// lowers it, so the next knife counts after that call.
    /// </summary>
    public bool isInvincible;
    public EvadeFieldsGroup evadeFields = new();
    public HealthChangeFieldsGroup healthChangeFields = new();
    public string voiceLabel = "";
    public string displayedText = "";
    public SceneObject? player;
    public int currentDialogueIndex;
    public EventList? firstInteractionTriggeredEvents = new();
    public EventList? talkStartTriggeredEvents = new();
    public EventList? talkEndTriggeredEvents = new();
    public FinalTriggeredEventsGroup finalTriggeredEvents = new();
    public bool restrictTalkEvents;
    public DIALOGUELINES_SO? dial_SO;
    public NarrativeRootGroup narrativeRoot = new();
    public NarrativeBranchesGroup? currentBranch;
    public NarrativeBranchSubgroupsGroup? currentBranchSubgroup;
    public DialogueInteractionsGroup? currentDialogueInteractions;
    public NPCINTERACTIONSTATE npcInteractionState;

    protected override void Start()
    {
        SetCharacterValues();
        SetNarrativeValues();
        ChangeNarrativeIndex(0, 0);
        player = World.FindWithTag("Player");
    }

    protected override void Update()
    {
        if (npcInteractionState is NPCINTERACTIONSTATE.EVADING or NPCINTERACTIONSTATE.RETURNINGFROMEVADE) EvadeStep();
    }

    void SetCharacterValues()
    {
        float maxLife = CSSO is not null ? CSSO.MAXLIFEVALUE : LifeWithoutStats;
        currentLifeValue = maxLife;
        if (headupsDisplayerController is { } hud) hud.previousLifeValue = hud.currentLifeValue = maxLife;
        // Set through the type rather than the display, so it is written even when no display is
        // assigned.
        NPCHeadupsDisplayController.MAXLIFE = maxLife;
    }

    /// Appends each interaction's range of asset lines after the lines typed in the editor.
    void SetNarrativeValues()
    {
        displayedText = "";
        if (dial_SO is null || narrativeRoot?.narrativeBranches is not { } branches) return;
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

    // ---- Conversation ----

    public void Interact()
    {
        // Only NONE opens a conversation, so a talking, disabled or evading boss ignores the call.
        // No block is shown from here unless the event list leads to DoDialogue.
        if (npcInteractionState != NPCINTERACTIONSTATE.NONE) return;
        npcInteractionState = NPCINTERACTIONSTATE.INTERACTING;
        firstInteractionTriggeredEvents?.Invoke();
    }

    public void DoDialogue()
    {
        // A subgroup without interactions has nothing to say.
        var interactions = currentBranchSubgroup?.dialogueInteractions;
        if (interactions is null || currentDialogueIndex < 0 || currentDialogueIndex >= interactions.Length) return;
        var interaction = interactions[currentDialogueIndex];
        // Kept because the index moves on below: EndDialogue needs the block just shown, not the
        // next one.
        currentDialogueInteractions = interaction;

        displayedText = interaction.Block();

        currentDialogueIndex += 1;
        // With three interactions, the call at index 2 raises it to 3, counts as the last and
        // wraps to 0. The flag makes the box close on the press after typing instead of asking for
        // another block.
        bool isLast = currentDialogueIndex >= interactions.Length;
        if (isLast) currentDialogueIndex = 0;

        DialogueController.Instance?.DialogueStart(sceneObject, displayedText, isLast);
        interaction.dialogueStartTriggeredEvents?.Invoke();
        if (!restrictTalkEvents) talkStartTriggeredEvents?.Invoke();
        AudioManagerController.Instance?.StartVoiceTalking(voiceLabel);
    }

    /// <summary>
    /// The box sends this once a block is fully typed or skipped, before the press that brings
    /// EndDialogue.
    /// </summary>
    public void EndTalking()
    {
        if (!restrictTalkEvents) talkEndTriggeredEvents?.Invoke();
        AudioManagerController.Instance?.EndVoiceTalking();
    }

    public void EndDialogue() => currentDialogueInteractions?.dialogueEndTriggeredEvents?.Invoke();

    /// <summary>
    /// Follows EndDialogue after the last block. It writes NONE over whatever state was set
    /// meanwhile, so Interact answers again.
    /// </summary>
    public void EndInteraction()
    {
        currentDialogueIndex = 0;
        npcInteractionState = NPCINTERACTIONSTATE.NONE;
    }

    // ---- Tree navigation (indices outside the tree leave the selection as it is) ----

    public void ChangeNarrativeIndex(int newbranchIndex, int newSubgroupIndex)
    {
        // A branch index outside the tree changes nothing, but a good branch with a bad subgroup
        // index leaves currentBranchSubgroup null, and DoDialogue then stays silent.
        // currentDialogueIndex is not reset, so talk goes on from the same position in the new
        // subgroup.
        var branches = narrativeRoot?.narrativeBranches;
        if (branches is null || newbranchIndex < 0 || newbranchIndex >= branches.Length) return;
        currentBranch = branches[newbranchIndex];
        currentBranchSubgroup = SubgroupOf(currentBranch, newSubgroupIndex);
    }

    public void ChangeBranchIndex(int newbranchIndex) => ChangeNarrativeIndex(newbranchIndex, 0);

    /// <summary>
    /// Unlike ChangeNarrativeIndex, a bad subgroup index here keeps the old subgroup.
    /// </summary>
    public void ChangeBranchSubgroupIndex(int newSubgroupIndex)
    {
        var subgroups = currentBranch?.narrativeBranchSubgroups;
        if (subgroups is null || newSubgroupIndex < 0 || newSubgroupIndex >= subgroups.Length) return;
        currentBranchSubgroup = subgroups[newSubgroupIndex];
    }

    static NarrativeBranchSubgroupsGroup? SubgroupOf(NarrativeBranchesGroup? branch, int index)
    {
        var subgroups = branch?.narrativeBranchSubgroups;
        return subgroups is not null && index >= 0 && index < subgroups.Length ? subgroups[index] : null;
    }

    /// <summary>
    /// Mutes just the boss-wide talk lists; the start and end lists of each interaction still fire.
    /// </summary>
    public void SetTalkingEventsRestriction(bool areRestricted) => restrictTalkEvents = areRestricted;

    /// <summary>
    /// Holds until EndInteraction or an evade writes another state.
    /// </summary>
    public void DisableInteractions() => npcInteractionState = NPCINTERACTIONSTATE.DISABLED;

    public void CallFinalTriggeredEvents() => Invoke(nameof(TriggerFinalEvents), finalTriggeredEvents.time2Trigger);

    void TriggerFinalEvents() => finalTriggeredEvents.triggeredEvents?.Invoke();

    public void ChangeEvadeChanceValue(int newEvadeValue) => evadeFields.evasionChance = newEvadeValue;

    public void SetInvincibility(bool newInvincibilityValue) => isInvincible = newInvincibilityValue;

    // ---- Knife hits ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(evadeFields.playerDamageLabel) || isInvincible) return;
        // A tagged volume without a damage holder is not a knife: it must not lock the boss.
        if (!other.TryGetComponent<LIRRADMGController>(out var knife)) return;
        // Asked before the dodge is decided, so the knife's SetDamageValue runs for dodged hits
        // too.
        int damage = knife.SetDamageValue();
        isInvincible = true;

        // With a chance of 40, a roll of 40 dodges and a roll of 41 takes the damage.
        int chance = evadeFields.evasionChance;
        if (chance == 100) DoEvade();
        else if (chance != 0 && chance >= World.Random.Range(1, 99)) DoEvade();
        else ReceiveDamage(damage);
    }

    /// Also the named message "ReceiveDamage" from hazards that hurt the boss.
    public void ReceiveDamage(float value)
    {
        var hud = headupsDisplayerController;
        float critical = CSSO?.CRITICALLIFEVALUE ?? 0;
        // Life already at or below the critical value makes this hit fatal whatever its size. With
        // 100 life and a critical value of 30, a hit of 80 leaves 20 and counts as damage; a
        // following hit of 1 reports 20 and kills.
        if (currentLifeValue <= critical)
        {
            hud?.ReceiveNewHealthChangeValue(currentLifeValue, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
            currentLifeValue = 0;
            healthChangeFields.deathTriggeredEvents?.Invoke();
            return;
        }
        float oldLife = currentLifeValue;
        currentLifeValue = MathF.Max(0, oldLife - value);
        // Reports the life really lost, not the hit: with no critical value, a hit of 50 on 20
        // life sends 20.
        hud?.ReceiveNewHealthChangeValue(oldLife - currentLifeValue, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
        if (currentLifeValue <= 0) healthChangeFields.deathTriggeredEvents?.Invoke();
        else healthChangeFields.damagedTriggeredEvents?.Invoke();
    }

    // ---- Evade ----

    void DoEvade()
    {
        startPos = transform;
        goalPos = evadeFields.evadeGoalTransform;
        npcInteractionState = NPCINTERACTIONSTATE.EVADING;
        evadeTimer = 0;
        maxEvasionTime = evadeFields.time2Evade;
        evadeFields.evadeStartTriggeredEvents?.Invoke();
    }

    void EvadeStep()
    {
        evadeTimer += Time.deltaTime;
        if (evadeTimer < maxEvasionTime)
        {
            PlaceEvadingObject();
            return;
        }
        evadeTimer = maxEvasionTime;
        PlaceEvadingObject();
        if (npcInteractionState == NPCINTERACTIONSTATE.RETURNINGFROMEVADE)
        {
            evadeTimer = 0;
            // The state is written before the list fires, so a state set by a listener is not
            // overwritten here.
            npcInteractionState = NPCINTERACTIONSTATE.NONE;
            evadeFields.returnFromEvadeEndTriggeredEvents?.Invoke();
        }
        else
        {
            npcInteractionState = NPCINTERACTIONSTATE.EVADEGOAL;
            // Update does not step in EVADEGOAL, so the object rests until this delayed call
            // starts the way back.
            Invoke(nameof(DoReturnFromEvade), evadeFields.time2DoReturnFromEvade);
            evadeFields.evadeEndTriggeredEvents?.Invoke();
        }
    }

    /// Both end points are read from their live transforms on every frame.
    void PlaceEvadingObject()
    {
        if (evadeFields.evadingObject is not { } moved || startPos is null || goalPos is null) return;
        // The last frame lands exactly on the goal; a slide of no duration lands there at once.
        if (evadeTimer >= maxEvasionTime)
        {
            moved.transform.position = goalPos.position;
            return;
        }
        var from = startPos.position;
        // Progress is even over time: 0.25 s into a slide of 1 s gives a quarter of the way
        // between the two points.
        moved.transform.position = from + (goalPos.position - from) * (evadeTimer / maxEvasionTime);
    }

    void DoReturnFromEvade()
    {
        // With the ends swapped, the same EvadeStep carries the object back to the boss;
        // RETURNINGFROMEVADE makes it finish in NONE rather than wait again.
        startPos = evadeFields.evadeGoalTransform;
        goalPos = transform;
        npcInteractionState = NPCINTERACTIONSTATE.RETURNINGFROMEVADE;
        evadeTimer = 0;
        maxEvasionTime = evadeFields.time2ReturnEvasion;
        evadeFields.returnFromEvadeStartTriggeredEvents?.Invoke();
    }
}
