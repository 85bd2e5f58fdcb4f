/*
 * Update runs a two-state cycle: WaitStep counts the pause, then has SetNextWaypoint load the
 * start and goal of a leg, and MoveStep interpolates between them until the leg time is up.
 * Enabling puts the object on the first waypoint and begins with either state. Disabling puts it
 * back there and resets the index, which the next enabling counts on. The path needs at least one
 * waypoint, or two when looping.
 */
namespace Rostera.Game;

/// Moves an object along its waypoints with a fixed leg time and a fixed wait, optionally
/// turning it from one waypoint's orientation to the next.
public class WaypointPathTravelingController : Component
{
    public enum TRAVELSTATE { WAITING = 0, MOVING = 1, DISABLED = 2 }

    public Transform[] m_Waypoints = Array.Empty<Transform>();
    public Vector3 currentPos, goalPos;
    public Vector3 currentRot, goalRot;
    /// <summary>
    /// Index of the waypoint being travelled to, or of the one reached while waiting. A looping
    /// path does not advance it.
    /// </summary>
    public int currentWaypointIndex;
    public float m_MaxMovingTime;
    public float m_MaxWaitingTime;
    public float movingTimer, waitingTimer;
    public bool startsWaiting;
    public bool isLooping;
    public bool isSecondaryMotion;
    public bool isRotatorObject;
    public TRAVELSTATE TravelState;

    protected override void OnEnable()
    {
        if (!startsWaiting)
        {
            // Starts from index 0, so the first leg runs from waypoint 0 to waypoint 1.
            SetNextWaypoint();
            // Wrapped so a path of one waypoint stays on it instead of reading past the end.
            currentWaypointIndex = 1 % m_Waypoints.Length;
            TravelState = TRAVELSTATE.MOVING;
        }
        else
        {
            currentWaypointIndex = 0;
            TravelState = TRAVELSTATE.WAITING;
        }
        movingTimer = 0;
        waitingTimer = 0;
        transform.position = m_Waypoints[0].position;
        if (isRotatorObject) transform.rotation = m_Waypoints[0].rotation;
    }

    protected override void OnDisable()
    {
        currentWaypointIndex = 0;
        TravelState = TRAVELSTATE.DISABLED;
        movingTimer = 0;
        waitingTimer = 0;
        transform.position = m_Waypoints[0].position;
        if (isRotatorObject) transform.rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        if (TravelState == TRAVELSTATE.WAITING) WaitStep();
        // A wait that ends starts the leg in the same tick.
        if (TravelState == TRAVELSTATE.MOVING) MoveStep();
    }

    void SetNextWaypoint()
    {
        movingTimer = 0;
        // Looping repeats the leg from waypoint 0 to 1: after the wait at 1 the object jumps back
        // to 0.
        if (isLooping)
        {
            currentPos = m_Waypoints[0].position;
            currentRot = m_Waypoints[0].eulerAngles;
            goalPos = m_Waypoints[1].position;
            goalRot = m_Waypoints[1].eulerAngles;
            return;
        }
        currentPos = m_Waypoints[currentWaypointIndex].position;
        currentRot = m_Waypoints[currentWaypointIndex].eulerAngles;
        currentWaypointIndex++;
        // After the last waypoint the path closes: with four, the leg after 2 to 3 is 3 to 0.
        if (currentWaypointIndex >= m_Waypoints.Length) currentWaypointIndex = 0;
        goalPos = m_Waypoints[currentWaypointIndex].position;
        goalRot = m_Waypoints[currentWaypointIndex].eulerAngles;
    }

    void WaitStep()
    {
        waitingTimer += Time.deltaTime;
        if (waitingTimer >= m_MaxWaitingTime)
        {
            waitingTimer = m_MaxWaitingTime;
            SetNextWaypoint();
            TravelState = TRAVELSTATE.MOVING;
        }
    }

    void MoveStep()
    {
        // Rereads both ends every tick so that the leg follows waypoints that are themselves
        // moving. The start is the waypoint before the goal, so goal 0 of four starts from 3.
        // Rotations keep the values read when the leg began.
        if (isSecondaryMotion)
        {
            int previous = currentWaypointIndex == 0 ? m_Waypoints.Length - 1 : currentWaypointIndex - 1;
            goalPos = m_Waypoints[currentWaypointIndex].position;
            currentPos = m_Waypoints[previous].position;
        }
        movingTimer += Time.deltaTime;
        if (movingTimer > m_MaxMovingTime)
        {
            // Clamping makes the fraction exactly 1, so the last tick lands on the goal: with a
            // leg time of 2, 1.95 plus 0.1 counts as 2. The position is still written below
            // although the state is already WAITING.
            movingTimer = m_MaxMovingTime;
            TravelState = TRAVELSTATE.WAITING;
            waitingTimer = 0;
        }
        float f = movingTimer / m_MaxMovingTime;
        transform.position = currentPos + (goalPos - currentPos) * f;
        // Each angle on its own, no shortest way: 350 to 10 turns back through 180.
        if (isRotatorObject) transform.eulerAngles = currentRot + (goalRot - currentRot) * f;
    }
}
