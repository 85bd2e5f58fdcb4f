/*
 * Tests a blaster that travels between waypoints, sets of two or three blaster heads, and the
 * removal of a laser. Time is counted in frames of 1/64 s, which add up exactly, so 0.5 s is 32
 * frames and checks can sit on either side of the frame where something happens. The waypoint
 * tests read a log that Build wires to each waypoint's events. The set tests mostly send messages
 * to the set by method name, then look at lasers, animator triggers and eyes.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class WaypointBlasterTests
{
    /// <summary>
    /// A to B and B to C are 4 units each, so a leg of 1 s moves the blaster 4 / 64 = 0.0625 units
    /// per frame. The way back from C to A is longer but takes the same second.
    /// </summary>
    static readonly Vector3 A = new(0, 0, 0), B = new(4, 0, 0), C = new(4, 0, 4);
    const BlasterAttackController.BLASTERSTATE IDLE = BlasterAttackController.BLASTERSTATE.IDLE;
    const BlasterAttackController.BLASTERSTATE MOVING = BlasterAttackController.BLASTERSTATE.MOVING;
    const BlasterAttackController.BLASTERSTATE SHOOTING = BlasterAttackController.BLASTERSTATE.SHOOTING;

    sealed class Rig
    {
        public BlasterAttackController blaster = null!;
        public SceneObject laser = null!;
        public List<string> log = new();
    }

    /// A blaster on a path of legs of 1 s with no waits; each waypoint notes its start and end-wait events.
    static Rig Build(World w, Vector3[] path, Action<BlasterAttackController, Recorder>? wire = null,
        BlasterAttackController.BLASTERTYPE type = BlasterAttackController.BLASTERTYPE.DYNAMIC)
    {
        var rig = new Rig();
        // The recorder writes straight into rig.log, so a test reads the events there without
        // holding the recorder.
        var recorder = w.CreateObject("recorder").AddComponent<Recorder>(r => r.log = rig.log);
        var head = w.At("blaster", path[0]);
        rig.laser = w.CreateObject("laser", head.transform);
        rig.laser.SetActive(false);
        string[] names = { "A", "B", "C" };
        var waypoints = new BlasterAttackController.WaypointFields[path.Length];
        // The waypoints are objects of their own and not children of the blaster, so they stay put
        // while it moves. There are three names, so a path can have at most three points.
        for (int i = 0; i < path.Length; i++)
            waypoints[i] = new BlasterAttackController.WaypointFields
            {
                waypointTransform = w.At($"waypoint {names[i]}", path[i]),
                maxAnimationTime = 1f,
                maxWaitingTime = 0f,
                waypointStartTriggeredEvents = new EventList().On(recorder, "Note", $"start{names[i]}"),
                endWaitTriggeredEvents = new EventList().On(recorder, "Note", $"end{names[i]}"),
            };
        rig.blaster = head.AddComponent<BlasterAttackController>(c =>
        {
            c.blasterLaser = rig.laser;
            c.delayStartTime = 0.5f;
            c.maxShootingTime = 0.5f;
            c.blasterType = type;
            c.waypointFieldGroup = waypoints;
            // Runs last, so it can add calls to waypoint event lists that already hold the
            // recorder's Note.
            wire?.Invoke(c, recorder);
        });
        return rig;
    }

    [Fact]
    public void A_dynamic_blaster_loops_its_path_firing_start_events_as_a_leg_begins_and_end_events_on_arrival()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, new[] { A, B, C });

        // The start delay of 0.5 s is 32 frames: nothing after 31, the start on the next. Another
        // 32 frames are half of a 64-frame leg, so x is then 32 × 0.0625 = 2.
        w.Frames(31);
        Assert.Empty(rig.log);                       // waiting its start delay
        w.Frames(1);
        Assert.Equal(new[] { "startB" }, rig.log);   // sets off once, towards waypoint 1
        w.Frames(32);
        Kit.Near(new Vector3(2, 0, 0), rig.blaster.transform.position);   // half-way, constant speed

        w.Seconds(4.5f);
        // The 288 frames run on into the second lap, so Take(7) cuts the log to one full lap and
        // the start of the next. A comes last in the lap because the blaster already stands there
        // at the start.
        Assert.Equal(new[] { "startB", "endB", "startC", "endC", "startA", "endA", "startB" }, rig.log.Take(7));
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_single_waypoint_fires_its_start_events_once_and_never_leaves_idle()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, new[] { A });

        // Three seconds go well past the start delay. With no other waypoint to travel to there is
        // no arrival, so no "endA" follows.
        w.Seconds(3);

        Assert.Equal(new[] { "startA" }, rig.log);
        Assert.Equal(IDLE, rig.blaster.blasterState);
        Kit.Near(A, rig.blaster.transform.position);
    }

    [Fact]
    public void A_stationary_blaster_never_sets_off_by_itself()
    {
        using var w = Kit.NewWorld();
        // Path and delay are the same as for the looping blaster, so it is the type alone that
        // keeps this one still.
        var rig = Build(w, new[] { A, B, C }, type: BlasterAttackController.BLASTERTYPE.STATIONARY);

        w.Seconds(3);

        Assert.Empty(rig.log);
        Assert.Equal(IDLE, rig.blaster.blasterState);
    }

    [Fact]
    public void A_travelling_shot_keeps_the_laser_on_for_the_shooting_time_while_the_blaster_moves()
    {
        using var w = Kit.NewWorld();
        // The leg's own start event fires the shot on frame 32, with false for a shot that does
        // not stop the blaster. Its 0.5 s are 32 frames, so the laser is on after frame 63 and off
        // after frame 64. By frame 63 the blaster has moved 31 × 0.0625 = 1.94 units.
        var rig = Build(w, new[] { A, B, C }, (c, r) => c.waypointFieldGroup[1].waypointStartTriggeredEvents!.On(c, "ShootLaser", false));

        w.Frames(32);
        Assert.True(rig.laser.activeSelf);
        w.Frames(31);
        Assert.True(rig.laser.activeSelf);           // not yet
        Assert.Equal(MOVING, rig.blaster.blasterState);
        Assert.True(rig.blaster.transform.position.X > 1.5f);
        w.Frames(1);
        Assert.False(rig.laser.activeSelf);          // off after 0.5 s
    }

    [Fact]
    public void A_standing_shot_at_a_waypoint_holds_the_blaster_there_then_it_sets_off()
    {
        using var w = Kit.NewWorld();
        // True asks for a standing shot, here as the wait at B ends. It holds back the next leg
        // for about 32 frames, so the checks after 118 and 138 frames fall during the shot and
        // after it.
        var rig = Build(w, new[] { A, B, C }, (c, r) => c.waypointFieldGroup[1].endWaitTriggeredEvents!.On(c, "ShootLaser", true));

        w.Frames(98);                                // arrived at B and its wait is over
        Assert.Equal(SHOOTING, rig.blaster.blasterState);
        w.Frames(20);
        Assert.True(rig.laser.activeSelf);
        Kit.Near(B, rig.blaster.transform.position);
        Assert.DoesNotContain("startC", rig.log);

        w.Frames(20);
        Assert.False(rig.laser.activeSelf);
        Assert.Equal(MOVING, rig.blaster.blasterState);
        Assert.Contains("startC", rig.log);
        Assert.InRange(rig.blaster.transform.position.Z, 0.01f, 1f);   // on the leg from B to C
    }

    [Fact]
    public void A_standing_shot_while_travelling_stops_the_blaster_and_the_next_leg_starts_from_its_goal()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, new[] { A, B, C });
        w.Frames(64);
        Kit.Near(new Vector3(2, 0, 0), rig.blaster.transform.position);

        rig.blaster.ShootLaser(true);
        w.Frames(16);
        Kit.Near(new Vector3(2, 0, 0), rig.blaster.transform.position);   // stands where it was

        // With the 16 frames before, this is 33: one more than the shot lasts. The new leg is
        // measured from waypoint to waypoint and not from where the blaster stands, hence the jump
        // from x = 2 to x = 4.
        w.Frames(17);
        var p = rig.blaster.transform.position;
        Assert.Equal(4, p.X, 3);                                        // jumped to B
        Assert.InRange(p.Z, 0.01f, 0.2f);                               // heading for C
        // The index names the waypoint being headed for, so 2 is C.
        Assert.Equal(2, rig.blaster.currentWaypointIndex);
    }

    [Fact]
    public void Deactivation_resets_the_blaster_and_a_start_asked_for_before_it_is_dropped()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, new[] { A, B, C });
        w.Frames(13);
        rig.blaster.sceneObject.SetActive(false);   // before its delayed start is due
        // 13 + 51 = 64 frames is twice the start delay, so the first start would have come by now
        // had it survived.
        w.Frames(51);
        Assert.Empty(rig.log);
        Assert.Equal(IDLE, rig.blaster.blasterState);

        rig.blaster.sceneObject.SetActive(true);
        w.Frames(31);
        Assert.Empty(rig.log);                         // not yet: a fresh delay
        w.Frames(1);
        Assert.Equal(new[] { "startB" }, rig.log);    // now, and once
    }

    [Fact]
    public void A_blaster_switched_off_mid_leg_keeps_its_place_and_restarts_on_the_first_leg()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, new[] { A, B, C }, (c, r) => c.waypointFieldGroup[1].waypointStartTriggeredEvents!.On(c, "ShootLaser", false));
        // The first leg runs from frame 32 to 96, the change-over takes 2 frames, and 32 more
        // reach the middle of the second leg, near (4, 0, 2).
        w.Frames(96 + 2 + 32);                        // half-way from B to C
        var there = rig.blaster.transform.position;

        rig.blaster.sceneObject.SetActive(false);
        Assert.False(rig.laser.activeSelf);
        Assert.Equal(0, rig.blaster.currentWaypointIndex);
        Assert.Equal(IDLE, rig.blaster.blasterState);
        Kit.Near(there, rig.blaster.transform.position);

        rig.blaster.sceneObject.SetActive(true);
        // 32 frames of fresh delay and one of travel make 1/64 of the leg, so x is 0.0625. The
        // place kept while switched off is left at once, since the leg is measured from A.
        w.Frames(33);
        Kit.Near(A + (B - A) / 64f, rig.blaster.transform.position);   // jumped onto the leg from A to B
    }
}

public class BlasterSetTests
{
    public enum Kind { Dual, Triple }

    sealed class Rig
    {
        public SceneObject set = null!;
        public Dictionary<string, SceneObject> spawners = new();
        public Dictionary<string, Animator> rigs = new();
    }

    static Rig Build(World w, Kind kind)
    {
        var rig = new Rig();
        // Kit.Named does not find the template itself, so the tests count just the lasers made
        // from it.
        var laser = w.CreateTemplate("laser");
        rig.set = w.At("blaster set", new Vector3(10, 0, 0));
        rig.set.transform.rotation = MathUtil.Euler(0, 90, 0);
        var translator = rig.set.AddComponent<Animator>();
        // The order of the heads matches the laser index: L, R for two and M, L, R for three. The
        // eye test repeats this order to number its heads, so the two lists must stay in step.
        string[] heads = kind == Kind.Dual ? new[] { "L", "R" } : new[] { "M", "L", "R" };
        float x = -2;
        foreach (var h in heads)
        {
            // The spawners stand at x = 8 and 10 for two heads and at 8, 10 and 12 for three, so a
            // laser's position tells which head fired. Kit.At sets the world position after
            // parenting, so the set's 90° turn does not shift them.
            var spawner = w.At($"{h} spawner", new Vector3(10 + x, 1, 0), rig.set.transform);
            spawner.transform.rotation = MathUtil.Euler(30, 200, 0);   // a spawn point facing elsewhere
            rig.spawners[h] = spawner;
            rig.rigs[h] = w.CreateObject($"{h} rig", rig.set.transform).AddComponent<Animator>();
            x += 2;
        }
        if (kind == Kind.Dual)
            rig.set.AddComponent<DualBlastersController>(c =>
            {
                c.m_LLaserSpawner = rig.spawners["L"]; c.m_RLaserSpawner = rig.spawners["R"];
                c.m_LBlasterRigAnim = rig.rigs["L"]; c.m_RBlasterRigAnim = rig.rigs["R"];
                c.m_DualBlastersAnimationSpeed = 1.5f;
                c.m_BlasterLaser = laser;
            });
        else
            rig.set.AddComponent<TripleBlasterController>(c =>
            {
                c.m_MLaserSpawner = rig.spawners["M"]; c.m_LLaserSpawner = rig.spawners["L"]; c.m_RLaserSpawner = rig.spawners["R"];
                c.m_MBlasterRigAnim = rig.rigs["M"]; c.m_LBlasterRigAnim = rig.rigs["L"]; c.m_RBlasterRigAnim = rig.rigs["R"];
                c.m_DualBlastersAnimationSpeed = 1.5f;
                c.m_BlasterLaser = laser;
            });
        return rig;
    }

    /// <summary>
    /// An index without a head, such as -1, or 2 for a set of two, creates nothing and logs no
    /// error.
    /// </summary>
    [Theory]
    [InlineData(Kind.Dual, 0, "L")]
    [InlineData(Kind.Dual, 1, "R")]
    [InlineData(Kind.Dual, 2, null)]
    [InlineData(Kind.Dual, -1, null)]
    [InlineData(Kind.Triple, 0, "M")]
    [InlineData(Kind.Triple, 1, "L")]
    [InlineData(Kind.Triple, 2, "R")]
    [InlineData(Kind.Triple, 3, null)]
    public void A_laser_request_creates_a_free_laser_at_that_heads_spawn_point_facing_the_way_the_set_faces(Kind kind, int index, string? head)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, kind);
        w.Frames(1);

        // The method is found by its name as text, so renaming it in a controller would still
        // compile and fail only here.
        rig.set.SendMessage("SpawnLaser", index);

        var lasers = Kit.Named(w, "laser");
        Assert.Empty(w.Log.Errors);
        if (head is null)
        {
            Assert.Empty(lasers);
            return;
        }
        var laser = Assert.Single(lasers);
        Kit.Near(rig.spawners[head].transform.position, laser.transform.position);
        // The set has a yaw of 90° and the spawners one of 200° with a pitch of 30°, so a laser
        // that took its spawner's rotation would be far outside this limit.
        Assert.True(MathUtil.Angle(rig.set.transform.rotation, laser.transform.rotation) < 0.1f);
        Assert.Null(laser.transform.parent);
    }

    [Theory]
    [InlineData(Kind.Dual)]
    [InlineData(Kind.Triple)]
    public void The_translator_plays_at_the_set_speed_from_the_first_frame(Kind kind)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, kind);
        var translator = rig.set.GetComponent<Animator>()!;
        // The speed is still 1 once the set is built, so the controller applies its own during the
        // first step and not while it is being added.
        Assert.Equal(1f, translator.speed);

        w.Frames(1);

        Assert.Equal(1.5f, translator.speed);
    }

    [Theory]
    [InlineData(Kind.Dual, "StartLBlastAnimation", "L", "IsDown")]
    [InlineData(Kind.Dual, "StartRBlastAnimation", "R", "IsDown")]
    [InlineData(Kind.Dual, "ResetLBlaster", "L", "Reset")]
    [InlineData(Kind.Dual, "ResetRBlaster", "R", "Reset")]
    [InlineData(Kind.Triple, "StartMBlastAnimation", "M", "IsDown")]
    [InlineData(Kind.Triple, "StartLBlastAnimation", "L", "IsDown")]
    [InlineData(Kind.Triple, "StartRBlastAnimation", "R", "IsDown")]
    [InlineData(Kind.Triple, "ResetMBlaster", "M", "Reset")]
    [InlineData(Kind.Triple, "ResetLBlaster", "L", "Reset")]
    [InlineData(Kind.Triple, "ResetRBlaster", "R", "Reset")]
    public void Translator_events_trigger_only_their_own_heads_rig(Kind kind, string animationEvent, string head, string trigger)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, kind);
        w.Frames(1);

        rig.set.SendMessage(animationEvent);

        // Both triggers are checked on each rig: StartLBlastAnimation must leave IsDown set on L
        // alone and Reset set on none.
        foreach (var (name, animator) in rig.rigs)
        {
            Assert.Equal(name == head && trigger == "IsDown", animator.IsTriggerSet("IsDown"));
            Assert.Equal(name == head && trigger == "Reset", animator.IsTriggerSet("Reset"));
        }
    }

    [Theory]
    [InlineData(Kind.Dual, "EndLBlasterAttack", "L")]
    [InlineData(Kind.Dual, "EndRBlasterAttack", "R")]
    [InlineData(Kind.Triple, "EndMBlasterAttack", "M")]
    [InlineData(Kind.Triple, "EndLBlasterAttack", "L")]
    [InlineData(Kind.Triple, "EndRBlasterAttack", "R")]
    public void A_head_goes_white_fires_blue_closes_its_eyes_and_reopens_them_white(Kind kind, string endEvent, string head)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, kind);
        // Both materials have the same colour, so the checks compare the objects themselves
        // through Assert.Same.
        var white = new Material("white", Color.white);
        var blue = new Material("blue", Color.white);
        var heads = kind == Kind.Dual ? new[] { "L", "R" } : new[] { "M", "L", "R" };
        var eyes = new Dictionary<string, SceneObject[]>();
        var events = new Dictionary<string, BlasterAnimEvents>();
        for (int i = 0; i < heads.Length; i++)
        {
            var rigObject = rig.rigs[heads[i]].sceneObject;
            var pair = new[] { w.CreateObject("L eye", rigObject.transform), w.CreateObject("R eye", rigObject.transform) };
            foreach (var e in pair) e.AddComponent<Visual>();
            eyes[heads[i]] = pair;
            // A for loop shares one i between its rounds. The copy gives each lambda its own
            // value, whenever the callback runs.
            int index = i;
            events[heads[i]] = rigObject.AddComponent<BlasterAnimEvents>(c =>
            {
                c.m_Blaster = rig.set; c.m_BlasterLEye = pair[0]; c.m_BlasterREye = pair[1];
                c.m_WhiteEyesMat = white; c.m_BlueEyesMat = blue; c.m_BlasterIndex = index;
            });
        }
        // No material is given to the eyes above; after one step they carry the white one, put
        // there by BlasterAnimEvents.
        w.Frames(1);
        var mine = eyes[head];
        Assert.All(mine, e => Assert.Same(white, e.GetComponent<Visual>()!.material));

        // One call does two things: the eyes turn blue, and the set creates the laser for this
        // head's index.
        events[head].StartAttack();
        Assert.All(mine, e => Assert.Same(blue, e.GetComponent<Visual>()!.material));
        var laser = Assert.Single(Kit.Named(w, "laser"));
        Kit.Near(rig.spawners[head].transform.position, laser.transform.position);

        // The message goes to the set and not to the head, so the set has to reach the right
        // head's eyes and leave the others open.
        rig.set.SendMessage(endEvent);
        Assert.All(mine, e => Assert.False(e.activeSelf));
        foreach (var other in heads.Where(h => h != head)) Assert.All(eyes[other], e => Assert.True(e.activeSelf));

        events[head].ResetAttack();
        Assert.All(mine, e => Assert.True(e.activeSelf));
        Assert.All(mine, e => Assert.Same(white, e.GetComponent<Visual>()!.material));
        Assert.Empty(w.Log.Errors);
    }
}

public class LaserTests
{
    [Fact]
    public void The_beam_vanishes_at_once_and_the_rest_of_the_laser_two_point_two_seconds_later()
    {
        using var w = Kit.NewWorld();
        var root = w.CreateObject("laser");
        var beam = w.CreateObject("beam", root.transform);
        // The beam is a separate child of the root, which is what lets the two vanish at different
        // times.
        var laser = root.AddComponent<LaserController>(c => { c.laserSpawn = root; c.laserVisual = beam; });

        laser.DestroyLaser();
        Assert.False(beam.IsAlive);

        // 2.2 s is 140.8 frames: 140 frames make 2.1875 s, and the 141st, at 2.203 s, is the first
        // past the mark.
        w.Frames(140);
        Assert.True(root.IsAlive);    // not yet at 2.19 s
        w.Frames(1);
        Assert.False(root.IsAlive);   // gone at 2.2 s
    }
}
