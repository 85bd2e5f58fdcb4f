using Rostera.Content.Hazards;

namespace Rostera.Content.FirstBattle;

/// The first battle's hazard pieces: bone lines whose bones hurt by their own colour rule,
/// blasters that drop in, fire once and leave, drifting bone bars and the boned-zone trap.
public static class FirstBattleHazards
{
    const float Lift = 0.05f;

    /// A wall of bones spanning Z, for lanes along X: white bones hurt always, blue ones only a
    /// player who moves or jumps inside them.
    public static SceneObject BoneLine(World world, string name, bool blue, float width, float height, float damage)
    {
        var look = Hazard.Look(world, blue ? ATTACKCOLOR.Blue : ATTACKCOLOR.White);
        var line = world.CreateTemplate(name);
        line.layer = GameLayers.Hazard;
        line.AddComponent<Rigidbody>(r => r.useGravity = false);
        Bones(line, new Vector3(0.3f, height, width), new Vector3(0, Lift + height / 2, 0), blue, damage);
        int bones = (int)MathF.Max(3, width * 2.5f);
        float gap = width / bones;
        for (int i = 0; i < bones; i++)
        {
            var foot = new Vector3(0, Lift, -width / 2 + gap * (i + 0.5f));
            line.Drawn(Shape.Cylinder, new Vector3(0.14f, height - 0.2f, 0.14f), look, foot + new Vector3(0, height / 2, 0));
            line.Drawn(Shape.Sphere, new Vector3(0.26f), look, foot + new Vector3(0, height - 0.1f, 0));
        }
        return line;
    }

    /// The hurting volume of a bone or a group of bones, on the object itself.
    static void Bones(SceneObject o, Vector3 size, Vector3 center, bool blue, float damage)
    {
        o.Zone(size, center);
        o.AddComponent<BoneController>(b =>
        {
            b.isBlueBone = blue;
            b.boneDamage = damage;
            b.time2ReceiveDamage = 0.6f;
        });
    }

    /// A lane across the arena from `fromX` along +X: one end fires the line, the far end takes it.
    public static void Lane(World world, string name, SceneObject pattern, float z, float fromX, float length, float width,
        SceneObject line, float every, float speed, bool fromEast, float delay = 0)
    {
        // BoneBurst is the lane helper's: a burst as long as the pattern lasts, no pauses.
        var burst = new BoneBurst(line, every, burst: 1000, pause: 1, speed: speed);
        var lane = BoneLines.Lane(world, name, pattern, new Vector3(fromX, 0, z), length, width,
            fromEast ? null : burst, fromEast ? burst : null);
        // A staggered lane starts its first line later.
        if (delay > 0)
            foreach (var spawner in lane.GetComponentsInChildren<FrontBackSimpleSpawnerController>(includeInactive: true))
                spawner.spawnTimer = -delay;
    }

    /// A blaster template: a skull that drops from `up` to `down`, opens, fires `laser` along its
    /// forward and flies back up. Placed by a spawner; the spawner's facing is the shot's.
    public static SceneObject Blaster(World world, string name, SceneObject laser, float down, float dropTime = 1.1f)
    {
        var paint = Palette.Of(world);
        var blaster = world.CreateTemplate(name);
        var head = Blasters.Head(world, "Head", Vector3.Zero, blaster, paint.Metal, paint.HazardWhite, out var leftEye, out var rightEye);
        head.AddComponent<Animator>(a => a.runtimeAnimatorController = Blasters.HeadRig(world));
        head.AddComponent<BlasterAnimEvents>(e =>
        {
            e.m_Blaster = blaster;
            e.m_BlasterLEye = leftEye;
            e.m_BlasterREye = rightEye;
            e.m_WhiteEyesMat = paint.HazardWhite;
            e.m_BlueEyesMat = paint.HazardBlue;
        });
        // It whines on its way down, so a blaster behind the player is heard before it fires.
        blaster.AddComponent<AudioSource>(a =>
        {
            a.clip = FirstBattleSounds.Of(world).BlasterDrop;
            a.playOnAwake = true;
            a.volume = 0.5f;
        });
        blaster.AddComponent<BlasterController>(b =>
        {
            b.maxAnimationTime = dropTime;
            b.maxEndAnimTime = 0.6f;
            b.upValue = UpHeight;
            b.downValue = down;
            b.blasterLaser = laser;
        });
        return blaster;
    }

