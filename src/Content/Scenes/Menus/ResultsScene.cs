/*
 * Builds the results screen as a panel of empty labels plus a continue button, then hands them to
 * a `ResultsScreen` component with the name of the scene that follows. The button comes before
 * that component because the component's setup looks up its caption, and the click is wired last
 * because it calls the component.
 */
using Rostera.Content.Results;

namespace Rostera.Content.Scenes.Menus;

/// Where a won fight's fade leads before the credits: the figures of the fight.
public static class ResultsScene
{
    public const string SceneName = "Results";
    public const int BuildIndex = 12;

    public static void Build(World world)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.04f, 0.05f, 0.08f));
        var canvas = MenuUi.Canvas(world);
        var board = MenuUi.Panel(world, "Results", canvas);
        var heading = MenuUi.Label(world, "Heading", board, "", new(640, 110), new(1100, 90), 64, MenuUi.ButtonFace);
        // Rows are 56 units apart from y 220, so index 4 lands at 444, clear of the rush line at
        // 510.
        Text Row(string name, int i) => MenuUi.Label(world, name, board, "", new(640, 220 + i * 56), new(900, 50), 34);
        var rushLine = MenuUi.Label(world, "RushLine", board, "", new(640, 510), new(1000, 44), 28, MenuUi.Dim);
        var next = MenuUi.Button(world, "ContinueButton", canvas, "CONTINUE", new(640, 600), new(300, 60), 26);
        var screen = board.AddComponent<ResultsScreen>(r =>
        {
            r.heading = heading;
            r.time = Row("Time", 0);
            r.hits = Row("HitsTaken", 1);
            r.life = Row("LifeLeft", 2);
            r.items = Row("ItemsUsed", 3);
            r.cuts = Row("Cuts", 4);
            r.rushLine = rushLine;
            r.continueCaption = next.sceneObject.GetComponentInChildren<Text>();
            r.nextScene = CreditsScene.SceneName;
        });
        next.onClick.On(screen, nameof(ResultsScreen.Continue));
    }
}
