/*
 * Moves its object between two heights, with a laser in between. Update drives both moves by
 * state, and they share animationTime. In ATTACK it does nothing, so the blaster hangs at goalPos
 * until SpawnLaser runs; SetDisabled, 0.3 seconds later, starts the way back, which ends in
 * destruction.
 */
namespace Rostera.Game;

/// A blaster that drops into place from above, fires one laser and flies back up; used once.
public class BlasterController : Component
{
    public enum STATE { SPAWNED = 0, ATTACK = 1, DISABLED = 2 }

    public float animationTime;
    public float maxAnimationTime = 0.5f;
    public float maxEndAnimTime = 0.5f;
    public float upValue = 20;
    public float downValue;
    public SceneObject? blasterLaser;
    public Vector3 spawnPos, goalPos;
    public Animator? anim;
    public STATE state = STATE.SPAWNED;

    protected override void Start()
    {
        // Only X and Z of the placed position count; the height comes from upValue and downValue.
        var p = transform.position;
        spawnPos = new Vector3(p.X, upValue, p.Z);
        goalPos = new Vector3(p.X, downValue, p.Z);
        anim = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Update()
    {
        if (state == STATE.SPAWNED) Drop();
        if (state == STATE.DISABLED) Return();
    }

    void Drop()
    {
        animationTime += Time.deltaTime;
        if (animationTime > maxAnimationTime)
        {
            anim?.SetTrigger("IsDown");
            state = STATE.ATTACK;
            // Held at the maximum so the step below lands exactly on goalPos. With heights 20 and
            // 0, 0.25 of 0.5 seconds gives 10.
            animationTime = maxAnimationTime;
        }
        transform.position = spawnPos + (goalPos - spawnPos) * (animationTime / maxAnimationTime);
    }

    /// From the rig's animation; which head asks does not matter to a single blaster.
    void SpawnLaser(int blasterIndex)
    {
        if (blasterLaser is not null) World.Instantiate(blasterLaser, transform.position, transform.rotation);
        Invoke(nameof(SetDisabled), 0.3f);
    }

    void SetDisabled()
    {
        state = STATE.DISABLED;
        // Drop left the timer at its maximum; from zero, Return starts at goalPos.
        animationTime = 0;
    }

    void Return()
    {
        animationTime += Time.deltaTime;
        if (animationTime > maxEndAnimTime)
        {
            animationTime = maxEndAnimTime;
            World.Destroy(sceneObject);
        }
        transform.position = goalPos + (spawnPos - goalPos) * (animationTime / maxEndAnimTime);
    }
}
