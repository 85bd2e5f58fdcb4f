/*
 * Checks how the player's stats handle damage, karma, healing and death in a battle scene.
 * PlayerFixture builds the scene and runs one frame, then tests call ReceiveDamage or press the
 * item button, step the world, and read life, hope, karma, state and the cues played. Many tests
 * choose an extreme drain interval or frame length so that the exact frame of a change is known.
 * Set life and hope only after the fixture is built, because its first frame fills them.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.Player;

/// A battle player with a game manager, an audio manager whose cues play clips named after
/// their labels, and the knife's damage holder.
sealed class PlayerFixture : IDisposable
{
    public readonly World world = new(null, 7);
    public readonly PlayerStats stats;
    public readonly LIRRADMGController knifeDamage;
    public readonly Collider playerCollider;
    public readonly Rostera.Game.Tests.game.BattleHud hud;

    public PlayerFixture(float timeBetweenKR = 0.5f, float dt = 1f / 60f, Action<PlayerStats>? configure = null)
    {
        // Built without a player, since the fixture makes its own further down and the scene
        // should hold only one.
        hud = Rostera.Game.Tests.game.BattleHud.Build(world, withPlayer: false);
        hud.gm.tag = "GameManager";
        var cam = world.CreateObject("Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Rostera.Game.Tests.game.CameraDouble>();

        var audioObject = world.CreateObject("AudioManager");
        var source = audioObject.AddComponent<AudioSource>();
        audioObject.AddComponent<AudioManagerController>(a => a.audioEvents.audioEventFields = new[]
        {
            Cue(source, "PlayerDamaged"), Cue(source, "PlayerDead"), Cue(source, "GetItem"),
        });

        var player = world.CreateObject("Lirra");
        player.tag = "Player";
        playerCollider = player.AddComponent<CapsuleCollider>();
        knifeDamage = world.CreateObject("KnifeDamage", player.transform).AddComponent<LIRRADMGController>();
        // The stats come last, when the manager, camera, audio and knife already exist for them to
        // find.
        stats = player.AddComponent<PlayerStats>(s =>
        {
            s.m_LRRDMGCTRL = knifeDamage;
            s.timeBetweenKR = timeBetweenKR;
            // Runs after the fixture's own settings, so a test can override them before the first
            // frame.
            configure?.Invoke(s);
        });
        world.Step(dt);
    }

    /// <summary>
    /// Label and clip share one name, so a clip found in the audio history tells which cue was
    /// played.
    /// </summary>
    static AudioEventFieldsGroup Cue(AudioSource source, string label) => new()
    {
        eventLabel = label,
        audioTriggeredEvents = new EventList().OnObject(source, "PlayOneShot", new AudioClip(label, new float[220])),
    };

    /// <summary>
    /// In the order of playing, so tests can compare the full sequence or just the last cue.
    /// </summary>
    public List<string> Heard()
    {
        var labels = new List<string>();
        foreach (var s in world.Audio.History) labels.Add(s.clip);
        return labels;
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) world.Step(dt);
    }

    /// A hit that leaves the player open to the next one at the next frame.
    public void Hit(float damage, int typeOfDamage)
    {
        // Without this, invulnerability left from an earlier hit would swallow the new one.
        stats.m_IsInvulnerable = false;
        stats.ReceiveDamage(damage, typeOfDamage, 0);
    }

    /// <summary>
    /// Uses two frames, during which a karma drain goes on. Tests that press it with karma pending
    /// set a very long interval so that no life is lost meanwhile.
    /// </summary>
    public void PressItemButton()
    {
        world.Input.Device.Press(Key.E);
        world.Step(1f / 60f);
        world.Input.Device.Release(Key.E);
        world.Step(1f / 60f);
    }

    public void Dispose() => world.Dispose();
}

/// <summary>
/// The second argument of Hit is the kind of damage: 0 takes life and hope at once, 1 lowers hope
/// and adds karma, which then drains life over time.
/// </summary>
public class PlayerStatsTests
{
    [Fact]
    public void The_first_frame_fills_life_and_hope_and_hands_the_knife_its_damage()
    {
        using var f = new PlayerFixture(configure: s => s.m_LIRRADMGVAL = 3);

        Assert.Equal(92, f.stats.life);
        Assert.Equal(92, f.stats.hope);
        // Called without an argument, this returns the knife's damage value.
        Assert.Equal(3, f.knifeDamage.SetDamageValue());

        f.stats.SetDamageValue(5);
        Assert.Equal(5, f.knifeDamage.m_DMGVal);
        Assert.Equal(5, f.stats.m_LIRRADMGVAL);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_karma_hit_at_one_life_or_less_kills_whatever_its_size(float life)
    {
        using var f = new PlayerFixture();
        f.stats.life = life;
        f.stats.hope = life;

        // Far too small to kill by subtraction, so death here comes from the rule for karma hits
        // at one life or less.
        f.Hit(0.01f, 1);

        Assert.Equal(0, f.stats.life);
        Assert.Equal(0, f.stats.hope);
        // Only the death cue is heard; the damage cue is left out for this kind of death.
        Assert.Equal(new[] { "PlayerDead" }, f.Heard());
        Assert.Equal(PlayerStats.STATE.CLEANSED, f.stats.state);
    }

    [Fact]
    public void A_karma_hit_above_one_life_only_raises_karma_and_the_drain_stops_at_one_life()
    {
        using var f = new PlayerFixture(timeBetweenKR: 0.5f);
        f.stats.life = 5;
        f.stats.hope = 5;

        f.Hit(10, 1);

        Assert.Equal(5, f.stats.life);
        Assert.Equal(5, f.stats.karma);   // limited to the life there is
        Assert.Equal(0, f.stats.hope);    // limited at 0
        Assert.Equal(PlayerStats.STATE.RETRIBUTED, f.stats.state);
        Assert.Equal(new[] { "PlayerDamaged" }, f.Heard());

        // The player never left the hazard, so each 0.25 s frame drains one life. Four frames lead
        // from 5 to 1, and the fifth karma point disappears without costing the last life.
        f.Frames(10, 0.25f);

        Assert.Equal(1, f.stats.life);
        Assert.Equal(0, f.stats.karma);
        Assert.Equal(PlayerStats.STATE.CLEANSED, f.stats.state);
    }

    [Fact]
    public void The_drain_ends_once_the_pending_karma_is_gone()
    {
        using var f = new PlayerFixture(timeBetweenKR: 0.5f);
        f.Hit(3, 1);

        // Three karma points cost three lives, 92 to 89, where life meets hope. The many extra
        // frames show that the drain really stops.
        f.Frames(20, 0.25f);

        Assert.Equal(89, f.stats.life);
        Assert.Equal(89, f.stats.hope);
        Assert.Equal(0, f.stats.karma);
        Assert.Equal(PlayerStats.STATE.CLEANSED, f.stats.state);
    }

    [Theory]
    [InlineData(false, 3)]   // after two frames 0.5 is not yet more than 0.5
    [InlineData(true, 1)]    // ten times faster until the player leaves the hazard
    public void Karma_drains_one_life_per_interval_of_drain_time(bool stillInHazard, int framesPerLife)
    {
        using var f = new PlayerFixture(timeBetweenKR: 0.5f, dt: 0.25f);
        f.Hit(20, 1);
        if (!stillInHazard) f.stats.sceneObject.SendMessage("ExitDamage");

        f.Frames(framesPerLife - 1, 0.25f);
        Assert.Equal(92, f.stats.life);   // not yet
        f.Frames(1, 0.25f);
        Assert.Equal(91, f.stats.life);   // now
        // Had the 0.25 left over from the first interval been kept, the second life would already
        // go after two frames.
        f.Frames(framesPerLife - 1, 0.25f);
        Assert.Equal(91, f.stats.life);   // the excess was dropped: not yet
        f.Frames(1, 0.25f);
        Assert.Equal(90, f.stats.life);   // now
        // The drain takes life only. Hope fell by the full 20 at the moment of the hit.
        Assert.Equal(72, f.stats.hope);
    }

    [Fact]
    public void The_drain_stands_still_during_pause()
    {
        using var f = new PlayerFixture(timeBetweenKR: 0.5f);
        f.Hit(20, 1);
        f.world.Time.timeScale = 0;

        f.Frames(300);

        Assert.Equal(92, f.stats.life);
        f.world.Time.timeScale = 1;
        // Five frames in the hazard count as 5/60 * 10 = 0.83 s of drain, enough for one life but
        // not for two.
        f.Frames(5);
        Assert.Equal(91, f.stats.life);
    }

    [Theory]
    [InlineData(92f, 92f, 0f)]       // exactly to zero kills
    [InlineData(0.5f, 1f, -0.5f)]    // life stops at 0, hope does not
    public void A_normal_hit_that_takes_life_to_zero_or_below_kills(float life, float damage, float hopeAfter)
    {
        using var f = new PlayerFixture();
        f.stats.life = life;
        f.stats.hope = life;

        f.Hit(damage, 0);

        Assert.Equal(0, f.stats.life);
        // 0.5 - 1 = -0.5: hope is lowered without a limit here, unlike in a karma hit, where it
        // stops at 0.
        Assert.Equal(hopeAfter, f.stats.hope);
        Assert.Equal(new[] { "PlayerDamaged" }, f.Heard());
    }

    [Fact]
    public void A_normal_hit_while_karma_drains_lowers_life_and_hope_and_adds_to_karma()
    {
        // Even ten times faster, an interval of 100 takes 10 s, so no drained life disturbs the
        // sums.
        using var f = new PlayerFixture(timeBetweenKR: 100);
        f.Hit(10, 1);
        f.Frames(1);

        f.Hit(4, 0);

        // The second hit counts three times: life 92 - 4 = 88, hope 92 - 10 - 4 = 78, karma 10 + 4
        // = 14.
        Assert.Equal(88, f.stats.life);
        Assert.Equal(78, f.stats.hope);
        Assert.Equal(14, f.stats.karma);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]   // an unknown kind only starts the invulnerability
    public void Only_the_first_hit_counts_until_its_invulnerability_has_run_out(int firstKind)
    {
        using var f = new PlayerFixture(timeBetweenKR: 100);
        f.stats.ReceiveDamage(10, firstKind, 0.5f);
        // Read after the first hit and not fixed in advance, because each kind changes these
        // values differently.
        float lifeAfterFirst = f.stats.life, hopeAfterFirst = f.stats.hope;
        // Several hazards can report in the same physics step.
        f.stats.ReceiveDamage(10, 0, 0.5f);
        f.stats.ReceiveDamage(10, 1, 0.5f);

        // 0.45 s is still inside the 0.5 s of the first hit; the next wait brings it to 0.55 s.
        // The ignored hits must not restart that time.
        f.world.StepSeconds(0.45f);
        f.stats.ReceiveDamage(10, 0, 0.5f);
        Assert.Equal(lifeAfterFirst, f.stats.life);   // not yet
        Assert.Equal(hopeAfterFirst, f.stats.hope);

        f.world.StepSeconds(0.1f);
        f.stats.ReceiveDamage(10, 0, 0.5f);
        Assert.Equal(lifeAfterFirst - 10, f.stats.life);   // now
    }

    [Fact]
    public void An_item_heals_up_to_the_maximum_and_keeps_the_pending_karma()
    {
        using var f = new PlayerFixture(timeBetweenKR: 100);
        f.Hit(30, 0);
        f.Hit(10, 1);
        f.Frames(1);

        f.PressItemButton();

        // Before the item, life is 62, hope 52 and karma 10. Healing fills life to 92, while hope
        // stops at 92 - 10 = 82 so that the pending karma still costs its share.
        Assert.Equal(92, f.stats.life);
        Assert.Equal(82, f.stats.hope);
        Assert.Equal(10, f.stats.karma);
        Assert.Equal(PlayerStats.STATE.RETRIBUTED, f.stats.state);
        Assert.Equal(5, f.stats.cupcakeCounter);
        Assert.Equal("GetItem", f.Heard()[^1]);
    }

    [Fact]
    public void With_no_items_left_the_item_button_changes_nothing()
    {
        using var f = new PlayerFixture(configure: s => s.cupcakeCounter = 0);
        f.Hit(30, 0);
        f.Frames(1);

        f.PressItemButton();

        Assert.Equal(62, f.stats.life);
        Assert.Equal(62, f.stats.hope);
        Assert.Equal(0, f.stats.cupcakeCounter);
        Assert.DoesNotContain("GetItem", f.Heard());
    }

    [Fact]
    public void While_the_shared_text_area_is_busy_the_item_button_does_nothing_at_all()
    {
        using var f = new PlayerFixture();
        f.Hit(30, 0);
        f.Frames(1);
        // Marks the text area as taken before the press; the item must then be neither eaten nor
        // counted down.
        GameManagerController.instance!.DialogueBoxOccupied();

        f.PressItemButton();

        Assert.Equal(62, f.stats.life);
        Assert.Equal(6, f.stats.cupcakeCounter);
    }

    /// <summary>
    /// The cast 3 stands for a value outside the names used above, and the lookup has to return for
    /// it instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(EQUIPPEDITEM.AMBERTOKEN, "A. TOKEN")]
    [InlineData(EQUIPPEDITEM.STOUTSASH, "S. SASH")]
    [InlineData(EQUIPPEDITEM.ERROR404, "ERROR 404")]
    [InlineData((EQUIPPEDITEM)3, "")]
    public void Each_equipped_item_has_its_display_text(EQUIPPEDITEM item, string shown)
    {
        Assert.Equal(shown, PlayerStats.DisplayText(item));
    }
}
