/*
 * Runs the fight as a state machine stepped once per frame, with knife contacts, delayed calls and
 * EndDialogue moving it between states. A cut starts the slide out, a delayed call starts the
 * slide back, and the end of that slide takes the floor for a talk. EndDialogue then picks the
 * follow-up from m_NarrativeIndex: free the player, push the player back, or open the last phase.
 * m_IsInvincible stays set from an accepted cut until the push back ends or the last phase opens.
 * Both slides share m_AnimationTimer, which has to be zero when either starts.
 */
namespace Rostera.Game;

/// <summary>
/// EVADEGOAL has no case in Update: the model rests where it is until a delayed call, DoReturn or
/// Wait2Idle, sets the next state.
/// </summary>
public enum VESKOSTATE { IDLE = 0, EVADING = 1, EVADEGOAL = 2, RETURNFROMEVADE = 3, DEFEATED = 4 }

/// Vesko never really gets hurt: each knife cut makes him shrug, slide aside and count one
/// narrative step; after the last step the next cut sends him running and the battle fades out.
public class ComicVeskoController : Component
{
    public SceneObject? m_LGlowingEye;
    public SceneObject? m_VeskoAttacksManager;
    public SceneObject? m_MidBattleBonedZone;
    public SceneObject? m_BoneKiller;
    public SceneObject? m_PlayerPushPositioner;
    public SceneObject? m_LIRRA;
    public SceneObject? m_PlayerCam;
    /// <summary>
    /// Serves as the number of the last narrative step. With 5, the first cut sets the index to 3,
    /// the next two make it 4 and 5, and the fourth finds 5 &gt;= 5 and starts the run.
    /// </summary>
    public int m_MaxLife;
    /// <summary>
    /// Set from m_MaxLife in Start and not lowered by cuts, which count in m_NarrativeIndex
    /// instead.
    /// </summary>
    public int m_CurrentLife;
    public int m_NarrativeIndex;
    public bool m_IsFirstAttack = true;
    public bool m_IsInvincible;
    public Animator? m_VeskoAnim;
    public Vector3 m_TargetPos;
    public Vector3 m_CurrentPos;
    public Transform? m_VeskoEvadePos;
    public float m_EvadeDelay = 0.2f;
    public float m_MaxAnimationTime = 0.3f;
    public float m_AnimationTimer;
    public SceneObject? m_MissBillboard;
    public VESKOSTATE veskostate = VESKOSTATE.IDLE;

    const float EscapeSpeed = 30f;

    protected override void Start()
    {
        m_CurrentLife = m_MaxLife;
        m_VeskoAnim = GetComponentInChildren<Animator>(includeInactive: true);
        m_CurrentPos = transform.position;
        if (m_VeskoEvadePos is not null) m_TargetPos = m_VeskoEvadePos.position;
        m_LIRRA = World.FindWithTag("Player");
        m_PlayerCam = World.FindWithTag("MainCamera");
    }

    protected override void Update()
    {
        switch (veskostate)
        {
            case VESKOSTATE.IDLE: BossPattern.FacePlayer(transform, m_LIRRA!); break;
            case VESKOSTATE.EVADING: Evade(); break;
            case VESKOSTATE.RETURNFROMEVADE: ReturnFromEvade(); break;
            case VESKOSTATE.DEFEATED: Escape(); break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_IsInvincible || !other.CompareTag("LirraDMG")) return;
        // Invincible first, so a second contact in the same step is ignored.
        m_IsInvincible = true;
        // Read again at each cut, so a marker moved since Start is followed. Start accepts a null
        // m_VeskoEvadePos, but it must be assigned by now.
        m_TargetPos = m_VeskoEvadePos!.position;
        BossPattern.HoldPlayer(m_LIRRA!);
        m_VeskoAnim?.SetTrigger("Shrug");
        m_MissBillboard?.SetActive(true);
        if (m_IsFirstAttack)
        {
            // Replaces whatever the scripted talks left in the index, so EndDialogue passes over
            // its branches for 0, 1 and 2.
            m_NarrativeIndex = 3;
            m_IsFirstAttack = false;
            m_VeskoAttacksManager!.SendMessage("SetDisableAttack");
            veskostate = VESKOSTATE.EVADING;
        }
        else if (m_NarrativeIndex >= m_MaxLife)
        {
            veskostate = VESKOSTATE.DEFEATED;
            // At EscapeSpeed these 5 seconds carry him about 150 units along z before the fader
            // starts.
            Invoke(nameof(EndGame), 5f);
        }
        else
        {
            m_NarrativeIndex += 1;
            m_VeskoAttacksManager!.SendMessage("SetDisableAttack");
            m_BoneKiller!.SendMessage("BoneKill");
            veskostate = VESKOSTATE.EVADING;
        }
    }

    // The slides move the model, never the root, so the trigger volume stays put.
    void Evade()
    {
        m_AnimationTimer += Time.deltaTime;
        if (m_AnimationTimer > m_MaxAnimationTime)
        {
            // Clamped so the last PlaceModel lands exactly on the target; 0.31 over 0.3 would
            // overshoot. Leaving EVADING in the same frame means DoReturn is scheduled once per
            // slide.
            m_AnimationTimer = m_MaxAnimationTime;
            veskostate = VESKOSTATE.EVADEGOAL;
            Invoke(nameof(DoReturn), m_EvadeDelay);
        }
        PlaceModel(m_CurrentPos, m_TargetPos);
    }

