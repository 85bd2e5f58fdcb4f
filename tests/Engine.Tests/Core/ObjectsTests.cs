/*
 * Checks activation, destruction and event lists on scene objects. Recorder components log their
 * hooks, and the tests compare those logs with the state the objects report. Destruction has two
 * stages: after Destroy an object counts as dead and is hidden from lookups and calls, while it
 * stays in the world's list until the frame ends.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

public class ObjectsTests
{
    [Fact]
    public void Deactivating_a_parent_disables_its_children_and_reactivating_restores_only_the_active_ones()
    {
        using var w = TestWorld.New();
        var log = new List<string>();
        var pattern = w.CreateObject("pattern");
        var bone = w.CreateObject("bone", pattern.transform);
        var hidden = w.CreateObject("hidden", pattern.transform);
        // Deactivated before it gets its component, so the component's Awake is held back until
        // the object first becomes active.
        hidden.SetActive(false);
        pattern.AddComponent<Recorder>(r => { r.log = log; r.label = "pattern"; });
        bone.AddComponent<Recorder>(r => { r.log = log; r.label = "bone"; });
        hidden.AddComponent<Recorder>(r => { r.log = log; r.label = "hidden"; });
        Assert.DoesNotContain(log, l => l.StartsWith("hidden"));   // no Awake while inactive

        log.Clear();
        pattern.SetActive(false);
        Assert.Equal(new[] { "pattern:OnDisable", "bone:OnDisable" }, log);
        Assert.False(bone.activeInHierarchy);
        // activeSelf is the object's own flag and is left alone; activeInHierarchy also depends on
        // the parents. That is how reactivating the parent can restore bone and leave hidden off.
        Assert.True(bone.activeSelf);

        log.Clear();
        pattern.SetActive(true);
        Assert.Equal(new[] { "pattern:OnEnable", "bone:OnEnable" }, log);

        log.Clear();
        hidden.SetActive(true);
        // The Awake held back earlier runs now, ahead of OnEnable.
        Assert.Equal(new[] { "hidden:Awake", "hidden:OnEnable" }, log);
        w.Frames(1);
        Assert.Contains("hidden:Start", log);
    }

    [Fact]
    public void A_destroyed_object_is_gone_at_once_for_finds_and_messages_and_removed_at_frame_end()
    {
        using var w = TestWorld.New();
        var o = w.CreateObject("bone");
        o.tag = "FrontAttack";
        var child = w.CreateObject("tip", o.transform);
        var r = o.AddComponent<Recorder>();
        var rc = child.AddComponent<Recorder>();
        w.Frames(1);
        // Still pending when the object is destroyed, and due well within the 0.5 seconds stepped
        // below.
        r.Invoke("Later", 0.1f);

        w.Destroy(o);
        Assert.False(o.IsAlive);
        Assert.False(child.IsAlive);
        Assert.False(r.IsAlive);
        Assert.False(rc.IsAlive);
        Assert.Null(w.FindWithTag("FrontAttack"));
        Assert.Null(o.GetComponent<Recorder>());
        Assert.Contains(o, w.Objects);          // removal waits for the end of the frame

        // Counted after Destroy, so that a line added by either way of calling by name, the
        // message or the event list, would show.
        int before = r.log.Count;
        o.SendMessage("Ping");
        new EventList().On(o, "Ping").Invoke();
        Assert.Equal(before, r.log.Count);      // a destroyed target receives nothing
        Assert.Empty(w.Log.Errors);

        w.StepSeconds(0.5f);
        Assert.DoesNotContain(o, w.Objects);
        Assert.DoesNotContain(child, w.Objects);
        Assert.DoesNotContain(r.log, l => l.StartsWith("r:Later"));
        Assert.Equal("r:OnDestroy", r.log[^1]);
    }

    [Fact]
    public void A_destroyed_component_leaves_its_object_alive()
    {
        using var w = TestWorld.New();
        var o = w.CreateObject("o");
        var first = o.AddComponent<Recorder>(r => r.label = "first");
        var second = o.AddComponent<Recorder>(r => r.label = "second");
        w.Destroy(first);
        Assert.False(first.IsAlive);
        Assert.True(o.IsAlive);
        Assert.Same(second, o.GetComponent<Recorder>());
        w.Frames(1);
        // Skips Awake and OnEnable from the moment of adding. There is no Start or Update, because
        // the component was destroyed before its first frame.
        Assert.Equal(new[] { "first:OnDisable", "first:OnDestroy" }, first.log.Skip(2));
        Assert.Single(o.Components);
    }

    [Fact]
    public void An_empty_event_list_does_nothing_and_a_full_one_runs_in_order_with_its_arguments()
    {
        using var w = TestWorld.New();
        var empty = new EventList();
        empty.Invoke();
        empty.Invoke(1f);
        Assert.Empty(w.Log.Entries);

        var r = w.CreateObject("target").AddComponent<Recorder>();
        var panel = w.CreateObject("panel");
        r.log.Clear();
        // The targets differ in kind: an object whose component has the operation, the component
        // itself, and an object whose own SetActive is called.
        new EventList().On(r.sceneObject, "Ping").On(r, "Ping", 2f).On(panel, "SetActive", false).Invoke();
        Assert.Equal(new[] { "r:Ping", "r:Ping(2)" }, r.log);
        Assert.False(panel.activeSelf);
    }
}
