/*
 * Drives the shipped scenes through simulated mouse, touch, keyboard and pad input and checks the
 * game state that follows. Some tests step a World directly, using helpers that put events on the
 * input device and then advance frames, because the world sees input only when it is stepped.
 * Others give a timed script to a HeadlessRunner through Scripted and stop at chosen moments to
 * look. Scene controllers are reached through static instances, so they are read only after a
 * scene has been loaded.
 */
using System.Globalization;
using System.Numerics;
using Rostera.Content.Menus;
using Rostera.Content.Scenes;
using Rostera.Content.Scenes.Menus;
using Rostera.Desktop.Headless;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// The shipped edition played with a desktop's mouse, keyboard and pad: presses that belong to
/// widgets, the pause, mouse look, the pad and keyboard menus.
public class DesktopInputTests
{
    /// <summary>
    /// Matches the default frame length of the headless runner, which Scripted depends on to keep
    /// its own clock.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// The drag-look option is set before the scene loads, and 0.2 s are played so that the scene
    /// has started by the time a test acts. The caller owns the world and must dispose it.
    /// </summary>
    static World Rostera(string scene, bool dragLook = false)
    {
        var w = new World(Editions.Get("rostera"), seed: 3);
        w.Input.dragLook = dragLook;
        w.LoadSceneNow(scene);
        w.StepSeconds(0.2f);
        return w;
    }

    /// <summary>
    /// Finds inactive objects too, which the checks that a panel is not active depend on. A missing
    /// name fails with the name and scene instead of a null reference later.
    /// </summary>
    static SceneObject Find(World w, string name) => w.FindByName(name) ?? throw new InvalidOperationException($"no '{name}' in {w.ActiveScene.name}");

    /// The point a player would aim at, in the device's screen space (y up).
    static Vector2 CentreOf(World w, string name) => InputDevice.FromTopLeft(w.Ui.CentreOf(Find(w, name)), w.App.screenHeight);

    /// <summary>
    /// Press and release fall in separate frames, so the world sees the button held for one step
    /// and let go in the next.
    /// </summary>
    static void MouseClick(World w, Vector2 at)
    {
        w.Input.Device.MouseButtonDown(at);
        w.Step(Dt);
        w.Input.Device.MouseButtonUp();
        w.Step(Dt);
    }

    /// <summary>
    /// The finger lands and lifts before any step, so both events reach the world in the same
    /// frame, and a quick tap must still count. The second step lets the result settle.
    /// </summary>
    static void Tap(World w, Vector2 at)
    {
        w.Input.Device.TouchDown(7, at);
        w.Input.Device.TouchUp(7);
        w.Step(Dt);
        w.Step(Dt);
    }

    static void Press(World w, Key key)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    /// <summary>
    /// The knife's damage collider is on only during a cut, so the tests read its enabled flag to
    /// tell whether a swing happened.
    /// </summary>
    static BoxCollider Knife(World w) => Find(w, "KnifeDamage").GetComponent<BoxCollider>()!;

    [Fact]
    public void Clicking_the_pause_button_and_then_resume_pauses_and_resumes_without_swinging_the_knife()
    {
        // A free pointer: the drag-look option, or any click before the fight holds the pointer.
        using var w = Rostera(TrainingArena.SceneName, dragLook: true);
        var gm = GameManagerController.instance!;
        var knife = Knife(w);
        // Without this, the checks that the knife stays off would pass simply because the player
        // could not attack yet.
        Assert.True(Player(w).GetComponent<LIRRAController>()!.canAttack);

        MouseClick(w, CentreOf(w, "PauseButton"));
        Assert.Equal(GUISTATE.PAUSED, gm.guistate);
        Assert.False(knife.enabled);

        MouseClick(w, CentreOf(w, "Resume"));
        Assert.Equal(GUISTATE.FREE, gm.guistate);
        // Gives a swing that was stored up during the click time to show itself.
        w.StepSeconds(0.1f);
        Assert.False(knife.enabled);

        // The same click off the widgets does cut.
        MouseClick(w, new Vector2(300, 300));
        Assert.True(knife.enabled);
    }

