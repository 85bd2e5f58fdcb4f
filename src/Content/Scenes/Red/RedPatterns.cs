using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Red;

/// Red's ten patterns, in the order his attacks manager switches them on, all on the floor
/// between the push spot and him so the way back always crosses the one that runs: spinning
/// crosses of bars in the three colours (white ones sit low enough to jump), and crystal
/// turrets whose rings of orange shards punish a player who stops. Every pattern starts off.
public static class RedPatterns
{
    public const float ArmLength = 6f;
    const float WhiteDamage = 10, ColourDamage = 8;

    /// The hubs stand on the path from the push spot to Red, one behind the other.
    public static readonly float[] HubZ = { -9, 0, 9 };

    public static SceneObject[] Build(World world, SceneObject parent, SentinelAmmo ammo)
    {
        var patterns = new SceneObject[10];
        for (int i = 0; i < patterns.Length; i++) patterns[i] = world.Obj($"RedPattern{i}", Vector3.Zero, parent);
        Vector3 Hub(int i) => new(0, 0, HubZ[i]);
        const ATTACKCOLOR White = ATTACKCOLOR.White, Blue = ATTACKCOLOR.Blue, Orange = ATTACKCOLOR.Orange;
        // The first pass teaches one colour at a time, then mixes them with what the sentinels
        // do in the same step: both lasers over the blue ones, spheres over orange, waves over white.
        Crosses(world, patterns[0], (White, 2, 55), (White, 2, 60), (White, 2, 55));
        Crosses(world, patterns[1], (Orange, 2, 50), null, (Orange, 2, 50));
        Turret(world, patterns[1], Hub(1), ammo, counterClockwise: false);
        Crosses(world, patterns[2], (Orange, 3, 60), (Orange, 3, 65), (Orange, 3, 60));
        Crosses(world, patterns[3], (Blue, 3, 50), (Blue, 3, 55), (Blue, 3, 50));
        Crosses(world, patterns[4], null, (White, 3, 70), null);
        Turret(world, patterns[4], Hub(0), ammo, counterClockwise: true);
        Turret(world, patterns[4], Hub(2), ammo, counterClockwise: false);
        Crosses(world, patterns[5], (Orange, 3, 60), (Blue, 3, 55), (Orange, 3, 60));
        Crosses(world, patterns[6], (White, 3, 65), null, (White, 3, 65));
        Turret(world, patterns[6], Hub(1), ammo, counterClockwise: true);
        Crosses(world, patterns[7], (Orange, 3, 70), (Orange, 4, 60), (Orange, 3, 70));
        Crosses(world, patterns[8], (Blue, 4, 55), (White, 3, 75), (Blue, 4, 55));
        Crosses(world, patterns[9], null, (Blue, 4, 65), null);
        Turret(world, patterns[9], Hub(0), ammo, counterClockwise: false);
        Turret(world, patterns[9], Hub(2), ammo, counterClockwise: true);
        foreach (var p in patterns) p.SetActive(false);
        return patterns;
    }

    /// One cross per hub (none where the entry is null), turning one way and the next the other.
    static void Crosses(World world, SceneObject pattern, params (ATTACKCOLOR color, int arms, float degreesPerSecond)?[] hubs)
    {
        for (int i = 0; i < hubs.Length; i++)
            if (hubs[i] is var (color, arms, speed))
                Cross(world, pattern, new Vector3(0, 0, HubZ[i]), color, arms, speed, clockwise: i % 2 == 0);
    }

    /// A hub turning bars round it. White bars run low, to be jumped; the others stand waist high.
    static void Cross(World world, SceneObject pattern, Vector3 at, ATTACKCOLOR color, int arms, float degreesPerSecond, bool clockwise, float length = ArmLength)
    {
        var hub = world.Obj("Cross", at, pattern).With<SpinningSawBladeController>(s =>
        {
            s.m_RotationSpeed = clockwise ? degreesPerSecond : -degreesPerSecond;
            s.AxisRotation = SpinningSawBladeController.AXISROTATION.Y;
        });
        hub.Drawn(Shape.Cylinder, new Vector3(0.7f, 1.3f, 0.7f), Palette.Of(world).Metal, new Vector3(0, 0.65f, 0));
        bool low = color == ATTACKCOLOR.White;
        // The others reach to the waist: under the sentinels' spheres and shards, which would
        // break on them, but up to a player's chest.
        var size = new Vector3(0.35f, low ? 0.45f : 0.9f, length);
        float height = low ? 0.28f : 0.5f;
        for (int i = 0; i < arms; i++)
        {
            var arm = world.Obj("Arm", Vector3.Zero, hub).Facing(i * 360f / arms);
            world.Slab("Bar", new Vector3(0, height, 0), size, color, arm, new Vector3(0, 0, 0.45f + length / 2), low ? WhiteDamage : ColourDamage);
        }
    }

    /// A sentinel of Red's own that starts in its crystal attack as soon as its pattern is on.
    static void Turret(World world, SceneObject pattern, Vector3 at, SentinelAmmo ammo, bool counterClockwise) =>
        Sentinels.Sentinel(world, "CrystalTurret", pattern, at, 0, ammo, counterClockwise, initial: SentinelController.ATTACKSTATE.CRYSTAL);
}
