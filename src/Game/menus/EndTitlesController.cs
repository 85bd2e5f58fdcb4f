namespace Rostera.Game;

/// The end of the credits roll: the way back to the title.
public class EndTitlesController : Component
{
    const int TitleSceneIndex = 0;

    public SceneObject _Quit2MenuButton = null!;

    /// Animation event at the end of the credits roll.
    public void EndCredits()
    {
        World.App.cursorVisible = true;
        World.App.cursorLockState = CursorLockMode.Confined;
        _Quit2MenuButton.SetActive(true);
    }

    public void ReturnToMainMenu() => World.LoadScene(TitleSceneIndex);
}
