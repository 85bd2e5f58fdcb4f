namespace Rostera.Game;

/// Fires bone lines down its lane at a steady rate, in bursts separated by pauses.
public class FrontBackSimpleSpawnerController : Component
{
    public SceneObject? boneLines;
    public float time2Spawn;
    public float time2Burst = 10;
    public float burstDelay = 10;
    public float burstTimer;
    public float boneSpeed = 20;
    public float spawnTimer;
    public bool isBackSpawner;

    protected override void Update()
    {
        if (boneLines is null) return;
        burstTimer += Time.deltaTime;
        spawnTimer += Time.deltaTime;
        if (burstTimer >= time2Burst)
        {
            // Every tick of a pause leaves its own reset, so later bursts last burstDelay longer.
            Invoke(nameof(ResetBurst), burstDelay);
            return;
        }
        if (spawnTimer > time2Spawn)
        {
            var line = World.Instantiate(boneLines, transform.position, Quaternion.Identity);
            line.tag = isBackSpawner ? "BackAttack" : "FrontAttack";
            line.GetComponent<Rigidbody>()!.AddForce(transform.forward * boneSpeed, ForceMode.Impulse);
            spawnTimer = 0;
        }
    }

    void ResetBurst() => burstTimer = 0;
}
