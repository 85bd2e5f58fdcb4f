/*
 * Checks how canvases placed in the world are projected onto the screen, ordered for drawing,
 * hit-tested and hidden. xUnit builds the class anew for each case, so the constructor gives each
 * its own world, a main camera at the origin looking along +Z, and a spy that records clicks. The
 * tests place canvases through WorldCanvas, then ask w.Ui for rectangles, scales, draw order or
 * hits. Expected sizes rest on Focal: a canvas unit covers 0.01 × Focal / depth pixels.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.UI;

/// Canvases that float at a place in the world (a boss's life bar, a billboard) and turn to the camera.
public class WorldCanvasTests
{
    readonly World w = TestWorld.New();
    readonly SceneObject cam;
    readonly MenuSpy spy;
    // 60° vertical field of view over a 720-pixel screen: pixels per world unit at distance 1.
    static readonly float Focal = 360f / MathF.Tan(30 * MathUtil.Deg2Rad);

    public WorldCanvasTests()
    {
        cam = w.CreateObject("Camera");
        // The tag makes this the main camera: the "no camera" case takes it away and the canvas is
        // no longer drawn.
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        spy = w.CreateObject("Menu").AddComponent<MenuSpy>();
    }

    /// A 200×50 canvas of 0.01 world units each (2×0.5 in the world) at a point.
    Canvas WorldCanvas(string name, Vector3 at)
    {
        var o = w.CreateObject(name);
        o.transform.position = at;
        return o.AddComponent<Canvas>(c =>
        {
            c.renderMode = CanvasRenderMode.WorldSpace;
            c.referenceResolution = new(200, 50);
            c.worldUnitsPerUnit = 0.01f;
        });
    }

    /// <summary>
    /// The click is wired to the spy by method name, so a tap that reaches the button leaves
    /// "click" in spy.got.
    /// </summary>
    Button ButtonOn(SceneObject canvas, Vector2 anchor, Vector2 size)
    {
        var o = w.CreateObject("Button", canvas.transform);
        o.AddComponent<UiRect>(r => r.At(anchor, size));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.On(spy, nameof(MenuSpy.Clicked));
        return b;
    }

    static void Near(ScreenRect expected, ScreenRect got)
    {
        Assert.Equal(expected.x, got.x, 2);
        Assert.Equal(expected.y, got.y, 2);
        Assert.Equal(expected.width, got.width, 2);
        Assert.Equal(expected.height, got.height, 2);
    }

    /// <summary>
    /// Focal / 5 is 623.538 / 5 = 124.7077 pixels per world unit. One unit to the right adds that
    /// to x; one unit up subtracts it from y, as screen y grows downwards. A yaw of 90° turns +Z to
    /// +X, which puts a canvas at x = 5 straight ahead at depth 5.
    /// </summary>
    [Theory]
    // canvas position, camera yaw => centre on screen (pixels per unit at distance d is Focal / d)
    [InlineData(0, 0, 5, 0, 640, 360, 5)]
    [InlineData(0, 0, 10, 0, 640, 360, 10)]
    [InlineData(1, 0, 5, 0, 640 + 1 * 124.7077f, 360, 5)]
    [InlineData(0, 1, 5, 0, 640, 360 - 124.7077f, 5)]
    [InlineData(5, 0, 0, 90, 640, 360, 5)]            // the camera turned right to face it
    [InlineData(0, 0, -5, 180, 640, 360, 5)]
    public void A_world_canvas_is_centred_on_its_projected_point_and_shrinks_with_distance(
        float x, float y, float z, float yaw, float cx, float cy, float depth)
    {
        cam.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        var canvas = WorldCanvas("Bar", new(x, y, z));
        // At depth 5 the scale is 1.2471, so the canvas covers 249.4×62.4 pixels with its corner
        // at (515.3, 328.8).
        float scale = 0.01f * Focal / depth;
        Near(new ScreenRect(cx - 100 * scale, cy - 25 * scale, 200 * scale, 50 * scale), w.Ui.RectOf(canvas.sceneObject));
        Assert.Equal(scale, w.Ui.ScaleOf(canvas), 4);
    }

    [Fact]
    public void Widgets_on_a_world_canvas_are_laid_out_in_its_units_and_follow_its_object()
    {
        var canvas = WorldCanvas("Bar", new(0, 0, 5));
        var fill = w.CreateObject("Fill", canvas.transform);
        // Anchor and pivot are both the middle of the left edge, so the bar runs from the canvas's
        // left side, 100 units from the centre, up to the centre, with 10 units above and 10 below
        // the centre line.
        fill.AddComponent<UiRect>(r => r.At(new(0, 0.5f), new(100, 20), pivotAt: new(0, 0.5f)));
        float s = 0.01f * Focal / 5;
        Near(new ScreenRect(640 - 100 * s, 360 - 10 * s, 100 * s, 20 * s), w.Ui.RectOf(fill));

        canvas.transform.position = new(0, 0, 10);      // the boss steps back: half the size, same centre line
        Near(new ScreenRect(640 - 50 * s, 360 - 5 * s, 50 * s, 10 * s), w.Ui.RectOf(fill));
    }

    [Theory]
    [InlineData("behind the camera")]
    [InlineData("past the far plane")]
    [InlineData("no camera")]
    [InlineData("camera switched off")]
    public void A_world_canvas_no_camera_sees_is_not_drawn_and_takes_no_tap(string why)
    {
        var canvas = WorldCanvas("Bar", new(0, 0, 5));
        ButtonOn(canvas.sceneObject, new(0.5f, 0.5f), new(200, 50));
        // The canvas starts in plain view at depth 5, so the one change made here is what takes it
        // off the screen.
        switch (why)
        {
            case "behind the camera": canvas.transform.position = new(0, 0, -5); break;
            case "past the far plane": canvas.transform.position = new(0, 0, 500); break;
            case "no camera": cam.tag = SceneObject.UntaggedTag; break;
            case "camera switched off": cam.GetComponent<Camera>()!.enabled = false; break;
        }
        Assert.DoesNotContain(canvas, w.Ui.DrawOrder());
        Assert.Null(w.Ui.HitTest(new(640, 360)));
        w.Ui.Click(new(640, 360));
        Assert.Empty(spy.got);
    }

    [Fact]
    public void A_button_on_a_world_canvas_takes_a_tap_at_its_place_unless_the_hud_covers_it()
    {
        // Two units to the right at depth 5 is 249.4 pixels, so the button is centred at x = 889.4
        // and does not reach the screen centre.
        var canvas = WorldCanvas("Sign", new(2, 0, 5));
        var b = ButtonOn(canvas.sceneObject, new(0.5f, 0.5f), new(200, 50));
        var at = w.Ui.CentreOf(b.sceneObject);
        Assert.Equal(640 + 2 * Focal / 5, at.X, 2);
        w.Ui.Click(at);
        Assert.Equal(new[] { "click" }, spy.got);

        var hud = w.CreateObject("Hud");
        hud.AddComponent<Canvas>(c => c.sortingOrder = -100);   // any overlay sits over the world
        var cover = w.CreateObject("Cover", hud.transform);
        cover.AddComponent<UiRect>(r => r.Fill());
        cover.AddComponent<Image>();
        var pause = cover.AddComponent<Button>();
        Assert.Same(pause, w.Ui.HitTest(at));
    }

    [Fact]
    public void World_canvases_are_drawn_farthest_first_and_under_every_overlay()
    {
        // The canvases are created as hud, near, far, menu, so the expected list cannot come from
        // creation order: depth 12 goes before 3, then the overlays by sortingOrder, -5 before 5.
        var hud = w.CreateObject("Hud").AddComponent<Canvas>(c => c.sortingOrder = -5);
        var near = WorldCanvas("Near", new(0, 0, 3));
        var far = WorldCanvas("Far", new(1, 0, 12));
        var menu = w.CreateObject("Menu").AddComponent<Canvas>(c => c.sortingOrder = 5);
        Assert.Equal(new[] { far, near, hud, menu }, w.Ui.DrawOrder());

        near.transform.position = new(0, 0, 20);        // walking past swaps them
        Assert.Equal(new[] { near, far, hud, menu }, w.Ui.DrawOrder());
    }

    [Fact]
    public void A_world_canvas_can_face_a_camera_of_its_own()
    {
        var other = w.CreateObject("Other");
        other.transform.position = new(0, 0, 10);
        other.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        // The depth is 5 from either camera here, so only the later move to z = 12 tells which one
        // is used.
        var canvas = WorldCanvas("Bar", new(0, 0, 5));
        canvas.worldCamera = other.AddComponent<Camera>();
        Assert.Equal(0.01f * Focal / 5, w.Ui.ScaleOf(canvas), 4);
        canvas.transform.position = new(0, 0, 12);      // behind that camera, in front of the main one
        Assert.Equal(0, w.Ui.ScaleOf(canvas));
    }

    /// <summary>
    /// The occluding layers are a bit mask: 1 &lt;&lt; 8 is 256 and matches layer 8, while layer 3
    /// has the bit 8 and is not in it.
    /// </summary>
    [Theory]
    // wall's layer, canvas's occluding layers => hidden
    [InlineData(8, 1 << 8, true)]
    [InlineData(8, 0, false)]                        // nothing hides a canvas that asks for no test
    [InlineData(3, 1 << 8, false)]                   // a wall on a layer it does not test
    public void A_solid_collider_between_the_camera_and_a_world_canvas_hides_it(int wallLayer, int occluding, bool hidden)
    {
        var canvas = WorldCanvas("Bar", new(0, 0, 6));
        canvas.occludingLayers = occluding;
        ButtonOn(canvas.sceneObject, new(0.5f, 0.5f), new(200, 50));
        var wall = w.CreateObject("Wall");
        wall.layer = wallLayer;
        // The wall spans z from 2.75 to 3.25, across the line from the camera to the canvas at z =
        // 6. Moved to x = 10 it covers x from 8 to 12 and leaves that line free.
        wall.transform.position = new(0, 0, 3);
        wall.AddComponent<BoxCollider>(c => c.size = new Vector3(4, 4, 0.5f));
        w.Step(TestWorld.Dt);

        Assert.Equal(hidden, !w.Ui.DrawOrder().Contains(canvas));
        Assert.Equal(hidden, w.Ui.HitTest(new(640, 360)) is null);

        wall.transform.position = new(10, 0, 3);      // stepped aside: seen again
        w.Step(TestWorld.Dt);
        Assert.Contains(canvas, w.Ui.DrawOrder());
    }
}
