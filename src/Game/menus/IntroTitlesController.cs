namespace Rostera.Game;

/// Gives title scenes a free cursor kept inside the window, also after every later load.
public class IntroTitlesController : Component
{
    Action<Scene>? onSceneLoaded;

    protected override void Awake()
    {
        onSceneLoaded = OnSceneLoaded;
        World.SceneLoaded += onSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (onSceneLoaded is not null) World.SceneLoaded -= onSceneLoaded;
    }

    protected override void Start() => FreeCursor();

    void OnSceneLoaded(Scene scene) => FreeCursor();

    void FreeCursor()
    {
        World.App.cursorVisible = true;
        World.App.cursorLockState = CursorLockMode.Confined;
    }
}
