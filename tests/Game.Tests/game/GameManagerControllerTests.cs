/*
 * Checks the battle's game manager on the HUD that BattleHud wires up. The tests call its
 * operations or press Escape, then read the GUI state, panels, labels, time scale and the messages
 * it sends. Doubles on the player and camera write those messages into one shared list, which
 * makes their order across both objects visible. Most tests start from NewBattle, which has
 * already run the first frame; those that check start-up values or scene changes build their own
 * world. A requested scene load happens at the end of a frame, so those tests step before they
 * look.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.game;

public class GameManagerControllerTests
{
    const float Dt = BattleHud.Dt;

    /// <summary>
    /// Gives a battle that has run its first frame, with the messages of that frame cleared away.
    /// The caller owns the world and must dispose of it, which is what the discarded using variable
    /// in each test does.
    /// </summary>
    static (World w, BattleHud hud) NewBattle(Action<GameManagerController>? configure = null)
    {
        var w = new World(null, 1);
        var hud = BattleHud.Build(w, configure);
        w.Step(Dt);   // first frame: the game manager finds the player and camera
        hud.log.Clear();
        return (w, hud);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that a second call counts as a new press.
    /// </summary>
    static void PressCancel(World w)
    {
        w.Input.Device.Press(Key.Escape);
        w.Step(Dt);
        w.Input.Device.Release(Key.Escape);
        w.Step(Dt);
    }

    /// <summary>
    /// Reaches a state through the manager's own operations, so that panels, crosshair and time
    /// scale match it. OPTIONS goes by way of the pause because the options cannot be opened from
    /// FREE, and FREE needs no case as a battle starts in it.
    /// </summary>
    static void Enter(BattleHud hud, GUISTATE state)
    {
        switch (state)
        {
            case GUISTATE.PAUSED: hud.gm.TogglePause(); break;
            case GUISTATE.OPTIONS: hud.gm.TogglePause(); hud.gm.ToggleOptions(); break;
            case GUISTATE.TRANSITION: hud.gm.EnableFader(); break;
            case GUISTATE.DEAD: hud.gm.guistate = GUISTATE.DEAD; break;   // scenes may store it; no operation enters it
        }
    }

    /// <summary>
    /// The state is stored as a number, so adding or moving a value in the middle of the enum would
    /// change what stored scenes mean.
    /// </summary>
    [Fact]
    public void The_gui_states_keep_their_stored_numbers()
    {
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, new[] { GUISTATE.FREE, GUISTATE.PAUSED, GUISTATE.OPTIONS, GUISTATE.TRANSITION, GUISTATE.DEAD }.Select(s => (int)s));
        Assert.Equal(GUISTATE.FREE, new GameManagerController().guistate);
    }

    /// <summary>
    /// Cancel steps back one level, so from OPTIONS it leads to PAUSED and not to the game, while
    /// TogglePause does nothing there. In TRANSITION and DEAD nothing reacts, and the screen stays
    /// as it was in play.
    /// </summary>
    [Theory]
    // from, action, state after, time scale, pause panel, options panel, crosshair
    [InlineData(GUISTATE.FREE, "Cancel", GUISTATE.PAUSED, 0f, true, false, false)]
    [InlineData(GUISTATE.PAUSED, "Cancel", GUISTATE.FREE, 1f, false, false, true)]
    [InlineData(GUISTATE.OPTIONS, "Cancel", GUISTATE.PAUSED, 0f, true, false, false)]
    [InlineData(GUISTATE.PAUSED, "ToggleOptions", GUISTATE.OPTIONS, 0f, false, true, false)]
    [InlineData(GUISTATE.OPTIONS, "ToggleOptions", GUISTATE.PAUSED, 0f, true, false, false)]
    [InlineData(GUISTATE.FREE, "ToggleOptions", GUISTATE.FREE, 1f, false, false, true)]
    [InlineData(GUISTATE.OPTIONS, "TogglePause", GUISTATE.OPTIONS, 0f, false, true, false)]
    [InlineData(GUISTATE.TRANSITION, "Cancel", GUISTATE.TRANSITION, 1f, false, false, true)]
    [InlineData(GUISTATE.TRANSITION, "TogglePause", GUISTATE.TRANSITION, 1f, false, false, true)]
    [InlineData(GUISTATE.TRANSITION, "ToggleOptions", GUISTATE.TRANSITION, 1f, false, false, true)]
    [InlineData(GUISTATE.DEAD, "Cancel", GUISTATE.DEAD, 1f, false, false, true)]
    [InlineData(GUISTATE.DEAD, "TogglePause", GUISTATE.DEAD, 1f, false, false, true)]
    [InlineData(GUISTATE.DEAD, "ToggleOptions", GUISTATE.DEAD, 1f, false, false, true)]
    public void Cancel_and_the_toggles_move_the_gui_state(GUISTATE from, string action, GUISTATE expected, float timeScale, bool pauseShown, bool optionsShown, bool crosshairShown)
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        Enter(hud, from);

        switch (action)
        {
            case "Cancel": PressCancel(w); break;
            case "TogglePause": hud.gm.TogglePause(); break;
            case "ToggleOptions": hud.gm.ToggleOptions(); break;
        }

        Assert.Equal(expected, hud.gm.guistate);
        Assert.Equal(timeScale, w.Time.timeScale);
        Assert.Equal(pauseShown, hud.gm.pausePanel.activeSelf);
        Assert.Equal(optionsShown, hud.gm.optionsPanel.activeSelf);
        Assert.Equal(crosshairShown, hud.gm.crosshair.sceneObject.activeSelf);
    }

    [Fact]
    public void Pausing_refuses_camera_input_and_resuming_gives_it_back_with_the_stored_sensitivity()
    {
        var (w, hud) = NewBattle();
        using var _ = w;

        PressCancel(w);
        // Changed while paused, so the 42 in the log shows that the value is read on resuming and
        // not remembered from the start. The second press also shows that Cancel is heard while
        // the time scale is 0.
        hud.gm.persistenValuesSO.storedTouchSensitivity = 42;
        PressCancel(w);

        Assert.Equal(new[] { "PreventInputReception", "AllowInputReception", "SetCameraSensitivity(42)" }, hud.cam.log);
    }

    /// <summary>
    /// Only the moment of pressing counts. Reacting to the held key would flip the pause on and off
    /// each frame.
    /// </summary>
    [Fact]
    public void Cancel_held_down_toggles_once()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        w.Input.Device.Press(Key.Escape);
        w.StepSeconds(0.5f);
        Assert.Equal(GUISTATE.PAUSED, hud.gm.guistate);
    }

    /// <summary>
    /// ResetGUI changes the state alone and leaves the panel and the time scale. The next Cancel
    /// therefore goes from FREE to PAUSED, and the camera is refused input a second time with no
    /// release in between.
    /// </summary>
    [Fact]
    public void ResetGUI_while_paused_leaves_the_pause_on_screen_and_Cancel_then_pauses_again()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.TogglePause();

        hud.gm.ResetGUI();

        Assert.Equal(GUISTATE.FREE, hud.gm.guistate);
        Assert.True(hud.gm.pausePanel.activeSelf);
        Assert.Equal(0f, w.Time.timeScale);

        PressCancel(w);
        Assert.Equal(GUISTATE.PAUSED, hud.gm.guistate);
        Assert.Equal(0f, w.Time.timeScale);
        Assert.Equal(new[] { "PreventInputReception", "PreventInputReception" }, hud.cam.log);
    }

    [Fact]
    public void The_first_frame_sets_the_sensitivity_slider_from_the_data_asset_and_tells_the_camera()
    {
        using var w = new World(null, 1);
        // The asset is made once per world, so this is the same object that Build wires into the
        // manager. It has to be filled before the first frame reads it.
        var values = BattleHud.Values(w);
        values.minTouchCameraSensitivity = 5;
        values.maxTouchCameraSensitivity = 80;
        values.storedTouchSensitivity = 64;
        var hud = BattleHud.Build(w);

        w.Step(Dt);

        var slider = hud.gm.cameraSensitivitySlider;
        Assert.Equal((5f, 80f, 64f), (slider.minValue, slider.maxValue, slider.value));
        // A single message: filling the slider during start-up must not tell the camera a second
        // time.
        Assert.Equal(new[] { "SetCameraSensitivity(64)" }, hud.cam.log);
        Assert.Same(hud.player, hud.gm.playerInstance);
        Assert.Same(hud.camera, hud.gm.playerCam);
    }

    [Fact]
    public void A_sensitivity_chosen_in_the_options_reaches_the_camera_on_resume_and_the_next_battle()
    {
        // Set again by each scene's builder, so after the load it refers to the new battle's HUD,
        // with its own empty log.
        BattleHud? current = null;
        var edition = new Edition("t", new[]
        {
            new SceneDefinition(1, "BattleA", w => current = BattleHud.Build(w)),
            new SceneDefinition(2, "BattleB", w => current = BattleHud.Build(w)),
        });
        using var w = new World(edition, 1);
        w.LoadSceneNow(1);
        w.Step(Dt);

        current!.gm.TogglePause();
        current.gm.ToggleOptions();
        current.gm.cameraSensitivitySlider.value = 17.5f;   // the player drags the slider
        current.gm.ToggleOptions();
        current.gm.TogglePause();
        // Checks the last entry only, since the pause and resume leave other messages before it.
        Assert.Equal("SetCameraSensitivity(17.5)", current.cam.log[^1]);

        current.gm.LoadLevel(2);
        w.Step(Dt);   // the load happens at the end of this frame
        w.Step(Dt);   // and the new battle's first frame
        Assert.Equal("BattleB", w.ActiveScene.name);
        // The new slider is a new object, so the value can only have come through the data asset
        // that both battles share.
        Assert.Equal(17.5f, current.gm.cameraSensitivitySlider.value);
        Assert.Equal(new[] { "SetCameraSensitivity(17.5)" }, current.cam.log);
    }

    /// <summary>
    /// The value passes both ways: the first frame copies the pipeline's scale to the slider, and
    /// moving the slider writes it back through the listener that Build binds.
    /// </summary>
    [Fact]
    public void The_render_slider_starts_at_the_render_scale_and_sets_it()
    {
        using var w = new World(null, 1);
        w.App.RenderPipeline.renderScale = 0.75f;
        var hud = BattleHud.Build(w);
        w.Step(Dt);
        Assert.Equal(0.75f, hud.gm.m_RenderResolutionSlider.value);

        hud.gm.m_RenderResolutionSlider.value = 0.6f;

        Assert.Equal(0.6f, w.App.RenderPipeline.renderScale, 5);
    }

    [Theory]
    // hope, life, max, life label, HP fill, KR fill
    [InlineData(46f, 92f, 92f, "92/92", 0.5f, 1f)]
    [InlineData(91.5f, 91.5f, 92f, "91.5/92", 91.5f / 92, 91.5f / 92)]
    [InlineData(-8f, 10f, 92f, "10/92", 0f, 10f / 92)]      // a negative floor shows an empty bar
    [InlineData(120f, 120f, 92f, "120/92", 1f, 1f)]
    public void Life_label_and_bars_follow_the_players_life(float hope, float life, float max, string label, float hp, float kr)
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.GetPlayerStats("Lirra", 7, max, "Knife");

        hud.gm.PlayerChangeHealthValue(hope, life);

        Assert.Equal(label, hud.gm.m_PlayerLifeTexter.text);
        Assert.Equal(hp, hud.gm.m_HPBar.fillAmount, 5);
        Assert.Equal(kr, hud.gm.m_KRBar.fillAmount, 5);
    }

    // Life labels are kept once built: going down and back up must still show each value.
    [Fact]
    public void Life_label_follows_life_down_and_back_up_and_a_new_maximum()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.GetPlayerStats("Lirra", 7, 92, "Knife");
        var shown = new List<string>();
        // The fourth pair repeats a life of 92 with another maximum, so a label kept by life alone
        // would show 92/92 again. The last pair goes back to 50/92 and must not show 50/100.
        foreach (var (life, max) in new[] { (92f, 92f), (50f, 92f), (92f, 92f), (92f, 100f), (50f, 92f) })
        {
            hud.gm.GetPlayerStats("Lirra", 7, max, "Knife");
            hud.gm.PlayerChangeHealthValue(life, life);
            shown.Add(hud.gm.m_PlayerLifeTexter.text);
        }
        Assert.Equal(new[] { "92/92", "50/92", "92/92", "92/100", "50/92" }, shown);
    }

    [Fact]
    public void Player_stats_fill_the_labels_and_leave_the_bars_alone()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.m_HPBar.fillAmount = 0.3f;

        hud.gm.GetPlayerStats("Lirra", 12, 92, "Stick");

        // New stats show life as full, maximum over maximum, until the next health change arrives.
        Assert.Equal(("Lirra", "12", "Stick", "92/92"), (hud.gm.m_CharacterDisplayTextGUI.text, hud.gm.m_LevelDisplayTextGUI.text, hud.gm.m_ItemDisplayTextGUI.text, hud.gm.m_PlayerLifeTexter.text));
        Assert.Equal(92f, hud.gm.m_PlayerMaxLife);
        Assert.Equal(0.3f, hud.gm.m_HPBar.fillAmount);
    }

    /// <summary>
    /// With no maximum given yet, 0 / 0 would be NaN, which is not equal to 0 and would fail this
    /// check.
    /// </summary>
    [Fact]
    public void Health_before_any_stats_shows_empty_bars_rather_than_no_number()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.PlayerChangeHealthValue(0, 0);
        Assert.Equal((0f, 0f), (hud.gm.m_HPBar.fillAmount, hud.gm.m_KRBar.fillAmount));
    }

    [Theory]
    [InlineData(0, 1f, 1f, 1f)]
    [InlineData(1, 0.93f, 0.2f, 1f)]
    [InlineData(2, 0.5f, 0.5f, 0.5f)]   // unchanged
    [InlineData(-1, 0.5f, 0.5f, 0.5f)]
    public void Life_text_colour_by_index(int index, float r, float g, float b)
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        // Grey differs from the colours of index 0 and 1, so the rows with an unknown index show
        // that the text was left alone.
        hud.gm.m_PlayerLifeTexter.color = Color.gray;

        hud.gm.SetLifeTexterColor(index);

        Assert.Equal(new Color(r, g, b, 1), hud.gm.m_PlayerLifeTexter.color);
    }

    /// <summary>
    /// An index other than 0 or 1 leaves the sprite that was there, here the one named "before".
    /// </summary>
    [Theory]
    [InlineData(0, "default")]
    [InlineData(1, "interactive")]
    [InlineData(2, "before")]
    public void Crosshair_sprite_by_index(int index, string sprite)
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.crosshair.sprite = new Sprite("before");

        hud.gm.SetCrosshair(index);

        Assert.Equal(sprite, hud.gm.crosshair.sprite!.name);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(10, 4)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(-3, 1)]
    public void An_item_opens_the_text_box_with_its_line(int itemIndex, int line)
    {
        var (w, hud) = NewBattle();
        using var _ = w;

        hud.gm.GetItem(itemIndex);

        Assert.Equal(BattleHud.ItemLines().dialogueLines[line], hud.gm.m_DialogueTexter.text);
        Assert.True(hud.gm.m_DialogueBox.activeSelf);
        Assert.False(hud.gm.CanTextItem());
    }

    [Fact]
    public void The_item_box_closes_after_its_time_and_a_pause_lengthens_it()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.GetItem(1);
        w.StepSeconds(0.5f);
        hud.gm.TogglePause();
        w.StepSeconds(2f);                     // paused: game time stands still
        hud.gm.TogglePause();

        // Only game time counts: 0.5 + 0.45 = 0.95 s leaves the box open, and 0.1 s more closes
        // it, so it stays for about one second. The 2 s spent paused add nothing.
        w.StepSeconds(0.45f);
        Assert.True(hud.gm.m_DialogueBox.activeSelf);   // not yet
        Assert.False(hud.gm.CanTextItem());

        w.StepSeconds(0.1f);
        Assert.False(hud.gm.m_DialogueBox.activeSelf);  // now
        Assert.Equal("", hud.gm.m_DialogueTexter.text);
        Assert.True(hud.gm.CanTextItem());
    }

    /// <summary>
    /// Talks and item texts use the same area, so while a talk holds it CanTextItem says no, just
    /// as it does while an item's text is showing.
    /// </summary>
    [Fact]
    public void The_dialogue_box_shares_the_text_area_flag()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        hud.gm.DialogueBoxOccupied();
        Assert.False(hud.gm.CanTextItem());
        hud.gm.DialogueBoxEmpty();
        Assert.True(hud.gm.CanTextItem());
    }

    [Fact]
    public void A_second_game_manager_destroys_its_own_object_and_the_first_stays_registered()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        // Only the render fields are filled in, so if the second manager went on to run its
        // start-up, the empty fields would be likely to show as errors in the log.
        var second = w.CreateObject("GameManager (2)").AddComponent<GameManagerController>(gm =>
        {
            gm.m_RenderSettingsAsset = w.App.RenderPipeline;
            gm.m_RenderResolutionSlider = hud.gm.m_RenderResolutionSlider;
        });

        // It is gone as soon as it has been added, before any frame runs.
        Assert.False(second.sceneObject.IsAlive);
        w.Step(Dt);
        Assert.Same(hud.gm, GameManagerController.instance);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// Title at 0, a full battle HUD at each given index, and two plain scenes whose names match
    /// the labels that BattleHud gives the manager. The plain scenes hold no manager, so one found
    /// there would have come from a battle.
    /// </summary>
    static Edition ScenesWithBattles(params int[] battleIndices)
    {
        var list = new List<SceneDefinition> { new(0, "Title", w => w.CreateObject("TitleScreen")) };
        foreach (int i in battleIndices) list.Add(new SceneDefinition(i, $"Battle{i}", w => BattleHud.Build(w)));
        list.Add(new SceneDefinition(20, "GameOver", w => w.CreateObject("GameOverScreen")));
        list.Add(new SceneDefinition(21, "Credits", w => w.CreateObject("CreditsScreen")));
        return new Edition("t", list);
    }

    [Fact]
    public void QuitToMenu_while_paused_leaves_the_title_running_at_time_scale_1()
    {
        using var w = new World(ScenesWithBattles(1), 1);
        w.LoadSceneNow(1);
        w.Step(Dt);
        // Kept in a local because the static instance is null once the title has loaded, and the
        // old object is still to be checked.
        var gm = GameManagerController.instance!;
        gm.TogglePause();

        gm.QuitToMenu();
        w.Step(Dt);

        Assert.Equal(0, w.ActiveScene.buildIndex);
        Assert.Equal(1f, w.Time.timeScale);
        Assert.False(gm.sceneObject.IsAlive);
        Assert.Null(GameManagerController.instance);
        // Measures that the clock really moves, which a time scale of 1 alone would not prove.
        double before = w.Time.timeAsDouble;
        w.StepSeconds(0.5f);
        Assert.Equal(0.5, w.Time.timeAsDouble - before, 3);
    }

    /// <summary>
    /// Both target scenes build a manager of their own, so for index 4 the new one has to go as
    /// well as the old one. Index 3 is the control: loading it the same way leaves a manager in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void After_the_scene_with_build_index_4_has_loaded_no_game_manager_survives(int buildIndex, bool survives)
    {
        using var w = new World(ScenesWithBattles(3, 4), 1);
        w.LoadSceneNow(3);
        w.Step(Dt);

        GameManagerController.instance!.LoadLevel(buildIndex);
        w.Step(Dt);
        // The first step ends with the load; this one runs the new scene's first frame.
        w.Step(Dt);

        Assert.Equal(buildIndex, w.ActiveScene.buildIndex);
        Assert.Equal(survives, GameManagerController.instance is not null);
        Assert.Empty(w.Log.Errors);
    }

    [Theory]
    [InlineData("PlayerDead", "GameOver")]
    [InlineData("LoadCreditsScene", "Credits")]
    [InlineData("LoadLevel", "Battle2")]
    public void Scene_changes_load_by_the_labels_and_index(string operation, string scene)
    {
        using var w = new World(ScenesWithBattles(1, 2), 1);
        w.LoadSceneNow(1);
        w.Step(Dt);
        var gm = GameManagerController.instance!;

        switch (operation)
        {
            case "PlayerDead": gm.PlayerDead(); break;
            case "LoadCreditsScene": gm.LoadCreditsScene(); break;
            case "LoadLevel": gm.LoadLevel(2); break;
        }
        w.Step(Dt);

        Assert.Equal(scene, w.ActiveScene.name);
    }

    [Fact]
    public void The_fader_starts_a_transition_in_which_Cancel_does_nothing()
    {
        var (w, hud) = NewBattle();
        using var _ = w;

        hud.gm.EnableFader();
        // Without the transition state this press would open the pause panel in the middle of the
        // fade.
        PressCancel(w);

        Assert.Equal(GUISTATE.TRANSITION, hud.gm.guistate);
        Assert.True(hud.gm.screenFader.activeSelf);
        Assert.False(hud.gm.pausePanel.activeSelf);
    }

    [Fact]
    public void Holding_the_player_stops_movement_and_the_knife_and_freeing_gives_everything_back_in_order()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        // Fills the slot only if the component has not already registered itself, since the
        // manager reaches the movement through it.
        PlayerMovementController.Instance ??= hud.movement;

        hud.gm.HoldPlayerInPlace();
        Assert.False(hud.movement.canReceiveMovementInput);
        Assert.Equal(new[] { "HoldAttack" }, hud.log);

        hud.log.Clear();
        hud.gm.FreePlayerMovement();
        Assert.True(hud.movement.canReceiveMovementInput);
        // Knife and camera write to the same list, so this fixes the order between the two
        // objects: the view is turned back before the camera takes input again.
        Assert.Equal(new[] { "FreeAttack", "ResetCameraRotation", "AllowInputReception" }, hud.log);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The camera double has no CameraLock method, and a message without a receiver is logged as an
    /// error. The test expects that single error; a double that gained such a method would make it
    /// fail.
    /// </summary>
    [Fact]
    public void Completely_restricting_the_battle_player_asks_for_a_camera_lock_nobody_receives()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        PlayerMovementController.Instance ??= hud.movement;

        hud.gm.CompletelyRestrictPlayer();

        Assert.False(hud.movement.canReceiveMovementInput);
        Assert.Equal(new[] { "HoldAttack" }, hud.log);
        Assert.Contains("CameraLock", Assert.Single(w.Log.Errors));
    }

    [Fact]
    public void ResetPlayerPos_puts_the_player_on_the_marker_with_its_mover_enabled()
    {
        var (w, hud) = NewBattle();
        using var _ = w;
        // Far from the marker, so the positions can agree only if the reset moved the player.
        hud.player.transform.position = new Vector3(20, 0, 20);

        hud.gm.ResetPlayerPos();

        Assert.Equal(hud.resetMarker.transform.position, hud.player.transform.position);
        Assert.Equal(hud.resetMarker.transform.rotation, hud.player.transform.rotation);
        // If the mover is switched off for the jump it has to be on again afterwards, or the
        // player would be left unable to walk.
        Assert.True(hud.player.GetComponent<CharacterController>()!.enabled);
    }
}
