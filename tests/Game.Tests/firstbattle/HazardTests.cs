/*
 * Tests the hazards of the first battle: the opening attack, blasters, bones, the closing bone
 * trap and moving platforms. Probe subclasses pass colliders straight to the trigger callbacks, so
 * contacts need no physics, while delays run in real frames of 1/60 s. Timed steps are checked
 * just before and just after they are due, leaving a margin of a few frames for the start frame
 * and rounding. Spawned copies are found by tag or by the start of their name, leaving out the
 * template they were made from.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game.Tests.game;

namespace Rostera.Game.Tests.FirstBattle;

/// <summary>
/// Exposes the three contact callbacks so a test decides when the player enters, stays in or leaves
/// the bone.
/// </summary>
class BoneProbe : BoneController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
    public void StayIn(Collider other) => OnTriggerStay(other);
    public void Leave(Collider other) => OnTriggerExit(other);
}

class BonedProbe : BonedController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

class PathEndProbe : FstAttackChildController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

/// Counts what an event list calls on it.
sealed class Counter : Component
{
    public int count;
    public void Note() => count++;
}

public class OpeningAttackTests
{
    const float Dt = FirstBattleEdition.Dt;

    /// <summary>
    /// Stage for the opening attack: the attack, its zone, three blaster sets, the path start and a
    /// probe at the path end that reports back to the attack.
    /// </summary>
    sealed class Opening : IDisposable
    {
        public readonly World world = new(null, 2);
        public readonly FirstAttackController attack;
        public readonly SceneObject zone, path, first, second, third, line;
        public readonly PathEndProbe end;
        public readonly Counter ended;

        /// <summary>
        /// Both delays count from the moment a line reaches the path end. They do not add up: with
        /// the defaults of 1 and 1, the second and third sets appear together.
        /// </summary>
        public Opening(float second2 = 1, float third3 = 1)
        {
            var w = world;
            zone = Off("StartBonedZone");
            first = Off("FirstSet"); second = Off("SecondSet"); third = Off("ThirdSet");
            path = w.CreateObject("PathSpawner");
            path.transform.position = new Vector3(0, 0, -5);
            // A quarter turn about y points the path along +x, so a push down the path can be told
            // apart from one along the world's z axis.
            path.transform.rotation = MathUtil.Euler(0, 90, 0);
            line = w.CreateTemplate("BoneLine");
            // Without gravity the line's velocity comes from the push alone, which the velocity
            // check relies on.
            line.AddComponent<Rigidbody>(r => r.useGravity = false);
            ended = w.CreateObject("Ended").AddComponent<Counter>();
            attack = w.CreateObject("FirstAttack").AddComponent<FirstAttackController>(a =>
            {
                a.startBonedZone = zone;
                a.boneLines = line;
                a.pathSpawner = path.transform;
                a.firstBlasterSet = first; a.secondBlasterSet = second; a.thirdBlasterSet = third;
                a.time2Spawn2ndSet = second2;
                a.time2Spawn3rdSet = third3;
                a.endTriggeredEvents = new EventList().On(ended, nameof(Counter.Note));
            });
            end = w.CreateObject("PathEnd").AddComponent<PathEndProbe>(p => p.fstAttackParent = attack.sceneObject);
            w.Step(Dt);
        }

        SceneObject Off(string name)
        {
            var o = world.CreateObject(name);
            o.SetActive(false);
            return o;
        }

        public void Seconds(float s) => world.Frames((int)MathF.Round(s / Dt));

        /// <summary>
        /// Finds a spawned line by its FrontAttack tag and gives null while there is none, so a
        /// test can also check that it has not come yet.
        /// </summary>
        public SceneObject? Line() => world.Objects.FirstOrDefault(o => o.IsAlive && !o.IsTemplate && o.CompareTag("FrontAttack"));

        /// A bone line arrives at the end of the path.
        public SceneObject Arrive()
        {
            // Makes a fresh line and touches the end with it directly, so the later steps can be
            // tested without waiting for a real one to travel.
            var arriving = world.Instantiate(line, Vector3.Zero, Quaternion.Identity);
            arriving.tag = "FrontAttack";
            end.Touch(arriving.AddComponent<BoxCollider>());
            return arriving;
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void The_zone_comes_on_after_a_second_and_the_line_a_second_later_pushed_down_the_path()
    {
        using var o = new Opening();
        // Checks at 0.95 s and 1.05 s enclose the zone's 1 s delay, and the check at 2.05 s
        // follows the line's spawn at 2 s.
        o.Seconds(0.95f);
        Assert.False(o.zone.activeSelf);
        o.Seconds(0.1f);
        Assert.True(o.zone.activeSelf);
        Assert.Null(o.Line());
        o.Seconds(1f);
        var line = o.Line();
        Assert.NotNull(line);
        var v = line!.GetComponent<Rigidbody>()!.velocity;
        // The speed lies along x, as the path is turned, yet the line itself keeps an unturned
        // rotation: the path sets the push, not the facing.
        Assert.True(v.X > 1 && MathF.Abs(v.Z) < 1e-3f, $"{v}");
        Assert.Equal(Quaternion.Identity, line.transform.rotation);
    }

    [Fact]
    public void With_the_defaults_the_second_and_third_sets_come_on_together_a_second_after_the_path_end_and_the_end_events_eight_seconds_after()
    {
        using var o = new Opening();
        o.Seconds(3);
        var arrived = o.Arrive();
        Assert.False(arrived.IsAlive);
        Assert.True(o.first.activeSelf);
        Assert.False(o.second.activeSelf);
        o.Seconds(0.95f);
        Assert.False(o.second.activeSelf || o.third.activeSelf);
        o.Seconds(0.1f);
        Assert.True(o.second.activeSelf && o.third.activeSelf);
        // Brings the time since the arrival to 7.9 s, and the next 0.15 s to 8.05 s, so the end
        // events must fall at 8 s.
        o.Seconds(6.85f);
        Assert.Equal(0, o.ended.count);
        o.Seconds(0.15f);
        Assert.Equal(1, o.ended.count);
    }

    [Fact]
    public void A_second_line_reaching_the_end_schedules_the_later_steps_and_the_end_events_again()
    {
        using var o = new Opening(second2: 2, third3: 3);
        o.Arrive();
        o.Seconds(4);
        // Switched off by hand, so that finding it on again proves the second arrival scheduled
        // its own step.
        o.second.SetActive(false);
        o.Arrive();
        Assert.True(o.first.activeSelf);
        // The second arrival came at 4 s, so its second set is due at 6 s and its end events at 12
        // s. The first arrival's end events still fire at 8 s, which gives counts of 1 at 8.05 s
        // and 2 at 12.05 s.
        o.Seconds(2.05f);
        Assert.True(o.second.activeSelf);
        o.Seconds(2f);
        Assert.Equal(1, o.ended.count);
        o.Seconds(4f);
        Assert.Equal(2, o.ended.count);
    }

    [Fact]
    public void The_path_end_ignores_what_is_not_a_bone_line()
    {
        using var o = new Opening();
        var crate = o.world.CreateObject("Crate").AddComponent<BoxCollider>();
        // The crate lacks the FrontAttack tag, so it must neither be removed nor start the first
        // set.
        o.end.Touch(crate);
        o.world.Step(Dt);
        Assert.True(crate.IsAlive);
        Assert.False(o.first.activeSelf);
    }
}

public class BlasterControllerTests
{
    const float Dt = FirstBattleEdition.Dt;

    sealed class Rig : Component
    {
        public int downs;
        public void Down() => downs++;
    }

    [Fact]
    public void A_blaster_drops_from_up_high_to_its_firing_height_fires_one_laser_and_flies_back_up_to_be_removed()
    {
        using var w = new World(null, 4);
        var laser = w.CreateTemplate("Laser");
        var blaster = w.CreateObject("Blaster");
        blaster.transform.position = new Vector3(2, 3, 7);
        blaster.transform.rotation = MathUtil.Euler(0, 90, 0);
        var rig = w.CreateObject("Rig", blaster.transform);
        var anim = rig.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("rig").Trigger("IsDown").State("Idle", null));
        var b = blaster.AddComponent<BlasterController>(c =>
        {
            c.maxAnimationTime = 0.5f;
            c.maxEndAnimTime = 0.25f;
            c.upValue = 20;
            c.downValue = 5;
            c.blasterLaser = laser;
        });

        // First placed on the line from (x, 20, z) towards (x, 5, z), not at its own height.
        w.Step(Dt);
        // One frame covers 1/30 of the 0.5 s drop, so the height is 20 - 15/30 = 19.5. The
        // object's own height of 3 plays no part, while x and z are kept.
        Assert.Equal(new Vector3(2, 20 - 15 * (Dt / 0.5f), 7), blaster.transform.position);
        w.Frames(15);
        Assert.Equal(BlasterController.STATE.SPAWNED, b.state);
        // Makes 33 frames, or 0.55 s, which is past the 0.5 s drop. The blaster must then stand
        // exactly at height 5 and not overshoot.
        w.Frames(17);
        Assert.Equal(BlasterController.STATE.ATTACK, b.state);
        Assert.Equal(new Vector3(2, 5, 7), blaster.transform.position);
        Assert.Same(anim, b.anim);

        // Sent by name, as an animation event would do it. Single then fails on a second laser as
        // well as on a missing one.
        blaster.SendMessage("SpawnLaser", 1);
        var shot = w.Objects.Single(o => o.IsAlive && !o.IsTemplate && o.name.StartsWith("Laser", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2, 5, 7), shot.transform.position);
        Assert.True(Quaternion.Dot(blaster.transform.rotation, shot.transform.rotation) > 0.9999f);

        w.Frames(17);   // 0.28 s: not yet
        Assert.Equal(BlasterController.STATE.ATTACK, b.state);
        w.Frames(2);
        Assert.Equal(BlasterController.STATE.DISABLED, b.state);
        // Partway through the climb the height must lie between 5 and 20, which rules out a jump
        // straight to the top. Ten more frames pass the 0.25 s limit and the object is gone.
        w.Frames(8);
        Assert.True(blaster.transform.position.Y > 5 && blaster.transform.position.Y < 20);
        w.Frames(10);
        Assert.False(blaster.IsAlive);
    }
}

public class BoneAndTrapTests
{
    /// <summary>
    /// A bone that is not blue hurts in each case tried. A blue one hurts on a movement key but
    /// spares a player moved by the virtual axis, so the rule reads the keys and not the movement.
    /// </summary>
    [Theory]
    [InlineData(false, "still", true)]
    [InlineData(false, "jumping", true)]
    [InlineData(true, "still", false)]
    [InlineData(true, "walking", true)]
    [InlineData(true, "touch pad", false)]
    public void Touching_a_bone_hurts_by_its_colour_and_the_keys(bool blue, string player, bool hurts)
    {
        using var f = new Rostera.Game.Tests.Player.PlayerFixture();
        var bone = f.world.CreateObject("Bone").AddComponent<BoneProbe>(b => b.isBlueBone = blue);
        var device = f.world.Input.Device;
        if (player == "walking") device.Press(Key.W);
        if (player == "jumping") device.Press(Key.Space);
        if (player == "touch pad") f.world.Input.RegisterVirtualAxis("Vertical").Update(1);
        // The frame lets the input pick up the key before the contact asks for it.
        f.world.Step(1f / 60f);

        bone.Touch(f.playerCollider);

        Assert.Equal(hurts ? 92 - bone.boneDamage : 92, f.stats.life);
    }

    [Fact]
    public void A_blue_bone_spares_a_still_player_inside_it_and_hurts_one_who_jumps_in_it()
    {
        using var f = new Rostera.Game.Tests.Player.PlayerFixture();
        var bone = f.world.CreateObject("Bone").AddComponent<BoneProbe>(b =>
        {
            b.isBlueBone = true;
            b.boneDamage = 4;
        });
        bone.Touch(f.playerCollider);
        // Ten frames of contact while still must cost nothing, so entering and staying follow the
        // same rule for blue bones.
        for (int i = 0; i < 10; i++)
        {
            f.world.Step(1f / 60f);
            bone.StayIn(f.playerCollider);
        }
        Assert.Equal(92, f.stats.life);

        f.world.Input.Device.Press(Key.Space);
        f.world.Step(1f / 60f);
        bone.StayIn(f.playerCollider);
        // One frame of staying with the jump key down costs boneDamage once: 92 - 4 = 88.
        Assert.Equal(88, f.stats.life);
        // Leaving has to put timerSpeed back to 1, or the bone's effect on the player's stats
        // would outlast the contact.
        bone.Leave(f.playerCollider);
        Assert.Equal(1, f.stats.timerSpeed);
    }

    [Fact]
    public void A_boned_zone_holds_the_player_closes_its_bones_and_ends_the_game_once()
    {
        using var w = new World(new Edition("trap-test", new[]
        {
            new SceneDefinition(1, "Battle", _ => { }),
            new SceneDefinition(2, "GameOver", _ => { }),
        }), 6);
        w.LoadSceneNow(1);
        // Built without its own player, so the logging object below is the one tagged Player and
        // receives the trap's messages.
        var hud = BattleHud.Build(w, withPlayer: false);
        hud.gm.gameoverSceneLabel = "GameOver";
        var player = w.CreateObject("Player").AddComponent<MessageLog>();
        player.tag = "Player";
        var collider = player.sceneObject.AddComponent<CapsuleCollider>();
        var bones = w.CreateTemplate("ClosingBones");
        var trap = w.CreateObject("BonedZone").AddComponent<BonedProbe>(b => b.bonedZone = bones);
        trap.transform.position = new Vector3(1, 0, 2);
        w.Step(1f / 60f);

        // A collider without the Player tag leaves the trap armed, ready for the real contact.
        trap.Touch(w.CreateObject("Crate").AddComponent<BoxCollider>());
        Assert.Equal(BonedController.STATE.Armed, trap.state);
        trap.Touch(collider);
        Assert.Equal(new[] { "StopMove", "HoldAttack" }, player.received);
        Assert.Equal(BonedController.STATE.Triggered, trap.state);
        var closed = w.Objects.Single(o => o.IsAlive && !o.IsTemplate && o.name.StartsWith("ClosingBones", StringComparison.Ordinal));
        // The closing bones appear at the trap's position, not at the player's.
        Assert.Equal(new Vector3(1, 0, 2), closed.transform.position);

        trap.Touch(collider);   // entering again does nothing
        Assert.Equal(2, player.received.Count);
        // Still in battle 1.4 s after the first contact and in the game over scene at 1.55 s, so
        // the player has time to see the bones close.
        w.StepSeconds(1.4f);
        Assert.Equal("Battle", w.ActiveScene.name);
        w.StepSeconds(0.15f);
        Assert.Equal("GameOver", w.ActiveScene.name);
    }
}

public class PlatformTests
{
    [Fact]
    public void The_spawner_makes_a_platform_after_its_start_delay_then_one_every_wait_and_each_drifts_along_z()
    {
        using var w = new World(null, 8);
        var platform = w.CreateTemplate("Platform");
        platform.AddComponent<PlatformMover>(m => m.speed = -4);
        var spawner = w.CreateObject("Spawner").AddComponent<PlatformSpawner>(s =>
        {
            s.platform = platform;
            s.startDealy = 0.5f;
            s.time2Wait = 2;
        });
        spawner.transform.position = new Vector3(3, 1, 20);
        // The spawner's own name does not start with "Platform" and the template is left out, so
        // spawned platforms alone are counted.
        int Count() => w.Objects.Count(o => o.IsAlive && !o.IsTemplate && o.name.StartsWith("Platform", StringComparison.Ordinal));

        // With a start delay of 0.5 s and a wait of 2 s, platforms are due at 0.5, 2.5 and 4.5 s.
        // The checks fall at 0.45, 0.55, 2.45, 2.6 and 4.6 s.
        w.StepSeconds(0.45f);
        Assert.Equal(0, Count());
        w.StepSeconds(0.1f);
        Assert.Equal(1, Count());
        w.StepSeconds(1.9f);
        Assert.Equal(1, Count());
        w.StepSeconds(0.15f);
        Assert.Equal(2, Count());
        w.StepSeconds(2f);
        Assert.Equal(3, Count());

        var first = w.Objects.First(o => o.IsAlive && !o.IsTemplate && o.name.StartsWith("Platform", StringComparison.Ordinal));
        var p = first.transform.position;
        Assert.Equal((3f, 1f), (p.X, p.Y));
        // At 4.6 s the first platform is about 4.1 s old, so z is near 20 - 4 * 4.1 = 3.6. The
        // range allows 0.2 s either way.
        Assert.InRange(p.Z, 20 - 4 * 4.3f, 20 - 4 * 3.9f);
    }
}
