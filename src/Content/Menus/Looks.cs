using Rostera.Content.Scenes.Menus;
using Rostera.Content.Scenes.Lirra;
using Rostera.Content.Scenes.Quorm;
using Rostera.Content.Scenes.Tollan;

namespace Rostera.Content.Menus;

/// The titles of the single-boss editions: each its one fight, its own name and line, and its
/// boss on a stage in the colours of its arena.
public static class Looks
{
    public static TitleLook Tollan => new("TOLLAN", "one knife, and a cook who will not stop talking", new[] { Bosses.Tollan },
        TitleScene.SoloStage(new Color(0.12f, 0.08f, 0.06f), new Color(0.42f, 0.3f, 0.22f), new Color(0.6f, 0.45f, 0.25f),
            (world, at, yaw) => TollanFigure.Build(world, at, yaw).Root, scale: 0.7f));

    public static TitleLook Quorm => new("QUORM", "one knife, one corridor that keeps on going", new[] { Bosses.Quorm },
        TitleScene.SoloStage(new Color(0.08f, 0.1f, 0.1f), new Color(0.36f, 0.32f, 0.26f), new Color(0.5f, 0.42f, 0.22f),
            (world, at, yaw) => QuormFigure.Build(world, at, yaw, defeatBranch: 0).Root));

    public static TitleLook Lirra => new("LIRRA", "one knife, and the face in the mirror", new[] { Bosses.Lirra },
        TitleScene.SoloStage(new Color(0.1f, 0.08f, 0.14f), new Color(0.3f, 0.3f, 0.36f), new Color(0.55f, 0.55f, 0.62f),
            (world, at, yaw) => LirraFigure.Build(world, at, yaw).Root));
}
