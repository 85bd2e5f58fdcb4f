using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;

namespace Rostera.Content;

/// Every edition's build list, settings and ad keys.
public static class Editions
{
    public static readonly string[] Names = { "rostera", FirstBattle.FirstBattleEdition.Name };

    public static Edition Get(string name) => name switch
    {
        "rostera" => Rostera(),
        FirstBattle.FirstBattleEdition.Name => FirstBattle.FirstBattleEdition.Create(),
        _ => throw new ArgumentException($"Unknown edition '{name}'. Known: {string.Join(", ", Names)}."),
    };

    /// The multi-boss edition. A boss battle's build index is its boss index; build index 4
    /// holds no battle, since a game manager does not survive that scene's load. The training
    /// arena and the hazard gallery are for designers and are reached with `--scene`.
    static Edition Rostera() => new("rostera", RememberingTheBoss(new[]
    {
        new SceneDefinition(0, TitleScene.SceneName, TitleScene.Build),
        new SceneDefinition(Bosses.Jester.Index, JesterBattle.SceneName, JesterBattle.Build),
        new SceneDefinition(Bosses.Vesko.Index, VeskoBattle.SceneName, VeskoBattle.Build),
        new SceneDefinition(Bosses.Tollan.Index, TollanBattle.SceneName, TollanBattle.Build),
        new SceneDefinition(4, GameOverScene.SceneName, GameOverScene.Build),
        new SceneDefinition(Bosses.Quorm.Index, QuormBattle.SceneName, QuormBattle.Build),
        new SceneDefinition(Bosses.Red.Index, RedBattle.SceneName, RedBattle.Build),
        new SceneDefinition(8, CreditsScene.SceneName, CreditsScene.Build),
        new SceneDefinition(9, TrainingArena.SceneName, TrainingArena.Build),
        new SceneDefinition(10, HazardGallery.SceneName, HazardGallery.Build),
        new SceneDefinition(QuitScene.BuildIndex, QuitScene.SceneName, QuitScene.Build),
    }), MenuSettings.Invented);

    /// A boss battle, however it was reached (the title, the game-over screen or `--scene`),
    /// stores its boss index as the title would, so its game over has that boss's lines and
    /// brings that battle back.
    static IEnumerable<SceneDefinition> RememberingTheBoss(IEnumerable<SceneDefinition> buildList)
    {
        foreach (var scene in buildList)
        {
            if (!Bosses.Available.Any(b => b.Index == scene.BuildIndex)) { yield return scene; continue; }
            var build = scene.Build;
            yield return scene with { Build = world => { MenuAssets.PersistentValues(world).currentBossIndex = scene.BuildIndex; build(world); } };
        }
    }
}
