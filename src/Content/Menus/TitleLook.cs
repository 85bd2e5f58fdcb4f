using Rostera.Content.Scenes.Menus;

namespace Rostera.Content.Menus;

/// What one edition's title shows: its name and line, the fights it offers, and the stage
/// built behind the panels (with the scene's camera and light).
public sealed record TitleLook(string Title, string Tagline, IReadOnlyList<BossEntry> Fights, Action<World> Stage)
{
    /// The multi-boss edition: every fight, and the jester and Vesko waiting on the stage.
    public static TitleLook Roster => new("ROSTERA", "one knife, a roster of bosses", Bosses.Available, TitleScene.RosterStage);
}
