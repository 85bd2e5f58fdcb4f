namespace Rostera.Game;

/// A fired projectile: launched forward once, gone on any contact or when its time is up.
public class RRBProjectileController : Component
{
    public float m_ForwardForceStrenght;
    public float m_Time2Destroy = 5;

    protected override void Start()
    {
        GetComponent<Rigidbody>()!.AddForce(transform.forward * m_ForwardForceStrenght, ForceMode.Impulse);
        Invoke(nameof(DestroySphere), m_Time2Destroy);
    }

    protected override void OnTriggerEnter(Collider other) => World.Destroy(sceneObject);

    void DestroySphere() => World.Destroy(sceneObject);
}
