using Rostera.Content.Battle;
using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Vesko;

/// Vesko's attack patterns, laid across the whole stretch of hall between the push-back spot
/// and him, in the order of the first pass: bones to warm up, bones that teach the colours,
/// blasters, rising platforms and saw blades. Each keeps something orange at the push-back
/// spot, so no one waits a pattern out standing there, and blue across the way, so no one runs
/// it blind. Lanes, tracks and platform feet are marked on the floor in their colour. Every
/// pattern starts switched off.
public static class VeskoPatterns
{
    /// The hall is this wide (x from -HalfWidth to HalfWidth); lanes run across it.
    public const float HalfWidth = 10;
    /// The row of the push-back spot.
    public const float PushRow = -8;
    /// Lanes cross the hall at these z, between the push-back spot and Vesko.
    public static readonly float[] LaneZ = { -3, 2, 7, 12 };
    /// The row just in front of Vesko, short of where a cutting player stands.
    const float FrontRow = 16.4f;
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

    static void Lane(World world, string name, SceneObject pattern, float z, ATTACKCOLOR color, BoneBurst? front, BoneBurst? back)
    {
        var lane = BoneLines.Lane(world, name, pattern, new Vector3(-HalfWidth + 0.5f, 0, z), 2 * HalfWidth - 1, LaneWidth, front, back);
        Telegraphs.Lane(world, lane, color);
    }

    /// Blue bones hit harder: they are what punishes running the hall blind.
    static SceneObject Bones(World world, string name, ATTACKCOLOR color, float height) =>
        BoneLines.Template(world, name, color, LaneWidth, height, damage: color == ATTACKCOLOR.Blue ? 8 : 6);

    /// Blue bones right in front of him: the last steps to a cut have to be timed.
    static void FrontLane(World world, SceneObject pattern, float every = 1.0f)
    {
        var blue = Bones(world, "VeskoFrontBones", ATTACKCOLOR.Blue, 2.2f);
        Lane(world, "FrontLane", pattern, FrontRow, ATTACKCOLOR.Blue, new BoneBurst(blue, every: every, speed: 8), null);
    }

    /// Orange bones through the push-back spot.
    static void PushLane(World world, SceneObject pattern, float every = 2.2f)
    {
        var orange = Bones(world, "VeskoPushBones", ATTACKCOLOR.Orange, 2.2f);
        Lane(world, "PushLane", pattern, PushRow, ATTACKCOLOR.Orange, null, new BoneBurst(orange, every: every, speed: 7));
    }

    /// Low white bones to jump or dodge, and lanes of tall blue ones to wait out.
    static void WarmUpBones(World world, SceneObject pattern)
    {
        var low = Bones(world, "VeskoLowBones", ATTACKCOLOR.White, 0.6f);
        var blue = Bones(world, "VeskoBlueBones", ATTACKCOLOR.Blue, 2.2f);
        PushLane(world, pattern);
        Lane(world, "Lane1", pattern, LaneZ[0], ATTACKCOLOR.White, new BoneBurst(low, every: 1.5f, speed: 8), null);
        Lane(world, "Lane2", pattern, LaneZ[1], ATTACKCOLOR.Blue, null, new BoneBurst(blue, every: 1.0f, speed: 8));
        Lane(world, "Lane3", pattern, LaneZ[2], ATTACKCOLOR.White, null, new BoneBurst(low, every: 1.8f, speed: 8));
        Lane(world, "Lane4", pattern, LaneZ[3], ATTACKCOLOR.Blue, new BoneBurst(blue, every: 1.1f, speed: 7), null);
        FrontLane(world, pattern, every: 1.3f);
    }

    /// Blue bones hurt a moving player, orange ones a player who stands still.
    static void ColourBones(World world, SceneObject pattern)
    {
        var blue = Bones(world, "VeskoTallBlueBones", ATTACKCOLOR.Blue, 2.2f);
        var orange = Bones(world, "VeskoTallOrangeBones", ATTACKCOLOR.Orange, 2.2f);
        PushLane(world, pattern);
        Lane(world, "Lane1", pattern, LaneZ[0], ATTACKCOLOR.Blue, new BoneBurst(blue, every: 0.9f, speed: 8), null);
        Lane(world, "Lane2", pattern, LaneZ[1], ATTACKCOLOR.Orange, null, new BoneBurst(orange, every: 1.9f, speed: 7));
        Lane(world, "Lane3", pattern, LaneZ[2], ATTACKCOLOR.Blue, null, new BoneBurst(blue, every: 1.0f, speed: 9));
        Lane(world, "Lane4", pattern, LaneZ[3], ATTACKCOLOR.Orange, new BoneBurst(orange, every: 2f, speed: 8), null);
        FrontLane(world, pattern);
    }

