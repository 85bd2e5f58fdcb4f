/*
 * Checks how the player is attached to moving platforms, released from them and teleported. Probe
 * subclasses call the inherited trigger callbacks directly, so a test decides which collider
 * touches what and when, and world steps serve only to let time pass. PlayerWorld builds the
 * tagged player, and RiderWorld adds feet and a platform for the grace time tests. The recorder
 * components keep what the teleporter sends, so that its order can be checked as well as its
 * result.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Player;

/// Let tests report trigger contacts without the physics engine.
class PlatformProbe : PlatformAttachController
{
    /// <summary>
    /// The probe adds no logic: the controller's own callback runs with the collider that the test
    /// picks.
    /// </summary>
    public void Touch(Collider other) => OnTriggerEnter(other);
    public void Leave(Collider other) => OnTriggerExit(other);
}

class RiderProbe : LirraPlatformAttacherController
{
    public void StayOn(Collider other) => OnTriggerStay(other);
    public void Leave(Collider other) => OnTriggerExit(other);
}

class TeleporterProbe : PlayerTeleporterController
{
    public void Touch(Collider other) => OnTriggerEnter(other);
}

/// Notes the camera messages in the order they arrive.
class CameraRecorder : Component
{
    public readonly List<string> heard = new();
    /// <summary>
    /// Private and without a caller here: the message finds it by name, so the name has to stay
    /// equal to the one sent.
    /// </summary>
    void ResetCameraRotation() => heard.Add("ResetCameraRotation");
    void AllowInputReception() => heard.Add("AllowInputReception");
}

/// Notes where the player stood when the teleporter's events ran.
class EventRecorder : Component
{
    public SceneObject? player;
    /// <summary>
    /// Null until the event runs, so an event that never fires fails the comparison instead of
    /// passing with a default position.
    /// </summary>
    public Vector3? playerPositionSeen;
    /// <summary>
    /// Vector3 is a value type, so this keeps the position of that moment even if the player moves
    /// later. The player field must be set before the event fires.
    /// </summary>
    public void Teleported() => playerPositionSeen = player!.transform.position;
}

public class PlatformAndTeleportTests
{
    const float PhysicsStep = 0.02f;   // one physics step per frame

    /// <summary>
    /// The caller owns the returned world and has to dispose it. The character controller is handed
    /// out as a Collider because it is what the trigger callbacks receive.
    /// </summary>
    static (World world, SceneObject player, Collider playerCollider) PlayerWorld()
    {
        var world = new World(null, 1);
        var player = world.CreateObject("Lirra");
        player.tag = "Player";
        // Away from the origin, so a change of parent that shifted or reset the position would
        // show.
        player.transform.position = new Vector3(1, 0, 1);
        var mover = player.AddComponent<CharacterController>();
        return (world, player, mover);
    }

    [Fact]
    public void A_platform_carries_the_player_from_entering_to_leaving_its_volume()
    {
        var (world, player, playerCollider) = PlayerWorld();
        using var _ = world;
        var platform = world.CreateObject("Platform");
        platform.transform.position = new Vector3(0, 2, 0);
        var volume = platform.AddComponent<PlatformProbe>();
        var bone = world.CreateObject("Bone").AddComponent<BoxCollider>();

        // The bone lacks the player's tag, so the same volume has to leave it without a parent.
        volume.Touch(bone);
        Assert.Null(bone.transform.parent);
        volume.Touch(playerCollider);
        Assert.Same(platform.transform, player.transform.parent);
        // Attaching keeps the world position: under a platform at (0, 2, 0) the player's local
        // position becomes (1, -2, 1).
        Assert.Equal(new Vector3(1, 0, 1), player.transform.position);

        // The player is not moved directly. As a child it follows the platform's 3 units, so its z
        // goes from 1 to 4.
        platform.transform.position += new Vector3(0, 0, 3);
        Assert.Equal(new Vector3(1, 0, 4), player.transform.position);

        volume.Leave(playerCollider);
        Assert.Null(player.transform.parent);
        // Letting go must also keep the world position, or the player would jump back by the
        // distance it was carried.
        Assert.Equal(new Vector3(1, 0, 4), player.transform.position);
    }

    static (World world, SceneObject player, RiderProbe rider, Collider platform) RiderWorld()
    {
        var (world, player, _) = PlayerWorld();
        var feet = world.CreateObject("Feet", player.transform);
        // The probe sits on the feet, but receivingObject makes the whole player the object that
        // changes parent.
        var rider = feet.AddComponent<RiderProbe>(r => r.receivingObject = player);
        var platformObject = world.CreateObject("MovingPlatform");
        platformObject.tag = "Platform";
        var platform = platformObject.AddComponent<BoxCollider>(b => b.isTrigger = true);
        // One frame passes before a test reports the first contact, so components have had their
        // first update.
        world.Step(PhysicsStep);
        return (world, player, rider, platform);
    }

    [Fact]
    public void Leaving_a_platform_for_less_than_the_grace_time_keeps_the_player_on_it()
    {
        var (world, player, rider, platform) = RiderWorld();
        using var _ = world;
        rider.StayOn(platform);
        Assert.Same(platform.transform, player.transform.parent);
        Assert.Equal(LirraPlatformAttacherController.INTERACTIONSTATE.INTERACTING, rider.interactionState);

        rider.Leave(platform);
        for (int i = 0; i < 4; i++) world.Step(PhysicsStep);
        Assert.Same(platform.transform, player.transform.parent);   // 0.08 s: not yet
        Assert.Equal(LirraPlatformAttacherController.INTERACTIONSTATE.EXITING, rider.interactionState);

        rider.StayOn(platform);   // back on before the grace time ran out
        // Ten frames are 0.2 s, longer than the grace time. A countdown still running from the
        // earlier exit would have detached the player by now.
        for (int i = 0; i < 10; i++) world.Step(PhysicsStep);
        Assert.Same(platform.transform, player.transform.parent);
        Assert.Equal(0, rider.exitTimer);
    }

    [Fact]
    public void After_the_grace_time_the_player_lets_go_of_the_platform()
    {
        var (world, player, rider, platform) = RiderWorld();
        using var _ = world;
        rider.StayOn(platform);
        rider.Leave(platform);

        for (int i = 0; i < 4; i++) world.Step(PhysicsStep);
        Assert.NotNull(player.transform.parent);   // not yet
        // Six frames make 0.12 s in all, so the release has to fall after 0.08 s and no later than
        // 0.12 s.
        for (int i = 0; i < 2; i++) world.Step(PhysicsStep);
        Assert.Null(player.transform.parent);      // now
        Assert.Equal(LirraPlatformAttacherController.INTERACTIONSTATE.NONE, rider.interactionState);
        Assert.Equal(0, rider.exitTimer);
    }

    [Fact]
    public void A_volume_with_another_tag_is_not_ridden()
    {
        var (world, player, rider, platform) = RiderWorld();
        using var _ = world;
        // The tag is the one difference from the riding tests, so it alone decides that the
        // contact is ignored.
        platform.sceneObject.tag = "FrontAttack";

        rider.StayOn(platform);

        Assert.Null(player.transform.parent);
        Assert.Equal(LirraPlatformAttacherController.INTERACTIONSTATE.NONE, rider.interactionState);
    }

    [Fact]
    public void A_teleport_puts_the_player_at_the_goal_and_levels_the_camera_before_its_events_run()
    {
        var (world, player, playerCollider) = PlayerWorld();
        using var _ = world;
        var camera = world.CreateObject("Camera", player.transform);
        camera.tag = "MainCamera";
        var cameraLog = camera.AddComponent<CameraRecorder>();
        var goal = world.CreateObject("PushPositioner");
        goal.transform.position = new Vector3(0, 1, -8);
        goal.transform.rotation = MathUtil.Euler(0, 180, 0);
        // The player is set while the recorder is being added, so it is in place before the
        // teleporter can call Teleported.
        var events = world.CreateObject("Events").AddComponent<EventRecorder>(e => e.player = player);
        var teleporter = world.CreateObject("Teleporter").AddComponent<TeleporterProbe>(t =>
        {
            t.m_TeleporterGoalPosition = goal;
            // The event names its method by text, and nameof keeps that text correct when the
            // method is renamed.
            t.triggeredEvents = new EventList().On(events, nameof(EventRecorder.Teleported));
        });

        // No world step follows, so the move, the camera messages and the events all have to
        // happen inside this one call.
        teleporter.Touch(playerCollider);

        Assert.Equal(new Vector3(0, 1, -8), player.transform.position);
        // The last argument is the number of decimal places compared, which allows for rounding in
        // the conversion from quaternion to angles.
        Assert.Equal(180, player.transform.eulerAngles.Y, 3);
        // This collider is the character controller, so the player could not go on walking if the
        // teleport left it disabled.
        Assert.True(playerCollider.enabled);
        Assert.Equal(new[] { "ResetCameraRotation", "AllowInputReception" }, cameraLog.heard);
        // The event saw the goal and not the start at (1, 0, 1), which proves that the move came
        // first.
        Assert.Equal(new Vector3(0, 1, -8), events.playerPositionSeen);
    }

    [Fact]
    public void Only_the_player_is_teleported()
    {
        var (world, _, _) = PlayerWorld();
        using var __ = world;
        var goal = world.CreateObject("Goal");
        // The goal is 50 units from the bone, so a wrong teleport could not be mistaken for
        // staying put.
        goal.transform.position = new Vector3(0, 0, 50);
        var teleporter = world.CreateObject("Teleporter").AddComponent<TeleporterProbe>(t => t.m_TeleporterGoalPosition = goal);
        var bone = world.CreateObject("Bone").AddComponent<BoxCollider>();

        teleporter.Touch(bone);

        Assert.Equal(Vector3.Zero, bone.transform.position);
    }
}
