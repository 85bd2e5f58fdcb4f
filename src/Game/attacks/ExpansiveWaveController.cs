namespace Rostera.Game;

/// A fired wave that widens in the horizontal plane until its time is up.
public class ExpansiveWaveController : Component
{
    public float m_ExpansionSpeed = 2;
    public float m_WaveDuration = 5;
    public Vector3 m_GrowingScale;

    protected override void Start()
    {
        m_GrowingScale = transform.localScale;
        Invoke(nameof(DestroyWave), m_WaveDuration);
    }

    // The height stays as designed.
    protected override void Update()
    {
        float growth = Time.deltaTime * m_ExpansionSpeed;
        m_GrowingScale.X += growth;
        m_GrowingScale.Z += growth;
        transform.localScale = m_GrowingScale;
    }

    void DestroyWave() => World.Destroy(sceneObject);
}
