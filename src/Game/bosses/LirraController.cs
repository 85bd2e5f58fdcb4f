namespace Rostera.Game;

/// The Lirra boss: each knife cut costs it life and makes it talk; each talk's end pushes the
/// player back into the next pattern, the evil head showing while it pushes. Once its narrative
/// has run out it stays enraged; at no life left the normal head returns and the last talk's
/// end fades the battle out. It opens no dialogue itself: the scene does, with it as speaker.
public class LirraController : Component
{
    public SceneObject? m_PlayerPushPositioner;
    public SceneObject? m_Tamsel;
    public SceneObject? m_LirraNormalHead;
    public SceneObject? m_LirraEvilHead;
    public Animator? m_LirraAnim;
    public int MAXLIFE = 1000;
    public float m_LifePcnt;
    public int m_CurrentLife;
    public int m_NarrativeIndex;
    public bool m_IsInvincible;
    public float m_InvincibilityTimer;
    public bool m_IsEnraged;
    public int[] m_StartAtLine = Array.Empty<int>();

    const float PushDelay = 0.1f, DefeatDelay = 1f;

    // A meeting zone the player spawns in reports before this boss's first frame; the hold
    // must not be lost for want of the player or the animator.
    SceneObject? Player => m_Tamsel ??= World.FindWithTag("Player");
    Animator? Anim => m_LirraAnim ??= GetComponent<Animator>();

    /// The last narrative step; only the number of entries counts.
    int LastStep => (m_StartAtLine?.Length ?? 0) - 1;

    protected override void Start()
    {
        m_CurrentLife = MAXLIFE;
        m_LirraAnim = GetComponent<Animator>();
        m_Tamsel = World.FindWithTag("Player");
    }

    protected override void Update()
    {
        BossPattern.CountDownInvincibility(ref m_IsInvincible, ref m_InvincibilityTimer, Time.deltaTime);
        if (m_Tamsel is not null) BossPattern.FacePlayer(transform, m_Tamsel);
    }

    public void PlayerMet() => DoDialogue();

    /// Takes the floor: the player's knife and feet are held, the view stays free.
    public void DoDialogue()
    {
        BossPattern.TakeTheFloor(this);
        Player?.SendMessage("HoldAttack");
        Player?.SendMessage("MovementLock");
        Anim?.SetBool("IsTalking", true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var knife = other.sceneObject.GetComponent<LIRRADMGController>();
        if (knife is null || m_IsInvincible) return;

        // Invincible first, so a second contact in the same step is ignored.
        m_IsInvincible = true;
        int damage = knife.m_DMGVal;
        m_CurrentLife -= damage;
        m_LifePcnt = (float)m_CurrentLife / MAXLIFE;
        if (m_CurrentLife > 0) DoDialogue();
        else
        {
            // Beaten: whatever it had become, it falls back to its own face.
            m_IsEnraged = false;
            ResetHead();
            Player?.SendMessage("HoldAttack");
            Player?.SendMessage("MovementLock");
            Invoke(nameof(Defeat), DefeatDelay);
        }
        BossAttacksManagerScript.Instance?.SetDisableAttack();
        BossStatDisplayerController.Instance?.ChangeBossLifeValue(damage, m_LifePcnt);
    }

    public void EndDialogue()
    {
        if (!BossPattern.FadeOutIfNoLifeLeft(m_CurrentLife))
        {
            if (m_NarrativeIndex < LastStep)
            {
                BossPattern.YieldTheFloor(this);
                m_NarrativeIndex += 1;
                // The talk after the first cut goes straight into the next pattern.
                if (m_NarrativeIndex == 2) PushBack();
                else DoPushBack();
            }
            else
            {
                BossPattern.YieldTheFloor(this);
                DoPushBack();
                if (!m_IsEnraged)
                {
                    m_IsEnraged = true;
                    m_LirraEvilHead?.SetActive(true);
                    m_LirraNormalHead?.SetActive(false);
                }
            }
        }
        Anim?.SetBool("IsTalking", false);
    }

    public void DoPushBack() => Anim?.SetTrigger("PlayerPush");

    /// The push animation's hook: the evil head shows and the player is put back a moment later.
    public void InvokePush()
    {
        Invoke(nameof(PushBack), PushDelay);
        m_LirraNormalHead?.SetActive(false);
        m_LirraEvilHead?.SetActive(true);
    }

    public void ResetHead()
    {
        if (m_IsEnraged) return;
        m_LirraNormalHead?.SetActive(true);
        m_LirraEvilHead?.SetActive(false);
    }

    void PushBack()
    {
        if (Player is { } player && m_PlayerPushPositioner is not null) BossPattern.TeleportPlayer(player, m_PlayerPushPositioner);
        Player?.SendMessage("ResetMouseLook");
        BossAttacksManagerScript.Instance?.SetAttackActive();
        Player?.SendMessage("FreeAttack");
        Player?.SendMessage("CameraUnlock");
        Player?.SendMessage("MovementUnlock");
    }

    public void Defeat() => BossPattern.TakeTheFloor(this);

    public void Wait2Dialogue() => Anim?.SetBool("IsTalking", false);

    public void FinalWait() => Anim?.SetBool("IsTalking", false);

    public void EndDialogueWaiting() => Anim?.SetBool("IsTalking", true);
}
