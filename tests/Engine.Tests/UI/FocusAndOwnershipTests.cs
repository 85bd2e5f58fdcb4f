/*
 * Checks how input is shared between the user interface and the game, and how keys and a pad move
 * the focus and press widgets. The constructor gives a test a fresh world with a canvas and a
 * MenuSpy, and buttons made by ButtonAt report their clicks to that spy. A test changes the input
 * device, steps the world so that the change is taken in, and then reads the input queries, the
 * focus or the spy's list. Without a step between two device changes they would fall into the same
 * frame.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.UI;

/// Who a press belongs to, and how keys and a pad steer the panel in front.
public class FocusAndOwnershipTests
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so neither the world nor the spy's
    /// list carries anything over.
    /// </summary>
    readonly World w = TestWorld.New();
    readonly SceneObject canvas;
    readonly MenuSpy spy;

    public FocusAndOwnershipTests()
    {
        canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        spy = w.CreateObject("Menu").AddComponent<MenuSpy>();
    }

    SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 size)
    {
        var o = w.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.At(anchor, size));
        return o;
    }

    Button ButtonAt(string name, SceneObject parent, Vector2 anchor)
    {
        var o = Rect(name, parent, anchor, new Vector2(200, 60));
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.onClick.On(spy, nameof(MenuSpy.Clicked));
        return b;
    }

    /// A full-screen panel with no picture of its own, so only the panel itself can block.
    Panel PanelOver(SceneObject parent, string name = "Panel")
    {
        // Tests that need a button behind the panel create that button first and hang it on the
        // canvas, while the panel's own widgets are made as its children.
        var o = w.CreateObject(name, parent.transform);
        o.AddComponent<UiRect>(r => r.Fill());
        return o.AddComponent<Panel>();
    }

    /// <summary>
    /// One full keystroke over two frames. The release gets its own step so that the same key sent
    /// again, as with two Tabs in a row, counts as a new press. Inside this class the bare name Key
    /// means this method, so callers write Engine.Key for the enum's values.
    /// </summary>
    void Key(Key key)
    {
        w.Input.Device.Press(key);
        w.Step(TestWorld.Dt);
        w.Input.Device.Release(key);
        w.Step(TestWorld.Dt);
    }

    /// <summary>
    /// Widgets are laid out from the top-left with y down, but the device counts y up, so points
    /// have to be flipped by the screen height.
    /// </summary>
    static Vector2 Screen(World w, Vector2 topLeft) => InputDevice.FromTopLeft(topLeft, w.App.screenHeight);

    [Fact]
    public void A_press_on_a_widget_is_the_widgets_alone_and_one_elsewhere_is_the_games()
    {
        ButtonAt("Pause", canvas, new Vector2(0.9f, 0.1f));
        w.Step(TestWorld.Dt);
        // The anchor (0.9, 0.1) on a 1280 by 720 screen gives 0.9 * 1280 = 1152 and 0.1 * 720 =
        // 72.
        var onButton = Screen(w, new Vector2(1152, 72));

        w.Input.Device.MouseButtonDown(onButton);
        w.Step(TestWorld.Dt);
        Assert.Equal(0, w.Input.touchCount);
        Assert.False(w.Input.GetButtonDown("Fire1"));
        Assert.False(w.Input.GetPressDown());
        w.Input.Device.MouseMoveTo(onButton + new Vector2(-300, -200));   // dragged off: still the button's
        w.Step(TestWorld.Dt);
        Assert.Equal(0, w.Input.touchCount);
        Assert.False(w.Input.GetButton("Fire1"));
        w.Input.Device.MouseButtonUp();
        w.Step(TestWorld.Dt);
        Assert.False(w.Input.GetButtonUp("Fire1"));

        // Nothing lies at this point, so the same kind of mouse press now shows up for the game as
        // one touch, as Fire1 and as a press.
        w.Input.Device.MouseButtonDown(Screen(w, new Vector2(300, 400)));
        w.Step(TestWorld.Dt);
        Assert.Equal(1, w.Input.touchCount);
        Assert.True(w.Input.GetButtonDown("Fire1"));
        Assert.True(w.Input.GetPressDown());
    }

    [Fact]
    public void A_panel_in_front_takes_presses_on_its_area_from_the_widgets_behind_and_from_the_game()
    {
        ButtonAt("Behind", canvas, new Vector2(0.5f, 0.5f));
        PanelOver(canvas);
        w.Step(TestWorld.Dt);

        // The point is the middle of both the button and the panel. The release follows as well,
        // because a click would be sent then and not on the press.
        w.Input.Device.TouchDown(3, Screen(w, new Vector2(640, 360)));
        w.Step(TestWorld.Dt);
        Assert.Equal(0, w.Input.touchCount);
        w.Input.Device.TouchUp(3);
        w.Step(TestWorld.Dt);

        Assert.Empty(spy.got);
    }

    [Fact]
    public void Keys_move_the_focus_among_the_front_panels_widgets_and_press_the_focused_one()
    {
        var behind = ButtonAt("Behind", canvas, new Vector2(0.5f, 0.1f));
        var panel = PanelOver(canvas);
        var top = ButtonAt("Top", panel.sceneObject, new Vector2(0.5f, 0.3f));
        var bottom = ButtonAt("Bottom", panel.sceneObject, new Vector2(0.5f, 0.7f));
        w.Step(TestWorld.Dt);
        Assert.Same(top, w.Ui.Focused);
        Assert.False(w.Ui.FocusVisible);   // nothing shown until the keys are used

        Key(Engine.Key.DownArrow);
        Assert.Same(bottom, w.Ui.Focused);
        Assert.True(w.Ui.FocusVisible);
        Key(Engine.Key.Tab);
        Assert.Same(top, w.Ui.Focused);   // wraps, and never reaches the button behind the panel
        // Starting from Top, two Tabs go to Bottom and back to Top. A focus order that included
        // the button behind would have shown it along the way or ended elsewhere.
        Key(Engine.Key.Tab);
        Key(Engine.Key.Tab);
        Assert.NotSame(behind, w.Ui.Focused);

        Key(Engine.Key.Enter);
        Assert.Equal(new[] { "click" }, spy.got);
        Assert.False(w.Input.GetPressDown());

        // A pad's stick steps once per push, not once per frame it is held.
        Assert.Same(top, w.Ui.Focused);
        // The stick is held over for two frames but moves the focus by one widget, from Top to
        // Bottom.
        w.Input.Device.SetAxis("Vertical", -0.9f);
        w.Step(TestWorld.Dt);
        w.Step(TestWorld.Dt);
        Assert.Same(bottom, w.Ui.Focused);
        // Swings straight from -0.9 to 0.9 without resting at zero, and the opposite direction
        // still counts as a new push.
        w.Input.Device.SetAxis("Vertical", 0.9f);
        w.Step(TestWorld.Dt);
        w.Step(TestWorld.Dt);
        Assert.Same(top, w.Ui.Focused);
    }

    [Fact]
    public void Space_on_a_menu_presses_and_does_not_also_jump_once_the_game_runs_again()
    {
        var panel = PanelOver(canvas);
        var resume = ButtonAt("Resume", panel.sceneObject, new Vector2(0.5f, 0.5f));
        // Joins the Clicked call that ButtonAt has already wired, so pressing the button also
        // hides the panel it sits on.
        resume.onClick.On(panel.sceneObject, "SetActive", false);
        w.Time.timeScale = 0;
        w.Step(TestWorld.Dt);

        w.Input.Device.Press(Engine.Key.Space);
        w.Step(TestWorld.Dt);
        // The panel is gone while Space is still down, so a key acts on the press, unlike a
        // finger, which acts on release.
        Assert.False(panel.sceneObject.activeSelf);
        w.Time.timeScale = 1;
        w.Step(TestWorld.Dt);

        Assert.False(w.Input.GetButton("Jump"));   // held on, but it was the menu's press
        // The release ends the press that belonged to the menu. With the panel hidden and time
        // running, the next press of Space is the game's and reads as Jump.
        w.Input.Device.Release(Engine.Key.Space);
        w.Step(TestWorld.Dt);
        w.Input.Device.Press(Engine.Key.Space);
        w.Step(TestWorld.Dt);
        Assert.True(w.Input.GetButtonDown("Jump"));
    }

    [Fact]
    public void Left_and_right_set_a_focused_slider_and_a_drop_down_is_opened_and_picked_with_keys()
    {
        var panel = PanelOver(canvas);
        var slider = Rect("Slider", panel.sceneObject, new Vector2(0.5f, 0.3f), new Vector2(300, 30)).AddComponent<Slider>(s => { s.minValue = 10; s.maxValue = 50; });
        var list = Rect("List", panel.sceneObject, new Vector2(0.5f, 0.6f), new Vector2(300, 30)).AddComponent<Dropdown>(d => d.options.AddRange(new[] { "Easy", "Fair", "Hard" }));
        // Starts in the middle so that a step has room: the range is 50 - 10 = 40, a twentieth of
        // it is 2, and 30 becomes 32.
        slider.SetValueWithoutNotify(30);
        w.Step(TestWorld.Dt);

        Key(Engine.Key.RightArrow);
        Assert.Equal(32, slider.value, 3);   // a twentieth of the range
        Key(Engine.Key.DownArrow);
        Assert.Same(list, w.Ui.Focused);
        Key(Engine.Key.Enter);
        Assert.True(list.IsExpanded);
        // With the list open, the arrows move through its rows and not between widgets. Two steps
        // from row 0 reach row 2, which Enter picks.
        Key(Engine.Key.DownArrow);
        Key(Engine.Key.DownArrow);
        Key(Engine.Key.Enter);
        Assert.False(list.IsExpanded);
        Assert.Equal(2, list.value);
    }

    [Fact]
    public void Cancel_presses_the_front_panels_way_back_and_the_pads_B_counts_only_in_menus()
    {
        Assert.False(PressB());   // no panel: B is nothing in a fight

        var panel = PanelOver(canvas);
        panel.back = ButtonAt("Close", panel.sceneObject, new Vector2(0.5f, 0.8f));
        w.Step(TestWorld.Dt);
        Key(Engine.Key.Escape);
        Assert.Equal(new[] { "click" }, spy.got);
        // Clicked does not close the panel, so it is still in front and the pad's button can press
        // the same way back a second time.
        Key(Engine.Key.PadEast);
        Assert.Equal(new[] { "click", "click" }, spy.got);
    }

    bool PressB()
    {
        w.Input.Device.Press(Engine.Key.PadEast);
        w.Step(TestWorld.Dt);
        // Read between the two steps, since the down state belongs to the frame of the press. The
        // button is released before returning so that later presses start clean.
        bool cancel = w.Input.GetButtonDown("Cancel");
        w.Input.Device.Release(Engine.Key.PadEast);
        w.Step(TestWorld.Dt);
        return cancel;
    }

    [Fact]
    public void While_paused_gameplay_buttons_and_axes_rest_and_menu_buttons_still_work()
    {
        w.Time.timeScale = 0;
        w.Input.Device.Press(Engine.Key.E);
        w.Input.Device.Press(Engine.Key.W);
        w.Input.Device.Press(Engine.Key.Escape);
        w.Step(TestWorld.Dt);

        Assert.False(w.Input.GetButtonDown("GetItem"));
        Assert.Equal(0, w.Input.GetAxis("Vertical"));
        Assert.True(w.Input.GetButtonDown("Cancel"));
        Assert.True(w.Input.GetKey(Engine.Key.E));   // raw keys are not gameplay names

        w.Time.timeScale = 1;
        w.Step(TestWorld.Dt);
        Assert.False(w.Input.GetButtonDown("GetItem"));   // a press made while paused is not saved up
        // W was never released, and an axis follows what is held now, so it returns at once.
        // GetItem reports the moment of a press, and that moment passed during the pause.
        Assert.Equal(1, w.Input.GetAxis("Vertical"));
    }
}
