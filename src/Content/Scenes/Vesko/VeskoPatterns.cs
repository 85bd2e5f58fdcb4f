using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Vesko;

/// Vesko's attack patterns, laid across the stretch of hall between the push-back spot and
/// him, in the order of the first pass: bones to warm up, bones that teach the colours,
/// blasters, rising platforms and saw blades. Every pattern starts switched off.
public static class VeskoPatterns
{
    /// The hall is this wide (x from -HalfWidth to HalfWidth); lanes run across it.
    public const float HalfWidth = 10;
    /// Lanes cross the hall at these z, between the push-back spot and Vesko.
    public static readonly float[] LaneZ = { 8, 11.5f, 15 };
    const float LaneWidth = 2.4f;

    public static SceneObject[] Build(World world, SceneObject parent, float veskoZ)
    {
        var patterns = new[]
        {
            world.Obj("WarmUpBones", Vector3.Zero, parent),
            world.Obj("ColourBones", Vector3.Zero, parent),
            world.Obj("Blasters", Vector3.Zero, parent),
            world.Obj("RisingPlatforms", Vector3.Zero, parent),
            world.Obj("SawBlades", Vector3.Zero, parent),
        };
        WarmUpBones(world, patterns[0]);
        ColourBones(world, patterns[1]);
        BlasterSweep(world, patterns[2], veskoZ);
        RisingPlatforms(world, patterns[3]);
        SawBlades(world, patterns[4]);
        foreach (var p in patterns) p.SetActive(false);
        return patterns;
    }

    static SceneObject Lane(World world, string name, SceneObject pattern, float z, BoneBurst? front, BoneBurst? back) =>
        BoneLines.Lane(world, name, pattern, new Vector3(-HalfWidth + 0.5f, 0, z), 2 * HalfWidth - 1, LaneWidth, front, back);

    /// Low white bones to jump or dodge, and one lane of tall blue ones to wait out.
    static void WarmUpBones(World world, SceneObject pattern)
    {
        var low = BoneLines.Template(world, "VeskoLowBones", ATTACKCOLOR.White, LaneWidth, 0.6f);
        var blue = BoneLines.Template(world, "VeskoBlueBones", ATTACKCOLOR.Blue, LaneWidth, 2.2f);
        Lane(world, "Lane1", pattern, LaneZ[0], new BoneBurst(low, every: 1.5f, burst: 8, pause: 2, speed: 8), null);
        Lane(world, "Lane2", pattern, LaneZ[1], null, new BoneBurst(low, every: 1.8f, burst: 8, pause: 2, speed: 8));
        Lane(world, "Lane3", pattern, LaneZ[2], new BoneBurst(blue, every: 1.7f, burst: 6, pause: 3, speed: 7), null);
    }

    /// Blue bones hurt a moving player, orange ones a player who stands still.
    static void ColourBones(World world, SceneObject pattern)
    {
        var blue = BoneLines.Template(world, "VeskoTallBlueBones", ATTACKCOLOR.Blue, LaneWidth, 2.2f);
        var orange = BoneLines.Template(world, "VeskoTallOrangeBones", ATTACKCOLOR.Orange, LaneWidth, 2.2f);
        Lane(world, "Lane1", pattern, LaneZ[0], new BoneBurst(blue, every: 1.6f, speed: 8), null);
        Lane(world, "Lane2", pattern, LaneZ[1], null, new BoneBurst(orange, every: 1.9f, speed: 7));
        Lane(world, "Lane3", pattern, LaneZ[2], new BoneBurst(orange, every: 2f, speed: 8), new BoneBurst(blue, every: 2.2f, speed: 7));
    }

    /// A pair of heads behind Vesko sweeps blue lasers down the hall: stand still as they pass.
    static void BlasterSweep(World world, SceneObject pattern, float veskoZ)
    {
        var laser = Blasters.LaserTemplate(world, "VeskoBlueLaser", ATTACKCOLOR.Blue, length: 26);
        Blasters.Dual(world, "DualBlasters", pattern, new Vector3(0, 1.1f, veskoZ + 6), 180, laser, speed: 0.9f, sweep: 4);
    }

    /// Rows of orange platforms rise out of the floor in a wave: keep walking over them.
    static void RisingPlatforms(World world, SceneObject pattern)
    {
        for (int row = 0; row < LaneZ.Length; row++)
            for (int column = 0; column < 7; column++)
                MovingHazards.RisingPillar(world, $"Platform{row + 1}{column + 1}", pattern, new Vector3(-8.4f + 2.8f * column, 0, LaneZ[row]), 1.8f,
                    ATTACKCOLOR.Orange, riseAt: 0.25f * column + 0.5f * row, holdFor: 1.4f, cycle: 4);
    }

    /// Two white saws shuttle across the hall, and blue ones spin at its sides.
    static void SawBlades(World world, SceneObject pattern)
    {
        for (int i = 0; i < 2; i++)
        {
            float z = LaneZ[i == 0 ? 0 : 2];
            float from = i == 0 ? -HalfWidth + 1.5f : HalfWidth - 1.5f;
            var saw = MovingHazards.SawBlade(world, $"Saw{i + 1}", pattern, Vector3.Zero, 90, 1.6f, ATTACKCOLOR.White, 420);
            MovingHazards.Traveller(world, $"SawCarriage{i + 1}", pattern, new Vector3[] { new(from, 0.85f, z), new(-from, 0.85f, z) }, saw,
                legTime: 1.6f + 0.4f * i, wait: 0.6f);
        }
        foreach (float x in new[] { -7.5f, 7.5f })
            MovingHazards.SawBlade(world, "SideSaw", pattern, new Vector3(x, 0.8f, LaneZ[1]), 90, 1.6f, ATTACKCOLOR.Blue, 300);
    }
}
