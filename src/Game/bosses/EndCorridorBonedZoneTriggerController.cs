namespace Rostera.Game;

/// A bone trap at the end of a corridor: the bones rise while the player stands in it.
public class EndCorridorBonedZoneTriggerController : Component
{
    public Animator? m_EndCorridorBonedZoneAnim;
    public AudioSource? m_EndCorridorAudioS;
    public AudioClip? m_BonesRaisingClip;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        m_EndCorridorBonedZoneAnim?.SetTrigger("Raised");
        m_EndCorridorAudioS?.PlayOneShot(m_BonesRaisingClip);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        m_EndCorridorBonedZoneAnim?.SetTrigger("Lowered");
    }

    public void DisableBonedZone() => m_EndCorridorBonedZoneAnim?.sceneObject.SetActive(false);
}
