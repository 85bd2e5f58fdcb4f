/*
 * Builds UI widgets as extension methods on the world, so scene code can lay out a screen in
 * single calls. Canvas and WorldCanvas make the roots; Rect and Cover make placed children; Panel,
 * Label and Bar add a graphic to a Rect. Button, Slider and Dropdown stack a caption on a Panel,
 * while Toggle lays its box and caption in a plain row. The simple containers return the scene
 * object and the others return their main component, whose sceneObject leads back to the object.
 * Children are created in call order, which callers use to decide what lies on top.
 */
namespace Rostera.Content.Authoring;

/// Words for laying out widgets at the 1280×720 reference resolution, y down from the top-left.
public static class Ui
{
    /// <summary>
    /// The font Label falls back to when its caller passes none.
    /// </summary>
    public static readonly Font Body = new("Body");
    public static readonly Color Ink = Color.white;
    public static readonly Color Shade = new(0.05f, 0.05f, 0.08f, 0.8f);
    public static readonly Color ButtonFace = new(0.16f, 0.17f, 0.24f, 0.95f);

    public static SceneObject Canvas(this World world, string name, int sortingOrder = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<Canvas>(c => c.sortingOrder = sortingOrder);
        return o;
    }

    /// A canvas that floats at a place in the world (under `parent`, offset by `localPosition`),
    /// turned to the camera, `size` canvas units across at `unitsPerUnit` world units each.
    public static SceneObject WorldCanvas(this World world, string name, SceneObject parent, Vector3 localPosition, Vector2 size, float unitsPerUnit = 0.01f)
    {
        var o = world.CreateObject(name, parent.transform);
        // Set after parenting, so the offset is measured from the parent and the canvas moves
        // along with it.
        o.transform.localPosition = localPosition;
        o.AddComponent<Canvas>(c =>
        {
            c.renderMode = CanvasRenderMode.WorldSpace;
            // The size counts canvas units, not world units: at the default 0.01 a canvas 400
            // units wide spans 4 world units.
            c.referenceResolution = size;
            c.worldUnitsPerUnit = unitsPerUnit;
        });
        return o;
    }

    /// A rectangle anchored at a point of the parent (0,0 top-left, 1,1 bottom-right).
    public static SceneObject Rect(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var o = world.CreateObject(name, parent.transform);
        // The offset is in canvas units with y growing downward, so a negative y lifts the widget
        // above its anchor point.
        o.AddComponent<UiRect>(r => r.At(anchor, size, offset));
        return o;
    }

    /// A rectangle that covers its parent.
    public static SceneObject Cover(this World world, string name, SceneObject parent)
    {
        var o = world.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.Fill());
        return o;
    }

    public static SceneObject Panel(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default)
    {
        var o = world.Rect(name, parent, anchor, size, offset);
        // The image keeps its default raycast setting, unlike Label and Bar; a caller that wants a
        // purely decorative panel has to switch it off itself.
        o.AddComponent<Image>(i => { i.color = color; i.sprite = new Sprite("panel", SpriteShape.RoundedRectangle); });
        return o;
    }

    public static Text Label(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2 offset = default, Color? color = null, Font? font = null)
    {
        var o = world.Rect(name, parent, anchor, size, offset);
        return o.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = fontSize;
            t.alignment = alignment;
            // Ink and Body are not compile-time constants, so they cannot be parameter defaults;
            // null stands for them instead.
            t.color = color ?? Ink;
            t.font = font ?? Body;
            // Text lies on top of buttons and boxes, so it must not catch the pointer in place of
            // the widget below.
            t.raycastTarget = false;
        });
    }

    /// A filled bar: `fillAmount` 0..1 from the left.
    public static Image Bar(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, Color color, Vector2 offset = default)
    {
        var o = world.Rect(name, parent, anchor, size, offset);
        // No fill amount is set here; the caller, or the component that is handed the bar, has to
        // set it.
        return o.AddComponent<Image>(i =>
        {
            i.color = color;
            i.type = ImageType.Filled;
            i.fillMethod = FillMethod.Horizontal;
            i.raycastTarget = false;
        });
    }

    public static Button Button(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, string caption, Vector2 offset = default, int fontSize = 26)
    {
        var o = world.Panel(name, parent, anchor, size, ButtonFace, offset);
        // The child's name is relied on elsewhere: the key bindings panel finds a button's text by
        // looking up "Caption".
        world.Label("Caption", o, new Vector2(0.5f, 0.5f), size, caption, fontSize);
        return o.AddComponent<Button>();
    }

    /// A slider with a track, a fill and a caption above it.
    public static Slider Slider(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, string caption, float min, float max, Vector2 offset = default)
    {
        var o = world.Panel(name, parent, anchor, size, ButtonFace, offset);
        world.Label("Caption", o, new Vector2(0.5f, 0f), new Vector2(size.X, 30), caption, 22, TextAnchor.MiddleCenter, new Vector2(0, -22));
        // The fill is 8 units smaller each way, which leaves a rim of the track: a 380×32 slider
        // gets a 372×24 fill.
        var fill = world.Bar("Fill", o, new Vector2(0.5f, 0.5f), size - new Vector2(8, 8), new Color(0.45f, 0.6f, 1f));
        return o.AddComponent<Slider>(s =>
        {
            s.minValue = min;
            s.maxValue = max;
            s.fillImage = fill;
        });
    }

    /// A check box with its caption to the right.
    public static Toggle Toggle(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, string caption, Vector2 offset = default)
    {
        // The row takes the suffix so that the plain name belongs to the object that carries the
        // Toggle.
        var o = world.Rect(name + "Row", parent, anchor, size, offset);
        var box = world.Rect(name, o, new Vector2(0, 0.5f), new Vector2(size.Y, size.Y)).AddComponent<Toggle>();
        // The box is a square as high as the row, followed by a gap of 12. For a 380×34 row the
        // caption is offset by 46 and is 334 wide, which together fill the row.
        world.Label("Caption", o, new Vector2(0, 0.5f), new Vector2(size.X - size.Y - 12, size.Y), caption, 22, TextAnchor.MiddleLeft, new Vector2(size.Y + 12, 0));
        return box;
    }

    /// A drop-down with a caption above it, as sliders have.
    public static Dropdown Dropdown(this World world, string name, SceneObject parent, Vector2 anchor, Vector2 size, string caption, IEnumerable<string> choices, Vector2 offset = default)
    {
        var o = world.Panel(name, parent, anchor, size, ButtonFace, offset);
        world.Label("Caption", o, new Vector2(0.5f, 0f), new Vector2(size.X, 30), caption, 22, TextAnchor.MiddleCenter, new Vector2(0, -22));
        // Starts empty and is handed to the drop-down as its caption text. It is 40 narrower than
        // the face and shifted left, which keeps the right end clear.
        var shown = world.Label("Shown", o, new Vector2(0.5f, 0.5f), size - new Vector2(40, 0), "", 22, TextAnchor.MiddleLeft, new Vector2(-10, 0));
        return o.AddComponent<Dropdown>(d =>
        {
            d.options.AddRange(choices);
            d.captionText = shown;
        });
    }
}
