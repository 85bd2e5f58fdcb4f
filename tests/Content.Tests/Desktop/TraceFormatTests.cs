/*
 * Builds small scenes in code, plays them through HeadlessRunner for half a second with a
 * StringWriter as the trace output, and checks the text that comes out. One scene packs in names,
 * labels and numbers that are hard to write as JSON, and its whole trace must equal one stored
 * string. The other holds a single label with malformed text and is checked only for how that
 * label appears.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Desktop.Headless;

namespace Rostera.Content.Tests.Desktop;

/// The trace's exact bytes are a contract with the scripts that read and diff it.
public class TraceFormatTests
{
    /// <summary>
    /// Serves as object name, label text, NPC name, button name and log message, so the escaping is
    /// exercised in property names, values and array entries alike.
    /// </summary>
    const string Awkward = "q\" b\\ n\n r\r t\t bell\u0007 bs\b ff\f esc\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+";

    static Edition Awkward_scene() => Edition.Single("Odd \"Scene\"", w =>
    {
        var player = w.CreateObject("Player");
        player.tag = "Player";
        // 1e20f must print in plain digits without an exponent, -0.00004 rounds at four decimals
        // to 0 and not -0, and 123456.78f is really 123456.78125, which prints as 123456.7812.
        player.transform.position = new Vector3(1e20f, -0.00004f, 123456.78f);
        // This literal is nearer to 360 than to the next float below it, and the yaw must still
        // come out as 0.
        player.transform.rotation = MathUtil.Euler(0, 359.99999f, 0);
        var cam = w.CreateObject("Eye", player.transform);
        cam.tag = "MainCamera";
        cam.transform.localRotation = MathUtil.Euler(-0.00001f, 0, 0);

        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        w.CreateObject(Awkward, canvas.transform).AddComponent<Text>(t => t.text = Awkward);
        // Two siblings share one path, and a JSON object needs distinct keys, so the second is
        // expected as "Canvas/Same#2".
        w.CreateObject("Same", canvas.transform).AddComponent<Text>(t => t.text = "");
        w.CreateObject("Same", canvas.transform).AddComponent<Text>(t => t.text = "second");
        w.CreateObject("Bar", canvas.transform).AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = -0.00001f; });
        // JSON has no NaN, so this fill is expected as null.
        w.CreateObject("Big", canvas.transform).AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = float.NaN; });
        w.CreateObject("Third", canvas.transform).AddComponent<Image>(i => { i.type = ImageType.Filled; i.fillAmount = 1f / 3f; });
        w.CreateObject("Boss " + Awkward).tag = "NPC";
        var button = w.CreateObject("Go " + Awkward, canvas.transform);
        // The expected left edge is 960 - 0.75 × 200.123456 = 809.9074 and the top is 360 - 0.5 ×
        // 100 = 310, so the first vector also decides which point of the rectangle is placed.
        button.AddComponent<UiRect>(r => r.At(new Vector2(0.75f, 0.5f), new Vector2(200.123456f, 100)));
        button.AddComponent<Image>();
        button.AddComponent<Button>();
        w.Log.Warning(Awkward);
    });

    /// Written by the hand-escaping writer before the trace moved to Utf8JsonWriter: quotes,
    /// control characters, non-ASCII text, huge and negative-zero numbers, NaN, repeated paths and a button.
    const string Expected = "{\"frame\":30,\"time\":0.5,\"scene\":\"Odd \\\"Scene\\\"\",\"player\":{\"x\":100000002004088000000,\"y\":0,\"z\":123456.7812,\"yaw\":0},\"cameraPitch\":0,\"texts\":{\"Canvas/q\\\" b\\\\ n\\n r\\r t\\t bell\\u0007 bs\\u0008 ff\\u000c esc\\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+\":\"q\\\" b\\\\ n\\n r\\r t\\t bell\\u0007 bs\\u0008 ff\\u000c esc\\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+\",\"Canvas/Same\":\"\",\"Canvas/Same#2\":\"second\"},\"fills\":{\"Canvas/Bar\":0,\"Canvas/Big\":null,\"Canvas/Third\":0.3333},\"npcs\":[\"Boss q\\\" b\\\\ n\\n r\\r t\\t bell\\u0007 bs\\u0008 ff\\u000c esc\\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+\"],\"log\":[\"Warning: q\\\" b\\\\ n\\n r\\r t\\t bell\\u0007 bs\\u0008 ff\\u000c esc\\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+\"],\"buttons\":[{\"name\":\"Canvas/Go q\\\" b\\\\ n\\n r\\r t\\t bell\\u0007 bs\\u0008 ff\\u000c esc\\u001b[31m del\u007f é 日本 😀 \u2028 </tag>&'+\",\"x\":809.9074,\"y\":310,\"w\":200.1235,\"h\":100}]}\n";

    [Fact]
    public void Awkward_text_and_numbers_keep_the_exact_bytes_of_the_format()
    {
        var output = new StringWriter();
        using var r = new HeadlessRunner(Awkward_scene(), null, new HeadlessSettings(0.5f), null, output);
        r.Run();
        // Comparing the whole string also pins the property order, the lack of spaces and the
        // closing newline.
        Assert.Equal(Expected, output.ToString());
    }

    [Fact]
    public void A_broken_surrogate_in_a_label_is_written_as_a_replacement_character()
    {
        var output = new StringWriter();
        // A high surrogate without its partner has no UTF-8 form, so U+FFFD must take its place.
        // The label has no parent, which makes its key just "L".
        using var r = new HeadlessRunner(Edition.Single("S", w => w.CreateObject("L").AddComponent<Text>(t => t.text = "a\ud800b")), null,
            new HeadlessSettings(0.5f), null, output);
        r.Run();
        Assert.Contains("\"L\":\"a\ufffdb\"", output.ToString());
    }
}
