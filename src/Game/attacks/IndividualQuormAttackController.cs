namespace Rostera.Game;

/// Switches a group of attack objects on and off together.
public class IndividualQuormAttackController : Component
{
    public SceneObject[] m_AttackChild = Array.Empty<SceneObject>();

    public void EnableAttack()
    {
        for (int i = 0; i < m_AttackChild.Length; i++) m_AttackChild[i].SetActive(true);
    }

    public void DisableAttack()
    {
        for (int i = 0; i < m_AttackChild.Length; i++) m_AttackChild[i].SetActive(false);
    }
}
