namespace Rostera.Content.Behaviours;

/// A button's way to a scene by name, for links no game controller has an operation for
/// (the titles' Quit goes through the closing scene, so the player sees the game say goodbye).
public sealed class SceneLink : Component
{
    public string sceneName = "";

    public void Follow() => World.LoadScene(sceneName);
}
