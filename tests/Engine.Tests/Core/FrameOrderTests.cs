/*
 * Pins down the order of work inside one World frame, what a time scale of zero stops, and how a
 * throwing component is contained. FrameProbe components write each hook, delayed call, routine
 * pass and animation event into a list, and the tests compare that list after stepping the world.
 * Probes that share one list show the order between objects; a probe with its own list is read
 * alone.
 */
using System.Collections;
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

/// Writes every hook and callback it gets, tagged with the frame, into a shared list.
class FrameProbe : Component
{
    /// <summary>
    /// Each probe starts with a list of its own; a test that needs the order across objects
    /// replaces it in the AddComponent initializer.
    /// </summary>
    public List<string> log = new();
    public string label = "p";
    public Action<FrameProbe>? onFirstUpdate;
    public SceneObject? victim;
    public int fixedSteps, frames;

    /// <summary>
    /// Lines read like "2 old:Update". The tests pick frames by the prefix and events by the
    /// suffix, so this format must stay as it is.
    /// </summary>
    void Note(string what) => log.Add($"{Time.frameCount} {label}:{what}");

    protected override void FixedUpdate() { fixedSteps++; Note("FixedUpdate"); }
    protected override void Start() => Note("Start");
    protected override void OnDestroy() => Note("OnDestroy");

    protected override void Update()
    {
        Note("Update");
        // The callback is cleared before it runs, so it runs once. Because of the else, a victim
        // named by the callback in frame 1 is not destroyed until the Update of frame 2.
        if (onFirstUpdate is { } once) { onFirstUpdate = null; once(this); }
        else if (victim is not null) { World.Destroy(victim); victim = null; }
    }

    void Delayed() => Note("Delayed");
    void AnimEvent() => Note("AnimEvent");

    public IEnumerator EveryFrame()
    {
        // The loop has no end of its own; yielding null hands control back until the next frame,
        // so frames grows by one per frame.
        while (true)
        {
            frames++;
            Note("Routine");
            yield return null;
        }
    }
}

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_physics_start_update_delayed_calls_routines_animation_then_destruction()
    {
        using var w = TestWorld.New();
        var log = new List<string>();
        var victim = w.CreateObject("victim");
        victim.AddComponent<FrameProbe>(p => { p.log = log; p.label = "victim"; });
        // Two steps of 0.02 take the clip from 0.02 to 0.04, so the event at 0.03 falls in frame 2
        // with the other entries.
        var clip = new AnimationClip("tick", 1).Event(0.03f, "AnimEvent");
        var o = w.CreateObject("old");
        FrameProbe? late = null;
        var old = o.AddComponent<FrameProbe>(p =>
        {
            p.log = log; p.label = "old";
            p.onFirstUpdate = self =>
            {
                // A zero delay asked for during Update does not run at once: the call shows up in
                // frame 2, after the updates.
                self.Invoke("Delayed", 0);
                self.StartRoutine(self.EveryFrame());
                self.victim = victim;
                // Made during frame 1: it starts at frame 2.
                late = w.CreateObject("new").AddComponent<FrameProbe>(n => { n.log = log; n.label = "new"; });
            };
        });
        o.AddComponent<Animator>(a => a.runtimeAnimatorController = new AnimatorController("c").State("S", clip));

        w.Step(0.02f);
        Assert.DoesNotContain(log, l => l.StartsWith("1 new:Start") || l.StartsWith("1 new:Update"));
        w.Step(0.02f);

        // The victim was destroyed during frame 2 but still ran its Update in that frame.
        Assert.Equal(new[]
        {
            "2 victim:FixedUpdate", "2 old:FixedUpdate", "2 new:Start", "2 victim:Update", "2 old:Update", "2 new:Update",
            "2 old:Delayed", "2 old:Routine", "2 old:AnimEvent", "2 victim:OnDestroy",
        }, log.Where(l => l.StartsWith("2 ")));
    }

    [Fact]
    public void Time_scale_zero_stands_time_physics_delayed_calls_and_animations_still_but_not_routines()
    {
        using var w = TestWorld.New();
        var o = w.CreateObject("o");
        var p = o.AddComponent<FrameProbe>();
        var clip = new AnimationClip("c", 1, loop: true);
        var a = o.AddComponent<Animator>(x => x.runtimeAnimatorController = new AnimatorController("c").State("S", clip));
        bool released = false;
        bool waited = false;
        w.Frames(2);
        p.StartRoutine(p.EveryFrame());
        p.StartRoutine(WaitFor(() => released, () => waited = true));
        // Queued before the pause with no delay left to wait, so only the stopped clock can hold
        // it back.
        p.Invoke("Delayed", 0);

        w.Time.timeScale = 0;
        float time = w.Time.time, animTime = a.StateTime;
        // The baselines are read after the routines were started, so a pass made at that moment is
        // already counted and the 61 below are paused frames alone: 60 and then 1.
        int steps = p.fixedSteps, frames = p.frames;
        w.Frames(60);
        // The condition turns true while time still stands, so the waiting routine has to be
        // polled in a paused frame.
        released = true;
        w.Frames(1);

        Assert.Equal(time, w.Time.time);
        Assert.Equal(0f, w.Time.deltaTime);
        Assert.Equal(steps, p.fixedSteps);
        Assert.Equal(animTime, a.StateTime);
        Assert.DoesNotContain(p.log, l => l.EndsWith("Delayed"));
        Assert.Equal(frames + 61, p.frames);
        Assert.True(waited);

        w.Time.timeScale = 1;
        w.Frames(1);
        // The held call was kept, not dropped: it runs once in the first frame after the pause.
        Assert.Single(p.log, l => l.EndsWith("Delayed"));
    }

    static IEnumerator WaitFor(Func<bool> condition, Action then)
    {
        yield return new WaitUntil(condition);
        then();
    }

    [Fact]
    public void A_throwing_component_is_logged_with_its_object_and_the_frame_goes_on()
    {
        using var w = TestWorld.New();
        var bad = w.CreateObject("Broken Sentinel").AddComponent<Thrower>();
        var good = w.CreateObject("after").AddComponent<FrameProbe>();
        w.Frames(2);
        // The thrower was created first, yet the later probe got both updates and the log has one
        // error per frame, so a component that throws is tried again next frame.
        Assert.Equal(2, good.log.Count(l => l.EndsWith(":Update")));
        Assert.Equal(2, w.Log.Errors.Count(e => e.Contains("Broken Sentinel") && e.Contains("Update")));

        // A throwing receiver does not stop the sender either.
        bad.sceneObject.SendMessage("Blink");
        Assert.Contains(w.Log.Errors, e => e.Contains("Broken Sentinel") && e.Contains("Blink"));
    }

    /// <summary>
    /// Throws from a frame hook and from a private operation called by name, the two ways an
    /// exception can leave a component here.
    /// </summary>
    class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("boom");
        void Blink() => throw new InvalidOperationException("no eyes");
    }
}
