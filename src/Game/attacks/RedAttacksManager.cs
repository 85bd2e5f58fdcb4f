/*
 * SetAttackActive picks a step from a fixed table by a running counter, and PlayStep switches on
 * its pattern and messages the two sentinels. Three flags record what the step started, so that
 * DisableAttacks can undo just that. The two calls have to alternate, because DisableAttacks also
 * advances the pattern index that the next pattern step of the first pass relies on.
 */
namespace Rostera.Game;

/// Red's attack sequencer: each phase is one of twelve designed steps that set the two
/// sentinels to an attack or to rest and/or switch on a pattern; in order first, then at random.
public class RedAttacksManager : Component
{
    static readonly Slot<RedAttacksManager> slot = new();
    public static RedAttacksManager? Instance { get => slot.Value; set => slot.Value = value; }

    const int Rest = -1, NoPattern = -1;
    /// <summary>
    /// These are the numbers EnableSentinel switches on, one below the matching ATTACKSTATE values:
    /// a laser is 1 in the message and 2 in the enum.
    /// </summary>
    const int LaserAttack = 1, WaveAttack = 2, SphereAttack = 3;

    /// <summary>
    /// The left and right values are sent only when isSentinel is true, and pattern is read only in
    /// the random pass. isBullet marks steps whose attacks leave objects to destroy, so a step with
    /// lasers alone has it false.
    /// </summary>
    readonly record struct AttackStep(int left, int right, int pattern, bool isPattern, bool isSentinel, bool isBullet);

    static readonly AttackStep[] steps =
    {
        new(WaveAttack, WaveAttack, NoPattern, false, true, true),
        new(Rest, Rest, 0, true, false, false),
        new(LaserAttack, WaveAttack, NoPattern, false, true, true),
        new(Rest, Rest, 1, true, false, false),
        new(Rest, Rest, 2, true, false, false),
        new(LaserAttack, LaserAttack, 3, true, true, false),
        new(WaveAttack, WaveAttack, 4, true, true, true),
        new(SphereAttack, SphereAttack, 5, true, true, true),
        new(WaveAttack, WaveAttack, 6, true, true, true),
        new(WaveAttack, WaveAttack, 7, true, true, true),
        new(LaserAttack, LaserAttack, 8, true, true, false),
        new(SphereAttack, SphereAttack, 9, true, true, true),
    };

    public SceneObject[] m_AttackPatterns = Array.Empty<SceneObject>();
    public int m_AttackCounter;
    public int m_CurrentPatternIndex;
    public bool m_IsPatternAttack, m_IsSentinelAttack, m_IsBulletAttack;
    public SceneObject m_RSentinel = null!;
    public SceneObject m_LSentinel = null!;
    readonly List<SceneObject> fired = new();

    // A second manager stays unregistered.
    protected override void Awake()
    {
        if (Instance is null) Instance = this;
    }

    public void SetAttackActive()
    {
        int stepIndex;
        // Counters 0 to 11 play the table in order, later ones draw a step. The lower bound also
        // covers a counter that has wrapped to a negative number.
        if (m_AttackCounter >= 0 && m_AttackCounter < steps.Length) stepIndex = m_AttackCounter;
        else
        {
            stepIndex = World.Random.Range(0, steps.Length - 1);
            // A drawn step's own pattern number replaces the running index. A sentinel-only step
            // can leave the index as it is, since nothing reads it then.
            if (steps[stepIndex].isPattern) m_CurrentPatternIndex = steps[stepIndex].pattern;
        }
        PlayStep(steps[stepIndex]);
        m_AttackCounter++;
    }

    public void DisableAttacks()
    {
        if (m_IsPatternAttack)
        {
            m_IsPatternAttack = false;
            m_AttackPatterns[m_CurrentPatternIndex].SetActive(false);
            // The index counts patterns, not steps: step 1 shows pattern 0 and step 3 shows
            // pattern 1. It moves only after the old pattern has been switched off through it.
            m_CurrentPatternIndex++;
        }
        if (m_IsSentinelAttack)
        {
            m_IsSentinelAttack = false;
            SetIdleSentinels();
        }
        if (m_IsBulletAttack)
        {
            m_IsBulletAttack = false;
            // Fired waves, crystals and spheres carry this tag from their templates.
            World.FindAllWithTag("FrontAttack", fired);
            for (int i = 0; i < fired.Count; i++) World.Destroy(fired[i]);
            fired.Clear();
        }
    }

    public void SetIdleSentinels()
    {
        m_LSentinel.SendMessage("DisableSentinel");
        m_RSentinel.SendMessage("DisableSentinel");
    }

    public void DoBlink()
    {
        m_LSentinel.SendMessage("Blink");
        m_RSentinel.SendMessage("Blink");
    }

    // During the first pass the pattern comes from the running index, which yields the table's column.
    void PlayStep(AttackStep step)
    {
        if (step.isSentinel)
        {
            m_LSentinel.SendMessage("EnableSentinel", step.left);
            m_RSentinel.SendMessage("EnableSentinel", step.right);
            if (step.isPattern) m_AttackPatterns[m_CurrentPatternIndex].SetActive(true);
        }
        else
        {
            if (step.isPattern) m_AttackPatterns[m_CurrentPatternIndex].SetActive(true);
            SetIdleSentinels();
        }
        if (step.isPattern) m_IsPatternAttack = true;
        if (step.isSentinel) m_IsSentinelAttack = true;
        if (step.isBullet) m_IsBulletAttack = true;
    }
}
