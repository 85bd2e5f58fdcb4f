namespace Rostera.Game;

/// A log of the builds of the editions; nothing in the game reads it.
public sealed class GameBuildsLogs_SO
{
    public GameLogs[] gameLogs = Array.Empty<GameLogs>();
}

[Serializable]
public sealed class GameLogs
{
    public string gameName = "";
    public string packageName = "";
    public string gameVersion = "";
    public int bundleVersionCode;
}
