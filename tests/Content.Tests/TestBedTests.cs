/*
 * Drives the training arena through simulated input and checks the outcome against the HUD, object
 * positions, active scene, sound history and error log. Each test builds its own world with Bed,
 * moves the player with WalkTo or Walk, acts with Tap or Click, lets game time pass and then
 * asserts. Input only changes device state; nothing in the game reacts until the world is stepped,
 * so the helpers pair the two. Time is simulated in fixed steps, so the waits in the tests are
 * game seconds, and many of them are tuned to hit, typing or platform timings in the arena.
 */
using System.Globalization;
using System.Numerics;
using Rostera.Content;
using Rostera.Content.Battle;
using Rostera.Content.Behaviours;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

/// Walks the test bed with keys and clicks, as a designer would, and reads what the HUD shows.
public class TestBedTests
{
    const float Dt = 1f / 60;
    static readonly Key[] WalkKeys = { Key.W, Key.A, Key.S, Key.D };

    /// <summary>
    /// Returns a world already one frame into the arena, so objects can be looked up at once. The
    /// caller owns it and disposes it.
    /// </summary>
    static World Bed()
    {
        var w = new World(Editions.Get("rostera"), seed: 2);
        w.LoadSceneNow(TrainingArena.SceneName);
        w.Step(Dt);
        return w;
    }

    /// <summary>
    /// Looked up afresh on each call, because loading another scene replaces the objects. The
    /// game-over scene has no player, so At fails there.
    /// </summary>
    static SceneObject Player(World w) => w.FindWithTag("Player")!;
    static Vector3 At(World w) => Player(w).transform.position;
    static Text Label(World w, string name) => w.FindByName(name)!.GetComponent<Text>()!;
    /// <summary>
    /// The filled share of a HUD bar: 1 at full life, 0 when empty.
    /// </summary>
    static float Fill(World w, string name) => w.FindByName(name)!.GetComponent<Image>()!.fillAmount;

    /// The life number of the HUD's "life/max" text.
    static float Life(World w) => float.Parse(Label(w, "LifeText").text.Split('/')[0], CultureInfo.InvariantCulture);

    static void ReleaseWalk(World w)
    {
        foreach (var k in WalkKeys) w.Input.Device.Release(k);
    }

    /// Holds one walk key until the player is level with `target` along that axis (the player
    /// faces +Z), or until it is carried off in one frame, as a teleport does.
    static void Walk(World w, bool alongX, float target, float maxSeconds = 5)
    {
        // The default 5 seconds give at most 300 frames. Running out of them raises no error, so a
        // blocked player shows up only in the caller's later asserts.
        for (int i = 0; i < maxSeconds / Dt; i++)
        {
            var p = At(w);
            // The sign picks the key: with the player at x = 2 and a target of 5, delta is 3 and D
            // is pressed; past the target, A brings it back. The 0.15 tolerance below keeps it
            // from swinging around the exact spot.
            float delta = target - (alongX ? p.X : p.Z);
            if (MathF.Abs(delta) < 0.15f) break;
            ReleaseWalk(w);
            w.Input.Device.Press(alongX ? (delta > 0 ? Key.D : Key.A) : (delta > 0 ? Key.W : Key.S));
            w.Step(Dt);
            // Without this stop, a teleported player would go on walking from its new place
            // towards the old target, and its new facing might no longer match the keys.
            if (Vector3.Distance(p, At(w)) > 1) break;
        }
        ReleaseWalk(w);
    }

