/*
 * Filters trigger contacts by tag and a mute flag, then passes them on to event lists.
 */
namespace Rostera.Game;

/// A trigger volume that runs event lists when an object with the given tag enters or leaves.
public class TriggerZoneController : Component
{
    public bool isDisabled = false;
    public string triggerObjectLabel = "Player";
    public EventList? m_ReceiverTriggeredEvent = new();
    public EventList? triggerExitEventReceiver = new();
    public EventList? m_ReceiverResetEvent = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        m_ReceiverTriggeredEvent?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Counts(other)) return;
        triggerExitEventReceiver?.Invoke();
    }

    public void DisableTrigger() => isDisabled = true;

    /// <summary>
    /// The flag clears before the list runs, so a handler that calls DisableTrigger has the last
    /// word.
    /// </summary>
    public void ResetTrigger()
    {
        isDisabled = false;
        m_ReceiverResetEvent?.Invoke();
    }

    /// <summary>
    /// The flag mutes leaving too: after DisableTrigger, an object still inside leaves without an
    /// exit event.
    /// </summary>
    bool Counts(Collider other) => other.CompareTag(triggerObjectLabel) && !isDisabled;
}
