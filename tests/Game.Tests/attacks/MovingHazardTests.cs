/*
 * Checks the hazards that move by themselves: waypoint travellers, saw blades and platforms, and
 * also the watcher that faces the player and the setters of animation speed. Each test sets up one
 * component, advances a fixed number of frames, and compares the result with a value worked out
 * from speed and time. Travellers and platforms run on frames of 0.25 s, which keeps the expected
 * positions round; the rest use the default frame of 1/64 s.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class WaypointTravellerTests
{
    /// <summary>
    /// A quarter second is exact in binary, so summed frame times do not drift. With the times set
    /// in Build, a leg takes 8 frames and a wait 4.
    /// </summary>
    const float Dt = 0.25f;

    /// <summary>
    /// The optional set callback runs after the defaults, so a test can override them. When angles
    /// is given it needs an entry for each point, as both are read with the same index.
    /// </summary>
    static WaypointPathTravelingController Build(World w, Vector3[] points, Action<WaypointPathTravelingController>? set = null, Vector3[]? angles = null)
    {
        var waypoints = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            waypoints[i] = w.At($"waypoint {i}", points[i]).transform;
            if (angles is not null) waypoints[i].eulerAngles = angles[i];
        }
        // Starts far from the waypoints used here, so a traveller that is not placed on waypoint 0
        // shows at once. The fields are filled in before activation, which already needs the
        // waypoints.
        return w.At("traveller", new Vector3(50, 50, 50)).AddComponent<WaypointPathTravelingController>(c =>
        {
            c.m_Waypoints = waypoints;
            c.m_MaxMovingTime = 2;
            c.m_MaxWaitingTime = 1;
            set?.Invoke(c);
        });
    }

    static float X(WaypointPathTravelingController t) => t.transform.position.X;

    [Fact]
    public void Two_waypoints_go_there_in_the_leg_time_wait_and_come_back()
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { Vector3.Zero, new Vector3(8, 0, 0) });
        Assert.Equal(0, X(t));                        // placed at waypoint 0 on activation

        // Eight units in 2 s is one unit a frame: 4 after 4 frames, 8 after 8, still 8 after 12,
        // then 7 on frame 13.
        w.Frames(4, Dt);
        Assert.Equal(4, X(t), 3);                     // half-way after 1 s
        w.Frames(4, Dt);
        Assert.Equal(8, X(t), 3);                     // there after 2 s
        w.Frames(4, Dt);
        Assert.Equal(8, X(t), 3);                     // waiting 1 s
        w.Frames(1, Dt);
        Assert.Equal(7, X(t), 3);                     // and on the way back
        w.Frames(7, Dt);
        Assert.Equal(0, X(t), 3);
    }

    /// <summary>
    /// The opening wait gives three still frames and moves on the fourth, one frame sooner than the
    /// wait after a leg, which holds for four.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 1f)]
    [InlineData(true, 1, 0f)]
    [InlineData(true, 3, 0f)]
    [InlineData(true, 4, 1f)]
    public void A_traveller_that_starts_waiting_sits_at_waypoint_zero_first(bool startsWaiting, int frames, float expectedX)
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { Vector3.Zero, new Vector3(8, 0, 0) }, c => c.startsWaiting = startsWaiting);

        w.Frames(frames, Dt);

        Assert.Equal(expectedX, X(t), 3);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_looping_traveller_only_ever_runs_the_first_leg_and_keeps_its_index(bool startsWaiting, int index)
    {
        using var w = Kit.NewWorld();
        // The third waypoint is a trap: if the traveller ever set out for it, Z would rise above
        // 0.
        var t = Build(w, new[] { Vector3.Zero, new Vector3(8, 0, 0), new Vector3(8, 0, 100) }, c => { c.isLooping = true; c.startsWaiting = startsWaiting; });

        float farthestZ = 0;
        bool jumpedBack = false;
        float previousX = 0;
        for (int i = 0; i < 80; i++)
        {
            w.Frames(1, Dt);
            farthestZ = MathF.Max(farthestZ, t.transform.position.Z);
            // A return leg would show 7 in the frame after 8, so a value below 2 can only come
            // from a jump to the start. The exact comparison works because the leg ends precisely
            // on its waypoint.
            if (previousX == 8 && X(t) < 2) jumpedBack = true;
            previousX = X(t);
            Assert.Equal(index, t.currentWaypointIndex);
        }
        Assert.Equal(0, farthestZ);
        Assert.True(jumpedBack);
    }

    [Fact]
    public void Secondary_motion_follows_waypoints_that_move_during_the_leg()
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { Vector3.Zero, new Vector3(8, 0, 0) }, c => c.isSecondaryMotion = true);
        w.Frames(2, Dt);

        // After two frames the object is a quarter of the way. Two frames later it must be
        // half-way between waypoint 0 and the moved waypoint, (4, 2, 0), so the leg reads both
        // ends afresh and does not keep the old target.
        t.m_Waypoints[1].position = new Vector3(8, 4, 0);
        w.Frames(2, Dt);

        Kit.Near(new Vector3(4, 2, 0), t.transform.position);
    }

    [Fact]
    public void A_single_waypoint_without_looping_keeps_the_object_on_it()
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { new Vector3(3, 0, 0) });

        // Ten seconds is long enough for several legs and waits, so a step to a waypoint that does
        // not exist would come to light as an error.
        w.Frames(40, Dt);

        Kit.Near(new Vector3(3, 0, 0), t.transform.position);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The yaw goes from 350 to 10 as plain numbers, -340 degrees over 8 frames or -42.5 a frame:
    /// 350 - 85 = 265 after two. The short way would give 355 there.
    /// </summary>
    [Theory]
    [InlineData(2, 265f)]   // backwards through 180, not the short way past 0
    [InlineData(4, 180f)]
    [InlineData(8, 10f)]
    public void A_rotator_turns_each_angle_on_its_own_with_no_shortest_way(int frames, float expectedYaw)
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { Vector3.Zero, new Vector3(8, 0, 0) }, c => c.isRotatorObject = true,
            new[] { new Vector3(0, 350, 0), new Vector3(0, 10, 0) });
        Assert.Equal(350, t.transform.eulerAngles.Y, 1);

        w.Frames(frames, Dt);

        Assert.Equal(expectedYaw, t.transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Switching_a_traveller_off_mid_leg_snaps_it_to_waypoint_zero_unturned()
    {
        using var w = Kit.NewWorld();
        var t = Build(w, new[] { new Vector3(1, 0, 0), new Vector3(9, 0, 0) }, c => c.isRotatorObject = true,
            new[] { new Vector3(0, 90, 0), new Vector3(0, 180, 0) });
        // By now the object is at x = 4 with a yaw of 123.75 degrees, so both the position and the
        // rotation have something to undo.
        w.Frames(3, Dt);

        t.sceneObject.SetActive(false);

        Kit.Near(new Vector3(1, 0, 0), t.transform.position);
        // The rotation goes to identity and not to waypoint 0's own yaw of 90 degrees; only the
        // position is taken from the waypoint.
        Assert.True(MathUtil.Angle(Quaternion.Identity, t.transform.rotation) < 0.1f);
        Assert.Equal(WaypointPathTravelingController.TRAVELSTATE.DISABLED, t.TravelState);
    }
}

public class SawBladeTests
{
    [Fact]
    public void A_multi_axis_blade_reaches_its_angle_and_starts_again_from_zero_after_a_restart()
    {
        using var w = Kit.NewWorld();
        var saw = w.CreateObject("saw").AddComponent<SpinningSawBladeController>(c =>
        {
            c.m_RotationSpeed = 90;
            c.AxisRotation = SpinningSawBladeController.AXISROTATION.XYZ;
        });

        // 64 frames of 1/64 s make one second, so 90 degrees a second gives 90 on all three axes.
        w.Frames(64);
        Assert.Equal(90, saw.m_RotationValue, 3);
        Assert.True(MathUtil.Angle(MathUtil.Euler(90, 90, 90), saw.transform.localRotation) < 0.05f);

        saw.sceneObject.SetActive(false);
        saw.sceneObject.SetActive(true);
        w.Frames(1);
        // One frame adds 90 / 64, about 1.41 degrees. Had the old angle survived the restart, the
        // value would be about 91.41.
        Assert.Equal(90f / 64f, saw.m_RotationValue, 3);
    }

    [Theory]
    [InlineData(SpinningSawBladeController.AXISROTATION.Z)]
    [InlineData(SpinningSawBladeController.AXISROTATION.Y)]
    [InlineData(SpinningSawBladeController.AXISROTATION.X)]
    public void A_single_axis_blade_turns_about_its_own_axis_in_place(SpinningSawBladeController.AXISROTATION axis)
    {
        using var w = Kit.NewWorld();
        var o = w.At("saw", new Vector3(1, 2, 3));
        // The tilt sets the blade's own axes apart from the world's, so turning about a world axis
        // would carry the watched axis away and fail the test.
        o.transform.rotation = MathUtil.Euler(20, 70, 0);
        var start = o.transform.rotation;
        // Reads the transform at the time of the call, so the same function gives the axis before
        // and after the spin.
        Vector3 Axis() => axis switch
        {
            SpinningSawBladeController.AXISROTATION.Z => o.transform.forward,
            SpinningSawBladeController.AXISROTATION.Y => o.transform.up,
            _ => o.transform.right,
        };
        var before = Axis();
        o.AddComponent<SpinningSawBladeController>(c => { c.m_RotationSpeed = 90; c.AxisRotation = axis; });

        w.Frames(64);

        Kit.Near(before, Axis());
        Kit.Near(new Vector3(1, 2, 3), o.transform.position);
        // The unchanged axis alone would also fit a blade that stands still; the angle proves that
        // it turned, and by how much.
        Assert.Equal(90, MathUtil.Angle(start, o.transform.rotation), 1);
    }
}

public class PlatformTests
{
    const float Dt = 0.25f;
    static readonly Vector3 Low = new(0, 0, 0), High = new(0, 8, 0);

    /// <summary>
    /// The platform stands at the low point whatever state is passed in, and the same constant
    /// curve serves both directions. With a curve of 0 it covers a quarter of the 8 units, 2, in
    /// each frame.
    /// </summary>
    static RaisingLoweringPlatformController Build(World w, float curveValue, RaisingLoweringPlatformController.PLATFORMSTATE state = RaisingLoweringPlatformController.PLATFORMSTATE.LOWERED)
    {
        var low = w.At("low", Low).transform;
        var high = w.At("high", High).transform;
        return w.At("platform", Low).AddComponent<RaisingLoweringPlatformController>(c =>
        {
            c.platformState = state;
            c.startingTransform = low;
            c.goalTransform = high;
            c.maxAnimationTime = 1;
            c.raisingAnimCurve = AnimationCurve.Constant(0, 1, curveValue);
            c.loweringAnimCurve = AnimationCurve.Constant(0, 1, curveValue);
        });
    }

    static float Y(RaisingLoweringPlatformController p) => p.transform.position.Y;

    [Theory]
    [InlineData(0f, 4)]   // exactly the animation time
    [InlineData(1f, 2)]   // twice the pace: about half
    public void A_rise_arrives_after_the_animation_time_shaped_by_the_curve(float curveValue, int framesToArrive)
    {
        using var w = Kit.NewWorld();
        var p = Build(w, curveValue);
        w.Frames(1, Dt);
        p.RaisePlatform();

        // Stops one frame short of arrival: at 6 with curve 0 after three frames, and about
        // half-way with curve 1 after one.
        w.Frames(framesToArrive - 1, Dt);
        Assert.True(Y(p) < 7.9f);                  // not yet
        w.Frames(1, Dt);
        Assert.Equal(8, Y(p), 3);                  // now
        w.Frames(4, Dt);
        Assert.Equal(RaisingLoweringPlatformController.PLATFORMSTATE.RAISED, p.platformState);
        // A curve that is not 0 at the end leaves the platform past its end point by value × frame time.
        Assert.Equal(8 * (1 + curveValue * Dt / 1), Y(p), 3);
    }

    [Fact]
    public void A_platform_set_to_rise_in_the_editor_rises_from_its_first_frame()
    {
        using var w = Kit.NewWorld();
        var p = Build(w, 0, RaisingLoweringPlatformController.PLATFORMSTATE.RASING);

        // Two of the four frames give half the height, with no call to RaisePlatform. A first
        // frame spent only on starting up would leave it at 2.
        w.Frames(2, Dt);

        Assert.Equal(4, Y(p), 3);
    }

    [Fact]
    public void Lowering_while_rising_jumps_to_the_high_point_and_lowers_from_there()
    {
        using var w = Kit.NewWorld();
        var p = Build(w, 0);
        w.Frames(1, Dt);
        p.RaisePlatform();
        w.Frames(1, Dt);
        Assert.Equal(2, Y(p), 3);

        // Lowering does not go on from the height reached. It starts a fresh run from the high
        // point, so the next frame shows 8 - 2 = 6.
        p.LowerPlatform();
        w.Frames(1, Dt);

        Assert.Equal(6, Y(p), 3);
        Assert.Equal(RaisingLoweringPlatformController.PLATFORMSTATE.LOWERING, p.platformState);
        w.Frames(4, Dt);
        Assert.Equal(0, Y(p), 3);
        Assert.Equal(RaisingLoweringPlatformController.PLATFORMSTATE.LOWERED, p.platformState);
    }

    [Fact]
    public void Moving_a_resting_platform_from_outside_only_advances_its_timer_without_the_curve()
    {
        using var w = Kit.NewWorld();
        // The state says raised while the platform stands at the low point, so a tick that placed
        // it by its state would be noticed.
        var p = Build(w, 1, RaisingLoweringPlatformController.PLATFORMSTATE.RAISED);
        w.Frames(1, Dt);
        Assert.Equal(0, Y(p), 3);                  // a resting platform is not moved by its tick

        // Called outside a tick, it still moves by the last frame's 0.25 s: 8 * 0.25 = 2. Had the
        // curve of 1 been counted too, the result would be 4.
        p.MovePlatform();

        Assert.Equal(2, Y(p), 3);
    }
}

public class LookAtAndSpeedTests
{
    [Fact]
    public void A_watcher_turns_to_the_player_about_the_vertical_only()
    {
        using var w = Kit.NewWorld();
        // The player stands 9 units above the watcher, so looking straight at it would tilt the
        // watcher and fail the check of its up vector.
        var player = w.At("player", new Vector3(5, 10, 5));
        player.tag = "Player";
        var watcher = w.At("watcher", new Vector3(0, 1, 0)).AddComponent<LookAtPlayerController>();

        w.Frames(1);

        Kit.Near(Vector3.Normalize(new Vector3(1, 0, 1)), watcher.transform.forward);
        Kit.Near(Vector3.UnitY, watcher.transform.up);
        // The stored target has the player's X and Z but the watcher's own height, 1, which keeps
        // the look direction level.
        Kit.Near(new Vector3(5, 1, 5), watcher.playerPos);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Animation_speed_setters_set_the_speed_once_on_the_first_frame(bool hand)
    {
        using var w = Kit.NewWorld();
        var animator = w.CreateObject("attack").AddComponent<Animator>();
        var o = w.CreateObject("setter");
        if (hand) o.AddComponent<QuormHandFlowerController>(c => { c.m_HandFlowerAnim = animator; c.m_HandFlowerSpeed = 0.4f; });
        else o.AddComponent<AttackAnimatorSpeedController>(c => { c.m_AttackAnim = animator; c.m_AnimSpeed = 0.4f; });
        // Adding the component changes nothing yet; the speed is written when the first frame
        // runs.
        Assert.Equal(1f, animator.speed);

        w.Frames(1);
        Assert.Equal(0.4f, animator.speed);

        // A speed set by someone else must last, so a setter that wrote its value in each frame
        // would put 0.4 back and fail here.
        animator.speed = 2;
        w.Frames(5);
        Assert.Equal(2f, animator.speed);
    }
}
