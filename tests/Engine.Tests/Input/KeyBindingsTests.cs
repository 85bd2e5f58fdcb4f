/*
 * Drives key presses through a world's input device and checks what the named buttons and axes
 * then report. Most cases start a capture for an action, tap a key to bind it, and hold keys
 * afterwards to see which reading answers. Others call the bindings object directly to check
 * swaps, refusals and the reset. A device change shows up after a world step, so the helpers step
 * after each press and each release.
 */
namespace Rostera.Engine.Tests.Input;

/// Rebinding by input: an action waits for the next press, and the named buttons and axes the
/// game reads follow the new key while the old one falls silent.
public class KeyBindingsTests
{
    /// <summary>
    /// Press and release get a step of their own; without the step between them the key would be up
    /// again before the input had seen it.
    /// </summary>
    static void Tap(World w, Key k)
    {
        w.Input.Device.Press(k);
        w.Step(TestWorld.Dt);
        w.Input.Device.Release(k);
        w.Step(TestWorld.Dt);
    }

    /// <summary>
    /// Samples the reading while the key is down, then releases it and steps once more, so that the
    /// next call starts with the key up.
    /// </summary>
    static bool Holding(World w, Key k, Func<Engine.Input, bool> read)
    {
        w.Input.Device.Press(k);
        w.Step(TestWorld.Dt);
        bool seen = read(w.Input);
        w.Input.Device.Release(k);
        w.Step(TestWorld.Dt);
        return seen;
    }

    /// <summary>
    /// A trailing sign picks the direction of an axis, so "Vertical-" holds while the axis is below
    /// zero. Any other name is read as a button.
    /// </summary>
    static Func<Engine.Input, bool> Reads(string name) => name switch
    {
        "Vertical+" => i => i.GetAxisRaw("Vertical") > 0,
        "Vertical-" => i => i.GetAxisRaw("Vertical") < 0,
        "Horizontal-" => i => i.GetAxisRaw("Horizontal") < 0,
        "Horizontal+" => i => i.GetAxisRaw("Horizontal") > 0,
        _ => i => i.GetButton(name),
    };

