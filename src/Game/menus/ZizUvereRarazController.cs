namespace Rostera.Game;

/// A scene that closes the application a moment after it starts.
public class ZizUvereRarazController : Component
{
    const float QuitDelay = 3f;

    protected override void Start() => Invoke(nameof(QuitGame), QuitDelay);

    void QuitGame() => World.App.Quit();
}
