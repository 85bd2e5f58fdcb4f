namespace Rostera.Game;

/// Switches a pattern's groups on one after another at designed delays while the pattern
/// is active, and everything off when it is deactivated.
public class AttackEnablerController : Component
{
    public enum SPAWNSTATE { WAITING = 0, SPAWNING = 1, DISABLED = 2 }

    [Serializable]
    public class AttackFields
    {
        public SceneObject[] attackObjects = Array.Empty<SceneObject>();
        public float time2EnableAttack;
    }

    public List<AttackFields> enemyAttacks = new();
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
            if (spawnTimer >= enemyAttacks[selectedAttackIndex].time2EnableAttack)
            {
                spawnTimer = 0;
                SpawnState = SPAWNSTATE.SPAWNING;
            }
        }
        if (SpawnState == SPAWNSTATE.SPAWNING)
        {
            SpawnState = SPAWNSTATE.WAITING;
            var group = enemyAttacks[selectedAttackIndex].attackObjects;
            for (int i = 0; i < group.Length; i++) group[i].SetActive(true);
            selectedAttackIndex++;
            if (selectedAttackIndex >= enemyAttacks.Count) selectedAttackIndex = 0;
        }
    }

    // Groups whose turn has not come are switched off too, so nothing outlives the pattern.
    protected override void OnDisable()
    {
        SpawnState = SPAWNSTATE.DISABLED;
        for (int g = 0; g < enemyAttacks.Count; g++)
        {
            var group = enemyAttacks[g].attackObjects;
            for (int i = 0; i < group.Length; i++) group[i].SetActive(false);
        }
        spawnTimer = 0;
        selectedAttackIndex = 0;
    }
}
