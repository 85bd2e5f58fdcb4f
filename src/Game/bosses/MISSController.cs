namespace Rostera.Game;

/// Shows the miss billboard until its timer or the boss's return hides it.
public class MISSController : Component
{
    public SceneObject? player;
    public float time2Hide = 3;

    protected override void Start() => player = World.FindWithTag("Player");

    protected override void OnEnable() => Invoke(nameof(HideMissText), time2Hide);

    protected override void Update()
    {
        if (player is null) return;
        // Upright: only the player's x and z count.
        var target = player.transform.position;
        target.Y = transform.position.Y;
        transform.LookAt(target);
    }

    void HideMissText() => sceneObject.SetActive(false);
}
