namespace Rostera.Content;

/// A walkable test bed for the player rig.
public static class TrainingArena
{
    public static void Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50, 30, 0);
        sun.AddComponent<Light>();

        var floor = world.CreateObject("Floor");
        floor.transform.localScale = new Vector3(40, 1, 40);
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>();
        floor.AddComponent<Visual>(v => v.material = new Material("floor", new Color(0.35f, 0.4f, 0.45f)));

        var pillar = world.CreateObject("Pillar");
        pillar.transform.position = new Vector3(0, 1, 6);
        pillar.transform.localScale = new Vector3(1, 2, 1);
        pillar.AddComponent<Visual>(v => v.material = new Material("pillar", Color.orange));

        var cam = world.CreateObject("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 1.7f, -4);
        cam.AddComponent<Camera>();
    }
}
