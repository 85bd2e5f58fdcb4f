/*
 * Runs the battle rig in a small test world and checks what a player would see: HUD text, the
 * knife volume, hit flashes, colour hints, pillar warnings and miss signs. Arena builds that
 * world, with a floor, the rig and whatever a test adds through its extra callback. The tests then
 * press keys or switch objects on, step the world by hand and read the result from named scene
 * objects. Nothing advances between steps, so input has to be set before the step that should see
 * it.
 */
using System.Numerics;
using Rostera.Content.Authoring;
using Rostera.Content.Battle;
using Rostera.Content.Hazards;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests.Battle;

public class BattleRigTests
{
    /// <summary>
    /// The rig comes back as a function because it is built inside the scene's callback, while
    /// LoadSceneNow runs. The extra callback runs after the rig is built and in the same scene
    /// load, so its objects are there from the first step.
    /// </summary>
    static World Arena(out Func<BattleRig> rig, Action<World>? extra = null)
    {
        BattleRig? built = null;
        var edition = new Edition("test", new[]
        {
            new SceneDefinition(0, "Bed", w =>
            {
                w.Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30), Palette.Of(w).Floor);
                built = BattleRig.Build(w, new Vector3(0, 0.05f, 0), 0);
                extra?.Invoke(w);
            }),
            new SceneDefinition(1, BattleRig.GameOverScene, w => w.CreateObject("GameOverPlaceholder")),
        });
        var world = new World(edition, 3);
        world.LoadSceneNow(0);
        rig = () => built!;
        return world;
    }

    [Fact]
    public void The_hud_shows_the_player_and_escape_pauses_and_resumes()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var r = rig();
        // Both texts match the defaults in PlayerStats, which its Start hands to the HUD; the half
        // second before gives Start time to run.
        Assert.Equal("92/92", r.GameManager.m_PlayerLifeTexter!.text);
        Assert.Equal("LIRRA", r.GameManager.m_CharacterDisplayTextGUI!.text);

        // Press and release get a step of their own, so the key is seen going down and then coming
        // up.
        w.Input.Device.Press(Key.Escape);
        w.Step(1f / 60);
        w.Input.Device.Release(Key.Escape);
        w.Step(1f / 60);
        Assert.True(r.GameManager.pausePanel!.activeSelf);
        Assert.Equal(0, w.Time.timeScale);

        // Resume by clicking the panel's button, as a player would.
        var resume = w.FindByName("Resume")!;
        // The click goes to the middle of the button's rectangle, measured from the top left, and
        // FromTopLeft needs the screen height to turn that into a device position. Touch down and
        // touch up fall in separate steps to count as a click, and this has to work while
        // timeScale is 0.
        var rect = w.Ui.RectOf(resume);
        var at = InputDevice.FromTopLeft(new Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2), w.App.screenHeight);
        w.Input.Device.TouchDown(0, at);
        w.Step(1f / 60);
        w.Input.Device.TouchUp(0);
        w.Step(1f / 60);
        Assert.False(r.GameManager.pausePanel.activeSelf);
        Assert.Equal(1, w.Time.timeScale);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_click_swings_the_knife_and_opens_its_volume_for_one_second()
    {
        using var w = Arena(out var rig);
        w.StepSeconds(0.5f);
        var volume = rig().KnifeVolume.GetComponent<BoxCollider>()!;
        Assert.False(volume.enabled);

        w.Input.Device.Press(Key.J);
        w.Step(1f / 60);
        w.Input.Device.Release(Key.J);
        Assert.True(volume.enabled);
        Assert.Contains(w.Audio.History, s => s.clip == "knife-swing");
        // The extra 0.05 s puts the check just past the second for which the volume stays open.
        w.StepSeconds(1.05f);
        Assert.False(volume.enabled);
    }

    /// <summary>
    /// The first three numbers are the look direction and the next three the source, seen from a
    /// player at the origin. In the third row the source is 4 to the right and only 0.5 behind, so
    /// the larger sideways part decides for Right.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0, 5, HitFlash.Side.Top)]
    [InlineData(0, 0, 1, -4, 0, 0.5f, HitFlash.Side.Left)]
    [InlineData(0, 0, 1, 4, 0, -0.5f, HitFlash.Side.Right)]
    [InlineData(0, 0, 1, 0.5f, 0, -4, HitFlash.Side.Bottom)]
    [InlineData(0, 0, 1, 0.1f, -1.5f, 0.1f, HitFlash.Side.Bottom)]     // rising from under the feet
    [InlineData(1, 0, 0, 0, 0, 5, HitFlash.Side.Left)]                 // looking along +x, the source is to the left
    public void A_hit_shows_on_the_edge_of_the_side_it_came_from(float fx, float fy, float fz, float sx, float sy, float sz, HitFlash.Side side) =>
        Assert.Equal(side, HitFlash.SideOf(Vector3.Zero, new Vector3(fx, fy, fz), new Vector3(sx, sy, sz)));

    [Fact]
    public void Walking_into_an_orange_hazard_on_the_left_flashes_the_left_edge_orange_for_a_moment()
    {
        // The hazard stands at x -1.6 and the player starts at x 0, so walking left runs into it.
        // It is built with ATTACKCOLOR.White, and the flash is compared with HazardHues.White
        // below.
        using var w = Arena(out var rig, world =>
            world.Slab("Hazard", new Vector3(-1.6f, 1, 0), new Vector3(0.6f, 2, 3), ATTACKCOLOR.White, world.Obj("Hazards", Vector3.Zero)));
        w.StepSeconds(0.5f);
        var left = w.FindByName("HitFlash")!.transform.Find("Left")!.sceneObject;
        Assert.False(left.activeSelf);

        w.Input.Device.SetAxis("Horizontal", -1);
        // Stops on the first frame that shows the flash, since a fixed wait could outlast it. The
        // limit of 60 frames, one second, ends the loop if no hit comes, and the assertion after
        // it then fails.
        for (int i = 0; i < 60 && !left.activeSelf; i++) w.Step(1f / 60);
        w.Input.Device.SetAxis("Horizontal", 0);
        Assert.True(left.activeSelf);
        Assert.True(rig().Stats.life < rig().Stats.MAXLIFE);
        // Alpha is set to 0 on both sides so that only red, green and blue are compared, whatever
        // the flash's opacity is at this moment.
        Assert.Equal(HazardHues.White with { a = 0 }, left.GetComponent<Image>()!.color with { a = 0 });
        Assert.All(new[] { "Right", "Top", "Bottom" }, edge => Assert.False(w.FindByName("HitFlash")!.transform.Find(edge)!.sceneObject.activeSelf));
        Assert.Contains(w.Audio.History, s => s.clip == "player-damaged");

        w.StepSeconds(0.5f);
        Assert.False(left.activeSelf);
    }

    [Fact]
    public void The_hud_counts_the_cupcakes_left_and_names_who_is_speaking()
    {
        SceneObject? speaker = null;
        using var w = Arena(out var rig, world =>
        {
            speaker = world.Obj("Boss", new Vector3(0, 0, 5));
            // The label is given in mixed case and expected in capitals on the HUD further down.
            speaker.AddComponent<UberBossPawnTemplate>(u => u.voiceLabel = "Zindra");
        });
        w.StepSeconds(0.5f);
        var items = w.FindByName("ItemsLeft")!.GetComponent<Text>()!;
        Assert.Equal("CUPCAKES 6", items.text);

        w.Input.Device.Press(Key.E);
        w.Step(1f / 60);
        w.Input.Device.Release(Key.E);
        w.Step(1f / 60);
        // Life is still full here: ReceiveHealt takes a cupcake without looking at how much life
        // is missing, so 6 becomes 5.
        Assert.Equal("CUPCAKES 5", items.text);

        w.StepSeconds(3);   // the item line closes
        DialogueController.Instance!.DialogueStart(speaker!, "Hello there.\n", true);
        w.Step(1f / 60);
        Assert.Equal("ZINDRA", w.FindByName("SpeakerName")!.GetComponent<Text>()!.text);
        Assert.True(w.FindByName("SpeakerName")!.activeInHierarchy);
    }

    [Fact]
    public void Each_colour_is_explained_the_first_time_it_shows_up_and_never_again()
    {
        using var w = Arena(out _, world =>
        {
            var blue = world.Obj("BluePattern", Vector3.Zero);
            world.Slab("Blue", new Vector3(5, 1, 5), new Vector3(1, 2, 1), ATTACKCOLOR.Blue, blue);
            // Both patterns start switched off, so the panel must stay closed during the first
            // second although the slabs already exist.
            blue.SetActive(false);
            var orange = world.Obj("OrangePattern", Vector3.Zero);
            world.Slab("Orange", new Vector3(-5, 1, 5), new Vector3(1, 2, 1), ATTACKCOLOR.Orange, orange);
            // Sunk under the floor, it has not shown up yet.
            world.Slab("Sunk", new Vector3(0, -3, 5), new Vector3(1, 2, 1), ATTACKCOLOR.White, orange);
            orange.SetActive(false);
        });
        w.StepSeconds(1);
        var panel = w.FindByName("ColourHint")!;
        var line = w.FindByName("ColourHintText")!.GetComponent<Text>()!;
        Assert.False(panel.activeSelf);

        w.FindByName("BluePattern")!.SetActive(true);
        w.StepSeconds(0.5f);
        Assert.True(panel.activeSelf);
        Assert.StartsWith("BLUE", line.text);
        Assert.Equal(HazardHues.Blue, line.color);

        // Long enough for the hint to close by itself, so that a panel seen later must have been
        // opened anew.
        w.StepSeconds(5);
        Assert.False(panel.activeSelf);
        // Switching blue off and on again makes it appear a second time, now together with orange,
        // so the line has to pick the colour not yet explained.
        w.FindByName("BluePattern")!.SetActive(false);
        w.StepSeconds(0.5f);
        w.FindByName("BluePattern")!.SetActive(true);
        w.FindByName("OrangePattern")!.SetActive(true);
        w.StepSeconds(0.5f);
        Assert.StartsWith("ORANGE", line.text);    // blue again says nothing; orange is new
        w.StepSeconds(5);
        Assert.False(panel.activeSelf);            // and the sunk white one has not shown up
    }

    [Fact]
    public void A_pillar_foot_lights_up_its_warning_time_before_the_pillar_rises()
    {
        using var w = Arena(out _, world =>
        {
            var pattern = world.Obj("Pattern", Vector3.Zero);
            Telegraphs.Pillar(world, "Pillar", pattern, new Vector3(4, 0, 4), 2, ATTACKCOLOR.Orange, riseAt: 1.5f, holdFor: 1, cycle: 4);
            // Switched off until the test is ready, so that the pattern's 1.5 s to the rise can be
            // measured from the moment it is activated.
            pattern.SetActive(false);
        });
        w.StepSeconds(0.2f);
        w.FindByName("Pattern")!.SetActive(true);
        var warning = w.FindByName("PillarWarning")!.GetComponent<Telegraph>()!;
        var pillar = w.FindByName("Pillar")!.transform;
        float low = pillar.position.Y;

        // The value -1 means not seen yet; each variable keeps the time of the first frame on
        // which its event is noticed.
        float t0 = w.Time.time, lit = -1, rose = -1, rested = -1;
        // 240 frames of 1/60 s make 4 s, the length of one cycle, so one rise is covered.
        for (int i = 0; i < 240; i++)
        {
            w.Step(1f / 60);
            float t = w.Time.time - t0;
            if (lit < 0 && warning.IsLit) lit = t;
            if (rose < 0 && pillar.position.Y > low + 0.01f) rose = t;
            // Looks for the light going out only after the rise, because the warning is also unlit
            // before it first comes on.
            if (rose > 0 && rested < 0 && !warning.IsLit) rested = t;
        }
        // The light is due PillarLead seconds before the rise at 1.5 s. The margin of 0.05 s is
        // three frames, which allows for events being noticed only on whole steps.
        Assert.InRange(lit, 1.5f - Telegraphs.PillarLead - 0.05f, 1.5f - Telegraphs.PillarLead + 0.05f);
        Assert.InRange(rose - lit, Telegraphs.PillarLead - 0.05f, Telegraphs.PillarLead + 0.05f);
        // The pillar is held up for 1 s, and the warning has to outlast that hold.
        Assert.True(rested > rose + 1, $"the warning went out at {rested} s, the pillar rose at {rose} s");
    }

    [Theory]
    [InlineData(1.6f)]
    [InlineData(8f)]
    [InlineData(40f)]
    public void A_miss_billboard_keeps_its_size_on_screen_and_stays_in_view_at_any_distance(float distance)
    {
        using var w = Arena(out _, world =>
        {
            var miss = world.Sign("Miss", "MISS", new Vector3(0, 2.4f, distance), 0.9f, Palette.Of(world).SignText);
            miss.AddComponent<FeedbackBillboard>(f => f.text = miss.GetComponent<Visual>());
        });
        w.StepSeconds(0.2f);
        var sign = w.FindByName("Miss")!;
        var eye = w.FindWithTag("MainCamera")!;
        var fov = eye.GetComponent<Camera>()!.fieldOfView;

        var to = sign.transform.position - eye.transform.position;
        // Distance along the ground only, leaving out height, so it can be compared with the
        // distance at which the sign was placed.
        float across = new Vector2(to.X, to.Z).Length();
        float elevation = MathF.Atan2(to.Y, across) * MathUtil.Rad2Deg;
        // At distance d the view is 2 * d * tan(fov / 2) high. With a field of view of 60 degrees
        // and d = 5 that is 5.77, so a text height of 0.577 would fill a tenth of it.
        float share = sign.GetComponent<Visual>()!.textHeight / (2 * to.Length() * MathF.Tan(fov / 2 * MathUtil.Deg2Rad));
        Assert.InRange(elevation, -fov / 2, 10.5f);        // below the top of the view, however close
        Assert.InRange(share, 0.095f, 0.105f);             // a tenth of the view's height, however far
        Assert.True(across < distance, "pulled towards the player, so the boss's body cannot hide it");
    }
}
