namespace Rostera.Content.Scenes.Quorm;

/// Keeps a world-space canvas the same size on the screen at any distance, so a bar over a
/// boss at the far end of a corridor still reads; never smaller in the world than `minUnit`.
public sealed class ScreenSizedCanvasController : Component
{
    public Canvas? canvas;
    /// Screen pixels per canvas unit wanted, on a screen this many pixels tall.
    public float pixelsPerUnit = 1, screenHeight = 720;
    public float minUnit = 0.004f;
    /// Shown whenever `follows` is, so the bar's frame comes and goes with the bar.
    public SceneObject? frame, follows;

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
        if (canvas is null || eye is null || lens is null) return;
        float depth = Vector3.Dot(canvas.transform.position - eye.position, eye.forward);
        if (depth <= 0) return;
        // World size of one screen pixel at that depth, for the vertical field of view.
        float pixel = 2 * depth * MathF.Tan(lens.fieldOfView * MathUtil.Deg2Rad / 2) / screenHeight;
        canvas.worldUnitsPerUnit = MathF.Max(minUnit, pixel * pixelsPerUnit);
    }
}

public static class FloatingStats
{
    public const float Width = 260, BarHeight = 22;
    /// The bar and number fill the top of the canvas; its lower part is empty so they hang
    /// above the point over his head, clear of the crosshair when he is far down the corridor.
    static readonly Vector2 CanvasSize = new(Width + 160, 300);
    const float Content = 90;

    /// The floating-stats object with its controller: a world-space canvas hung at `over`,
    /// carrying a bar and a number that stay hidden until the first health change.
    public static QuormFloatingStatsController Build(World world, Transform over)
    {
        var stats = world.WorldCanvas("QuormFloatingStats", over.sceneObject, Vector3.Zero, CanvasSize);
        var frame = world.Bar("BarFrame", stats, new Vector2(0.5f, 0f), new Vector2(Width + 6, BarHeight + 6), new Color(0.08f, 0.05f, 0.08f, 0.9f), new Vector2(0, Content - BarHeight - 6));
        frame.fillAmount = 1;
        var bar = world.Bar("HealthBar", stats, new Vector2(0.5f, 0f), new Vector2(Width, BarHeight), new Color(1f, 0.7f, 0.15f), new Vector2(0, Content - BarHeight - 3));
        bar.fillAmount = 1;
        var number = world.Label("FloatingNumbers", stats, new Vector2(0.5f, 0f), new Vector2(CanvasSize.X, 44), "", 30, TextAnchor.MiddleCenter, new Vector2(0, Content - BarHeight - 52), new Color(1f, 0.85f, 0.4f));
        frame.sceneObject.SetActive(false);
        bar.sceneObject.SetActive(false);
        number.sceneObject.SetActive(false);

        stats.AddComponent<ScreenSizedCanvasController>(s =>
        {
            s.canvas = stats.GetComponent<Canvas>();
            s.frame = frame.sceneObject;
            s.follows = bar.sceneObject;
        });
        return stats.AddComponent<QuormFloatingStatsController>(s =>
        {
            s.m_QuormHealthBarImage = bar;
            s.m_QuormFloatingNumbersText = number;
        });
    }
}
