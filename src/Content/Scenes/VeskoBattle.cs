using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Scenes.Vesko;

namespace Rostera.Content;

/// Vesko's hall: a long room the player enters from the south, Vesko lounging near the north
/// end, and behind him the corridor he escapes down, guarded by a bone trap.
///
/// How the fight runs:
/// - walking in, the player crosses the hello zone (Vesko: "Hello") and then the second zone,
///   whose line ends in a push back that starts the first pattern;
/// - if the player has not cut him after the first attack's time, Vesko ends it and talks;
/// - each cut: he shrugs and slides aside; when the shrug ends his voice talks, and closing the
///   talk pushes the player back into the next pattern;
/// - the talk at the last narrative step frees the player, switches the mid-battle bone zone
///   on and lowers the corridor trap; the next cut sends him running and the screen fades to
///   the credits.
public static class VeskoBattle
{
    public const string SceneName = "VeskoBattle";
    /// The last narrative step: eleven cuts reach it (steps 3 to 13), the twelfth defeats him.
    public const int MaxLife = 13;
    public const string VoiceLabel = "Vesko";
    public const float FirstAttackSeconds = 9;

    public const float HallStart = -36, HallEnd = 30, CorridorEnd = 180, CorridorHalfWidth = 3;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -32);
    public static readonly Vector3 VeskoAt = new(0, 0, 20);
    /// Far back down the hall, so the way to him crosses every lane of the running pattern.
    public static readonly Vector3 PushPoint = new(0, 0.05f, VeskoPatterns.PushRow);
    public const float HelloZ = -24, SecondLineZ = -4;
    /// After a push back the player watches the new pattern fill the hall for this long.
    public const float SettleTime = 1.6f;
    /// The mid-battle bone zone spans the hall in front of Vesko, where a cutting player stands.
    public const float BonedZoneAhead = 2.3f, BonedZoneDepth = 4.4f, BonedZoneWidth = 9;
    public const float BonesGrace = 1.2f, BonesShownFor = 1.4f, BonesCycle = 3f, BonesWarning = 0.6f;
    public const float CorridorTrapZ = 38;

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);
        var sounds = BattleSounds.Of(world);

        world.Sun(55, 20, 1.05f);
        Hall(world, paint);

        var rig = BattleRig.Build(world, PlayerStart, 0, new Voice(VoiceLabel, sounds.VeskoVoice, Font: Menus.MenuSounds.VeskoFont));

        var figure = VeskoFigure.Build(world, VeskoAt, 180);
        var attacks = world.Obj("VeskoAttacks", Vector3.Zero);
        var patterns = VeskoPatterns.Build(world, attacks, VeskoAt.Z);
        // The warm-up is played once; the random phases draw from the other four.
        attacks.AddComponent<VeskoAttacksController>(a =>
        {
            a.m_BossAttack = patterns;
            a.m_StartAtAttack = 1;
        });
        var boneKiller = BoneLines.Killer(world);
        var bonedZone = MidBattleBonedZone(world, figure.Root);
        var trap = CorridorTrap(world, sounds);
        var pushPositioner = world.Obj("PlayerPushPositioner", PushPoint).Facing(0);
        var settle = figure.Root.AddComponent<HoldAfterPush>(h => h.holdFor = SettleTime);

        var vesko = figure.Root.AddComponent<ComicVeskoController>(v =>
        {
            v.m_LGlowingEye = figure.Eye;
            v.m_VeskoAttacksManager = attacks;
            v.m_MidBattleBonedZone = bonedZone;
            v.m_BoneKiller = boneKiller.sceneObject;
            v.m_PlayerPushPositioner = pushPositioner;
            v.m_MaxLife = MaxLife;
            v.m_VeskoEvadePos = figure.EvadeMarker;
            v.m_MissBillboard = figure.Miss;
        });
        var voice = Voice(world, figure.Root, trap, attacks);

        // The shrug's end opens the talk; the push's swing sounds the push cue.
        figure.Cues.animLabeledEvents = new[]
        {
            new AnimatedEntityController.LabeledEventGroup { label = VeskoFigure.Talk, triggeredEvents = new EventList().On(voice, nameof(UberBossPawnTemplate.Interact)) },
            new AnimatedEntityController.LabeledEventGroup { label = VeskoFigure.Push, triggeredEvents = new EventList().On(rig.Audio, nameof(AudioManagerController.TriggerAudioEvent), "PushBack") },
            new AnimatedEntityController.LabeledEventGroup { label = VeskoFigure.Settle, triggeredEvents = new EventList().On(settle, nameof(HoldAfterPush.Hold)) },
        };

        // Uncut by then, he calls the warm-up off himself. A cut switches the pattern off first,
        // which ends this timer for good.
        patterns[0].AddComponent<OffsetEventTriggerController>(t => t.offsetedEvents = new[]
        {
            new OffsetEventTriggerController.OffsetedEvent
            {
                time2Trigger = FirstAttackSeconds,
                triggeredEvents = new EventList()
                    .On(vesko, nameof(ComicVeskoController.EndFirstAttack))
                    .On(voice, nameof(UberBossPawnTemplate.ChangeBranchIndex), WarmUpBranch)
                    .On(voice, nameof(UberBossPawnTemplate.Interact)),
            },
        });

        LineZone(world, "HelloZone", HelloZ, vesko, 0, rig.Audio);
        LineZone(world, "SecondLineZone", SecondLineZ, vesko, 1, rig.Audio);
    }

    const int CutsBranch = 0, WarmUpBranch = 1;

    /// Vesko's voice sits on his own object, so the dialogue box talks to him: one block per
    /// talk, and each talk's end picks the next one. The knife never counts for it.
    static UberBossPawnTemplate Voice(World world, SceneObject vesko, EndCorridorBonedZoneTriggerController trap, SceneObject attacks)
    {
        var lines = VeskoLines.Asset(world);
        var talks = VeskoLines.Talks(lines);
        int cutTalks = MaxLife - 2;
        if (talks.Length != cutTalks + 1)
            throw new InvalidOperationException($"Vesko has {talks.Length} talks; his narrative needs the warm-up and {cutTalks} after cuts.");

        var voice = vesko.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.evadeFields.playerDamageLabel = "VeskoVoice";
            u.voiceLabel = VoiceLabel;
            u.dial_SO = lines;
        });
        DialogueInteractionsGroup Talk(int index, string label, EventList end) => new()
        {
            interactionLabel = label,
            startAtLine = talks[index].start,
            endAtLine = talks[index].end,
            dialogueEndTriggeredEvents = end,
        };

        var afterCuts = new NarrativeBranchSubgroupsGroup[cutTalks];
        for (int i = 0; i < cutTalks; i++)
        {
            bool last = i == cutTalks - 1;
            var end = last
                ? new EventList().On(voice, nameof(UberBossPawnTemplate.CallFinalTriggeredEvents))
                : new EventList().On(voice, nameof(UberBossPawnTemplate.ChangeBranchSubgroupIndex), i + 1);
            afterCuts[i] = new NarrativeBranchSubgroupsGroup
            {
                subgroupLabel = $"cut {i + 1}",
                dialogueInteractions = new[] { Talk(VeskoLines.FirstCut + i, $"after cut {i + 1}", end) },
            };
        }
        var warmUp = new NarrativeBranchSubgroupsGroup
        {
            subgroupLabel = "warm-up over",
            // He lets the player go, so the next pattern starts at once: nobody waits for him in peace.
            dialogueInteractions = new[]
            {
                Talk(VeskoLines.WarmUp, "warm-up over", new EventList()
                    .On(voice, nameof(UberBossPawnTemplate.ChangeBranchIndex), CutsBranch)
                    .On(attacks.GetComponent<VeskoAttacksController>()!, "SetAttackActive")),
            },
        };
        voice.narrativeRoot = new NarrativeRootGroup
        {
            narrativeBranches = new[]
            {
                new NarrativeBranchesGroup { branchLabel = "after cuts", narrativeBranchSubgroups = afterCuts },
                new NarrativeBranchesGroup { branchLabel = "first attack", narrativeBranchSubgroups = new[] { warmUp } },
            },
        };
        voice.firstInteractionTriggeredEvents = new EventList().On(voice, nameof(UberBossPawnTemplate.DoDialogue));
        // After the last talk, once the box has closed: no more talks (the defeating cut still
        // shrugs) and the trap in his escape corridor goes down.
        voice.finalTriggeredEvents = new UberBossPawnTemplate.FinalTriggeredEventsGroup
        {
            time2Trigger = 0.5f,
            triggeredEvents = new EventList()
                .On(voice, nameof(UberBossPawnTemplate.DisableInteractions))
                .On(trap, nameof(EndCorridorBonedZoneTriggerController.DisableBonedZone))
                .On(trap.transform.parent!.Find("TrapMark")!.sceneObject, "SetActive", false),
        };
        return voice;
    }

    /// A zone across the hall that has Vesko say one of his fixed lines once.
    static void LineZone(World world, string name, float z, ComicVeskoController vesko, int line, AudioManagerController audio)
    {
        var zone = world.Obj(name, new Vector3(0, 0, z)).Zone(new Vector3(2 * VeskoPatterns.HalfWidth, 3, 1.5f), new Vector3(0, 1.5f, 0));
        var trigger = zone.AddComponent<TriggerZoneController>();
        trigger.m_ReceiverTriggeredEvent = new EventList()
            .On(vesko, nameof(ComicVeskoController.VeskoTriggerEvents), line)
            .On(audio, nameof(AudioManagerController.StartVoiceTalking), VoiceLabel)
            .On(trigger, nameof(TriggerZoneController.DisableTrigger));
    }

    /// Off until the last narrative step, when the player is freed where he stands in front of
    /// Vesko: a band of white bones at his feet that comes up on a loop, first after a short
    /// grace, so the last cut has to be quick or the player has to back off. It is his own, so
    /// it turns with him and leaves with him when he runs.
    static SceneObject MidBattleBonedZone(World world, SceneObject vesko)
    {
        const float width = BonedZoneWidth;
        var zone = world.Obj("MidBattleBonedZone", new Vector3(0, 0, BonedZoneAhead), vesko);
        var dust = world.Assets.Get("content/vesko/bone-dust", () => new Material("bone-dust", new Color(0.62f, 0.56f, 0.4f)));
        var warning = world.Obj("Warning", new Vector3(0, 0.012f, 0), zone).Drawn(Shape.Box, new Vector3(width, 0.02f, BonedZoneDepth), dust);
        var bones = world.Obj("Bones", Vector3.Zero, zone).Hurts(ATTACKCOLOR.White, new Vector3(width, 2.4f, BonedZoneDepth), new Vector3(0, 1.2f, 0), damage: 6);
        var look = Hazard.Look(world, ATTACKCOLOR.White);
        for (int row = -1; row <= 1; row++)
            for (float x = -width / 2 + 0.4f; x < width / 2; x += 0.8f)
            {
                // The row at his feet leaves him room to stand.
                if (row == 1 && MathF.Abs(x) < 0.9f) continue;
                bones.Drawn(Shape.Cylinder, new Vector3(0.16f, 2.3f, 0.16f), look, new Vector3(x, 1.2f, row * (BonedZoneDepth / 2 - 0.6f)));
            }
        bones.SetActive(false);
        zone.AddComponent<StaticBonedZoneAnimationEvents>(e => e.m_BonesRendererGroup = bones);
        // The dust flares white a moment before the bones come up through it.
        zone.AddComponent<Telegraph>(t =>
        {
            t.color = ATTACKCOLOR.White;
            t.mark = warning.GetComponent<Visual>();
            t.resting = dust;
            t.warning = world.Assets.Get("content/vesko/bone-dust-lit", () => new Material("bone-dust-lit", new Color(1f, 0.97f, 0.85f), emission: new Color(0.7f, 0.68f, 0.6f)));
            t.areaCenter = new Vector3(0, 1.2f, 0);
            t.areaSize = new Vector3(width, 2.4f, BonedZoneDepth);
        });
        zone.Animated(Hazard.Looping(Hazard.Timeline("vesko-boned-zone", BonesCycle,
            (0, nameof(StaticBonedZoneAnimationEvents.HideBones)),
            (0, nameof(Telegraph.Rest)),
            (BonesGrace - BonesWarning, nameof(Telegraph.Warn)),
            (BonesGrace, nameof(StaticBonedZoneAnimationEvents.ShowBones)),
            (BonesGrace + BonesShownFor, nameof(StaticBonedZoneAnimationEvents.HideBones)),
            (BonesGrace + BonesShownFor, nameof(Telegraph.Rest)))));
        zone.SetActive(false);
        return zone;
    }

    /// Bones that rise out of the corridor floor while the player stands on the trap.
    static EndCorridorBonedZoneTriggerController CorridorTrap(World world, BattleSounds sounds)
    {
        const float depth = 8, sunk = -2.6f;
        float width = 2 * CorridorHalfWidth;
        var trap = world.Obj("CorridorTrap", new Vector3(0, 0, CorridorTrapZ));
        var bones = world.Obj("CorridorBones", new Vector3(0, sunk, 0), trap).Hurts(ATTACKCOLOR.White, new Vector3(width, 2.4f, depth), new Vector3(0, 1.2f, 0), damage: 8);
        var look = Hazard.Look(world, ATTACKCOLOR.White);
        for (float x = -width / 2 + 0.5f; x < width / 2; x += 1f)
            for (float z = -depth / 2 + 0.5f; z < depth / 2; z += 1.5f)
                bones.Drawn(Shape.Cylinder, new Vector3(0.18f, 2.3f, 0.18f), look, new Vector3(x, 1.15f, z));
        AnimationClip Move(string name, float from, float to, float time) =>
            new AnimationClip(name, time).Track("", TrackProperty.LocalPosition, null, AnimationCurve.EaseInOut(0, from, time, to));
        bones.Animated(new AnimatorController("corridor-bones")
            .Trigger("Raised").Trigger("Lowered")
            .State("Down", Move("corridor-bones-down", sunk, sunk, 1))
            .State("Raised", Move("corridor-bones-raise", sunk, 0, 0.3f))
            .State("Lowered", Move("corridor-bones-lower", 0, sunk, 0.6f))
            .Transition(null, "Raised", AnimatorController.When("Raised"))
            .Transition(null, "Lowered", AnimatorController.When("Lowered")));

        // The trap's floor is marked white, so nobody steps on it unwarned.
        Telegraphs.Mark(world, "TrapMark", trap, Vector3.Zero, new Vector2(width, depth), ATTACKCOLOR.White);
        var zone = world.Obj("EndCorridorTrap", Vector3.Zero, trap).Zone(new Vector3(width, 3, depth), new Vector3(0, 1.5f, 0));
        var source = zone.AddComponent<AudioSource>();
        return zone.AddComponent<EndCorridorBonedZoneTriggerController>(t =>
        {
            t.m_EndCorridorBonedZoneAnim = bones.GetComponent<Animator>();
            t.m_EndCorridorAudioS = source;
            t.m_BonesRaisingClip = sounds.BonesRaising;
        });
    }

    sealed class HallDecor
    {
        public readonly Material Sofa = new("vesko-sofa", new Color(0.36f, 0.42f, 0.2f));
        public readonly Material Lettering = new("vesko-lettering", new Color(0.85f, 0.85f, 0.55f), unlit: true);
    }

    /// The hall's floor and walls, with the corridor leaving through the north wall.
    static void Hall(World world, Palette paint)
    {
        float halfWidth = VeskoPatterns.HalfWidth, length = HallEnd - HallStart, middle = (HallEnd + HallStart) / 2;
        const float height = 6, thick = 1;
        world.Box("Floor", new(0, -0.5f, middle), new(2 * halfWidth, 1, length), paint.Floor);
        world.Box("WestWall", new(-halfWidth - thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("EastWall", new(halfWidth + thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("SouthWall", new(0, height / 2, HallStart - thick / 2), new(2 * halfWidth + 2 * thick, height, thick), paint.Wall);
        float side = halfWidth - CorridorHalfWidth;
        world.Box("NorthWallWest", new(-CorridorHalfWidth - side / 2, height / 2, HallEnd + thick / 2), new(side, height, thick), paint.Wall);
        world.Box("NorthWallEast", new(CorridorHalfWidth + side / 2, height / 2, HallEnd + thick / 2), new(side, height, thick), paint.Wall);
        world.Box("Lintel", new(0, height - 1, HallEnd + thick / 2), new(2 * CorridorHalfWidth, 2, thick), paint.Wall);

        float corridor = CorridorEnd - HallEnd, corridorMiddle = (CorridorEnd + HallEnd) / 2;
        world.Box("CorridorFloor", new(0, -0.5f, corridorMiddle), new(2 * CorridorHalfWidth, 1, corridor), paint.Stone);
        // Its walls start behind the north wall's face, not on it: two faces in one plane show
        // whichever the renderer happens to draw last.
        float wallsFrom = HallEnd + thick, walls = CorridorEnd - wallsFrom, wallsMiddle = (CorridorEnd + wallsFrom) / 2;
        world.Box("CorridorWest", new(-CorridorHalfWidth - thick / 2, 2, wallsMiddle), new(thick, 4, walls), paint.Ledge);
        world.Box("CorridorEast", new(CorridorHalfWidth + thick / 2, 2, wallsMiddle), new(thick, 4, walls), paint.Ledge);
        world.Box("CorridorEnd", new(0, 2, CorridorEnd + thick / 2), new(2 * CorridorHalfWidth, 4, thick), paint.Wall);

        // His corner: a rug and a sagging sofa he never quite gets to sit on. Nothing here wears
        // a hazard colour: white, blue and orange belong to what hurts.
        var decor = world.Assets.Get("content/vesko/decor", () => new HallDecor());
        world.Prop("Rug", Shape.Box, new(0, 0.01f, VeskoAt.Z + 1), new(5, 0.02f, 4), paint.Red);
        world.Box("Sofa", new(-5.5f, 0.4f, VeskoAt.Z + 3), new(3.6f, 0.8f, 1.4f), decor.Sofa);
        world.Box("SofaBack", new(-5.5f, 1.1f, VeskoAt.Z + 3.6f), new(3.6f, 0.8f, 0.3f), decor.Sofa);
        world.Sign("Title", "VESKO'S HALL", new(0, 5.3f, HallEnd - 0.1f), 0.9f, decor.Lettering);
        world.Sign("Warning", "NO ENTRY (REALLY)", new(0, 4.4f, HallEnd - 0.1f), 0.4f, decor.Lettering);
    }
}