    /// Along x first, then along z: from the start every station is reached on a clear lane.
    static void WalkTo(World w, float x, float z)
    {
        Walk(w, alongX: true, x);
        Walk(w, alongX: false, z);
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a tap costs two frames and the next tap
    /// of the same key is a new press.
    /// </summary>
    static void Tap(World w, Key key)
    {
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    /// A click on the left half of the screen, clear of the widgets and the camera's touchpad.
    static void Click(World w)
    {
        w.Input.Device.TouchDown(0, InputDevice.FromTopLeft(new Vector2(300, 420), w.App.screenHeight));
        w.Step(Dt);
        w.Input.Device.TouchUp(0);
        w.Step(Dt);
    }

    [Fact]
    public void The_bed_validates_and_signs_every_station()
    {
        using var w = Bed();
        var scene = w.ActiveScene;

        Assert.Equal("TrainingArena", scene.name);
        Assert.Equal(TrainingArena.SceneName, scene.name);
        Assert.Empty(SceneValidator.Validate(w, scene));
        // A station passes if it or one of its children carries a billboard with some text; a
        // missing station fails first, on the null check.
        foreach (var station in new[] { "WhiteHazard", "BlueHazard", "OrangeHazard", "KarmaHazard", "Teleporter", "TeleportGoal", "Guide", "KnifeDummy", "AdCorner", "MovingPlatform" })
        {
            var o = w.FindByName(station);
            Assert.NotNull(o);
            Assert.Contains(o!.GetComponentsInChildren<Visual>(), v => v.shape == Shape.TextBillboard && v.text.Length > 0);
        }
        // A full second at the starting spot must cost no life, which shows that no hazard reaches
        // the start.
        w.StepSeconds(1);
        Assert.Equal("92/92", Label(w, "LifeText").text);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The two flags are the expected loss while still and while walking: white takes life in both
    /// cases, blue only from a moving player, orange only from a still one.
    /// </summary>
    [Theory]
    [InlineData("WhiteHazard", true, true)]
    [InlineData("BlueHazard", false, true)]
    [InlineData("OrangeHazard", true, false)]
    public void A_hazard_hurts_by_its_colour_while_the_player_stands_or_walks_in_it(string hazard, bool hurtsStill, bool hurtsWalking)
    {
        using var w = Bed();
        var pad = w.FindByName(hazard)!.transform.position;
        WalkTo(w, pad.X, pad.Z - 0.6f);
        w.StepSeconds(0.6f);   // whatever hit came on the way in has run out

        float before = Life(w);
        w.StepSeconds(1.5f);
        float afterStanding = Life(w);

        // Side to side inside the tile, never letting go of the keys.
        for (int i = 0; i < 6; i++)
        {
            // Release and press happen between two steps, so no frame runs without a walk key
            // held; a single still frame could let orange hurt. Three passes each way roughly
            // cancel out and keep the player on the tile, which the last assert checks.
            ReleaseWalk(w);
            w.Input.Device.Press(i % 2 == 0 ? Key.D : Key.A);
            w.StepSeconds(0.15f);
        }
        // A from the last pass is still held, so the player keeps moving while W is added.
        w.Input.Device.Press(Key.W);
        w.StepSeconds(0.05f);
        float afterWalking = Life(w);
        ReleaseWalk(w);

        // Each stage is compared with the reading just before it, so life lost while standing is
        // not counted again as lost while walking.
        Assert.Equal(hurtsStill, afterStanding < before);
        Assert.Equal(hurtsWalking, afterWalking < afterStanding);
        Assert.InRange(At(w).X, pad.X - 1.5f, pad.X + 1.5f);
    }

    [Fact]
    public void Standing_in_the_white_hazard_kills_and_loads_the_game_over_scene()
    {
        using var w = Bed();
        WalkTo(w, TrainingArena.WhiteHazard.X, TrainingArena.WhiteHazard.Z);
        Assert.True(Life(w) < 92);

        w.StepSeconds(3);
        Assert.Equal("TrainingArena", w.ActiveScene.name);   // not yet: ten hits, one each half second
        // Allows up to 4 more seconds but stops on the frame the scene changes, so death must come
        // between 3 and about 7 seconds after arriving.
        for (int i = 0; i < 4 / Dt && w.ActiveScene.name == "TrainingArena"; i++) w.Step(Dt);

        Assert.Equal(BattleRig.GameOverScene, w.ActiveScene.name);
        Assert.Null(w.FindWithTag("Player"));
    }

    [Fact]
    public void The_karma_hazard_turns_the_life_magenta_puts_kr_ahead_of_hp_and_drains_to_one()
    {
        using var w = Bed();
        WalkTo(w, TrainingArena.KarmaHazard.X, TrainingArena.KarmaHazard.Z);

        bool krAhead = false;
        // Ends as soon as the HP bar is empty, or after 4 seconds. The lead of KR over HP is
        // latched, since it need only appear on some frame along the way.
        for (int i = 0; i < 4 / Dt && Fill(w, "HPBar") > 0; i++)
        {
            w.Step(Dt);
            krAhead |= Fill(w, "KRBar") > Fill(w, "HPBar") + 0.05f;
        }
        Assert.True(krAhead);
        Assert.Equal(0, Fill(w, "HPBar"));
        Assert.Equal(new Color(0.93f, 0.2f, 1f, 1f), Label(w, "LifeText").color);
        // The HP bar is empty while life is still above 1: what remains is the part that drains
        // away once the player has left the hazard.
        Assert.True(Life(w) > 1);

        WalkTo(w, TrainingArena.KarmaHazard.X, TrainingArena.HazardRowZ - 4);
        w.StepSeconds(20);
        Assert.Equal("1/92", Label(w, "LifeText").text);
        Assert.Equal(Color.white, Label(w, "LifeText").color);
        w.StepSeconds(5);
        Assert.Equal("1/92", Label(w, "LifeText").text);   // the drain never kills
        Assert.Equal("TrainingArena", w.ActiveScene.name);
    }

    [Fact]
    public void E_eats_a_cupcake_heals_to_full_and_the_item_box_shows_then_hides()
    {
        using var w = Bed();
        var box = w.FindByName("ItemBox")!;
        WalkTo(w, TrainingArena.WhiteHazard.X, TrainingArena.WhiteHazard.Z);
        w.StepSeconds(1.2f);
        WalkTo(w, TrainingArena.WhiteHazard.X, TrainingArena.HazardRowZ - 4);
        // At least 20 life must be gone first, or the heal to 92 would prove little.
        Assert.True(Life(w) <= 72);
        Assert.False(box.activeSelf);

        Tap(w, Key.E);
        Assert.Equal("92/92", Label(w, "LifeText").text);
        Assert.Equal(1, Fill(w, "HPBar"));
        Assert.True(box.activeSelf);
        Assert.StartsWith("* You eat a cupcake.", Label(w, "ItemText").text);
        Assert.Contains(w.Audio.History, s => s.clip == "get-item");

        // The two waits bracket the moment of hiding: the box must still show about 0.8 seconds
        // after the key and be gone by about 1.1.
        w.StepSeconds(0.8f);
        Assert.True(box.activeSelf);
        w.StepSeconds(0.3f);
        Assert.False(box.activeSelf);
    }

    [Fact]
    public void Walking_up_to_the_guide_opens_a_conversation_that_clicks_play_through_to_its_end()
    {
        using var w = Bed();
        var box = w.FindByName("DialogueBox")!;
        var text = Label(w, "DialogueText");
        WalkTo(w, 0, TrainingArena.Guide.Z);
        Assert.False(box.activeSelf);

        // The first walk stays on the lane at x = 0, level with the guide but out of its range;
        // only this sideways approach may open the box.
        Walk(w, alongX: true, TrainingArena.Guide.X + 1.5f);
        w.StepSeconds(0.3f);
        Assert.True(box.activeSelf);
        Assert.NotEmpty(text.text);
        Assert.True(TrainingArena.GuideLines[0].StartsWith(text.text) && text.text.Length < TrainingArena.GuideLines[0].Length);   // typing
        Assert.Contains(w.Audio.History, s => s.clip == "voice-sign");

        var seen = new List<string>();
        // Each pass starts with a block still typing and ends with the click that opens the next
        // one; in the last pass that click closes the box instead.
        for (int block = 0; block < TrainingArena.GuideLines.Length; block++)
        {
            // Every block is seen typing, not only the first: the click that opened it did not also skip it.
            var line = TrainingArena.GuideLines[block];
            Assert.True(text.text.Length < line.Length && line.StartsWith(text.text), $"block {block} was not typed: '{text.text}'");
            // One click shows the block whole, the next reads it and opens the next block.
            Click(w);
            w.StepSeconds(0.25f);
            seen.Add(text.text);
            Click(w);
        }

        Assert.Equal(TrainingArena.GuideLines, seen);
        Assert.False(box.activeSelf);
        // The history keeps growing, so silence is checked by an unchanged count over two seconds,
        // not by an empty list.
        int blips = w.Audio.History.Count(s => s.clip == "voice-sign");
        w.StepSeconds(2);
        Assert.Equal(blips, w.Audio.History.Count(s => s.clip == "voice-sign"));   // the voice is silent
        Assert.False(box.activeSelf);   // and it does not start again while the player stays
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_teleporter_puts_the_player_on_the_marked_spot_with_a_level_camera()
    {
        using var w = Bed();
        WalkTo(w, TrainingArena.Teleporter.X, TrainingArena.Teleporter.Z);

        var goal = w.FindByName("TeleportGoal")!.transform;
        Assert.True(Vector3.Distance(goal.position, At(w)) < 0.3f, $"player at {At(w)}");
        // Gives the player time to fall if the ledge did not hold it, before the height is
        // checked.
        w.StepSeconds(0.5f);
        Assert.InRange(At(w).Y, TrainingArena.TeleportGoal.Y - 0.1f, TrainingArena.TeleportGoal.Y + 0.1f);   // on the ledge
        Assert.Equal(250, Player(w).transform.eulerAngles.Y, 1);
        Assert.Equal(0, w.FindWithTag("MainCamera")!.transform.localEulerAngles.X, 1);
    }

    [Fact]
    public void Stepping_on_the_shuttle_carries_the_player_to_its_far_end()
    {
        using var w = Bed();
        var from = TrainingArena.PlatformFrom;
        WalkTo(w, 0, from.Z - 3);
        Walk(w, alongX: true, from.X);
        // Wait for the shuttle's next rest at this end.
        while (w.Time.time < 13.1f) w.Step(Dt);
        // The wait above goes by the world's clock, not by when the walks ended, so changing the
        // route or the shuttle's timing means choosing both clock times again.
        Assert.Equal(from.X, w.FindByName("MovingPlatform")!.transform.position.X, 2);

        Walk(w, alongX: false, from.Z);
        w.StepSeconds(0.3f);
        Assert.InRange(At(w).Y, 0.2f, 0.35f);   // standing on it
        float startX = At(w).X;

        while (w.Time.time < 20.3f) w.Step(Dt);
        // The walk keys are up since boarding, so a move of more than 12 along x has to come from
        // the shuttle.
        Assert.True(At(w).X > startX + 12, $"player at {At(w)}");
        Assert.InRange(At(w).X, TrainingArena.PlatformTo.X - 1.5f, TrainingArena.PlatformTo.X + 1.5f);
    }

    [Fact]
    public void Escape_freezes_the_hazards_while_paused_and_they_bite_again_after()
    {
        using var w = Bed();
        WalkTo(w, TrainingArena.WhiteHazard.X, TrainingArena.WhiteHazard.Z);
        Tap(w, Key.Escape);
        // Read after the tap, so a hit landing before the pause took hold is not mistaken for one
        // during it. The player stays on the white tile throughout.
        float paused = Life(w);
        Assert.True(w.FindByName("PausePanel")!.activeSelf);

        w.StepSeconds(3);
        Assert.Equal(paused, Life(w));

        Tap(w, Key.Escape);
        w.StepSeconds(1);
        Assert.True(Life(w) < paused);
        Assert.False(w.FindByName("PausePanel")!.activeSelf);
    }

    [Fact]
    public void A_knife_swing_at_the_dummy_counts_one_cut()
    {
        using var w = Bed();
        // Stops 1.3 short of the dummy in z and then lines up in x, so the player, still facing
        // +Z, has it straight ahead.
        WalkTo(w, 0, TrainingArena.Dummy.Z - 1.3f);
        Walk(w, alongX: true, TrainingArena.Dummy.X);
        var dummy = w.FindByName("KnifeDummy")!;
        var count = dummy.GetComponentsInChildren<Visual>().First(v => v.sceneObject.name == "Cuts");

        Tap(w, Key.J);
        w.StepSeconds(0.2f);
        // The exact text also catches a swing that counts more than once while the knife overlaps
        // the dummy.
        Assert.Equal("CUTS: 1", count.text);
        Assert.Contains(w.Audio.History, s => s.clip == "enemy-damaged");
        w.StepSeconds(1.2f);
        Tap(w, Key.J);
        w.StepSeconds(0.2f);
        Assert.Equal("CUTS: 2", count.text);
    }
}
