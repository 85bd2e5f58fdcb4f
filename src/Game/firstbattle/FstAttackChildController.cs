namespace Rostera.Game;

/// The end of the opening attack's path: takes the bone line and tells the attack it arrived.
public class FstAttackChildController : Component
{
    public SceneObject? fstAttackParent;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("FrontAttack")) return;
        fstAttackParent?.SendMessage("PathDestroyed");
        World.Destroy(other.sceneObject);
    }
}
