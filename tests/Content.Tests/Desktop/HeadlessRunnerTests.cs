/*
 * Runs timed input scripts through the headless runner and checks the world they leave behind. Run
 * parses a script, plays it on TinyEdition to its end and returns the runner, which the caller
 * must dispose. In that edition ScriptedWalker turns axes into movement and ClickCounter counts
 * button presses, so position, angle and count show what input arrived. The later tests use the
 * full edition to rebind a key, and HeadlessHost to check the first-frame report.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Desktop.Cli;
using Rostera.Desktop.Headless;

namespace Rostera.Content.Tests.Desktop;

/// Walks along its forward at a fixed speed while "Vertical" is held and turns with "Horizontal".
public sealed class ScriptedWalker : Component
{
    public float speed = 3f;
    public float turnSpeed = 90f;

    protected override void Update()
    {
        // Turning comes first, so the move below follows the new heading. Both scale with
        // deltaTime: a full axis held for one second gives 90 degrees or 3 units.
        transform.Rotate(0, Input.GetAxis("Horizontal") * turnSpeed * Time.deltaTime, 0);
        transform.position += transform.forward * (Input.GetAxis("Vertical") * speed * Time.deltaTime);
    }
}

/// Counts clicks its button routes to it.
public sealed class ClickCounter : Component
{
    public int clicks;

    public void Clicked() => clicks++;
}

/// A tiny stand-in edition: a walking player and a button in the middle of the right half.
static class TinyEdition
{
    /// <summary>
    /// Three quarters of 1280 and half of 720, matching the button's anchor in Build. The scripts
    /// spell out the same pixels, so screen size, anchor and scripts must change together.
    /// </summary>
    public static readonly Vector2 ButtonCentre = new(960, 360);

    public static Edition Create() => new("tiny", new[]
    {
        new SceneDefinition(0, "Yard", Build),
        new SceneDefinition(1, "Shed", w => w.CreateObject("Crate")),
    });

    static void Build(World w)
    {
        var player = w.CreateObject("Player");
        // PlayerPosition and the turning test find the player by this tag.
        player.tag = "Player";
        player.AddComponent<ScriptedWalker>();

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var button = w.CreateObject("Button", canvas.transform);
        button.AddComponent<UiRect>(r => r.At(new Vector2(0.75f, 0.5f), new Vector2(200, 100)));
        button.AddComponent<Image>();
        var counter = button.AddComponent<ClickCounter>();
        button.AddComponent<Button>(b => b.onClick.On(counter, nameof(ClickCounter.Clicked)));
    }
}

public class HeadlessRunnerTests
{
    static HeadlessRunner Run(string script, float seconds = 2f, string? scene = null)
    {
        var runner = new HeadlessRunner(TinyEdition.Create(), scene, new HeadlessSettings(seconds), InputScript.Parse(script));
        runner.Run();
        return runner;
    }

    static Vector3 PlayerPosition(HeadlessRunner r) => r.World.FindWithTag("Player")!.transform.position;

    [Fact]
    public void A_held_W_walks_the_player_forward_for_as_long_as_it_is_held()
    {
        // The 0.06 tolerance is just over the 0.05 units walked in one frame, 3 / 60.
        using var r = Run("0.50 down W\n1.50 up W", seconds: 2f);
        // One second of walking at 3 units a second, within a frame's step.
        Assert.InRange(PlayerPosition(r).Z, 3f - 0.06f, 3f + 0.06f);
        Assert.Equal(0f, PlayerPosition(r).X, 3);
    }

    [Fact]
    public void A_key_goes_down_at_the_frame_its_time_falls_in_not_before()
    {
        // One second is 60 frames, and a key due at 1.00 belongs to the frame after them. The
        // second run is one frame longer and must show movement.
        using var notYet = Run("1.00 down W", seconds: 1f);
        Assert.Equal(0f, PlayerPosition(notYet).Z);
        using var now = Run("1.00 down W", seconds: 1f + 1f / 60f);
        Assert.True(PlayerPosition(now).Z > 0);
    }

    [Fact]
    public void An_axis_line_drives_a_named_axis_until_it_is_set_back_to_0()
    {
        // One second at 90 degrees a second. The check rounds to whole degrees, and a frame turns
        // 1.5, so one frame too many or too few fails.
        using var r = Run("0 axis Horizontal 1\n1 axis Horizontal 0", seconds: 2f);
        Assert.Equal(90f, r.World.FindWithTag("Player")!.transform.eulerAngles.Y, 0);
    }

    /// <summary>
    /// What counts is where the finger ends: a touch that drifts by 10 and 5 pixels still clicks,
    /// while one dragged to 100, 100 before it lifts doesn't. The "up" line carries no position, so
    /// the last one applies.
    /// </summary>
    [Theory]
    [InlineData("1.0 tap 960 360", 1)]
    [InlineData("1.0 click 960 360\n1.5 click 960 360", 2)]
    [InlineData("1.0 tap 100 100", 0)]
    [InlineData("1.0 touch 4 down 960 360\n1.2 touch 4 move 970 365\n1.4 touch 4 up", 1)]
    [InlineData("1.0 touch 4 down 960 360\n1.4 touch 4 move 100 100\n1.5 touch 4 up", 0)]
    public void Taps_and_touches_reach_the_widget_under_them(string script, int clicks)
    {
        using var r = Run(script);
        Assert.Equal(clicks, r.World.FindFirst<ClickCounter>()!.clicks);
    }

    [Fact]
    public void The_run_uses_the_phone_sized_screen_and_the_scene_asked_for()
    {
        using var r = Run("", seconds: 0.5f, scene: "Shed");
        Assert.Equal("Shed", r.World.ActiveScene.name);
        Assert.Equal((1280, 720), (r.World.App.screenWidth, r.World.App.screenHeight));
        // Half a second at 60 frames a second.
        Assert.Equal(30, r.World.Time.frameCount);
        // The scene may be given by its build index, as text, as well as by name.
        using var byIndex = Run("", seconds: 0.1f, scene: "1");
        Assert.Equal("Shed", byIndex.World.ActiveScene.name);
    }

    [Fact]
    public void An_unknown_scene_names_the_build_list()
    {
        // The constructor itself throws, before anything is run.
        var e = Assert.Throws<ArgumentException>(() => new HeadlessRunner(TinyEdition.Create(), "Attic", new HeadlessSettings()));
        Assert.Contains("no scene 'Attic'", e.Message);
        Assert.Contains("0 Yard, 1 Shed", e.Message);
    }

    // Pause, Options, Controls, walk forward, I, back twice, resume: as the screenshots' scripts press them.
    const string RebindForwardToI = """
        0.50 down Escape
        0.55 up Escape
        1.00 tap 640 440
        1.30 tap 294 569
        1.60 tap 640 158
        1.80 down I
        1.85 up I
        2.10 tap 820 648
        2.40 tap 640 648
        2.70 down Escape
        2.75 up Escape
        """;

    [Theory]
    [InlineData("I", true)]
    [InlineData("W", false)]
    public void A_script_rebinds_walk_forward_on_the_options_panel_and_walks_with_the_new_key(string key, bool walks)
    {
        // The key goes down at 3.00, just as the 3 s run ends, so the position can be taken before
        // any walking. The leading line break is needed because the raw string ends without one.
        string script = RebindForwardToI + $"\n3.00 down {key}\n4.00 up {key}\n";
        using var r = new HeadlessRunner(Editions.Get("rostera"), "JesterBattle", new HeadlessSettings(3f), InputScript.Parse(script));
        r.Run();
        // Proves that the pause was closed again. In a paused world the player would stand still,
        // and the W case would pass for the wrong reason.
        Assert.Equal(1, r.World.Time.timeScale);
        var before = PlayerPosition(r);
        // 90 frames are 1.5 s, enough to cover the whole second the key is held.
        for (int i = 0; i < 90; i++) r.StepFrame();
        float moved = Vector3.Distance(before, PlayerPosition(r));
        Assert.True(walks ? moved > 0.5f : moved < 0.01f, $"moved {moved}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_verbose_run_says_once_how_long_its_first_frame_took_from_the_process_start(bool verbose)
    {
        var error = new StringWriter();
        var options = new Options { Mode = RunMode.Headless, Seconds = 0.1f, Scene = "Title", Verbose = verbose };

        Assert.Equal(0, new HeadlessHost(options, error).Run());

        // Other messages may share the error stream, so only the first-frame lines are kept;
        // Single then checks that there is exactly one.
        var lines = error.ToString().Split('\n').Where(l => l.StartsWith("rostera: first frame")).ToList();
        if (!verbose) { Assert.Empty(lines); return; }
        var line = Assert.Single(lines);
        Assert.Matches(@"^rostera: first frame \d+ ms after the process started .*: .*scene [\d.]+ ms, first step [\d.]+ ms", line);
    }
}
