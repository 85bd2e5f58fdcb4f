namespace Rostera.Game;

/// A set of two blaster heads moved by one translator animation, whose events open each
/// head, fire a new laser at its spawn point, close it and reset it.
public class DualBlastersController : Component
{
    public Animator m_BlasterTranslatorAnim = null!;
    public SceneObject m_LLaserSpawner = null!;
    public SceneObject m_RLaserSpawner = null!;
    public Animator m_RBlasterRigAnim = null!;
    public Animator m_LBlasterRigAnim = null!;
    public float m_DualBlastersAnimationSpeed;
    public SceneObject m_BlasterLaser = null!;

    protected override void Start()
    {
        m_BlasterTranslatorAnim = GetComponent<Animator>()!;
        m_BlasterTranslatorAnim.speed = m_DualBlastersAnimationSpeed;
    }

    void PlayBlasterAudio() => AudioManagerController.Instance!.TriggerAudioEvent("BlasterAttack");

    void StartLBlastAnimation() => m_LBlasterRigAnim.SetTrigger("IsDown");
    void StartRBlastAnimation() => m_RBlasterRigAnim.SetTrigger("IsDown");

    void EndLBlasterAttack() => m_LBlasterRigAnim.sceneObject.SendMessage("EndAttack");
    void EndRBlasterAttack() => m_RBlasterRigAnim.sceneObject.SendMessage("EndAttack");

    void ResetLBlaster() => m_LBlasterRigAnim.SetTrigger("Reset");
    void ResetRBlaster() => m_RBlasterRigAnim.SetTrigger("Reset");

    // The laser faces the way the whole set faces, not its spawn point, and is not a child of the set.
    void SpawnLaser(int m_BlasterIndex)
    {
        SceneObject? spawner = m_BlasterIndex switch
        {
            0 => m_LLaserSpawner,
            1 => m_RLaserSpawner,
            _ => null,
        };
        if (spawner is null) return;
        World.Instantiate(m_BlasterLaser, spawner.transform.position, transform.rotation);
    }
}
