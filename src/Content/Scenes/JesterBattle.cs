using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Content.Jester;

namespace Rostera.Content;

/// Zindra the jester's fight, made only of the basic boss template and its data. Every cut,
/// dodged or landed, switches the running pattern off and opens a talk; closing the talk
/// pushes the player back, behind the next pattern, and starts it. The cut that empties the
/// jester's life opens his last word, and closing it fades to the credits.
public static class JesterBattle
{
    public const string SceneName = "JesterBattle";

    public static readonly Vector3 Spot = new(0, 0, 8);
    /// Far enough back that the way to the jester crosses every lane of the running pattern.
    public static readonly Vector3 PushPoint = new(0, 0.05f, -14);
    public static readonly Vector3 EvadePoint = new(3.2f, 0, 8);

    /// Life, cut and dodges: twelve cuts at 10 empty the bar and end the show; a third are
    /// dodged, and the dodges are plenty, so the bar runs out long before they do (the template
    /// still fades out should they ever be spent).
    public const int MaxLife = 120, KnifeDamage = 10, EvadeChance = 33, Dodges = 25;
    /// After a push back the player watches the new pattern fill the walk for this long.
    public const float SettleTime = 1.8f;
    public const float OpeningDelay = 1.2f, TalkDelay = 0.6f, FadeTime = Scenes.Menus.ScreenFader.FadeSeconds;
    public const string VoiceLabel = "Zindra";

