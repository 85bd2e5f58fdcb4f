namespace Rostera.Game;

/// Puts the player who enters the volume at the goal, levelled and free to look around.
public class PlayerTeleporterController : Component
{
    public SceneObject? m_TeleporterGoalPosition;
    public EventList? triggeredEvents;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;

        // The mover would fight a position set under it.
        var mover = other.sceneObject.GetComponent<CharacterController>();
        if (mover is not null) mover.enabled = false;
        var goal = m_TeleporterGoalPosition!.transform;
        other.transform.position = goal.position;
        other.transform.rotation = goal.rotation;
        if (mover is not null) mover.enabled = true;

        World.FindWithTag("MainCamera")?.SendMessage("ResetCameraRotation");
        World.FindWithTag("MainCamera")?.SendMessage("AllowInputReception");
        triggeredEvents?.Invoke();
    }
}
