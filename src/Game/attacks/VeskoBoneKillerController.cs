namespace Rostera.Game;

/// At a lane end: removes the bone lines arriving from the other end.
public class VeskoBoneKillerController : Component
{
    public bool isBackSpawner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(isBackSpawner ? "FrontAttack" : "BackAttack")) World.Destroy(other.sceneObject);
    }
}
