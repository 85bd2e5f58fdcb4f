/*
 * Runs FirstPersonController on a flat floor and checks walking, jumping, looking, locks, sounds
 * and pointer capture. Yard makes the world and Older builds the player in it; a test then lets
 * the rig settle for ten frames, sets input or sends the body a message, and steps on. Walking and
 * the view are locked and unlocked separately, so tests check position and angles apart. Mouse
 * movement turns 0.1 × sensitivity degrees per pixel, 0.2 by default, which is where most expected
 * angles come from.
 */
using System.Numerics;
using Rostera.Engine;
using Rostera.Game;
using Rostera.Game.Tests.Support;

namespace Rostera.Game.Tests.player;

public class FirstPersonControllerTests
{
    const float Dt = PlayerWorld.Dt;
    /// <summary>
    /// Slightly above the floor, which is why tests run a few frames before they measure anything.
    /// </summary>
    static readonly Vector3 OnFloor = new(0, 0.05f, 0);

    /// <summary>
    /// Position and angles are read from the transforms on every access, so a test must copy a
    /// value before stepping if it wants to compare.
    /// </summary>
    sealed record Rig(SceneObject body, SceneObject camera, FirstPersonController fpc, AudioSource sounds)
    {
        public Vector3 position => body.transform.position;
        public float yaw => body.transform.Yaw();
        public float pitch => camera.transform.Pitch();
    }

    /// <summary>
    /// The capsule is 2 high with its centre at 1, so the body's position is at its feet. The
    /// camera is a child of the body: it follows the body's yaw and adds its own pitch. The
    /// configure action runs last in the set-up and can therefore override any value given here.
    /// </summary>
    static Rig Older(World w, Vector3 feet, Action<FirstPersonController>? configure = null)
    {
        var body = w.CreateObject("Player");
        body.tag = "Player";
        body.layer = 9;
        body.transform.position = feet;
        var mover = body.AddComponent<CharacterController>(c =>
        {
            c.height = 2;
            c.radius = 0.45f;
            c.center = new Vector3(0, 1, 0);
        });
        var sounds = body.AddComponent<AudioSource>();
        var camera = w.CreateObject("PlayerCamera", body.transform);
        camera.tag = "MainCamera";
        camera.transform.localPosition = new Vector3(0, 1.7f, 0);
        var fpc = body.AddComponent<FirstPersonController>(f =>
        {
            f.m_CharacterController = mover;
            f.m_GroundMask = PlayerWorld.GroundMask;
            f.m_AudioSource = sounds;
            f.m_FootstepSounds = new[] { Clip("step-a"), Clip("step-b") };
            f.m_JumpSound = Clip("jump");
            f.m_LandSound = Clip("land");
            configure?.Invoke(f);
        });
        return new Rig(body, camera, fpc, sounds);
    }

    /// <summary>
    /// The samples are silent; tests tell clips apart by the name they count.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new float[100]);

    static World Yard()
    {
        var w = PlayerWorld.New();
        w.Floor();
        return w;
    }

    /// Lets the rig land and settle, then moves the mouse by (dx, dy) pixels for one frame.
    static void Mouse(World w, float dx, float dy)
    {
        // Only this one frame is stepped here. Callers settle the rig themselves beforehand with
        // w.Frames(10).
        w.Input.Device.mouseDelta = new Vector2(dx, dy);
        w.Step(Dt);
    }

    [Fact]
    public void Walking_follows_the_body_and_left_shift_runs()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        p.body.transform.rotation = MathUtil.Euler(0, 90, 0);
        // The body was turned by hand, so the look is started again from the new heading before
        // the walk along +X is measured.
        p.fpc.m_MouseLook.Init(p.body.transform, p.camera.transform);

        w.Input.Device.Press(Key.W);
        var from = p.position;
        w.Frames(60);
        float walked = p.position.X - from.X;
        Assert.InRange(walked, 4.5f, 5.1f);                 // 5 a second, turned to +X
        Assert.InRange(MathF.Abs(p.position.Z - from.Z), 0, 0.01f);

