using Rostera.Content.Battle;
using Rostera.Content.Hazards;

namespace Rostera.Content.Jester;

/// The jester's attack patterns, laid across the whole walk from the push-back spot (z = -14)
/// to Zindra (z = 8), so that every way back to him crosses them. Blue hurts a player who
/// moves, orange one who stands still, white always. Every pattern keeps something orange at
/// the push-back spot, so no one can wait a pattern out by standing there, and blue across the
/// walk, so no one can run it blind. Lanes, tracks and pillar feet are marked on the floor in
/// their colour while the pattern runs. Each pattern may hold an encore: extra hazards that join
/// it once the fight has turned.
public static class JesterPatterns
{
    public sealed record Pattern(SceneObject root, SceneObject? encore);

    public static readonly string[] Titles = { "BONE PARADE", "CROSSFIRE", "SAW PARADE", "PILLAR WAVE", "TRIPLE TOSS", "GRAND FINALE" };

    const float LaneStart = -11, LaneLength = 22, LaneWidth = 2.5f;
    /// The row of the push-back spot.
    const float PushRow = -14;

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

    /// Blue bones hit harder: they are what punishes running the walk blind.
    static SceneObject Bones(World world, string name, ATTACKCOLOR color, bool tall) =>
        BoneLines.Template(world, name, color, LaneWidth, tall ? 2.2f : 0.6f, damage: color == ATTACKCOLOR.Blue ? 8 : 6);

    /// A lane across the walk at depth `z`, its strip marked in the colour of its bones.
    static void Lane(World world, string name, SceneObject parent, float z, ATTACKCOLOR color, BoneBurst? fromWest, BoneBurst? fromEast, float width = LaneWidth)
    {
        var lane = BoneLines.Lane(world, name, parent, new Vector3(LaneStart, 0, z), LaneLength, width, fromWest, fromEast);
        Telegraphs.Lane(world, lane, color);
    }

    /// Orange bones through the push-back spot: a player who stands there is caught.
    static void PushLane(World world, SceneObject pattern, float every = 2.2f)
    {
        var orange = Bones(world, "PushOrange", ATTACKCOLOR.Orange, tall: true);
        Lane(world, "PushLane", pattern, PushRow, ATTACKCOLOR.Orange, null, new BoneBurst(orange, every: every, speed: 7));
    }

    /// Lasers are cleared with the bones when a phase ends, so none outlives its pattern.
    static SceneObject Laser(World world, string name, ATTACKCOLOR color, float length) =>
        Blasters.LaserTemplate(world, name, color, length).Tagged("FrontAttack");

    /// A line on the floor under each head of a set, along the way its lasers fire; it sweeps
    /// with the head.
    static void MarkShots(World world, Component set, ATTACKCOLOR color, float length)
    {
        foreach (var head in set.transform.Children)
            if (head.name.StartsWith("Blaster"))
                Telegraphs.Mark(world, "ShotLine", head.sceneObject, new Vector3(0, -head.position.Y, 0.9f + length / 2), new Vector2(0.6f, length), color);
    }

    /// Three blue and orange lanes between white ones: stand for the blue, walk through the
    /// orange, jump or wait out the white.
    static Pattern BoneParade(World world, SceneObject pattern)
    {
        var white = Bones(world, "ParadeWhite", ATTACKCOLOR.White, tall: false);
        var blue = Bones(world, "ParadeBlue", ATTACKCOLOR.Blue, tall: true);
        var orange = Bones(world, "ParadeOrange", ATTACKCOLOR.Orange, tall: true);
        PushLane(world, pattern);
        Lane(world, "LaneNear", pattern, -10, ATTACKCOLOR.Blue, new BoneBurst(blue, every: 1.0f, speed: 8), null);
        Lane(world, "LaneLow", pattern, -6, ATTACKCOLOR.White, null, new BoneBurst(white, every: 1.6f, speed: 8));
        Lane(world, "LaneMiddle", pattern, -2, ATTACKCOLOR.Blue, null, new BoneBurst(blue, every: 0.9f, speed: 9));
        Lane(world, "LaneFar", pattern, 2, ATTACKCOLOR.Orange, new BoneBurst(orange, every: 1.6f), null);

        var encore = Encore(world, pattern);
        var thin = BoneLines.Template(world, "ParadeEncore", ATTACKCOLOR.Blue, width: 1.8f, height: 2.2f, bones: 5);
        Lane(world, "LaneEncore", encore, 5, ATTACKCOLOR.Blue, null, new BoneBurst(thin, every: 1.1f, speed: 9), width: 1.8f);
        return new Pattern(pattern, encore);
    }

