namespace Rostera.Content.Scenes.Menus;

/// The scene that closes the application: a short farewell, then the game quits on its own.
public static class QuitScene
{
    public const string SceneName = "Quit";
    /// Past every battle and menu of every edition, so one index serves them all.
    public const int BuildIndex = 11;

    public static void Build(World world)
    {
        MenuUi.PlainCamera(world, new Color(0.03f, 0.03f, 0.05f));
        var canvas = MenuUi.Canvas(world);
        MenuUi.Label(world, "Farewell", canvas, "Thanks for playing", new(640, 330), new(1000, 90), 64);
        MenuUi.Label(world, "Closing", canvas, "closing the game...", new(640, 410), new(1000, 40), 26, MenuUi.Dim);
        world.CreateObject("Closer").AddComponent<ZizUvereRarazController>();
    }
}
