/*
 * Aims each frame at the player's X and Z taken at this object's own height, so the turn stays
 * level.
 */
namespace Rostera.Game;

/// Keeps an object turned towards the player, upright.
public class LookAtPlayerController : Component
{
    public SceneObject player = null!;
    public Vector3 playerPos;

    protected override void Start() => player = World.FindWithTag("Player")!;

    protected override void Update()
    {
        var p = player.transform.position;
        playerPos = new Vector3(p.X, transform.position.Y, p.Z);
        transform.LookAt(playerPos);
    }
}