    /// Where blasters wait before they drop, out of sight above the arena.
    public const float UpHeight = 20;

    /// A spot that drops a blaster every `every` seconds while its pattern runs, with the
    /// beam's path marked on the floor in its colour from the moment the pattern starts.
    public static void BlasterSpot(World world, string name, SceneObject pattern, Vector3 floorAt, float facing, SceneObject blaster,
        ATTACKCOLOR color, float beamLength, float every, float delay)
    {
        var spot = world.Obj(name, new Vector3(floorAt.X, UpHeight, floorAt.Z), pattern).Facing(facing);
        spot.AddComponent<PlatformSpawner>(s =>
        {
            s.platform = blaster;
            s.startDealy = delay;
            s.time2Wait = every;
        });
        var mark = world.Obj(name + "Path", new Vector3(floorAt.X, 0.015f, floorAt.Z), pattern).Facing(facing);
        mark.Drawn(Shape.Box, new Vector3(0.5f, 0.02f, beamLength), Hazard.Look(world, color), new Vector3(0, 0, beamLength / 2));
    }

    /// A bar of bones on a slab that drifts along Z from where it is made, removed when it has crossed.
    public static SceneObject DriftingBones(World world, string name, bool blue, float width, float height, float speed, float lifetime, float damage)
    {
        var look = Hazard.Look(world, blue ? ATTACKCOLOR.Blue : ATTACKCOLOR.White);
        var bar = world.CreateTemplate(name);
        bar.AddComponent<PlatformMover>(m => m.speed = speed);
        bar.AddComponent<Lifetime>(l => l.seconds = lifetime);
        bar.Drawn(Shape.Box, new Vector3(width, 0.12f, 1.2f), Palette.Of(world).Platform, new Vector3(0, 0.06f, 0));
        var bones = world.Obj("Bones", Vector3.Zero, bar);
        bones.layer = GameLayers.Hazard;
        Bones(bones, new Vector3(width, height, 0.5f), new Vector3(0, height / 2, 0), blue, damage);
        for (float x = -width / 2 + 0.3f; x < width / 2; x += 0.6f)
            bones.Drawn(Shape.Cylinder, new Vector3(0.14f, height, 0.14f), look, new Vector3(x, height / 2, 0));
        return bar;
    }

    /// A trap across the floor: bone tips on a warning band that close on whoever steps in.
    public static SceneObject BonedZone(World world, string name, SceneObject parent, Vector3 at, Vector3 size)
    {
        var look = Hazard.Look(world, ATTACKCOLOR.White);
        var warning = world.Assets.Get("content/first-battle/trap-floor", () => new Material("trap-floor", new Color(0.55f, 0.08f, 0.1f), emission: new Color(0.35f, 0.02f, 0.04f)));
        var closing = world.CreateTemplate(name + "Closing");
        closing.AddComponent<AudioSource>(a =>
        {
            a.clip = FirstBattleSounds.Of(world).BonesClose;
            a.playOnAwake = true;
        });
        for (float x = -size.X / 2 + 0.5f; x < size.X / 2; x += 1f)
            for (float z = -size.Z / 2 + 0.5f; z < size.Z / 2; z += 1f)
                closing.Drawn(Shape.Cylinder, new Vector3(0.2f, 2.6f, 0.2f), look, new Vector3(x, 1.3f, z));

        var zone = world.Obj(name, at, parent).Zone(size, new Vector3(0, size.Y / 2, 0));
        zone.AddComponent<BonedController>(b => b.bonedZone = closing);
        zone.Drawn(Shape.Box, new Vector3(size.X, 0.02f, size.Z), warning, new Vector3(0, 0.015f, 0));
        for (float x = -size.X / 2 + 0.5f; x < size.X / 2; x += 1f)
            for (float z = -size.Z / 2 + 0.5f; z < size.Z / 2; z += 1f)
                zone.Drawn(Shape.Cone, new Vector3(0.22f, 0.35f, 0.22f), look, new Vector3(x, 0.18f, z));
        return zone;
    }
}
