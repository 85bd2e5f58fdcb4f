/*
 * Tests trigger zones, timed event sequences, a timed despawner, animation sound and event calls,
 * and a fading thought display, each in a small World of its own. Event lists are wired to a
 * CallLog, whose Note call writes a short word, so comparing the log checks which list ran and in
 * what order. Contacts and animation callbacks are called directly, while time passes just when a
 * test steps the world. Many tests use 0.25 s frames because they add up exactly in floating
 * point, so a limit of 1 or 2 s falls on a known frame. Each test disposes its world through a
 * using variable.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game.Tests.Bosses;
using static Rostera.Game.Tests.Dialogue.Stepping;

namespace Rostera.Game.Tests.Dialogue;

static class Stepping
{
    /// <summary>
    /// Runs n frames of dt seconds each. With n at zero it runs none, which the thought display
    /// theory needs when framesUntilFade is 1.
    /// </summary>
    public static void Steps(World w, int n, float dt) { for (int i = 0; i < n; i++) w.Step(dt); }
}

/// <summary>
/// Opens the inherited trigger callbacks to the tests, so a contact is a direct call with a chosen
/// collider and needs no overlapping shapes or physics step.
/// </summary>
public sealed class TouchableZone : TriggerZoneController
{
    public void Enter(Collider other) => OnTriggerEnter(other);
    public void Exit(Collider other) => OnTriggerExit(other);
}

public sealed class TouchablePlayerMet : PlayerMetTriggerController
{
    public void Enter(Collider other) => OnTriggerEnter(other);
}

public class TriggerZoneControllerTests
{
    /// <summary>
    /// Wires the three lists to one shared log under different words, so a single comparison shows
    /// both which list ran and the order. The caller has to dispose the returned world.
    /// </summary>
    static (World w, TouchableZone zone, List<string> log) Build()
    {
        var w = new World(null, 1);
        var rec = w.CreateObject("Receiver").AddComponent<CallLog>();
        var zone = w.CreateObject("Zone").AddComponent<TouchableZone>(z =>
        {
            z.m_ReceiverTriggeredEvent = new EventList().On(rec, "Note", "enter");
            z.triggerExitEventReceiver = new EventList().On(rec, "Note", "exit");
            z.m_ReceiverResetEvent = new EventList().On(rec, "Note", "reset");
        });
        return (w, zone, rec.log);
    }

    [Fact]
    public void Runs_its_lists_for_every_contact_of_the_labelled_tag_only()
    {
        var (w, zone, log) = Build();
        using var _ = w;
        var player = BossWorld.Volume(w, "Player");
        var other = BossWorld.Volume(w, "Enemy");

        // The Enemy contacts come first, so a zone that ignored tags would log an extra enter and
        // exit before the player's. The player then enters twice, which shows that one contact
        // does not use the zone up.
        zone.Enter(other);
        zone.Exit(other);
        zone.Enter(player);
        zone.Exit(player);
        zone.Enter(player);

        Assert.Equal(new[] { "enter", "exit", "enter" }, log);
    }

    [Fact]
    public void Disabled_zone_is_silent_until_reset_which_runs_the_reset_list_at_once()
    {
        var (w, zone, log) = Build();
        using var _ = w;
        var player = BossWorld.Volume(w, "Player");

        zone.DisableTrigger();
        zone.Enter(player);
        zone.Exit(player);
        Assert.Empty(log);

        // The reset word appears with no contact and no frame in between, and the next entry is
        // logged again, so this call both runs its list and re-arms the zone.
        zone.ResetTrigger();
        Assert.Equal(new[] { "reset" }, log);
        zone.Enter(player);
        Assert.Equal(new[] { "reset", "enter" }, log);
    }
}

public class PlayerMetTriggerControllerTests
{
    [Fact]
    public void Tells_the_character_once_and_switches_itself_off()
    {
        using var w = new World(null, 1);
        var npc = w.CreateObject("Tollan").AddComponent<CallLog>();
        var met = w.CreateObject("MetZone").AddComponent<TouchablePlayerMet>(m => m.m_ReceivingNPC = npc.sceneObject);
        var player = BossWorld.Volume(w, "Player");

        // A contact with another label must leave the zone active and the log empty; otherwise it
        // would spend the one notice meant for the player.
        met.Enter(BossWorld.Volume(w, "LirraDMG"));
        Assert.Empty(npc.log);
        Assert.True(met.sceneObject.activeSelf);

        met.Enter(player);
        Assert.Equal(new[] { "PlayerMet" }, npc.log);
        Assert.False(met.sceneObject.activeSelf);
    }
}

public class OffsetEventTriggerControllerTests
{
    /// <summary>
    /// Makes one entry whose time counts in seconds from the previous entry's firing, or from the
    /// start for the first entry.
    /// </summary>
    static OffsetEventTriggerController.OffsetedEvent Entry(float time, CallLog rec, string what) =>
        new() { time2Trigger = time, triggeredEvents = new EventList().On(rec, "Note", what) };

    /// <summary>
    /// Entry i logs "e" plus its index, so Build(0, 0, 2) can log e0, e1 and e2. Called without
    /// times it gives the controller an empty array rather than null.
    /// </summary>
    static (World w, OffsetEventTriggerController seq, List<string> log) Build(params float[] times)
    {
        var w = new World(null, 1);
        var rec = w.CreateObject("Receiver").AddComponent<CallLog>();
        var entries = new OffsetEventTriggerController.OffsetedEvent[times.Length];
        for (int i = 0; i < times.Length; i++) entries[i] = Entry(times[i], rec, $"e{i}");
        var seq = w.CreateObject("Sequence").AddComponent<OffsetEventTriggerController>(s => s.offsetedEvents = entries);
        return (w, seq, rec.log);
    }

    [Fact]
    public void Zero_offsets_fire_on_consecutive_ticks_and_the_last_counts_from_the_previous_firing()
    {
        var (w, seq, log) = Build(0, 0, 2);
        using var _ = w;
        const float dt = 0.25f;

        // A zero offset still takes a tick of its own: e0 fires on the first and e1 on the second,
        // not both together.
        w.Step(dt);
        Assert.Equal(new[] { "e0" }, log);
        w.Step(dt);
        Assert.Equal(new[] { "e0", "e1" }, log);

        Steps(w, 7, dt);                  // 1.75 s after e1
        Assert.Equal(2, log.Count);       // not yet
        w.Step(dt);                       // 2.0 s
        Assert.Equal(new[] { "e0", "e1", "e2" }, log);
        Assert.Equal(OffsetEventTriggerController.TRIGGERSTATE.DISABLED, seq.triggerState);

        // Five more seconds add nothing, so the finished sequence does not start over.
        Steps(w, 20, dt);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Surplus_of_a_long_frame_is_dropped()
    {
        var (w, _, log) = Build(0.5f, 0.5f);
        using var __ = w;

        w.Step(0.3f);
        w.Step(0.3f);                     // 0.6 s: e0 fires, the extra 0.1 s is lost
        Assert.Equal(new[] { "e0" }, log);
        w.Step(0.3f);                     // 0.3 s after e0
        Assert.Single(log);
        w.Step(0.3f);
        Assert.Equal(new[] { "e0", "e1" }, log);
    }

    [Fact]
    public void Deactivating_part_way_ends_the_sequence_for_good()
    {
        var (w, seq, log) = Build(0, 1, 1);
        using var _ = w;

        w.Step(0.25f);
        // Off and on again with no frame between is enough to end the sequence. The entry e1 was
        // due 1 s after e0, yet the 5 s stepped below do not bring it.
        seq.sceneObject.SetActive(false);
        seq.sceneObject.SetActive(true);
        Steps(w, 20, 0.25f);

        Assert.Equal(new[] { "e0" }, log);
        Assert.Equal(OffsetEventTriggerController.TRIGGERSTATE.DISABLED, seq.triggerState);
    }

    [Fact]
    public void An_empty_sequence_does_nothing_and_ends()
    {
        var (w, seq, log) = Build();
        using var _ = w;
        Steps(w, 3, 1f / 60);
        Assert.Empty(log);
        Assert.Equal(OffsetEventTriggerController.TRIGGERSTATE.DISABLED, seq.triggerState);
        // Checked as well as the event log, so that an error the world records instead of throwing
        // also fails the test.
        Assert.Empty(w.Log.Errors);
    }
}

public class TimeAttackDespawnerControllerTests
{
    static (World w, TimeAttackDespawnerController d, List<string> log) Build()
    {
        var w = new World(null, 1);
        var rec = w.CreateObject("Receiver").AddComponent<CallLog>();
        // The fields are set in the callback because adding the component to an active object
        // already runs the enable list. Set afterwards, the lists would miss that first "on".
        var d = w.CreateObject("TimedAttack").AddComponent<TimeAttackDespawnerController>(c =>
        {
            c.onEnableTriggeredEvents = new EventList().On(rec, "Note", "on");
            c.despawnTriggeredEvents = new EventList().On(rec, "Note", "despawn");
        });
        return (w, d, rec.log);
    }

    [Fact]
    public void At_scene_start_the_enable_list_runs_twice_before_a_single_despawn()
    {
        var (w, d, log) = Build();
        using var _ = w;
        Assert.Equal(new[] { "on" }, log);       // activation

        w.Step(0.25f);                            // first frame: start step again, timer 0.25
        Assert.Equal(new[] { "on", "on" }, log);
        Steps(w, 2, 0.25f);                       // 0.75 s
        Assert.Equal(2, log.Count);               // not yet
        w.Step(0.25f);                            // 1 s
        Assert.Equal(new[] { "on", "on", "despawn" }, log);
        Assert.Equal(TimeAttackDespawnerController.ATTACKSTATE.IDLE, d.attackState);

        // Another 2.5 s pass without a second despawn, so the idle state does not count towards a
        // new one.
        Steps(w, 10, 0.25f);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Switched_off_and_on_again_it_runs_the_enable_list_once_and_restarts_its_timer()
    {
        var (w, d, log) = Build();
        using var _ = w;
        Steps(w, 3, 0.25f);                       // 0.5 s into the first activation
        d.sceneObject.SetActive(false);
        Assert.Equal(TimeAttackDespawnerController.ATTACKSTATE.DISABLED, d.attackState);
        Steps(w, 8, 0.25f);                       // nothing counts while off
        // Drops the entries of the first activation, so the checks below count the second one
        // alone.
        log.Clear();

        d.sceneObject.SetActive(true);
        Assert.Equal(new[] { "on" }, log);
        // Three frames make 0.75 s and the fourth completes 1 s. A timer kept from the first
        // activation would have despawned within these three frames.
        Steps(w, 3, 0.25f);
        Assert.Single(log);                       // not yet
        w.Step(0.25f);
        Assert.Equal(new[] { "on", "despawn" }, log);
    }
}

public class AnimatedEntityControllerTests
{
    static AudioClip Clip(string name) => new(name, new float[10]);

    [Fact]
    public void Footsteps_and_grabs_cycle_through_their_clips_as_one_shots()
    {
        using var w = new World(null, 1);
        var o = w.CreateObject("Figure");
        var source = o.AddComponent<AudioSource>();
        var e = o.AddComponent<AnimatedEntityController>(c =>
        {
            c.audioS = source;
            c.footstepSFX = new[] { Clip("f0"), Clip("f1"), Clip("f2") };
            c.grabbySFX = new[] { Clip("g0"), Clip("g1"), Clip("g2") };
        });

        // Four rounds over three clips make the last round wrap to f0 and g0. Alternating the two
        // calls shows that each sound list keeps its own index.
        for (int i = 0; i < 4; i++) { e.PlayFootstepSFX(); e.PlayGrabSFX(); }

        var played = w.Audio.History.Select(h => h.clip).ToArray();
        Assert.Equal(new[] { "f0", "g0", "f1", "g1", "f2", "g2", "f0", "g0" }, played);
        Assert.All(w.Audio.History, h => Assert.True(h.oneShot));
    }

    [Fact]
    public void Without_a_source_the_index_still_advances_and_no_clips_means_nothing()
    {
        using var w = new World(null, 1);
        // Leaves audioS and grabbySFX unset, so the two calls below cover a missing source and
        // missing clips in one go.
        var e = w.CreateObject("Figure").AddComponent<AnimatedEntityController>(c =>
            c.footstepSFX = new[] { Clip("f0"), Clip("f1") });

        e.PlayFootstepSFX();
        e.PlayGrabSFX();

        // The footstep index moves from 0 to 1 although nothing could be played, while the grab
        // index stays at 0 because it has no clips to step through.
        Assert.Equal(1, e.currentFootstepSFXIndex);
        Assert.Equal(0, e.currentgrabbySFXIndex);
        Assert.Empty(w.Audio.History);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// "Swing" is listed twice and must log just "first". The lower-case "swing" shows that case
    /// counts, and the empty label matches no group, so both expect an empty log.
    /// </summary>
    [Theory]
    [InlineData("Swing", "first")]
    [InlineData("Land", "land")]
    [InlineData("swing", null)]
    [InlineData("", null)]
    public void A_labelled_event_runs_the_first_exact_match_only(string label, string? expected)
    {
        using var w = new World(null, 1);
        var rec = w.CreateObject("Receiver").AddComponent<CallLog>();
        AnimatedEntityController.LabeledEventGroup Group(string l, string what) =>
            new() { label = l, triggeredEvents = new EventList().On(rec, "Note", what) };
        var e = w.CreateObject("Figure").AddComponent<AnimatedEntityController>(c =>
        {
            c.animLabeledEvents = new[] { Group("Swing", "first"), Group("Land", "land"), Group("Swing", "second") };
            c.enemyReset = new EventList().On(rec, "Note", "reset");
        });

        e.TriggerLabeledEvent(label);

        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, rec.log);
        // EnemyReset runs a list of its own that no label selects, so its word must come last
        // whatever the labelled call did.
        e.EnemyReset();
        Assert.Equal("reset", rec.log[^1]);
    }
}

public class ToughtDisplayControllerTests
{
    static (World w, ToughtDisplayController t, Animator anim) Build(float time2Fade)
    {
        var w = new World(null, 1);
        var o = w.CreateObject("Thought");
        var anim = o.AddComponent<Animator>();
        var t = o.AddComponent<ToughtDisplayController>(c => c.time2Fade = time2Fade);
        w.Step(0.25f);   // first frame: takes the animator
        return (w, t, anim);
    }

    [Fact]
    public void Stays_for_its_time_after_the_fade_in_then_fades_out_and_switches_off()
    {
        var (w, t, anim) = Build(1f);
        using var _ = w;
        // Two seconds is twice the fade time, so a timer that ran during the fade-in would show
        // here.
        Steps(w, 8, 0.25f);                       // still fading in: the timer does not run
        Assert.Equal(0, t.timer);

        // Stands in for the callback at the end of the fade-in animation. The stay of 1 s starts
        // here, so the fourth 0.25 s frame sets the trigger.
        t.EndFadeIn();
        Steps(w, 3, 0.25f);
        Assert.False(anim.IsTriggerSet("EndTought"));   // not yet
        w.Step(0.25f);
        Assert.True(anim.IsTriggerSet("EndTought"));    // now
        Assert.Equal(ToughtDisplayController.TOUGHTSTATE.FADINGOUT, t.toughtstate);

        t.EndFadeOut();
        Assert.False(t.sceneObject.activeSelf);
    }

    /// <summary>
    /// The timer keeps its value from the first showing, so without a reset it has already run out
    /// and the first frame fades. After ResetTimer the full 1 s is needed again, which is four
    /// frames of 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 4)]
    public void A_second_showing_stays_its_full_time_only_after_ResetTimer(bool reset, int framesUntilFade)
    {
        var (w, t, anim) = Build(1f);
        using var _ = w;
        t.EndFadeIn();
        Steps(w, 4, 0.25f);
        t.EndFadeOut();
        // Clears the trigger left by the first showing; otherwise the checks below would see that
        // one and not the second fade.
        anim.ResetTrigger("EndTought");

        t.sceneObject.SetActive(true);
        if (reset) t.ResetTimer();
        t.EndFadeIn();
        Steps(w, framesUntilFade - 1, 0.25f);
        Assert.False(anim.IsTriggerSet("EndTought"));
        w.Step(0.25f);
        Assert.True(anim.IsTriggerSet("EndTought"));
    }
}
