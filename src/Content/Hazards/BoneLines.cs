namespace Rostera.Content.Hazards;

/// How a lane-end spawner fires: a line every `every` seconds for `burst` seconds, then a pause.
public sealed record BoneBurst(SceneObject line, float every, float burst = 6, float pause = 3, float speed = 8);

/// Walls of bones pushed down lanes, the spawners and removers at the lane ends, and the killer
/// that clears every line at once.
public static class BoneLines
{
    const float Lift = 0.05f;

    /// A wall of bones across a lane that runs along X. Spawners create lines with no rotation,
    /// so the wall is built spanning Z. White lines are low enough to jump; blue and orange ones
    /// stand tall, to be waited out or walked through.
    public static SceneObject Template(World world, string name, ATTACKCOLOR color, float width, float height, int bones = 7, float damage = 5)
    {
        var look = Hazard.Look(world, color);
        var line = world.CreateTemplate(name);
        line.layer = GameLayers.Hazard;
        line.AddComponent<Rigidbody>(r => r.useGravity = false);
        // On the root: the lane-end removers compare the tag of the object the collider sits on.
        line.Hurts(color, new Vector3(0.3f, height, width), new Vector3(0, Lift + height / 2, 0), damage);
        float gap = width / bones;
        for (int i = 0; i < bones; i++) Bone(world, line, new Vector3(0, Lift, -width / 2 + gap * (i + 0.5f)), height, look);
        return line;
    }

    // Drawn on the line itself rather than on child objects: a moving line then has no
    // children to carry along, and copying it makes one object instead of two dozen.
    static void Bone(World world, SceneObject line, Vector3 foot, float height, Material look)
    {
        line.Drawn(Shape.Cylinder, new Vector3(0.14f, height - 0.2f, 0.14f), look, foot + new Vector3(0, height / 2, 0));
        line.Drawn(Shape.Sphere, new Vector3(0.26f), look, foot + new Vector3(0, 0.1f, 0));
        line.Drawn(Shape.Sphere, new Vector3(0.26f), look, foot + new Vector3(0, height - 0.1f, 0));
    }

    /// A lane from `start` along +X, `length` long: a spawner at each end that is given a burst,
    /// and beyond each end a remover for the lines coming from the other one.
    public static SceneObject Lane(World world, string name, SceneObject parent, Vector3 start, float length, float width,
        BoneBurst? front, BoneBurst? back)
    {
        var lane = world.Obj(name, start, parent);
        world.Obj("Strip", new Vector3(length / 2, 0.01f, 0), lane)
            .Drawn(Shape.Box, new Vector3(length, 0.02f, width), Palette.Of(world).Stone);
        if (front is not null) Spawner(world, "FrontSpawner", lane, Vector3.Zero, 90, front, isBack: false);
        if (back is not null) Spawner(world, "BackSpawner", lane, new Vector3(length, 0, 0), 270, back, isBack: true);
        Remover(world, "FrontRemover", lane, new Vector3(-1, 0, 0), width, isBack: false);
        Remover(world, "BackRemover", lane, new Vector3(length + 1, 0, 0), width, isBack: true);
        return lane;
    }

    static void Spawner(World world, string name, SceneObject lane, Vector3 at, float facing, BoneBurst burst, bool isBack) =>
        world.Obj(name, at, lane).Facing(facing).With<FrontBackSimpleSpawnerController>(s =>
        {
            s.boneLines = burst.line;
            s.time2Spawn = burst.every;
            s.time2Burst = burst.burst;
            s.burstDelay = burst.pause;
            s.boneSpeed = burst.speed;
            s.isBackSpawner = isBack;
        });

    // A remover at the back end takes the lines fired from the front, and the other way round.
    static void Remover(World world, string name, SceneObject lane, Vector3 at, float width, bool isBack) =>
        world.Obj(name, at, lane).Zone(new Vector3(0.6f, 3, width), new Vector3(0, 1.5f, 0))
            .With<VeskoBoneKillerController>(k => k.isBackSpawner = isBack);

    /// Clears every bone line of the scene on "BoneKill".
    public static BoneKillerController Killer(World world, SceneObject? parent = null) =>
        world.Obj("BoneKiller", Vector3.Zero, parent).AddComponent<BoneKillerController>();
}