    /// Blue lasers from the west wall over the first half of the walk, the heads taking turns
    /// while their rail sweeps, and a blue lane before the jester.
    static Pattern Crossfire(World world, SceneObject pattern)
    {
        PushLane(world, pattern);
        var laser = Laser(world, "CrossfireLaser", ATTACKCOLOR.Blue, 30);
        MarkShots(world, Blasters.Dual(world, "WestBlasters", pattern, new Vector3(-15, 1, -6), 90, laser, sweep: 4), ATTACKCOLOR.Blue, 30);
        var blue = Bones(world, "CrossfireBlue", ATTACKCOLOR.Blue, tall: true);
        Lane(world, "LaneFar", pattern, 2, ATTACKCOLOR.Blue, new BoneBurst(blue, every: 1.0f, speed: 9), null);
        var encore = Encore(world, pattern);
        var white = Laser(world, "CrossfireWhite", ATTACKCOLOR.White, 30);
        MarkShots(world, Blasters.Dual(world, "EastBlasters", encore, new Vector3(15, 1, -1), 270, white, speed: 0.8f, sweep: 3), ATTACKCOLOR.White, 30);
        return new Pattern(pattern, encore);
    }

    /// Saws rolling to and fro across the walk, each at its own pace, on marked tracks.
    static Pattern SawParade(World world, SceneObject pattern)
    {
        Roller(world, "PushRoller", pattern, PushRow, 1.6f, ATTACKCOLOR.Orange, legTime: 1.6f, fromWest: true);
        Roller(world, "WhiteRoller", pattern, -9, 1.6f, ATTACKCOLOR.White, legTime: 1.8f, fromWest: true);
        Roller(world, "BlueRoller", pattern, -5, 2f, ATTACKCOLOR.Blue, legTime: 1.2f, fromWest: false);
        Roller(world, "SecondBlueRoller", pattern, -1, 2f, ATTACKCOLOR.Blue, legTime: 0.9f, fromWest: true);
        Roller(world, "OrangeRoller", pattern, 3, 1.6f, ATTACKCOLOR.Orange, legTime: 1.1f, fromWest: false);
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
        Telegraphs.Mark(world, $"{name}Track", parent, new Vector3(0, 0, z), new Vector2(east - west + diameter, 0.9f), color);
    }

    /// Rows of orange pillars rising in a wave towards the jester, one row at the push-back spot,
    /// a row of white ones to time and a row of blue ones to stand beside.
    static Pattern PillarWave(World world, SceneObject pattern)
    {
        float[] orangeRows = { PushRow + 0.5f, -8, -1 };
        for (int r = 0; r < orangeRows.Length; r++)
            for (int c = 0; c < 7; c++)
                Telegraphs.Pillar(world, $"Pillar{r + 1}{c + 1}", pattern, new Vector3(-9 + 3 * c, 0, orangeRows[r]), 2.2f,
                    ATTACKCOLOR.Orange, riseAt: 0.8f + 0.3f * c + 0.5f * r, holdFor: 1.4f, cycle: 4.5f);
        for (int c = 0; c < 7; c++)
            Telegraphs.Pillar(world, $"WhitePillar{c + 1}", pattern, new Vector3(-9 + 3 * c, 0, -4.5f), 2.2f,
                ATTACKCOLOR.White, riseAt: c % 2 == 0 ? 0.8f : 2.2f, holdFor: 1f, cycle: 3);
        for (int c = 0; c < 7; c++)
            Telegraphs.Pillar(world, $"BluePillar{c + 1}", pattern, new Vector3(-9 + 3 * c, 0, 3), 2.2f,
                ATTACKCOLOR.Blue, riseAt: 1.0f + 0.2f * c, holdFor: 1.6f, cycle: 3.5f);

        var encore = Encore(world, pattern);
        for (int c = 0; c < 6; c++)
            Telegraphs.Pillar(world, $"EncorePillar{c + 1}", encore, new Vector3(-7.5f + 3 * c, 0, -11), 2.2f,
                ATTACKCOLOR.White, riseAt: c % 2 == 0 ? 0.9f : 2.1f, holdFor: 0.9f, cycle: 3);
        return new Pattern(pattern, encore);
    }

