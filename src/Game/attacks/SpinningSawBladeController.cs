/*
 * While enabled, each tick turns the object by speed times elapsed time. A single axis is turned
 * from the object's present orientation, while combined axes share one accumulated angle that
 * overwrites the local orientation.
 */
namespace Rostera.Game;

/// Spins an object about one or more of its axes while it is active.
public class SpinningSawBladeController : Component
{
    public enum AXISROTATION { Z = 0, Y = 1, X = 2, XY = 3, XZ = 4, YZ = 5, XYZ = 6 }

    public float m_RotationSpeed = 1;
    /// <summary>
    /// Used by the combined axes only. Disabling zeroes it, so they restart from zero, whereas a
    /// single axis carries on from where it stopped.
    /// </summary>
    public float m_RotationValue;
    public bool m_IsEnabled;
    public AXISROTATION AxisRotation;

    protected override void Start() => m_IsEnabled = true;

    protected override void OnEnable() => m_IsEnabled = true;

    protected override void OnDisable()
    {
        m_IsEnabled = false;
        m_RotationValue = 0;
    }

    protected override void Update()
    {
        if (!m_IsEnabled) return;
        float step = m_RotationSpeed * Time.deltaTime;
        switch (AxisRotation)
        {
            case AXISROTATION.Z: transform.Rotate(Vector3.UnitZ, step); return;
            case AXISROTATION.Y: transform.Rotate(Vector3.UnitY, step); return;
            case AXISROTATION.X: transform.Rotate(Vector3.UnitX, step); return;
        }
        // At speed 90 and ticks of 0.1 s this grows by 9, so XY stands at (90, 90, 0) after ten
        // ticks.
        m_RotationValue += step;
        float v = m_RotationValue;
        transform.localEulerAngles = AxisRotation switch
        {
            AXISROTATION.XY => new Vector3(v, v, 0),
            AXISROTATION.XZ => new Vector3(v, 0, v),
            AXISROTATION.YZ => new Vector3(0, v, v),
            _ => new Vector3(v, v, v),
        };
    }
}
