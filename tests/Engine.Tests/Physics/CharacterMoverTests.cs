/*
 * Moves a character controller through small scenes of boxes and checks where it stops, which
 * contact flags it reports and whether it counts as grounded. A case builds its scene with the
 * physics fixture, usually settles the mover on the floor, then walks it for a fixed number of
 * frames. The walk helper splits a frame into a horizontal and a vertical move. Expected positions
 * follow from a capsule of radius 0.5 and height 2 whose object stands at its feet. The mover is
 * driven by direct calls, without stepping the world.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

public class CharacterMoverTests
{
    const float Dt = 1f / 60f;

    /// One frame of walking plus a light downward press, as the player movement does it.
    static CollisionFlags Walk(CharacterController cc, Vector3 velocity)
    {
        // The two moves report separately, so their flags are joined: a wall shows up in the first
        // and the floor in the second. A vertical speed of zero stands for the light press of 2
        // units per second, about 0.033 per frame.
        var flags = cc.Move(new Vector3(velocity.X, 0, velocity.Z) * Dt);
        return flags | cc.Move(new Vector3(0, velocity.Y == 0 ? -2 : velocity.Y, 0) * Dt);
    }

    /// <summary>
    /// Ten frames of pressing down close a gap of up to about 0.33 units, so the given feet must
    /// start at or just above the ground.
    /// </summary>
    static CharacterController Standing(World w, Vector3 feet)
    {
        var cc = w.Mover("player", feet);
        for (int i = 0; i < 10; i++) Walk(cc, Vector3.Zero);
        return cc;
    }

    [Fact]
    public void A_falling_mover_lands_on_the_floor_is_grounded_and_stays_on_top()
    {
        using var w = TestWorld.New();
        w.Floor();
        var cc = w.Mover("player", new Vector3(0, 3, 0));

        // Speed builds up by gravity while airborne and drops back to the light press on contact.
        // Falling 3 units takes roughly 47 frames, so the 120 frames leave plenty for resting.
        float vy = 0;
        for (int i = 0; i < 120; i++)
        {
            vy = cc.isGrounded ? -2 : vy - 9.81f * Dt;
            cc.Move(new Vector3(0, vy * Dt, 0));
        }

        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, cc.collisionFlags);
        Assert.InRange(cc.transform.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void A_fall_faster_than_the_radius_per_frame_does_not_pass_through_a_thin_floor()
    {
        using var w = TestWorld.New();
        w.Box("plank", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        var cc = w.Mover("player", new Vector3(0, 5, 0));

        // One call covers 8 units from a height of 5 onto a plank 0.1 thick with its top at 0.
        // Testing the end point alone, at -3, would miss the plank.
        cc.Move(new Vector3(0, -8, 0));

        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Walking_straight_into_a_wall_stops_at_it()
    {
        using var w = TestWorld.New();
        w.Floor();
        w.Box("wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 1));   // near face at z = 2.5
        var cc = Standing(w, Vector3.Zero);

        // Speed is measured from the last frame's displacement, so it shows whether the mover is
        // still creeping after 60 frames, not how fast it was asked to go.
        float lastZ = 0, speed = 0;
        CollisionFlags flags = default;
        for (int i = 0; i < 60; i++)
        {
            lastZ = cc.transform.position.Z;
            flags = Walk(cc, new Vector3(0, 0, 12));
            speed = (cc.transform.position.Z - lastZ) / Dt;
        }

        // The near face at 2.5 less the radius of 0.5 puts the axis at 2.0.
        Assert.InRange(cc.transform.position.Z, 1.99f, 2.0001f);   // touching, not inside
        Assert.True(speed <= 0.1f, $"still creeping at {speed}");
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        using var w = TestWorld.New();
        w.Floor();
        w.Box("wall", new Vector3(0, 1.5f, 3), new Vector3(40, 3, 1), rotation: null);
        var cc = Standing(w, new Vector3(0, 0, 1.9f));

        // Thirty frames at 6 units per second give 3 units along x, while z can gain just 0.1
        // before the wall stops it at 2.0.
        for (int i = 0; i < 30; i++) Walk(cc, new Vector3(6, 0, 6));

        var p = cc.transform.position;
        Assert.InRange(p.Z, 1.99f, 2.0001f);
        Assert.InRange(p.X, 2.9f, 3.05f);   // the along-wall half of the input, for half a second
    }

    [Fact]
    public void A_turned_wall_blocks_as_a_straight_one_does()
    {
        using var w = TestWorld.New();
        w.Floor();
        var wall = w.Box("wall", new Vector3(0, 1.5f, 3), new Vector3(10, 3, 1), rotation: PhysicsFixture.Yaw(30));
        var cc = Standing(w, Vector3.Zero);

        for (int i = 0; i < 90; i++) Walk(cc, new Vector3(0, 0, 8));

        // The mover's axis keeps a radius of distance from the wall's surface.
        var feet = cc.transform.position + new Vector3(0, 0.5f, 0);
        // The wall is vertical, so a point half a unit above the feet, the centre of the capsule's
        // lower cap, is one radius from the nearest surface point on contact.
        Assert.InRange(Vector3.Distance(wall.ClosestPoint(feet), feet), 0.49f, 0.52f);
    }

    /// <summary>
    /// Heights of 0.29 and 0.33 bracket the step offset of 0.3 closely; the others lie well to
    /// either side.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.33f, false)]
    [InlineData(0.4f, false)]
    [InlineData(0.8f, false)]
    public void The_mover_climbs_steps_lower_than_its_step_offset_and_no_taller_ones(float stepHeight, bool climbs)
    {
        using var w = TestWorld.New();
        w.Floor();
        w.Box("step", new Vector3(0, stepHeight / 2, 6), new Vector3(6, stepHeight, 8));   // from z = 2 on
        var cc = Standing(w, Vector3.Zero);
        Assert.Equal(0.3f, cc.stepOffset);

        // Unhindered, 45 frames at 6 units per second end at z 4.5, so passing 4 shows the climb
        // cost hardly any distance.
        for (int i = 0; i < 45; i++) Walk(cc, new Vector3(0, 0, 6));

        var p = cc.transform.position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.01f, stepHeight + 0.01f);
            Assert.True(p.Z > 4f, $"stuck at z {p.Z}");
            Assert.True(cc.isGrounded);
        }
        else
        {
            // The lower cap touches the step's edge before the axis gets there. For a step of 0.33
            // the gap is sqrt(0.5² - 0.17²), about 0.47, which gives z 1.53; for 0.8 it is the
            // full radius, z 1.5.
            Assert.InRange(p.Y, -0.01f, 0.01f);
            Assert.InRange(p.Z, 1.45f, 1.6f);   // the rounded foot rests against the edge
        }
    }

    [Fact]
    public void Rising_into_a_ceiling_reports_above_and_stops_under_it()
    {
        using var w = TestWorld.New();
        w.Floor();
        w.Box("ceiling", new Vector3(0, 2.75f, 0), new Vector3(6, 0.5f, 6));   // underside at 2.5
        var cc = Standing(w, Vector3.Zero);

        // The first rise takes the head from 2 to 2.3, clear of the underside, and reports
        // nothing, not even the floor it left. The second would reach 2.8 and is cut off with the
        // feet at 0.5.
        var flags = cc.Move(new Vector3(0, 0.3f, 0));
        Assert.Equal(CollisionFlags.None, flags);
        flags = cc.Move(new Vector3(0, 0.5f, 0));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(cc.transform.position.Y, 0.49f, 0.5001f);
        Assert.False(cc.isGrounded);
    }

    [Fact]
    public void A_crouched_mover_fits_under_a_low_beam_that_stops_it_standing()
    {
        using var w = TestWorld.New();
        w.Floor();
        w.Box("beam", new Vector3(0, 2f, 3), new Vector3(6, 1f, 1));   // underside at 1.5
        var cc = Standing(w, Vector3.Zero);

        for (int i = 0; i < 40; i++) Walk(cc, new Vector3(0, 0, 6));
        Assert.InRange(cc.transform.position.Z, 1.9f, 2.0001f);   // blocked by the beam's face

        // Height and centre change together: a height of 1 around a centre of 0.5 keeps the
        // capsule's bottom at the feet. With the old centre of 1 it would hang half a unit above
        // them.
        cc.height = 1f;
        cc.center = new Vector3(0, 0.5f, 0);
        for (int i = 0; i < 40; i++) Walk(cc, new Vector3(0, 0, 6));

        // The beam's far side is at 3.5, so beyond 4 the whole capsule has come out from under it.
        Assert.True(cc.transform.position.Z > 4, $"crouched mover stuck at z {cc.transform.position.Z}");
        Assert.InRange(cc.transform.position.Y, -0.01f, 0.01f);
    }

    [Fact]
    public void Standing_on_a_walkable_ramp_does_not_slide_down_it()
    {
        using var w = TestWorld.New();
        w.Box("ramp", Vector3.Zero, new Vector3(10, 1, 10), rotation: MathUtil.Euler(20, 0, 0));
        var cc = w.Mover("player", new Vector3(0, 2, 0));
        // The faster fall brings the mover down from 2 onto the ramp before the resting position
        // is taken.
        for (int i = 0; i < 60; i++) Walk(cc, new Vector3(0, -9.81f * 0.5f, 0));
        var rested = cc.transform.position;

        // Two seconds of pressing add up to 4 units straight down. Letting them slide along a 20
        // degree slope would carry the mover far beyond the 0.01 allowed.
        for (int i = 0; i < 120; i++) Walk(cc, Vector3.Zero);

        Assert.True(cc.isGrounded);
        Assert.InRange(Vector3.Distance(cc.transform.position, rested), 0, 0.01f);
    }

    [Fact]
    public void A_disabled_mover_neither_moves_nor_blocks_another()
    {
        using var w = TestWorld.New();
        w.Floor();
        var parked = Standing(w, new Vector3(0, 0, 2));
        var walker = Standing(w, Vector3.Zero);
        var parkedAt = parked.transform.position;

        parked.enabled = false;
        // While disabled, a move returns no flags and leaves the position exactly unchanged, even
        // with nothing in the way.
        Assert.Equal(CollisionFlags.None, parked.Move(new Vector3(5, 0, 0)));
        Assert.Equal(parkedAt, parked.transform.position);

        // Thirty frames at 8 units per second cover 4 units, so the walker passes right through
        // the place at z 2 where the other is parked.
        for (int i = 0; i < 30; i++) Walk(walker, new Vector3(0, 0, 8));
        Assert.True(walker.transform.position.Z > 3.5f);

        parked.enabled = true;
        // Writing the transform puts the walker back at the start, and the same walk now ends at 2
        // less two radii, z 1.
        walker.transform.position = Vector3.Zero;
        for (int i = 0; i < 30; i++) Walk(walker, new Vector3(0, 0, 8));
        Assert.InRange(walker.transform.position.Z, 0.99f, 1.0001f);   // two radii short of the other
    }

    [Fact]
    public void The_movers_own_children_and_trigger_volumes_do_not_block_it()
    {
        using var w = TestWorld.New();
        w.Floor();
        var cc = Standing(w, Vector3.Zero);
        // The shield hangs just ahead of the capsule, so the mover would push against it from the
        // first frame if its own children counted as obstacles.
        w.Box("shield", new Vector3(0, 1, 0.8f), new Vector3(1, 1, 0.2f), parent: cc.transform);
        w.Box("zone", new Vector3(0, 1, 3), new Vector3(4, 2, 1), trigger: true);

        for (int i = 0; i < 60; i++) Walk(cc, new Vector3(0, 0, 6));

        Assert.True(cc.transform.position.Z > 5.5f);
    }

    [Fact]
    public void A_mover_under_a_moving_parent_is_carried_and_still_stands_on_it()
    {
        using var w = TestWorld.New();
        var platform = w.Box("platform", new Vector3(0, -0.5f, 0), new Vector3(4, 1, 4));
        var cc = Standing(w, Vector3.Zero);
        cc.transform.SetParent(platform.transform);

        for (int i = 0; i < 30; i++)
        {
            // The platform moves first and takes its child along, then the mover presses down on
            // it. Thirty frames add up to 1.5 along x and 0.6 upwards.
            platform.transform.position += new Vector3(0.05f, 0.02f, 0);
            Walk(cc, Vector3.Zero);
        }

        Assert.True(cc.isGrounded);
        Assert.InRange(cc.transform.position.X, 1.49f, 1.51f);
        Assert.InRange(cc.transform.position.Y, 0.59f, 0.61f);
    }
}
