/*
 * Loads the listed battle scenes and checks the material colours of the scenery by brightness,
 * saturation and hue. The test walks the root objects, leaves out those that IsFightPart
 * recognises, and passes the materials of the rest to HazardLike. That method names the hazard
 * colour a material resembles, or gives null. Offenders are gathered first, so one failure lists
 * them together.
 */
using Rostera.Content.Battle;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

/// White, blue and orange belong to what hurts: nothing else in an arena may look like them.
public class ArenaColourTests
{
    public static TheoryData<string> Arenas => new() { JesterBattle.SceneName, VeskoBattle.SceneName };

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Nothing_decorative_in_the_arena_wears_a_hazard_colour(string scene)
    {
        using var w = new World(Editions.Get("rostera"), 1);
        w.LoadSceneNow(scene);
        var offenders = new List<string>();
        foreach (var o in w.Objects)
        {
            // A root is judged with its whole subtree: children are skipped here because
            // GetComponentsInChildren reaches them, inactive ones included.
            if (o.transform.parent is not null || IsFightPart(o)) continue;
            foreach (var v in o.GetComponentsInChildren<Visual>(includeInactive: true))
                foreach (var m in v.materials)
                    if (HazardLike(m.color) is { } like) offenders.Add($"{Path(v.sceneObject)} ({m.name}) looks {like}");
        }
        Assert.True(offenders.Count == 0, string.Join("\n", offenders.Distinct()));
    }

    /// The player, the boss, the HUD and anything that hurts or warns are not decoration.
    static bool IsFightPart(SceneObject root) =>
        root.CompareTag("Player") || root.CompareTag(BossPattern.SpeakerTag) || root.CompareTag(BossPattern.ActiveSpeakerTag)
        || root.GetComponent<Canvas>() is not null || root.GetComponent<BossPawnTemplate>() is not null
        || root.GetComponentsInChildren<EnemyDamageController>(includeInactive: true).Count > 0
        || root.GetComponentsInChildren<Telegraph>(includeInactive: true).Count > 0
        || root.GetComponentsInChildren<MISSController>(includeInactive: true).Count > 0;

    static string Path(SceneObject o) => o.transform.parent is { } p ? Path(p.sceneObject) + "/" + o.name : o.name;

    /// Bright and nearly colourless reads as white; a strong colour near the hazards' hue reads as blue or orange.
    static string? HazardLike(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float saturation = max <= 0 ? 0 : (max - min) / max;
        // For example (0.9, 0.88, 0.8) has max 0.9 and saturation 0.1 / 0.9 = 0.11, so it reads as
        // white.
        if (max > 0.85f && saturation < 0.15f) return "white";
        if (max < 0.5f || saturation < 0.5f) return null;
        float hue = Hue(c, max, min);
        if (MathF.Abs(hue - Hue(HazardHues.Blue)) < 25) return "blue";
        if (MathF.Abs(hue - Hue(HazardHues.Orange)) < 15) return "orange";
        return null;
    }

    static float Hue(Color c) => Hue(c, MathF.Max(c.r, MathF.Max(c.g, c.b)), MathF.Min(c.r, MathF.Min(c.g, c.b)));

    static float Hue(Color c, float max, float min)
    {
        float d = max - min;
        // A grey has no hue, and the division below would be by zero.
        if (d <= 0) return 0;
        // Sixths of the colour circle, counted from the strongest channel: (1, 0.5, 0) gives 0.5,
        // so 30 degrees; (1, 0, 0.5) gives -0.5, so -30, returned as 330.
        float h = max == c.r ? (c.g - c.b) / d % 6 : max == c.g ? (c.b - c.r) / d + 2 : (c.r - c.g) / d + 4;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }
}
