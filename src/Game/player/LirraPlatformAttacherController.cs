namespace Rostera.Game;

/// On a volume that moves with the player: rides the platform it stands on, and lets go
/// only after a short grace time so a bump between two platforms does not drop the player.
public class LirraPlatformAttacherController : Component
{
    public enum INTERACTIONSTATE { NONE = 0, INTERACTING = 1, EXITING = 2 }

    public SceneObject? receivingObject;
    public string platformTag = "Platform";
    public float time2Unparent = 0.1f;
    public float exitTimer;
    public INTERACTIONSTATE interactionState = INTERACTIONSTATE.NONE;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(platformTag)) return;
        receivingObject!.transform.SetParent(other.transform);
        exitTimer = 0;
        interactionState = INTERACTIONSTATE.INTERACTING;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(platformTag)) interactionState = INTERACTIONSTATE.EXITING;
    }

    protected override void FixedUpdate()
    {
        if (interactionState != INTERACTIONSTATE.EXITING) return;
        exitTimer += Time.fixedDeltaTime;
        if (exitTimer < time2Unparent) return;
        exitTimer = 0;
        interactionState = INTERACTIONSTATE.NONE;
        receivingObject!.transform.SetParent(null);
    }
}