    void DoReturn()
    {
        m_MissBillboard?.SetActive(false);
        m_AnimationTimer = 0;
        veskostate = VESKOSTATE.RETURNFROMEVADE;
    }

    void ReturnFromEvade()
    {
        m_AnimationTimer += Time.deltaTime;
        if (m_AnimationTimer > m_MaxAnimationTime)
        {
            m_AnimationTimer = m_MaxAnimationTime;
            veskostate = VESKOSTATE.EVADEGOAL;
            // The talk opens at once, while IDLE, and with it turning towards the player, waits
            // another 1.5 seconds.
            Invoke(nameof(Wait2Idle), 1.5f);
            DoDialogue();
        }
        PlaceModel(m_TargetPos, m_CurrentPos);
    }

    void PlaceModel(Vector3 from, Vector3 to)
    {
        if (m_VeskoAnim is null) return;
        // Linear blend in world space: 0.15 of 0.3 seconds puts the model halfway.
        // m_MaxAnimationTime must be above zero.
        m_VeskoAnim.transform.position = from + (to - from) * (m_AnimationTimer / m_MaxAnimationTime);
    }

    void Wait2Idle()
    {
        // A wait left over from the last return must not call off the run: defeat is final.
        if (veskostate == VESKOSTATE.DEFEATED) return;
        veskostate = VESKOSTATE.IDLE;
        m_AnimationTimer = 0;
    }

    // Takes the floor; the scene decides which dialogue opens next.
    void DoDialogue() => BossPattern.TakeTheFloor(this);

    /// <summary>
    /// The values 0 to 2 are tested before m_MaxLife, so m_MaxLife has to be at least 3 for its own
    /// branch to be reached.
    /// </summary>
    public void EndDialogue()
    {
        if (BossPattern.FadeOutIfNoLifeLeft(m_CurrentLife)) return;
        BossPattern.YieldTheFloor(this);
        if (m_NarrativeIndex == 2) BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
        else if (m_NarrativeIndex == 1) StartPushBack();
        else if (m_NarrativeIndex == 0) BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
        else if (m_NarrativeIndex == m_MaxLife)
        {
            BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
            m_MidBattleBonedZone?.SetActive(true);
            // No push back follows on this path, so EndPushBack won't clear the flag; left set, it
            // would make the cut that starts the run go unnoticed.
            m_IsInvincible = false;
        }
        else StartPushBack();
    }

    /// <summary>
    /// Counted from this call, the eye glows at 0.3 seconds, the player is moved and released at
    /// 0.4, and at 0.9 (0.4 + 0.5) the glow ends and cuts count again.
    /// </summary>
    void StartPushBack()
    {
        m_VeskoAnim?.SetTrigger("PushBack");
        Invoke(nameof(SetGlowingEye), 0.3f);
        Invoke(nameof(PushBack), 0.4f);
        // The next pattern starts with the push animation, not after it.
        m_VeskoAttacksManager!.SendMessage("SetAttackActive");
    }

    void SetGlowingEye() => m_LGlowingEye?.SetActive(true);

    void PushBack()
    {
        Invoke(nameof(EndPushBack), 0.5f);
        BossPattern.TeleportPlayer(m_LIRRA!, m_PlayerPushPositioner!);
        BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
    }

    void EndPushBack()
    {
        m_LGlowingEye?.SetActive(false);
        m_IsInvincible = false;
    }

    public void VeskoTriggerEvents(int m_EventInex)
    {
        switch (m_EventInex)
        {
            case 0:
                DialogueController.Instance?.DialogueStart(sceneObject, "Hello", true);
                BossPattern.HoldPlayer(m_LIRRA!);
                break;
            case 1:
                // Takes an index of 0 to 1, for which EndDialogue pushes the player back. Event 0
                // leaves the index at 0, and the player is only released.
                m_NarrativeIndex += 1;
                DialogueController.Instance?.DialogueStart(sceneObject, "Sup Bitch", true);
                BossPattern.HoldPlayer(m_LIRRA!);
                break;
        }
    }

    public void EndFirstAttack()
    {
        BossPattern.TakeTheFloor(this);
        // With 2, EndDialogue releases the player without a push back.
        m_NarrativeIndex = 2;
        m_LIRRA!.SendMessage("HoldAttack");
        if (PlayerMovementController.Instance is { } movement) movement.canReceiveMovementInput = false;
    }

    // Animation-event hooks with nothing to do.
    public void Wait2Dialogue() { }
    public void EndDialogueWaiting() { }
    public void FinalWait() { }

    void Escape()
    {
        // Moves the root, unlike the slides, so the trigger volume travels with him.
        var p = transform.position;
        transform.position = new Vector3(p.X, p.Y, p.Z + EscapeSpeed * Time.deltaTime);
    }

    void EndGame() => GameManagerController.instance?.EnableFader();
}
