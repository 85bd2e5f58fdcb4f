namespace Rostera.Game;

/// The zone that starts the fight's first talk; it leaves the second talk's trigger where the
/// player stood.
public class FirstDialogueTriggerController : Component
{
    public EventList? triggeredEvents;
    public SceneObject? m_secondDialogueTrigger;
    public SceneObject? player;

    protected override void Start() => player = World.FindWithTag("Player");

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (m_secondDialogueTrigger is not null && player is not null)
            m_secondDialogueTrigger.transform.position = player.transform.position;
        triggeredEvents?.Invoke();
    }
}
