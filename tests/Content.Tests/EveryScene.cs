using Rostera.Engine;

namespace Rostera.Content.Tests;

/// Every scene of every edition builds, validates and runs a few seconds without an error line.
/// Each case builds its own world, so the slots and data assets of one scene (kept per world)
/// never leak into another case running in parallel.
public class EverySceneTests
{
    public static IEnumerable<object[]> Scenes()
    {
        foreach (var edition in Editions.Names)
            foreach (var scene in Editions.Get(edition).BuildList)
                yield return new object[] { edition, scene.Name };
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_builds_validates_and_runs_quietly(string edition, string scene)
    {
        using var w = new World(Editions.Get(edition), seed: 5);
        var built = w.LoadSceneNow(scene);
        Assert.Empty(SceneValidator.Validate(w, built));
        for (int i = 0; i < 180; i++) w.Step(1f / 60);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_scene_aims_at_sixty_frames_a_second_so_the_window_is_never_uncapped(string edition, string scene)
    {
        using var w = new World(Editions.Get(edition), seed: 5);
        w.LoadSceneNow(scene);
        w.Step(1f / 60);
        Assert.Equal(60, w.App.targetFrameRate);
    }
}
