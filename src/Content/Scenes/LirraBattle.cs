using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Lirra;
using Rostera.Content.Scenes.Menus;

namespace Rostera.Content;

/// The hall of mirrors: a long room the player enters from the south, the boss (the player's
/// own reflection) at the north end. The player here is the older first-person rig with the
/// mouse look.
///
/// How the fight runs:
/// - the player starts inside the meeting zone, so she greets at once; closing her greeting
///   pushes the player back to the spot in front of the first pattern;
/// - each cut costs her a tenth of her life: she takes the floor, the running pattern stops and
///   what still flies of it is cleared, the life bar shows, and her talk opens; closing it
///   pushes the player back into the next pattern (the evil head shows while she pushes);
/// - after her fifth talk she stays enraged, the evil head on for good;
/// - the tenth cut leaves her no life: her own face comes back, she speaks once more, and
///   closing that talk fades to the credits.
public static class LirraBattle
{
    public const string SceneName = "LirraBattle";
    public const string VoiceLabel = "Lirra";
    public const int MaxLife = 1000;
    /// The knife's damage here: ten cuts empty her life.
    public const int KnifeDamage = 100;

    public const float HallStart = -20, HallEnd = 24;
    public static readonly Vector3 PlayerStart = new(0, 0.05f, -17);
    public static readonly Vector3 LirraAt = new(0, 0, 17);
    public static readonly Vector3 PushPoint = new(0, 0.05f, -10);

    public static void Build(World world)
    {
        GameLayers.Name();
        var paint = Palette.Of(world);

        world.Sun(50, -25, 1.0f);
        Hall(world, paint);

        Services.Place(world);
        MenuUi.FrameRate(world);
        var player = OlderPlayerRig.Build(world, PlayerStart, 0);
        var battle = BattleRig.Surround(world, player.Body, player.Camera, PlayerStart, 0, new Voice(VoiceLabel, Blip(world), Font: MenuSounds.LirraFont));
        battle.Stats.m_LIRRADMGVAL = KnifeDamage;

        var figure = LirraFigure.Build(world, LirraAt, 180);
        var attacks = world.Obj("LirraAttacks", Vector3.Zero);
        var patterns = LirraPatterns.Build(world, attacks, LirraAt.Z);
        // The first pass plays every pattern once; after it the draws leave the first lesson out.
        attacks.AddComponent<BossAttacksManagerScript>(a =>
        {
            a.m_BossAttack = patterns;
            a.startRandomAttacksFromIndex = 1;
        });
        // Facing the boss: the push's "ResetMouseLook" levels the view onto her.
        var pushPositioner = world.Obj("PlayerPushPositioner", PushPoint).Facing(0);

        var talks = LirraLines.Talks(LirraLines.Asset(world));
        var boss = figure.Root.AddComponent<LirraController>(l =>
        {
            l.m_PlayerPushPositioner = pushPositioner;
            l.m_LirraNormalHead = figure.NormalHead;
            l.m_LirraEvilHead = figure.EvilHead;
            l.MAXLIFE = MaxLife;
            l.m_StartAtLine = Array.ConvertAll(talks[..LirraLines.NarrativeTalks], t => t.start);
        });
        // Her patterns' bones and beams fly on after the pattern stops: a cut clears them, so
        // nothing hits the held player while she talks.
        var killer = BoneLines.Killer(world, attacks);
        figure.Root.AddComponent<LirraVoice>(v =>
        {
            v.boss = boss;
            v.cutTakenEvents = new EventList().On(killer, nameof(BoneKillerController.BoneKill));
            v.talks = Array.ConvertAll(talks[..^1], t => t.text);
            v.defeatTalk = talks[^1].text;
            v.voiceLabel = VoiceLabel;
        });
        // The push's swing sounds the push cue.
        figure.Root.AddComponent<AnimatedEntityController>(c => c.animLabeledEvents = new[]
        {
            new AnimatedEntityController.LabeledEventGroup
            {
                label = LirraFigure.PushCue,
                triggeredEvents = new EventList().On(battle.Audio, nameof(AudioManagerController.TriggerAudioEvent), "PushBack"),
            },
        });

        // The player starts inside it: she greets as soon as the hall is entered.
        world.Obj("MeetingZone", new Vector3(0, 0, PlayerStart.Z)).Zone(new Vector3(2 * LirraPatterns.HalfWidth, 3, 4), new Vector3(0, 1.5f, 0))
            .AddComponent<PlayerMetTriggerController>(p => p.m_ReceivingNPC = figure.Root);

        LifeDisplay(world, battle.Hud, figure.Root);
        StopAtTheFade(world, battle.Fader, killer);
    }

