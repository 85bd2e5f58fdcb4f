/*
 * Builds one scene entirely in code, so the renderer can be judged by eye without asset files.
 * `Create` wraps `Build` as the only scene of a new edition, and `Build` runs when that scene is
 * made: it places the light, floor, row of shapes, markers and camera, then hands the same world
 * to `BuildCanvas` for the flat interface. Both use `Widget` to make a placed child, to which they
 * add the image, text or control. Order matters in one place: the name tag looks up the cone by
 * name, so the row must exist first. `OpenOnStart` acts later, when its component starts.
 */
namespace Rostera.Desktop.Demo;

/// The desktop's own edition for checking the renderer by eye: every primitive shape under one
/// light, and a canvas with each kind of widget (`rostera --edition desktop-demo`).
public static class DemoEdition
{
    public const string Name = "desktop-demo";

    /// <summary>
    /// The scene has build index 0, which is also what `SceneResolver` picks when no scene is
    /// named.
    /// </summary>
    public static Edition Create() => new(Name, new[] { new SceneDefinition(0, "RendererDemo", Build) });

    /// <summary>
    /// Order here sets each shape's place and colour, and each value's name becomes its object's
    /// name. `Shape.Cone` must stay in the list, because `Build` finds "Cone" by that name and
    /// dereferences the result.
    /// </summary>
    static readonly Shape[] Row = { Shape.Box, Shape.Sphere, Shape.Cylinder, Shape.Capsule, Shape.Cone, Shape.Quad, Shape.Plane };

