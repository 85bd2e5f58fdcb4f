/*
 * Pins down the text format of input scripts, from the parsing of a line to the input the game
 * reads. InputScript.Parse turns text into timed events that remember their line number, and
 * InputScriptPlayer.ApplyDue writes those that have come due into an InputDevice. One test goes on
 * through a World, stepping it after each ApplyDue before it reads the game's side of the input.
 * The other tests hand Parse text it must refuse and check the line number and wording of the
 * InputScriptException.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Desktop.Headless;

namespace Rostera.Content.Tests.Desktop;

public class InputScriptTests
{
    [Fact]
    public void Every_kind_of_line_is_read_with_its_time_and_line_number()
    {
        var script = InputScript.Parse(
            """
            # walk forward, then look and tap
            0.50 down W
            1.20 up w
            1.20 down LeftControl   # crouch
            1.5 down 1
            2.00 tap 900 400
            2.00 click 10.5 20
            2.10 touch 3 down 900 400
            2.20 touch 3 move 950 380
            2.30 touch 3 up
            3.00 axis Horizontal -1
            3.00 axis Mouse X 0.5

            3.50 mouse 640 360
            4 wheel -2
            """);

        var e = script.Events;
        // Fifteen lines, less one comment and one blank, leave 13 events.
        Assert.Equal(13, e.Count);
        Assert.Equal(new InputEvent(0.5, InputAction.KeyDown, 2, key: Key.W), e[0]);
        // The script has a small w here: key names match whatever their case.
        Assert.Equal(new InputEvent(1.2, InputAction.KeyUp, 3, key: Key.W), e[1]);
        Assert.Equal(Key.LeftControl, e[2].key);
        // A lone digit names a digit key, so 1 becomes Alpha1, whereas 12 is refused as unknown
        // further down.
        Assert.Equal(Key.Alpha1, e[3].key);
        Assert.Equal((InputAction.Tap, new Vector2(900, 400)), (e[4].action, e[4].position));
        // click is a second word for tap and gives the same action; positions may have fractions.
        Assert.Equal((InputAction.Tap, new Vector2(10.5f, 20)), (e[5].action, e[5].position));
        Assert.Equal((InputAction.TouchDown, 3, new Vector2(900, 400)), (e[6].action, e[6].finger, e[6].position));
        Assert.Equal((InputAction.TouchMove, 3, new Vector2(950, 380)), (e[7].action, e[7].finger, e[7].position));
        Assert.Equal((InputAction.TouchUp, 3), (e[8].action, e[8].finger));
        Assert.Equal(("Horizontal", -1f), (e[9].axis, e[9].value));
        // An axis name may hold a blank, so the value is the last word and the name is all that
        // stands between axis and it.
        Assert.Equal(("Mouse X", 0.5f), (e[10].axis, e[10].value));
        Assert.Equal((InputAction.MouseMove, 14), (e[11].action, e[11].line));
        Assert.Equal((InputAction.Wheel, -2f), (e[12].action, e[12].value));
    }

    [Fact]
    public void Pad_stick_and_mouse_button_lines_reach_the_device_as_the_window_would_write_them()
    {
        var script = InputScript.Parse(
            """
            0.1 pad down A
            0.1 stick left 0 1
            0.1 stick right -0.5 0.25
            0.1 mousedown 100 20
            0.2 pad up a
            0.2 mouseup
            0.2 look 30 -10
            """);
        var player = new InputScriptPlayer(script);
        var device = new InputDevice();

        // The first four lines are due at 0.1. The releases at 0.2 must still wait, or the keys
        // checked next would already be up.
        player.ApplyDue(0.1, device, screenHeight: 720);
        Assert.True(device.IsHeld(Key.PadSouth));
        Assert.True(device.IsHeld(Key.MouseLeft));
        // A single mousedown line has two effects: it holds MouseLeft and puts down the finger
        // reserved for the mouse.
        Assert.True(device.IsTouching(InputDevice.MouseFinger));
        using (var w = new World())
        {
            device = w.Input.Device;
            // A fresh player starts the same script from its first line, this time into the
            // world's own device.
            player = new InputScriptPlayer(script);
            player.ApplyDue(0.1, device, 720);
            w.Step(1f / 60);
            Assert.Equal(1, w.Input.GetAxis("Vertical"));
            // Stick values keep the signs they were written with, unlike the y of a look line,
            // which is turned round below.
            Assert.Equal((-0.5f, 0.25f), (w.Input.GetAxis(Input.LookXAxis), w.Input.GetAxis(Input.LookYAxis)));
            // The script's y counts down from the top, so 20 on a screen 720 high becomes 720 - 20
            // = 700.
            Assert.Equal(new Vector2(100, 700), w.Input.mousePosition);   // y up from the bottom
            player.ApplyDue(0.2, device, 720);
            w.Step(1f / 60);
            Assert.False(w.Input.GetKey(Key.PadSouth));
            Assert.False(w.Input.GetKey(Key.MouseLeft));
            Assert.Equal(new Vector2(30, 10), w.Input.mouseDelta);   // moving the mouse up is up
        }
    }

    [Theory]
    [InlineData("1.0 pad push A", 1, "'pad' takes 'down' or 'up'")]
    [InlineData("1.0 pad down Z", 1, "unknown pad button 'Z'")]
    [InlineData("1.0 stick middle 0 1", 1, "'stick' takes 'left' or 'right'")]
    [InlineData("1.0 stick left 0 1.5", 1, "outside -1 to 1")]
    [InlineData("1.0 stick left 0", 1, "'stick' takes")]
    [InlineData("1.0 mousedown 5", 1, "'mousedown' takes a screen point")]
    [InlineData("1.0 mouseup 5 5", 1, "'mouseup' takes nothing")]
    [InlineData("1.0 look left", 1, "'look' takes a mouse movement")]
    [InlineData("0.5 down W\nsoon down W", 2, "'soon' is not a time")]
    [InlineData("-1 down W", 1, "is not a time")]
    [InlineData("1.0 down W\n\n0.5 up W", 3, "earlier than the line before")]
    [InlineData("1.0", 1, "an action is missing")]
    [InlineData("1.0 jump", 1, "unknown action 'jump'")]
    [InlineData("1.0 down", 1, "'down' takes one key name")]
    [InlineData("1.0 down Q W", 1, "'down' takes one key name")]
    [InlineData("# intro\n1.0 down Shift", 2, "unknown key 'Shift'")]
    [InlineData("1.0 down W,S", 1, "unknown key 'W,S'")]
    [InlineData("1.0 down 12", 1, "unknown key '12'")]
    [InlineData("1.0 tap 100", 1, "'tap' takes a screen point")]
    [InlineData("1.0 tap 100 far", 1, "'far' is not a number")]
    [InlineData("1.0 touch x down 1 2", 1, "'x' is not a finger id")]
    [InlineData("1.0 touch 1 hold 1 2", 1, "unknown touch phase 'hold'")]
    [InlineData("1.0 touch 1 up 5 5", 1, "'touch' takes a finger id and 'up'")]
    [InlineData("1.0 touch 1 down 5", 1, "'touch' takes")]
    [InlineData("1.0 axis Horizontal", 1, "'axis' takes a name and a value")]
    [InlineData("1.0 axis Horizontal full", 1, "'full' is not a number")]
    [InlineData("1.0 wheel Infinity", 1, "is not a number")]
    [InlineData("1.0 step 0.5", 1, "step 0.5 is outside 0.0001 to 1/3 s")]
    [InlineData("1.0 step 0", 1, "is outside")]
    [InlineData("1.0 step", 1, "'step' takes one frame length")]
    [InlineData("1.0 end now", 1, "'end' takes nothing")]
    [InlineData("1.0 focus maybe", 1, "'focus' takes 'on' or 'off'")]
    public void A_bad_line_is_rejected_with_its_line_number(string text, int line, string message)
    {
        // The name passed to Parse is a label for messages; no such file has to exist, since the
        // text comes in directly.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"walk.txt:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// A message quotes what it refuses, escaped and cut, so it cannot repaint a terminal or fill it.
    [Theory]
    [InlineData("1.0 \u001b[2J\u001b]0;x\u0007 W", "unknown action '\\u001b[2J\\u001b]0;x\\u0007'")]
    [InlineData("1.0 down \u202eW", "unknown key '\\u202eW'")]
    [InlineData("\u0000 down W", "'\\u0000' is not a time")]
    public void A_refused_token_is_shown_with_its_control_characters_escaped(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "walk.txt"));
        Assert.StartsWith($"walk.txt:1: {message}", e.Message);
        // The whole message is searched, not just the quoted token. Anything below 0x20 covers
        // escape, bell and line breaks, and U+202E would reverse the direction of the text after
        // it.
        Assert.DoesNotContain(e.Message, c => c < 0x20 || c == '\u202e');
    }

    [Fact]
    public void A_megabyte_token_is_cut_in_the_message()
    {
        // The token is 1 << 20 = 1048576 characters long, and quoting it whole would make a
        // message of a megabyte.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1.0 " + new string('x', 1 << 20), "walk.txt"));
        Assert.True(e.Message.Length < 200, $"{e.Message.Length} characters");
        // The cut must still tell the token's full length, so a reader knows that something was
        // left out.
        Assert.Contains($"... ({1 << 20} characters)", e.Message);
    }
}
