namespace Rostera.Game;

/// Red fights beside his two sentinels. The opening talk and the first cut (a fixed 30) end in
/// his enrage; from then on every cut takes the knife's damage, stops the running pattern and
/// makes him talk, and each talk's end pushes the player back into the next pattern. He opens
/// no dialogue himself: the scene opens his lines with his object as speaker.
public class RedController : Component
{
    public const int MAXLIFE = 1000;
    /// What the first cut after the opening costs, whatever the knife.
    public const int FirstCutDamage = 30;
    /// The narrative index stops growing here; every later talk still pushes back.
    public const int LastNarrativeIndex = 13;

    public SceneObject? m_REDSword;
    public SceneObject? m_PlayerPushPositioner;
    public SceneObject? m_LIRRA;
    public SceneObject? m_PlayerCam;
    public float m_LifePcnt;
    public int m_CurrentLife;
    public int m_NarrativeIndex;
    public bool m_IsFirstAttack = true;
    public bool m_IsInvincible;
    public float m_InvincibilityTimer;
    public Animator? m_RedAnim;

    protected override void Start()
    {
        m_CurrentLife = MAXLIFE;
        m_RedAnim = GetComponent<Animator>();
        m_LIRRA = World.FindWithTag("Player");
        m_PlayerCam = World.FindWithTag("MainCamera");
    }

    protected override void Update()
    {
        BossPattern.CountDownInvincibility(ref m_IsInvincible, ref m_InvincibilityTimer, Time.deltaTime);
        if (m_LIRRA is not null) BossPattern.FacePlayer(transform, m_LIRRA);
    }

    // The knife is known by its damage holder alone; its tag is not looked at.
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.sceneObject.TryGetComponent<LIRRADMGController>(out var knife) || m_IsInvincible) return;
        m_IsInvincible = true;
        if (m_IsFirstAttack) OpeningCut();
        else FightCut(knife.SetDamageValue());
    }

    // In the opening the knife's own damage does not count and the attacks are left alone.
    void OpeningCut()
    {
        if (m_NarrativeIndex == 1)
        {
            m_CurrentLife -= FirstCutDamage;
            m_LifePcnt = (float)m_CurrentLife / MAXLIFE;
            BossStatDisplayerController.Instance?.ChangeBossLifeValue(FirstCutDamage, m_LifePcnt);
            m_RedAnim?.SetTrigger("Damaged");
            DoDialogue();
        }
        else if (m_NarrativeIndex == 0)
        {
            m_CurrentLife = MAXLIFE / 2;
            m_LifePcnt = (float)(MAXLIFE / 2) / MAXLIFE;
            BossStatDisplayerController.Instance?.ChangeBossLifeValue(MAXLIFE / 2, m_LifePcnt);
            DoDialogue();
        }
        else DoDialogue();
    }

    void FightCut(int damage)
    {
        m_CurrentLife -= damage;
        m_LifePcnt = (float)m_CurrentLife / MAXLIFE;
        if (m_CurrentLife > 0)
        {
            m_RedAnim?.SetTrigger("Damaged");
            DoDialogue();
        }
        else
        {
            m_RedAnim?.SetTrigger("Defeated");
            BossPattern.HoldPlayer(m_LIRRA!);
        }
        BossStatDisplayerController.Instance?.ChangeBossLifeValue(damage, m_LifePcnt);
        RedAttacksManager.Instance?.DisableAttacks();
    }

    public void DoDialogue()
    {
        BossPattern.TakeTheFloor(this);
        BossPattern.HoldPlayer(m_LIRRA!);
    }

    public void EndDialogue()
    {
        if (BossPattern.FadeOutIfNoLifeLeft(m_CurrentLife)) return;
        BossPattern.YieldTheFloor(this);
        switch (m_NarrativeIndex)
        {
            case 0:
                BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
                m_NarrativeIndex = 1;
                break;
            case 1:
                // The player stays held: the enrage's own hooks push him back.
                m_RedAnim?.SetTrigger("Enraged");
                m_IsFirstAttack = false;
                m_NarrativeIndex = 2;
                break;
            case LastNarrativeIndex:
                DoPushBack();
                break;
            default:
                DoPushBack();
                m_NarrativeIndex += 1;
                break;
        }
    }

    public void ShowSword() => m_REDSword?.SetActive(true);

    public void Enrage() => Invoke(nameof(DoPushBack), 0.5f);

    public void DoPushBack() => m_RedAnim?.SetTrigger("PlayerPush");

    public void InvokePush()
    {
        Invoke(nameof(PushBack), 0.1f);
        RedAttacksManager.Instance?.DoBlink();
    }

    void PushBack()
    {
        BossPattern.TeleportPlayer(m_LIRRA!, m_PlayerPushPositioner!);
        RedAttacksManager.Instance?.SetAttackActive();
        BossPattern.ReleasePlayer(m_LIRRA!, m_PlayerCam!);
    }

    public void Defeat() => BossPattern.TakeTheFloor(this);

    // Animation-event hooks with nothing to do.
    public void HideEyes() { }
    public void Wait2Dialogue() { }
    public void EndDialogueWaiting() { }
    public void FinalWait() { }
}
