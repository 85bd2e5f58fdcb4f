using Rostera.Content.Hazards;

namespace Rostera.Content.Jester;

/// The jester's attack patterns, laid across the walk from the push-back spot (z = -10) to
/// Zindra (z = 8). Blue hurts a player who moves, orange one who stands still, white always.
/// Each pattern may hold an encore: extra hazards that join it once the fight has turned.
public static class JesterPatterns
{
    public sealed record Pattern(SceneObject root, SceneObject? encore);

    public static readonly string[] Titles = { "BONE PARADE", "CROSSFIRE", "SAW PARADE", "PILLAR WAVE", "TRIPLE TOSS", "GRAND FINALE" };

    const float LaneStart = -11, LaneLength = 22;

    public static Pattern[] Build(World world, SceneObject parent)
    {
        var patterns = new[]
        {
            BoneParade(world, Root(world, parent, 0)),
            Crossfire(world, Root(world, parent, 1)),
            SawParade(world, Root(world, parent, 2)),
            PillarWave(world, Root(world, parent, 3)),
            TripleToss(world, Root(world, parent, 4)),
            GrandFinale(world, Root(world, parent, 5)),
        };
        foreach (var p in patterns) p.root.SetActive(false);
        return patterns;
    }

    static SceneObject Root(World world, SceneObject parent, int index) => world.Obj(Titles[index], Vector3.Zero, parent);

    static SceneObject Encore(World world, SceneObject pattern)
    {
        var encore = world.Obj("Encore", Vector3.Zero, pattern);
        encore.SetActive(false);
        return encore;
    }

    /// A lane across the walk at depth `z`.
    static void Lane(World world, string name, SceneObject parent, float z, float width, BoneBurst? fromWest, BoneBurst? fromEast) =>
        BoneLines.Lane(world, name, parent, new Vector3(LaneStart, 0, z), LaneLength, width, fromWest, fromEast);

    /// Lasers are cleared with the bones when a phase ends, so none outlives its pattern.
    static SceneObject Laser(World world, string name, ATTACKCOLOR color, float length) =>
        Blasters.LaserTemplate(world, name, color, length).Tagged("FrontAttack");

    /// Three lanes of bones: low white ones to jump, tall blue ones to wait out, tall orange
    /// ones to walk through.
    static Pattern BoneParade(World world, SceneObject pattern)
    {
        var white = BoneLines.Template(world, "ParadeWhite", ATTACKCOLOR.White, width: 2.5f, height: 0.6f);
        var blue = BoneLines.Template(world, "ParadeBlue", ATTACKCOLOR.Blue, width: 2.5f, height: 2.2f);
        var orange = BoneLines.Template(world, "ParadeOrange", ATTACKCOLOR.Orange, width: 2.5f, height: 2.2f);
        Lane(world, "LaneNear", pattern, -6, 2.5f, new BoneBurst(white, every: 1.4f, burst: 6, pause: 2), null);
        Lane(world, "LaneMiddle", pattern, -2, 2.5f, null, new BoneBurst(blue, every: 2.2f, speed: 7));
        Lane(world, "LaneFar", pattern, 2, 2.5f, new BoneBurst(orange, every: 1.8f), new BoneBurst(white, every: 2.6f, pause: 2));

        var encore = Encore(world, pattern);
        var thin = BoneLines.Template(world, "ParadeEncore", ATTACKCOLOR.White, width: 1.8f, height: 0.5f, bones: 5);
        Lane(world, "LaneEncore", encore, 4.8f, 1.8f, null, new BoneBurst(thin, every: 1.2f, speed: 9));
        return new Pattern(pattern, encore);
    }

    /// White lasers from the west wall, the heads taking turns while their rail sweeps.
    static Pattern Crossfire(World world, SceneObject pattern)
    {
        var laser = Laser(world, "CrossfireLaser", ATTACKCOLOR.White, 30);
        Blasters.Dual(world, "WestBlasters", pattern, new Vector3(-15, 1, -2), 90, laser, sweep: 4);
        var encore = Encore(world, pattern);
        Blasters.Dual(world, "EastBlasters", encore, new Vector3(15, 1, 1), 270, laser, speed: 0.8f, sweep: 3);
        return new Pattern(pattern, encore);
    }

    /// Saws rolling to and fro across the walk, each at its own pace.
    static Pattern SawParade(World world, SceneObject pattern)
    {
        Roller(world, "WhiteRoller", pattern, -5, 1.6f, ATTACKCOLOR.White, legTime: 1.8f, fromWest: true);
        Roller(world, "BlueRoller", pattern, -1, 2f, ATTACKCOLOR.Blue, legTime: 1.4f, fromWest: false);
        Roller(world, "OrangeRoller", pattern, 3, 1.6f, ATTACKCOLOR.Orange, legTime: 1.1f, fromWest: true);
        var encore = Encore(world, pattern);
        Roller(world, "EncoreRoller", encore, 1, 1.2f, ATTACKCOLOR.White, legTime: 0.9f, fromWest: false);
        return new Pattern(pattern, encore);
    }

