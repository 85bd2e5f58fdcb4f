/*
 * Feeds simulated fingers, mouse and stick input to PlayerCameraLook and checks how far the view
 * turns. Sideways movement turns the body and vertical movement tilts the camera, so yaw and pitch
 * are read from different transforms, and a negative pitch looks up. Player makes a world with a
 * player that cannot walk; Down and Swipe then move a finger one frame at a time. Other tests send
 * the camera the pause, resume, reset and sensitivity messages, or watch whether the pointer is
 * held. Input must be set before the step that is meant to read it.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;
using Rostera.Game.Tests.Support;

namespace Rostera.Game.Tests.player;

public class CameraLookTests
{
    // At sensitivity 30 and 60 frames a second, each pixel of movement turns half a degree.
    const float DegreesPerPixel = 30 * PlayerWorld.Dt;

    /// <summary>
    /// With the default width the middle is at 640, so the tests use x = 900 or 1000 for a finger
    /// on the right half and 200 for one on the left. The final step lets the components start
    /// before any input arrives. The caller disposes the world.
    /// </summary>
    static (World w, TestPlayer p) Player(int screenWidth = 1280)
    {
        var w = PlayerWorld.New();
        w.App.screenWidth = screenWidth;
        var p = TestPlayer.At(w, new Vector3(0, 50, 0));
        p.movement.canReceiveMovementInput = false;   // keep the body where it is
        w.Step(PlayerWorld.Dt);
        return (w, p);
    }

    /// Moves a finger by `delta` in each of `frames` frames.
    static void Swipe(World w, int finger, Vector2 delta, int frames = 1, float dt = PlayerWorld.Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            // Looked up again each frame, so the movement adds up: from 200, eight frames of 100
            // end at 1000.
            var at = Position(w, finger) + delta;
            w.Input.Device.TouchMove(finger, at);
            w.Step(dt);
        }
    }

    /// <summary>
    /// Throws when the finger is not down, so a test that swipes a lifted finger fails at once
    /// rather than passing because nothing moved.
    /// </summary>
    static Vector2 Position(World w, int finger)
    {
        foreach (var t in w.Input.touches) if (t.fingerId == finger) return t.position;
        throw new InvalidOperationException($"finger {finger} is not down");
    }

    /// <summary>
    /// Steps once after the touch, so the finger is seen to begin at x in a frame of its own before
    /// any Swipe moves it.
    /// </summary>
    static void Down(World w, int finger, float x, float y = 300)
    {
        w.Input.Device.TouchDown(finger, new Vector2(x, y));
        w.Step(PlayerWorld.Dt);
    }

    [Theory]
    [InlineData(1280, 639f, false)]
    [InlineData(1280, 640f, false)]    // the middle column itself is not the right half
    [InlineData(1280, 641f, true)]
    [InlineData(1281, 640.5f, true)]   // the half width is rounded down to whole pixels
    [InlineData(1280, 200f, false)]    // began on the left: never tracked, even once it crosses
    public void Only_a_finger_that_begins_right_of_the_middle_turns_the_player(int screenWidth, float x, bool turns)
    {
        var (w, p) = Player(screenWidth);
        using var _ = w;

        Down(w, 0, x);
        Swipe(w, 0, new Vector2(100, 0), frames: 8);

        // 8 × 100 px × 0.5 is 400 degrees, more than a full turn, so both sides are wrapped and
        // compared at 40.
        float expected = turns ? 8 * 100 * DegreesPerPixel : 0;   // swiping right turns right
        Assert.Equal(MathUtil.Wrap360(expected), MathUtil.Wrap360(p.body.transform.Yaw()), 2);
        Assert.Equal(0, p.camera.transform.Pitch(), 2);
    }

    /// <summary>
    /// Turning by frame length would give 100 × 30 × 0.02 = 60 degrees in the first row instead of
    /// 50. In the last row the pitch goes to -50, stops at -90 and returns to -40; had the sum run
    /// on to -100, it would end at -50.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100f }, -50f)]                  // up 100 px at 30: 50 degrees up, even in a frame of 0.02 s
    [InlineData(new[] { 100f, 100f }, -90f)]            // stops at straight up
    [InlineData(new[] { -100f, -100f }, 90f)]           // and at straight down
    [InlineData(new[] { 100f, 100f, -100f }, -40f)]     // the stop does not store the overshoot
    public void Swiping_up_and_down_tilts_the_camera_within_straight_up_and_straight_down(float[] swipes, float pitch)
    {
        var (w, p) = Player();
        using var _ = w;
        p.camera.SendMessage("SetCameraSensitivity", 30f);
        Down(w, 0, 900);

        foreach (var dy in swipes) Swipe(w, 0, new Vector2(0, dy), dt: 0.02f);

        // The stored pitch is checked more tightly than the one read from the rotation, because an
        // angle recovered from a rotation loses precision close to straight up or down.
        Assert.Equal(pitch, p.look.m_CameraPitch, 3);
        Assert.Equal(pitch, p.camera.transform.Pitch(), 1);
        Assert.Equal(0, p.body.transform.Yaw(), 3);
    }

    [Fact]
    public void A_second_finger_on_the_right_half_is_ignored_while_one_is_tracked()
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);
        Down(w, 1, 1000);

        // Finger 1 moves 200 px while finger 0 is tracked and 200 px after it lifts. Neither part
        // may turn the view, because lifting the tracked finger does not hand tracking to one
        // already down.
        Swipe(w, 1, new Vector2(50, 50), frames: 4);
        w.Input.Device.TouchUp(0);
        w.Step(PlayerWorld.Dt);
        Swipe(w, 1, new Vector2(50, 50), frames: 4);   // it began while another was tracked

        Assert.Equal(0, p.body.transform.Yaw(), 3);
        Assert.Equal(0, p.camera.transform.Pitch(), 3);
    }

    [Fact]
    public void A_resting_finger_on_the_left_half_does_not_stop_the_turn()
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);
        Down(w, 1, 200);   // the movement thumb, held still

        Swipe(w, 0, new Vector2(10, 0), frames: 6);

        // 60 px in all, so 30 degrees, the same as without the second finger.
        Assert.Equal(6 * 10 * DegreesPerPixel, p.body.transform.Yaw(), 2);
    }

    [Fact]
    public void Pause_freezes_the_view_and_the_same_finger_turns_it_again_after_resume()
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);
        Swipe(w, 0, new Vector2(10, 0), frames: 2);
        float before = p.body.transform.Yaw();

        // The pause is made of both parts, the message to the camera and a stopped clock, and the
        // resume below undoes both.
        p.camera.SendMessage("PreventInputReception");
        w.Time.timeScale = 0;
        Swipe(w, 0, new Vector2(40, 40), frames: 5);
        Assert.Equal(before, p.body.transform.Yaw(), 3);
        Assert.Equal(0, p.camera.transform.Pitch(), 3);

        w.Time.timeScale = 1;
        p.camera.SendMessage("AllowInputReception");
        Swipe(w, 0, new Vector2(10, 0), frames: 2);   // no new touch needed
        // 10 degrees more than before the pause. The 200 px the finger travelled on each axis
        // meanwhile must be dropped; applied late, they would add another 100 degrees.
        Assert.Equal(before + 2 * 10 * DegreesPerPixel, p.body.transform.Yaw(), 2);
    }

    [Fact]
    public void Reset_without_allow_leaves_the_camera_level_and_unresponsive_until_allowed()
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);
        Swipe(w, 0, new Vector2(20, 20), frames: 3);
        float heading = p.body.transform.Yaw();
        // Makes sure there is a tilt for the reset to clear; otherwise the level camera below
        // would prove nothing.
        Assert.True(p.camera.transform.Pitch() < -1);

        p.camera.SendMessage("ResetCameraRotation");
        Swipe(w, 0, new Vector2(20, 20), frames: 3);

        Assert.Equal(Quaternion.Identity, p.camera.transform.localRotation);
        Assert.Equal(heading, p.body.transform.Yaw(), 3);   // the player keeps facing the same way

        p.camera.SendMessage("AllowInputReception");
        Swipe(w, 0, new Vector2(0, 20));
        // 20 px give 10 degrees up from level. If the 30 degrees from before the reset had been
        // kept internally, the result would be -40.
        Assert.Equal(-20 * DegreesPerPixel, p.camera.transform.Pitch(), 1);
    }

    [Fact]
    public void Crouching_lowers_the_camera_and_standing_returns_it_to_where_it_began()
    {
        var (w, p) = Player();
        using var _ = w;

        // No step follows either call, so the camera has to move within the call itself.
        p.look.CrouchCameraPosition(true);
        Assert.Equal(TestPlayer.CrouchEyePosition, p.camera.transform.localPosition);
        p.look.CrouchCameraPosition(false);
        Assert.Equal(TestPlayer.EyePosition, p.camera.transform.localPosition);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(120)]
    public void The_same_drag_turns_the_same_at_any_frame_rate(int fps)
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);

        // 300 pixels to the right, spread over a quarter of a second of frames.
        int frames = fps / 4;
        // The whole-number division gives 7, 15 and 30 frames. Dividing the 300 px by that same
        // count keeps the total distance equal even at 30 frames a second, where 7 frames fall
        // just short of a quarter second. Each case turns 150 degrees.
        Swipe(w, 0, new Vector2(300f / frames, 0), frames, dt: 1f / fps);

        Assert.Equal(300 * DegreesPerPixel, p.body.transform.Yaw(), 1);
    }

    [Fact]
    public void A_plain_tap_after_a_swipe_does_not_turn_the_view()
    {
        var (w, p) = Player();
        using var _ = w;
        Down(w, 0, 900);
        Swipe(w, 0, new Vector2(30, 10));
        w.Input.Device.TouchUp(0);
        w.Step(PlayerWorld.Dt);
        float yaw = p.body.transform.Yaw(), pitch = p.camera.transform.Pitch();

        // Down and up happen with no step between them, so the look may meet a touch that never
        // moved. Movement left over from the earlier swipe must not be applied again for it.
        w.Input.Device.TouchDown(1, new Vector2(1000, 300));
        w.Input.Device.TouchUp(1);
        w.Frames(3);

        Assert.Equal(yaw, p.body.transform.Yaw(), 3);
        Assert.Equal(pitch, p.camera.transform.Pitch(), 3);
    }

    [Fact]
    public void A_captured_mouse_turns_the_view_with_the_stored_sensitivity_and_the_same_limits()
    {
        var (w, p) = Player();
        using var _ = w;
        // Differs from the 30 behind DegreesPerPixel, so the expected angle holds only if the sent
        // value is the one used.
        p.camera.SendMessage("SetCameraSensitivity", 40f);
        w.Step(PlayerWorld.Dt);
        // A precondition for what follows, since mouse movement counts only while the pointer is
        // captured.
        Assert.True(w.Input.pointerCaptured);

        w.Input.Device.mouseDelta = new Vector2(120, 0);
        w.Step(PlayerWorld.Dt);
        // No frame time enters the sum: mouse movement is already a distance per frame.
        Assert.Equal(120 * 40 * PlayerCameraLook.MouseDegreesPerPixel, p.body.transform.Yaw(), 2);

        w.Input.Device.mouseDelta = new Vector2(0, 5000);   // far up: stops at straight up
        w.Step(PlayerWorld.Dt);
        Assert.Equal(-90, p.look.m_CameraPitch, 3);
    }

    [Fact]
    public void The_pointer_is_held_while_the_view_can_turn_and_let_go_on_pause_and_when_the_camera_goes()
    {
        var (w, p) = Player();
        using var _ = w;
        w.Step(PlayerWorld.Dt);
        Assert.Equal(CursorLockMode.Locked, w.App.cursorLockState);
        Assert.False(w.App.cursorVisible);

        p.camera.SendMessage("PreventInputReception");
        // The pointer is let go during the next frame, not by the message itself, so a step is
        // needed before checking.
        w.Step(PlayerWorld.Dt);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        Assert.True(w.App.cursorVisible);
        float yaw = p.body.transform.Yaw();
        w.Input.Device.mouseDelta = new Vector2(200, 0);   // a free pointer moving over the pause menu
        w.Step(PlayerWorld.Dt);
        Assert.Equal(yaw, p.body.transform.Yaw(), 3);

        p.camera.SendMessage("AllowInputReception");
        w.Step(PlayerWorld.Dt);
        Assert.Equal(CursorLockMode.Locked, w.App.cursorLockState);

        p.camera.SetActive(false);   // the battle's camera is gone: game over, credits, the title
        // Checked without a step: switching the camera off has to free the pointer there and then,
        // as the look gets no further frame in which to do it.
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        Assert.True(w.App.cursorVisible);
    }

    [Fact]
    public void A_window_without_focus_holds_no_pointer_and_its_mouse_turns_nothing()
    {
        var (w, p) = Player();
        using var _ = w;
        w.Step(PlayerWorld.Dt);
        w.Input.Device.focused = false;

        // Focus and movement change before the same step, so the very first unfocused frame must
        // already ignore the mouse.
        w.Input.Device.mouseDelta = new Vector2(200, 0);
        w.Step(PlayerWorld.Dt);

        Assert.False(w.Input.pointerCaptured);
        Assert.Equal(0, p.body.transform.Yaw(), 3);
    }

    [Fact]
    public void With_drag_look_the_pointer_stays_free_and_a_right_half_drag_turns_the_view()
    {
        // Set up by hand instead of through Player, because dragLook has to be on before the
        // player exists and the first frame runs.
        using var w = PlayerWorld.New();
        w.Input.dragLook = true;
        var p = TestPlayer.At(w, new Vector3(0, 50, 0));
        p.movement.canReceiveMovementInput = false;
        w.Frames(2);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);

        w.Input.Device.mouseDelta = new Vector2(200, 0);   // plain pointer movement
        w.Step(PlayerWorld.Dt);
        Assert.Equal(0, p.body.transform.Yaw(), 3);

        w.Input.Device.MouseButtonDown(new Vector2(900, 300));
        w.Step(PlayerWorld.Dt);
        w.Input.Device.MouseMoveTo(new Vector2(940, 300));
        w.Step(PlayerWorld.Dt);
        // A held mouse button is scaled like a finger: 40 px give 20 degrees.
        Assert.Equal(40 * DegreesPerPixel, p.body.transform.Yaw(), 2);
    }

    [Fact]
    public void The_right_stick_turns_the_view_at_a_steady_rate()
    {
        var (w, p) = Player();
        using var _ = w;
        w.Input.Device.SetAxis(Input.LookXAxis, 1);

        w.StepSeconds(0.5f);

        // The stick gives a rate, so time does count here, unlike for touch and mouse: sensitivity
        // × rate × half a second. The loose rounding leaves room for the sum over many frames.
        Assert.Equal(30 * PlayerCameraLook.StickDegreesPerSecond * 0.5f, p.body.transform.Yaw(), 0);
    }

    [Fact]
    public void A_second_camera_look_leaves_the_first_registered()
    {
        var (w, p) = Player();
        using var _ = w;
        var other = w.CreateObject("SpareCamera").AddComponent<PlayerCameraLook>(l => l.m_PlayerBody = p.body.transform);

        // The first look stays the shared instance, and the newcomer is left alive rather than
        // destroyed.
        Assert.Same(p.look, PlayerCameraLook.Instance);
        Assert.True(other.IsAlive);
    }
}
