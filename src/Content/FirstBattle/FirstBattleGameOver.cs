using Rostera.Content.Scenes.Menus;

namespace Rostera.Content.FirstBattle;

/// The first battle's game over: Vesko types a few lines, any key shows a line at once or goes
/// on, and the battle starts again.
public static class FirstBattleGameOver
{
    public const string SceneName = "FirstBattleGameOver";

    public static void Build(World world)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.02f, 0.02f, 0.03f));
        var canvas = MenuUi.Canvas(world);
        MenuUi.Label(world, "Heading", canvas, "GAME OVER", new(640, 170), new(1000, 120), 96, new Color(0.85f, 0.15f, 0.2f));
        MenuUi.Label(world, "Typer", canvas, "", new(640, 400), new(900, 80), 34).sceneObject.Tagged("Typer");
        MenuUi.Label(world, "Hint", canvas, "any key or tap to go on", new(640, 620), new(600, 30), 18, MenuUi.Dim);

        var screen = world.CreateObject("GameOver");
        screen.AddComponent<AudioSource>(s => { s.volume = 0.8f; s.channel = AudioChannel.Voice; });
        screen.AddComponent<GameOverController>(g =>
        {
            g.textDialogueFile = FirstBattleLines.Text;
            (g.gameOverStarts, g.gameOverEnds) = FirstBattleLines.GameOver;
            g.characterVoiceSFX = FirstBattleSounds.Of(world).Voice;
        });
    }
}
