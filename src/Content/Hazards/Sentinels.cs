namespace Rostera.Content.Hazards;

/// What a sentinel fires: crystal rings, expanding waves and aimed spheres. Every fired object
/// carries "FrontAttack", so Red's attacks manager can clear them when a phase ends.
public sealed record SentinelAmmo(SceneObject crystal, SceneObject sphere, SceneObject wave);

/// Red's sentinels, the templates they fire, and the small patterns Red's attacks manager
/// switches on between sentinel attacks.
public static class Sentinels
{
    const string Fired = "FrontAttack";
    const int WaveSegments = 12;

    public static SentinelAmmo Ammo(World world) => new(Crystal(world), Sphere(world), Wave(world));

    /// A sliver that flies straight out and breaks on whatever it touches. Orange: keep moving.
    public static SceneObject Crystal(World world, float speed = 8, float life = 3)
    {
        var crystal = world.CreateTemplate("Crystal").Tagged(Fired);
        crystal.AddComponent<Rigidbody>(r => r.useGravity = false);
        var size = new Vector3(0.18f, 0.18f, 0.5f);
        crystal.Drawn(Shape.Box, size, Hazard.Look(world, ATTACKCOLOR.Orange)).Hurts(ATTACKCOLOR.Orange, size, damage: 3);
        crystal.AddComponent<RRBProjectileController>(p =>
        {
            p.m_ForwardForceStrenght = speed;
            p.m_Time2Destroy = life;
        });
        return crystal;
    }

    /// A ball launched down the sentinel's aim. Blue: stand still and let it pass.
    public static SceneObject Sphere(World world, float speed = 9, float life = 4)
    {
        var sphere = world.CreateTemplate("Sphere").Tagged(Fired);
        sphere.AddComponent<Rigidbody>(r => r.useGravity = false);
        sphere.Drawn(Shape.Sphere, new Vector3(0.6f), Hazard.Look(world, ATTACKCOLOR.Blue)).Hurts(ATTACKCOLOR.Blue, new Vector3(0.5f), damage: 4);
        sphere.AddComponent<RRBProjectileController>(p =>
        {
            p.m_ForwardForceStrenght = speed;
            p.m_Time2Destroy = life;
        });
        return sphere;
    }

    /// A low ring that widens along the floor. It is made of segments so the middle is safe once
    /// the ring has passed; they thicken as it grows, which is part of the look. White: jump it.
    public static SceneObject Wave(World world, float speed = 4, float duration = 3)
    {
        var look = Hazard.Look(world, ATTACKCOLOR.White);
        var wave = world.CreateTemplate("Wave").Tagged(Fired);
        var size = new Vector3(0.32f, 0.35f, 0.08f);
        for (int i = 0; i < WaveSegments; i++)
        {
            float yaw = i * 360f / WaveSegments;
            var segment = world.Obj("Segment", Vector3.Zero, wave).Facing(yaw);
            var center = new Vector3(0, 0.2f, 0.5f);
            segment.Drawn(Shape.Box, size, look, center).Hurts(ATTACKCOLOR.White, size, center, 5);
        }
        wave.AddComponent<ExpansiveWaveController>(e =>
        {
            e.m_ExpansionSpeed = speed;
            e.m_WaveDuration = duration;
        });
        return wave;
    }

    /// One material per core slot for each mode the core shows.
    sealed record CoreLooks(Material[] idle, Material[] laser, Material[] wave, Material[] crystal, Material[] blink);

    static CoreLooks Looks(World world) => world.Assets.Get("content/hazards/sentinel-core", () =>
    {
        var paint = Palette.Of(world);
        return new CoreLooks(new[] { paint.Stone }, new[] { paint.HazardBlue }, new[] { paint.HazardWhite }, new[] { paint.HazardOrange }, new[] { paint.Glow });
    });

