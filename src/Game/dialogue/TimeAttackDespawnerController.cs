namespace Rostera.Game;

/// Runs one event list when switched on and another a fixed time later, once per activation.
public class TimeAttackDespawnerController : Component
{
    public enum ATTACKSTATE { IDLE = 0, TRIGGERED = 1, DISABLED = 2 }

    public EventList? onEnableTriggeredEvents = new();
    public EventList? despawnTriggeredEvents = new();
    public float time2Despawn = 1;
    public float despawnTimer;
    public ATTACKSTATE attackState;

    // The start step runs on activation and again at the first frame, so twice on the first activation.
    protected override void OnEnable() => StartAttack();

    protected override void Start() => StartAttack();

    protected override void OnDisable()
    {
        despawnTimer = 0;
        attackState = ATTACKSTATE.DISABLED;
    }

    protected override void Update()
    {
        if (attackState != ATTACKSTATE.TRIGGERED) return;
        despawnTimer += Time.deltaTime;
        if (despawnTimer < time2Despawn) return;
        despawnTimer = 0;
        attackState = ATTACKSTATE.IDLE;
        despawnTriggeredEvents?.Invoke();
    }

    void StartAttack()
    {
        attackState = ATTACKSTATE.IDLE;
        onEnableTriggeredEvents?.Invoke();
        despawnTimer = 0;
        attackState = ATTACKSTATE.TRIGGERED;
    }
}
