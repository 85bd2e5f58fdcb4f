namespace Rostera.Game;

/// Swings the knife: opens its damage volume for one second and plays the swing.
public class LIRRAController : Component
{
    public bool canAttack = true;
    public bool startAttack = true;
    public Animator? lirraAnim;
    public BoxCollider? knifeDMG;
    public AudioSource? knifeSfxSource;
    public AudioClip? knifeSfx;

    const float SwingTime = 1f;

    protected override void Start() => knifeDMG!.enabled = false;

    protected override void Update()
    {
        if (Input.GetButtonDown("Fire1")) Attack();
    }

    void Attack()
    {
        if (!canAttack || !startAttack) return;
        knifeDMG!.enabled = true;
        lirraAnim!.SetTrigger("Attack");
        knifeSfxSource!.PlayOneShot(knifeSfx);
        startAttack = false;
        Invoke(nameof(ResetAttack), SwingTime);
    }

    void ResetAttack()
    {
        knifeDMG!.enabled = false;
        startAttack = true;
    }

    /// Blocks new swings; a swing already under way keeps its volume open.
    public void HoldAttack() => canAttack = false;

    public void FreeAttack() => canAttack = true;
}
