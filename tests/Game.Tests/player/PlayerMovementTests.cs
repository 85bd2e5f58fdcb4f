/*
 * Runs the player movement controller frame by frame and checks falling, walking, jumping,
 * crouching, footsteps and landing. PlayerWorld supplies the world and its blocks, TestPlayer the
 * body, mover and camera, and tests steer through keys and axes on the input device. The first
 * group starts high above nothing, so it depends only on the movement arithmetic; the second needs
 * collisions and lets the player settle on the ground before it acts. Sounds are checked through
 * event lists that write a word into a recorder, which shows both how often and in which order
 * they fired.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;
using Rostera.Game.Tests.Support;

namespace Rostera.Game.Tests.player;

public class PlayerMovementTests
{
    /// <summary>
    /// The frame counts below assume 60 frames a second, so 30 frames are half a second. A
    /// different value would upset the expected distances and times.
    /// </summary>
    const float Dt = PlayerWorld.Dt;
    /// <summary>
    /// Slightly above the floor, so the player first drops 0.05 units. Tests on the ground wait
    /// some frames for this before they measure.
    /// </summary>
    static readonly Vector3 OnFloor = new(0, 0.05f, 0);
    static readonly Vector3 HighUp = new(0, 50, 0);

    static EventRecorder Recorder(World w) => w.CreateObject("Sounds").AddComponent<EventRecorder>();

    // ---- without ground: these need no collisions ----

    [Fact]
    public void With_nothing_below_the_player_falls_under_gravity()
    {
        using var w = PlayerWorld.New();
        var p = TestPlayer.At(w, HighUp);

        w.Frames(60);

        float fallen = HighUp.Y - p.position.Y;
        // The exact fall is 4.905. Summed per frame it is about 4.99 if speed grows before the
        // move and about 4.82 if it grows after, and the range accepts both.
        Assert.InRange(fallen, 4.8f, 5.1f);   // half of 9.81 in one second, stepped per frame
        Assert.False(p.movement.m_IsGrounded);
    }

    [Fact]
    public void A_held_player_hangs_in_mid_air_until_released()
    {
        using var w = PlayerWorld.New();
        var p = TestPlayer.At(w, HighUp);
        w.Frames(12);
        // The key stays down through both halves, so the same input must have no effect while held
        // and move the player forward once released.
        w.Input.Device.Press(Key.W);

        p.movement.canReceiveMovementInput = false;
        var heldAt = p.position;
        w.Frames(60);
        // Exact equality, because being held has to stop gravity as well as walking.
        Assert.Equal(heldAt, p.position);

        p.movement.canReceiveMovementInput = true;
        w.Frames(12);
        Assert.True(p.position.Y < heldAt.Y);
        Assert.True(p.position.Z > heldAt.Z);
    }

    /// <summary>
    /// Full input on one axis covers 12 units a second, so 6 in half a second. The diagonal input
    /// is not shortened to length 1: it gives 6 on both axes, about 8.5 units in all. With a yaw of
    /// 90 the forward axis points along x.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 6f)]        // straight ahead
    [InlineData(0f, 1f, 0f, 6f, 0f)]        // straight right
    [InlineData(90f, 0f, 1f, 6f, 0f)]       // ahead follows the body's heading
    [InlineData(0f, 1f, 1f, 6f, 6f)]        // diagonal: about 1.41 times as far
    [InlineData(0f, -1f, -1f, -6f, -6f)]
    public void Walking_goes_where_the_body_faces_and_diagonals_cover_more_ground(float yaw, float h, float v, float dx, float dz)
    {
        using var w = PlayerWorld.New();
        var p = TestPlayer.At(w, HighUp);
        p.body.transform.rotation = MathUtil.Euler(0, yaw, 0);
        w.Input.Device.SetAxis("Horizontal", h);
        w.Input.Device.SetAxis("Vertical", v);

        w.Frames(30);   // air control is full, so half a second covers 6 units per axis of input

        // Compared to one decimal place, since the distance is a sum of 30 rounded steps.
        Assert.Equal(dx, p.position.X - HighUp.X, 1);
        Assert.Equal(dz, p.position.Z - HighUp.Z, 1);
    }

    [Fact]
    public void Crouch_in_the_air_does_nothing()
    {
        using var w = PlayerWorld.New();
        var p = TestPlayer.At(w, HighUp);
        w.Frames(2);

        w.Tap(Key.C);

        // Flag, mover height and camera position change together when crouching, so all three are
        // checked for a partial crouch.
        Assert.False(p.movement.m_IsCrouching);
        Assert.Equal(TestPlayer.StandingHeight, p.mover.height);
        Assert.Equal(TestPlayer.EyePosition, p.camera.transform.localPosition);
    }

    [Fact]
    public void A_second_player_movement_removes_itself_and_the_first_stays_registered()
    {
        using var w = PlayerWorld.New();
        var first = TestPlayer.At(w, HighUp);
        var second = TestPlayer.At(w, HighUp + new Vector3(10, 0, 0));

        w.Frames(30);

        Assert.Same(first.movement, PlayerMovementController.Instance);
        Assert.False(second.movement.IsAlive);
        // Exact equality works because with its controller gone not even gravity acts on this
        // body.
        Assert.Equal(HighUp.Y + 0, second.position.Y);   // nobody moves the second body
        Assert.True(first.position.Y < HighUp.Y);
    }

    // ---- on the ground: these need the mover's collisions and the ground and ceiling queries ----

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_tap_of_jump_lifts_the_player_about_three_units_when_jumping_is_allowed(bool canJump, int takeOffs)
    {
        using var w = PlayerWorld.New();
        w.Floor();
        var sounds = Recorder(w);
        var p = TestPlayer.At(w, OnFloor, m =>
        {
            m.m_CanJump = canJump;
            m.jumpTriggeredEvents = new EventList().On(sounds, "Note", "jump");
            m.landingTriggeredEvents = new EventList().On(sounds, "Note", "land");
        });
        // The recorder is not cleared after this wait, so the short drop onto the floor must not
        // count as a landing. In the case without jumping, one such note would break the expected
        // 0.
        w.Frames(30);
        Assert.True(p.movement.m_IsGrounded);
        float ground = p.position.Y;

        // Down for a single frame, so holding the key adds nothing to the height.
        w.Input.Device.Press(Key.Space);
        w.Step(Dt);
        w.Input.Device.Release(Key.Space);
        float peak = ground;
        // Two seconds leave room for the whole jump: leaving at 7.67 units a second, the player is
        // back after about 1.56 s.
        for (int i = 0; i < 120; i++)
        {
            w.Step(Dt);
            peak = MathF.Max(peak, p.position.Y);
        }

        Assert.Equal(takeOffs, sounds.Count("jump"));
        Assert.Equal(takeOffs, sounds.Count("land"));
        // Ideal height is speed squared over twice gravity: 58.86 / 19.62 = 3. The range allows
        // for the error of stepping by frames.
        if (canJump) Assert.InRange(peak - ground, 2.8f, 3.1f);
        else Assert.InRange(peak - ground, 0f, 0.05f);
        Assert.Equal(ground, p.position.Y, 1);
    }

    [Fact]
    public void Holding_jump_keeps_rising_at_take_off_speed_for_the_jump_time()
    {
        using var w = PlayerWorld.New();
        w.Floor();
        var p = TestPlayer.At(w, OnFloor, m => m.m_JumpTime = 0.5f);
        w.Frames(30);
        // The speed that reaches 3 units under gravity 9.81: the root of 58.86, about 7.67.
        float takeOffSpeed = MathF.Sqrt(3 * 2 * 9.81f);

        w.Input.Device.Press(Key.Space);
        w.Frames(24);                              // 0.4 s into the hold
        float y0 = p.position.Y;
        w.Frames(3);
        float riseNear = (p.position.Y - y0) / (3 * Dt);
        // Zero decimals means both sides are rounded to whole numbers, so a rise between about 7.5
        // and 8.5 passes as 8.
        Assert.Equal(takeOffSpeed, riseNear, 0);   // not yet slowing: about 7.67 a second

        // The key is still down, so it is the 0.5 s limit and not a release that ends the steady
        // rise. Gravity then takes off about 1 unit a second for each 0.1 s.
        w.Frames(9);                               // 0.6 s: the hold time is used up
        y0 = p.position.Y;
        w.Frames(3);
        float riseAfter = (p.position.Y - y0) / (3 * Dt);
        Assert.True(riseAfter < takeOffSpeed - 1, $"still rising at {riseAfter}");   // now gravity wins
    }

    [Fact]
    public void Crouching_under_a_ceiling_stays_down_and_standing_up_works_in_the_open()
    {
        using var w = PlayerWorld.New();
        w.Floor();
        // Underside at 1.5: lower than standing, higher than crouching; it spans z from -2 to 2.
        w.Block("LowCeiling", new Vector3(0, 1.75f, 0), new Vector3(6, 0.5f, 4), PlayerWorld.Ceiling);
        // The ceiling begins at z = -2, so at -4 the player starts in the open and can stand.
        var p = TestPlayer.At(w, OnFloor + new Vector3(0, 0, -4));
        w.Frames(10);

        w.Tap(Key.C);
        Assert.True(p.movement.m_IsCrouching);
        Assert.Equal(TestPlayer.CrouchHeight, p.mover.height);
        // The centre is half the height, which keeps the mover's bottom at the body's origin. With
        // a fixed centre, shrinking would lift the feet off the floor.
        Assert.Equal(new Vector3(0, TestPlayer.CrouchHeight / 2, 0), p.mover.center);
        Assert.Equal(TestPlayer.CrouchEyePosition, p.camera.transform.localPosition);

        w.Input.Device.SetAxis("Vertical", 1);
        // 80 frames at a crouched speed of 3 units a second lead from z = -4 to about 0, the
        // middle of the ceiling.
        w.Frames(80);                              // crouched, 4 units take 1.33 s
        w.Input.Device.SetAxis("Vertical", 0);
        Assert.InRange(p.position.Z, -0.3f, 0.3f);

        w.Tap(Key.C);
        Assert.True(p.movement.m_IsCrouching);     // the ceiling is in the way
        Assert.Equal(TestPlayer.CrouchHeight, p.mover.height);

        w.Input.Device.SetAxis("Vertical", 1);
        // Another second adds about 3 units, which puts the player clear of the edge at z = 2.
        w.Frames(60);
        w.Input.Device.SetAxis("Vertical", 0);
        Assert.True(p.position.Z > 2.5f);

        // The refused tap must not have been stored: had the player stood up alone on leaving the
        // ceiling, this tap would crouch again and the check would fail.
        w.Tap(Key.C);
        Assert.False(p.movement.m_IsCrouching);
        Assert.Equal(TestPlayer.StandingHeight, p.mover.height);
        Assert.Equal(new Vector3(0, TestPlayer.StandingHeight / 2, 0), p.mover.center);
        Assert.Equal(TestPlayer.EyePosition, p.camera.transform.localPosition);
    }

    static (TestPlayer player, EventRecorder steps) Walker(World w, Vector3 at)
    {
        var steps = Recorder(w);
        // Each list notes its own word, so the recorded words show which list ran and in what
        // order.
        var p = TestPlayer.At(w, at, m => m.footstepTriggeredEvents = new[]
        {
            new EventList().On(steps, "Note", "left"),
            new EventList().On(steps, "Note", "right"),
            new EventList().On(steps, "Note", "scuff"),
        });
        return (p, steps);
    }

    [Fact]
    public void Footsteps_start_at_once_use_their_event_lists_in_turn_and_wrap_around()
    {
        using var w = PlayerWorld.New();
        w.Floor();
        var (_, steps) = Walker(w, OnFloor);
        w.Frames(20);
        Assert.Empty(steps.calls);

        w.Input.Device.SetAxis("Vertical", 1);
        w.Step(Dt);
        Assert.Equal(new[] { "left" }, steps.calls);   // the first step after standing still
        // 90 frames are 1.5 s, with steps at 0, 0.25, 0.5, 0.75, 1 and 1.25 s. A seventh falls
        // right on 1.5 s, so rounding decides whether it counts.
        w.Frames(89);                                  // then one every 0.25 s of full input

        Assert.Equal(new[] { "left", "right", "scuff", "left", "right", "scuff" }, steps.calls.Take(6));
        Assert.InRange(steps.calls.Count, 6, 7);
    }

    /// <summary>
    /// In 3 s, straight input gives 3 / 0.25 = 12 intervals. Diagonal input gives 3 * 1.41 / 0.25,
    /// about 17. The ranges allow one step either way.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 11, 13)]
    [InlineData(1f, 1f, 16, 18)]   // diagonal input advances the timer about 1.41 times as fast
    public void Footsteps_come_as_fast_as_the_input_is_long(float h, float v, int min, int max)
    {
        using var w = PlayerWorld.New();
        w.Floor();
        var (_, steps) = Walker(w, OnFloor);
        w.Frames(20);

        w.Input.Device.SetAxis("Horizontal", h);
        w.Input.Device.SetAxis("Vertical", v);
        w.Frames(180);

        Assert.InRange(steps.calls.Count, min, max);
    }

    [Fact]
    public void Walking_into_a_wall_gives_no_footsteps()
    {
        using var w = PlayerWorld.New();
        w.Floor();
        // The near face is at z = 1.5 - 0.5 = 1, so the player's centre has to stop short of 1 by
        // the mover's own thickness.
        w.Block("Wall", new Vector3(0, 2, 1.5f), new Vector3(10, 4, 1), layer: 0);
        var (p, steps) = Walker(w, OnFloor);
        w.Frames(20);
        w.Input.Device.SetAxis("Vertical", 1);
        w.Frames(30);                              // reached the wall
        float pressedAt = p.position.Z;
        // Drops the steps made on the way to the wall. Input stays at full, so from here on input
        // without movement must give none.
        steps.calls.Clear();

        w.Frames(60);

        Assert.Empty(steps.calls);
        Assert.InRange(p.position.Z, pressedAt - 0.05f, pressedAt + 0.05f);
        Assert.InRange(pressedAt, 0.3f, 0.55f);
    }

    [Fact]
    public void Being_carried_with_no_input_gives_no_footsteps()
    {
        using var w = PlayerWorld.New();
        // The top is at -0.5 + 0.5 = 0, the height at which the player is set down.
        var platform = w.Block("Platform", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var (p, steps) = Walker(w, OnFloor);
        p.body.transform.SetParent(platform.transform, worldPositionStays: true);   // as a rider is attached
        w.Frames(20);

        for (int i = 0; i < 60; i++)
        {
            // The platform moves before the player's frame, 3 units over the whole loop. The
            // player moves with it but has no input, so movement alone must not cause footsteps.
            platform.transform.position += new Vector3(3 * Dt, 0, 0);
            w.Step(Dt);
        }

        Assert.InRange(p.position.X, 2.8f, 3.2f);
        Assert.True(p.movement.m_IsGrounded);
        Assert.Empty(steps.calls);
    }

    [Fact]
    public void Walking_off_an_edge_lands_once_on_the_floor_below()
    {
        using var w = PlayerWorld.New();
        w.Floor();
        // The top is at 1 and the edge at z = 2, so walking forward ends in a drop of one unit.
        w.Block("Ledge", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4));
        var sounds = Recorder(w);
        var p = TestPlayer.At(w, new Vector3(0, 1.05f, 0), m => m.landingTriggeredEvents = new EventList().On(sounds, "Note", "land"));
        w.Frames(20);
        // Settling from 1.05 onto the ledge must not count as a landing, or the later check would
        // find two.
        Assert.Empty(sounds.calls);

        w.Input.Device.SetAxis("Vertical", 1);
        w.Frames(60);

        Assert.Equal(new[] { "land" }, sounds.calls);
        Assert.Equal(0, p.position.Y, 1);
    }
}
