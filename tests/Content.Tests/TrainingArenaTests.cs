/*
 * Loads the training arena into a fresh world and checks its layout, then the player's movement
 * and sounds in it. Arena hands back both the world and the scene, and the caller must dispose of
 * the world. The movement tests press keys on the world's input device, step the simulation and
 * read the result from the player's position or the audio history. A key stays down until it is
 * released, so the order of presses, steps and releases decides what is tested.
 */
using System.Numerics;
using Rostera.Content;
using Rostera.Content.Authoring;
using Rostera.Content.Sounds;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

public class TrainingArenaTests
{
    const float Dt = 1f / 60f;

    static (World w, Scene scene) Arena()
    {
        var w = new World(Editions.Get("rostera"), seed: 1);
        var scene = w.LoadSceneNow(TrainingArena.SceneName);
        return (w, scene);
    }

    static SceneObject Player(World w) => w.FindWithTag("Player") ?? throw new InvalidOperationException("no player");

    [Fact]
    public void The_arena_builds_and_validates_with_a_player_and_its_camera()
    {
        var (w, scene) = Arena();
        // The world arrives inside a tuple, so a second variable is needed to have it disposed of
        // when the test ends.
        using var _ = w;

        Assert.Equal("TrainingArena", scene.name);
        Assert.Empty(SceneValidator.Validate(w, scene));
        var player = Player(w);
        Assert.NotNull(player.GetComponent<PlayerMovementController>());
        var camera = w.FindWithTag("MainCamera");
        Assert.NotNull(camera?.GetComponent<PlayerCameraLook>());
        Assert.True(camera!.transform.IsChildOf(player.transform));
        w.Step(Dt);
        Assert.Same(player.GetComponent<PlayerMovementController>(), PlayerMovementController.Instance);
        Assert.Same(camera.GetComponent<PlayerCameraLook>(), PlayerCameraLook.Instance);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_tunnel_roof_is_lower_than_a_standing_player_and_higher_than_a_crouching_one()
    {
        var (w, _) = Arena();
        using var __ = w;

        var roof = w.FindByName("LowCeiling")!;
        float underside = roof.GetComponent<BoxCollider>()!.bounds.min.Y;

        // The 0.1 margin on both sides keeps the roof clear of either height, so a crouching
        // player has room to pass and a standing one is plainly blocked.
        Assert.InRange(underside, PlayerRig.CrouchHeight + 0.1f, PlayerRig.StandingHeight - 0.1f);
        Assert.Equal(GameLayers.Ceiling, roof.layer);
    }

    [Fact]
    public void The_moving_platform_travels_and_the_sounds_are_made_once_per_world()
    {
        var (w, _) = Arena();
        using var __ = w;
        var platform = w.FindByName("MovingPlatform")!;
        var sounds = PlayerSounds.Of(w);
        // The platform must gain more than 5 units along X from here in 4 s, so a reversal that
        // brings it back too early fails as surely as no movement.
        float startX = platform.transform.position.X;

        w.StepSeconds(4);
        Assert.True(platform.transform.position.X > startX + 5);

        // Loading the scene again in the same world rebuilds the player but must find the same
        // sound set. The last check follows the new player's first footstep event to its argument,
        // which must be that very clip object and not an equal copy.
        w.LoadSceneNow(TrainingArena.SceneName);
        Assert.Same(sounds, PlayerSounds.Of(w));
        Assert.Same(sounds.Footsteps[0], ((EventList)Player(w).GetComponent<PlayerMovementController>()!.footstepTriggeredEvents[0]!).calls[0].objectArg);
    }

    [Fact]
    public void Walking_forward_with_W_moves_the_player_ahead()
    {
        var (w, _) = Arena();
        using var __ = w;
        var player = Player(w);
        w.Step(Dt);
        var start = player.transform.position;

        w.Input.Device.Press(Key.W);
        w.StepSeconds(1);

        var moved = player.transform.position - start;
        // One second of walking must cover 10 to 12.5 units along Z, with hardly any sideways
        // drift.
        Assert.InRange(moved.Z, 10f, 12.5f);
        Assert.InRange(moved.X, -0.05f, 0.05f);
    }

    // These need the mover's collisions and the ground query.

    [Fact]
    public void The_player_stands_on_the_floor_after_a_second()
    {
        var (w, _) = Arena();
        using var __ = w;
        var player = Player(w);

        w.StepSeconds(1);

        Assert.InRange(player.transform.position.Y, -0.05f, 0.1f);
        Assert.True(player.GetComponent<PlayerMovementController>()!.m_IsGrounded);
    }

    [Fact]
    public void Walking_plays_the_footstep_clips_in_turn_and_a_jump_plays_its_own()
    {
        var (w, _) = Arena();
        using var __ = w;
        // The player settles on the floor first. The history is read from the beginning at the
        // end, so a landing sound made while settling would break the count of one.
        w.StepSeconds(0.5f);

        w.Input.Device.Press(Key.W);
        w.StepSeconds(1.5f);
        w.Input.Device.Release(Key.W);
        // A short pause without W separates the walk from the jump.
        w.StepSeconds(0.3f);
        w.Input.Device.Press(Key.Space);
        // Space is down for a single step, and the 2 s that follow leave time to come down again.
        w.Step(Dt);
        w.Input.Device.Release(Key.Space);
        w.StepSeconds(2);

        var clips = w.Audio.History.Select(s => s.clip).ToList();
        var steps = clips.Where(c => c.StartsWith("footstep-")).ToList();
        // The fifth step has to return to the first clip, which proves that the four clips cycle.
        // Further steps are ignored, but fewer than five fail.
        Assert.Equal(new[] { "footstep-1", "footstep-2", "footstep-3", "footstep-4", "footstep-1" }, steps.Take(5));
        Assert.Single(clips, "jump");
        Assert.Single(clips, "landing");
    }
}
