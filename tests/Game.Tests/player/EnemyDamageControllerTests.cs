/*
 * Checks when a hazard hurts the player, by its colour and the player's movement input, and what
 * staying inside or leaving does. HazardProbe exposes the trigger handlers, so a test decides
 * exactly when contact happens. Each test takes a PlayerFixture, whose player starts at 92 life,
 * makes a hazard in its world and reads the player's stats afterwards.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.Player;

/// Lets a test report trigger contacts without the physics engine.
class HazardProbe : EnemyDamageController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
    public void StayIn(Collider other) => OnTriggerStay(other);
    public void Leave(Collider other) => OnTriggerExit(other);
}

public class EnemyDamageControllerTests
{
    /// <summary>
    /// One hit takes 5 life, 92 to 87, and the next can land only after 0.1 seconds.
    /// </summary>
    static HazardProbe Hazard(PlayerFixture f, ATTACKCOLOR color, bool karma = false) =>
        f.world.CreateObject("Bone").AddComponent<HazardProbe>(h =>
        {
            h.attackColor = color;
            h.m_DamageValue = 5;
            h.m_time2ReceiveDamage = 0.1f;
            h.m_IsKarma = karma;
        });

    /// <summary>
    /// White hurts regardless of input, blue only with some input on either axis, orange only with
    /// none. The sign does not matter. A value outside the three colours never hurts.
    /// </summary>
    [Theory]
    [InlineData(ATTACKCOLOR.White, 0f, 0f, true)]
    [InlineData(ATTACKCOLOR.White, 1f, -1f, true)]
    [InlineData(ATTACKCOLOR.Blue, 0f, 0f, false)]
    [InlineData(ATTACKCOLOR.Blue, 0.2f, 0f, true)]
    [InlineData(ATTACKCOLOR.Blue, 0f, -1f, true)]
    [InlineData(ATTACKCOLOR.Orange, 0f, 0f, true)]
    [InlineData(ATTACKCOLOR.Orange, -1f, 0f, false)]
    [InlineData(ATTACKCOLOR.Orange, 0f, 0.2f, false)]
    [InlineData((ATTACKCOLOR)3, 0f, 0f, false)]
    public void A_touch_hurts_by_the_hazard_colour_and_the_movement_input(ATTACKCOLOR color, float horizontal, float vertical, bool hurts)
    {
        using var f = new PlayerFixture();
        var hazard = Hazard(f, color);
        f.world.Input.Device.SetAxis("Horizontal", horizontal);
        f.world.Input.Device.SetAxis("Vertical", vertical);
        // The axes must be read by a frame before the touch asks for them.
        f.world.Step(1f / 60f);

        hazard.Touch(f.playerCollider);

        Assert.Equal(hurts ? 87 : 92, f.stats.life);
    }

    [Fact]
    public void Movement_keys_count_as_input_for_the_colour_rule()
    {
        using var f = new PlayerFixture();
        var blue = Hazard(f, ATTACKCOLOR.Blue);
        var orange = Hazard(f, ATTACKCOLOR.Orange);
        f.world.Input.Device.Press(Key.W);
        f.world.Step(1f / 60f);

        // Orange goes first, while the player is still vulnerable. After a blue hit, a miss could
        // be due to the invulnerability rather than the colour.
        orange.Touch(f.playerCollider);
        Assert.Equal(92, f.stats.life);
        blue.Touch(f.playerCollider);
        Assert.Equal(87, f.stats.life);
    }

    [Fact]
    public void Staying_inside_hurts_again_each_time_the_invulnerability_has_run_out()
    {
        using var f = new PlayerFixture();
        var hazard = Hazard(f, ATTACKCOLOR.White);
        hazard.Touch(f.playerCollider);

        // 0.05 seconds is inside the 0.1 second window; the further 0.1 below brings the total to
        // 0.15, past it.
        f.world.StepSeconds(0.05f);
        hazard.StayIn(f.playerCollider);
        Assert.Equal(87, f.stats.life);   // not yet
        f.world.StepSeconds(0.1f);
        hazard.StayIn(f.playerCollider);
        Assert.Equal(82, f.stats.life);   // now
    }

    [Fact]
    public void A_karma_hazard_starts_a_fast_drain_that_leaving_it_slows_again()
    {
        using var f = new PlayerFixture();
        var hazard = Hazard(f, ATTACKCOLOR.White, karma: true);

        hazard.Touch(f.playerCollider);
        Assert.Equal(5, f.stats.karma);
        // Contact raises the speed from 1 to 10, and only the exit brings it back.
        Assert.Equal(10, f.stats.timerSpeed);

        hazard.Leave(f.playerCollider);
        Assert.Equal(1, f.stats.timerSpeed);
    }

    [Fact]
    public void Colliders_without_player_stats_are_ignored_on_the_way_in_and_out()
    {
        using var f = new PlayerFixture();
        var hazard = Hazard(f, ATTACKCOLOR.White);
        var crate = f.world.CreateObject("Crate").AddComponent<BoxCollider>();

        hazard.Touch(crate);
        hazard.Leave(crate);

        Assert.Equal(92, f.stats.life);
        Assert.Empty(f.world.Log.Errors);   // no "ExitDamage" went out without a receiver
    }
}
