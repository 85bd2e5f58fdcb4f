/*
 * AttackState decides what Update does each tick: spin with crystal rings, spin with the laser on,
 * aim and shoot, or nothing when idle. The state is set in the scene and prepared by Start, or
 * changed later by the EnableSentinel and DisableSentinel messages. The shooting states share one
 * timer and one ready flag, so DisableSentinel has to come between two attacks to clear the timer
 * and switch the laser off. Blink can arrive during an attack without ending it.
 */
namespace Rostera.Game;

/// One of Red's sentinels: spins, aims at the player, and fires crystal rings, waves or
/// spheres, or sweeps the arena with its laser, as Red's attacks manager tells it.
public class SentinelController : Component
{
    public enum ATTACKSTATE { IDLE = 0, CRYSTAL = 1, LASER = 2, WAVE = 3, SPHERE = 4 }

    const int CrystalsPerRing = 6;
    const float CrystalRingStep = 360f / CrystalsPerRing;

    public bool m_IsCounterClockWise;
    /// <summary>
    /// Sign of the spin: Start turns it to -1 for a counter-clockwise sentinel.
    /// </summary>
    public float m_RotationPositiveValue = 1;
    public Transform m_AttackSpawnerTransform = null!;
    public Transform m_CrystalSpawnerTransform = null!;
    public SceneObject m_CrystalProjectile = null!;
    public SceneObject m_SphereProjectile = null!;
    public SceneObject m_ExpansiveWave = null!;
    public SceneObject m_QuadLaser = null!;
    public SceneObject m_PlayerInstance = null!;
    public Visual m_SentinelCoreMRenderer = null!;
    public Material[] m_IdleMaterial = Array.Empty<Material>();
    public Material[] m_LaserMaterial = Array.Empty<Material>();
    public Material[] m_WaveMaterial = Array.Empty<Material>();
    public Material[] m_CrystalMaterial = Array.Empty<Material>();
    public Material[] m_BlinkMaterial = Array.Empty<Material>();
    public float m_CrystalRotationAmount = 0.5f;
    public float m_Time2SpawnCrystals = 0.25f;
    public float m_LaserRotationAmount = 0.5f;
    public float m_Time2SpawnWave = 2.5f;
    public float m_Time2SpawnSphere = 3;
    public float m_TurnSpeed = 2;
    public Quaternion m_StartingRotation = Quaternion.Identity;
    /// <summary>
    /// Angle of the spinning attacks only. Aiming does not update it, so a later spin resumes from
    /// the last spun angle and not from where the sentinel was aiming.
    /// </summary>
    public float m_RotationValue;
    public float m_SpawnTimer;
    /// <summary>
    /// True when the next shooting tick may fire. Firing clears it, and a finished wait sets it
    /// again.
    /// </summary>
    public bool m_CanSpawnBullet;
    public ATTACKSTATE AttackState;

    protected override void Start()
    {
        // Wave and sphere attacks read this object's position every tick, so they need an object
        // tagged Player to exist by now.
        m_PlayerInstance = World.FindWithTag("Player")!;
        m_StartingRotation = transform.rotation;
        if (m_IsCounterClockWise) m_RotationPositiveValue = -1;
        switch (AttackState)
        {
            // A state chosen in the scene gets the materials, laser and ready flag that
            // EnableSentinel would otherwise have set.
            case ATTACKSTATE.CRYSTAL:
                m_SentinelCoreMRenderer.SetMaterials(m_CrystalMaterial);
                m_CanSpawnBullet = true;
                break;
            case ATTACKSTATE.LASER:
                m_QuadLaser.SetActive(true);
                m_SentinelCoreMRenderer.SetMaterials(m_LaserMaterial);
                break;
            case ATTACKSTATE.WAVE:
                m_SentinelCoreMRenderer.SetMaterials(m_WaveMaterial);
                m_CanSpawnBullet = true;
                break;
            case ATTACKSTATE.SPHERE:
                // Unlike a sphere attack started by message, the first sphere waits the full time.
                m_SentinelCoreMRenderer.SetMaterials(m_CrystalMaterial);
                m_CanSpawnBullet = false;
                break;
        }
    }

    protected override void Update()
    {
        switch (AttackState)
        {
            case ATTACKSTATE.CRYSTAL: CrystalAttack(); break;
            case ATTACKSTATE.LASER: Spin(m_LaserRotationAmount); break;
            case ATTACKSTATE.WAVE: ShootAtPlayer(m_ExpansiveWave, fromMuzzle: false, m_Time2SpawnWave); break;
            case ATTACKSTATE.SPHERE: ShootAtPlayer(m_SphereProjectile, fromMuzzle: true, m_Time2SpawnSphere); break;
        }
    }

