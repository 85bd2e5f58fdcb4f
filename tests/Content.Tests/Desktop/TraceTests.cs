/*
 * Plays a small scene with dice, a walker and a few widgets headlessly, and reads the resulting
 * trace back as lines of JSON. Trace runs the dice scene from a seed, an input script and timing
 * values, and most tests compare its text or parse its lines. DiceRoller gives the scene something
 * that depends on the seed and changes both the log and a label. The button test runs the shipped
 * edition twice, using positions from the first trace to write the input for the second.
 */
using System.Numerics;
using Rostera.Engine;
using System.Globalization;
using System.Text.Json;
using Rostera.Desktop.Headless;

namespace Rostera.Content.Tests.Desktop;

/// Rolls the world's dice four times a second, writes the roll to the log and shows it in a label.
public sealed class DiceRoller : Component
{
    /// <summary>
    /// May stay null, in which case rolls are only logged.
    /// </summary>
    public Text? label;
    float wait;

    protected override void Update()
    {
        wait += Time.deltaTime;
        if (wait < 0.25f) return;
        // Subtracting keeps the overshoot for the next roll: a wait of 0.26 leaves 0.01, so the
        // rolls do not drift later as they would if the wait were set to zero.
        wait -= 0.25f;
        // Drawing from the world's own generator ties the rolls to the run's seed, which the tests
        // on equal and different seeds rely on.
        int roll = World.Random.Range(1, 6);
        World.Log.Info($"rolled {roll}");
        if (label is not null) label.text = roll.ToString(CultureInfo.InvariantCulture);
    }
}

