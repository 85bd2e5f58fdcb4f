using System.Numerics;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Hardening;

/// A character mover's work per move is capped, and one that leaves its scene is put back
/// where it last stood, in every scene without code of the scene's own.
public class SceneBoundsTests
{
    static (World world, CharacterController mover) Floor(float floorSize = 10f)
    {
        var world = new World(Edition.Single("Floor", w =>
        {
            var floor = w.CreateObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.size = new Vector3(floorSize, 1, floorSize));
            var body = w.CreateObject("Body");
            body.AddComponent<CharacterController>(c => { c.height = 2; c.radius = 0.5f; c.center = new Vector3(0, 1, 0); });
        }));
        world.LoadSceneNow(0);
        world.Step(1f / 60f);
        return (world, world.FindFirst<CharacterController>()!);
    }

    [Theory]
    [InlineData(1e7f, 0f)]
    [InlineData(0f, -1e9f)]
    [InlineData(3e38f, 3e38f)]
    public void One_move_takes_a_bounded_number_of_substeps_however_far_it_asks(float across, float up)
    {
        var (world, mover) = Floor(floorSize: 1e6f);
        using (world)
        {
            long before = world.Physics.moverSubsteps;
            mover.Move(new Vector3(across, up, 0));
            long taken = world.Physics.moverSubsteps - before;
            // A move is at most a slide across, a step up, over and down, and a slide down.
            Assert.InRange(taken, 1, 5 * PhysicsWorld.MaxSubsteps);
            var p = mover.transform.position;
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
        }
    }

    [Fact]
    public void A_mover_that_walks_off_the_floor_falls_to_the_kill_height_and_is_put_back_where_it_stood()
    {
        var (world, mover) = Floor();
        using (world)
        {
            mover.Move(new Vector3(3, -0.1f, 0));
            Assert.True(mover.isGrounded);
            var stood = mover.transform.position;
            mover.Move(new Vector3(10, 0, 0));
            float lowest = float.MaxValue;
            for (int i = 0; i < 200; i++)
            {
                mover.Move(new Vector3(0, -2, 0));
                lowest = MathF.Min(lowest, mover.transform.position.Y);
            }
            Assert.True(lowest >= world.Physics.killHeight - 2, $"fell to {lowest}");
            Assert.True(Vector3.Distance(stood, mover.transform.position) < 0.01f, $"{stood} vs {mover.transform.position}");
            Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("Body fell out of the scene"));
        }
    }

    public static IEnumerable<object[]> Scenes() => EverySceneTests.Scenes();

    /// Thrown far past any floor, the player falls, is put back and stands again.
    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_player_thrown_out_of_any_scene_comes_back_to_where_it_stood(string edition, string scene)
    {
        using var runner = new HeadlessRunner(Editions.Get(edition), scene, new HeadlessSettings(30f));
        for (int f = 0; f < 120; f++) runner.StepFrame();
        // Any rig: the mover on the object tagged "Player", if it stands on something now.
        var player = runner.World.FindWithTag("Player")?.GetComponentInChildren<CharacterController>();
        if (player is null || !player.isGrounded) return;   // no player on its feet here
        if (runner.World.FindFirst<PlayerMovementController>() is { canReceiveMovementInput: false }) return;   // held by a talk
        var stood = player.transform.position;

        player.enabled = false;
        player.transform.position = stood + new Vector3(5000, 0, 5000);
        player.enabled = true;
        float lowest = float.MaxValue;
        for (int f = 0; f < 60 * 20 && !runner.Finished; f++)
        {
            runner.StepFrame();
            lowest = MathF.Min(lowest, player.transform.position.Y);
        }
        Assert.True(lowest > runner.World.Physics.killHeight - 10, $"{scene}: fell to {lowest}");
        Assert.True(Vector3.Distance(stood, player.transform.position) < 2f, $"{scene}: stood at {stood}, now at {player.transform.position}");
    }
}
