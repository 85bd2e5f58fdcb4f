namespace Rostera.Game;

/// The first battle's scripted opening: a boned zone comes on, a bone line runs down a path,
/// and when it reaches the end three blaster sets come on in turn before the end events fire.
public class FirstAttackController : Component
{
    public SceneObject? startBonedZone;
    public SceneObject? boneLines;
    public Transform? pathSpawner;
    public SceneObject? firstBlasterSet, secondBlasterSet, thirdBlasterSet;
    public EventList? endTriggeredEvents;
    public float time2Spawn1stSet = 1;
    public float time2Spawn2ndSet = 1;
    public float time2Spawn3rdSet = 1;
    public float time2EndInvisible = 8;
    public float boneSpeed = 20;

    protected override void Start() => Invoke(nameof(ZoneSpawn), 1f);

    void ZoneSpawn()
    {
        startBonedZone?.SetActive(true);
        Invoke(nameof(PathSpawn), time2Spawn1stSet);
    }

    void PathSpawn()
    {
        if (boneLines is null || pathSpawner is null) return;
        var line = World.Instantiate(boneLines, pathSpawner.position, Quaternion.Identity);
        line.tag = "FrontAttack";
        line.GetComponent<Rigidbody>()?.AddForce(pathSpawner.forward * boneSpeed, ForceMode.Impulse);
    }

    /// The bone line reached the end of its path; every arrival starts the sets' timing again.
    void PathDestroyed()
    {
        firstBlasterSet?.SetActive(true);
        Invoke(nameof(SecondBSActivation), time2Spawn2ndSet);
        Invoke(nameof(ThirdBSActivation), time2Spawn3rdSet);
        Invoke(nameof(EndInvisible), time2EndInvisible);
    }

    void SecondBSActivation() => secondBlasterSet?.SetActive(true);

    void ThirdBSActivation() => thirdBlasterSet?.SetActive(true);

    void EndInvisible() => endTriggeredEvents?.Invoke();
}
