namespace Rostera.Game;

/// Fixes the frame rate the application aims for.
public class TargetFPSController : Component
{
    public int m_TargetFPS = 30;

    protected override void Start() => World.App.targetFrameRate = m_TargetFPS;
}