    [Fact]
    public void A_finger_that_lands_on_the_pause_button_and_drags_over_the_view_turns_nothing()
    {
        using var w = Rostera(TrainingArena.SceneName);
        float yaw = Player(w).transform.eulerAngles.Y;
        var at = CentreOf(w, "PauseButton");

        w.Input.Device.TouchDown(4, at);
        w.Step(Dt);
        // Ten frames carry the finger 300 to the left and 200 down, well clear of the button, as y
        // points up in this space.
        for (int i = 1; i <= 10; i++)
        {
            w.Input.Device.TouchMove(4, at + new Vector2(-30 * i, -20 * i));
            w.Step(Dt);
        }
        w.Input.Device.TouchUp(4);
        w.StepSeconds(0.1f);

        // The touch started on a widget, so it must belong to that widget until it lifts and never
        // become a look swipe.
        Assert.Equal(yaw, Player(w).transform.eulerAngles.Y, 3);
        Assert.Equal(0, PlayerCameraLook.Instance!.m_CameraPitch, 3);
        Assert.Equal(GUISTATE.FREE, GameManagerController.instance!.guistate);   // released off the button: no click
    }

    [Fact]
    public void With_the_pointer_held_a_click_cuts_and_mouse_movement_turns_the_view()
    {
        using var w = Rostera(TrainingArena.SceneName);
        Assert.True(w.Input.pointerCaptured);
        float yaw = Player(w).transform.eulerAngles.Y;

        // Set once and followed by three steps in all. The turn must still be 30 degrees after the
        // click below, so one delta counts for one frame only.
        w.Input.Device.mouseDelta = new Vector2(240, 0);
        w.Step(Dt);
        Assert.Equal(yaw + 240 * 30 * PlayerCameraLook.MouseDegreesPerPixel, Player(w).transform.eulerAngles.Y, 1);

        MouseClick(w, new Vector2(1100, 300));   // where the pointer sits does not matter, and it is no swipe
        Assert.True(Knife(w).enabled);
        Assert.Equal(yaw + 30, Player(w).transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void While_paused_the_item_knife_and_jump_keys_do_nothing_then_or_after()
    {
        using var w = Rostera(TrainingArena.SceneName);
        var stats = Player(w).GetComponent<PlayerStats>()!;
        // The count and height are taken before the pause, as the baseline for showing that
        // nothing was spent and no jump happened.
        int cupcakes = stats.cupcakeCounter;
        float y = Player(w).transform.position.Y;

        Press(w, Key.Escape);
        Assert.Equal(GUISTATE.PAUSED, GameManagerController.instance!.guistate);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);   // the pointer is the player's in the menu
        foreach (var key in new[] { Key.E, Key.J, Key.C })
        {
            Press(w, key);
            Assert.False(Knife(w).enabled);
        }
        Press(w, Key.Space);   // presses the focused "Resume", and that is all it does
        // Half a second of play after resuming gives any key remembered from the pause time to
        // take effect.
        w.StepSeconds(0.5f);

        Assert.Equal(GUISTATE.FREE, GameManagerController.instance!.guistate);
        Assert.Equal(cupcakes, stats.cupcakeCounter);
        Assert.Equal(stats.MAXLIFE, stats.life);
        Assert.False(Find(w, "ItemBox").activeSelf);
        Assert.False(Knife(w).enabled);
        Assert.Equal(y, Player(w).transform.position.Y, 2);   // no jump saved up for after the pause
        Assert.False(PlayerMovementController.Instance!.m_IsCrouching);
    }

    [Fact]
    public void On_the_title_a_panel_in_front_takes_every_press_on_it()
    {
        using var w = Rostera(TitleScene.SceneName);
        // Measured before the panel opens, while the page button is still in front. The later tap
        // uses this same point, now covered by the panel.
        var pageBehind = CentreOf(w, "PageItchIoPage");
        Tap(w, CentreOf(w, "SettingsButton"));
        Assert.True(Find(w, "SettingsPanel").activeSelf);

        Tap(w, CentreOf(w, "MuteToggleLabel"));
        Tap(w, CentreOf(w, "MuteToggleLabel"));
        Tap(w, pageBehind);
        // Long enough for a scene change or screen switch that starts with a delay to happen, so
        // the checks below do not pass too early.
        w.StepSeconds(1.5f);

        Assert.Equal(TitleScene.SceneName, w.ActiveScene.name);
        Assert.True(Find(w, "SettingsPanel").activeSelf);
        Assert.False(Find(w, "LevelSelectScreen").activeSelf);
        // A press that got through to the page button would leave an "OpenURL" entry in the log.
        Assert.DoesNotContain(w.Log.Entries, e => e.Message.StartsWith("OpenURL", StringComparison.Ordinal));
    }

    [Fact]
    public void The_two_mute_controls_always_show_and_act_on_the_current_volume()
    {
        using var w = Rostera(TitleScene.SceneName);
        var button = Find(w, "MuteButton").GetComponent<MainTitlesMuteButtonController>()!;
        Tap(w, CentreOf(w, "SettingsButton"));
        var toggle = Find(w, "MuteToggle").GetComponent<Toggle>()!;

        // This button stays reachable while the settings panel is open, so both controls can be
        // worked in turn without closing anything.
        Tap(w, CentreOf(w, "MuteButton"));
        Assert.Equal(0, w.Audio.ListenerVolume);
        Assert.True(toggle.isOn);   // the settings toggle shows the mute at once

        Tap(w, CentreOf(w, "MuteToggle"));
        Assert.Equal(1, w.Audio.ListenerVolume);
        // The toggle changed the volume, so the button's own flag and colour must follow. If they
        // went stale, the next press would unmute sound that is already on.
        Assert.False(button.m_IsAudioMuted);
        Assert.Equal(button.m_MuteButtonOffColor, button.m_MuteButtonImage.color);

        Tap(w, CentreOf(w, "MuteButton"));   // reads the sound as on, so this press mutes
        Assert.Equal(0, w.Audio.ListenerVolume);
    }

    [Fact]
    public void A_cupcake_message_gives_way_to_a_boss_who_starts_talking_and_no_cupcake_is_eaten_while_he_talks()
    {
        using var w = Rostera(VeskoBattle.SceneName);
        var itemBox = Find(w, "ItemBox");
        var talk = Find(w, "DialogueBox");
        var stats = Player(w).GetComponent<PlayerStats>()!;
        Press(w, Key.E);
        Assert.True(itemBox.activeSelf);
        // Read after the first cupcake has been used, so the final comparison covers only the
        // second press of E.
        int left = stats.cupcakeCounter;

        // Straight on into the hello zone, well inside the item message's second.
        w.Input.Device.Press(Key.W);
        // Walks for at most 60 frames, or one second, and stops as soon as the boss talks. If he
        // never does, the check after the loop fails instead of the test hanging.
        for (int i = 0; i < 60 && !talk.activeSelf; i++) w.Step(Dt);
        w.Input.Device.Release(Key.W);
        Assert.True(talk.activeSelf);
        Assert.False(itemBox.activeSelf);   // never both at once

        w.StepSeconds(1.5f);                // past the item message's own time; he is still talking
        Press(w, Key.E);
        Assert.True(talk.activeSelf);
        Assert.False(itemBox.activeSelf);
        Assert.Equal(left, stats.cupcakeCounter);
    }

    /// <summary>
    /// One row for each available boss, with its scene's name looked up by index, so a newly
    /// available boss is tested without a change here.
    /// </summary>
    public static IEnumerable<object[]> Battles() =>
        Bosses.Available.Select(b => new object[] { Editions.Get("rostera").Find(b.Index)!.Name, b.Index });

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_battle_started_from_the_command_line_dies_into_its_own_game_over_and_comes_back(string scene, int bossIndex)
    {
        // The 60 seconds are an upper limit: when they run out the runner reports Finished, the
        // loop ends and the checks after it fail.
        using var runner = new HeadlessRunner(Editions.Get("rostera"), scene, new HeadlessSettings(60));
        var w = runner.World;
        // Half a second lets the battle start before the player is killed.
        for (int i = 0; i < 30; i++) runner.StepFrame();
        w.FindWithTag("Player")!.GetComponent<PlayerStats>()!.ReceiveDamage(1000, 0, 0);

        // The range counts lines within the shared game over text, and its start picks the first
        // line that belongs to this boss.
        var range = GameOverLines.RangeOf(bossIndex);
        string firstLine = GameOverLines.Text.Split('\n')[range.start];
        bool sawLines = false;
        // The battle's scene is still active when the loop begins, so the scene's name alone would
        // end it at once. Requiring the lines first means the way back is recognised only after
        // the game over.
        while (!runner.Finished && !(sawLines && w.ActiveScene.name == scene))
        {
            runner.StepFrame();
            if (w.ActiveScene.name != GameOverScene.SceneName) continue;
            // Once seen, the line stays counted, even when later text replaces it.
            sawLines |= w.Objects.Any(o => o.GetComponent<Text>() is { } t && t.text.StartsWith(firstLine, StringComparison.Ordinal));
            Assert.Equal(CursorLockMode.None, w.App.cursorLockState);   // the game over gives the pointer back
        }

        Assert.True(sawLines, $"the game over did not speak with boss {bossIndex}'s lines");
        Assert.Equal(scene, w.ActiveScene.name);
    }

    static SceneObject Player(World w) => w.FindWithTag("Player")!;

    /// Runs a script against a scene and stops at given times to look.
    sealed class Scripted : IDisposable
    {
        readonly HeadlessRunner runner;
        /// <summary>
        /// Seconds played so far, added up frame by frame in step with the runner.
        /// </summary>
        double at;

        public Scripted(string scene, string script)
        {
            runner = new HeadlessRunner(Editions.Get("rostera"), scene, new HeadlessSettings(30), InputScript.Parse(script));
        }

        public World World => runner.World;

        /// <summary>
        /// Takes a time since the start, not a duration, so calls must go forward; an earlier time
        /// plays nothing. The small margin keeps rounding in the sum from adding a frame:
        /// RunTo(0.2) plays 12.
        /// </summary>
        public void RunTo(double seconds)
        {
            while (at + 1e-6 < seconds) { runner.StepFrame(); at += Dt; }
        }

        public void Dispose() => runner.Dispose();
    }

    [Fact]
    public void A_pad_walks_cuts_pauses_and_steers_the_pause_menu()
    {
        // Each press lasts 0.05 s, or three frames, and is released before the next one. The
        // checks below stop in the gaps, so moving a time here means moving the matching RunTo as
        // well.
        using var s = new Scripted(TrainingArena.SceneName, """
            0.2 stick left 0 1
            0.6 stick left 0 0
            0.8 pad down X
            0.85 pad up X
            2.0 stick right 1 0
            2.5 stick right 0 0
            3.0 pad down Start
            3.05 pad up Start
            3.2 pad down Down
            3.25 pad up Down
            3.4 pad down A
            3.45 pad up A
            3.6 pad down B
            3.65 pad up B
            3.8 pad down B
            3.85 pad up B
            """);
        var w = s.World;
        s.RunTo(0.2);
        float z = Player(w).transform.position.Z;
        s.RunTo(0.7);
        // The stick is held for 0.4 s and the stop is 0.1 s after its release, so the whole walk
        // is counted.
        Assert.True(Player(w).transform.position.Z > z + 3, "the left stick walks forward");
        s.RunTo(0.9);
        Assert.True(Knife(w).enabled, "X cuts");
        s.RunTo(2.0);
        float yaw = Player(w).transform.eulerAngles.Y;
        s.RunTo(2.6);
        // The stick is held from 2.0 to 2.5 s, hence the factor 0.5. Comparing to whole degrees
        // allows for a frame more or less at either end.
        Assert.Equal(yaw + 0.5f * 30 * PlayerCameraLook.StickDegreesPerSecond, Player(w).transform.eulerAngles.Y, 0);

        var gm = GameManagerController.instance!;
        s.RunTo(3.1);
        Assert.Equal(GUISTATE.PAUSED, gm.guistate);
        s.RunTo(3.5);
        Assert.Equal(GUISTATE.OPTIONS, gm.guistate);   // down to "Options", A presses it
        s.RunTo(3.7);
        Assert.Equal(GUISTATE.PAUSED, gm.guistate);    // B goes back
        s.RunTo(4.0);
        Assert.Equal(GUISTATE.FREE, gm.guistate);      // and out of the pause
        Assert.False(Find(w, "PausePanel").activeSelf);
    }

    [Fact]
    public void Mouse_look_lines_turn_a_fighting_player_and_nothing_while_paused()
    {
        using var s = new Scripted(TrainingArena.SceneName, """
            0.5 look 240 0
            0.6 look 0 -80
            1.0 down Escape
            1.05 up Escape
            1.2 look 240 0
            """);
        var w = s.World;
        // Stops before the first look line at 0.5 s, so the yaw is the untouched starting value.
        s.RunTo(0.45);
        float yaw = Player(w).transform.eulerAngles.Y;
        s.RunTo(0.7);
        Assert.Equal(yaw + 240 * 30 * PlayerCameraLook.MouseDegreesPerPixel, Player(w).transform.eulerAngles.Y, 1);
        // Looking up is a negative pitch: 240 pixels turn 30 degrees, so -80 pixels tilt by -10.
        Assert.Equal(-80 * 30 * PlayerCameraLook.MouseDegreesPerPixel, PlayerCameraLook.Instance!.m_CameraPitch, 1);   // up is up
        s.RunTo(1.5);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        // The look line at 1.2 s falls inside the pause. Had it counted, the yaw would be 60
        // degrees from the start, not 30.
        Assert.Equal(yaw + 30, Player(w).transform.eulerAngles.Y, 1);
    }

    [Fact]
    public void Keys_steer_the_title_menus_with_a_visible_focus()
    {
        // The steps build on each other: each key acts on the screen and focus left by the one
        // before, so inserting or removing a press changes what the later ones reach.
        using var s = new Scripted(TitleScene.SceneName, """
            0.3 down Enter
            0.35 up Enter
            0.5 down Escape
            0.55 up Escape
            0.7 down DownArrow
            0.75 up DownArrow
            0.9 down Space
            0.95 up Space
            1.1 down Enter
            1.15 up Enter
            1.3 down Escape
            1.35 up Escape
            1.5 down Tab
            1.55 up Tab
            """);
        var w = s.World;
        s.RunTo(0.45);
        Assert.True(Find(w, "LevelSelectScreen").activeSelf, "Enter presses the first button, PLAY");
        s.RunTo(0.65);
        Assert.True(Find(w, "StartScreen").activeSelf, "Escape goes back");
        Assert.False(Find(w, "LevelSelectScreen").activeSelf);
        s.RunTo(0.85);
        Assert.True(w.Ui.FocusVisible);
        // One step down from PLAY lands here, which also shows that going back from the level list
        // put the focus at the start again.
        Assert.Equal("SettingsButton", w.Ui.Focused!.name);
        s.RunTo(1.05);
        Assert.True(Find(w, "SettingsPanel").activeSelf, "Space presses the focused button");
        s.RunTo(1.25);
        Assert.Equal(0, w.Audio.ListenerVolume);   // the panel's first widget, the mute toggle
        s.RunTo(1.45);
        Assert.False(Find(w, "SettingsPanel").activeSelf);
        s.RunTo(1.65);
        Assert.Equal("SettingsButton", w.Ui.Focused!.name);   // Tab from PLAY, where a new front starts
    }
}
