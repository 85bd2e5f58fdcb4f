namespace Rostera.Game;

/// Tells a character once that the player has arrived.
public class PlayerMetTriggerController : Component
{
    public SceneObject? m_ReceivingNPC;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        m_ReceivingNPC?.SendMessage("PlayerMet");
        // Switching the volume off is what makes it fire only once.
        sceneObject.SetActive(false);
    }
}
