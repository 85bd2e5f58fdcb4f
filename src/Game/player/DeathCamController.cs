/*
 * Enabling captures this object's own transform and sets the flag that lets Update turn it each
 * frame; disabling clears the flag.
 */
namespace Rostera.Game;

/// While active, eases a camera round to face an enemy's head, level and without roll.
public class DeathCamController : Component
{
    public SceneObject? m_EnemyHead;
    public float m_TurnSpeed = 3;
    public Transform? enabledTransform;
    public bool lookAtEnemy;

    protected override void OnEnable()
    {
        enabledTransform = transform;
        lookAtEnemy = true;
    }

    protected override void OnDisable() => lookAtEnemy = false;

    protected override void Update()
    {
        if (lookAtEnemy) TurnTowardsEnemy();
    }

    void TurnTowardsEnemy()
    {
        var camera = enabledTransform!;
        var head = m_EnemyHead!.transform.position;
        var own = camera.position;
        // Measured from +Z towards +X, in degrees: a head straight along +X gives 90. Height is
        // left out, which keeps the view level.
        float bearing = MathF.Atan2(head.X - own.X, head.Z - own.Z) * 57.29578f;
        var target = MathUtil.AngleAxis(bearing, Vector3.UnitY);
        camera.rotation = Quaternion.Slerp(camera.rotation, target, Time.deltaTime * m_TurnSpeed);
    }
}
