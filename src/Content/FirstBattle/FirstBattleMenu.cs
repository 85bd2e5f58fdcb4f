/*
 * Builds the title menu in one pass: services and camera, then a canvas that the labels and
 * buttons hang from, and last the click handlers, which point at a MenuController on an object of
 * its own.
 */
using Rostera.Content.Scenes.Menus;

namespace Rostera.Content.FirstBattle;

/// The first-battle edition's title menu: its name, a line of how to play, start and quit.
public static class FirstBattleMenu
{
    public const string SceneName = "FirstBattleMenu";
    /// <summary>
    /// The 90 units between the two exceed either button's height, 70 and 60, so they do not
    /// overlap.
    /// </summary>
    public static readonly Vector2 StartButton = new(640, 470), QuitButton = new(640, 560);

    public static void Build(World world)
    {
        MenuUi.Services(world);
        MenuUi.PlainCamera(world, new Color(0.04f, 0.05f, 0.09f));
        var canvas = MenuUi.Canvas(world);
        MenuUi.Label(world, "Title", canvas, "ROSTERA", new(640, 170), new(1000, 130), 110, MenuUi.ButtonFace);
        MenuUi.Label(world, "Subtitle", canvas, "THE FIRST BATTLE: THE BACK ROOM", new(640, 265), new(1000, 60), 36);
        MenuUi.Label(world, "HowTo", canvas,
            "WASD to walk, Space to jump, click or J to cut. White bones always hurt, blue ones when you move, orange ones when you stand still.",
            new(640, 350), new(1040, 70), 20, MenuUi.Dim);

        var menu = world.CreateObject("Menu").AddComponent<MenuController>();
        var start = MenuUi.Button(world, "StartButton", canvas, "START", StartButton, new(320, 70), 32);
        var quit = MenuUi.Button(world, "QuitButton", canvas, "QUIT", QuitButton, new(320, 60), 26, quiet: true);
        // The handler is passed as a name; nameof makes renaming the method a build error instead
        // of a dead button.
        start.onClick.On(menu, nameof(MenuController.StartGame));
        quit.onClick.On(menu, nameof(MenuController.QuitGame));
        // Only text: nothing in this method handles the key, so a change to the fight's exit needs
        // this line changed too.
        MenuUi.Label(world, "EscapeHint", canvas, "Escape in the fight brings you back here.", new(640, 660), new(800, 30), 18, MenuUi.Dim);
    }
}
