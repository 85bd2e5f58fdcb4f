namespace Rostera.Content.Scenes.Red;

/// Shows that a sentinel is about to fire: a halo in the shot's colour swells round its core
/// and a ring lights on the floor under it for the last moments of the wait, and a rising
/// hum sounds as the wind-up begins. It only reads the sentinel, so the shot's timing stays
/// the sentinel's own.
public sealed class SentinelWindUp : Component
{
    public SentinelController? sentinel;
    public SceneObject? halo;
    public SceneObject? floorRing;
    public AudioSource? source;
    public AudioClip? charge;
    /// Seconds of game time before a shot that the wind-up shows.
    public float warning = 0.6f;
    public float growth = 0.9f;

    bool charging;

    public bool IsWindingUp => charging;

    protected override void Update()
    {
        float left = TimeToShot();
        bool windingUp = left <= warning;
        if (windingUp && !charging && source is not null && charge is not null) source.PlayOneShot(charge);
        charging = windingUp;
        halo?.SetActive(windingUp);
        floorRing?.SetActive(windingUp);
        if (windingUp && halo is not null) halo.transform.localScale = Vector3.One * (1 + growth * (1 - left / warning));
    }

    /// The sentinel counts its wait twice per tick, so the time left is half the timer's gap;
    /// a shot already due leaves on the next tick.
    float TimeToShot()
    {
        if (sentinel is null) return float.MaxValue;
        float interval = sentinel.AttackState switch
        {
            SentinelController.ATTACKSTATE.WAVE => sentinel.m_Time2SpawnWave,
            SentinelController.ATTACKSTATE.SPHERE => sentinel.m_Time2SpawnSphere,
            _ => 0,
        };
        if (interval <= 0) return float.MaxValue;
        return sentinel.m_CanSpawnBullet ? 0 : (interval - sentinel.m_SpawnTimer) / 2;
    }
}