        w.Input.Device.Press(Key.LeftShift);
        from = p.position;
        // 60 frames are one second, so the distance equals the speed: about 10, twice the walk.
        w.Frames(60);
        Assert.InRange(p.position.X - from.X, 9.5f, 10.1f);
        Assert.InRange(p.position.Y, -0.05f, 0.1f);          // pressed to the ground throughout
    }

    [Fact]
    public void Stop_move_freezes_walking_and_view_and_movement_unlock_gives_back_only_the_walk()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        w.Input.Device.Press(Key.W);
        w.Frames(10);

        p.body.SendMessage("StopMove");
        var stoppedAt = p.position;
        w.Frames(30);
        Mouse(w, 200, 100);
        Assert.InRange(Vector3.Distance(stoppedAt, p.position), 0, 0.01f);
        Assert.Equal(0, p.yaw, 2);
        Assert.Equal(0, p.pitch, 2);

        p.body.SendMessage("MovementUnlock");
        w.Frames(30);
        // The same movement is made a second time while the view is locked. If locked movement
        // were saved up, the unlock below would show 120 degrees instead of 40.
        Mouse(w, 200, 100);
        Assert.True(p.position.Z > stoppedAt.Z + 2);         // walks again
        Assert.Equal(0, p.yaw, 2);                           // but the view is still frozen
        Assert.Equal(0, p.pitch, 2);

        p.body.SendMessage("CameraUnlock");
        Mouse(w, 200, 100);
        Assert.Equal(40, p.yaw, 1);                          // 200 px × 0.1 × sensitivity 2
        Assert.Equal(-20, p.pitch, 1);                       // moving the mouse up looks up
    }

    [Fact]
    public void Movement_lock_mid_jump_stops_the_drift_but_the_fall_completes()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        // Settling onto the floor, and then walking, must play no landing sound; otherwise the
        // single "land" counted at the end could not be put down to the jump.
        Assert.Equal(0, w.Audio.CountPlayed("land"));
        w.Input.Device.Press(Key.W);
        w.Frames(10);
        Assert.Equal(0, w.Audio.CountPlayed("land"));
        w.Tap(Key.Space);
        w.Frames(6);
        Assert.True(p.position.Y > 0.5f);                    // in the air

        p.body.SendMessage("MovementLock");
        var lockedAt = p.position;
        // 90 frames leave time for the fall to finish. Only the flat distance is compared
        // afterwards, as the height is meant to change.
        w.Frames(90);

        Assert.InRange(p.position.Y, -0.05f, 0.1f);          // back on the floor
        Assert.InRange(Vector2.Distance(lockedAt.Flat(), p.position.Flat()), 0, 0.01f);
        Assert.False(p.fpc.m_Jumping);
        Assert.Equal(1, w.Audio.CountPlayed("land"));
    }

    [Fact]
    public void A_jump_asked_for_before_the_lock_is_still_made_and_no_new_one_is_read()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);

        w.Input.Device.Press(Key.Space);
        w.Step(Dt);                                          // read in this frame's tick
        w.Input.Device.Release(Key.Space);
        p.body.SendMessage("MovementLock");                  // before the physics step takes off
        w.Frames(10);
        Assert.True(p.position.Y > 0.5f);

        // Waits until the first jump has landed. The lock still holds, so the new key press must
        // add neither height nor a second jump sound.
        w.Frames(90);
        w.Tap(Key.Space);
        w.Frames(10);
        Assert.InRange(p.position.Y, -0.05f, 0.1f);
        Assert.Equal(1, w.Audio.CountPlayed("jump"));
    }

    [Fact]
    public void Reset_mouse_look_faces_the_world_ahead_and_later_movement_turns_on_from_there()
    {
        using var w = Yard();
        // Smoothing makes the view ease towards a target, so the reset has to clear that target as
        // well as the current angle.
        var p = Older(w, OnFloor, f => f.m_MouseLook.smooth = true);
        w.Frames(10);
        for (int i = 0; i < 60; i++) Mouse(w, 10, 5);       // ease round to the right and up
        Assert.True(p.yaw > 30);
        Assert.True(p.pitch < -15);

        // The push back sets the body straight, then resets the look.
        p.body.transform.rotation = Quaternion.Identity;
        p.body.SendMessage("ResetMouseLook");
        Assert.Equal(0, MathUtil.Angle(p.camera.transform.rotation, Quaternion.Identity), 2);

        w.Frames(60);                                        // smoothing does not drift back
        Assert.Equal(0, MathUtil.Angle(p.camera.transform.rotation, Quaternion.Identity), 2);

        for (int i = 0; i < 3; i++) Mouse(w, 5, 0);
        // Three moves of 5 px ask for 3 degrees in total. Easing keeps the yaw below that, and a
        // heading kept from before the reset would be far above it.
        Assert.InRange(p.yaw, 0.1f, 3f);                     // a little way on from ahead
        Assert.Equal(0, p.pitch, 1);
    }

    [Theory]
    [InlineData(2f, 20f)]
    [InlineData(4f, 40f)]
    public void Set_camera_sensitivity_scales_the_turn_per_mouse_movement(float sensitivity, float degrees)
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        p.body.SendMessage("SetCameraSensitivity", sensitivity);

        Mouse(w, 100, -100);

        // 100 px × 0.1 × sensitivity: 20 degrees at 2 and 40 at 4.
        Assert.Equal(degrees, p.yaw, 2);
        Assert.Equal(degrees, p.pitch, 2);                   // mouse down looks down
    }

    [Fact]
    public void The_tilt_stops_straight_up_and_straight_down()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        // Each move asks for 40 degrees, 400 in all, yet the tilt stops at 90. The 20 degrees back
        // then show at once, giving -70, because the excess is not kept.
        for (int i = 0; i < 10; i++) Mouse(w, 0, 200);
        Assert.Equal(-90, p.pitch, 1);
        Mouse(w, 0, -100);
        Assert.Equal(-70, p.pitch, 1);                       // and comes back at once
        for (int i = 0; i < 10; i++) Mouse(w, 0, -200);
        Assert.Equal(90, p.pitch, 1);
    }

    [Fact]
    public void A_right_half_swipe_turns_the_view_and_stops_when_the_finger_lifts()
    {
        using var w = Yard();
        // The touchpad supplies the same two named axes that the look reads, so a finger drives
        // the view without the controller handling touches.
        w.CreateObject("Touchpad").AddComponent<HalfScreenTouchpad>(t =>
        {
            t.horizontalAxisName = "Mouse X";
            t.verticalAxisName = "Mouse Y";
        });
        var p = Older(w, OnFloor);
        w.Frames(10);

        w.Input.Device.TouchDown(0, new Vector2(1000, 300));
        w.Step(Dt);
        w.Input.Device.TouchMove(0, new Vector2(1030, 300));
        w.Step(Dt);
        w.Step(Dt);
        float turned = p.yaw;
        Assert.True(turned > 5);

        w.Input.Device.TouchUp(0);
        // The axes must fall back to zero when the finger lifts; a value left standing would keep
        // turning the view through these frames.
        w.Frames(30);
        Assert.Equal(turned, p.yaw, 2);
    }

    [Fact]
    public void With_drag_look_the_pointer_stays_free_and_only_a_right_half_drag_turns()
    {
        using var w = Yard();
        // Switched on before the rig is built, so the controller never runs a frame without it.
        w.Input.dragLook = true;
        w.CreateObject("Touchpad").AddComponent<HalfScreenTouchpad>(t =>
        {
            t.horizontalAxisName = "Mouse X";
            t.verticalAxisName = "Mouse Y";
        });
        var p = Older(w, OnFloor);
        w.Frames(10);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        Mouse(w, 100, 0);
        Assert.Equal(0, p.yaw, 2);

        w.Input.Device.TouchDown(0, new Vector2(1000, 300));
        w.Step(Dt);
        w.Input.Device.TouchMove(0, new Vector2(1030, 300));
        w.Step(Dt);
        Assert.True(p.yaw > 5);
    }

    [Fact]
    public void A_free_pointer_or_a_pause_turns_nothing_and_play_captures_the_pointer_again()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        Assert.Equal(CursorLockMode.Locked, w.App.cursorLockState);
        Assert.False(w.App.cursorVisible);

        w.Tap(Key.Escape);
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        Mouse(w, 100, 0);
        Assert.Equal(0, p.yaw, 2);

        // After Escape it takes a click to capture the pointer again; only then does the mouse
        // turn the view, 100 px giving 20 degrees.
        w.Tap(Key.MouseLeft);
        Mouse(w, 100, 0);
        Assert.Equal(20, p.yaw, 2);

        w.Time.timeScale = 0;
        Mouse(w, 100, 0);
        Assert.Equal(20, p.yaw, 2);
        Assert.True(w.App.cursorVisible);

        w.Time.timeScale = 1;
        // Unlike after Escape, no click is needed once time runs again, but one frame is. The
        // paused movement is not made up for, so the next 100 px lead to 40 and not 60.
        w.Step(Dt);
        Assert.Equal(CursorLockMode.Locked, w.App.cursorLockState);
        Mouse(w, 100, 0);
        Assert.Equal(40, p.yaw, 2);
    }

    [Fact]
    public void Walking_sounds_steps_in_turn_and_leaving_the_scene_frees_the_pointer()
    {
        using var w = Yard();
        var p = Older(w, OnFloor);
        w.Frames(10);
        w.Input.Device.Press(Key.W);
        w.Frames(120);
        int a = w.Audio.CountPlayed("step-a"), b = w.Audio.CountPlayed("step-b");
        Assert.InRange(a + b, 2, 8);
        // With two clips, never playing the same one twice running keeps their counts within one
        // of each other.
        Assert.InRange(a - b, -1, 1);

        p.body.SetActive(false);
        // No step is made after the body is switched off, so the pointer has to be freed by the
        // switching off itself.
        Assert.Equal(CursorLockMode.None, w.App.cursorLockState);
        Assert.True(w.App.cursorVisible);
    }
}