    public static void Build(World world)
    {
        var sun = world.CreateObject("Sun");
        sun.transform.rotation = MathUtil.Euler(50, -30, 0);
        sun.AddComponent<Light>();

        var floor = world.CreateObject("Floor");
        // The centre lies half of the 0.1 height below zero, so a floor one unit high before
        // scaling has its top at y = 0. Its z of 4 is the row's too.
        floor.transform.position = new Vector3(0, -0.05f, 4);
        floor.transform.localScale = new Vector3(20, 0.1f, 14);
        floor.AddComponent<Visual>(v => v.material = new Material("floor", new Color(0.3f, 0.34f, 0.38f)));

        // Left to right along +X, so a mirrored view shows at once.
        for (int i = 0; i < Row.Length; i++)
        {
            var shape = Row[i];
            var o = world.CreateObject(shape.ToString());
            // Seven shapes 1.5 apart are centred on x = 0: index 0 gives -4.5, index 3 gives 0 and
            // index 6 gives 4.5. Adding a shape shifts the row off centre unless -4.5 changes too.
            o.transform.position = new Vector3(-4.5f + i * 1.5f, shape == Shape.Capsule ? 1f : 0.6f, 4);
            o.transform.rotation = MathUtil.Euler(shape == Shape.Plane ? -60 : 0, 25, 0);
            // Dividing by the last index makes the blend run from exactly 0 to 1, with index 3 at
            // 0.5. The `1f` keeps this from being integer division.
            var hue = Color.Lerp(new Color(0.9f, 0.3f, 0.2f), new Color(0.2f, 0.5f, 0.95f), i / (Row.Length - 1f));
            o.AddComponent<Visual>(v => { v.shape = shape; v.material = new Material(shape.ToString(), hue); });
        }

        var glow = world.CreateObject("Glow");
        glow.transform.position = new Vector3(-3, 2.4f, 6);
        glow.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        // Unlit, so its look does not depend on the sun as the row's does.
        glow.AddComponent<Visual>(v => { v.shape = Shape.Sphere; v.material = new Material("eye", Color.red, emission: new Color(0.6f, 0, 0), unlit: true); });

        var marker = world.CreateObject("RightMarker");
        // The same x as the last shape in the row, so the "+X" label marks the end that must
        // appear on the right.
        marker.transform.position = new Vector3(4.5f, 2.2f, 4);
        marker.AddComponent<Visual>(v => { v.shape = Shape.TextBillboard; v.text = "+X"; v.textHeight = 0.6f; v.material = new Material("label", Color.yellow); });

        // A world-space canvas over the cone: it must sit on the cone's tip in the picture.
        var tag = world.CreateObject("ConeTag", world.FindByName("Cone")!.transform);
        // Relative to the cone, which stands at x = 1.5, y = 0.6 and is only turned about the
        // vertical, so the tag ends up at y = 1.45.
        tag.transform.localPosition = new Vector3(0, 0.85f, 0);
        // At 0.008 world units per canvas unit, 160 by 44 becomes 1.28 by 0.352 in the world.
        tag.AddComponent<Canvas>(c => { c.renderMode = CanvasRenderMode.WorldSpace; c.referenceResolution = new Vector2(160, 44); c.worldUnitsPerUnit = 0.008f; });
        var tagBack = Widget(world, tag, "Back", new Vector2(0.5f, 0.5f), new Vector2(160, 44), Vector2.Zero);
        tagBack.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.7f));
        var tagBar = Widget(world, tag, "Bar", new Vector2(0.5f, 1), new Vector2(150, 12), new Vector2(0, -5));
        tagBar.AddComponent<Image>(i => { i.color = new Color(0.95f, 0.3f, 0.3f); i.type = ImageType.Filled; i.fillAmount = 0.6f; });
        var tagText = Widget(world, tag, "Name", new Vector2(0.5f, 0), new Vector2(150, 26), new Vector2(0, 2));
        tagText.AddComponent<Text>(t => { t.text = "Cone"; t.fontSize = 20; t.color = Color.white; t.alignment = TextAnchor.MiddleCenter; });

        var cam = world.CreateObject("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 2.2f, -3.5f);
        // Pitched 12 degrees down from 7.5 units away, the view's centre drops about 1.6 and meets
        // the row near y = 0.6.
        cam.transform.rotation = MathUtil.Euler(12, 0, 0);
        cam.AddComponent<Camera>();

        BuildCanvas(world);
    }

    static void BuildCanvas(World world)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var panel = Widget(world, canvas, "Panel", new Vector2(0, 0), new Vector2(330, 330), new Vector2(16, 16));
        panel.AddComponent<Image>(i => { i.color = new Color(0, 0, 0, 0.55f); i.sprite = new Sprite("panel", SpriteShape.RoundedRectangle); });

        var title = Widget(world, panel, "Title", new Vector2(0, 0), new Vector2(300, 36), new Vector2(15, 10));
        title.AddComponent<Text>(t => { t.text = "Widgets"; t.fontSize = 28; t.color = Color.white; t.alignment = TextAnchor.MiddleLeft; });

        var life = Widget(world, panel, "LifeBar", new Vector2(0, 0), new Vector2(300, 22), new Vector2(15, 56));
        // The fill of 0.7 and the label's "70 / 100" are separate literals; change them together.
        life.AddComponent<Image>(i => { i.color = new Color(0.2f, 0.9f, 0.3f); i.type = ImageType.Filled; i.fillAmount = 0.7f; });
        var lifeText = Widget(world, life, "Label", new Vector2(0.5f, 0.5f), new Vector2(300, 22), Vector2.Zero);
        lifeText.AddComponent<Text>(t => { t.text = "70 / 100"; t.fontSize = 16; t.color = Color.black; t.alignment = TextAnchor.MiddleCenter; });

        var slider = Widget(world, panel, "Sensitivity", new Vector2(0, 0), new Vector2(300, 20), new Vector2(15, 96));
        // 30 lies (30 - 10) / 90, about 22%, of the way along the range.
        slider.AddComponent<Slider>(s => { s.minValue = 10; s.maxValue = 100; s.SetValueWithoutNotify(30); });

        var toggle = Widget(world, panel, "Music", new Vector2(0, 0), new Vector2(200, 28), new Vector2(15, 132));
        toggle.AddComponent<Toggle>();
        var toggleLabel = Widget(world, toggle, "Label", new Vector2(0, 0), new Vector2(160, 28), new Vector2(40, 0));
        toggleLabel.AddComponent<Text>(t => { t.text = "Music"; t.fontSize = 20; t.color = Color.white; t.alignment = TextAnchor.MiddleLeft; });

        var button = Widget(world, panel, "Start", new Vector2(0, 0), new Vector2(140, 40), new Vector2(15, 174));
        button.AddComponent<Image>(i => { i.color = new Color(0.95f, 0.75f, 0.2f); i.sprite = new Sprite("button", SpriteShape.RoundedRectangle); });
        button.AddComponent<Button>();
        var buttonText = Widget(world, button, "Text", new Vector2(0.5f, 0.5f), new Vector2(140, 40), Vector2.Zero);
        buttonText.AddComponent<Text>(t => { t.text = "START"; t.fontSize = 22; t.color = Color.black; t.alignment = TextAnchor.MiddleCenter; });

        var fit = Widget(world, panel, "BestFit", new Vector2(0, 0), new Vector2(140, 40), new Vector2(175, 174));
        // No fixed font size is given: 31 characters in a box 140 wide have to be shrunk from 30,
        // but not below 8.
        fit.AddComponent<Text>(t => { t.text = "Best fit shrinks this long line"; t.resizeTextForBestFit = true; t.resizeTextMinSize = 8; t.resizeTextMaxSize = 30; t.color = Color.cyan; t.alignment = TextAnchor.MiddleRight; });

        var dropdown = Widget(world, panel, "Boss", new Vector2(0, 0), new Vector2(160, 30), new Vector2(15, 226));
        // The options are filled in before the selection, and index 1 counts from zero, so
        // "Tollan" is chosen.
        var boss = dropdown.AddComponent<Dropdown>(d => { d.options = new List<string> { "Vesko", "Tollan", "Quorm" }; d.SetValueWithoutNotify(1); });
        dropdown.AddComponent<OpenOnStart>(o => o.dropdown = boss);

        var radial = Widget(world, canvas, "Cooldown", new Vector2(1, 1), new Vector2(90, 90), new Vector2(-20, -20));
        // A fill of 0.65 covers 234 of the circle's 360 degrees.
        radial.AddComponent<Image>(i => { i.color = new Color(1, 1, 1, 0.85f); i.sprite = new Sprite("ring", SpriteShape.Circle); i.type = ImageType.Filled; i.fillMethod = FillMethod.Radial360; i.fillAmount = 0.65f; i.fillOrigin = 2; });

        var cross = Widget(world, canvas, "Crosshair", new Vector2(0.5f, 0.5f), new Vector2(24, 24), Vector2.Zero);
        // Not a raycast target, so the mark in the middle of the screen does not itself take
        // pointer hits.
        cross.AddComponent<Image>(i => { i.color = Color.white; i.sprite = new Sprite("cross", SpriteShape.Crosshair); i.raycastTarget = false; });

        var gem = Widget(world, canvas, "Gem", new Vector2(1, 0), new Vector2(40, 60), new Vector2(-20, 20));
        gem.AddComponent<Image>(i => { i.color = Color.magenta; i.sprite = new Sprite("gem", SpriteShape.Diamond); });

        var say = Widget(world, canvas, "Dialogue", new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, -20));
        say.AddComponent<Image>(i => i.color = new Color(0, 0, 0, 0.8f));
        var sayText = Widget(world, say, "Text", new Vector2(0.5f, 0.5f), new Vector2(660, 90), Vector2.Zero);
        sayText.AddComponent<Text>(t => { t.text = "The quick dialogue box wraps its words across lines when they do not fit the box."; t.fontSize = 26; t.color = Color.white; });
    }

    /// <summary>
    /// Creates a child of `parent` and gives it its rectangle before the caller adds anything that
    /// draws. Offsets count from the anchor, so widgets anchored at 0 use positive values to move
    /// inward and those anchored at 1 use negative ones, as "Cooldown" does with (-20, -20).
    /// </summary>
    static SceneObject Widget(World world, SceneObject parent, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        var o = world.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.At(anchor, size, offset));
        return o;
    }

}

/// Opens a drop-down at the start so a still picture shows its list.
sealed class OpenOnStart : Component
{
    /// <summary>
    /// Set by `BuildCanvas` as the component is added; while it is null, `Start` does nothing.
    /// </summary>
    public Dropdown? dropdown;

    protected override void Start() => dropdown?.Show();
}
