namespace Rostera.Game;

/// Sets an attack's animation playback speed once, on the first frame.
public class AttackAnimatorSpeedController : Component
{
    public Animator m_AttackAnim = null!;
    public float m_AnimSpeed;

    protected override void Start() => m_AttackAnim.speed = m_AnimSpeed;
}
