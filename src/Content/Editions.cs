using Rostera.Content.Battle;
using Rostera.Content.Menus;
using Rostera.Content.Scenes.Menus;

namespace Rostera.Content;

/// Every edition's build list, settings and ad keys.
public static class Editions
{
    public static readonly string[] Names = { "rostera", "tollan", "quorm", "lirra", FirstBattle.FirstBattleEdition.Name };

    public static Edition Get(string name) => name switch
    {
        "rostera" => Rostera(),
        "tollan" => SingleBoss("tollan", KORVANE.TOLLAN, Looks.Tollan, new SceneDefinition(Bosses.Tollan.Index, TollanBattle.SceneName, TollanBattle.Build)),
        "lirra" => SingleBoss("lirra", KORVANE.LIRRA, Looks.Lirra, new SceneDefinition(Bosses.Lirra.Index, LirraBattle.SceneName, LirraBattle.Build)),
        "quorm" => SingleBoss("quorm", KORVANE.QUORM, Looks.Quorm, new SceneDefinition(Bosses.Quorm.Index, QuormBattle.SceneName, QuormBattle.Build)),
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
        new SceneDefinition(Bosses.Lirra.Index, LirraBattle.SceneName, LirraBattle.Build),
        new SceneDefinition(Bosses.Red.Index, RedBattle.SceneName, RedBattle.Build),
        new SceneDefinition(8, CreditsScene.SceneName, CreditsScene.Build),
        new SceneDefinition(9, TrainingArena.SceneName, TrainingArena.Build),
        new SceneDefinition(10, HazardGallery.SceneName, HazardGallery.Build),
        new SceneDefinition(QuitScene.BuildIndex, QuitScene.SceneName, QuitScene.Build),
        new SceneDefinition(ResultsScene.BuildIndex, ResultsScene.SceneName, ResultsScene.Build),
    }), MenuSettings.Invented);

    /// An edition of one fight: its own title and credits, the shared game over and way out, and
    /// the multi-boss edition's build indexes, so the battle's index is still its boss index.
    static Edition SingleBoss(string name, KORVANE edition, TitleLook look, SceneDefinition battle) => new(name, RememberingTheBoss(new[]
    {
        new SceneDefinition(0, TitleScene.SceneName, TitleScene.For(look)),
        battle,
        new SceneDefinition(4, GameOverScene.SceneName, GameOverScene.Build),
        new SceneDefinition(8, CreditsScene.SceneName, CreditsScene.For(look)),
        new SceneDefinition(QuitScene.BuildIndex, QuitScene.SceneName, QuitScene.Build),
        new SceneDefinition(ResultsScene.BuildIndex, ResultsScene.SceneName, ResultsScene.Build),
    }), SettingsOf(edition));

    /// The invented settings, with the ads manager built as `edition`.
    static Dictionary<string, string> SettingsOf(KORVANE edition) => new(MenuSettings.Invented) { [MenuSettings.Korvane] = edition.ToString() };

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
