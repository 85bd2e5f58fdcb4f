/*
 * A knife hit on an idle, vulnerable boss either costs life or starts a dodge, decided by a random
 * roll. A dodge slides to the goal, waits, slides back and then opens the current narrative step
 * through DoDialogue. EndDialogue closes that step and moves the index on; it does not free the
 * player, which PushBack does while starting the next attack. The class itself calls neither of
 * these two, so events or other callers must. Every accepted hit leaves the boss invincible until
 * PushBack.
 */
namespace Rostera.Game;

/// The generic designer-driven boss: faces the player, dodges or takes knife hits, and walks
/// a list of narrative steps whose effects are event lists.
public class BossPawnTemplate : Component
{
    public enum CHARACTERSTATE { IDLE = 0, EVADING = 1, EVADED = 2, RETURNINGFROMEVADE = 3 }

    /// One narrative step.
    [Serializable]
    public class DialogueFields
    {
        // Stored with each step; the template does not read them.
        public int startAtLine;
        public int endAtLine;
        public bool isActionSwitch;
        /// The step does not advance the narrative index when it ends.
        public bool preventNarrativeGrowth;
        public EventList? startTriggeredEvents = new();
        public EventList? endTriggeredEvents = new();
    }

    /// <summary>
    /// Fires when life equals lifeLeft exactly, not when it passes it: hits of 3 from 10 give 7 and
    /// then 4, so an entry for 5 stays silent.
    /// </summary>
    [Serializable]
    public class HealthDamageEvent
    {
        public int lifeLeft;
        public EventList? triggeredEvents = new();
    }

    [Serializable]
    public class BaseEvents
    {
        public EventList? damageEvents = new();
        public EventList? evadeEvents = new();
    }

    public int MAXLIFE;
    public int currenthealth;
    /// <summary>
    /// Dodges left. With 2, two dodges succeed and a third winning roll takes it to -1, which ends
    /// the fight.
    /// </summary>
    public int evadeCounter;
    public SceneObject? player;
    public SceneObject? playerCam;
    public SceneObject? playerPushPositioner;
    public bool isInvinible;
    public int currentNarrativeIndex;
    public DialogueFields[] dialogueLinesFields = Array.Empty<DialogueFields>();
    public HealthDamageEvent[] healthDamageEvents = Array.Empty<HealthDamageEvent>();
    public BaseEvents baseEvents = new();
    /// <summary>
    /// Percentage of hits dodged: at 30, rolls 0 to 29 dodge. At 0 every accepted hit lands, and at
    /// 100 none does.
    /// </summary>
    public int evadeChance;
    public float maxEvadeTime;
    public float maxEvadeWaitingTime;
    public float maxReturnFromEvadeTime;
    public float actionTimer;
    public Transform? evadeGoal;
    public Vector3 initialPos;
    public Vector3 goalPos;
    public SceneObject? missDisplayBillboard;
    public CHARACTERSTATE characterState;

    protected override void Start()
    {
        player = World.FindWithTag("Player");
        playerCam = World.FindWithTag("MainCamera");
        initialPos = transform.position;
        // Without a goal the boss dodges on the spot, with the same timings and events.
        goalPos = evadeGoal?.position ?? initialPos;
        currenthealth = MAXLIFE;
    }

    protected override void Update()
    {
        FacePlayer();
        // EVADED is left out because a delayed call, not this update, ends that wait.
        if (characterState is CHARACTERSTATE.EVADING or CHARACTERSTATE.RETURNINGFROMEVADE) SlideStep();
    }

    /// Turns about the vertical axis only.
    void FacePlayer()
    {
        if (player is null) return;
        var target = player.transform.position;
        // Raising or lowering the target to the boss's own height keeps it from tilting.
        target.Y = transform.position.Y;
        transform.LookAt(target);
    }

    // ---- Knife hits ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.TryGetComponent<LIRRADMGController>(out var knife)) return;
        // The knife is asked for its damage even when the hit is then ignored, so moving this
        // below the check would change how often it is called.
        int damage = knife.SetDamageValue();
        if (characterState != CHARACTERSTATE.IDLE || isInvinible) return;
        // Only the next push back makes the boss vulnerable again.
        isInvinible = true;

