/*
 * Checks when the physics step reports trigger contacts as enter, stay and exit, to whom, and in
 * what order. Each test builds its own world and places colliders, and most attach `ContactLog`
 * components that write to one shared list, then change something, step the world and compare the
 * list. The list is often cleared between phases, so a later assertion sees only the reports made
 * since. Small scenes pin down single rules, such as which pairs count or what happens when a
 * collider goes away; the last test compares a crowded random scene with a brute-force check of
 * all pairs.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Physics;

public class TriggerContactTests
{
    /// <summary>
    /// Stepping the world by this amount runs one physics step, so a test can count reports per
    /// call.
    /// </summary>
    const float PhysicsStep = Time.FixedDeltaTime;

    /// <summary>
    /// The colliders share one list, so the order of reports between the two sides of a contact can
    /// be checked too. The logger joins behind components already on the object, which the throwing
    /// and self-destroying tests depend on.
    /// </summary>
    static List<string> Log(params Collider[] colliders)
    {
        var log = new List<string>();
        foreach (var c in colliders) c.sceneObject.AddComponent<ContactLog>(l => l.log = log);
        return log;
    }

    [Fact]
    public void A_contact_enters_once_stays_on_every_later_step_and_exits_once()
    {
        using var w = TestWorld.New();
        var hazard = w.Box("hazard", Vector3.Zero, Vector3.One, trigger: true);
        var ball = w.Sphere("ball", new Vector3(3, 0, 0), 0.4f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(hazard, ball);

        w.Step(PhysicsStep);
        Assert.Empty(log);

        // At x 0.8 the ball of radius 0.4 reaches in to 0.4, past the box face at 0.5. At x 3 it
        // stops at 2.6, well clear.
        ball.transform.position = new Vector3(0.8f, 0, 0);
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter hazard<-ball", "enter ball<-hazard" }, log);

        log.Clear();
        w.Step(PhysicsStep);
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "stay hazard<-ball", "stay ball<-hazard", "stay hazard<-ball", "stay ball<-hazard" }, log);

        log.Clear();
        ball.transform.position = new Vector3(3, 0, 0);
        w.Step(PhysicsStep);
        // The second step would expose an exit that is sent again after the contact has ended.
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "exit hazard<-ball", "exit ball<-hazard" }, log);
    }

    [Fact]
    public void Reports_come_on_physics_steps_not_frames()
    {
        using var w = TestWorld.New();
        var hazard = w.Box("hazard", Vector3.Zero, Vector3.One, trigger: true);
        var ball = w.Sphere("ball", Vector3.Zero, 0.4f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(hazard);

        w.Step(0.01f);
        Assert.Empty(log);                          // not yet: half a physics step
        // The two 0.01 frames add up to one physics step of 0.02, so time left over from a frame
        // has to carry into the next.
        w.Step(0.01f);
        Assert.Equal(new[] { "enter hazard<-ball" }, log);
        w.Step(0.05f);                              // two more steps in one frame
        Assert.Equal(3, log.Count);
        // With time scaled to 0, frames still run but add nothing towards the next physics step.
        w.Time.timeScale = 0;
        w.Frames(10);
        Assert.Equal(3, log.Count);                 // paused: no steps
    }

    /// <summary>
    /// The names give the make-up of the pair. In the two knife cases the only body is the player's
    /// mover, which the knife inherits through its parents.
    /// </summary>
    public enum Pair { StaticTriggerAndBody, BodyTriggerAndStaticSolid, TwoStatics, TwoSolidBodies, KnifeAndItsOwnPlayer, KnifeAndBoss }

    [Theory]
    [InlineData(Pair.StaticTriggerAndBody, true)]
    [InlineData(Pair.BodyTriggerAndStaticSolid, true)]
    [InlineData(Pair.TwoStatics, false)]
    [InlineData(Pair.TwoSolidBodies, false)]
    [InlineData(Pair.KnifeAndItsOwnPlayer, false)]
    [InlineData(Pair.KnifeAndBoss, true)]
    public void A_pair_needs_a_trigger_a_body_and_two_different_bodies(Pair pair, bool reported)
    {
        using var w = TestWorld.New();
        Collider a, b;
        switch (pair)
        {
            case Pair.StaticTriggerAndBody:
                a = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
                // The ball sits wholly inside the zone, so the overlap is certain and only the
                // pairing rule decides the result. The other non-knife cases also share the origin
                // for this reason.
                b = w.Sphere("ball", Vector3.Zero, 0.3f);
                b.sceneObject.AddComponent<Rigidbody>();
                break;
            case Pair.BodyTriggerAndStaticSolid:
                a = w.Sphere("projectile", Vector3.Zero, 0.3f, trigger: true);
                a.sceneObject.AddComponent<Rigidbody>();
                b = w.Box("wall", Vector3.Zero, Vector3.One);
                break;
            case Pair.TwoStatics:
                a = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
                b = w.Box("wall", Vector3.Zero, Vector3.One);
                break;
            case Pair.TwoSolidBodies:
                a = w.Sphere("one", Vector3.Zero, 0.3f);
                a.sceneObject.AddComponent<Rigidbody>();
                b = w.Sphere("two", Vector3.Zero, 0.3f);
                b.sceneObject.AddComponent<Rigidbody>();
                break;
            default:
                var player = w.Mover("player", Vector3.Zero);
                // The knife hangs off a camera child, two levels below the mover.
                var camera = w.CreateObject("camera", player.transform);
                // The knife spans Z from -0.1 to 0.9, and the boss capsule's near side is at 0.7,
                // so they overlap by 0.2. Both are triggers, and the boss has no body of its own:
                // the one above the knife is enough.
                a = w.Box("knife", new Vector3(0, 1.5f, 0.4f), new Vector3(0.2f, 0.2f, 1), trigger: true, parent: camera.transform);
                b = pair == Pair.KnifeAndItsOwnPlayer ? player : w.Capsule("boss", new Vector3(0, 1, 1.2f), 0.5f, 2, trigger: true);
                break;
        }
        var log = Log(a, b);
        w.Step(PhysicsStep);
        // Both sides carry a logger, so one reported contact gives two entries, and a pair that is
        // filtered out gives none.
        Assert.Equal(reported ? 2 : 0, log.Count);
    }

    [Fact]
    public void Rotated_boxes_whose_bounds_overlap_but_whose_volumes_do_not_never_touch()
    {
        using var w = TestWorld.New();
        // A diamond (a box turned 45 degrees) and a ball off its corner, inside its bounds.
        var diamond = w.Box("diamond", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, rotation: PhysicsFixture.Yaw(45));
        // The turned box's faces lie 1 from its centre along the diagonals. The ball's centre is
        // about 1.70 out, leaving a gap of 0.70 against a radius of 0.3. The bounds still meet,
        // since the diamond's reach 1.41 on X and Z and the ball's start at 0.9.
        var ball = w.Sphere("ball", new Vector3(1.2f, 0, 1.2f), 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(diamond);
        // Guards the setup: if the bounds did not meet, the empty log below would say nothing
        // about the exact shape test.
        Assert.True(diamond.bounds.Intersects(ball.bounds));

        w.Step(PhysicsStep);
        Assert.Empty(log);

        // Now the centre is about 0.99 out along the diagonal, just inside the face at 1, so the
        // contact is real.
        ball.transform.position = new Vector3(0.7f, 0, 0.7f);
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter diamond<-ball" }, log);
    }

    public enum Ending { ColliderDisabled, ObjectDeactivated, ObjectDestroyed }

    [Theory]
    [InlineData(Ending.ColliderDisabled)]
    [InlineData(Ending.ObjectDeactivated)]
    [InlineData(Ending.ObjectDestroyed)]
    public void A_collider_that_stops_being_live_loses_its_contacts_without_an_exit(Ending ending)
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var ball = w.Sphere("ball", Vector3.Zero, 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(zone);
        w.Step(PhysicsStep);
        // Drops the enter report of the first contact, so anything logged from here on comes from
        // the ending.
        log.Clear();

        switch (ending)
        {
            case Ending.ColliderDisabled: ball.enabled = false; break;
            case Ending.ObjectDeactivated: ball.sceneObject.SetActive(false); break;
            case Ending.ObjectDestroyed: w.Destroy(ball.sceneObject); break;
        }
        w.Step(PhysicsStep);
        w.Step(PhysicsStep);
        Assert.Empty(log);

        // A destroyed object cannot be brought back. The other two endings are undone to show that
        // the old pair was forgotten: had it been kept, the next report would be a stay instead of
        // an enter.
        if (ending == Ending.ObjectDestroyed) return;
        if (ending == Ending.ColliderDisabled) ball.enabled = true;
        else ball.sceneObject.SetActive(true);
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter zone<-ball" }, log);   // a fresh contact
    }

    /// <summary>
    /// The shapes overlap from start to finish; only the presence of a body above the probe
    /// changes. The zone has none, so a pair exists only while the probe has one.
    /// </summary>
    public enum BodyChange { BodyAdded, BodyDestroyed, MovedUnderABody, MovedOutFromUnderABody }

    // A collider keeps the object whose body moves it between steps; each change must reach it.
    [Theory]
    [InlineData(BodyChange.BodyAdded, new[] { "enter zone<-probe" })]
    [InlineData(BodyChange.BodyDestroyed, new[] { "exit zone<-probe" })]
    [InlineData(BodyChange.MovedUnderABody, new[] { "enter zone<-probe" })]
    [InlineData(BodyChange.MovedOutFromUnderABody, new[] { "exit zone<-probe" })]
    public void A_collider_notices_when_its_body_comes_or_goes(BodyChange change, string[] expected)
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var probe = w.Sphere("probe", Vector3.Zero, 0.3f);
        var carrier = w.CreateObject("carrier");
        carrier.AddComponent<Rigidbody>();
        // Added before the first step, so the contact already exists when this body is destroyed
        // later. The moved-out case gets the same start from the carrier's body.
        var own = change == BodyChange.BodyDestroyed ? probe.sceneObject.AddComponent<Rigidbody>() : null;
        if (change == BodyChange.MovedOutFromUnderABody) probe.transform.SetParent(carrier.transform);
        var log = Log(zone);
        w.Step(PhysicsStep);
        log.Clear();
        // Unrelated copies and removals in between must not hide the change.
        w.Destroy(w.CreateObject("bystander"));
        w.Step(PhysicsStep);
        // Clears the stays of the two cases that start in contact, so that the log holds only what
        // the change causes.
        log.Clear();

        switch (change)
        {
            case BodyChange.BodyAdded: probe.sceneObject.AddComponent<Rigidbody>(); break;
            // Only the body component goes; the probe stays a live collider. That is why this ends
            // in an exit, unlike a disabled or destroyed collider, which drops its contacts
            // silently.
            case BodyChange.BodyDestroyed: w.Destroy(own); break;
            case BodyChange.MovedUnderABody: probe.transform.SetParent(carrier.transform); break;
            case BodyChange.MovedOutFromUnderABody: probe.transform.SetParent(null); break;
        }
        w.Step(PhysicsStep);
        Assert.Equal(expected, log.Where(e => !e.StartsWith("stay")).ToArray());
    }

    public enum Resize { BoxSize, BoxCenter, SphereRadius, CapsuleHeight }

    // Nothing moves: only a size field set at run time brings the two together.
    [Theory]
    [InlineData(Resize.BoxSize)]
    [InlineData(Resize.BoxCenter)]
    [InlineData(Resize.SphereRadius)]
    [InlineData(Resize.CapsuleHeight)]
    public void A_volume_resized_at_run_time_reaches_what_it_now_overlaps(Resize resize)
    {
        using var w = TestWorld.New();
        // The ball covers X from 1.7 to 2.3, while the three starting zones all end at X 0.5, so
        // the first step finds nothing.
        var ball = w.Sphere("ball", new Vector3(2, 0, 0), 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();
        Collider zone = resize switch
        {
            Resize.SphereRadius => w.Sphere("zone", Vector3.Zero, 0.5f, trigger: true),
            Resize.CapsuleHeight => w.Capsule("zone", Vector3.Zero, 0.5f, 1f, direction: 0, trigger: true),
            _ => w.Box("zone", Vector3.Zero, Vector3.One, trigger: true),
        };
        var log = Log(zone);
        w.Step(PhysicsStep);
        Assert.Empty(log);

        switch (zone)
        {
            // The guarded case must come first, or the plain box case would take both box
            // variants. The new edges reach X 2 for either box change, 1.9 for the sphere and 2
            // for the capsule, all past the ball's near side at 1.7.
            case BoxCollider box when resize == Resize.BoxSize: box.size = new Vector3(4, 1, 1); break;
            case BoxCollider box: box.center = new Vector3(1.5f, 0, 0); break;
            case SphereCollider sphere: sphere.radius = 1.9f; break;
            case CapsuleCollider capsule: capsule.height = 4f; break;
        }
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter zone<-ball" }, log);
    }

    public enum Reach { BodyMovesIn, ZoneMovesIn, ZoneTurnsIn, ZoneScaledUp, ZoneParentMovesIn, ZoneEnabledThere, ZoneActivatedThere, MoverTeleportedIn }

    // A zone far from every body sits the step out with its shape unbuilt; whatever brings the
    // two together must still be seen on the very step it happens.
    [Theory]
    [InlineData(Reach.BodyMovesIn)]
    [InlineData(Reach.ZoneMovesIn)]
    [InlineData(Reach.ZoneTurnsIn)]
    [InlineData(Reach.ZoneScaledUp)]
    [InlineData(Reach.ZoneParentMovesIn)]
    [InlineData(Reach.ZoneEnabledThere)]
    [InlineData(Reach.ZoneActivatedThere)]
    [InlineData(Reach.MoverTeleportedIn)]
    public void A_zone_out_of_every_bodys_reach_reports_the_step_something_brings_them_together(Reach change)
    {
        using var w = TestWorld.New();
        var holder = w.CreateObject("holder");
        holder.transform.position = new Vector3(20, 0, 0);
        // A long thin bar along X; turned a quarter about Y it reaches along Z.
        var zone = w.Box("zone", holder.transform.position, new Vector3(6, 0.2f, 0.2f), trigger: true, parent: holder.transform);
        Collider body = change == Reach.MoverTeleportedIn ? w.Mover("ball", new Vector3(-20, 0, 0)) : w.Sphere("ball", new Vector3(-20, 0, 0), 0.3f);
        // A mover counts as a body by itself, so only the plain sphere needs a Rigidbody.
        if (body is not CharacterController) body.sceneObject.AddComponent<Rigidbody>();
        var log = Log(zone);
        // The zone keeps swaying far away, so it is a moved collider every step.
        for (int i = 0; i < 3; i++)
        {
            holder.transform.position += new Vector3(0, 0, 0.01f);
            w.Step(PhysicsStep);
        }
        Assert.Empty(log);

        // Beside the middle of the bar: the ball's near side is at Z 2.2, while the unturned bar
        // is only 0.1 deep there and the turned one reaches 3.
        var spot = new Vector3(0, 0, 2.5f);
        switch (change)
        {
            // The bar reaches 3 along X from its centre, so an offset of 2.5 puts the ball's
            // centre over it. The next case makes the same offset by moving the zone instead.
            case Reach.BodyMovesIn: body.transform.position = holder.transform.position + new Vector3(2.5f, 0, 0); break;
            case Reach.ZoneMovesIn: holder.transform.position = body.transform.position - new Vector3(2.5f, 0, 0); break;
            case Reach.ZoneTurnsIn:
                holder.transform.position = Vector3.Zero;
                // This step settles the zone at the origin before the ball arrives, so that later
                // only the turn can bring them together.
                w.Step(PhysicsStep);
                body.transform.position = spot;
                w.Step(PhysicsStep);
                Assert.Empty(log);   // not yet: the bar lies along X
                holder.transform.rotation = PhysicsFixture.Yaw(90);
                break;
            case Reach.ZoneScaledUp:
                holder.transform.position = Vector3.Zero;
                // The ball's near side is at Z 3.7. Scaling by 45 stretches the bar's half depth
                // from 0.1 to 4.5, enough to reach it without moving either centre.
                body.transform.position = new Vector3(0, 0, 4);
                w.Step(PhysicsStep);
                Assert.Empty(log);
                holder.transform.localScale = new Vector3(1, 1, 45);
                break;
            case Reach.ZoneParentMovesIn: holder.transform.position = body.transform.position; break;
            case Reach.ZoneEnabledThere:
                // The zone is carried onto the ball while disabled, and a step passes there. When
                // it is enabled nothing moves, so the contact has to be found from the enabling
                // alone. The deactivation case does the same through the parent object.
                zone.enabled = false;
                w.Step(PhysicsStep);
                holder.transform.position = body.transform.position;
                w.Step(PhysicsStep);
                Assert.Empty(log);
                zone.enabled = true;
                break;
            case Reach.ZoneActivatedThere:
                holder.SetActive(false);
                w.Step(PhysicsStep);
                holder.transform.position = body.transform.position;
                w.Step(PhysicsStep);
                Assert.Empty(log);
                holder.SetActive(true);
                break;
            case Reach.MoverTeleportedIn:
                var mover = (CharacterController)body;
                // The mover is off only while it is placed, with no step in between, so the world
                // sees just the jump from one step to the next.
                mover.enabled = false;
                mover.transform.position = holder.transform.position + new Vector3(1, -1, 0);
                mover.enabled = true;
                break;
        }
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter zone<-ball" }, log);
    }

    /// <summary>
    /// The first three end the overlap while both colliders stay live, so an exit is due. The last
    /// two take the ball itself away, which ends the contact without one.
    /// </summary>
    public enum Parting { BodyLeaves, ZoneMovesAway, ZoneTurnsAway, BodyDisabled, BodyDestroyed }

    // The zone sways in contact with the body; once they part, it is out of every body's reach.
    [Theory]
    [InlineData(Parting.BodyLeaves, new[] { "exit zone<-ball" })]
    [InlineData(Parting.ZoneMovesAway, new[] { "exit zone<-ball" })]
    [InlineData(Parting.ZoneTurnsAway, new[] { "exit zone<-ball" })]
    [InlineData(Parting.BodyDisabled, new string[0])]
    [InlineData(Parting.BodyDestroyed, new string[0])]
    public void A_moving_zone_that_parts_from_its_body_ends_the_contact(Parting parting, string[] expected)
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, new Vector3(6, 0.2f, 0.2f), trigger: true);
        var ball = w.Sphere("ball", new Vector3(2.5f, 0, 0), 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(zone);
        // The sway is too small to leave the ball, giving one enter and two stays, and it makes
        // the zone a moving collider before the parting.
        for (int i = 0; i < 3; i++)
        {
            zone.transform.position += new Vector3(0, 0, 0.01f);
            w.Step(PhysicsStep);
        }
        Assert.Equal(new[] { "enter zone<-ball", "stay zone<-ball", "stay zone<-ball" }, log);
        log.Clear();

        zone.transform.position += new Vector3(0, 0, 0.01f);
        switch (parting)
        {
            case Parting.BodyLeaves: ball.transform.position = new Vector3(30, 0, 0); break;
            case Parting.ZoneMovesAway: zone.transform.position = new Vector3(-30, 0, 0); break;
            // A quarter turn swings the bar onto Z, leaving only 0.1 of it along X, while the
            // ball's near side is at 2.2.
            case Parting.ZoneTurnsAway: zone.transform.rotation = PhysicsFixture.Yaw(90); break;
            case Parting.BodyDisabled: ball.enabled = false; break;
            case Parting.BodyDestroyed: w.Destroy(ball.sceneObject); break;
        }
        w.Step(PhysicsStep);
        // A second step, to show that the exit comes once and no stay follows it.
        w.Step(PhysicsStep);
        Assert.Equal(expected, log);

        if (parting != Parting.BodyDisabled) return;
        ball.enabled = true;
        w.Step(PhysicsStep);
        Assert.Equal(new[] { "enter zone<-ball" }, log);   // the old contact did not linger
    }

    // Reports of one step follow the colliders' order, not where they sit: a far-off hall that
    // changes how space is cut up must not reorder them.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_touching_two_bodies_reports_them_in_the_order_they_were_made(bool farHall)
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, new Vector3(12, 0.2f, 0.2f), trigger: true);
        var first = w.Sphere("first", new Vector3(5.5f, 0, 30), 0.3f);
        var second = w.Sphere("second", new Vector3(-5.5f, 0, 30), 0.3f);
        first.sceneObject.AddComponent<Rigidbody>();
        second.sceneObject.AddComponent<Rigidbody>();
        // The hall spans X from 400 to 600, far from everything else, so it adds no contact and
        // the expected log is the same in both runs.
        if (farHall) w.Box("hall", new Vector3(500, 0, 0), new Vector3(200, 200, 200));
        var log = Log(zone);
        w.Frames(3, PhysicsStep);
        Assert.Empty(log);

        // The body made first goes to the positive end and the second to the negative end. Reports
        // sorted by rising X would come out reversed, so the check can tell creation order from
        // position order.
        first.transform.position = new Vector3(5.5f, 0, 0);
        second.transform.position = new Vector3(-5.5f, 0, 0);
        w.Step(PhysicsStep);

        Assert.Equal(new[] { "enter zone<-first", "enter zone<-second" }, log);
    }

    sealed class Thrower : Component
    {
        protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Destroys its own object from inside the callback, while the step is still handing out that
    /// contact.
    /// </summary>
    sealed class SelfDestroyer : Component
    {
        protected override void OnTriggerEnter(Collider other) => World.Destroy(sceneObject);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_rest_still_hear_of_the_contact()
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        // Added before the logger, so its exception comes first and would silence the zone's own
        // entry if it were not caught per component.
        zone.sceneObject.AddComponent<Thrower>();
        var ball = w.Sphere("ball", Vector3.Zero, 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();
        var log = Log(zone, ball);

        w.Step(PhysicsStep);

        Assert.Equal(new[] { "enter zone<-ball", "enter ball<-zone" }, log);
        Assert.Contains("boom", Assert.Single(w.Log.Errors));
    }

    [Fact]
    public void A_projectile_that_destroys_itself_on_contact_still_reports_to_all_its_components_and_the_other_side()
    {
        using var w = TestWorld.New();
        var projectile = w.Sphere("projectile", Vector3.Zero, 0.3f, trigger: true);
        projectile.sceneObject.AddComponent<Rigidbody>();
        projectile.sceneObject.AddComponent<SelfDestroyer>();   // listed before the damage side
        var player = w.Mover("player", new Vector3(0, -1, 0));
        var wall = w.Box("wall", Vector3.Zero, new Vector3(3, 3, 0.2f));
        var log = Log(projectile, player, wall);

        w.Step(PhysicsStep);

        // One contact is reported whole; the other contact of the now dead projectile is not.
        Assert.Equal(2, log.Count);
        Assert.Contains("enter projectile<-", log[0]);
        // Which of the two overlaps comes first is left open; the second entry must be the other
        // side of the same contact. The player and the wall therefore cannot both be logged.
        Assert.Equal(log[0].Split("<-")[1] == "player" ? "enter player<-projectile" : "enter wall<-projectile", log[1]);
        w.Step(PhysicsStep);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// Counts enter and stay alike, so the test does not depend on which of them greets a component
    /// enabled in the middle of a contact.
    /// </summary>
    sealed class Lazy : Component
    {
        public int heard;
        protected override void OnTriggerEnter(Collider other) => heard++;
        protected override void OnTriggerStay(Collider other) => heard++;
    }

    [Fact]
    public void A_disabled_component_hears_nothing()
    {
        using var w = TestWorld.New();
        var zone = w.Box("zone", Vector3.Zero, Vector3.One, trigger: true);
        var lazy = zone.sceneObject.AddComponent<Lazy>();
        var ball = w.Sphere("ball", Vector3.Zero, 0.3f);
        ball.sceneObject.AddComponent<Rigidbody>();

        lazy.enabled = false;
        w.Step(PhysicsStep);
        Assert.Equal(0, lazy.heard);
        lazy.enabled = true;
        w.Step(PhysicsStep);
        Assert.Equal(1, lazy.heard);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_broadphase_reports_exactly_what_testing_every_pair_reports(int seed)
    {
        using var w = TestWorld.New();
        // A fixed seed makes a failing run repeatable. The draws share this one generator, so
        // adding, removing or reordering a call changes the whole scene that follows.
        var rng = new Random(seed);
        var log = new List<string>();
        var all = new List<Collider>();
        // Objects without a parent. Only these are moved or switched on and off below, and
        // children follow their parent.
        var roots = new List<SceneObject>();

        void Add(Collider c)
        {
            // Entries identify colliders by object name, so the names in this scene must stay
            // distinct.
            c.sceneObject.AddComponent<ContactLog>(l => l.log = log);
            all.Add(c);
        }

        float R(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        Vector3 Anywhere() => new(R(-12, 12), R(-1, 3), R(-12, 12));

        // Large volumes take the path that skips the grid.
        var floor = w.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
        Add(floor);
        roots.Add(floor.sceneObject);
        var aura = w.Sphere("aura", Vector3.Zero, 9f, trigger: true);
        aura.sceneObject.AddComponent<Rigidbody>(b => b.isKinematic = true);
        Add(aura);
        roots.Add(aura.sceneObject);

        var bodies = new List<SceneObject>();
        for (int i = 0; i < 160; i++)
        {
            var name = $"c{i}";
            bool trigger = rng.NextDouble() < 0.5;
            // Once a body exists, about 15% of new colliders hang under one. They share its root
            // with it and with its other children, which exercises the rule that one body does not
            // touch itself.
            Transform? parent = bodies.Count > 0 && rng.NextDouble() < 0.15 ? bodies[rng.Next(bodies.Count)].transform : null;
            var at = parent is null ? Anywhere() : parent.position + new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            Collider c = rng.Next(3) switch
            {
                0 => w.Box(name, at, new Vector3(R(0.2f, 2.5f), R(0.2f, 2.5f), R(0.2f, 2.5f)), trigger, rotation: MathUtil.Euler(R(0, 360), R(0, 360), R(0, 360)), parent: parent),
                1 => w.Sphere(name, at, R(0.1f, 1.2f), trigger, parent: parent),
                _ => CapsuleUnder(w, name, at, parent, trigger),
            };
            if (parent is null)
            {
                roots.Add(c.sceneObject);
                // About 35% of the parentless colliders get a body, and only those can become
                // parents, so nesting is one level deep.
                if (rng.NextDouble() < 0.35)
                {
                    c.sceneObject.AddComponent<Rigidbody>();
                    bodies.Add(c.sceneObject);
                }
            }
            Add(c);
        }

        // A second large body, listed after the small ones it overlaps: two large bodies meet once.
        var halo = w.Sphere("halo", new Vector3(6, 0, 0), 8f, trigger: true);
        halo.sceneObject.AddComponent<Rigidbody>(b => b.isKinematic = true);
        Add(halo);
        roots.Add(halo.sceneObject);

        CapsuleCollider CapsuleUnder(World world, string name, Vector3 at, Transform? parent, bool trigger)
        {
            var o = world.CreateObject(name, parent);
            o.transform.position = at;
            o.transform.rotation = MathUtil.Euler(R(0, 360), R(0, 360), 0);
            return o.AddComponent<CapsuleCollider>(c => { c.radius = R(0.1f, 0.8f); c.height = R(0.2f, 3f); c.direction = rng.Next(3); c.isTrigger = trigger; });
        }

        // Contacts expected after the last step, kept as collider pairs in list order. That fixed
        // order lets a pair be recognised from one step to the next.
        var previous = new HashSet<(Collider, Collider)>();
        var kindsSeen = new HashSet<string>();
        for (int step = 0; step < 60; step++)
        {
            foreach (var o in roots)
            {
                // One roll picks at most one change through rising limits: 70% drift, 3% jump, 3%
                // turn, 2% switch active, and the remaining 22% stay as they are.
                double roll = rng.NextDouble();
                if (roll < 0.7) o.transform.position += new Vector3(R(-0.4f, 0.4f), R(-0.1f, 0.1f), R(-0.4f, 0.4f));
                else if (roll < 0.73) o.transform.position = Anywhere();
                else if (roll < 0.76) o.transform.Rotate(R(-30, 30), R(-30, 30), 0);
                else if (roll < 0.78) o.SetActive(!o.activeSelf);
            }
            foreach (var c in all)
            {
                double roll = rng.NextDouble();
                if (roll < 0.02) c.enabled = !c.enabled;
                else if (roll < 0.03) c.isTrigger = !c.isTrigger;
            }
            if (rng.NextDouble() < 0.2) aura.transform.position = Anywhere();

            log.Clear();
            w.Step(Time.FixedDeltaTime);

            var current = new HashSet<(Collider, Collider)>();
            var expected = new List<string>();
            // Starting j at i + 1 visits each pair once and leaves out a collider paired with
            // itself.
            for (int i = 0; i < all.Count; i++)
                for (int j = i + 1; j < all.Count; j++)
                {
                    var (a, b) = (all[i], all[j]);
                    if (!a.IsLiveVolume || !b.IsLiveVolume || !(a.isTrigger || b.isTrigger)) continue;
                    var ra = a.BodyRoot;
                    var rb = b.BodyRoot;
                    // `BodyRoot` is null for a static collider, whose own object then stands in
                    // for the comparison. Two statics are skipped, and so are two colliders under
                    // one body. `Overlaps` decides the rest, so a mismatch points at how pairs are
                    // found or tracked, not at the shape geometry.
                    if (ra is null && rb is null || (ra ?? a.sceneObject) == (rb ?? b.sceneObject) || !w.Physics.Overlaps(a, b)) continue;
                    current.Add((a, b));
                    var kind = previous.Contains((a, b)) ? "stay" : "enter";
                    expected.Add($"{kind} {a.sceneObject.name}<-{b.sceneObject.name}");
                    expected.Add($"{kind} {b.sceneObject.name}<-{a.sceneObject.name}");
                }
            // A lost pair earns an exit only if both colliders are still live. A lost overlap or
            // trigger flag gives one; a disabled collider or inactive object does not.
            foreach (var (a, b) in previous)
                if (!current.Contains((a, b)) && a.IsLiveVolume && b.IsLiveVolume)
                {
                    expected.Add($"exit {a.sceneObject.name}<-{b.sceneObject.name}");
                    expected.Add($"exit {b.sceneObject.name}<-{a.sceneObject.name}");
                }
            previous = current;

            // Sorting both sides leaves the order of reports out of the comparison. Repeated lines
            // are kept, so a contact reported twice still fails.
            expected.Sort(StringComparer.Ordinal);
            var actual = log.OrderBy(s => s, StringComparer.Ordinal).ToList();
            Assert.Equal(expected, actual);
            foreach (var line in actual) kindsSeen.Add(line.Split(' ')[0]);
        }
        // The run must have exercised every kind of report, or it proves nothing.
        Assert.Equal(new[] { "enter", "exit", "stay" }, kindsSeen.Order());
        Assert.Empty(w.Log.Errors);
    }
}
