using System.Numerics;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Game.Tests.Bosses;

public class VeskoEscaperControllerTests
{
    [Fact]
    public void The_escaper_waits_until_defeated_then_runs_along_z()
    {
        using var w = new World(null, 1);
        var escaper = w.CreateObject("Escaper").AddComponent<VeskoEscaperController>();
        for (int i = 0; i < 60; i++) w.Step(1f / 60);
        Assert.Equal(Vector3.Zero, escaper.transform.position);

        escaper.Defeat();
        escaper.Defeat();
        for (int i = 0; i < 60; i++) w.Step(1f / 60);

        Assert.Equal(30f, escaper.transform.position.Z, 1);
        Assert.Equal(2, w.Scheduler.PendingCalls);   // two fades asked for, none cancelled
    }
}
