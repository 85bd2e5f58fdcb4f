using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Scenes.Red;

namespace Rostera.Content;

/// Red's court: a long hall the player enters from the south, Red at the north end with his
/// sword out of sight, and his two sentinels standing either side of the floor between them.
///
/// How the fight runs:
/// - walking in, the player crosses the meeting line and Red has his say; closing it frees
///   the player;
/// - the first cut costs him a fixed 30 and makes him talk; when that talk closes he rages,
///   draws his sword and pushes the player back to the south end, and the sentinels wake;
/// - from then on every cut takes the knife's damage, stops the sentinels and the running
///   pattern and makes him talk; closing the talk pushes the player back into the next one,
///   so the way back to him always crosses it;
/// - the cut that empties his life brings him down; his last words close into the fade to the
///   credits.
public static class RedBattle
{
    public const string SceneName = "RedBattle";
    public const string VoiceLabel = "Red";
    /// Thirteen cuts of the fight, 80 each from his 970 after the opening cut: the twelve that
    /// leave him standing push the player into each of his twelve designed attacks once.
    public const int KnifeDamage = 80;

    /// The court is only as wide as the patterns' bars are long, so there is no way round them.
    public const float HalfWidth = 7, CourtStart = -26, CourtEnd = 28;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -24);
    public static readonly Vector3 PushPoint = new(0, 0.05f, -18);
    public static readonly Vector3 RedAt = new(0, 0, 22);
    public const float MeetingZ = -16;
    /// The sentinels stand at the walls in the gaps between the patterns' hubs, one each side.
    public static readonly Vector3 LeftSentinelAt = new(-5.8f, 0, -4.5f), RightSentinelAt = new(5.8f, 0, 4.5f);
    public const float LaserLength = 12;

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);
        var sounds = RedSounds.Of(world);

        world.Sun(50, -25, 1.0f);
        Court(world, paint);

        var rig = BattleRig.Build(world, PlayerStart, 0, new Voice(VoiceLabel, sounds.Voice, 0.065f, Menus.MenuSounds.RedFont));
        rig.Stats.m_LIRRADMGVAL = KnifeDamage;

        var figure = RedFigure.Build(world, RedAt, 180);
        Attacks(world, sounds);
        var pushPositioner = world.Obj("PlayerPushPositioner", PushPoint).Facing(0);

        var red = figure.Root.AddComponent<RedController>(r =>
        {
            r.m_REDSword = figure.Sword;
            r.m_PlayerPushPositioner = pushPositioner;
        });
        var voice = Voice(world, figure.Root);

        var roar = figure.Root.AddComponent<AudioSource>(s => s.volume = 0.8f);
        figure.Cues.animLabeledEvents = new[]
        {
            Cue(RedFigure.Talk, new EventList().On(voice, nameof(UberBossPawnTemplate.DoDialogue))),
            Cue(RedFigure.Hit, new EventList().On(rig.Audio, nameof(AudioManagerController.TriggerAudioEvent), "EnemyDamaged")),
            Cue(RedFigure.Push, new EventList().On(rig.Audio, nameof(AudioManagerController.TriggerAudioEvent), "PushBack")),
            Cue(RedFigure.Roar, new EventList().OnObject(roar, nameof(AudioSource.PlayOneShot), sounds.Roar)),
            Cue(RedFigure.DefeatTalk, new EventList()
                .On(voice, nameof(UberBossPawnTemplate.ChangeBranchIndex), LastWordsBranch)
                .On(voice, nameof(UberBossPawnTemplate.DoDialogue))),
        };

        LifeDisplay(world, rig.Hud, figure.Root);
        MeetingZone(world, red, voice);
    }

    static AnimatedEntityController.LabeledEventGroup Cue(string label, EventList events) => new() { label = label, triggeredEvents = events };

    // The voice starts on branch 0, the opening.
    const int CutsBranch = 1, LastWordsBranch = 2;

    /// Red's voice sits on his own object, so the dialogue box talks to both: one block per
    /// talk, each talk's end choosing the next. Its knife tag is one nothing carries.
    static UberBossPawnTemplate Voice(World world, SceneObject red)
    {
        var lines = RedLines.Asset(world);
        var talks = RedLines.Talks(lines);
        int cutTalks = talks.Length - RedLines.FirstCut - 1;
        if (cutTalks < 2)
            throw new InvalidOperationException($"{SceneName}: Red has {talks.Length} talks; he needs the opening, the first cut's, the fight's and his last words.");

        var voice = red.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.evadeFields.playerDamageLabel = "RedVoiceOnly";
            u.voiceLabel = VoiceLabel;
            u.dial_SO = lines;
        });
        NarrativeBranchSubgroupsGroup Talk(int index, string label, EventList? end) => new()
        {
            subgroupLabel = label,
            dialogueInteractions = new[]
            {
                new DialogueInteractionsGroup
                {
                    interactionLabel = label,
                    startAtLine = talks[index].start,
                    endAtLine = talks[index].end,
                    dialogueEndTriggeredEvents = end ?? new EventList(),
                },
            },
        };

        // The last talk of the fight repeats if he is cut more often than he has lines.
        var afterCuts = new NarrativeBranchSubgroupsGroup[cutTalks];
        for (int i = 0; i < cutTalks; i++)
        {
            var end = i < cutTalks - 1 ? new EventList().On(voice, nameof(UberBossPawnTemplate.ChangeBranchSubgroupIndex), i + 1) : null;
            afterCuts[i] = Talk(RedLines.FirstCut + i, i == 0 ? "first cut" : $"cut {i}", end);
        }
        voice.narrativeRoot = new NarrativeRootGroup
        {
            narrativeBranches = new[]
            {
                new NarrativeBranchesGroup
                {
                    branchLabel = "opening",
                    narrativeBranchSubgroups = new[] { Talk(RedLines.Opening, "opening", new EventList().On(voice, nameof(UberBossPawnTemplate.ChangeBranchIndex), CutsBranch)) },
                },
                new NarrativeBranchesGroup { branchLabel = "after cuts", narrativeBranchSubgroups = afterCuts },
                new NarrativeBranchesGroup { branchLabel = "last words", narrativeBranchSubgroups = new[] { Talk(talks.Length - 1, "last words", null) } },
            },
        };
        return voice;
    }

    /// The line across the court where Red stops the player and has his say, once.
    static void MeetingZone(World world, RedController red, UberBossPawnTemplate voice)
    {
        // As tall as a jump, so nobody sails over it.
        var zone = world.Obj("MeetingZone", new Vector3(0, 0, MeetingZ)).Zone(new Vector3(2 * HalfWidth, 6, 1.5f), new Vector3(0, 3, 0));
        var trigger = zone.AddComponent<TriggerZoneController>();
        trigger.m_ReceiverTriggeredEvent = new EventList()
            .On(red, nameof(RedController.DoDialogue))
            .On(voice, nameof(UberBossPawnTemplate.DoDialogue))
            .On(trigger, nameof(TriggerZoneController.DisableTrigger));
    }

    /// The two sentinels, Red's ten patterns between them and the manager that runs them.
    static RedAttacksManager Attacks(World world, RedSounds sounds)
    {
        var root = world.Obj("RedAttacks", Vector3.Zero);
        // Waves that reach across the floor; shards that live only as long as the court is wide.
        var ammo = new SentinelAmmo(Sentinels.Crystal(world, life: 2.2f), Sentinels.Sphere(world), Sentinels.Wave(world, speed: 6, duration: 4));
        // Each starts facing across the floor, so a laser switched on at the push sweeps from there.
        var left = Sentinel(world, "LSentinel", root, LeftSentinelAt, 90, ammo, counterClockwise: false, sounds);
        var right = Sentinel(world, "RSentinel", root, RightSentinelAt, 270, ammo, counterClockwise: true, sounds);
        var patterns = RedPatterns.Build(world, root, ammo);
        return root.AddComponent<RedAttacksManager>(r =>
        {
            r.m_AttackPatterns = patterns;
            r.m_LSentinel = left.sceneObject;
            r.m_RSentinel = right.sceneObject;
        });
    }

    /// A sentinel on a solid plinth, with its wind-up: a halo round the core, a ring on the
    /// floor and a hum before every wave or sphere.
    static SentinelController Sentinel(World world, string name, SceneObject parent, Vector3 at, float facing, SentinelAmmo ammo, bool counterClockwise, RedSounds sounds)
    {
        var paint = Palette.Of(world);
        var sentinel = Sentinels.Sentinel(world, name, parent, at, facing, ammo, counterClockwise, LaserLength);
        world.Obj("Plinth", new Vector3(0, 0.4f, 0), sentinel.sceneObject).AddComponent<BoxCollider>(c => c.size = new Vector3(1.3f, 0.8f, 1.3f));
        var halo = world.Obj("WindUpHalo", new Vector3(0, 1.6f, 0), sentinel.sceneObject).Drawn(Shape.Sphere, new Vector3(1.3f), paint.Glow);
        halo.SetActive(false);
        var ring = world.Obj("WindUpRing", new Vector3(0, 0.015f, 0), sentinel.sceneObject).Drawn(Shape.Cylinder, new Vector3(3.2f, 0.02f, 3.2f), paint.HazardWhite);
        ring.SetActive(false);
        var source = sentinel.sceneObject.AddComponent<AudioSource>(s => s.volume = 0.6f);
        sentinel.sceneObject.AddComponent<SentinelWindUp>(w =>
        {
            w.sentinel = sentinel;
            w.halo = halo;
            w.floorRing = ring;
            w.source = source;
            w.charge = sounds.SentinelCharge;
        });
        return sentinel;
    }

    /// Red's life bar at the top of the screen, shown for a while after each cut with the
    /// damage summed over cuts in quick succession. Its controller floats over him.
    static void LifeDisplay(World world, SceneObject hud, SceneObject red)
    {
        var crimson = new Color(0.9f, 0.15f, 0.15f);
        var back = world.Panel("BossLifeBack", hud, new Vector2(0.5f, 0), new Vector2(600, 64), Ui.Shade, new Vector2(0, 52));
        world.Label("BossName", back, new Vector2(0, 0.5f), new Vector2(130, 40), "RED", 26, TextAnchor.MiddleLeft, new Vector2(20, 0), crimson);
        world.Bar("BossLifeTrack", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), new Color(0.25f, 0.05f, 0.07f)).fillAmount = 1;
        var bar = world.Bar("BossLifeBar", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), crimson);
        bar.fillAmount = 1;
        var damage = world.Label("BossDamage", back, new Vector2(1, 0.5f), new Vector2(110, 50), "", 40, TextAnchor.MiddleRight, new Vector2(-18, 0), new Color(1f, 0.8f, 0.3f));

        world.Obj("BossStats", new Vector3(0, RedFigure.Height + 0.8f, 0), red).AddComponent<BossStatDisplayerController>(s =>
        {
            s.m_BossLifeText = damage;
            s.m_BossLifeBar = bar;
            s.m_BossLifeBarBG = back;
            s.m_MaxTime2Display = 3f;
        });
    }

    /// The court's floor and walls, the sentinels' floor painted between them, Red's end.
    static void Court(World world, Palette paint)
    {
        var tile = world.Assets.Get("content/red/tile", () => new Material("red-tile", new Color(0.36f, 0.3f, 0.32f)));
        var carpet = world.Assets.Get("content/red/carpet", () => new Material("red-carpet", new Color(0.5f, 0.08f, 0.1f)));
        float length = CourtEnd - CourtStart, middle = (CourtEnd + CourtStart) / 2;
        const float height = 7, thick = 1;
        world.Box("Floor", new(0, -0.5f, middle), new(2 * HalfWidth, 1, length), tile);
        world.Box("WestWall", new(-HalfWidth - thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("EastWall", new(HalfWidth + thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("SouthWall", new(0, height / 2, CourtStart - thick / 2), new(2 * HalfWidth + 2 * thick, height, thick), paint.Wall);
        world.Box("NorthWall", new(0, height / 2, CourtEnd + thick / 2), new(2 * HalfWidth + 2 * thick, height, thick), paint.Wall);

        // A red runner from the push spot to his feet: the way back to him, always across the floor.
        world.Prop("Runner", Shape.Box, new(0, 0.01f, (PushPoint.Z + RedAt.Z) / 2), new(2.4f, 0.02f, RedAt.Z - PushPoint.Z), carpet);
        foreach (float z in RedPatterns.HubZ)
            world.Prop("PatternFloor", Shape.Cylinder, new(0, 0.012f, z), new(2 * RedPatterns.ArmLength + 1, 0.02f, 2 * RedPatterns.ArmLength + 1), paint.Floor);
        world.Prop("MeetingLine", Shape.Box, new(0, 0.015f, MeetingZ), new(2 * HalfWidth, 0.02f, 0.2f), paint.Red);
        foreach (float x in new[] { -HalfWidth + 0.3f, HalfWidth - 0.3f })
            for (float z = CourtStart + 6; z < CourtEnd; z += 8)
                world.Prop("Banner", Shape.Box, new(x, 4, z), new(0.1f, 3, 1.6f), carpet);
        world.Sign("Title", "RED'S COURT", new(0, 5.6f, CourtEnd - 0.1f), 0.9f, paint.SignText);
    }
}