    /// A sentinel standing on the floor at `at`: a pedestal, the core that shows its mode, the
    /// muzzle (crystal rings leave round it, spheres from it) and the quad laser it sweeps with.
    public static SentinelController Sentinel(World world, string name, SceneObject parent, Vector3 at, float facing, SentinelAmmo ammo,
        bool counterClockwise = false, float laserLength = 14, SentinelController.ATTACKSTATE initial = SentinelController.ATTACKSTATE.IDLE)
    {
        var paint = Palette.Of(world);
        var looks = Looks(world);
        var sentinel = world.Obj(name, at, parent).Facing(facing)
            .Drawn(Shape.Cylinder, new Vector3(1.4f, 0.8f, 1.4f), paint.Metal, new Vector3(0, 0.4f, 0));
        var core = world.Obj("Core", new Vector3(0, 1.6f, 0), sentinel).AddComponent<Visual>(v =>
        {
            v.shape = Shape.Sphere;
            v.size = new Vector3(1.1f);
            v.SetMaterials(looks.idle);
        });
        var muzzle = world.Obj("Muzzle", new Vector3(0, 1.2f, 0.9f), sentinel);
        var crystalSpawner = world.Obj("CrystalSpawner", new Vector3(0, 0, 0.9f), muzzle);
        var laser = world.Slab("QuadLaser", new Vector3(0, 1.1f, 0), new Vector3(0.3f, 0.3f, laserLength), ATTACKCOLOR.Blue, sentinel,
            new Vector3(0, 0, 0.8f + laserLength / 2), damage: 4, karma: true);
        laser.SetActive(false);
        return sentinel.AddComponent<SentinelController>(s =>
        {
            s.m_IsCounterClockWise = counterClockwise;
            s.m_AttackSpawnerTransform = muzzle.transform;
            s.m_CrystalSpawnerTransform = crystalSpawner.transform;
            s.m_CrystalProjectile = ammo.crystal;
            s.m_SphereProjectile = ammo.sphere;
            s.m_ExpansiveWave = ammo.wave;
            s.m_QuadLaser = laser;
            s.m_SentinelCoreMRenderer = core;
            s.m_IdleMaterial = looks.idle;
            s.m_LaserMaterial = looks.laser;
            s.m_WaveMaterial = looks.wave;
            s.m_CrystalMaterial = looks.crystal;
            s.m_BlinkMaterial = looks.blink;
            s.m_CrystalRotationAmount = 45;
            s.m_LaserRotationAmount = 40;
            s.AttackState = initial;
        });
    }

    /// Red's patterns, all round `center`: every third a crystal turret (a sentinel that starts in
    /// its crystal attack), the rest a bar sweeping the floor, in turn white (low: jump it),
    /// blue and orange. Each starts switched off.
    public static SceneObject[] RedPatterns(World world, SceneObject parent, Vector3 center, SentinelAmmo ammo, int count = 10)
    {
        var patterns = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var pattern = world.Obj($"RedPattern{i}", center, parent);
            if (i % 3 == 1) Sentinel(world, "CrystalTurret", pattern, Vector3.Zero, 0, ammo, counterClockwise: i % 2 == 0, initial: SentinelController.ATTACKSTATE.CRYSTAL);
            else Sweeper(world, pattern, (ATTACKCOLOR)(i % 3), 45 + 8 * i, clockwise: i % 2 == 0);
            pattern.SetActive(false);
            patterns[i] = pattern;
        }
        return patterns;
    }

    static void Sweeper(World world, SceneObject pattern, ATTACKCOLOR color, float degreesPerSecond, bool clockwise, float length = 6)
    {
        var hub = world.Obj("Sweeper", Vector3.Zero, pattern).With<SpinningSawBladeController>(s =>
        {
            s.m_RotationSpeed = clockwise ? degreesPerSecond : -degreesPerSecond;
            s.AxisRotation = SpinningSawBladeController.AXISROTATION.Y;
        });
        hub.Drawn(Shape.Cylinder, new Vector3(0.6f, 1.2f, 0.6f), Palette.Of(world).Metal, new Vector3(0, 0.6f, 0));
        float height = color == ATTACKCOLOR.White ? 0.3f : 1.0f;
        world.Slab("Bar", new Vector3(0, height, 0), new Vector3(0.3f, 0.4f, length), color, hub, new Vector3(0, 0, 0.4f + length / 2), 5);
    }
}
