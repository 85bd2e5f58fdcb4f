/*
 * Checks the boss base class BossPawnTemplate through a TouchableJester: hits, evading, damage,
 * invincibility, dialogue steps and the push back that ends a round. JesterRig builds the scene
 * and runs the first frame, in which the boss picks up its health, positions, player and camera.
 * Tests then call Hit, step frames and call PushBack, and read the outcome from the boss's fields
 * and from one log shared by player, camera, arena and events. A round runs from a hit to the push
 * back, and further hits are ignored in between. Frames last 0.125 s, so the 0.5 s slides take 4
 * frames and the 0.25 s pause takes 2.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

/// The jester in a tiny arena: player with mover and movement switch, camera, push marker,
/// evade goal, miss billboard and a recording arena, all logging into one list.
sealed class JesterRig : IDisposable
{
    public const float Dt = 0.125f;   // binary-exact, so slide and delay edges are exact

    public readonly World w;
    /// <summary>
    /// Entries written through the player and camera carry a label, as in "player:HoldAttack";
    /// those from events are the bare note. Order across all the sources can be compared because
    /// they share this list.
    /// </summary>
    public readonly List<string> log = new();
    public readonly TouchableJester boss;
    public readonly SceneObject player, cam, positioner, billboard;
    public readonly CharacterController mover;
    public readonly PlayerMovementController movement;
    public readonly RecordingArena arena;
    public readonly CallLog events;
    public readonly Collider knife;

    public JesterRig(Action<TouchableJester>? configure = null, ulong seed = 1, int knifeDamage = 3)
    {
        w = new World(null, seed);
        player = w.CreateObject("Lirra");
        player.tag = "Player";
        player.transform.position = new Vector3(0, 1, -6);
        mover = player.AddComponent<CharacterController>();
        movement = player.AddComponent<PlayerMovementController>(m => { m.m_LirraCtrl = mover; m.m_GroundCheck = player.transform; });
        // Set by hand, like the arena slot below, and before the boss exists, so that its first
        // frame finds both.
        PlayerMovementController.Instance = movement;
        player.AddComponent<CallLog>(c => { c.log = log; c.label = "player"; });

        cam = w.CreateObject("Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<CallLog>(c => { c.log = log; c.label = "cam"; });

        positioner = w.CreateObject("PushPoint");
        positioner.transform.SetPositionAndRotation(new Vector3(1, 1, -8), MathUtil.Euler(0, 30, 0));
        var goal = w.CreateObject("EvadeGoal");
        goal.transform.position = new Vector3(2, 0, 0);

        billboard = w.CreateObject("Miss");
        billboard.AddComponent<MISSController>();
        billboard.SetActive(false);

        arena = w.CreateObject("Arena").AddComponent<RecordingArena>(a => a.log = log);
        BossArenaTemplate.Instance = arena;
        // Must exist before the boss is configured, because the event lists built there, those
        // from Step included, bind to this object.
        events = w.CreateObject("Events").AddComponent<CallLog>(c => c.log = log);
        knife = BossWorld.Knife(w, knifeDamage);

        boss = w.CreateObject("Zindra").AddComponent<TouchableJester>(b =>
        {
            b.MAXLIFE = 12;
            b.evadeCounter = 5;
            b.playerPushPositioner = positioner;
            b.maxEvadeTime = 0.5f;
            b.maxEvadeWaitingTime = 0.25f;
            b.maxReturnFromEvadeTime = 0.5f;
            b.evadeGoal = goal.transform;
            b.missDisplayBillboard = billboard;
            b.dialogueLinesFields = new[] { Step("s0"), Step("s1"), Step("s2") };
            b.baseEvents = new BossPawnTemplate.BaseEvents
            {
                damageEvents = new EventList().On(events, "Note", "damage"),
                evadeEvents = new EventList().On(events, "Note", "evade"),
            };
            // Comes after the defaults, so a test can replace any of them, and before the first
            // frame, so that frame already works with the changed values.
            configure?.Invoke(b);
        });
        // The boss reads its health and positions in this frame; a hit before it would meet a boss
        // that is not set up.
        w.Step(Dt);   // first frame
    }

    /// <summary>
    /// Builds one dialogue step whose start and end leave "name-start" and "name-end" in the log.
    /// With prevent set, ending the step does not advance the narrative.
    /// </summary>
    public BossPawnTemplate.DialogueFields Step(string name, bool prevent = false) => new()
    {
        preventNarrativeGrowth = prevent,
        startTriggeredEvents = new EventList().On(events, "Note", name + "-start"),
        endTriggeredEvents = new EventList().On(events, "Note", name + "-end"),
    };

    public void Frames(int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    /// <summary>
    /// Calls the touch directly, with no physics involved. The default knife takes 3, so the first
    /// hit that lands leaves 9 of 12.
    /// </summary>
    public void Hit() => boss.Touch(knife);

    /// Evade out and back: 4 frames out, the 0.25 s pause, 4 frames back.
    public void RunWholeEvade() => Frames(10);

    public void Dispose() => w.Dispose();
}

public class BossPawnTemplateTests
{
    [Fact]
    public void First_frame_takes_health_positions_and_the_player()
    {
        using var rig = new JesterRig();
        Assert.Equal(12, rig.boss.currenthealth);
        Assert.Same(rig.player, rig.boss.player);
        Assert.Same(rig.cam, rig.boss.playerCam);
        Assert.Equal(Vector3.Zero, rig.boss.initialPos);
        Assert.Equal(new Vector3(2, 0, 0), rig.boss.goalPos);
    }

    /// <summary>
    /// The player is 3 across, 4 ahead and 5 up. Height is left out, so the flat direction (3, 4)
    /// divided by its length 5 gives 0.6 and 0.8.
    /// </summary>
    [Fact]
    public void Faces_the_player_about_the_vertical_axis_only()
    {
        using var rig = new JesterRig();
        rig.player.transform.position = new Vector3(3, 5, 4);
        rig.Frames(1);
        var f = rig.boss.transform.forward;
        Assert.Equal(0.6f, f.X, 4);
        Assert.Equal(0f, f.Y, 4);
        Assert.Equal(0.8f, f.Z, 4);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void Chance_0_never_evades_and_100_always_does(int chance, bool evades)
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            using var rig = new JesterRig(b => b.evadeChance = chance, seed);
            rig.Hit();
            Assert.Equal(evades, rig.boss.characterState == BossPawnTemplate.CHARACTERSTATE.EVADING);
            Assert.Equal(evades ? 12 : 9, rig.boss.currenthealth);
        }
    }

    /// <summary>
    /// A roll equal to the chance lands the hit, and a chance one higher evades. With a roll of 40,
    /// for example, a chance of 40 means damage and 41 means an evade.
    /// </summary>
    [Theory]
    [InlineData(3ul, 0, false)]   // chance equal to the roll: the roll is "at least" the chance, so damage
    [InlineData(3ul, 1, true)]
    [InlineData(7ul, 0, false)]
    [InlineData(7ul, 1, true)]
    [InlineData(11ul, 0, false)]
    [InlineData(11ul, 1, true)]
    public void A_roll_from_0_to_99_at_least_the_chance_is_a_hit(ulong seed, int overRoll, bool evades)
    {
        // A second generator with the same seed foretells the roll. That needs the boss to draw
        // with the same range and as the first draw after the reseed.
        int roll = new SeededRandom(seed).Range(0, 99);
        using var rig = new JesterRig(b => b.evadeChance = roll + overRoll);
        // Reseeded only now, because building the rig and running its first frame may already have
        // used draws.
        rig.w.Random.Reseed(seed);
        rig.Hit();
        Assert.Equal(evades, rig.boss.characterState == BossPawnTemplate.CHARACTERSTATE.EVADING);
        Assert.Equal(evades ? 12 : 9, rig.boss.currenthealth);
    }

    [Theory]
    [InlineData("LirraDMG", true, true)]
    [InlineData("Untagged", true, true)]    // the damage holder is what counts, not the tag
    [InlineData("LirraDMG", false, false)]
    public void Only_a_collider_with_the_knife_damage_holder_counts(string tagName, bool withHolder, bool counts)
    {
        // No evadeChance is set, so the test depends on the class default letting the hit land: 12
        // less 5 leaves 7.
        using var rig = new JesterRig();
        rig.boss.Touch(BossWorld.Knife(rig.w, 5, tagName, withHolder));
        Assert.Equal(counts ? 7 : 12, rig.boss.currenthealth);
        Assert.Equal(counts, rig.boss.isInvinible);
    }

    /// <summary>
    /// The goal is 2 units away, so each slide covers 0.5 a frame. Counted from the hit, the boss
    /// arrives in frame 4, the pause ends in frame 6 and it is home in frame 10, where the dialogue
    /// step starts in that same frame.
    /// </summary>
    [Fact]
    public void Evade_slides_out_waits_shows_the_billboard_and_returns_into_the_next_step()
    {
        using var rig = new JesterRig(b => b.evadeChance = 100);
        rig.Hit();
        Assert.True(rig.billboard.activeSelf);
        Assert.Equal(new[] { "player:HoldAttack", "evade" }, rig.log);
        Assert.False(rig.movement.canReceiveMovementInput);

        rig.Frames(1);
        Assert.Equal(new Vector3(0.5f, 0, 0), rig.boss.transform.position);
        rig.Frames(2);
        Assert.Equal(BossPawnTemplate.CHARACTERSTATE.EVADING, rig.boss.characterState);   // not yet
        rig.Frames(1);
        Assert.Equal(BossPawnTemplate.CHARACTERSTATE.EVADED, rig.boss.characterState);    // now, at 0.5 s
        Assert.Equal(new Vector3(2, 0, 0), rig.boss.transform.position);

        rig.Frames(1);
        Assert.True(rig.billboard.activeSelf);                                             // pause not over
        rig.Frames(1);
        Assert.False(rig.billboard.activeSelf);                                            // 0.25 s later
        Assert.Equal(BossPawnTemplate.CHARACTERSTATE.RETURNINGFROMEVADE, rig.boss.characterState);

        rig.Frames(1);
        Assert.Equal(new Vector3(1.5f, 0, 0), rig.boss.transform.position);
        rig.Frames(2);
        Assert.DoesNotContain("s0-start", rig.log);                                        // not yet
        rig.Frames(1);
        Assert.Equal(BossPawnTemplate.CHARACTERSTATE.IDLE, rig.boss.characterState);
        Assert.Equal(Vector3.Zero, rig.boss.transform.position);
        Assert.Equal("s0-start", rig.log[^1]);
        Assert.Equal("ActiveNPC", rig.boss.tag);
    }

    /// <summary>
    /// HoldAttack appears twice because the evade and the dialogue step each hold the player.
    /// Nothing between them releases the movement.
    /// </summary>
    [Fact]
    public void Player_stays_held_from_the_evade_through_the_step_until_the_push_back()
    {
        using var rig = new JesterRig(b => b.evadeChance = 100);
        rig.Hit();
        rig.RunWholeEvade();

        Assert.Equal(new[] { "player:HoldAttack", "evade", "player:HoldAttack", "s0-start" }, rig.log);
        Assert.False(rig.movement.canReceiveMovementInput);
    }

    /// <summary>
    /// The next pattern starts before the player may attack again, and the camera is reset before
    /// it takes input. The mover must be enabled after the teleport, and the invincibility left by
    /// the hit must be gone.
    /// </summary>
    [Fact]
    public void Push_back_teleports_the_player_starts_the_next_pattern_and_releases_in_order()
    {
        using var rig = new JesterRig(b => b.evadeChance = 0);
        rig.Hit();
        rig.log.Clear();

        rig.boss.PushBack();

        Assert.Equal(new Vector3(1, 1, -8), rig.player.transform.position);
        Assert.True(MathUtil.Angle(rig.positioner.transform.rotation, rig.player.transform.rotation) < 0.01f);
        Assert.True(rig.mover.enabled);
        Assert.Equal(new[] { "SetAttackActive", "player:FreeAttack", "cam:ResetCameraRotation", "cam:AllowInputReception" }, rig.log);
        Assert.True(rig.movement.canReceiveMovementInput);
        Assert.False(rig.boss.isInvinible);
    }

    public static TheoryData<string> IgnoredPhases => new() { "evading", "evaded", "returning", "back idle", "after damage" };

    [Theory]
    [MemberData(nameof(IgnoredPhases))]
    public void A_hit_during_a_slide_at_the_goal_or_before_the_next_push_back_does_nothing(string phase)
    {
        using var rig = new JesterRig(b => b.evadeChance = phase == "after damage" ? 0 : 100);
        rig.Hit();
        // The frame counts land inside each phase: 1 is on the way out, 5 in the pause at the
        // goal, 7 on the way back and 10 in the frame of arrival. The last case needs just one
        // frame, as a landed hit starts no slide.
        rig.Frames(phase switch { "evading" => 1, "evaded" => 5, "returning" => 7, "back idle" => 10, _ => 1 });
        var state = rig.boss.characterState;
        int counter = rig.boss.evadeCounter, health = rig.boss.currenthealth, logged = rig.log.Count;

        rig.Hit();

        Assert.Equal(state, rig.boss.characterState);
        Assert.Equal(counter, rig.boss.evadeCounter);
        Assert.Equal(health, rig.boss.currenthealth);
        Assert.Equal(logged, rig.log.Count);
    }

    /// <summary>
    /// Even 5 s after the first hit a second one takes nothing. After the push back the same knife
    /// brings health from 9 to 6.
    /// </summary>
    [Fact]
    public void Invincibility_has_no_countdown_it_lasts_until_the_push_back()
    {
        using var rig = new JesterRig(b => b.evadeChance = 0);
        rig.Hit();
        rig.Frames(40);                 // 5 s
        rig.Hit();
        Assert.Equal(9, rig.boss.currenthealth);

        rig.boss.PushBack();
        rig.Hit();
        Assert.Equal(6, rig.boss.currenthealth);
    }

    /// <summary>
    /// Two evades bring the counter from 2 to 0. A further evade roll still lowers it, to -1, but
    /// starts no slide, billboard or damage event; it holds the player and makes the boss
    /// invincible. The next round repeats this at -2.
    /// </summary>
    [Fact]
    public void With_no_evades_left_an_evade_roll_holds_the_player_every_time_instead()
    {
        using var rig = new JesterRig(b => { b.evadeChance = 100; b.evadeCounter = 2; });
        for (int i = 0; i < 2; i++)
        {
            rig.Hit();
            Assert.Equal(BossPawnTemplate.CHARACTERSTATE.EVADING, rig.boss.characterState);
            rig.RunWholeEvade();
            // Ends the round; without it the boss would stay invincible and the next hit would be
            // ignored.
            rig.boss.PushBack();
        }
        rig.log.Clear();

        rig.Hit();
        Assert.Equal(-1, rig.boss.evadeCounter);
        Assert.Equal(BossPawnTemplate.CHARACTERSTATE.IDLE, rig.boss.characterState);
        Assert.False(rig.billboard.activeSelf);
        Assert.Equal(new[] { "player:HoldAttack" }, rig.log);
        Assert.True(rig.boss.isInvinible);
        Assert.False(rig.movement.canReceiveMovementInput);

        rig.boss.PushBack();
        rig.log.Clear();
        rig.Hit();
        Assert.Equal(-2, rig.boss.evadeCounter);
        Assert.Equal(new[] { "player:HoldAttack" }, rig.log);
    }

    /// <summary>
    /// Entries match by equality after the subtraction. Hits of 2 and 2 pass through 10 and 8 and
    /// run both entries, a hit of 3 leaves 9 and matches none, and of the two entries for 8 only
    /// the first runs. The general damage event comes first each time.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4 }, new[] { "damage", "eight-a" })]
    [InlineData(new[] { 2 }, new[] { "damage", "ten" })]
    [InlineData(new[] { 3 }, new[] { "damage" })]
    [InlineData(new[] { 2, 2 }, new[] { "damage", "ten", "damage", "eight-a" })]
    [InlineData(new[] { 12 }, new[] { "damage", "zero" })]
    [InlineData(new[] { 15 }, new[] { "damage" })]     // no clamping: health -3 matches nothing
    public void Health_events_run_the_first_entry_at_the_exact_health_only(int[] hits, string[] expected)
    {
        using var rig = new JesterRig();
        BossPawnTemplate.HealthDamageEvent Health(int life, string what) =>
            new() { lifeLeft = life, triggeredEvents = new EventList().On(rig.events, "Note", what) };
        rig.boss.healthDamageEvents = new[] { Health(10, "ten"), Health(8, "eight-a"), Health(8, "eight-b"), Health(0, "zero") };

        // Goes past the evade roll and the invincibility, so several hits can land with no push
        // back between them.
        foreach (var h in hits) rig.boss.ReceiveDamage(h);

        Assert.Equal(expected, rig.log);
    }

    /// <summary>
    /// Passing a threshold is not enough: one hit of 4 goes from 12 straight to 8, so the entry at
    /// 10 does not run.
    /// </summary>
    [Fact]
    public void A_knife_hit_deals_the_holder_damage_and_12_to_8_skips_the_entry_at_10()
    {
        using var rig = new JesterRig(b => b.evadeChance = 0, knifeDamage: 4);
        rig.boss.healthDamageEvents = new[]
        {
            new BossPawnTemplate.HealthDamageEvent { lifeLeft = 10, triggeredEvents = new EventList().On(rig.events, "Note", "ten") },
            new BossPawnTemplate.HealthDamageEvent { lifeLeft = 8, triggeredEvents = new EventList().On(rig.events, "Note", "eight") },
        };

        rig.Hit();

        Assert.Equal(8, rig.boss.currenthealth);
        Assert.Equal(new[] { "damage", "eight" }, rig.log);
    }

    /// <summary>
    /// The tag tells whether the boss is in a dialogue step: ActiveNPC from its start, NPC after
    /// its end. The end event belongs to the step just finished, and the index then points to the
    /// next.
    /// </summary>
    [Fact]
    public void A_step_takes_the_floor_and_its_end_hands_it_back_and_advances()
    {
        using var rig = new JesterRig();
        rig.boss.DoDialogue();
        Assert.Equal("ActiveNPC", rig.boss.tag);
        Assert.Equal(new[] { "player:HoldAttack", "s0-start" }, rig.log);

        rig.boss.EndDialogue();
        Assert.Equal("NPC", rig.boss.tag);
        Assert.Equal("s0-end", rig.log[^1]);
        Assert.Equal(1, rig.boss.currentNarrativeIndex);
    }

    /// <summary>
    /// Shows that an end needs no matching start. The logged end is that of the old index even when
    /// the index moves, as with s0-end while it goes from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]   // the step prevents narrative growth
    [InlineData(2, 2)]   // the last step repeats
    public void Ending_a_step_moves_the_narrative_index(int index, int expected)
    {
        using var rig = new JesterRig();
        rig.boss.dialogueLinesFields = new[] { rig.Step("s0"), rig.Step("s1", prevent: true), rig.Step("s2") };
        rig.boss.currentNarrativeIndex = index;

        rig.boss.EndDialogue();

        Assert.Equal(expected, rig.boss.currentNarrativeIndex);
        Assert.Equal($"s{index}-end", rig.log[^1]);
    }

    /// <summary>
    /// A message without a receiver would be logged as an error, so the empty error list proves
    /// that all five methods exist. The three waiting hooks add nothing to the log.
    /// </summary>
    [Fact]
    public void The_dialogue_box_messages_and_empty_hooks_find_receivers()
    {
        using var rig = new JesterRig();
        var o = rig.boss.sceneObject;
        o.SendMessage("DoDialogue");
        o.SendMessage("EndDialogue");
        o.SendMessage("Wait2Dialogue");
        o.SendMessage("EndDialogueWaiting");
        o.SendMessage("FinalWait");

        Assert.Empty(rig.w.Log.Errors);
        Assert.Equal(new[] { "player:HoldAttack", "s0-start", "s0-end" }, rig.log);
    }
}
