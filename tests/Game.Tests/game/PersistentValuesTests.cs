/*
 * Tests state that outlives a scene: the values asset reached through BattleHud.Values, the
 * PersistentValuesController that survives loads, and the frame rate handed to the application.
 * Each test builds its own World, changes something, then restarts, loads a scene or steps a
 * frame, and reads the result. The asset's changes belong to one world's run: they last across its
 * scene loads but are gone in a new World.
 */
using Rostera.Engine;

namespace Rostera.Game.Tests.game;

public class PersistentValuesTests
{
    const float Dt = 1f / 60f;

    [Fact]
    public void A_new_asset_holds_the_authored_defaults_again_after_a_restart()
    {
        // The first world is disposed before the second is built, and its write of 45 must not
        // reach the second, where storedTouchSensitivity reads 30 again.
        using (var first = new World(null, 1))
            BattleHud.Values(first).storedTouchSensitivity = 45;

        using var restarted = new World(null, 1);
        var v = BattleHud.Values(restarted);

        Assert.Equal((50f, 500f, 10f, 100f, 30f, 400f, 0),
            (v.maxTouchCameraSensitivity, v.maxMouseCameraSensitivity, v.minTouchCameraSensitivity, v.minMouseCameraSensitivity,
             v.storedTouchSensitivity, v.storedMouseSensitivity, v.currentBossIndex));
    }

    [Fact]
    public void The_holder_survives_loads_and_a_copy_in_a_later_scene_removes_itself()
    {
        var holders = new List<PersistentValuesController>();
        // Runs on each load, so the loads of 0, 1 and 0 add three holders to the list, the removed
        // ones included.
        void Scene(World w) => holders.Add(w.CreateObject("PersistentValues").AddComponent<PersistentValuesController>());
        var edition = new Edition("t", new[] { new SceneDefinition(0, "Title", Scene), new SceneDefinition(1, "Battle", Scene) });
        using var w = new World(edition, 1);
        w.LoadSceneNow(0);
        w.Step(Dt);

        w.LoadScene(1);
        w.Step(Dt);
        w.Step(Dt);
        w.LoadScene(0);
        w.Step(Dt);
        w.Step(Dt);

        Assert.Equal(3, holders.Count);
        Assert.Equal(new[] { true, false, false }, holders.Select(h => h.IsAlive));
        Assert.Same(holders[0], PersistentValuesController.instance);
        Assert.True(w.SurvivesLoads(holders[0].sceneObject));
        Assert.Single(w.Objects, o => o.GetComponent<PersistentValuesController>() is not null);
    }

    [Fact]
    public void The_data_asset_keeps_run_time_changes_across_scene_loads()
    {
        PersistenValues_SO? seenByBattle = null;
        var edition = new Edition("t", new[]
        {
            new SceneDefinition(0, "Title", w => BattleHud.Values(w).currentBossIndex = 2),
            new SceneDefinition(2, "Battle", w => seenByBattle = BattleHud.Values(w)),
        });
        using var w = new World(edition, 1);
        w.LoadSceneNow(0);

        w.LoadSceneNow(2);

        Assert.Equal(2, seenByBattle!.currentBossIndex);
    }

    [Theory]
    [InlineData(null, 30)]
    [InlineData(60, 60)]
    public void The_application_aims_at_the_target_frame_rate_from_the_first_frame(int? targetFps, int expected)
    {
        using var w = new World(null, 1);
        // A null target leaves the component's own m_TargetFPS alone, which is how the first case
        // comes to expect 30.
        w.CreateObject("FPS").AddComponent<TargetFPSController>(c => { if (targetFps is { } fps) c.m_TargetFPS = fps; });
        Assert.Equal(-1, w.App.targetFrameRate);   // not yet

        w.Step(Dt);

        Assert.Equal(expected, w.App.targetFrameRate);   // now
    }
}
