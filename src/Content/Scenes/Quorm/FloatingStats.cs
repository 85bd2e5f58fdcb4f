namespace Rostera.Content.Scenes.Quorm;

/// Quorm's floating bar and number, drawn on the HUD canvas and kept over his head: each
/// frame the point above him is projected through the player's camera onto the canvas.
public sealed class OverheadWidgetController : Component
{
    public Transform? target;
    public UiRect? holder;
    /// Shown whenever `follows` is, so the bar's frame comes and goes with the bar.
    public SceneObject? frame, follows;
    public Vector2 canvasSize = new(1280, 720);

    Transform? eye;
    Camera? lens;

    protected override void Start()
    {
        var cam = World.FindWithTag("MainCamera");
        eye = cam?.transform;
        lens = cam?.GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (frame is not null && follows is not null && frame.activeSelf != follows.activeSelf) frame.SetActive(follows.activeSelf);
        if (target is null || holder is null || eye is null || lens is null) return;
        var offset = target.position - eye.position;
        float depth = Vector3.Dot(offset, eye.forward);
        // Behind the camera there is nowhere to draw it: off the canvas until he is in view again.
        if (depth < 0.1f)
        {
            holder.anchoredPosition = new Vector2(-1000, -1000);
            return;
        }
        float focal = canvasSize.Y / (2f * MathF.Tan(lens.fieldOfView * MathUtil.Deg2Rad / 2));
        float x = Vector3.Dot(offset, eye.right) / depth * focal;
        float y = Vector3.Dot(offset, eye.up) / depth * focal;
        holder.anchoredPosition = new Vector2(canvasSize.X / 2 + x, canvasSize.Y / 2 - y);
    }
}

public static class FloatingStats
{
    public const float Width = 260, BarHeight = 22;

    /// The floating-stats object with its controller: a bar and a number, both hidden until
    /// the first health change, over the `over` point.
    public static QuormFloatingStatsController Build(World world, SceneObject hud, Transform over)
    {
        var stats = world.Rect("QuormFloatingStats", hud, Vector2.Zero, new Vector2(Width, 80));
        var rect = stats.GetComponent<UiRect>()!;
        rect.pivot = new Vector2(0.5f, 1f);
        var frame = world.Bar("BarFrame", stats, new Vector2(0.5f, 1f), new Vector2(Width + 6, BarHeight + 6), new Color(0.08f, 0.05f, 0.08f, 0.9f), new Vector2(0, -BarHeight / 2 - 3));
        frame.fillAmount = 1;
        var bar = world.Bar("HealthBar", stats, new Vector2(0.5f, 1f), new Vector2(Width, BarHeight), new Color(1f, 0.7f, 0.15f), new Vector2(0, -BarHeight / 2 - 3));
        bar.fillAmount = 1;
        var number = world.Label("FloatingNumbers", stats, new Vector2(0.5f, 0f), new Vector2(Width + 160, 40), "", 30, TextAnchor.MiddleCenter, new Vector2(0, 22), new Color(1f, 0.85f, 0.4f));
        frame.sceneObject.SetActive(false);
        bar.sceneObject.SetActive(false);
        number.sceneObject.SetActive(false);

        stats.AddComponent<OverheadWidgetController>(o =>
        {
            o.target = over;
            o.holder = rect;
            o.frame = frame.sceneObject;
            o.follows = bar.sceneObject;
        });
        return stats.AddComponent<QuormFloatingStatsController>(s =>
        {
            s.m_QuormHealthBarImage = bar;
            s.m_QuormFloatingNumbersText = number;
        });
    }
}
