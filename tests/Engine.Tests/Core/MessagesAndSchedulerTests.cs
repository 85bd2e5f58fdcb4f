/*
 * Checks calls made by name, at once with SendMessage or later with Invoke, together with tag
 * lookup and the order of lifecycle hooks. The tests attach Recorder components, drive the world
 * by frames or seconds, and compare the recorded lines and the error log. Delays run on game time,
 * so the pause test changes the time scale between steps.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

public class MessagesAndSchedulerTests
{
    [Fact]
    public void A_message_reaches_every_component_that_has_the_operation_in_component_order()
    {
        using var w = TestWorld.New();
        var log = new List<string>();
        var o = w.CreateObject("boss");
        o.AddComponent<Recorder>(r => { r.log = log; r.label = "first"; });
        o.AddComponent<Recorder>(r => { r.log = log; r.label = "second"; });
        // Adding the recorders already wrote their Awake and OnEnable lines, which would come
        // before the messages.
        log.Clear();

        o.SendMessage("Ping");
        o.SendMessage("Ping", 2.5f);

        Assert.Equal(new[] { "first:Ping", "second:Ping", "first:Ping(2.5)", "second:Ping(2.5)" }, log);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_message_without_receiver_logs_one_error_and_the_sender_goes_on()
    {
        using var w = TestWorld.New();
        var o = w.CreateObject("player");
        o.AddComponent<Recorder>();

        // The object does have a component, but none with this operation, so the error is about
        // the name and not about an empty object.
        o.SendMessage("CameraLock");

        var error = Assert.Single(w.Log.Errors);
        Assert.Contains("CameraLock", error);
        Assert.Contains("player", error);
    }

    [Fact]
    public void A_delayed_call_asked_for_during_pause_runs_only_after_the_full_delay_of_play()
    {
        using var w = TestWorld.New();
        var r = w.CreateObject("o").AddComponent<Recorder>();
        w.Frames(1);
        w.Time.timeScale = 0;
        r.Invoke("Later", 0.5f);
        // These frames pass at time scale 0 and must use up none of the 0.5 delay.
        w.Frames(120);
        Assert.DoesNotContain(r.log, l => l.StartsWith("r:Later"));
        w.Time.timeScale = 1;
        // 0.45 of play stays short of the 0.5 delay; the further 0.1 below brings it to 0.55 and
        // past it.
        w.StepSeconds(0.45f);
        Assert.DoesNotContain(r.log, l => l.StartsWith("r:Later"));   // not yet
        w.StepSeconds(0.1f);
        Assert.Single(r.log, l => l.StartsWith("r:Later"));           // now
    }

    [Fact]
    public void The_same_delayed_call_asked_for_twice_runs_twice_and_a_zero_delay_runs_next_frame()
    {
        using var w = TestWorld.New();
        var r = w.CreateObject("o").AddComponent<Recorder>();
        w.Frames(1);
        long asked = w.Time.frameCount;
        r.Invoke("Later", 0);
        // The second request neither replaces the first nor merges with it, so two equal lines are
        // expected.
        r.Invoke("Later", 0);
        w.Frames(1);
        Assert.Equal(new[] { $"r:Later@{asked + 1}", $"r:Later@{asked + 1}" }, r.log.Where(l => l.StartsWith("r:Later")));
    }

    [Fact]
    public void A_delayed_call_dies_with_its_object_and_an_unknown_name_is_logged()
    {
        using var w = TestWorld.New();
        var r = w.CreateObject("o").AddComponent<Recorder>();
        r.Invoke("Later", 0.1f);
        // The unknown name is asked for while the object is alive and must log one error, although
        // the object is destroyed right after.
        r.Invoke("NoSuchThing", 0.1f);
        w.Destroy(r.sceneObject);
        Assert.False(r.IsAlive);
        w.StepSeconds(0.5f);
        Assert.DoesNotContain(r.log, l => l.StartsWith("r:Later"));
        Assert.Single(w.Log.Errors, e => e.Contains("NoSuchThing"));
    }

    [Fact]
    public void Find_by_tag_sees_only_active_objects()
    {
        using var w = TestWorld.New();
        var p = w.CreateObject("player");
        p.tag = "Player";
        Assert.Same(p, w.FindWithTag("Player"));
        p.SetActive(false);
        Assert.Null(w.FindWithTag("Player"));
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_then_start_next_frame_and_disable_destroy_at_frame_end()
    {
        using var w = TestWorld.New();
        var r = w.CreateObject("o").AddComponent<Recorder>();
        // No frame has run yet: both hooks ran inside AddComponent.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, r.log);
        w.Frames(2);
        // Start comes just before the first Update in the same frame, so two frames give one Start
        // and two Updates.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:Update", "r:Update" }, r.log);
        w.Destroy(r.sceneObject);
        Assert.False(r.IsAlive);
        w.Frames(1);
        // IsAlive turned false at once, but these two hooks wait for the end of the frame.
        Assert.Equal(new[] { "r:OnDisable", "r:OnDestroy" }, r.log.TakeLast(2));
    }
}
