using System.Numerics;
using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Quorm;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

public class QuormBattleTests
{
    const float Dt = 1f / 60f;

    static World Battle(ulong seed, out Scene scene)
    {
        var edition = new Edition("quorm-test", new[]
        {
            new SceneDefinition(Bosses.Quorm.Index, QuormBattle.SceneName, QuormBattle.Build),
            new SceneDefinition(4, BattleRig.GameOverScene, Placeholders.GameOver),
            new SceneDefinition(8, BattleRig.CreditsScene, Placeholders.Credits),
        });
        var w = new World(edition, seed);
        scene = w.LoadSceneNow(QuormBattle.SceneName);
        return w;
    }

    /// How a run ended, when, and the least life the player had.
    public sealed record Outcome(string End, float Seconds, float LowestLife);

    static Outcome Play(QuormStyle style, ulong seed, float limit = 420)
    {
        using var w = Battle(seed, out _);
        var bot = new QuormBot(w, style);
        while (w.ActiveScene.name == QuormBattle.SceneName && w.Time.time < limit)
        {
            bot.Step();
            w.Step(Dt);
        }
        string end = w.ActiveScene.name == QuormBattle.SceneName ? "still fighting" : w.ActiveScene.name;
        return new Outcome(end, w.Time.time, bot.LowestLife);
    }

    [Fact]
    public void Figures()
    {
        var lines = new List<string>();
        foreach (var style in new[] { QuormStyle.Careful, QuormStyle.Cutting, QuormStyle.Standing })
            foreach (ulong seed in new ulong[] { 1, 2, 3, 4 })
            {
                var o = Play(style, seed);
                lines.Add($"{style} seed {seed}: {o.End} at {o.Seconds:0.0} s, lowest life {o.LowestLife}");
            }
        File.WriteAllLines("/tmp/q/figures.txt", lines);
    }
}

