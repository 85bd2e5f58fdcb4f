/*
 * Drives a HalfScreenTouchpad with simulated touches and checks the virtual axes it feeds. Each
 * test builds a world through the Touchpad helper, queues device events, and steps one frame per
 * event so that movement is measured between frames. The tests own the returned world and dispose
 * it through a using variable.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;
using Rostera.Game.Tests.Support;

namespace Rostera.Game.Tests.player;

public class TouchpadTests
{
    static (World w, HalfScreenTouchpad pad) Touchpad(int screenWidth = 1280)
    {
        var w = PlayerWorld.New();
        w.App.screenWidth = screenWidth;
        var pad = w.CreateObject("Touchpad").AddComponent<HalfScreenTouchpad>(t =>
        {
            t.horizontalAxisName = "Look X";
            t.verticalAxisName = "Look Y";
        });
        w.Step(PlayerWorld.Dt);
        return (w, pad);
    }

    [Fact]
    public void The_axes_carry_the_swipe_fall_to_zero_when_the_finger_lifts_and_go_with_the_touchpad()
    {
        var (w, pad) = Touchpad();
        using var _ = w;
        Assert.True(w.Input.IsVirtualAxisRegistered("Look X"));
        Assert.True(w.Input.IsVirtualAxisRegistered("Look Y"));

        w.Input.Device.TouchDown(3, new Vector2(1000, 300));
        w.Step(PlayerWorld.Dt);
        w.Input.Device.TouchMove(3, new Vector2(1030, 285));
        w.Step(PlayerWorld.Dt);
        // 20 times the movement per second, over one frame of 1/60 s
        Assert.Equal(10f, w.Input.GetAxis("Look X"), 3);
        // The finger moves 15 down in one frame, so 15 * 20 / 60 gives 5, negative because y
        // falls.
        Assert.Equal(-5f, w.Input.GetAxis("Look Y"), 3);

        w.Input.Device.TouchUp(3);
        w.Frames(5);
        Assert.Equal(0f, w.Input.GetAxis("Look X"));
        Assert.Equal(0f, w.Input.GetAxis("Look Y"));

        pad.sceneObject.SetActive(false);
        Assert.False(w.Input.IsVirtualAxisRegistered("Look X"));
        Assert.False(w.Input.IsVirtualAxisRegistered("Look Y"));
        // Reading an axis that is no longer registered must give zero, not throw.
        Assert.Equal(0f, w.Input.GetAxis("Look X"));
    }

    [Fact]
    public void A_tracked_finger_at_rest_sets_the_axes_to_zero()
    {
        var (w, _) = Touchpad();
        using var __ = w;
        w.Input.Device.TouchDown(0, new Vector2(1000, 300));
        w.Step(PlayerWorld.Dt);
        w.Input.Device.TouchMove(0, new Vector2(1030, 300));
        w.Step(PlayerWorld.Dt);

        // The finger is still down but gets no new move, so the zero comes from lack of movement,
        // not from a lift.
        w.Step(PlayerWorld.Dt);

        Assert.Equal(0f, w.Input.GetAxis("Look X"));
    }

    /// <summary>
    /// The middle is the width halved as an integer, and the start must lie strictly beyond it:
    /// 1281 gives 640, so 640.5 counts, while 640 on a 1280 screen does not.
    /// </summary>
    [Theory]
    [InlineData(1280, 640f, false)]
    [InlineData(1280, 641f, true)]
    [InlineData(1281, 640.5f, true)]
    public void Only_a_finger_that_begins_right_of_the_middle_drives_the_axes(int screenWidth, float x, bool drives)
    {
        var (w, _) = Touchpad(screenWidth);
        using var __ = w;

        w.Input.Device.TouchDown(0, new Vector2(x, 300));
        w.Step(PlayerWorld.Dt);
        // The start at 640 ends at 670, past the middle, yet must stay at zero, since only the
        // starting point decides.
        w.Input.Device.TouchMove(0, new Vector2(x + 30, 300));
        w.Step(PlayerWorld.Dt);

        Assert.Equal(drives ? 10f : 0f, w.Input.GetAxis("Look X"), 3);
    }
}
