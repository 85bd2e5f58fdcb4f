namespace Rostera.Game;

/// Creates a platform, waits, and creates the next one, for as long as it is active.
public class PlatformSpawner : Component
{
    public enum STATE { SPAWNING = 0, WAITING = 1 }

    public SceneObject? platform;
    public float time2Wait;
    public float startDealy;
    public float waitCounter;
    public STATE state = STATE.SPAWNING;

    protected override void Start() => Invoke(nameof(Spawn), startDealy);

    protected override void Update()
    {
        if (state != STATE.WAITING) return;
        waitCounter += Time.deltaTime;
        if (waitCounter < time2Wait) return;
        state = STATE.SPAWNING;
        waitCounter = 0;
        Invoke(nameof(Spawn), 0);
    }

    void Spawn()
    {
        if (platform is not null) World.Instantiate(platform, transform.position, transform.rotation);
        state = STATE.WAITING;
    }
}
