namespace Rostera.Game;

/// Switches a group of chompers on and off together and tells each one to start or stop.
public class ChomperAttackController : Component
{
    public SceneObject[] m_ChomperChild = Array.Empty<SceneObject>();

    // Each chomper is active whenever it gets its message.
    public void EnableAttack()
    {
        for (int i = 0; i < m_ChomperChild.Length; i++)
        {
            m_ChomperChild[i].SetActive(true);
            m_ChomperChild[i].SendMessage("SetChomperActive");
        }
    }

    public void DisableAttack()
    {
        for (int i = 0; i < m_ChomperChild.Length; i++)
        {
            m_ChomperChild[i].SendMessage("SetChomperDisabled");
            m_ChomperChild[i].SetActive(false);
        }
    }
}