        int roll = World.Random.Range(0, 99);
        if (roll >= evadeChance)
        {
            ReceiveDamage(damage);
            return;
        }
        evadeCounter -= 1;
        if (evadeCounter >= 0)
        {
            DoEvade();
            return;
        }
        // Out of dodges: the fight ends.
        HoldPlayer();
        // The player stays held during the fade, since nothing on this path releases them.
        GameManagerController.instance?.EnableFader();
    }

    public void ReceiveDamage(int receivedDamageValue)
    {
        // Life drops before any event runs, so listeners see the new value. It is not held at
        // zero, and what happens at a given life is left to the event lists.
        currenthealth -= receivedDamageValue;
        baseEvents.damageEvents?.Invoke();
        if (healthDamageEvents is null) return;
        foreach (var entry in healthDamageEvents)
        {
            if (entry is null || entry.lifeLeft != currenthealth) continue;
            entry.triggeredEvents?.Invoke();
            // Only the first matching entry runs; later ones with the same lifeLeft are passed
            // over.
            return;
        }
    }

    // ---- Evade ----

    void DoEvade()
    {
        characterState = CHARACTERSTATE.EVADING;
        actionTimer = 0;
        // The hold lasts through the dodge and the dialogue after it, until ReleasePlayer.
        HoldPlayer();
        missDisplayBillboard?.SetActive(true);
        baseEvents.evadeEvents?.Invoke();
    }

    void SlideStep()
    {
        actionTimer += Time.deltaTime;
        Vector3 position;
        if (characterState == CHARACTERSTATE.EVADING)
        {
            if (actionTimer >= maxEvadeTime)
            {
                // Capping the timer makes Slide return the end point itself on this last frame.
                actionTimer = maxEvadeTime;
                characterState = CHARACTERSTATE.EVADED;
                Invoke(nameof(DoReturnFromEvade), maxEvadeWaitingTime);
            }
            position = Slide(initialPos, goalPos, actionTimer, maxEvadeTime);
        }
        else
        {
            if (actionTimer >= maxReturnFromEvadeTime)
            {
                actionTimer = maxReturnFromEvadeTime;
                characterState = CHARACTERSTATE.IDLE;
                // The state is already IDLE here, but the final position is written only after the
                // step's start events have run.
                DoDialogue();
            }
            position = Slide(goalPos, initialPos, actionTimer, maxReturnFromEvadeTime);
        }
        transform.position = position;
    }

    /// Linear in time; the last frame lands exactly on the end point, and a slide of no
    /// duration lands there at once instead of dividing by zero.
    static Vector3 Slide(Vector3 from, Vector3 to, float timer, float duration) =>
        timer >= duration ? to : Vector3.Lerp(from, to, timer / duration);

    void DoReturnFromEvade()
    {
        missDisplayBillboard?.SetActive(false);
        characterState = CHARACTERSTATE.RETURNINGFROMEVADE;
        // The timer still holds the full evade time, which would cut the way back short.
        actionTimer = 0;
    }

    // ---- Narrative steps ----

    public void DoDialogue()
    {
        // The tag marks the boss as the current speaker until EndDialogue changes it back. Both
        // this and the hold apply even when there is no step to run.
        tag = "ActiveNPC";
        HoldPlayer();
        CurrentStep()?.startTriggeredEvents?.Invoke();
    }

    public void EndDialogue()
    {
        tag = "NPC";
        // Taken before the end events, so an event that changes the index does not change whose
        // growth flag is checked.
        var step = CurrentStep();
        step?.endTriggeredEvents?.Invoke();
        // With three steps the index goes 0, 1, 2 and then stays at 2.
        if (step is null || step.preventNarrativeGrowth) return;
        // The last step repeats from then on.
        currentNarrativeIndex = Math.Min(currentNarrativeIndex + 1, dialogueLinesFields.Length - 1);
    }

    /// <summary>
    /// Gives null for a missing or empty list or an index outside it, which callers treat as a step
    /// without effects.
    /// </summary>
    DialogueFields? CurrentStep() =>
        dialogueLinesFields is not null && currentNarrativeIndex >= 0 && currentNarrativeIndex < dialogueLinesFields.Length
            ? dialogueLinesFields[currentNarrativeIndex]
            : null;

    // Hooks for animation events and messages that must find a receiver and do nothing.
    public void Wait2Dialogue() { }
    public void EndDialogueWaiting() { }
    public void FinalWait() { }

    // ---- The player ----

    public virtual void PushBack()
    {
        if (player is not null)
        {
            var mover = player.GetComponent<CharacterController>();
            // The mover is off while the position is set so that it cannot interfere with the
            // jump. Without a positioner the player stays put and the rest still runs.
            if (mover is not null) mover.enabled = false;
            if (playerPushPositioner is not null)
                player.transform.SetPositionAndRotation(playerPushPositioner.transform.position, playerPushPositioner.transform.rotation);
            if (mover is not null) mover.enabled = true;
        }
        BossArenaTemplate.Instance?.SetAttackActive();
        ReleasePlayer();
        // The one place that makes the boss vulnerable again, so an override has to call this
        // version or clear the flag itself.
        isInvinible = false;
    }

    /// <summary>
    /// A missing player or movement controller is skipped, here and in ReleasePlayer, so either
    /// half works alone.
    /// </summary>
    public virtual void HoldPlayer()
    {
        player?.SendMessage("HoldAttack");
        PlayerMovementController.Instance?.SetMovementInput(false);
    }

    public virtual void ReleasePlayer()
    {
        player?.SendMessage("FreeAttack");
        PlayerMovementController.Instance?.SetMovementInput(true);
        playerCam?.SendMessage("ResetCameraRotation");
        playerCam?.SendMessage("AllowInputReception");
    }
}
