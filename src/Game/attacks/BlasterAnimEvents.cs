/*
 * Follows one attack through the eyes: StartAttack turns them blue and messages m_Blaster,
 * EndAttack hides them, and ResetAttack shows them white again, the look Start gives them. After
 * EndAttack only ResetAttack brings them back.
 */
namespace Rostera.Game;

/// On a blaster head's rig: colours and hides the eyes and asks its blaster for a laser.
public class BlasterAnimEvents : Component
{
    public SceneObject m_Blaster = null!;
    public SceneObject m_BlasterLEye = null!;
    public SceneObject m_BlasterREye = null!;
    public Material m_WhiteEyesMat = null!;
    public Material m_BlueEyesMat = null!;
    public int m_BlasterIndex;

    protected override void Start() => SetEyesMaterial(m_WhiteEyesMat);

    public void StartAttack()
    {
        SetEyesMaterial(m_BlueEyesMat);
        // The receiver is found by method name; DualBlastersController takes index 0 as left, 1 as
        // right and ignores other values.
        m_Blaster.SendMessage("SpawnLaser", m_BlasterIndex);
    }

    public void EndAttack()
    {
        m_BlasterLEye.SetActive(false);
        m_BlasterREye.SetActive(false);
    }

    public void ResetAttack()
    {
        m_BlasterLEye.SetActive(true);
        m_BlasterREye.SetActive(true);
        SetEyesMaterial(m_WhiteEyesMat);
    }

    void SetEyesMaterial(Material eyes)
    {
        m_BlasterLEye.GetComponent<Visual>()!.material = eyes;
        m_BlasterREye.GetComponent<Visual>()!.material = eyes;
    }
}
