namespace Rostera.Game;

/// On a moving platform's volume: the player standing in it becomes its child and moves along.
public class PlatformAttachController : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) other.transform.SetParent(transform);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player")) other.transform.SetParent(null);
    }
}
