using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Scenes.Quorm;

namespace Rostera.Content;

/// Quorm's study, which turns into his corridor.
///
/// How the fight runs:
/// - the player walks up to Quorm in his small warm study and cuts him; the cut costs him
///   nothing, he flinches, and when the flinch ends he talks;
/// - the talk's last block ends in the stretch: he grows to twice his height, opens his eyes,
///   the study is gone and the player stands in a long pale corridor, pushed back to its far
///   end with the first pattern running between him and Quorm;
/// - every cut now costs him a knife's worth of life, shows his floating bar (its first three
///   numbers are formulas), and a second later pushes the player back into the next pattern;
///   the corridor goes mid grey, then dark (Pellinor leaves), then gains circling orbs and
///   then walls that slide down it;
/// - the cut that empties his life folds him up; as he falls he picks his last words, says
///   them a second later, and tapping past the first one fades to the credits.
public static class QuormBattle
{
    public const string SceneName = "QuormBattle";
    public const string VoiceLabel = "Quorm";
    /// Eleven cuts in the corridor: four room changes, six more with everything on, and the last.
    public const int MaxLife = 330, KnifeDamage = 30;

    public const float CorridorSouth = -72, CorridorNorth = 36, RoomSouth = 10, RoomHalfWidth = 8;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, 13);
    public static readonly Vector3 QuormAt = new(0, 0, 30);
    public static readonly Vector3 PushPoint = new(0, 0.05f, -66);
    public static readonly Vector3 PellinorAt = new(-3.3f, 0, 25.5f);

    public const int OpeningBranch = 0, DefeatBranch = 1;

    public static void Build(World world)
    {
        GameLayers.Name();
        var sounds = QuormSounds.Of(world);
        world.Sun(60, 15, 1f);

        var rig = BattleRig.Build(world, PlayerStart, 0, new Voice(VoiceLabel, sounds.Voice, 0.08f, QuormSounds.Font));
        rig.Stats.m_LIRRADMGVAL = KnifeDamage;

        var firstRoom = Study(world);
        var (corridor, walls) = Corridor(world);
        var materials = world.Assets.Get("content/quorm/room-stages", () => new RoomStages());

        var figure = QuormFigure.Build(world, QuormAt, 180, DefeatBranch);
        var pellinor = QuormFigure.Pellinor(world, PellinorAt, 160);

        // Outside the corridor, so the sequencer holds its slot from the start.
        var attacks = world.Obj("QuormAttacks", Vector3.Zero);
        var patterns = QuormPatterns.Build(world, attacks, PushPoint.Z);
        // The first pattern opens the corridor once; the random phases draw from the others.
        attacks.AddComponent<BossAttacksManagerScript>(a =>
        {
            a.m_BossAttack = patterns;
            a.startRandomAttacksFromIndex = 1;
        });
        var circular = QuormPatterns.Circular(world, corridor, new Vector3(0, 0, -24));
        // The walls stop short of the push-back spot: a player put down there is not hit unseen.
        var wallsPattern = QuormPatterns.Walls(world, corridor, QuormPatterns.ClearFrom - 1, PushPoint.Z + 2.5f);

        var stats = FloatingStats.Build(world, figure.Overhead);
        var pushPositioner = world.Obj("PlayerPushPositioner", PushPoint).Facing(0);

        var quorm = figure.Root.AddComponent<QuormController>(q =>
        {
            q.m_LEye = figure.LEye;
            q.m_REye = figure.REye;
            q.m_RGlowingEye = figure.GlowingEye;
            q.m_Pellinor = pellinor;
            q.m_FirstRoom = firstRoom;
            q.m_LongCorridor = corridor;
            q.m_CorridorWalls = walls;
            q.m_QuormCircularPattern = circular;
            q.m_QuormWallsPattern = wallsPattern;
            q.m_MidGrayRoomMat = materials.MidGray;
            q.m_DarkRoomMat = materials.Dark;
            q.m_QuormFloatingStats = stats.sceneObject;
            q.m_PlayerPushPositioner = pushPositioner;
            q.m_MaxLife = MaxLife;
            q.voiceLabel = VoiceLabel;
            q.dial_SO = QuormLines.Asset(world);
        });
        quorm.narrativeRoot = Narrative(world, quorm);
    }

    /// The corridor walls at each stage: pale to begin with, then mid grey, then dark.
    sealed class RoomStages
    {
        public readonly Material Pale = new("quorm-walls-pale", new Color(0.78f, 0.76f, 0.7f));
        public readonly Material MidGray = new("quorm-walls-mid-gray", new Color(0.38f, 0.38f, 0.4f));
        public readonly Material Dark = new("quorm-walls-dark", new Color(0.07f, 0.07f, 0.09f));
    }

    /// Branch 0 is the opening, whose last block ends in the stretch; branch 1 is his defeat,
    /// which his collapse picks before he speaks.
    static NarrativeRootGroup Narrative(World world, QuormController quorm)
    {
        var lines = QuormLines.Asset(world);
        var (opening, defeat) = QuormLines.Talks(lines);
        DialogueInteractionsGroup Talk((int start, int end) range, string label, EventList? end = null) => new()
        {
            interactionLabel = label,
            startAtLine = range.start,
            endAtLine = range.end,
            dialogueEndTriggeredEvents = end ?? new EventList(),
        };
        var openingTalks = new DialogueInteractionsGroup[opening.Length];
        for (int i = 0; i < opening.Length; i++)
        {
            bool last = i == opening.Length - 1;
            openingTalks[i] = Talk(opening[i], $"opening {i + 1}", last ? new EventList().On(quorm, nameof(QuormController.StartStretching)) : null);
        }
        var defeatTalks = new DialogueInteractionsGroup[defeat.Length];
        for (int i = 0; i < defeat.Length; i++) defeatTalks[i] = Talk(defeat[i], $"defeat {i + 1}");
        return new NarrativeRootGroup
        {
            narrativeBranches = new[]
            {
                new NarrativeBranchesGroup
                {
                    branchLabel = "opening",
                    narrativeBranchSubgroups = new[] { new NarrativeBranchSubgroupsGroup { subgroupLabel = "the first cut", dialogueInteractions = openingTalks } },
                },
                new NarrativeBranchesGroup
                {
                    branchLabel = "defeat",
                    narrativeBranchSubgroups = new[] { new NarrativeBranchSubgroupsGroup { subgroupLabel = "the last cut", dialogueInteractions = defeatTalks } },
                },
            },
        };
    }

    /// The opening room: warm walls close round Quorm's end of the corridor, a rug, a desk,
    /// shelves of measuring things. All of it goes when he stretches.
    static SceneObject Study(World world)
    {
        var paint = Palette.Of(world);
        var wood = world.Assets.Get("content/quorm/wood", () => new Material("quorm-wood", new Color(0.45f, 0.28f, 0.15f)));
        var plaster = world.Assets.Get("content/quorm/plaster", () => new Material("quorm-plaster", new Color(0.72f, 0.55f, 0.4f)));
        var rugColour = world.Assets.Get("content/quorm/rug", () => new Material("quorm-rug", new Color(0.5f, 0.15f, 0.2f)));
        var room = world.Obj("FirstRoom", Vector3.Zero);
        float north = CorridorNorth, length = north - RoomSouth, middle = (north + RoomSouth) / 2, w = RoomHalfWidth;
        const float height = 5, thick = 1;
        world.Box("Floor", new(0, -0.5f, middle), new(2 * w, 1, length), wood, room);
        world.Box("WestWall", new(-w - thick / 2, height / 2, middle), new(thick, height, length), plaster, room);
        world.Box("EastWall", new(w + thick / 2, height / 2, middle), new(thick, height, length), plaster, room);
        world.Box("SouthWall", new(0, height / 2, RoomSouth - thick / 2), new(2 * w + 2 * thick, height, thick), plaster, room);
        world.Box("NorthWall", new(0, height / 2, north + thick / 2), new(2 * w + 2 * thick, height, thick), plaster, room);
        world.Prop("Rug", Shape.Box, new(0, 0.01f, QuormAt.Z - 4), new(5, 0.02f, 7), rugColour, room);
        world.Box("Desk", new(5, 0.5f, QuormAt.Z - 1), new(2.4f, 1, 1.2f), wood, room);
        world.Prop("Compass", Shape.Cone, new(5, 1.25f, QuormAt.Z - 1), new(0.3f, 0.5f, 0.3f), paint.Metal, room);
        for (int shelf = 0; shelf < 3; shelf++)
            world.Box($"Shelf{shelf + 1}", new(-w + 0.4f, 0.8f + 1.2f * shelf, 20 + 3 * shelf), new(0.8f, 0.15f, 2.6f), wood, room);
        world.Sign("Title", "QUORM'S STUDY", new(0, 4f, north - 0.1f), 0.7f, paint.SignText, room);
        world.Sign("Warning", "MIND THE WALLS. THEY MOVE.", new(0, 3.3f, north - 0.1f), 0.3f, paint.SignText, room);
        return room;
    }

    /// The corridor, off until the stretch. Its walls and floor are drawn by one object, whose
    /// material the room changes replace; the solid parts are plain colliders beside it.
    static (SceneObject corridor, SceneObject walls) Corridor(World world)
    {
        var stages = world.Assets.Get("content/quorm/room-stages", () => new RoomStages());
        var paint = Palette.Of(world);
        var corridor = world.Obj("LongCorridor", Vector3.Zero);
        float w = QuormPatterns.HalfWidth, length = CorridorNorth - CorridorSouth, middle = (CorridorNorth + CorridorSouth) / 2;
        const float height = 7, thick = 1;
        var walls = world.Obj("CorridorWalls", Vector3.Zero, corridor);
        void Part(string name, Vector3 at, Vector3 size, int layer = GameLayers.Ground)
        {
            walls.Drawn(Shape.Box, size, stages.Pale, at);
            world.Obj(name, at, corridor).OnLayer(layer).AddComponent<BoxCollider>(c => c.size = size);
        }
        Part("Floor", new(0, -0.5f, middle), new(2 * w, 1, length));
        Part("WestWall", new(-w - thick / 2, height / 2, middle), new(thick, height, length));
        Part("EastWall", new(w + thick / 2, height / 2, middle), new(thick, height, length));
        Part("SouthWall", new(0, height / 2, CorridorSouth - thick / 2), new(2 * w + 2 * thick, height, thick));
        Part("NorthWall", new(0, height / 2, CorridorNorth + thick / 2), new(2 * w + 2 * thick, height, thick));
        // A line down the middle so the length reads, and his name at the end.
        world.Prop("Runner", Shape.Box, new(0, 0.012f, middle), new(0.15f, 0.02f, length), paint.Metal, corridor);
        world.Sign("Name", "QUORM", new(0, 6f, CorridorNorth - 0.1f), 0.9f, paint.SignLit, corridor);
        corridor.SetActive(false);
        return (corridor, walls);
    }
}
