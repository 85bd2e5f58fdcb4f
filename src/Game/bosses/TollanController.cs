using System.Runtime.CompilerServices;

namespace Rostera.Game;

/// Tollan greets the player twice, then fights through his sequencer's patterns. A cut stops
/// the running pattern, lights his eyes and plays his hurt animation, whose pasta hooks push
/// the player back into the next one; the cut that leaves him at his critical floor or below
/// defeats him, and the end of his defeat talk fades the battle out.
public class TollanController : Component
{
    // One full life for every Tollan, kept per world so worlds never see each other's.
    static readonly ConditionalWeakTable<World, StrongBox<int>> maxLifeByWorld = new();
    const int DefaultMaxLife = 680;

    public SceneObject? m_TollanLEye, m_TollanREye;
    public SceneObject? m_Spaghettore;
    public SceneObject? m_TollanAttacksManager;
    public NPCHeadupsDisplayController? headupsDisplayer;
    public SceneObject? m_PlayerPushPositioner;
    public SceneObject? player;
    public SceneObject? playerCam;

    /// Full life, shared by every Tollan.
    public static int m_MaxLife
    {
        get => World.Current is { } w && maxLifeByWorld.TryGetValue(w, out var box) ? box.Value : DefaultMaxLife;
        set { if (World.Current is { } w) maxLifeByWorld.GetOrCreateValue(w).Value = value; }
    }

    public float healthLeftForCritical = 230;
    public int m_CurrentLife;
    public int m_NarrativeIndex;
    public bool m_IsInvincible;
    public float m_InvincibilityTimer;
    public Animator? m_TollanAnim;

    /// What the critical cut reports, so the display's bar runs out whatever is left.
    public const float CriticalDecrement = 999999;

    protected override void Start()
    {
        m_CurrentLife = m_MaxLife;
        m_TollanAnim = GetComponent<Animator>();
        player = World.FindWithTag("Player");
        playerCam = World.FindWithTag("MainCamera");
        headupsDisplayer?.SetMaxLifeValue(m_MaxLife);
    }

    // He never turns to face the player.
    protected override void Update() => BossPattern.CountDownInvincibility(ref m_IsInvincible, ref m_InvincibilityTimer, Time.deltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_IsInvincible || !other.CompareTag("LirraDMG")) return;
        // A tagged volume without a damage holder is not a knife: it must not lock him.
        if (!other.TryGetComponent<LIRRADMGController>(out var knife)) return;
        m_InvincibilityTimer = 0;
        m_IsInvincible = true;
        int damage = knife.SetDamageValue();
        m_CurrentLife -= damage;
        HoldPlayer();
        if (healthLeftForCritical >= m_CurrentLife)
        {
            m_TollanAttacksManager!.SendMessage("SetDisableAttack");
            m_CurrentLife = 0;
            Invoke(nameof(DefeatedDialogue), 1f);
            HoldPlayer();
            headupsDisplayer?.ReceiveNewHealthChangeValue(CriticalDecrement, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
            return;
        }
        m_TollanAttacksManager!.SendMessage("SetDisableAttack");
        m_TollanLEye?.SetActive(true);
        m_TollanREye?.SetActive(true);
        m_TollanAnim?.SetTrigger("IsDamaged");
        headupsDisplayer?.ReceiveNewHealthChangeValue(damage, NPCHeadupsDisplayController.ALTEREDVALUETYPE.DECREMENT);
    }

    void DefeatedDialogue()
    {
        BossPattern.TakeTheFloor(this);
        m_TollanAnim?.SetTrigger("Defeated");
    }

    /// The greeting, at the first and the second meeting only.
    public void PlayerMet()
    {
        if (m_NarrativeIndex is not (0 or 1)) return;
        HoldPlayer();
        BossPattern.TakeTheFloor(this);
        m_TollanAnim?.SetBool(m_NarrativeIndex == 0 ? "IsTalking" : "FirstTalking", true);
    }

    public void EndDialogue()
    {
        if (BossPattern.FadeOutIfNoLifeLeft(m_CurrentLife)) return;
        switch (m_NarrativeIndex)
        {
            case 0:
                BossPattern.YieldTheFloor(this);
                ReleasePlayer();
                m_TollanAnim?.SetBool("IsTalking", false);
                m_NarrativeIndex = 1;
                break;
            case 1:
                // Still held, still the speaker: the pasta talk comes next.
                m_TollanAnim?.SetBool("FirstTalking", false);
                m_NarrativeIndex = 2;
                break;
            case 2:
                BossPattern.YieldTheFloor(this);
                ReleasePlayer();
                m_TollanAnim?.SetBool("IsTalking", false);
                m_NarrativeIndex = 3;
                break;
            case 3:
                m_TollanAnim?.SetBool("IsTalking", false);
                break;
        }
    }

    public void HideEyes()
    {
        m_TollanLEye?.SetActive(false);
        m_TollanREye?.SetActive(false);
    }

    public void PastaDisplay() => m_Spaghettore?.SetActive(true);

    public void PastaPush()
    {
        if (m_NarrativeIndex == 2) Invoke(nameof(SpagetthoreDialogue), 0.2f);
        Invoke(nameof(PushBack), 0.1f);
    }

    public void PastaHide() => m_Spaghettore?.SetActive(false);

    void PushBack()
    {
        BossPattern.TeleportPlayer(player!, m_PlayerPushPositioner!);
        playerCam!.SendMessage("ResetCameraRotation");
        m_TollanAttacksManager!.SendMessage("SetAttackActive");
        ReleasePlayer();
    }

    // Before the pasta talk the push frees the player for a moment only.
    void SpagetthoreDialogue() => HoldPlayer();

    public virtual void HoldPlayer() => BossPattern.HoldPlayer(player!);

    public virtual void ReleasePlayer() => BossPattern.ReleasePlayer(player!, playerCam!);

    // Animation-event hooks with nothing to do.
    public void Wait2Dialogue() { }
    public void EndDialogueWaiting() { }
    public void FinalWait() { }
}