    /// <summary>
    /// Columns are the action, the key to bind, the default key it replaces, and the reading that
    /// must move from one to the other. The last two rows do the same with pad buttons.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.WalkForward, Key.I, Key.W, "Vertical+")]
    [InlineData(PlayerAction.WalkBack, Key.K, Key.S, "Vertical-")]
    [InlineData(PlayerAction.WalkLeft, Key.J, Key.A, "Horizontal-")]
    [InlineData(PlayerAction.WalkRight, Key.L, Key.D, "Horizontal+")]
    [InlineData(PlayerAction.Jump, Key.F, Key.Space, "Jump")]
    [InlineData(PlayerAction.Crouch, Key.LeftShift, Key.C, "Crouch")]
    [InlineData(PlayerAction.Cut, Key.MouseRight, Key.MouseLeft, "Fire1")]
    [InlineData(PlayerAction.Item, Key.Q, Key.E, "GetItem")]
    [InlineData(PlayerAction.Jump, Key.PadEast, Key.PadSouth, "Jump")]
    [InlineData(PlayerAction.Item, Key.PadRightShoulder, Key.PadNorth, "GetItem")]
    public void The_next_press_binds_the_action_and_its_old_first_key_falls_silent(PlayerAction action, Key now, Key before, string reads)
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        w.Input.CaptureBinding(action);
        Tap(w, now);
        Assert.Null(w.Input.capturing);
        Assert.True(Holding(w, now, Reads(reads)));
        Assert.False(Holding(w, before, Reads(reads)));
    }

    /// <summary>
    /// F stays down over two steps after the capture starts: neither the binding step nor the
    /// following one may report Jump. After a release, a new press of F does.
    /// </summary>
    [Fact]
    public void The_press_that_binds_is_kept_from_the_game_until_it_comes_up()
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        w.Input.CaptureBinding(PlayerAction.Jump);
        w.Input.Device.Press(Key.F);
        w.Step(TestWorld.Dt);
        Assert.False(w.Input.GetButtonDown("Jump"));
        w.Step(TestWorld.Dt);
        Assert.False(w.Input.GetButton("Jump"));   // still held: still the capture's
        w.Input.Device.Release(Key.F);
        w.Step(TestWorld.Dt);
        Assert.True(Holding(w, Key.F, Reads("Jump")));
    }

    /// <summary>
    /// Columns are the action, the key it takes, the action that held that key, and the key handed
    /// over in return. In the first row Jump takes W, and WalkForward gets Space.
    /// </summary>
    [Theory]
    [InlineData(PlayerAction.Jump, Key.W, PlayerAction.WalkForward, Key.Space)]
    [InlineData(PlayerAction.WalkLeft, Key.D, PlayerAction.WalkRight, Key.A)]
    [InlineData(PlayerAction.Item, Key.J, PlayerAction.Cut, Key.E)]
    [InlineData(PlayerAction.Crouch, Key.PadSouth, PlayerAction.Jump, Key.PadLeftThumb)]
    public void A_key_another_action_had_swaps_over(PlayerAction action, Key taken, PlayerAction other, Key given)
    {
        var b = new KeyBindings();
        Assert.True(b.Bind(action, taken));
        // Pad buttons and keys live in separate lists, so the kind of the taken key decides which
        // list of both actions to compare.
        var list = KeyBindings.IsPadButton(taken) ? b.PadButtons(action) : b.Keys(action);
        var theirs = KeyBindings.IsPadButton(taken) ? b.PadButtons(other) : b.Keys(other);
        // The new key goes to the front of the list, and the former holder must lose it in the
        // same call.
        Assert.Equal(taken, list[0]);
        Assert.DoesNotContain(taken, theirs);
        Assert.Contains(given, theirs);
        Assert.Null(b.OtherHolder(action, taken));   // nothing is bound twice
    }

    /// <summary>
    /// Goes through a capture instead of calling Bind, then tests both keys against both readings,
    /// so a swap that only half reaches the input fails.
    /// </summary>
    [Fact]
    public void A_swap_reaches_what_the_game_reads()
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        w.Input.CaptureBinding(PlayerAction.Jump);
        Tap(w, Key.W);
        Assert.True(Holding(w, Key.W, Reads("Jump")));
        Assert.False(Holding(w, Key.W, Reads("Vertical+")));
        Assert.True(Holding(w, Key.Space, Reads("Vertical+")));
        Assert.False(Holding(w, Key.Space, Reads("Jump")));
    }

    /// <summary>
    /// The Escape press that ends the capture must not reach "Cancel" in that step. Once released,
    /// Escape works as "Cancel" again, and Jump still answers to Space.
    /// </summary>
    [Fact]
    public void Escape_gives_up_a_capture_binds_nothing_and_does_not_also_pause()
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        w.Input.CaptureBinding(PlayerAction.Jump);
        w.Input.Device.Press(Key.Escape);
        w.Step(TestWorld.Dt);
        Assert.False(w.Input.GetButtonDown("Cancel"));
        Assert.Null(w.Input.capturing);
        w.Input.Device.Release(Key.Escape);
        w.Step(TestWorld.Dt);
        Assert.True(Holding(w, Key.Space, Reads("Jump")));
        Assert.True(Holding(w, Key.Escape, Reads("Cancel")));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.MouseLeft)]
    [InlineData(Key.None)]
    public void Keys_that_must_stay_the_menus_cannot_be_bound(Key k)
    {
        // A refused key returns false and leaves the action's list exactly as it was, with Space
        // as its single entry.
        var b = new KeyBindings();
        Assert.False(b.Bind(PlayerAction.Jump, k));
        Assert.Equal(new[] { Key.Space }, b.Keys(PlayerAction.Jump));
    }

    [Fact]
    public void Pause_rebound_keeps_escape_and_the_left_click_waits_for_a_key()
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        w.Input.CaptureBinding(PlayerAction.Pause);
        // The click leaves the capture open, so the later tap of P is the press that binds.
        Tap(w, Key.MouseLeft);
        Assert.Equal(PlayerAction.Pause, w.Input.capturing);   // a click is the pointer's, not a binding
        Tap(w, Key.P);
        Assert.True(Holding(w, Key.P, Reads("Cancel")));
        Assert.True(Holding(w, Key.Escape, Reads("Cancel")));
    }

    [Fact]
    public void Reset_puts_every_action_back_to_its_defaults()
    {
        using var w = TestWorld.New();
        w.Step(TestWorld.Dt);
        // This is the bindings object the world's input reads from, so changes made on it show in
        // the checks below without a capture.
        var b = w.Input.bindings;
        // These binds disturb a key swap, a pad button and the pause action, so the reset has to
        // restore both lists and drop the added P.
        b.Bind(PlayerAction.Jump, Key.W);
        b.Bind(PlayerAction.Cut, Key.PadSouth);
        b.Bind(PlayerAction.Pause, Key.P);
        b.ResetToDefaults();
        Assert.True(b.SameAs(new KeyBindings()));
        Assert.True(Holding(w, Key.W, Reads("Vertical+")));
        Assert.True(Holding(w, Key.Space, Reads("Jump")));
        Assert.False(Holding(w, Key.P, Reads("Cancel")));
    }
}
