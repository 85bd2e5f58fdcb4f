/*
 * Runs a state machine in which Update calls the step for the current state and actionTimer is
 * shared by travel, wait and shot. OnEnable schedules StartMoving, which picks the next leg;
 * MoveStep ends it in STARTWAITING, StartWaypointWait begins the pause, and WaitStep raises the
 * waypoint's events and moves on. An event may call ShootLaser, which either takes over the state
 * or lets the travel continue. OnDisable returns everything to IDLE at waypoint 0, which
 * Initialize needs to start again.
 */
namespace Rostera.Game;

/// A blaster head that follows a closed path of waypoints, waits at each one and fires its
/// own laser for a set time, travelling or standing still, as the waypoints' event lists ask.
public class BlasterAttackController : Component
{
    public enum BLASTERTYPE { DYNAMIC = 0, STATIONARY = 1 }
    public enum BLASTERSTATE { IDLE = 0, MOVING = 1, STARTWAITING = 2, WAITING = 3, SHOOTING = 4 }

    [Serializable]
    public class WaypointFields
    {
        public SceneObject waypointTransform = null!;
        public float maxAnimationTime;
        public float maxWaitingTime;
        public EventList? waypointStartTriggeredEvents;
        public EventList? endWaitTriggeredEvents;
    }

    public SceneObject blasterLaser = null!;
    public float delayStartTime;
    public float maxShootingTime;
    public float actionTimer;
    public int currentWaypointIndex;
    public Vector3 startPos, goalPos;
    public BLASTERTYPE blasterType;
    public BLASTERSTATE blasterState;
    public WaypointFields[] waypointFieldGroup = Array.Empty<WaypointFields>();

    // Initialize runs on activation only (not again on the first frame), so a first
    // activation starts the path once, at waypoint 0.
    protected override void OnEnable() => Initialize();

    protected override void OnDisable() => SetDisabled();

    protected override void Update()
    {
        if (blasterState == BLASTERSTATE.MOVING) MoveStep();
        if (blasterState == BLASTERSTATE.WAITING) WaitStep();
        if (blasterState == BLASTERSTATE.SHOOTING) ShootingStep();
    }

    public void Initialize()
    {
        if (blasterType == BLASTERTYPE.DYNAMIC && blasterState == BLASTERSTATE.IDLE)
            Invoke(nameof(StartMoving), delayStartTime);
    }

    /// <summary>
    /// With staticShooting the head stands in SHOOTING until ShootingStep sends it on; without it
    /// only the laser is switched, so the current leg or wait runs on underneath. Either way the
    /// laser goes off after maxShootingTime.
    /// </summary>
    public void ShootLaser(bool staticShooting)
    {
        if (staticShooting)
        {
            blasterState = BLASTERSTATE.SHOOTING;
            actionTimer = 0;
        }
        blasterLaser.SetActive(true);
        Invoke(nameof(DisableLaser), maxShootingTime);
    }

    void MoveStep()
    {
        actionTimer += Time.deltaTime;
        // StartMoving has already advanced the index, so the travel time is read from the waypoint
        // being approached, not the one left behind.
        float legTime = waypointFieldGroup[currentWaypointIndex].maxAnimationTime;
        if (actionTimer >= legTime)
        {
            blasterState = BLASTERSTATE.STARTWAITING;
            // Clamped so the head lands exactly on goalPos: a leg of 2 that reaches 2.03 is cut to
            // 2, giving a fraction of 1.
            actionTimer = legTime;
            Invoke(nameof(StartWaypointWait), 0.001f);
        }
        transform.position = startPos + (goalPos - startPos) * (actionTimer / legTime);
    }

    void WaitStep()
    {
        actionTimer += Time.deltaTime;
        var waypoint = waypointFieldGroup[currentWaypointIndex];
        if (actionTimer >= waypoint.maxWaitingTime)
        {
            actionTimer = 0;
            // Leaving WAITING before the events run lets the check below tell whether one of them
            // began a standing shot; in that case ShootingStep starts the next leg instead.
            blasterState = BLASTERSTATE.STARTWAITING;
            waypoint.endWaitTriggeredEvents?.Invoke();
            if (blasterState != BLASTERSTATE.SHOOTING) StartMoving();
        }
    }

    void ShootingStep()
    {
        actionTimer += Time.deltaTime;
        if (actionTimer >= maxShootingTime)
        {
            actionTimer = 0;
            StartMoving();
        }
    }

    void StartMoving()
    {
        // A start asked for before a deactivation must not set an idle blaster off.
        if (!isActiveAndEnabled) return;
        int n = waypointFieldGroup.Length;
        startPos = waypointFieldGroup[currentWaypointIndex].waypointTransform.transform.position;
        currentWaypointIndex++;
        if (currentWaypointIndex >= n) currentWaypointIndex = 0;
        var next = waypointFieldGroup[currentWaypointIndex];
        goalPos = next.waypointTransform.transform.position;
        // A lone waypoint gives no leg to travel, but its start events still run. If they fire a
        // standing shot, ShootingStep comes back here after each maxShootingTime and raises them
        // again.
        if (n >= 2) blasterState = BLASTERSTATE.MOVING;
        next.waypointStartTriggeredEvents?.Invoke();
    }

    void StartWaypointWait()
    {
        if (!isActiveAndEnabled) return;
        blasterState = BLASTERSTATE.WAITING;
        actionTimer = 0;
    }

    void DisableLaser() => blasterLaser.SetActive(false);

    void SetDisabled()
    {
        blasterState = BLASTERSTATE.IDLE;
        actionTimer = 0;
        currentWaypointIndex = 0;
        blasterLaser.SetActive(false);
    }
}