public class TraceTests
{
    /// <summary>
    /// The position, pitch, fill and names set here are the numbers the line-by-line test expects,
    /// so change both together.
    /// </summary>
    static Edition DiceEdition() => Edition.Single("Table", w =>
    {
        var player = w.CreateObject("Player");
        player.tag = "Player";
        player.transform.position = new Vector3(0.1f, 0, -2.25f);
        player.AddComponent<ScriptedWalker>();
        var cam = w.CreateObject("Eye", player.transform);
        cam.tag = "MainCamera";
        cam.transform.localRotation = MathUtil.Euler(-20, 0, 0);

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var hud = w.CreateObject("Hud", canvas.transform);
        var roll = w.CreateObject("Roll", hud.transform).AddComponent<Text>(t => t.text = "-");
        var bar = w.CreateObject("Life", hud.transform).AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = 0.25f; });
        // Switched off after it is built, so that a trace listing inactive labels would fail the
        // exact check on the texts.
        w.CreateObject("Hidden", hud.transform).AddComponent<Text>(t => t.text = "x").sceneObject.SetActive(false);
        w.CreateObject("Boss").tag = "ActiveNPC";
        w.CreateObject("Dice").AddComponent<DiceRoller>(d => d.label = roll);
    });

    /// <summary>
    /// Every call builds a new edition, runner and writer, so two traces can differ only through
    /// the arguments or the surroundings, such as the culture. The newline is fixed to "\n" because
    /// the callers split on it.
    /// </summary>
    static string Trace(ulong seed, string script, float dt = 1f / 60f, float seconds = 2f, float interval = 0.5f)
    {
        var output = new StringWriter { NewLine = "\n" };
        using var r = new HeadlessRunner(DiceEdition(), null, new HeadlessSettings(seconds, dt, seed, interval), InputScript.Parse(script), output);
        r.Run();
        return output.ToString();
    }

    const string Walk = "0.2 down W\n0.9 down D\n1.1 up D\n1.6 up W";

    [Fact]
    public void Equal_seed_input_and_dt_give_identical_bytes_in_any_culture()
    {
        string first = Trace(7, Walk);
        var saved = CultureInfo.CurrentCulture;
        // French writes decimals with a comma, so a number formatted or parsed with the current
        // culture would change the bytes or break the script.
        CultureInfo.CurrentCulture = new CultureInfo("fr-FR");
        try { Assert.Equal(first, Trace(7, Walk)); }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// Each row changes one thing against the reference run: the first only the seed, the second
    /// only the input, by leaving out the D key.
    /// </summary>
    [Theory]
    [InlineData(8ul, Walk)]
    [InlineData(7ul, "0.2 down W\n1.6 up W")]
    public void A_different_seed_or_input_gives_a_different_trace(ulong seed, string script)
    {
        Assert.NotEqual(Trace(7, Walk), Trace(seed, script));
    }

    [Fact]
    public void One_line_per_interval_shows_scene_player_camera_texts_fills_speakers_and_new_log_lines()
    {
        // One second at the default interval of 0.5 gives two lines. Without the trim, the last
        // newline would add an empty third entry.
        var lines = Trace(7, "0 down W", seconds: 1f).TrimEnd('\n').Split('\n');
        Assert.Equal(2, lines.Length);

        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        // The array comparison checks the order of the properties as well as their names.
        Assert.Equal(new[] { "frame", "time", "scene", "player", "cameraPitch", "texts", "fills", "npcs", "log", "buttons" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal(30, root.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, root.GetProperty("time").GetDouble(), 4);
        Assert.Equal("Table", root.GetProperty("scene").GetString());
        var player = root.GetProperty("player");
        Assert.Equal(0.1, player.GetProperty("x").GetDouble(), 4);
        // Half a second of holding W moves the player 1.5 units, from -2.25 to about -0.75. One
        // decimal of precision leaves room for the exact frame on which the key takes effect.
        Assert.Equal(-2.25 + 1.5, player.GetProperty("z").GetDouble(), 1);
        Assert.Equal(0, player.GetProperty("yaw").GetDouble());
        Assert.Equal(-20, root.GetProperty("cameraPitch").GetDouble(), 3);
        var texts = root.GetProperty("texts");
        // Comparing the full list shows that the inactive "Hidden" label is left out, and that
        // keys are paths from the root object.
        Assert.Equal(new[] { "Canvas/Hud/Roll" }, texts.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0.25, root.GetProperty("fills").GetProperty("Canvas/Hud/Life").GetDouble());
        // The boss here is tagged "ActiveNPC", while the format test uses "NPC"; both tags must
        // put an object in this list.
        Assert.Equal(new[] { "Boss" }, root.GetProperty("npcs").EnumerateArray().Select(e => e.GetString()));
        var log = root.GetProperty("log").EnumerateArray().Select(e => e.GetString()!).ToArray();
        Assert.Equal(2, log.Length);   // rolls at 0.25 s and 0.5 s
        Assert.All(log, l => Assert.StartsWith("Info: rolled ", l));
        // Cutting the prefix from "Info: rolled 4" leaves "4". DiceRoller sets the label in the
        // same update as it logs, so the newest log line and the label must agree.
        Assert.Equal(log[^1]["Info: rolled ".Length..], texts.GetProperty("Canvas/Hud/Roll").GetString());

        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(60, second.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(2, second.RootElement.GetProperty("log").GetArrayLength());   // only the lines since the first
    }

    [Fact]
    public void Buttons_lists_what_a_press_can_reach_so_a_script_can_find_it_and_press_it()
    {
        // ToDictionary throws on a repeated key, so this also requires button names to be unique
        // within a line. Clone detaches each element from its parsed document.
        static Dictionary<string, JsonElement> Buttons(string line) =>
            JsonDocument.Parse(line).RootElement.GetProperty("buttons").EnumerateArray().ToDictionary(b => b.GetProperty("name").GetString()!, b => b.Clone());

        var first = new StringWriter { NewLine = "\n" };
        using (var r = new HeadlessRunner(Editions.Get("rostera"), "Title", new HeadlessSettings(0.5f), InputScript.Empty, first)) r.Run();
        var onStart = Buttons(first.ToString().TrimEnd('\n'));
        Assert.Contains("Canvas/StartScreen/PlayButton", onStart.Keys);
        Assert.Contains("Canvas/StartScreen/PageItchIoPage", onStart.Keys);
        Assert.DoesNotContain("Canvas/SettingsPanel/CloseSettingsButton", onStart.Keys);   // a hidden panel's

        // Press the settings button where the trace says it is: the panel in front hides the start screen's buttons.
        var settings = onStart["Canvas/StartScreen/SettingsButton"];
        // The trace gives a corner and a size, so half the size is added to reach the middle of
        // the button.
        float x = settings.GetProperty("x").GetSingle() + settings.GetProperty("w").GetSingle() / 2;
        float y = settings.GetProperty("y").GetSingle() + settings.GetProperty("h").GetSingle() / 2;
        var second = new StringWriter { NewLine = "\n" };
        // The invariant culture keeps a decimal point in the script text whatever the machine's
        // settings.
        var script = InputScript.Parse($"0.1 tap {x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)}");
        // A fresh run from the same scene puts the button where the first trace saw it. The tap at
        // 0.1 s leaves time for the panel to open before the line at 0.5 s.
        using (var r = new HeadlessRunner(Editions.Get("rostera"), "Title", new HeadlessSettings(0.5f), script, second)) r.Run();
        var inSettings = Buttons(second.ToString().TrimEnd('\n'));
        Assert.Contains("Canvas/SettingsPanel/CloseSettingsButton", inSettings.Keys);
        Assert.Contains("Canvas/SettingsPanel/MuteToggle", inSettings.Keys);
        Assert.Contains("Canvas/MuteButton", inSettings.Keys);   // drawn over every panel
        Assert.DoesNotContain("Canvas/StartScreen/PlayButton", inSettings.Keys);
        Assert.DoesNotContain("Canvas/StartScreen/PageItchIoPage", inSettings.Keys);
    }

    /// <summary>
    /// With steps of 0.03, 0.5 s is first reached on frame 17 (0.51 s) and 1.5 s on frame 50.
    /// Counting each interval from the previous line would give 51 instead, so the second row
    /// guards against drift.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 0.5f, new[] { 25, 50, 75, 100 })]
    [InlineData(0.03f, 0.5f, new[] { 17, 34, 50, 67 })]
    [InlineData(1f / 60f, 0.1f, new[] { 6, 12, 18 })]
    public void Lines_fall_on_the_first_frame_at_or_past_each_multiple_of_the_interval(float dt, float interval, int[] firstFrames)
    {
        var lines = Trace(1, "", dt: dt, seconds: 2f, interval: interval).TrimEnd('\n').Split('\n');
        var frames = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("frame").GetInt32()).ToArray();
        // Only the leading frames are compared, since a run of two seconds at an interval of 0.1
        // writes more lines than the row lists.
        Assert.Equal(firstFrames, frames.Take(firstFrames.Length));
        // No frame may be written twice.
        Assert.Equal(frames.Distinct().Count(), frames.Length);
    }

    [Fact]
    public void Strings_are_escaped_so_every_line_stays_one_JSON_document()
    {
        var output = new StringWriter();
        using var r = new HeadlessRunner(Edition.Single("Q", w =>
            w.CreateObject("Say \"hi\"").AddComponent<Text>(t => t.text = "line one\nline \\two\t\u0001")), null, new HeadlessSettings(0.5f), null, output);
        r.Run();
        // A raw newline in the label would split the output in two and fail here, before any
        // parsing.
        var line = Assert.Single(output.ToString().TrimEnd('\n').Split('\n'));
        using var doc = JsonDocument.Parse(line);
        Assert.Equal("line one\nline \\two\t\u0001", doc.RootElement.GetProperty("texts").GetProperty("Say \"hi\"").GetString());
        // The scene has no object tagged "Player", and the property must then be present with a
        // null value.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("player").ValueKind);
    }
}
