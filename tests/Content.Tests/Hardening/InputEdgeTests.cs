/*
 * Feeds scripts and raw device calls with extreme values into small worlds and a real arena, and
 * checks what the game sees of them. Run plays a script to its end and hands back the runner, so
 * the tests read the final state and must dispose of it themselves. The press tests place a
 * ButtonWatcher in a one-scene edition, where it counts button states frame by frame. The finger
 * test drives the device directly and steps the world by hand, because it checks the touches after
 * single frames.
 */
using System.Numerics;
using Rostera.Content.Tests.Desktop;
using Rostera.Desktop.Headless;
using Rostera.Engine;

namespace Rostera.Content.Tests.Hardening;

/// Counts the frames a button was seen going down, held and coming up.
public sealed class ButtonWatcher : Component
{
    public string button = "Fire1";
    public int downs, ups, heldFrames;

    /// <summary>
    /// The three tests are independent: the frame of a press counts as both down and held, and a
    /// release seen in a frame adds to ups whatever the others say.
    /// </summary>
    protected override void Update()
    {
        if (Input.GetButtonDown(button)) downs++;
        if (Input.GetButtonUp(button)) ups++;
        if (Input.GetButton(button)) heldFrames++;
    }
}

/// Input that a script or a device can send but a player's hands cannot: values beyond the
/// axes' range, presses shorter than a frame, thousands of fingers.
public class InputEdgeTests
{
    static HeadlessRunner Run(Edition edition, string script, float seconds, float dt = 1f / 60f, string? scene = null)
    {
        var r = new HeadlessRunner(edition, scene, new HeadlessSettings(seconds, dt), InputScript.Parse(script));
        r.Run();
        return r;
    }

    [Theory]
    [InlineData("1e7", 90f)]
    [InlineData("-1e30", -90f)]
    [InlineData("0.5", 45f)]
    public void An_axis_beyond_minus_1_to_1_acts_as_the_end_of_its_range(string value, float degrees)
    {
        // The axis is on for one second, at 90 degrees a second when full: 0.5 gives 45, and 1e7
        // gives the same 90 as 1 would.
        using var r = Run(TinyEdition.Create(), $"0 axis Horizontal {value}\n1 axis Horizontal 0", seconds: 2f);
        float yaw = r.World.FindWithTag("Player")!.transform.eulerAngles.Y;
        // Yaw is read as 0 to 360, so -90 is expected as (-90 + 360) % 360 = 270. The comparison
        // rounds to whole degrees.
        Assert.Equal((degrees + 360) % 360, yaw, 0);
    }

    [Fact]
    public void A_huge_axis_walks_the_real_player_no_faster_than_a_full_stick()
    {
        Vector3 Walked(string value)
        {
            // The position is a value, so it outlives the runner, which is disposed of on return.
            using var r = Run(Editions.Get("rostera"), $"0 axis Vertical {value}", seconds: 1f, scene: "TrainingArena");
            return r.World.FindWithTag("Player")!.transform.position;
        }
        var full = Walked("1");
        var huge = Walked("1e7");
        Assert.True(Vector3.Distance(full, huge) < 1e-3f, $"{full} vs {huge}");
    }

    /// At 30 frames a second both lines fall inside one frame.
    [Theory]
    [InlineData("1.00 down J\n1.01 up J", 1f / 30f)]
    [InlineData("1.00 down J\n1.00 up J", 1f / 60f)]
    [InlineData("1.00 down MouseLeft\n1.00 up MouseLeft\n1.00 down MouseLeft\n1.00 up MouseLeft", 1f / 60f)]
    public void A_press_released_within_one_frame_is_down_for_that_frame_and_up_the_next(string script, float dt)
    {
        var edition = Edition.Single("Range", w => w.CreateObject("Watcher").AddComponent<ButtonWatcher>());
        using var r = Run(edition, script, seconds: 2f, dt);
        var watcher = r.World.FindFirst<ButtonWatcher>()!;
        // Even two clicks at the same time, as in the last case, merge into one press: down and
        // held in one frame, up in the next.
        Assert.Equal((1, 1, 1), (watcher.downs, watcher.ups, watcher.heldFrames));
    }

    [Fact]
    public void A_key_held_across_frames_still_goes_down_once_and_up_once()
    {
        var edition = Edition.Single("Range", w => w.CreateObject("Watcher").AddComponent<ButtonWatcher>());
        using var r = Run(edition, "1.0 down J\n1.5 up J", seconds: 2f);
        var watcher = r.World.FindFirst<ButtonWatcher>()!;
        // Half a second at 60 frames a second is 30 held frames, the first of them being the one
        // that goes down.
        Assert.Equal((1, 1, 30), (watcher.downs, watcher.ups, watcher.heldFrames));
    }

    /// The device finds a finger by its id; lifting half of them keeps the others findable.
    [Fact]
    public void Thousands_of_fingers_each_begin_move_and_end_once()
    {
        const int Fingers = 5000;
        using var world = new World(Edition.Single("Glass", _ => { }));
        world.LoadSceneNow(0);
        var device = world.Input.Device;
        for (int i = 0; i < Fingers; i++) device.TouchDown(i, new Vector2(i % 1280, 10));
        world.Step(1f / 60f);
        Assert.Equal(Fingers, world.Input.touches.Count(t => t.phase == TouchPhase.Began));
        // Even fingers move and odd ones lift within the same frame, so 2500 touches are Moved and
        // 2500 Ended.
        for (int i = 0; i < Fingers; i += 2) device.TouchMove(i, new Vector2(5, 5));
        for (int i = 1; i < Fingers; i += 2) device.TouchUp(i);
        world.Step(1f / 60f);
        Assert.Equal(Fingers / 2, world.Input.touches.Count(t => t.phase == TouchPhase.Moved));
        Assert.Equal(Fingers / 2, world.Input.touches.Count(t => t.phase == TouchPhase.Ended));
        // An ended touch is reported for one frame only; after this step the 2500 even fingers
        // remain.
        world.Step(1f / 60f);
        Assert.Equal(Fingers / 2, world.Input.touchCount);
        Assert.All(world.Input.touches, t => Assert.Equal(0, t.fingerId % 2));
        Assert.True(device.IsTouching(4998));
        Assert.False(device.IsTouching(4999));
        // Finger 4998 had many lower ids removed from around it, so moving it proves that the
        // lookup goes by id and not by an old position in the list.
        device.TouchMove(4998, new Vector2(7, 7));
        world.Step(1f / 60f);
        Assert.Equal(new Vector2(7, 7), world.Input.touches.Single(t => t.fingerId == 4998).position);
    }
}
