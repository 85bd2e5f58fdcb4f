/*
 * Callers alternate SetAttackActive and SetDisableAttack. While m_AttackCounter is below the list
 * length it picks the pattern directly; after that diceRoll holds the random pick, so the same
 * pattern can be switched off later. The counter advances only on disabling.
 */
namespace Rostera.Game;

/// The attack sequencer of the Quorm and Lirra bosses, reached through its class-wide slot.
public class BossAttacksManagerScript : Component
{
    static readonly Slot<BossAttacksManagerScript> slot = new();
    public static BossAttacksManagerScript? Instance { get => slot.Value; set => slot.Value = value; }

    public SceneObject[] m_BossAttack = Array.Empty<SceneObject>();
    public int startRandomAttacksFromIndex;
    public int m_AttackCounter;
    public int previousAttackIndex;
    public int diceRoll;

    // Only one manager per scene: a late second one removes itself.
    protected override void Awake()
    {
        if (Instance is null) Instance = this;
        else World.Destroy(sceneObject);
    }

    public void SetAttackActive()
    {
        int n = m_BossAttack.Length;
        if (m_AttackCounter < n)
        {
            m_BossAttack[m_AttackCounter].SetActive(true);
            return;
        }
        int r = World.Random.Range(startRandomAttacksFromIndex, n - 1);
        // A repeat moves one place up and wraps to the start of the random range: with five
        // patterns, a second 3 becomes 4. When the range holds a single pattern, it wraps back to
        // itself.
        if (r == previousAttackIndex)
        {
            r++;
            if (r >= n) r = startRandomAttacksFromIndex;
        }
        diceRoll = r;
        m_BossAttack[r].SetActive(true);
    }

    public void SetDisableAttack()
    {
        if (m_AttackCounter < m_BossAttack.Length) m_BossAttack[m_AttackCounter].SetActive(false);
        else
        {
            m_BossAttack[diceRoll].SetActive(false);
            previousAttackIndex = diceRoll;
        }
        m_AttackCounter++;
    }
}
