/*
 * Keeps two health values that part on a karma hit: hope drops at once, while life follows point
 * by point through Update. Start fills both from MAXLIFE and needs m_LRRDMGCTRL to be set by then.
 * Hits enter through ReceiveDamage, which the invulnerability flag guards, and go on to the karma
 * or the normal path. A karma hit sets state to RETRIBUTED, which is what lets Update drain;
 * Cleanse sets it back. Results go to the HUD singleton, and the null checks let the numbers
 * change without one.
 */
namespace Rostera.Game;

public enum EQUIPPEDITEM { AMBERTOKEN = 0, STOUTSASH = 1, ERROR404 = 2 }

/// The player's life, pending karma and HP floor: karma drains over time, items heal,
/// each hit gives a short invulnerability, and life at zero ends the battle.
public class PlayerStats : Component
{
    public enum STATE { CLEANSED = 0, RETRIBUTED = 1 }

    public LIRRADMGController? m_LRRDMGCTRL;
    public string PLAYERNAME = "LIRRA";
    public int PLAYERLEVEL = 19;
    public EQUIPPEDITEM eitem = EQUIPPEDITEM.AMBERTOKEN;
    public float MAXLIFE = 92;
    public int m_LIRRADMGVAL = 1;
    public float timeBetweenKR;
    public float damagedTimerSpeed = 10;
    public float krTimer;
    public float timerSpeed = 1;
    public float hope;
    public float karma;
    public float life;
    public int cupcakeCounter = 6;
    public SceneObject? gameManager;
    public bool m_IsInvulnerable;
    public STATE state = STATE.CLEANSED;

    /// <summary>
    /// Lies outside the 0 to 8 range that ReceiveHealt draws its item lines from, so the two cannot
    /// be confused.
    /// </summary>
    const int NoItemsLeftMessage = 10;

    static GameManagerController? Hud => GameManagerController.instance;
    static AudioManagerController? AudioManager => AudioManagerController.Instance;

    protected override void Start()
    {
        gameManager = World.FindWithTag("GameManager");
        life = MAXLIFE;
        hope = MAXLIFE;
        Hud?.GetPlayerStats(PLAYERNAME, PLAYERLEVEL, MAXLIFE, DisplayText(eitem));
        m_LRRDMGCTRL!.sceneObject.SendMessage("GetDamageValue", m_LIRRADMGVAL);
    }

    protected override void Update()
    {
        if (state == STATE.RETRIBUTED) DrainKarma();
        if (Input.GetButtonDown("GetItem")) ReceiveHealt(100);
    }

    public static string DisplayText(EQUIPPEDITEM item) => item switch
    {
        EQUIPPEDITEM.AMBERTOKEN => "A. TOKEN",
        EQUIPPEDITEM.STOUTSASH => "S. SASH",
        EQUIPPEDITEM.ERROR404 => "ERROR 404",
        _ => "",
    };

    public void ReceiveDamage(float damage, int typeOfDamage, float InvulnerabilityTime)
    {
        if (m_IsInvulnerable) return;
        // Set before the type is looked at, so a second hit within InvulnerabilityTime seconds is
        // dropped whatever its type.
        m_IsInvulnerable = true;
        Invoke(nameof(EndInvulnerability), InvulnerabilityTime);

        if (typeOfDamage == 1) ReceiveKarmaDamage(damage);
        else if (typeOfDamage == 0) ReceiveNormalDamage(damage);
    }

    void ReceiveKarmaDamage(float damage)
    {
        // Karma never kills by draining; a karma hit at 1 HP or less does.
        if (life <= 1)
        {
            life = 0;
            hope = 0;
            AudioManager?.TriggerAudioEvent("PlayerDead");
            Die();
            return;
        }

        // From life 92 and hope 92, a hit of 5 gives hope 87 and karma 5 with life still 92; five
        // drain ticks then take life to 87.
        hope -= damage;
        karma += damage;
        // Karma is paid out of life and so is capped by it: life 3, karma 2 and a hit of 5 make 7,
        // cut to 3.
        if (karma >= life) karma = life;
        AudioManager?.TriggerAudioEvent("PlayerDamaged");
        timerSpeed = damagedTimerSpeed;
        if (hope <= 0) hope = 0;
        state = STATE.RETRIBUTED;
        Hud?.PlayerChangeHealthValue(hope, life);
        Hud?.SetLifeTexterColor(1);
    }

    void ReceiveNormalDamage(float damage)
    {
        hope -= damage;
        life -= damage;
        if (state == STATE.RETRIBUTED) karma += damage;
        AudioManager?.TriggerAudioEvent("PlayerDamaged");
        if (life <= 0)
        {
            life = 0;
            Die();
        }
        Hud?.PlayerChangeHealthValue(hope, life);
    }

    void DrainKarma()
    {
        // With timerSpeed at 10 after a karma hit, the interval passes ten times as fast as at 1.
        krTimer += Time.deltaTime * timerSpeed;
        if (krTimer <= timeBetweenKR) return;

        life -= 1;
        karma -= 1;
        Hud?.PlayerChangeHealthValue(hope, life);
        if (life <= 1)
        {
            krTimer = 0;
            karma = 0;
            life = 1;
            Cleanse();
            return;
        }
        // The excess over the interval is dropped.
        krTimer = 0;
        if (karma <= 0) Cleanse();
    }

    void Cleanse()
    {
        karma = 0;
        Hud?.SetLifeTexterColor(0);
        state = STATE.CLEANSED;
    }

    void ReceiveHealt(float health)
    {
        // The shared text area is busy: keep the item for later.
        if (Hud is { } hud && !hud.CanTextItem()) return;
        if (cupcakeCounter < 1)
        {
            Hud?.GetItem(NoItemsLeftMessage);
            return;
        }

        float newLife = MathF.Min(life + health, MAXLIFE);
        life = newLife;
        // Healing does not cancel karma: life 50 with karma 10 becomes life 92 and hope 82, and
        // those 10 points still drain.
        hope = newLife - karma;
        Hud?.PlayerChangeHealthValue(hope, life);
        cupcakeCounter -= 1;
        Hud?.GetItem(World.Random.Range(0, 8));
        AudioManager?.TriggerAudioEvent("GetItem");
    }

    void ExitDamage() => timerSpeed = 1;

    void EndInvulnerability() => m_IsInvulnerable = false;

    public void SetDamageValue(int newDMGVal)
    {
        m_LIRRADMGVAL = newDMGVal;
        m_LRRDMGCTRL!.sceneObject.SendMessage("GetDamageValue", newDMGVal);
    }

    void Die() => Hud?.PlayerDead();
}
