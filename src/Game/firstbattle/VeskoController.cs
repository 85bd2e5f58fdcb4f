/*
 * Runs a boss that dodges instead of taking wounds, as a state machine: ReceiveDamage accepts a
 * cut only in IDLE, and Update then drives the slide out (EVADE) and the slide back
 * (RETURNFROMEVADE). After either slide the state rests in GOAL, where Update does nothing until a
 * delayed DoReturn or Wait2Idle moves it on. Both slides share animationTime, currentPos and
 * targetPos, so these must be set before Update next runs. The cut that finds the budget spent
 * leads to DEAD, which is not left again.
 */
namespace Rostera.Game;

/// The first battle's Vesko: he dodges every cut (a slide aside and a MISS text), counts the
/// cuts against his dodge budget, and after the last one runs off and wins the battle for the player.
public class VeskoController : Component
{
    public enum STATE { IDLE = 0, EVADE = 1, GOAL = 2, RETURNFROMEVADE = 3, PUSHBACK = 4, DEAD = 5 }

    /// <summary>
    /// Damage the dodges can absorb, not a number of cuts: at 5 a cut it goes 13, 8, 3, -2, so
    /// three cuts are dodged and the fourth ends the fight.
    /// </summary>
    public float evadeCounter = 13;
    public int timesHit;
    public Vector3 playerPos;
    /// <summary>
    /// Starts as the root's position and is advanced along z by RunOff; the dodge slides to
    /// targetPos instead.
    /// </summary>
    public Vector3 evadePos;
    public SceneObject? player;
    public SceneObject? veskoAnim;
    public SceneObject? veskoEvadePos;
    public SceneObject? lBlueEye;
    public float evadeDelay;
    public Animator? anim;
    public Vector3 targetPos, currentPos;
    public float maxAnimationTime = 0.4f;
    public float animationTime;
    public NarrativeProgressionController? NPC;
    public AudioSource? veskoAudioS;
    public AudioClip? blinkSfx;
    public SceneObject? missTexter;
    public SceneObject? miss;
    public SceneObject? gameManager;
    public STATE state = STATE.IDLE;

    const float RunOffSpeed = 30f;

    protected override void Start()
    {
        anim = GetComponentInChildren<Animator>(includeInactive: true);
        veskoAudioS = GetComponentInChildren<AudioSource>(includeInactive: true);
        player = World.FindWithTag("Player");
        evadePos = transform.position;
        NPC = GetComponent<NarrativeProgressionController>();
        gameManager = World.FindWithTag("GameManager");
        lBlueEye?.SetActive(false);
    }

    protected override void Update()
    {
        switch (state)
        {
            case STATE.IDLE: if (player is not null) BossPattern.FacePlayer(transform, player); break;
            case STATE.EVADE: Evade(); break;
            case STATE.RETURNFROMEVADE: ReturnFromEvade(); break;
            case STATE.DEAD: RunOff(); break;
        }
    }

    /// One cut, with the knife's damage.
    public void ReceiveDamage(float damage)
    {
        if (state != STATE.IDLE) return;
        if (evadeCounter > 0)
        {
            currentPos = transform.position;
            targetPos = veskoEvadePos!.transform.position;
            timesHit += 1;
            state = STATE.EVADE;
            animationTime = 0;
            SendMessage("Hit");
            miss = SpawnMiss();
            anim?.SetTrigger("Evade");
        }
        else
        {
            timesHit += 1;
            NPC?.DoDialogue(timesHit);
            anim?.SetTrigger("Evade");
            miss = SpawnMiss();
            // RunOff keeps going during these 7 seconds, about 210 units at 30 a second, before
            // the win is sent.
            Invoke(nameof(EndGame), 7f);
            state = STATE.DEAD;
        }
        evadeCounter -= damage;
    }

    SceneObject? SpawnMiss() => missTexter is null ? null : World.Instantiate(missTexter, transform.position, Quaternion.Identity);

    void Evade()
    {
        if (Slide(currentPos, targetPos))
        {
            // Leaving EVADE stops Update from sliding again, so DoReturn is scheduled once per
            // dodge.
            state = STATE.GOAL;
            Invoke(nameof(DoReturn), evadeDelay);
        }
    }

    void DoReturn()
    {
        if (miss is not null) World.Destroy(miss);
        // Slide left the timer at its maximum; without this reset the way back would end on its
        // first frame.
        animationTime = 0;
        state = STATE.RETURNFROMEVADE;
    }

    void ReturnFromEvade()
    {
        if (Slide(targetPos, currentPos))
        {
            NPC?.DoDialogue(timesHit);
            Invoke(nameof(Wait2Idle), 1.5f);
            state = STATE.GOAL;
        }
    }

    // The slides move the model, never the root, so the cut volume stays where the player aims.
    // True on the frame the slide ends.
    bool Slide(Vector3 from, Vector3 to)
    {
        animationTime += Time.deltaTime;
        bool done = animationTime > maxAnimationTime;
        // Clamping lands the last step on the end point; 0.5 of 0.4 seconds would otherwise
        // overshoot by a quarter.
        if (done) animationTime = maxAnimationTime;
        if (veskoAnim is not null) veskoAnim.transform.position = from + (to - from) * (animationTime / maxAnimationTime);
        return done;
    }

    void Wait2Idle() => state = STATE.IDLE;

    public void PushBack()
    {
        anim?.SetTrigger("PushBack");
        Invoke(nameof(SetEye), 0.2f);
        // The eye stays lit for 0.8 seconds, and the state is untouched throughout.
        Invoke(nameof(ResetEye), 1f);
    }

    void SetEye()
    {
        veskoAudioS?.PlayOneShot(blinkSfx);
        lBlueEye?.SetActive(true);
    }

    void ResetEye()
    {
        NPC?.HitReset();
        lBlueEye?.SetActive(false);
    }

    public void Shrug() => anim?.SetTrigger("Evade");

    void RunOff()
    {
        evadePos.Z += RunOffSpeed * Time.deltaTime;
        transform.position = evadePos;
    }

    void EndGame() => gameManager?.SendMessage("Win");
}