    static AudioClip Blip(World world) => world.Assets.Get("content/lirra/voice", () => Synth.Blip("voice-lirra", 540, 460, 0.05f, squareness: 0.3f, volume: 0.35f));

    /// Her life bar at the top of the screen, shown for a while after each cut with the damage
    /// summed over cuts in quick succession.
    static void LifeDisplay(World world, SceneObject hud, SceneObject lirra)
    {
        var back = world.Panel("BossLifeBack", hud, new Vector2(0.5f, 0), new Vector2(600, 64), Ui.Shade, new Vector2(0, 52));
        world.Label("BossName", back, new Vector2(0, 0.5f), new Vector2(130, 40), "LIRRA", 26, TextAnchor.MiddleLeft, new Vector2(20, 0), new Color(0.85f, 0.75f, 0.35f));
        world.Bar("BossLifeTrack", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), new Color(0.2f, 0.06f, 0.22f)).fillAmount = 1;
        var bar = world.Bar("BossLifeBar", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), new Color(0.7f, 0.3f, 0.85f));
        bar.fillAmount = 1;
        var damage = world.Label("BossDamage", back, new Vector2(1, 0.5f), new Vector2(110, 50), "", 40, TextAnchor.MiddleRight, new Vector2(-18, 0), new Color(1f, 0.3f, 0.3f));
        world.Obj("BossStats", new Vector3(0, LirraFigure.Height + 0.8f, 0), lirra).AddComponent<BossStatDisplayerController>(s =>
        {
            s.m_BossLifeText = damage;
            s.m_BossLifeBar = bar;
            s.m_BossLifeBarBG = back;
            s.m_MaxTime2Display = 2.5f;
        });
    }

    /// The fader's start clears what may still fly (lasers outlive their pattern a moment).
    static void StopAtTheFade(World world, SceneObject fader, BoneKillerController killer) =>
        world.Obj("LightsOut", Vector3.Zero, fader).AddComponent<OffsetEventTriggerController>(o => o.offsetedEvents = new[]
        {
            new OffsetEventTriggerController.OffsetedEvent { time2Trigger = 0, triggeredEvents = new EventList().On(killer, nameof(BoneKillerController.BoneKill)) },
        });

    /// The hall's floor and walls, lined with tall mirror panels.
    static void Hall(World world, Palette paint)
    {
        float halfWidth = LirraPatterns.HalfWidth, length = HallEnd - HallStart, middle = (HallEnd + HallStart) / 2;
        const float height = 7, thick = 1;
        var mirror = world.Assets.Get("content/lirra/mirror", () => new Material("lirra-mirror", new Color(0.62f, 0.72f, 0.8f), emission: new Color(0.1f, 0.13f, 0.17f)));
        var frame = world.Assets.Get("content/lirra/frame", () => new Material("lirra-frame", new Color(0.55f, 0.45f, 0.2f)));
        world.Box("Floor", new(0, -0.5f, middle), new(2 * halfWidth, 1, length), paint.Floor);
        world.Box("WestWall", new(-halfWidth - thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("EastWall", new(halfWidth + thick / 2, height / 2, middle), new(thick, height, length), paint.Wall);
        world.Box("SouthWall", new(0, height / 2, HallStart - thick / 2), new(2 * halfWidth + 2 * thick, height, thick), paint.Wall);
        world.Box("NorthWall", new(0, height / 2, HallEnd + thick / 2), new(2 * halfWidth + 2 * thick, height, thick), paint.Wall);
        for (float z = HallStart + 4; z < HallEnd - 2; z += 6)
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (halfWidth - 0.06f);
                world.Prop("MirrorFrame", Shape.Box, new(x, 2.6f, z), new(0.1f, 4.2f, 2.6f), frame);
                world.Prop("Mirror", Shape.Box, new(x - side * 0.04f, 2.6f, z), new(0.06f, 3.8f, 2.2f), mirror);
            }
        // Behind her, the big one, cracked down the middle.
        world.Prop("GreatFrame", Shape.Box, new(0, 3.2f, HallEnd - 0.08f), new(7.4f, 5.6f, 0.12f), frame);
        world.Prop("GreatMirror", Shape.Box, new(0, 3.2f, HallEnd - 0.16f), new(6.8f, 5f, 0.06f), mirror);
        world.Prop("Crack", Shape.Box, new(0.4f, 3.2f, HallEnd - 0.2f), new(0.06f, 5f, 0.02f), paint.Wall);
        world.Prop("Dais", Shape.Box, new(0, 0.01f, LirraAt.Z), new(5, 0.02f, 4), paint.Red);
        world.Sign("Title", "THE HALL OF MIRRORS", new(0, 6.2f, HallEnd - 0.25f), 0.7f, paint.SignText);
    }
}