    /// <summary>
    /// Reached by message name, so renaming it cuts the link to the attacks manager. The argument
    /// is the ATTACKSTATE value minus one: 0 crystal, 1 laser, 2 wave, 3 sphere. Any other number
    /// leaves the current attack running.
    /// </summary>
    void EnableSentinel(int typeOfAttack)
    {
        switch (typeOfAttack)
        {
            case 0:
                AttackState = ATTACKSTATE.CRYSTAL;
                m_SentinelCoreMRenderer.SetMaterials(m_CrystalMaterial);
                // Ready at once, so the first ring leaves on the next crystal tick without a wait.
                m_CanSpawnBullet = true;
                break;
            case 1:
                m_QuadLaser.SetActive(true);
                m_SentinelCoreMRenderer.SetMaterials(m_LaserMaterial);
                AttackState = ATTACKSTATE.LASER;
                break;
            case 2:
                AttackState = ATTACKSTATE.WAVE;
                m_SentinelCoreMRenderer.SetMaterials(m_WaveMaterial);
                m_CanSpawnBullet = true;
                break;
            case 3:
                AttackState = ATTACKSTATE.SPHERE;
                m_SentinelCoreMRenderer.SetMaterials(m_CrystalMaterial);
                m_CanSpawnBullet = true;
                break;
        }
    }

    // The sentinel keeps the orientation it had.
    void DisableSentinel()
    {
        // The old state has to be tested before it is overwritten, or the laser would stay on.
        if (AttackState == ATTACKSTATE.LASER) m_QuadLaser.SetActive(false);
        AttackState = ATTACKSTATE.IDLE;
        m_SentinelCoreMRenderer.SetMaterials(m_IdleMaterial);
        // Without this the next attack would inherit part of this one's wait.
        m_SpawnTimer = 0;
    }

    // The attack goes on, from the starting orientation.
    void Blink()
    {
        transform.rotation = m_StartingRotation;
        m_RotationValue = 0;
        // The blink materials stay until the next enable or disable message sets others.
        m_SentinelCoreMRenderer.SetMaterials(m_BlinkMaterial);
    }

    /// <summary>
    /// Writes an absolute yaw with no pitch or roll, replacing whatever orientation aiming left. On
    /// wrapping, the surplus is dropped: 359.9 plus 0.3 becomes 0, not 0.2.
    /// </summary>
    void Spin(float degreesPerSecond)
    {
        m_RotationValue += Time.deltaTime * degreesPerSecond * m_RotationPositiveValue;
        // Only a rising angle wraps; a counter-clockwise one keeps falling.
        if (m_RotationValue >= 360) m_RotationValue = 0;
        transform.eulerAngles = new Vector3(0, m_RotationValue, 0);
    }

    void CrystalAttack()
    {
        Spin(m_CrystalRotationAmount);
        if (m_CanSpawnBullet)
        {
            // A ring of six, the muzzle ending where it began.
            for (int i = 0; i < CrystalsPerRing; i++)
            {
                // Turning comes before spawning, so the crystals leave at 60, 120 and so on up to
                // 360 degrees from the muzzle's heading.
                m_AttackSpawnerTransform.Rotate(Vector3.UnitY, CrystalRingStep);
                World.Instantiate(m_CrystalProjectile, m_CrystalSpawnerTransform.position, m_AttackSpawnerTransform.rotation);
            }
            m_CanSpawnBullet = false;
        }
        else
        {
            // The wait starts on the tick after a ring. With 0.25 s and ticks of 0.1 s, three
            // ticks reach 0.3, and the next ring leaves on the fourth.
            m_SpawnTimer += Time.deltaTime;
            if (m_SpawnTimer >= m_Time2SpawnCrystals)
            {
                m_SpawnTimer = 0;
                m_CanSpawnBullet = true;
            }
        }
    }

    // The wait is counted twice per tick, so shots leave at about half the set interval.
    // Waves leave from the sentinel unturned, spheres from the muzzle as it points after aiming.
    void ShootAtPlayer(SceneObject projectile, bool fromMuzzle, float interval)
    {
        Aim();
        // This addition also runs on the firing tick. With an interval of 3 and ticks of 0.1 s,
        // the firing tick leaves 0.1 and each waiting tick adds 0.2, so 15 of them reach 3.1 and
        // shots are 16 ticks, or 1.6 s, apart.
        m_SpawnTimer += Time.deltaTime;
        if (m_CanSpawnBullet)
        {
            m_CanSpawnBullet = false;
            if (fromMuzzle) World.Instantiate(projectile, m_AttackSpawnerTransform.position, m_AttackSpawnerTransform.rotation);
            else World.Instantiate(projectile, transform.position, Quaternion.Identity);
        }
        else
        {
            m_SpawnTimer += Time.deltaTime;
            if (m_SpawnTimer >= interval)
            {
                m_SpawnTimer = 0;
                m_CanSpawnBullet = true;
            }
        }
    }

    // Closes a share of the remaining angle each tick and never overshoots.
    void Aim()
    {
        var player = m_PlayerInstance.transform.position;
        var self = transform.position;
        // X comes before Z so that zero degrees points along +Z: a player straight along +X gives
        // 90. Height is left out, so the sentinel does not tilt.
        float bearing = MathF.Atan2(player.X - self.X, player.Z - self.Z) * MathUtil.Rad2Deg;
        var goal = MathUtil.AngleAxis(bearing, Vector3.UnitY);
        // At the default turn speed a tick of 0.02 s closes 4 percent of the angle. The clamp
        // makes a very long tick land on the goal.
        float t = Math.Clamp(Time.deltaTime * m_TurnSpeed, 0f, 1f);
        transform.rotation = Quaternion.Slerp(transform.rotation, goal, t);
    }
}
