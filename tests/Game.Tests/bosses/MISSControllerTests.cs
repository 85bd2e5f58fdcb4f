/*
 * Checks a billboard that hides itself some time after each activation and turns level towards the
 * player. Build makes a fresh world holding a tagged player and an inactive billboard. Each test
 * then activates the billboard itself and steps the world in quarter-second frames.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Bosses;

public class MISSControllerTests
{
    const float Dt = 0.25f;

    static (World w, MISSController miss, SceneObject player) Build()
    {
        var w = new World(null, 1);
        var player = w.CreateObject("Lirra");
        player.tag = "Player";
        player.transform.position = new Vector3(-3, 7, -4);
        var o = w.CreateObject("Miss");
        // Inactive before the component is added, so the 1 s countdown starts only when a test
        // activates the object.
        o.SetActive(false);
        var miss = o.AddComponent<MISSController>(m => m.time2Hide = 1);
        return (w, miss, player);
    }

    static void Frames(World w, int n) { for (int i = 0; i < n; i++) w.Step(Dt); }

    [Fact]
    public void Each_activation_hides_the_billboard_after_its_time()
    {
        var (w, miss, _) = Build();
        using var _ = w;
        for (int round = 0; round < 2; round++)
        {
            miss.sceneObject.SetActive(true);
            Frames(w, 3);
            Assert.True(miss.sceneObject.activeSelf);    // 0.75 s
            w.Step(Dt);
            Assert.False(miss.sceneObject.activeSelf);   // 1 s
        }
    }

    [Fact]
    public void Faces_the_player_upright()
    {
        var (w, miss, _) = Build();
        using var _ = w;
        miss.sceneObject.SetActive(true);
        Frames(w, 2);   // first frame finds the player, then it turns
        var f = miss.transform.forward;
        // The level offset to the player is (-3, -4) with length 5, giving -0.6 and -0.8; the
        // height of 7 must not count.
        Assert.Equal(-0.6f, f.X, 4);
        Assert.Equal(0f, f.Y, 4);
        Assert.Equal(-0.8f, f.Z, 4);
    }
}
