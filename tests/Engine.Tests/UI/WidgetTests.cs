/*
 * Checks the layout, hit testing and behaviour of the canvas widgets, and the font size chosen for
 * a text. The constructor prepares a world with a canvas and a MenuSpy, and the Widget and
 * ButtonAt helpers place things on it. Input tests go through the device and step the world, then
 * compare the spy's list, which shows which calls came through, in what order and with what
 * values. Layout and hit tests ask the world's Ui directly without stepping. Expected positions
 * rest on a 1280 by 720 screen unless a test sets another size.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.UI;

/// The designer's side of a binding: records what the widgets passed.
class MenuSpy : Component
{
    /// <summary>
    /// One shared list for the different widgets, so an unexpected call from another widget also
    /// makes a comparison fail.
    /// </summary>
    public List<string> got = new();

    public void Clicked() => got.Add("click");
    public void SetSensitivity(float v) => got.Add($"slider {v}");
    public void SetMuted(bool on) => got.Add($"toggle {on}");
    public void ChangeDifficulty(int index) => got.Add($"dropdown {index}");
}

public class WidgetTests
{
    readonly World w = TestWorld.New();
    readonly SceneObject canvas;
    readonly MenuSpy spy;

    public WidgetTests()
    {
        canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        spy = w.CreateObject("Menu").AddComponent<MenuSpy>();
    }

    /// <summary>
    /// The parent falls back to the canvas when it is null, so a widget lands there unless a test
    /// names another parent.
    /// </summary>
    SceneObject Widget(string name, Vector2 anchor, Vector2 size, Vector2 offset = default, SceneObject? parent = null)
    {
        var o = w.CreateObject(name, (parent ?? canvas).transform);
        o.AddComponent<UiRect>(r => r.At(anchor, size, offset));
        o.AddComponent<Image>();
        return o;
    }

    Button ButtonAt(string name, Vector2 anchor, Vector2 size, SceneObject? parent = null)
    {
        var b = Widget(name, anchor, size, parent: parent).AddComponent<Button>();
        b.onClick.On(spy, nameof(MenuSpy.Clicked));
        return b;
    }

    // Points are given from the top-left, as the widgets are laid out; the device counts y up.
    void Tap(Vector2 p, int finger = 0)
    {
        // The press and the release need a step each, because a click is decided on release by
        // comparing it with where the press began.
        w.Input.Device.TouchDown(finger, InputDevice.FromTopLeft(p, w.App.screenHeight));
        w.Step(TestWorld.Dt);
        w.Input.Device.TouchUp(finger);
        w.Step(TestWorld.Dt);
    }

    /// <summary>
    /// The expected position is (anchor * canvas size + offset - pivot * size) * scale, with a
    /// canvas of 1280 by 720 units. In the third row x is 1280 - 10 - 200 = 1070. In the fourth the
    /// screen is twice as large, so 640 - 50 = 590 becomes 1180 and the width of 100 becomes 200.
    /// In the last the scale is a half, and 360 - 50 = 310 becomes 155.
    /// </summary>
    [Theory]
    // anchor x, y, pivot x, y, size w, h, offset x, y, screen w, h => x, y, w, h on screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, 1280, 720, 590, 335, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 200, 40, 10, 20, 1280, 720, 10, 20, 200, 40)]
    [InlineData(1f, 1f, 1f, 1f, 200, 40, -10, -20, 1280, 720, 1070, 660, 200, 40)]
    [InlineData(0.5f, 0f, 0.5f, 0f, 100, 50, 0, 10, 2560, 1440, 1180, 20, 200, 100)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 100, 100, 0, 0, 640, 360, 0, 155, 50, 50)]
    public void Rects_are_laid_out_in_canvas_units_with_y_down_and_scaled_to_the_screen(
        float ax, float ay, float px, float py, float sw, float sh, float ox, float oy, int screenW, int screenH,
        float x, float y, float width, float height)
    {
        w.App.SetScreenSize(screenW, screenH);
        var o = w.CreateObject("w", canvas.transform);
        o.AddComponent<UiRect>(r => r.At(new(ax, ay), new(sw, sh), new(ox, oy), new(px, py)));
        Assert.Equal(new ScreenRect(x, y, width, height), w.Ui.RectOf(o));
    }

    [Fact]
    public void A_stretched_rect_follows_its_parent_with_margins()
    {
        var panel = Widget("Panel", new(0.5f, 0.5f), new(400, 200));
        var inner = w.CreateObject("Inner", panel.transform);
        // A stretched rect adds sizeDelta to its parent's size. The panel covers 440 to 840 by 260
        // to 460, so -20 leaves 380 by 180, with a margin of 10 on each side.
        inner.AddComponent<UiRect>(r => { r.Fill(); r.sizeDelta = new(-20, -20); });
        Assert.Equal(new ScreenRect(450, 270, 380, 180), w.Ui.RectOf(inner));
    }

    [Fact]
    public void A_click_reaches_the_topmost_widget_and_climbs_from_its_label_to_the_button()
    {
        var under = ButtonAt("Under", new(0.5f, 0.5f), new(300, 300));
        var over = ButtonAt("Over", new(0.5f, 0.5f), new(100, 100));
        // Drops the Clicked call that ButtonAt wired, so the spy hears the fixed argument 7 and
        // nothing else from this button.
        over.onClick.calls.Clear();
        over.onClick.On(spy, nameof(MenuSpy.ChangeDifficulty), 7);
        var label = w.CreateObject("Label", over.transform);
        label.AddComponent<UiRect>(r => r.Fill());
        label.AddComponent<Text>(t => t.text = "Play");

        Assert.Same(over, w.Ui.HitTest(new(640, 360)));
        // The upper button spans x from 590 to 690 and the lower one from 490 to 790, so 520 lies
        // on the lower one alone.
        Assert.Same(under, w.Ui.HitTest(new(520, 360)));
        Tap(new(640, 360));
        Assert.Equal(new[] { "dropdown 7" }, spy.got);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top()
    {
        var low = ButtonAt("Low", new(0.5f, 0.5f), new(100, 100));
        var overlay = w.CreateObject("Overlay");
        overlay.AddComponent<Canvas>(c => c.sortingOrder = 10);
        var high = ButtonAt("High", new(0.5f, 0.5f), new(100, 100), overlay);
        Assert.Same(high, w.Ui.HitTest(new(640, 360)));
        // The buttons cover the same area, so the order alone decides. Lowering it turns the
        // result round, which rules out creation order as the reason, and the new value counts
        // without a step.
        overlay.GetComponent<Canvas>()!.sortingOrder = -1;
        Assert.Same(low, w.Ui.HitTest(new(640, 360)));
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("not interactable")]
    public void A_widget_that_cannot_take_the_tap_gets_nothing(string why)
    {
        var b = ButtonAt("Pause", new(0.5f, 0.5f), new(100, 100));
        // A row switches off one condition and leaves the other intact, so either must be enough
        // to stop the tap.
        if (why == "inactive") b.sceneObject.SetActive(false);
        if (why == "not interactable") b.interactable = false;
        Tap(new(640, 360));
        Assert.Empty(spy.got);
    }

    [Fact]
    public void A_second_finger_cannot_click_while_the_first_holds_a_press()
    {
        ButtonAt("Pause", new(0.5f, 0.5f), new(100, 100));
        // The device takes points with y up. The tests that pass raw points aim at the middle of
        // the screen, where 720 - 360 = 360, so no flip is needed to hit the button.
        w.Input.Device.TouchDown(0, new(100, 100));   // first finger down away from the button
        w.Step(TestWorld.Dt);
        Tap(new(640, 360), finger: 1);
        Assert.Empty(spy.got);
        // Once the first finger is lifted, the same tap with finger 1 works, so it was the held
        // press that blocked it and not the finger's number.
        w.Input.Device.TouchUp(0);
        w.Step(TestWorld.Dt);
        Tap(new(640, 360), finger: 1);                 // alone, any finger presses
        Assert.Equal(new[] { "click" }, spy.got);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button_and_works_in_pause()
    {
        ButtonAt("Resume", new(0.5f, 0.5f), new(100, 100));
        w.Time.timeScale = 0;
        w.Input.Device.TouchDown(0, new(640, 360));
        w.Step(TestWorld.Dt);
        Assert.Empty(spy.got);                        // the press alone does nothing
        // Moves off the button while still held, so the press began on it but the release does not
        // happen there.
        w.Input.Device.TouchMove(0, new(100, 100));
        w.Step(TestWorld.Dt);
        w.Input.Device.TouchUp(0);
        w.Step(TestWorld.Dt);
        Assert.Empty(spy.got);                        // released elsewhere
        Tap(new(640, 360));
        Assert.Equal(new[] { "click" }, spy.got);
    }

    [Fact]
    public void A_slider_follows_the_press_and_drag_along_its_width_and_passes_its_value()
    {
        var fill = Widget("Fill", new(0, 0), new(10, 10)).GetComponent<Image>()!;
        var slider = Widget("Sensitivity", new(0.5f, 0.5f), new(400, 40)).AddComponent<Slider>(s =>
        {
            s.minValue = 1; s.maxValue = 5; s.fillImage = fill;
        });
        // OnDynamic passes on the value the widget reports, whereas On with an argument sends that
        // same argument at every call.
        slider.onValueChanged.OnDynamic(spy, nameof(MenuSpy.SetSensitivity));
        w.Time.timeScale = 0;
        // The slider spans x from 440 to 840 for values 1 to 5. So 440 gives 1, 640 gives 1 + 0.5
        // * 4 = 3, and 2000 is held at 5.
        w.Input.Device.TouchDown(0, new(440, 360));        // the left end
        w.Step(TestWorld.Dt);
        w.Input.Device.TouchMove(0, new(640, 360));        // halfway
        w.Step(TestWorld.Dt);
        w.Input.Device.TouchMove(0, new(2000, 360));       // past the right end
        w.Step(TestWorld.Dt);
        w.Input.Device.TouchUp(0);
        w.Step(TestWorld.Dt);
        Assert.Equal(new[] { "slider 3", "slider 5" }, spy.got);   // 1 at the start was already the value
        // The fill shows the share of the range and not the value itself: (5 - 1) / (5 - 1) = 1.
        Assert.Equal(1f, fill.fillAmount);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_passes_its_state()
    {
        // Sits in the top-left corner, away from the tap, and takes part only as the graphic the
        // toggle shows or hides.
        var mark = Widget("Check", new(0, 0), new(10, 10)).GetComponent<Image>()!;
        var toggle = Widget("Mute", new(0.5f, 0.5f), new(60, 60)).AddComponent<Toggle>(t => t.graphic = mark);
        toggle.onValueChanged.OnDynamic(spy, nameof(MenuSpy.SetMuted));
        Tap(new(640, 360));
        Tap(new(640, 360));
        // The toggle starts switched on, so the first tap reports False and the second brings it
        // back to True, with the mark visible again.
        Assert.Equal(new[] { "toggle False", "toggle True" }, spy.got);
        Assert.True(mark.enabled);
    }

    [Fact]
    public void A_dropdown_opens_on_click_picks_a_row_and_a_click_elsewhere_only_closes_it()
    {
        var caption = Widget("Caption", new(0, 0), new(10, 10)).AddComponent<Text>();
        var dd = Widget("Difficulty", new(0.5f, 0f), new(200, 40), parent: null).AddComponent<Dropdown>(d =>
        {
            d.options.AddRange(new[] { "Easy", "Normal", "Hard" });
            d.captionText = caption;
        });
        dd.onValueChanged.OnDynamic(spy, nameof(MenuSpy.ChangeDifficulty));
        ButtonAt("Start", new(0.5f, 1f), new(200, 40));
        // One step fills the caption with the first option. This is no change of value, so the spy
        // hears nothing of it.
        w.Frames(1);
        Assert.Equal("Easy", caption.text);

        Tap(new(640, 20));                       // the caption opens the list
        Assert.True(dd.IsExpanded);
        // Rows count from 0, so 2 is "Hard". The layout is asked for the row's place, and the tap
        // then goes to its middle.
        var hard = w.Ui.OptionRect(dd, 2);
        Tap(new(hard.x + hard.width / 2, hard.y + hard.height / 2));
        Assert.False(dd.IsExpanded);
        Assert.Equal(2, dd.value);
        Assert.Equal("Hard", caption.text);

        Tap(new(640, 20));
        Tap(new(640, 700));                      // over the start button: closes, starts nothing
        Assert.False(dd.IsExpanded);
        // One entry in the list means that filling the caption, opening the list and closing it
        // outside passed nothing on, and that the start button got no click.
        Assert.Equal(new[] { "dropdown 2" }, spy.got);
    }

    /// <summary>
    /// A character is taken as half the font size wide. At size 20 that is 10, so a width of 200
    /// holds 20 characters and the 35 of the second text break into two lines. The 39-letter word
    /// would need 195 even at size 10, far more than 50, and still gets the minimum.
    /// </summary>
    [Theory]
    [InlineData("OK", 200, 100, 40)]                                         // short: the maximum
    [InlineData("A much longer line of dialogue text", 200, 40, 20)]        // two lines of 20 characters
    [InlineData("Unbreakablewordthatistoolongforanything", 50, 500, 10)]    // nothing fits: the minimum
    public void Best_fit_picks_the_largest_size_that_fits(string text, float width, float height, int expected)
    {
        var label = w.CreateObject("Label", canvas.transform);
        label.AddComponent<UiRect>(r => r.At(new(0.5f, 0.5f), new(width, height)));
        var t = label.AddComponent<Text>(x =>
        {
            // The font's 0.5 is the same number passed to BestFitSize and Fits below; they have to
            // agree for the sizes to match.
            x.text = text; x.resizeTextForBestFit = true; x.resizeTextMinSize = 10; x.resizeTextMaxSize = 40; x.font = new Font("f", 0.5f);
        });
        int size = w.Ui.FontSizeOf(t);
        Assert.Equal(expected, size);
        Assert.Equal(size, TextLayout.BestFitSize(text, 0.5f, 10, 40, width, height));
        // Proves that no larger size was passed over. At the limits of 10 and 40 the result is set
        // by the limit and not by the fit, so those rows are left out.
        if (size > 10 && size < 40) Assert.False(TextLayout.Fits(text, 0.5f, size + 1, width, height));
        // A label without best fit keeps its own size.
        t.resizeTextForBestFit = false;
        Assert.Equal(t.fontSize, w.Ui.FontSizeOf(t));
    }
}
