using Rostera.Content.Hazards;

namespace Rostera.Content.Scenes.Lirra;

/// The boss's attack patterns, laid across her hall between the push-back spot (z = -10) and
/// her (z = 17), in the order of the first pass. Blue hurts a player who moves, orange one who
/// stands still, white always. Every pattern starts switched off; the spot where the push puts
/// the player is never a safe place to stand.
public static class LirraPatterns
{
    public const float HalfWidth = 10;
    public static readonly string[] Titles = { "Reflections", "BlueSweep", "ShatteredFloor", "Crossfire", "Finale" };
    /// How long a pillar's floor tile glows before the pillar comes up.
    public const float PillarWarning = 0.8f;

    const float LaneWidth = 2.4f;

    public static SceneObject[] Build(World world, SceneObject parent, float bossZ)
    {
        var patterns = new SceneObject[Titles.Length];
        for (int i = 0; i < patterns.Length; i++) patterns[i] = world.Obj(Titles[i], Vector3.Zero, parent);
        Reflections(world, patterns[0]);
        BlueSweep(world, patterns[1], bossZ);
        ShatteredFloor(world, patterns[2]);
        Crossfire(world, patterns[3]);
        Finale(world, patterns[4]);
        foreach (var p in patterns) p.SetActive(false);
        return patterns;
    }

    static void Lane(World world, string name, SceneObject pattern, float z, BoneBurst? fromWest, BoneBurst? fromEast) =>
        BoneLines.Lane(world, name, pattern, new Vector3(-HalfWidth + 0.5f, 0, z), 2 * HalfWidth - 1, LaneWidth, fromWest, fromEast);

    static SceneObject Tall(World world, string name, ATTACKCOLOR color) => BoneLines.Template(world, name, color, LaneWidth, 2.2f);