    static void Roller(World world, string name, SceneObject parent, float z, float diameter, ATTACKCOLOR color, float legTime, bool fromWest)
    {
        float west = -9, east = 9, y = diameter / 2 + 0.05f;
        var saw = MovingHazards.SawBlade(world, $"{name}Blade", parent, Vector3.Zero, 0, diameter, color, 420);
        var path = fromWest
            ? new Vector3[] { new(west, y, z), new(east, y, z) }
            : new Vector3[] { new(east, y, z), new(west, y, z) };
        MovingHazards.Traveller(world, name, parent, path, saw, legTime, wait: 0.25f);
    }

    /// Orange pillars rising in a wave towards the jester, with one row of white ones to time.
    static Pattern PillarWave(World world, SceneObject pattern)
    {
        float[] rows = { -6, -3, 3 };
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < 5; c++)
                MovingHazards.RisingPillar(world, $"Pillar{r + 1}{c + 1}", pattern, new Vector3(-6 + 3 * c, 0, rows[r]), 2.2f,
                    ATTACKCOLOR.Orange, riseAt: 0.3f * c + 0.5f * r, holdFor: 1.2f, cycle: 4);
        for (int c = 0; c < 5; c++)
            MovingHazards.RisingPillar(world, $"WhitePillar{c + 1}", pattern, new Vector3(-6 + 3 * c, 0, 0), 2.2f,
                ATTACKCOLOR.White, riseAt: c % 2 == 0 ? 0.2f : 1.7f, holdFor: 1f, cycle: 3);

        var encore = Encore(world, pattern);
        for (int c = 0; c < 4; c++)
            MovingHazards.RisingPillar(world, $"EncorePillar{c + 1}", encore, new Vector3(-4.5f + 3 * c, 0, -4.5f), 2.2f,
                ATTACKCOLOR.White, riseAt: c % 2 == 0 ? 0.5f : 2f, holdFor: 0.9f, cycle: 3);
        return new Pattern(pattern, encore);
    }

    /// Orange lasers down the walk from behind the jester (keep moving), and a white saw
    /// travelling a loop round the walk.
    static Pattern TripleToss(World world, SceneObject pattern)
    {
        var laser = Laser(world, "TossLaser", ATTACKCOLOR.Orange, 24);
        Blasters.Triple(world, "StageBlasters", pattern, new Vector3(0, 1, 11.5f), 180, laser, sweep: 2);
        var rider = MovingHazards.SawBlade(world, "LoopBlade", pattern, Vector3.Zero, 0, 1.4f, ATTACKCOLOR.White, 480);
        MovingHazards.Traveller(world, "LoopSaw", pattern, Loop(0.75f), rider, legTime: 1.6f, wait: 0.2f);

        var encore = Encore(world, pattern);
        var second = MovingHazards.SawBlade(world, "EncoreBlade", encore, Vector3.Zero, 0, 1.4f, ATTACKCOLOR.Blue, 480);
        var reversed = Loop(0.75f);
        Array.Reverse(reversed);
        MovingHazards.Traveller(world, "EncoreSaw", encore, reversed, second, legTime: 1.3f, wait: 0.2f);
        return new Pattern(pattern, encore);
    }

    static Vector3[] Loop(float y) => new Vector3[] { new(-7, y, -7), new(7, y, -7), new(7, y, 4), new(-7, y, 4) };

    /// Everything at once, gently: blue and orange lanes and white lasers from the east.
    static Pattern GrandFinale(World world, SceneObject pattern)
    {
        var blue = BoneLines.Template(world, "FinaleBlue", ATTACKCOLOR.Blue, width: 2.5f, height: 2.2f);
        var orange = BoneLines.Template(world, "FinaleOrange", ATTACKCOLOR.Orange, width: 2.5f, height: 2.2f);
        Lane(world, "LaneBlue", pattern, -5, 2.5f, null, new BoneBurst(blue, every: 1.8f, speed: 8));
        Lane(world, "LaneOrange", pattern, -1, 2.5f, new BoneBurst(orange, every: 1.3f, speed: 9), null);
        Blasters.Dual(world, "FinaleBlasters", pattern, new Vector3(15, 1, 3), 270, Laser(world, "FinaleLaser", ATTACKCOLOR.White, 30), sweep: 1.5f);

        var encore = Encore(world, pattern);
        var white = BoneLines.Template(world, "FinaleWhite", ATTACKCOLOR.White, width: 2.5f, height: 0.6f);
        Lane(world, "LaneEncore", encore, -8, 2f, new BoneBurst(white, every: 1.5f), null);
        return new Pattern(pattern, encore);
    }
}