    /// Orange lasers down the walk from behind the jester (keep moving), a blue lane to wait
    /// at and a white saw travelling a loop round the walk.
    static Pattern TripleToss(World world, SceneObject pattern)
    {
        PushLane(world, pattern, every: 2.6f);
        var laser = Laser(world, "TossLaser", ATTACKCOLOR.Orange, 26);
        MarkShots(world, Blasters.Triple(world, "StageBlasters", pattern, new Vector3(0, 1, 11.5f), 180, laser, sweep: 2), ATTACKCOLOR.Orange, 26);
        var blue = Bones(world, "TossBlue", ATTACKCOLOR.Blue, tall: true);
        Lane(world, "LaneBlue", pattern, -9, ATTACKCOLOR.Blue, null, new BoneBurst(blue, every: 1.0f, speed: 8));
        var rider = MovingHazards.SawBlade(world, "LoopBlade", pattern, Vector3.Zero, 0, 1.4f, ATTACKCOLOR.White, 480);
        MovingHazards.Traveller(world, "LoopSaw", pattern, Loop(0.75f), rider, legTime: 1.6f, wait: 0.2f);
        MarkLoop(world, "LoopTrack", pattern, ATTACKCOLOR.White);

        var encore = Encore(world, pattern);
        var second = MovingHazards.SawBlade(world, "EncoreBlade", encore, Vector3.Zero, 0, 1.4f, ATTACKCOLOR.Blue, 480);
        var reversed = Loop(0.75f);
        Array.Reverse(reversed);
        MovingHazards.Traveller(world, "EncoreSaw", encore, reversed, second, legTime: 1.3f, wait: 0.2f);
        return new Pattern(pattern, encore);
    }

    static Vector3[] Loop(float y) => new Vector3[] { new(-7, y, -6), new(7, y, -6), new(7, y, 4), new(-7, y, 4) };

    static void MarkLoop(World world, string name, SceneObject parent, ATTACKCOLOR color)
    {
        Telegraphs.Mark(world, name, parent, new Vector3(0, 0, -6), new Vector2(14.8f, 0.8f), color);
        Telegraphs.Mark(world, name, parent, new Vector3(0, 0, 4), new Vector2(14.8f, 0.8f), color);
        Telegraphs.Mark(world, name, parent, new Vector3(-7, 0, -1), new Vector2(0.8f, 9.2f), color);
        Telegraphs.Mark(world, name, parent, new Vector3(7, 0, -1), new Vector2(0.8f, 9.2f), color);
    }

    /// Everything at once: blue and orange lanes down the walk and white lasers from the east
    /// across the last stretch.
    static Pattern GrandFinale(World world, SceneObject pattern)
    {
        var blue = Bones(world, "FinaleBlue", ATTACKCOLOR.Blue, tall: true);
        var orange = Bones(world, "FinaleOrange", ATTACKCOLOR.Orange, tall: true);
        PushLane(world, pattern);
        Lane(world, "LaneBlue", pattern, -10, ATTACKCOLOR.Blue, null, new BoneBurst(blue, every: 1.0f, speed: 8));
        Lane(world, "LaneOrange", pattern, -6, ATTACKCOLOR.Orange, new BoneBurst(orange, every: 1.3f, speed: 9), null);
        Lane(world, "LaneSecondBlue", pattern, -2, ATTACKCOLOR.Blue, new BoneBurst(blue, every: 0.9f, speed: 9), null);
        var white = Laser(world, "FinaleLaser", ATTACKCOLOR.White, 30);
        MarkShots(world, Blasters.Dual(world, "FinaleBlasters", pattern, new Vector3(15, 1, 3), 270, white, sweep: 1.5f), ATTACKCOLOR.White, 30);

        var encore = Encore(world, pattern);
        var low = Bones(world, "FinaleWhite", ATTACKCOLOR.White, tall: false);
        Lane(world, "LaneEncore", encore, 5.5f, ATTACKCOLOR.White, new BoneBurst(low, every: 1.5f), null, width: 1.8f);
        return new Pattern(pattern, encore);
    }
}
