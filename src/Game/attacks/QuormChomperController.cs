/*
 * Moves m_BlasterChomper between four waypoints, one leg at a time. StartChomper prepares the
 * entry leg and schedules LetTheChomperMove; MoveStep then runs the leg and drops to IDLE, and
 * after PauseTime SwitchStep chooses the next leg from m_SWITCHSTATE. ChomperAttackController
 * starts and stops the cycle by sending SetChomperActive and SetChomperDisabled by name.
 */
namespace Rostera.Game;

/// One chomper: entry leg, pause, lunge with the jaws working, pause, exit leg, pause, and again.
public class QuormChomperController : Component
{
    public enum CHOMPERSTATE { DISABLED = 0, MOVING = 1, IDLE = 2 }

    const float PauseTime = 1f;

    public SceneObject m_BlasterChomper = null!;
    public Animator m_BlasterRigAnim = null!;
    public SceneObject[] m_ChomperWaypoints = Array.Empty<SceneObject>();
    public float m_EnableDelayTime;
    /// <summary>
    /// Counts the legs finished in this cycle: 1 after the entry, 2 after the lunge, 3 after the
    /// exit, when SwitchStep sets it back to 0.
    /// </summary>
    public int m_SWITCHSTATE;
    public Vector3 m_STARTINGPOS, m_GOALPOS;
    public float m_AnimationTimer, m_MaxAnimationTime;
    public float m_IdleTimer;
    public float m_VerticalAnimationTime;
    public float m_ForwardAnimationTime;
    public CHOMPERSTATE chomperstate;

    protected override void Start() => StartChomper();

    protected override void Update()
    {
        if (chomperstate == CHOMPERSTATE.MOVING) MoveStep();
        // The pause after a leg starts counting in the tick the leg ended.
        if (chomperstate == CHOMPERSTATE.IDLE)
        {
            m_IdleTimer += Time.deltaTime;
            if (m_IdleTimer >= PauseTime)
            {
                m_MaxAnimationTime = 0;
                m_IdleTimer = PauseTime;
                SwitchStep();
            }
        }
    }

    public void LetTheChomperMove() => chomperstate = CHOMPERSTATE.MOVING;

    void SetChomperActive() => StartChomper();

    void SetChomperDisabled()
    {
        chomperstate = CHOMPERSTATE.DISABLED;
        m_BlasterChomper.transform.position = m_STARTINGPOS;
        m_IdleTimer = 0;
        // StartChomper leaves this timer alone, so it is cleared here for the next entry leg to
        // begin at its first waypoint.
        m_AnimationTimer = 0;
        m_BlasterRigAnim.SetBool("IsChomping", false);
    }

    // A restart begins the cycle again with the entry leg, lunge and exit, whatever step it was stopped in.
    void StartChomper()
    {
        m_SWITCHSTATE = 0;
        m_STARTINGPOS = m_ChomperWaypoints[0].transform.position;
        m_GOALPOS = m_ChomperWaypoints[1].transform.position;
        m_MaxAnimationTime = m_VerticalAnimationTime;
        m_BlasterChomper.transform.position = m_STARTINGPOS;
        Invoke(nameof(LetTheChomperMove), m_EnableDelayTime);
    }

    void MoveStep()
    {
        m_AnimationTimer += Time.deltaTime;
        if (m_AnimationTimer > m_MaxAnimationTime)
        {
            chomperstate = CHOMPERSTATE.IDLE;
            m_IdleTimer = 0;
            m_BlasterRigAnim.SetBool("IsChomping", false);
            // Cut back to the leg's length so the fraction below is exactly 1: 2.01 of 2 becomes
            // 2, and the chomper rests on its goal.
            m_AnimationTimer = m_MaxAnimationTime;
            m_SWITCHSTATE++;
        }
        m_BlasterChomper.transform.position = m_STARTINGPOS + (m_GOALPOS - m_STARTINGPOS) * (m_AnimationTimer / m_MaxAnimationTime);
    }

    void SwitchStep()
    {
        // SetLeg does not touch the timer; without this the new leg would begin at its end.
        m_AnimationTimer = 0;
        switch (m_SWITCHSTATE)
        {
            case 0:
                SetLeg(0, 1, m_VerticalAnimationTime);
                break;
            case 1:
                SetLeg(1, 2, m_ForwardAnimationTime);
                m_BlasterRigAnim.SetBool("IsChomping", true);
                break;
            case 2:
                SetLeg(2, 3, m_VerticalAnimationTime);
                break;
            case 3:
                m_SWITCHSTATE = 0;
                SetLeg(0, 1, m_VerticalAnimationTime);
                // The exit ends at waypoint 3 and the entry starts at waypoint 0, so the chomper
                // jumps there at once rather than showing the old place until the next MoveStep.
                m_BlasterChomper.transform.position = m_STARTINGPOS;
                break;
        }
    }

    void SetLeg(int from, int to, float duration)
    {
        m_STARTINGPOS = m_ChomperWaypoints[from].transform.position;
        m_GOALPOS = m_ChomperWaypoints[to].transform.position;
        m_MaxAnimationTime = duration;
        chomperstate = CHOMPERSTATE.MOVING;
    }
}