    /// The first lesson, lane by lane: orange where she drops you (keep moving), low white
    /// bones to time or jump, tall blue ones to wait out, tall orange to walk through, and in
    /// front of her a gate of tall white ones that comes from either side.
    static void Reflections(World world, SceneObject pattern)
    {
        var white = LowWhite(world);
        Lane(world, "PushLane", pattern, -10, new BoneBurst(Tall(world, "LirraOrangeBones", ATTACKCOLOR.Orange), every: 2.2f, burst: 8, pause: 1, speed: 6), null);
        Lane(world, "LowLane", pattern, -6, null, new BoneBurst(white, every: 1.5f, burst: 6, pause: 1.5f, speed: 7));
        Lane(world, "BlueLane", pattern, -2, new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 1.8f, burst: 8, pause: 1, speed: 7), null);
        Lane(world, "CrossLane", pattern, 2, new BoneBurst(white, every: 2.2f, speed: 6), new BoneBurst(white, every: 2.6f, speed: 7));
        Lane(world, "OrangeLane", pattern, 6, null, new BoneBurst(Tall(world, "LirraOrangeBones", ATTACKCOLOR.Orange), every: 1.6f, speed: 7));
        Lane(world, "TwinBlueLane", pattern, 10, new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 2.4f, speed: 7), new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 2.8f, speed: 6));
        Gate(world, pattern);
    }

    /// Blue beams swept down the hall from behind her (stand still as they pass), a white saw
    /// patrolling straight down the middle and two rolling across.
    static void BlueSweep(World world, SceneObject pattern, float bossZ)
    {
        var laser = Blasters.LaserTemplate(world, "LirraBlueLaser", ATTACKCOLOR.Blue, length: 34).Tagged("FrontAttack");
        Blasters.Dual(world, "MirrorBlasters", pattern, new Vector3(0, 1.1f, bossZ + 4), 180, laser, speed: 0.9f, sweep: 5);
        Shuttle(world, "SawWest", pattern, -4, fromWest: true, ATTACKCOLOR.White, legTime: 1.7f);
        Shuttle(world, "SawEast", pattern, 5, fromWest: false, ATTACKCOLOR.White, legTime: 1.4f);
        CentreSaw(world, pattern, ATTACKCOLOR.White, legTime: 2.6f);
        PushLane(world, pattern, 2.6f);
        Gate(world, pattern);
    }

    /// Orange pillars rising in waves (keep walking over them) and a row of white ones to time;
    /// each pillar's floor tile glows before it comes up. Blue bones guard her.
    static void ShatteredFloor(World world, SceneObject pattern)
    {
        float[] rows = { -6, -2, 2, 6 };
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < 7; c++)
                Pillar(world, $"Pillar{r + 1}{c + 1}", pattern, new Vector3(-9 + 3 * c, 0, rows[r]), ATTACKCOLOR.Orange,
                    riseAt: PillarWarning + 0.3f * c + 0.4f * r, holdFor: 1.4f, cycle: 4.5f);
        for (int c = 0; c < 7; c++)
            Pillar(world, $"WhitePillar{c + 1}", pattern, new Vector3(-9 + 3 * c, 0, 10), ATTACKCOLOR.White,
                riseAt: PillarWarning + (c % 2 == 0 ? 0.2f : 1.8f), holdFor: 1.1f, cycle: 3.2f);
        PushLane(world, pattern, 2.4f);
        Lane(world, "GuardLane", pattern, 13.5f, new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 1.6f, speed: 7), null);
    }

    /// White beams across the hall from the west wall, sweeping up and down it, with a blue
    /// lane and an orange one, and the white gate.
    static void Crossfire(World world, SceneObject pattern)
    {
        var laser = Blasters.LaserTemplate(world, "LirraWhiteLaser", ATTACKCOLOR.White, length: 2 * HalfWidth + 2).Tagged("FrontAttack");
        Blasters.Dual(world, "WestBlasters", pattern, new Vector3(-HalfWidth - 1, 1, 2), 90, laser, speed: 0.8f, sweep: 6);
        Lane(world, "BlueLane", pattern, -6, null, new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 2.2f, speed: 7));
        Lane(world, "OrangeLane", pattern, 10, new BoneBurst(Tall(world, "LirraOrangeBones", ATTACKCOLOR.Orange), every: 1.8f, speed: 8), null);
        PushLane(world, pattern, 2.4f);
        Gate(world, pattern);
    }

    /// Everything a little: the white saw down the middle, a blue one across, low white bones,
    /// blue and orange lanes.
    static void Finale(World world, SceneObject pattern)
    {
        CentreSaw(world, pattern, ATTACKCOLOR.White, legTime: 2.2f);
        Shuttle(world, "SawAcross", pattern, 4, fromWest: true, ATTACKCOLOR.Blue, legTime: 1.5f);
        Lane(world, "LowLane", pattern, -6, new BoneBurst(LowWhite(world), every: 1.7f, speed: 7), null);
        Lane(world, "BlueLane", pattern, 0, null, new BoneBurst(Tall(world, "LirraBlueBones", ATTACKCOLOR.Blue), every: 2.2f, speed: 7));
        Lane(world, "OrangeLane", pattern, 8, null, new BoneBurst(Tall(world, "LirraOrangeBones", ATTACKCOLOR.Orange), every: 1.8f, speed: 7));
        PushLane(world, pattern, 2.2f);
        Gate(world, pattern);
    }

    static SceneObject LowWhite(World world) => BoneLines.Template(world, "LirraLowBones", ATTACKCOLOR.White, LaneWidth, 0.6f, damage: 8);

    /// Where the push drops the player: orange bones, so nobody waits there.
    static void PushLane(World world, SceneObject pattern, float every) =>
        Lane(world, "PushLane", pattern, -10, new BoneBurst(Tall(world, "LirraOrangeBones", ATTACKCOLOR.Orange), every, speed: 6), null);

    /// Tall white bones just in front of her, from either side in turn: the cut has to be timed.
    static void Gate(World world, SceneObject pattern)
    {
        var tall = BoneLines.Template(world, "LirraTallWhiteBones", ATTACKCOLOR.White, LaneWidth, 2.2f, damage: 10);
        Lane(world, "Gate", pattern, 13.5f, new BoneBurst(tall, every: 3.2f, burst: 8, pause: 1, speed: 6), new BoneBurst(tall, every: 3.6f, burst: 8, pause: 2, speed: 6));
    }

    /// A white saw running the length of the hall down its middle, at anyone walking straight.
    static void CentreSaw(World world, SceneObject pattern, ATTACKCOLOR color, float legTime)
    {
        var saw = MovingHazards.SawBlade(world, "CentreSawBlade", pattern, Vector3.Zero, 0, 1.6f, color, 480, damage: 10);
        MovingHazards.Traveller(world, "CentreSaw", pattern, new Vector3[] { new(0, 0.85f, 11.5f), new(0, 0.85f, -7) }, saw, legTime, wait: 0.4f);
    }

    /// A saw rolling across the hall at depth `z` and back.
    static void Shuttle(World world, string name, SceneObject pattern, float z, bool fromWest, ATTACKCOLOR color, float legTime)
    {
        float from = fromWest ? -HalfWidth + 1.5f : HalfWidth - 1.5f;
        var saw = MovingHazards.SawBlade(world, $"{name}Blade", pattern, Vector3.Zero, 90, 1.6f, color, 420);
        MovingHazards.Traveller(world, name, pattern, new Vector3[] { new(from, 0.85f, z), new(-from, 0.85f, z) }, saw, legTime, wait: 0.5f);
    }

    /// A pillar with its floor tile, which lights up for `PillarWarning` seconds before it rises.
    static void Pillar(World world, string name, SceneObject pattern, Vector3 foot, ATTACKCOLOR color, float riseAt, float holdFor, float cycle)
    {
        MovingHazards.RisingPillar(world, name, pattern, foot, 1.8f, color, riseAt, holdFor, cycle);
        var tile = world.Obj($"{name}Tile", foot + new Vector3(0, 0.015f, 0), pattern).Drawn(Shape.Box, new Vector3(1.1f, 0.02f, 1.1f), Palette.Of(world).Metal);
        var glow = world.Obj(WarningGlow, new Vector3(0, 0.01f, 0), tile).Drawn(Shape.Box, new Vector3(1.1f, 0.02f, 1.1f), Hazard.Look(world, color));
        glow.SetActive(false);
        float on = riseAt - PillarWarning;
        var clipName = $"lirra-tile-{on}-{riseAt}-{cycle}";
        tile.Animated(world.Assets.Get($"content/lirra/{clipName}", () => Hazard.Looping(new AnimationClip(clipName, cycle, loop: true)
            .Track(WarningGlow, TrackProperty.Active, new AnimationCurve(
                new Keyframe(0, 0), new Keyframe(on, 0), new Keyframe(on + 0.01f, 1), new Keyframe(riseAt, 1), new Keyframe(riseAt + 0.01f, 0), new Keyframe(cycle, 0))))));
    }

    /// The lit part of a pillar's floor tile; bots read it as the pillar about to rise.
    public const string WarningGlow = "WarningGlow";
}
