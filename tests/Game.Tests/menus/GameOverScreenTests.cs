/*
 * Tests the game-over screen, which types the winning boss's lines into a label, waits, then
 * reloads that boss's battle. Open stores the boss index, loads the scene and hands back a Screen,
 * whose references the tests read while they step the world at a fixed frame length. Timing is
 * checked by stepping to just before and just after the expected moment. FramesToReload drives the
 * screen to its end, with or without input, and counts the frames.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.menus;

public class GameOverScreenTests
{
    const float Dt = MenuWorld.Dt;

    static readonly string[] Lines =
    {
        "Ha!",            // 0: boss 1
        "Again?",         // 1: boss 1
        "Bones win.",     // 2: boss 2
        "",               // 3: an empty line
    };

    static readonly Font JesterFont = new("jester", 0.6f);

    /// Records the blips its boss's voice event list makes.
    sealed class Voice : Component
    {
        public int blips;
        public void Blip() => blips++;
    }

    sealed class Screen
    {
        public World w = null!;
        public RosteraGameOverScreenController gameOver = null!;
        public Text label = null!;
        public Voice voice = null!;
        public string Text => label.text;
    }

    /// The game-over scene with three boss entries (0 unused, 1 and 2), loaded after boss `bossIndex` won.
    static Screen Open(int bossIndex, Action<CharacterGroup[]>? edit = null, bool withAds = false)
    {
        var screen = new Screen();
        // Runs inside LoadSceneNow, so the Screen's other fields are filled during the load below,
        // and w only after it.
        void Build(World w)
        {
            screen.voice = w.CreateObject("Voice").AddComponent<Voice>();
            var canvas = w.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            // The label starts with text in it, so an empty label later shows that the controller
            // cleared it.
            screen.label = w.CreateObject("Lines", canvas.transform).AddComponent<Text>(t => { t.text = "left over"; t.resizeTextForBestFit = true; });
            var groups = new[]
            {
                new CharacterGroup { characterLabel = "nobody", startAtLine = 0, endAtLine = 0 },
                new CharacterGroup
                {
                    characterLabel = "jester", startAtLine = 0, endAtLine = 1, dialogueFont = JesterFont, maxFontSize = 52,
                    audioPlayTriggeredEvents = new EventList().On(screen.voice, nameof(Voice.Blip)),
                },
                new CharacterGroup { characterLabel = "skeleton", startAtLine = 2, endAtLine = 2, maxFontSize = 30 },
            };
            edit?.Invoke(groups);
            screen.gameOver = w.CreateObject("GameOver").AddComponent<RosteraGameOverScreenController>(g =>
            {
                g.PVSO = MenuWorld.Values(w);
                g.GODLSO = new DIALOGUELINES_SO { dialogueLines = Lines };
                g.characterValues = new CharacterValuesGroup { character = groups };
                g.dialogueTexter = screen.label;
            });
        }
        var w = new World(MenuWorld.Edition(null, new SceneDefinition(5, "GameOver", Build)), 1);
        if (withAds) MenuWorld.ReadyAds(w);
        // The index must be stored before the load, because the scene's controller takes its boss
        // from it. The same number picks the entry and the battle's build index: 2 selects the
        // skeleton and later loads scene 2.
        MenuWorld.Values(w).currentBossIndex = bossIndex;
        w.LoadSceneNow("GameOver");
        screen.w = w;
        return screen;
    }

    static void StepUntilTyping(Screen s)
    {
        while (s.gameOver.state == STATE.IDLE) s.w.Step(Dt);
    }

    [Fact]
    public void At_sixty_frames_a_second_one_character_and_one_blip_come_every_third_frame()
    {
        var s = Open(1);
        using var _ = s.w;
        StepUntilTyping(s);

        var lengths = new List<int>();
        var blips = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // Three frames of 1/60 s make 0.05 s a character, so nine frames type the three of
            // "Ha!". Counting starts after the frame on which the state left IDLE.
            s.w.Step(Dt);
            lengths.Add(s.Text.Length);
            blips.Add(s.voice.blips);
        }

        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2, 2, 2, 3 }, lengths);
        Assert.Equal(new[] { 0, 0, 1, 1, 1, 2, 2, 2, 3 }, blips);
        Assert.Equal("Ha!", s.Text);
    }

    [Theory]
    [InlineData(1, "Ha!\nAgain?")]
    [InlineData(2, "Bones win.")]
    public void The_bosss_lines_are_joined_by_single_line_feeds_with_none_at_the_end(int boss, string expected)
    {
        var s = Open(boss);
        using var _ = s.w;

        // Both texts are ten characters long, line feed included, so typing takes about 30 frames,
        // or 0.5 s, well within the three seconds.
        s.w.StepSeconds(3f, Dt);

        Assert.Equal(expected, s.Text);
        Assert.Equal(STATE.END, s.gameOver.state);
    }

    [Fact]
    public void The_label_is_cleared_at_once_and_takes_the_bosss_font_and_largest_size()
    {
        var s = Open(1);
        using var _ = s.w;

        s.w.Step(Dt);

        Assert.Equal(("", JesterFont, 52), (s.Text, s.label.font, s.label.resizeTextMaxSize));
        Assert.Same(s.gameOver.characterValues.character[1], s.gameOver.selectedCharacter);
    }

    /// Frames from the screen's start to the reload of the battle.
    static int FramesToReload(Screen s, bool pressEverything)
    {
        int frames = 0;
        // The limit of 1000 frames, about 16.7 s, ends the loop if the reload never comes.
        while (s.w.ActiveScene.name == "GameOver" && frames < 1000)
        {
            if (pressEverything)
            {
                var d = s.w.Input.Device;
                // Pressing on even frames and releasing on odd ones gives a fresh press every
                // second frame, not one long hold.
                if (frames % 2 == 0) { d.Press(Key.Space); d.Press(Key.Escape); d.Press(Key.Enter); d.TouchDown(0, new Vector2(640, 360)); d.TouchDown(1, new Vector2(100, 100)); }
                else { d.ReleaseAll(); d.TouchUp(0); d.TouchUp(1); }
            }
            s.w.Step(Dt);
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Keys_and_touches_neither_skip_the_text_nor_hasten_the_reload()
    {
        var quiet = Open(1);
        var busy = Open(1);
        using var _ = quiet.w;
        using var __ = busy.w;

        Assert.Equal(FramesToReload(quiet, false), FramesToReload(busy, true));
    }

    [Fact]
    public void The_stored_boss_index_is_reloaded_the_return_time_after_the_last_character()
    {
        var s = Open(2);
        using var _ = s.w;
        while (s.gameOver.state != STATE.END) s.w.Step(Dt);
        // Measured from END rather than from the load, so the length of the text doesn't matter.
        // The two loops stop within a frame of 1.45 s and 1.55 s, on either side of 1.5 s.
        float typed = s.w.Time.time;

        while (s.w.Time.time - typed < 1.45f) s.w.Step(Dt);
        Assert.Equal("GameOver", s.w.ActiveScene.name);    // not yet
        while (s.w.Time.time - typed < 1.55f) s.w.Step(Dt);
        Assert.Equal(2, s.w.ActiveScene.buildIndex);       // now
        Assert.Equal(2, MenuWorld.Values(s.w).currentBossIndex);
    }

    [Fact]
    public void The_banner_shows_at_once_the_interstitial_at_two_seconds_and_the_banner_goes_on_reload()
    {
        var s = Open(1, withAds: true);
        using var _ = s.w;
        var ads = AdsManager.Instance!;
        ads.HideBannerAd();   // as a battle leaves it

        s.w.StepSeconds(0.3f, Dt);
        Assert.NotNull(s.w.Ads.VisibleBanner);
        // The steps add up to 1.9 s and then 2.05 s since the load; the time ReadyAds ran came
        // before it.
        s.w.StepSeconds(1.6f, Dt);
        Assert.Equal(0, ads.interstitialAd!.ShowCalls);    // not yet
        s.w.StepSeconds(0.15f, Dt);
        Assert.Equal(1, ads.interstitialAd.ShowCalls);     // now
        // Taken before the reload, so a higher count afterwards shows that the banner was loaded
        // again on the way out.
        int loads = ads.bannerAd!.LoadCalls;

        FramesToReload(s, false);

        Assert.Equal(1, s.w.ActiveScene.buildIndex);
        Assert.Null(s.w.Ads.VisibleBanner);
        Assert.True(ads.bannerAd.LoadCalls > loads);
    }

    [Theory]
    [InlineData(3, 2, 2, "", true)]                // a boss index with no entry
    [InlineData(2, 3, 3, "", false)]               // a range of one empty line
    [InlineData(2, 2, 9, "Bones win.\n", true)]    // a range past the end of the lines
    public void A_faulty_entry_still_sends_the_player_back_to_the_battle(int boss, int start, int end, string typed, bool logged)
    {
        var s = Open(boss, groups =>
        {
            groups[2].startAtLine = start;
            groups[2].endAtLine = end;
        });
        using var _ = s.w;

        int frames = FramesToReload(s, false);

        Assert.True(frames < 300, "the screen never let go");
        Assert.Equal(boss, s.w.ActiveScene.buildIndex);
        // The battle is already loaded here; the text can still be read because Screen keeps its
        // own reference to the label.
        Assert.Equal(typed, s.Text);
        Assert.Equal(logged, s.w.Log.Errors.Any());
    }
}
