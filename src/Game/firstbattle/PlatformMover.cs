namespace Rostera.Game;

/// Drifts its object along the world z axis at a steady speed; x and y stay where it started.
public class PlatformMover : Component
{
    public Vector3 movePos;
    public float speed;

    protected override void Start() => movePos = transform.position;

    protected override void Update()
    {
        movePos.Z += Time.deltaTime * speed;
        transform.position = movePos;
    }
}
