namespace Rostera.Game;

/// Runs a sequence of event lists, each a set time after the previous one, once in its life.
public class OffsetEventTriggerController : Component
{
    public enum TRIGGERSTATE { WAITING = 0, TRIGGERING = 1, IDLE = 2, DISABLED = 3 }

    [Serializable]
    public class OffsetedEvent
    {
        /// Seconds after the previous entry fired, or after activation for the first.
        public float time2Trigger;
        public EventList? triggeredEvents = new();
    }

    public int currentEventIndex = 0;
    public float triggerTimer = 0;
    public OffsetedEvent[] offsetedEvents = Array.Empty<OffsetedEvent>();
    public TRIGGERSTATE triggerState = TRIGGERSTATE.WAITING;

    protected override void OnEnable() => triggerTimer = 0;

    protected override void OnDisable()
    {
        triggerState = TRIGGERSTATE.DISABLED;
        triggerTimer = 0;
    }

    protected override void Update()
    {
        if (triggerState != TRIGGERSTATE.WAITING) return;
        // A sequence with nothing (left) to fire is over.
        if (offsetedEvents is null || currentEventIndex >= offsetedEvents.Length)
        {
            triggerState = TRIGGERSTATE.DISABLED;
            return;
        }
        triggerTimer += Time.deltaTime;
        var entry = offsetedEvents[currentEventIndex];
        if (triggerTimer < entry.time2Trigger) return;
        // Surplus is dropped: the next entry counts from this frame.
        triggerTimer = 0;
        triggerState = TRIGGERSTATE.TRIGGERING;
        entry.triggeredEvents?.Invoke();
        currentEventIndex += 1;
        triggerState = currentEventIndex < offsetedEvents.Length ? TRIGGERSTATE.WAITING : TRIGGERSTATE.DISABLED;
    }
}
