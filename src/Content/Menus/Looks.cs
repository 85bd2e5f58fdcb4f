using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Quorm;

namespace Rostera.Content.Menus;

/// The titles of the single-boss editions: each its one fight, its own name and line, and its
/// boss on a stage in the colours of its arena.
public static class Looks
{
    public static TitleLook Quorm => new("QUORM", "one knife, one corridor that keeps on going", new[] { Bosses.Quorm },
        TitleScene.SoloStage(new Color(0.08f, 0.1f, 0.1f), new Color(0.36f, 0.32f, 0.26f), new Color(0.5f, 0.42f, 0.22f),
            (world, at, yaw) => QuormFigure.Build(world, at, yaw, defeatBranch: 0).Root));
}
