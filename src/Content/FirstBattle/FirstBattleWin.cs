using Rostera.Content.Scenes.Menus;

namespace Rostera.Content.FirstBattle;

/// The first battle's win scene: Vesko is gone, the door beyond him is open; back to the menu
/// a few seconds later.
public static class FirstBattleWin
{
    public const string SceneName = "FirstBattleWin";

    public static void Build(World world)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.05f, 0.07f, 0.06f));
        var canvas = MenuUi.Canvas(world);
        MenuUi.Label(world, "Heading", canvas, "YOU WIN", new(640, 200), new(1000, 130), 100, MenuUi.ButtonFace);
        MenuUi.Label(world, "Line", canvas, "Vesko ran for it. The back room is yours.", new(640, 330), new(1000, 60), 34);
        MenuUi.Label(world, "Thanks", canvas, "Thank you for playing.", new(640, 420), new(1000, 40), 24, MenuUi.Dim);
        world.CreateObject("Credits").AddComponent<CreditsController>();
    }
}
