namespace Rostera.Game;

/// Sets the hand flower's animation playback speed once, on the first frame.
public class QuormHandFlowerController : Component
{
    public Animator m_HandFlowerAnim = null!;
    public float m_HandFlowerSpeed;

    protected override void Start() => m_HandFlowerAnim.speed = m_HandFlowerSpeed;
}
