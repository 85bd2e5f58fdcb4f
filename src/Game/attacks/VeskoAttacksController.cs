namespace Rostera.Game;

/// The attack sequencer of the Vesko and Tollan bosses, driven by their named messages.
public class VeskoAttacksController : Component
{
    public SceneObject[] m_BossAttack = Array.Empty<SceneObject>();
    public int m_StartAtAttack;
    public int m_PreviousRandomAttack;
    public int m_CurrentRandomAttack;
    public int m_AttackCounter;

    void SetAttackActive()
    {
        int n = m_BossAttack.Length;
        if (m_AttackCounter < n)
        {
            m_BossAttack[m_AttackCounter].SetActive(true);
            return;
        }
        int r = World.Random.Range(m_StartAtAttack, n - 1);
        m_CurrentRandomAttack = r;
        if (r == m_PreviousRandomAttack)
        {
            r++;
            if (r == n)
            {
                r = m_StartAtAttack;
                // A pool of one pattern repeats it rather than stepping past the end of the list.
                if (r == m_PreviousRandomAttack && r + 1 < n) r++;
            }
        }
        m_CurrentRandomAttack = r;
        m_BossAttack[r].SetActive(true);
    }

    void SetDisableAttack()
    {
        if (m_AttackCounter < m_BossAttack.Length) m_BossAttack[m_AttackCounter].SetActive(false);
        else
        {
            m_BossAttack[m_CurrentRandomAttack].SetActive(false);
            m_PreviousRandomAttack = m_CurrentRandomAttack;
        }
        m_AttackCounter++;
    }
}
