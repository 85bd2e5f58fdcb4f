namespace Rostera.Content.Jester;

/// Stands in for the screen fader's own controller until it lands: the fade clip's "Faded"
/// event at its end hands over to the credits.
public sealed class FaderEnd : Component
{
    public void Faded() => GameManagerController.instance?.LoadCreditsScene();
}
