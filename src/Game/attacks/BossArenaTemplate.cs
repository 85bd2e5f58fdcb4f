namespace Rostera.Game;

/// The arena of a basic-template boss: switches its attack patterns on, first in order,
/// then at random from the pool, never the pattern of the phase before.
public class BossArenaTemplate : Component
{
    static readonly Slot<BossArenaTemplate> slot = new();
    public static BossArenaTemplate? Instance { get => slot.Value; set => slot.Value = value; }

    public AudioClip? gameStartBGMClip;
    public float gameStartBGMVolume = 1;
    public float gameStartBGMPitch = 1;
    public SceneObject[] bossAttacks = Array.Empty<SceneObject>();
    public bool hasInitialAttack;
    public int startAtAttack;
    public int previousRandomAttack;
    public int currentRandomAttack;
    public int attackCounter;

    // A second arena leaves the slot to the first and stays alive.
    protected override void Awake()
    {
        if (Instance is null) Instance = this;
    }

    public virtual void SetAttackActive()
    {
        if (hasInitialAttack)
        {
            StartInitialAttack();
            return;
        }
        int n = bossAttacks.Length;
        if (attackCounter < n)
        {
            bossAttacks[attackCounter].SetActive(true);
            return;
        }
        int r = World.Random.Range(startAtAttack, n - 1);
        currentRandomAttack = r;
        if (r == previousRandomAttack)
        {
            r++;
            if (r == n)
            {
                r = startAtAttack;
                // A pool of one pattern repeats it rather than stepping past the end of the list.
                if (r == previousRandomAttack && r + 1 < n) r++;
            }
        }
        currentRandomAttack = r;
        bossAttacks[r].SetActive(true);
    }

    public virtual void SetDisableAttack()
    {
        if (attackCounter < bossAttacks.Length) bossAttacks[attackCounter].SetActive(false);
        else
        {
            bossAttacks[currentRandomAttack].SetActive(false);
            previousRandomAttack = currentRandomAttack;
        }
        attackCounter++;
    }

    public virtual void StartInitialAttack()
    {
        hasInitialAttack = false;
        bossAttacks[attackCounter].SetActive(true);
    }

    /// A hook for scenes; the start of the game needs nothing from the arena yet.
    public virtual void SetGameStart() { }
}
