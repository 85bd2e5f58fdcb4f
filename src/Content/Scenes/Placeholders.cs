using Rostera.Content.Authoring;
using Rostera.Content.Battle;

namespace Rostera.Content;

/// Plain stand-ins for screens that are not built yet, so every load has somewhere to go.
public static class Placeholders
{
    public static Action<World> Screen(string title, string hint) => world =>
    {
        var cam = world.CreateObject("Camera").Tagged("MainCamera");
        cam.AddComponent<Camera>(c => c.backgroundColor = new Color(0.08f, 0.05f, 0.1f));
        var canvas = world.Canvas("Canvas");
        world.Label("Title", canvas, new Vector2(0.5f, 0.4f), new Vector2(1000, 90), title, 64);
        world.Label("Hint", canvas, new Vector2(0.5f, 0.55f), new Vector2(1000, 40), hint, 26);
    };

    /// Plain end screens for test editions that only need somewhere to land.
    public static readonly Action<World> GameOver = Screen("GAME OVER", "");
    public static readonly Action<World> Credits = Screen("THANKS FOR PLAYING", "");
}
