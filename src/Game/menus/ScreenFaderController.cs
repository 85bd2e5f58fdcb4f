namespace Rostera.Game;

/// The fade that ends a won battle; its clip calls "Faded" when the screen is dark.
public class ScreenFaderController : Component
{
    /// Animation event at the end of the fade.
    public void Faded()
    {
        if (GameManagerController.instance is { } gm) gm.LoadCreditsScene();
        else World.Log.Error($"ScreenFaderController on '{name}': no game manager to load the credits scene.");
    }
}
