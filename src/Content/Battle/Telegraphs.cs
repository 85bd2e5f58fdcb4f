using Rostera.Content.Hazards;

namespace Rostera.Content.Battle;

/// Floor marks that show where a hazard will hurt before it does, in its colour: lanes of
/// bones, the tracks of saws and lasers, and the feet of pillars, which light up just before
/// their pillar rises.
public static class Telegraphs
{
    /// How long before a pillar rises its foot lights up.
    public const float PillarLead = 0.7f;
    const float Lift = 0.025f;

    sealed class Looks
    {
        public readonly Material[] Resting = new Material[3], Warning = new Material[3];

        public Looks()
        {
            for (int c = 0; c < 3; c++)
            {
                var hue = HazardHues.Of((ATTACKCOLOR)c);
                Resting[c] = new Material($"telegraph-{(ATTACKCOLOR)c}", hue with { a = 0.7f }, unlit: true);
                Warning[c] = new Material($"telegraph-{(ATTACKCOLOR)c}-lit", hue with { a = 0.95f }, emission: hue, unlit: true);
            }
        }
    }

    static Looks Of(World world) => world.Assets.Get("content/battle/telegraphs", () => new Looks());

    /// A dim mark of `size` (x and z) on the floor under `parent`'s origin plus `at`.
    public static SceneObject Mark(World world, string name, SceneObject parent, Vector3 at, Vector2 size, ATTACKCOLOR color)
    {
        var mark = world.Obj(name, at + new Vector3(0, Lift, 0), parent).Drawn(Shape.Box, new Vector3(size.X, 0.01f, size.Y), Of(world).Resting[(int)color]);
        mark.GetComponent<Visual>()!.castShadow = false;
        return mark;
    }

    /// Paints the stone strip of a bone lane in the colour of the bones that run down it.
    public static void Lane(World world, SceneObject lane, ATTACKCOLOR color)
    {
        var strip = lane.transform.Find("Strip")?.sceneObject.GetComponent<Visual>()
            ?? throw new SceneBuildException($"Scene '{world.BuildingScene?.name}': lane '{lane.name}' has no strip to mark.");
        strip.material = Of(world).Resting[(int)color];
        strip.castShadow = false;
    }

    /// A rising pillar whose foot is marked while its pattern runs and lights up `PillarLead`
    /// seconds before each rise, until the pillar is down again.
    public static void Pillar(World world, string name, SceneObject pattern, Vector3 foot, float height, ATTACKCOLOR color,
        float riseAt, float holdFor, float cycle, float moveTime = 0.5f)
    {
        if (riseAt < PillarLead)
            throw new SceneBuildException($"Scene '{world.BuildingScene?.name}': pillar '{name}' rises at {riseAt} s, before its {PillarLead} s warning can show.");
        MovingHazards.RisingPillar(world, name, pattern, foot, height, color, riseAt, holdFor, cycle, moveTime);
        var looks = Of(world);
        var mark = Mark(world, $"{name}Warning", pattern, foot, new Vector2(1.3f, 1.3f), color);
        mark.AddComponent<Telegraph>(t =>
        {
            t.color = color;
            t.mark = mark.GetComponent<Visual>();
            t.resting = looks.Resting[(int)color];
            t.warning = looks.Warning[(int)color];
            t.areaCenter = new Vector3(0, height / 2, 0);
            t.areaSize = new Vector3(0.9f, height, 0.9f);
        });
        var clip = $"telegraph-{riseAt}-{holdFor}-{cycle}-{moveTime}";
        mark.Animated(world.Assets.Get($"content/battle/{clip}", () => Hazard.Looping(Hazard.Timeline(clip, cycle,
            (riseAt - PillarLead, nameof(Telegraph.Warn)),
            (MathF.Min(cycle - 0.01f, riseAt + holdFor + moveTime), nameof(Telegraph.Rest))))));
    }
}