    /// A pair of heads behind Vesko sweeps blue lasers down the whole hall: stand still as
    /// they pass. Their lines are marked on the floor and sweep with them.
    static void BlasterSweep(World world, SceneObject pattern, float veskoZ)
    {
        const float length = 40;
        PushLane(world, pattern, every: 2.6f);
        var laser = Blasters.LaserTemplate(world, "VeskoBlueLaser", ATTACKCOLOR.Blue, length);
        var set = Blasters.Dual(world, "DualBlasters", pattern, new Vector3(0, 1.1f, veskoZ + 6), 180, laser, speed: 0.9f, sweep: 4);
        foreach (var head in set.transform.Children)
            if (head.name.StartsWith("Blaster"))
                Telegraphs.Mark(world, "ShotLine", head.sceneObject, new Vector3(0, -head.position.Y, 0.9f + length / 2), new Vector2(0.6f, length), ATTACKCOLOR.Blue);
        var blue = Bones(world, "VeskoSweepBones", ATTACKCOLOR.Blue, 2.2f);
        Lane(world, "Lane2", pattern, LaneZ[1], ATTACKCOLOR.Blue, new BoneBurst(blue, every: 1.2f, speed: 8), null);
    }

    /// Rows of orange platforms rise out of the floor in a wave (keep walking over them), one
    /// row of white ones to time and one of blue ones to stand beside. Each foot lights up just
    /// before its platform rises.
    static void RisingPlatforms(World world, SceneObject pattern)
    {
        float[] orange = { PushRow + 0.5f, 0, 9.5f };
        for (int row = 0; row < orange.Length; row++)
            for (int column = 0; column < 7; column++)
                Telegraphs.Pillar(world, $"Platform{row + 1}{column + 1}", pattern, new Vector3(-8.4f + 2.8f * column, 0, orange[row]), 1.8f,
                    ATTACKCOLOR.Orange, riseAt: 0.8f + 0.25f * column + 0.5f * row, holdFor: 1.4f, cycle: 4);
        for (int column = 0; column < 7; column++)
        {
            Telegraphs.Pillar(world, $"WhitePlatform{column + 1}", pattern, new Vector3(-8.4f + 2.8f * column, 0, -4), 1.8f,
                ATTACKCOLOR.White, riseAt: column % 2 == 0 ? 0.8f : 2.2f, holdFor: 1f, cycle: 3);
            Telegraphs.Pillar(world, $"BluePlatform{column + 1}", pattern, new Vector3(-8.4f + 2.8f * column, 0, 5), 1.8f,
                ATTACKCOLOR.Blue, riseAt: 1.0f + 0.2f * column, holdFor: 1.6f, cycle: 3.5f);
        }
    }

    /// White and blue saws shuttle across the hall on marked tracks, an orange one through the
    /// push-back spot, and blue ones spin at the sides.
    static void SawBlades(World world, SceneObject pattern)
    {
        (float z, ATTACKCOLOR color, float leg)[] tracks =
        {
            (PushRow, ATTACKCOLOR.Orange, 1.8f), (LaneZ[0], ATTACKCOLOR.White, 1.6f), (LaneZ[1], ATTACKCOLOR.Blue, 1.1f),
            (LaneZ[2], ATTACKCOLOR.White, 2.0f), (LaneZ[3], ATTACKCOLOR.Blue, 0.9f),
        };
        for (int i = 0; i < tracks.Length; i++)
        {
            var (z, color, leg) = tracks[i];
            float from = i % 2 == 0 ? -HalfWidth + 1.5f : HalfWidth - 1.5f;
            var saw = MovingHazards.SawBlade(world, $"Saw{i + 1}", pattern, Vector3.Zero, 90, 1.6f, color, 420);
            MovingHazards.Traveller(world, $"SawCarriage{i + 1}", pattern, new Vector3[] { new(from, 0.85f, z), new(-from, 0.85f, z) }, saw,
                legTime: leg, wait: 0.5f);
            Telegraphs.Mark(world, $"SawTrack{i + 1}", pattern, new Vector3(0, 0, z), new Vector2(2 * HalfWidth - 1.4f, 0.9f), color);
        }
        FrontLane(world, pattern, every: 1.2f);
        foreach (float x in new[] { -7.5f, 7.5f })
            MovingHazards.SawBlade(world, "SideSaw", pattern, new Vector3(x, 0.8f, 9.5f), 90, 1.6f, ATTACKCOLOR.Blue, 300);
    }
}
