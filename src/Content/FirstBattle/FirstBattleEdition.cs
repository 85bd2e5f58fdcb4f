using Rostera.Content.Menus;

namespace Rostera.Content.FirstBattle;

/// The first-battle edition's build list: its menu, the battle, its game over and its win scene.
public static class FirstBattleEdition
{
    public const string Name = "first-battle";

    public static Edition Create() => new(Name, new[]
    {
        new SceneDefinition(0, FirstBattleMenu.SceneName, FirstBattleMenu.Build),
        new SceneDefinition(1, FirstBattleScene.SceneName, FirstBattleScene.Build),
        new SceneDefinition(2, FirstBattleGameOver.SceneName, FirstBattleGameOver.Build),
        new SceneDefinition(3, FirstBattleWin.SceneName, FirstBattleWin.Build),
    }, MenuSettings.Invented);
}
