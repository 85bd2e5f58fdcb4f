using Rostera.Content.Menus;

namespace Rostera.Content.Scenes.Menus;

/// The widgets the menu screens are drawn with. Positions are centres in canvas units
/// (1280×720, y down) from the parent's top-left corner.
public static class MenuUi
{
    public static readonly Color Ink = new(0.95f, 0.94f, 0.9f);
    public static readonly Color Dim = new(0.72f, 0.72f, 0.78f);
    public static readonly Color Shade = new(0.04f, 0.04f, 0.08f, 0.72f);
    public static readonly Color ButtonFace = new(0.93f, 0.7f, 0.2f);
    public static readonly Color ButtonInk = new(0.12f, 0.08f, 0.05f);
    public static readonly Color QuietFace = new(0.24f, 0.26f, 0.36f, 0.92f);
    static readonly Sprite Rounded = new("rounded", SpriteShape.RoundedRectangle);

    /// The screen's canvas; each menu screen also aims at the window's frame rate from here.
    public static SceneObject Canvas(World world, string name = "Canvas")
    {
        FrameRate(world);
        var canvas = world.CreateObject(name);
        canvas.AddComponent<Canvas>(c => c.referenceResolution = new Vector2(1280, 720));
        return canvas;
    }

    /// An empty rectangle centred at `centre`.
    public static SceneObject Rect(World world, string name, SceneObject parent, Vector2 centre, Vector2 size)
    {
        var o = world.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.At(Vector2.Zero, size, centre, new Vector2(0.5f, 0.5f)));
        return o;
    }

    /// A rectangle over the whole parent, shaded when `shade` is given. While it is the front
    /// panel it takes every press on it, and keys and the pad move among its widgets.
    public static SceneObject Panel(World world, string name, SceneObject parent, Color? shade = null)
    {
        var o = world.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.Fill());
        o.AddComponent<Engine.Panel>();
        if (shade is { } c) o.AddComponent<Image>(i => { i.color = c; i.raycastTarget = false; });
        return o;
    }

    public static Text Label(World world, string name, SceneObject parent, string text, Vector2 centre, Vector2 size, int fontSize,
        Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter) =>
        Rect(world, name, parent, centre, size).AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.color = color ?? Ink;
            t.alignment = alignment;
            t.raycastTarget = false;
        });

    /// A rounded button with its caption; `onClick` is wired by the caller.
    public static Button Button(World world, string name, SceneObject parent, string caption, Vector2 centre, Vector2 size,
        int fontSize = 26, bool quiet = false)
    {
        var o = Rect(world, name, parent, centre, size);
        o.AddComponent<Image>(i => { i.color = quiet ? QuietFace : ButtonFace; i.sprite = Rounded; });
        var button = o.AddComponent<Button>();
        var text = world.CreateObject("Caption", o.transform);
        text.AddComponent<UiRect>(r => r.Fill());
        text.AddComponent<Text>(t =>
        {
            t.text = caption;
            t.fontSize = fontSize;
            t.color = quiet ? Ink : ButtonInk;
            t.alignment = TextAnchor.MiddleCenter;
        });
        return button;
    }

    /// The ads manager and the persistent values holder, which outlive loads; a copy in a
    /// later scene removes itself, so every menu scene can carry them and also run alone.
    public static AdsManager Services(World world) => Authoring.Services.Place(world);

    /// Every scene sets the frame rate it aims for, so the window does not run uncapped.
    public static TargetFPSController FrameRate(World world) =>
        world.CreateObject("FrameRate").AddComponent<TargetFPSController>(f => f.m_TargetFPS = 60);

    /// A camera that sees only its background colour, for screens drawn by the UI alone.
    public static SceneObject PlainCamera(World world, Color background)
    {
        var cam = world.CreateObject("Camera").Tagged("MainCamera");
        cam.AddComponent<Camera>(c => c.backgroundColor = background);
        return cam;
    }
}