    public static void Build(World world)
    {
        GameLayers.Name();
        var sounds = BattleSounds.Of(world);
        var lights = JesterArena.Build(world, Spot);

        var rig = BattleRig.Build(world, PushPoint, 0, new Voice(VoiceLabel, sounds.JesterVoice, 0.06f, Menus.MenuSounds.JesterFont));
        rig.Stats.m_LIRRADMGVAL = KnifeDamage;

        var boneKiller = BoneLines.Killer(world);
        var attacks = world.Obj("JesterAttacks", Vector3.Zero);
        var patterns = JesterPatterns.Build(world, attacks);
        var arena = attacks.AddComponent<ZindraArenaController>(a =>
        {
            a.bossAttacks = Array.ConvertAll(patterns, p => p.root);
            // The opener plays once; the rest come round at random.
            a.startAtAttack = 1;
        });

        var pushPositioner = world.Obj("PushPositioner", PushPoint).Facing(0);
        var evadeGoal = world.Obj("EvadeGoal", EvadePoint);
        var miss = world.Sign("MissBillboard", "MISS", Spot + new Vector3(0, 2.4f, 0), 0.9f, JesterLooks.Of(world).Miss);
        miss.AddComponent<MISSController>(m => m.time2Hide = 3);
        miss.AddComponent<FeedbackBillboard>(f => f.text = miss.GetComponent<Visual>());
        miss.SetActive(false);

        var zindra = world.Obj("Zindra", Spot);
        var jester = zindra.AddComponent<ZindraTheJesterController>(j =>
        {
            j.MAXLIFE = MaxLife;
            j.evadeCounter = Dodges;
            j.playerPushPositioner = pushPositioner;
            j.evadeChance = EvadeChance;
            j.maxEvadeTime = 0.25f;
            j.maxEvadeWaitingTime = 0.5f;
            j.maxReturnFromEvadeTime = 0.35f;
            j.evadeGoal = evadeGoal.transform;
            j.missDisplayBillboard = miss;
        });
        // The voice shares the jester's object, so the box's messages reach both; the tag it
        // listens for is one nothing carries, so the knife is the template's alone.
        var lines = ZindraScript.Lines(world);
        var voice = zindra.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.evadeFields.playerDamageLabel = "ZindraVoiceOnly";
            u.voiceLabel = VoiceLabel;
            u.dial_SO = lines;
            u.narrativeRoot = ZindraScript.Tree(lines);
        });
        var misses = zindra.AddComponent<TalkDeck>(d => { d.voice = voice; d.branch = ZindraScript.AfterMiss; });
        var hits = zindra.AddComponent<TalkDeck>(d => { d.voice = voice; d.branch = ZindraScript.AfterHit; });
        zindra.AddComponent<BoxCollider>(c =>
        {
            c.isTrigger = true;
            c.size = new Vector3(1.6f, 2.6f, 1.6f);
            c.center = new Vector3(0, 1.3f, 0);
        });
        var figure = JesterFigure.Build(world, zindra);
        var moves = figure.GetComponent<Animator>()!;

        var feed = LifeDisplay(world, rig.Hud, zindra, jester, rig.KnifeVolume.GetComponent<LIRRADMGController>()!);

        // A beat between a cut that lands and the talk, so the turn of the fight can choose
        // the branch first (health events run after the damage events).
        var talkCue = world.Obj("TalkCue", Vector3.Zero, zindra);
        talkCue.AddComponent<TimeAttackDespawnerController>(t =>
        {
            t.time2Despawn = TalkDelay;
            t.despawnTriggeredEvents = new EventList().On(jester, nameof(BossPawnTemplate.DoDialogue)).On(talkCue, "SetActive", false);
        });
        talkCue.SetActive(false);
        var finale = Finale(world, zindra, lines, rig.GameManager);

        var settle = zindra.AddComponent<HoldAfterPush>(h => h.holdFor = SettleTime);
        jester.dialogueLinesFields = Steps(jester, voice, rig.Audio, settle);
        jester.baseEvents = new BossPawnTemplate.BaseEvents
        {
            damageEvents = new EventList()
                .On(arena, nameof(BossArenaTemplate.SetDisableAttack))
                .On(boneKiller, nameof(BoneKillerController.BoneKill))
                .On(jester, nameof(BossPawnTemplate.HoldPlayer))
                .On(feed, nameof(BossLifeFeed.ShowHit))
                .On(rig.Audio, nameof(AudioManagerController.TriggerAudioEvent), "EnemyDamaged")
                .On(moves, nameof(Animator.SetTrigger), JesterFigure.Flinch)
                .On(hits, nameof(TalkDeck.Deal))
                .On(talkCue, "SetActive", true),
            evadeEvents = new EventList()
                .On(arena, nameof(BossArenaTemplate.SetDisableAttack))
                .On(boneKiller, nameof(BoneKillerController.BoneKill))
                .On(misses, nameof(TalkDeck.Deal)),
        };

        // Half his life gone: the red light, the encores join every pattern, and the talk turns.
        var turn = new EventList()
            .On(voice, nameof(UberBossPawnTemplate.ChangeBranchIndex), ZindraScript.AtHalfLife)
            .On(lights.key, "SetActive", false)
            .On(lights.red, "SetActive", true);
        foreach (var p in patterns)
            if (p.encore is not null) turn.On(p.encore, "SetActive", true);
        jester.healthDamageEvents = new[]
        {
            new BossPawnTemplate.HealthDamageEvent { lifeLeft = MaxLife / 2, triggeredEvents = turn },
            // No life left: his last word instead of a talk, and the show is over.
            new BossPawnTemplate.HealthDamageEvent
            {
                lifeLeft = 0,
                triggeredEvents = new EventList().On(talkCue, "SetActive", false).On(finale, "SetActive", true),
            },
        };

        // The show opens with Zindra's welcome; closing it starts the first pattern.
        world.Obj("Curtain", Vector3.Zero).AddComponent<OffsetEventTriggerController>(o => o.offsetedEvents = new[]
        {
            new OffsetEventTriggerController.OffsetedEvent { time2Trigger = OpeningDelay, triggeredEvents = new EventList().On(jester, nameof(BossPawnTemplate.DoDialogue)) },
        });

        FadeToCredits(world, rig.Fader, arena, boneKiller, moves);
    }

    /// Every talk is the same step, which repeats: its start opens the talk the cut has dealt,
    /// its end pushes the player back behind the next pattern.
    static BossPawnTemplate.DialogueFields[] Steps(ZindraTheJesterController jester, UberBossPawnTemplate voice, AudioManagerController audio, HoldAfterPush settle) => new[]
    {
        new BossPawnTemplate.DialogueFields
        {
            startTriggeredEvents = new EventList().On(voice, nameof(UberBossPawnTemplate.DoDialogue)),
            endTriggeredEvents = new EventList()
                .On(jester, nameof(BossPawnTemplate.PushBack))
                .On(settle, nameof(HoldAfterPush.Hold))
                .On(audio, nameof(AudioManagerController.TriggerAudioEvent), "PushBack"),
        },
    };

    /// His last word, a beat after the cut that empties his life, from a voice of its own: the
    /// box sends its close to that voice alone, which fades out with the player still held.
    static SceneObject Finale(World world, SceneObject zindra, DIALOGUELINES_SO lines, GameManagerController gm)
    {
        var finale = world.Obj("LastWord", Vector3.Zero, zindra);
        var voice = finale.AddComponent<UberBossPawnTemplate>(u =>
        {
            u.evadeFields.playerDamageLabel = "ZindraVoiceOnly";
            u.voiceLabel = VoiceLabel;
            u.dial_SO = lines;
            u.narrativeRoot = ZindraScript.Finale(lines, new EventList().On(gm, nameof(GameManagerController.EnableFader)));
        });
        finale.AddComponent<TimeAttackDespawnerController>(t =>
        {
            t.time2Despawn = TalkDelay;
            t.despawnTriggeredEvents = new EventList().On(voice, nameof(UberBossPawnTemplate.DoDialogue));
        });
        finale.SetActive(false);
        return finale;
    }

    /// The boss's life bar at the top of the screen, shown for a while after each hit with the
    /// damage summed over hits in quick succession. Its controller floats over the jester.
    static BossLifeFeed LifeDisplay(World world, SceneObject hud, SceneObject zindra, ZindraTheJesterController jester, LIRRADMGController knife)
    {
        var look = JesterLooks.Of(world);
        var back = world.Panel("BossLifeBack", hud, new Vector2(0.5f, 0), new Vector2(600, 64), Ui.Shade, new Vector2(0, 52));
        world.Label("BossName", back, new Vector2(0, 0.5f), new Vector2(130, 40), "ZINDRA", 26, TextAnchor.MiddleLeft, new Vector2(20, 0), look.Gold.color);
        world.Bar("BossLifeTrack", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), new Color(0.25f, 0.05f, 0.12f)).fillAmount = 1;
        var bar = world.Bar("BossLifeBar", back, new Vector2(0.5f, 0.5f), new Vector2(360, 24), look.Magenta.color);
        bar.fillAmount = 1;
        var damage = world.Label("BossDamage", back, new Vector2(1, 0.5f), new Vector2(110, 50), "", 40, TextAnchor.MiddleRight, new Vector2(-18, 0), new Color(1f, 0.3f, 0.3f));

        world.Obj("BossStats", new Vector3(0, JesterFigure.Height + 0.8f, 0), zindra).AddComponent<BossStatDisplayerController>(s =>
        {
            s.m_BossLifeText = damage;
            s.m_BossLifeBar = bar;
            s.m_BossLifeBarBG = back;
            s.m_MaxTime2Display = 2.5f;
        });
        return zindra.AddComponent<BossLifeFeed>(f =>
        {
            f.boss = jester;
            f.knife = knife;
        });
    }

    /// The rig's fader darkens the screen and its "Faded" loads the credits. As it starts, the
    /// running pattern stops so nothing hurts the held player, and Zindra bows.
    static void FadeToCredits(World world, SceneObject fader, BossArenaTemplate arena, BoneKillerController boneKiller, Animator moves)
    {
        world.Obj("CurtainCall", Vector3.Zero, fader).AddComponent<OffsetEventTriggerController>(o => o.offsetedEvents = new[]
        {
            new OffsetEventTriggerController.OffsetedEvent
            {
                time2Trigger = 0,
                triggeredEvents = new EventList()
                    .On(arena, nameof(BossArenaTemplate.SetDisableAttack))
                    .On(boneKiller, nameof(BoneKillerController.BoneKill))
                    .On(moves, nameof(Animator.SetTrigger), JesterFigure.Bow),
            },
        });
    }
}
