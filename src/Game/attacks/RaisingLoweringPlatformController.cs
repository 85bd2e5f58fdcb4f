namespace Rostera.Game;

/// Moves a platform between its low and high points on request; the curve adds to the
/// pace (0 keeps it, 1 doubles it, negative values hold the platform back).
public class RaisingLoweringPlatformController : Component
{
    public enum PLATFORMSTATE { LOWERED = 0, LOWERING = 1, RAISED = 2, RASING = 3 }

    public PLATFORMSTATE platformState;
    public AnimationCurve raisingAnimCurve = new();
    public AnimationCurve loweringAnimCurve = new();
    public Transform startingTransform = null!;
    public Transform goalTransform = null!;
    public Vector3 startingPos, goalPos;
    public float maxAnimationTime;
    public float animationTimer;

    // A platform set to rise in the editor rises from the start.
    protected override void Start() => RefreshEndPoints();

    protected override void Update()
    {
        if (platformState == PLATFORMSTATE.LOWERING || platformState == PLATFORMSTATE.RASING) MovePlatform();
    }

    public void RefreshEndPoints()
    {
        startingPos = startingTransform.position;
        goalPos = goalTransform.position;
    }

    public void RaisePlatform()
    {
        animationTimer = 0;
        startingPos = startingTransform.position;
        goalPos = goalTransform.position;
        platformState = PLATFORMSTATE.RASING;
    }

    public void LowerPlatform()
    {
        animationTimer = 0;
        startingPos = goalTransform.position;
        goalPos = startingTransform.position;
        platformState = PLATFORMSTATE.LOWERING;
    }

    public void MovePlatform()
    {
        float dt = Time.deltaTime;
        animationTimer += dt;
        bool lowering = platformState == PLATFORMSTATE.LOWERING;
        if (lowering || platformState == PLATFORMSTATE.RASING)
        {
            var curve = lowering ? loweringAnimCurve : raisingAnimCurve;
            if (animationTimer > maxAnimationTime)
            {
                animationTimer = maxAnimationTime;
                platformState = lowering ? PLATFORMSTATE.LOWERED : PLATFORMSTATE.RAISED;
            }
            // Also in the tick that ended the move, so a curve not 0 at the end overshoots a little.
            animationTimer += curve.Evaluate(animationTimer) * dt;
        }
        transform.position = startingPos + (goalPos - startingPos) * (animationTimer / maxAnimationTime);
    }
}
