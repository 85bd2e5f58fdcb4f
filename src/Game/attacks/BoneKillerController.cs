namespace Rostera.Game;

/// Removes every bone line of the scene at once, on the boss's "BoneKill".
public class BoneKillerController : Component
{
    public SceneObject[] backBonez = Array.Empty<SceneObject>();
    public SceneObject[] frontBonez = Array.Empty<SceneObject>();

    // Both lists are taken before anything is destroyed.
    public void BoneKill()
    {
        frontBonez = World.FindAllWithTag("FrontAttack").ToArray();
        backBonez = World.FindAllWithTag("BackAttack").ToArray();
        for (int i = 0; i < frontBonez.Length; i++) World.Destroy(frontBonez[i]);
        for (int i = 0; i < backBonez.Length; i++) World.Destroy(backBonez[i]);
    }
}
