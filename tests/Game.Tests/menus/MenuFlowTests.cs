/*
 * Tests the screens around the battles: menu, intro, credits, end titles, the quitting scene and
 * the fade into the credits. A test builds a World, adds the controller it needs, calls the
 * methods a button would call or lets time run, then reads the active scene, cursor, ads or quit
 * flag. The title and battle scenes from MenuWorld.Edition are empty, so their build indexes only
 * show where a load went. A load requested through a controller is carried out by a later step,
 * hence the Step before the scene is checked.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game.Tests.game;

namespace Rostera.Game.Tests.menus;

public class MenuFlowTests
{
    const float Dt = MenuWorld.Dt;

    [Fact]
    public void The_first_battle_menu_frees_the_cursor_shows_the_banner_and_starts_build_index_one()
    {
        using var w = new World(MenuWorld.Edition(), 1);
        MenuWorld.ReadyAds(w);
        // Hidden and locked to begin with, so the visible, confined cursor asserted below must be
        // the menu's doing.
        w.App.cursorVisible = false;
        w.App.cursorLockState = CursorLockMode.Locked;
        var menu = w.CreateObject("Menu").AddComponent<MenuController>();
        w.StepSeconds(0.5f, Dt);
        Assert.Equal((true, CursorLockMode.Confined), (w.App.cursorVisible, w.App.cursorLockState));
        Assert.NotNull(w.Ads.VisibleBanner);

        menu.StartGame();
        w.Step(Dt);

        Assert.Equal(1, w.ActiveScene.buildIndex);
        Assert.Null(w.Ads.VisibleBanner);
    }

    [Fact]
    public void Quitting_from_the_menu_closes_the_application()
    {
        using var w = new World(null, 1);
        var menu = w.CreateObject("Menu").AddComponent<MenuController>();
        w.Step(Dt);

        menu.QuitGame();

        Assert.True(w.App.QuitRequested);
    }

    [Fact]
    public void Intro_titles_free_the_cursor_at_their_first_frame_and_after_every_later_load()
    {
        using var w = new World(MenuWorld.Edition(), 1);
        w.App.cursorVisible = false;
        var intro = w.CreateObject("Intro").AddComponent<IntroTitlesController>();
        // The object has to survive the load of scene 2, or nothing would be left to free the
        // cursor again.
        w.DontDestroyOnLoad(intro.sceneObject);
        w.Step(Dt);
        Assert.True(w.App.cursorVisible);

        w.App.cursorVisible = false;
        w.App.cursorLockState = CursorLockMode.Locked;
        w.LoadScene(2);
        w.Step(Dt);

        Assert.Equal((true, CursorLockMode.Confined), (w.App.cursorVisible, w.App.cursorLockState));
    }

    [Fact]
    public void The_quitting_scene_closes_the_application_after_three_seconds()
    {
        using var w = new World(null, 1);
        w.CreateObject("Quitter").AddComponent<ZizUvereRarazController>();

        w.StepSeconds(2.95f, Dt);
        Assert.False(w.App.QuitRequested);   // not yet
        w.StepSeconds(0.1f, Dt);
        Assert.True(w.App.QuitRequested);    // now
    }

    [Fact]
    public void End_titles_show_the_back_button_and_free_the_cursor_and_the_button_goes_to_the_title()
    {
        using var w = new World(MenuWorld.Edition(), 1);
        var back = w.CreateObject("Back");
        back.SetActive(false);
        var end = w.CreateObject("EndTitles").AddComponent<EndTitlesController>(e => e._Quit2MenuButton = back);
        w.App.cursorVisible = false;
        w.Step(Dt);

        // No step is run between this call and the asserts, so the button must be active by the
        // time it returns.
        end.EndCredits();
        Assert.True(back.activeSelf);
        Assert.Equal((true, CursorLockMode.Confined), (w.App.cursorVisible, w.App.cursorLockState));

        end.ReturnToMainMenu();
        w.Step(Dt);
        Assert.Equal(0, w.ActiveScene.buildIndex);
    }

    static void Credits(World w) => w.CreateObject("Credits").AddComponent<CreditsController>();

    [Fact]
    public void Credits_show_an_interstitial_at_two_seconds_and_return_to_the_title_at_seven_whatever_is_pressed()
    {
        using var w = new World(MenuWorld.Edition(null, new SceneDefinition(5, "Credits", Credits)), 1);
        var ads = MenuWorld.ReadyAds(w);
        w.LoadSceneNow("Credits");
        int loadsBefore = ads.interstitialAd!.LoadCalls;

        w.Step(Dt);   // the credits' first frame
        // World time already holds the two seconds that ReadyAds ran, so the credits are timed
        // from their own first frame.
        float t0 = w.Time.time;

        void PlayUntil(float seconds)
        {
            // The argument is a point counted from t0, not a length, so successive calls continue
            // one timeline. The 1e-4 margin absorbs rounding in the summed time: 1.95 s is 117
            // frames, and a sum a hair short of it would otherwise run a 118th.
            for (int frame = 0; w.Time.time - t0 < seconds - 1e-4f; frame++)
            {
                // Keys and taps change nothing here.
                if (frame % 2 == 0) { w.Input.Device.Press(Key.Space); w.Input.Device.TouchDown(0, new Vector2(640, 360)); }
                else { w.Input.Device.Release(Key.Space); w.Input.Device.TouchUp(0); }
                w.Step(Dt);
            }
        }

        PlayUntil(1.95f);
        Assert.Equal(0, ads.interstitialAd.ShowCalls);       // not yet
        PlayUntil(2.05f);
        Assert.Equal(1, ads.interstitialAd.ShowCalls);       // now

        PlayUntil(6.9f);
        Assert.Equal("Credits", w.ActiveScene.name);          // not yet at 6.9 s
        PlayUntil(7.05f);
        Assert.Equal(0, w.ActiveScene.buildIndex);            // now, after 7 s
        Assert.True(ads.interstitialAd.LoadCalls > loadsBefore);
    }

    [Fact]
    public void The_faders_end_loads_the_credits_scene_by_the_name_the_game_manager_holds()
    {
        using var w = new World(MenuWorld.Edition(null, new SceneDefinition(5, "EndRoll", _ => { })), 1);
        // The scene name is peculiar to this test, so arriving there shows that the load takes it
        // from creditsSceneLabel and not from a fixed name.
        var hud = BattleHud.Build(w, gm => gm.creditsSceneLabel = "EndRoll");
        var fade = new AnimationClip("fade", 1f).Event(1f, nameof(ScreenFaderController.Faded));
        var fader = hud.gm.screenFader;
        // The clip's event names Faded, so the controller that has this method sits on the same
        // object as the Animator. The event lies at 1 s, the clip's end, so the load falls between
        // 0.95 s and 1.05 s after EnableFader.
        fader.AddComponent<ScreenFaderController>();
        fader.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("fader").State("Fade", fade));
        w.Step(Dt);

        hud.gm.EnableFader();
        w.StepSeconds(0.95f, Dt);
        Assert.Equal("Untitled", w.ActiveScene.name);   // not yet
        w.StepSeconds(0.1f, Dt);
        Assert.Equal("EndRoll", w.ActiveScene.name);    // now
    }
}
