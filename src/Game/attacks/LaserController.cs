namespace Rostera.Game;

/// On the laser template: the beam vanishes first, the rest of the laser a little later.
public class LaserController : Component
{
    public SceneObject laserSpawn = null!;
    public SceneObject laserVisual = null!;

    public void DestroyLaser()
    {
        World.Destroy(laserVisual);
        Invoke(nameof(DestroyThis4Good), 2.2f);
    }

    void DestroyThis4Good() => World.Destroy(laserSpawn);
}
