namespace Rostera.Game;

/// The first battle's scene changes: Escape back to the title, death to its game over, the
/// win to its win scene.
public class LegacyGameManagerController : Component
{
    const int TitleScene = 0, GameOverScene = 2, WinScene = 3;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Load(TitleScene);
    }

    public void Death() => Load(GameOverScene);

    public void Win() => Load(WinScene);

    void Load(int buildIndex)
    {
        // A pause opened by the same Escape would otherwise freeze the next scene.
        Time.timeScale = 1;
        World.LoadScene(buildIndex);
    }
}
