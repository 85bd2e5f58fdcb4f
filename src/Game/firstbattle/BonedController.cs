namespace Rostera.Game;

/// A boned zone trap: the first time the player steps in, bones close around him and the
/// game is over a moment later.
public class BonedController : Component
{
    public enum STATE { Armed = 0, Triggered = 1 }

    public SceneObject? bonedZone;
    public STATE state = STATE.Armed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (state != STATE.Armed || !other.CompareTag("Player")) return;
        other.sceneObject.SendMessage("StopMove");
        other.sceneObject.SendMessage("HoldAttack");
        if (bonedZone is not null) World.Instantiate(bonedZone, transform.position, Quaternion.Identity);
        Invoke(nameof(GameOver), 1.5f);
        state = STATE.Triggered;
    }

    void GameOver() => GameManagerController.instance?.PlayerDead();
}
