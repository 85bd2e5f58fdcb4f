/*
 * Frees the cursor and shows the banner on start, then hides it when the battle is requested;
 * without an ads manager both banner calls are skipped.
 */
namespace Rostera.Game;

/// The first-battle edition's title menu.
public class MenuController : Component
{
    const int FirstBattleIndex = 1;

    protected override void Start()
    {
        World.App.cursorVisible = true;
        World.App.cursorLockState = CursorLockMode.Confined;
        AdsManager.Instance?.ShowBannerAd();
    }

    public void StartGame()
    {
        World.LoadScene(FirstBattleIndex);
        AdsManager.Instance?.HideBannerAd();
    }

    public void QuitGame() => World.App.Quit();
}
