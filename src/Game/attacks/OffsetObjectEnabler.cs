/*
 * Steps one index through two parallel lists, so time2EnableAttack needs an entry for each object
 * in enemyAttacks. Update counts the current wait, switches that object on and moves to the next,
 * wrapping to 0 after the last. OnEnable rewinds the cycle, and OnDisable also switches the
 * objects off.
 */
namespace Rostera.Game;

/// The single-object enabler: object i is switched on `time2EnableAttack[i]` after the one before it.
public class OffsetObjectEnabler : Component
{
    public enum SPAWNSTATE { WAITING = 0, SPAWNING = 1, DISABLED = 2 }

    public List<SceneObject> enemyAttacks = new();
    public float[] time2EnableAttack = Array.Empty<float>();
    public float spawnTimer;
    public int selectedAttackIndex;
    public SPAWNSTATE SpawnState;

    protected override void OnEnable()
    {
        spawnTimer = 0;
        selectedAttackIndex = 0;
        SpawnState = SPAWNSTATE.WAITING;
    }

    protected override void Start() => spawnTimer = 0;

    protected override void Update()
    {
        if (SpawnState == SPAWNSTATE.WAITING)
        {
            spawnTimer += Time.deltaTime;
            if (spawnTimer >= time2EnableAttack[selectedAttackIndex])
            {
                // Time beyond the wait is dropped: a wait of 1 reached at 1.02 starts the next
                // from 0, not 0.02.
                spawnTimer = 0;
                SpawnState = SPAWNSTATE.SPAWNING;
            }
        }
        if (SpawnState == SPAWNSTATE.SPAWNING)
        {
            SpawnState = SPAWNSTATE.WAITING;
            enemyAttacks[selectedAttackIndex].SetActive(true);
            selectedAttackIndex++;
            if (selectedAttackIndex >= enemyAttacks.Count) selectedAttackIndex = 0;
        }
    }

    protected override void OnDisable()
    {
        SpawnState = SPAWNSTATE.DISABLED;
        for (int i = 0; i < enemyAttacks.Count; i++) enemyAttacks[i].SetActive(false);
        spawnTimer = 0;
        selectedAttackIndex = 0;
    }
}
