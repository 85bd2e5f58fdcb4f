/*
 * Checks the animator by running it inside a small simulated world. A test builds clips and a
 * controller in code, passes them to Rig, steps the world by frames or seconds, and then reads the
 * animator's state, the transforms or the events received. Rig puts an EventSink on the same
 * object as the Animator, so a clip event named after a sink method becomes a line in the sink's
 * list. Time checks step to just before a boundary and then just past it. The last test builds its
 * own World from an Edition, because there the scene build itself has to fail.
 */
using Rostera.Engine;
using static Rostera.Engine.AnimatorController;

namespace Rostera.Engine.Tests.Animation;

/// Receives animation events and writes them down with the state time they arrived at.
class EventSink : Component
{
    public List<string> seen = new();

    /// <summary>
    /// An event finds these private methods by its functionName and nothing here calls them
    /// directly, so renaming one breaks the clips that spell its name.
    /// </summary>
    void Hit() => seen.Add("Hit");
    void Spawn(int index) => seen.Add($"Spawn({index})");
    void Speed(float v) => seen.Add($"Speed({v})");
    void Say(string line) => seen.Add($"Say({line})");
    /// <summary>
    /// Stores the bare mark, so a test can label moments in a clip and compare their order as plain
    /// strings.
    /// </summary>
    void At(string mark) => seen.Add(mark);
    /// <summary>
    /// Changes state while an event is being delivered. It adds nothing to seen and needs an
    /// Animator on the same object.
    /// </summary>
    void GoTo(string state) => GetComponent<Animator>()!.Play(state);
}

public class AnimatorTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The optional build callback receives
    /// the object that will carry the animator.
    /// </summary>
    static (World w, Animator a, EventSink sink) Rig(AnimatorController controller, Action<SceneObject>? build = null)
    {
        var w = TestWorld.New();
        var o = w.CreateObject("rig");
        // Children are made before the Animator is added, so they are there when it first looks up
        // the paths of its tracks.
        build?.Invoke(o);
        var sink = o.AddComponent<EventSink>();
        var a = o.AddComponent<Animator>(x => x.runtimeAnimatorController = controller);
        return (w, a, sink);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_uses_it_and_fires_only_that_one()
    {
        // Shrug guards two transitions in a row, so a trigger that was not cleared on use would
        // carry the animator on to Again.
        var controller = new AnimatorController("boss").Trigger("Shrug").Bool("Ready")
            .State("Idle", new AnimationClip("idle", 1, loop: true))
            .State("Wait", new AnimationClip("wait", 1, loop: true))
            .State("Shrug", new AnimationClip("shrug", 1, loop: true))
            .State("Again", new AnimationClip("again", 1, loop: true))
            .Transition("Idle", "Wait", If("Ready"))
            .Transition("Wait", "Shrug", When("Shrug"))
            .Transition("Shrug", "Again", When("Shrug"));
        var (w, a, _) = Rig(controller);
        // Names from a deconstruction cannot be declared with using, so a second variable disposes
        // the world when the test ends.
        using var _w = w;
        // Idle is entered without being asked for: the state added first is the default one.
        w.Frames(1);

        a.SetTrigger("Shrug");          // nothing in Idle listens to it
        w.Frames(30);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.IsTriggerSet("Shrug"));

        a.SetBool("Ready", true);
        // Three frames leave room for Idle to Wait to Shrug, and for one wrong step further if the
        // trigger survived.
        w.Frames(3);
        Assert.Equal("Shrug", a.CurrentStateName);   // one trigger, one transition
        Assert.False(a.IsTriggerSet("Shrug"));
        w.Frames(30);
        Assert.Equal("Shrug", a.CurrentStateName);
    }

    [Theory]
    [InlineData(true, "On")]
    [InlineData(false, "Off")]
    public void Bool_conditions_choose_between_true_and_false(bool value, string expected)
    {
        // Both transitions need Go, so only the bool decides between them. On and Off have no
        // clip, which a state is allowed to lack.
        var controller = new AnimatorController("c").Bool("IsTalking").Trigger("Go")
            .State("Rest", new AnimationClip("rest", 1, loop: true))
            .State("On", null).State("Off", null)
            .Transition("Rest", "On", When("Go"), If("IsTalking"))
            .Transition("Rest", "Off", When("Go"), IfNot("IsTalking"));
        var (w, a, _) = Rig(controller);
        using var _w = w;
        // Both parameters are set before the first frame, so that single frame must start Rest and
        // also leave it.
        a.SetBool("IsTalking", value);
        a.SetTrigger("Go");
        w.Frames(1);
        Assert.Equal(expected, a.CurrentStateName);
    }

    [Fact]
    public void An_any_state_transition_leaves_whichever_state_plays_but_not_itself()
    {
        // A null source makes the transition available from any state, which is how B reaches Down
        // with no transition naming B.
        var controller = new AnimatorController("c").Trigger("Defeated").Trigger("Next")
            .State("A", new AnimationClip("a", 1, loop: true))
            .State("B", new AnimationClip("b", 1, loop: true))
            .State("Down", new AnimationClip("down", 1, loop: true))
            .Transition("A", "B", When("Next"))
            .Transition(null, "Down", When("Defeated"));
        var (w, a, _) = Rig(controller);
        using var _w = w;
        a.SetTrigger("Next");
        w.Frames(2);
        Assert.Equal("B", a.CurrentStateName);

        a.SetTrigger("Defeated");
        w.Frames(1);
        Assert.Equal("Down", a.CurrentStateName);
        // Twenty frames let StateTime grow. Entering Down again would put it back near zero and
        // fail the check for more than 0.3.
        w.Frames(20);
        a.SetTrigger("Defeated");   // no self transition: the clip carries on
        w.Frames(1);
        Assert.True(a.StateTime > 0.3f);
    }

    [Fact]
    public void An_exit_time_transition_waits_for_the_end_of_the_clip()
    {
        var controller = new AnimatorController("c")
            .State("Push", new AnimationClip("push", 1))
            .State("Idle", new AnimationClip("idle", 1, loop: true))
            .TransitionAtEnd("Push", "Idle");
        var (w, a, _) = Rig(controller);
        using var _w = w;
        // The clip lasts 1 s: 0.95 falls short of it, and the next 0.1 brings the total to 1.05.
        w.StepSeconds(0.95f);
        Assert.Equal("Push", a.CurrentStateName);   // not yet
        w.StepSeconds(0.1f);
        Assert.Equal("Idle", a.CurrentStateName);   // now
    }

    [Fact]
    public void An_exit_time_transition_with_a_condition_holds_the_last_frame_until_it_holds()
    {
        // The null curve leaves X without animation, so the linear curve drives Y from 0 to -2
        // over 0.5 s.
        var controller = new AnimatorController("c").Trigger("Reset")
            .State("Down", new AnimationClip("down", 0.5f).Track("", TrackProperty.LocalPosition, null, AnimationCurve.Linear(0, 0, 0.5f, -2)))
            .State("Up", null)
            .TransitionAtEnd("Down", "Up", When("Reset"));
        var (w, a, _) = Rig(controller);
        using var _w = w;
        // Two seconds is four times the clip's length, so reaching the end without Reset must
        // neither leave the state nor move the object off -2.
        w.StepSeconds(2);
        Assert.Equal("Down", a.CurrentStateName);
        Assert.Equal(-2, a.transform.localPosition.Y, 3);
        a.SetTrigger("Reset");
        w.Frames(1);
        Assert.Equal("Up", a.CurrentStateName);
    }

    [Theory]
    [InlineData(true, 0.5f)]    // wraps
    [InlineData(false, 1f)]     // holds the last frame
    public void A_clip_loops_or_holds_at_its_end(bool loop, float expectedX)
    {
        // X equals the time in seconds. At 1.5 s a looping clip has wrapped to 0.5, while the
        // other stays at its last value, 1.
        var clip = new AnimationClip("slide", 1, loop).Track("", TrackProperty.LocalPosition, AnimationCurve.Linear(0, 0, 1, 1));
        var (w, a, _) = Rig(new AnimatorController("c").State("S", clip));
        using var _w = w;
        w.StepSeconds(1.5f);
        Assert.Equal(expectedX, a.transform.localPosition.X, 2);
    }

    [Fact]
    public void Tracks_animate_rotation_scale_and_the_active_flag_of_a_child_by_path()
    {
        // Paths start at the animator's object: an empty path is that object, Jaw its child and
        // Jaw/Eye its grandchild. Curves are given in the order X, Y, Z. The active flag uses a
        // single curve, here 0 up to 0.5 s and 1 from 0.51 s, close to a step.
        var clip = new AnimationClip("open", 1)
            .Track("", TrackProperty.LocalEulerAngles, null, AnimationCurve.Linear(0, 0, 1, 90))
            .Track("Jaw", TrackProperty.LocalScale, AnimationCurve.Constant(0, 1, 2), AnimationCurve.Constant(0, 1, 2), AnimationCurve.Constant(0, 1, 2))
            .Track("Jaw/Eye", TrackProperty.Active, new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 0), new Keyframe(0.51f, 1), new Keyframe(1, 1)));
        SceneObject? eye = null, jaw = null;
        var (w, a, _) = Rig(new AnimatorController("c").State("S", clip), o =>
        {
            jaw = o.World.CreateObject("Jaw", o.transform);
            eye = o.World.CreateObject("Eye", jaw.transform);
        });
        using var _w = w;
        w.StepSeconds(0.25f);
        Assert.False(eye!.activeSelf);
        Assert.Equal(new Vector3(2, 2, 2), jaw!.transform.localScale);
        // The total is now 1 s, the end of the clip, where Y has turned the full 90 degrees.
        w.StepSeconds(0.75f);
        // The eye was inactive until now, so its track must reach inactive objects too, or it
        // could not be switched back on.
        Assert.True(eye.activeSelf);
        Assert.Equal(90, a.transform.localEulerAngles.Y, 1);
    }

    /// <summary>
    /// Ways for an object to start matching the path Arm late: it does not exist at first, it is a
    /// child with another name, or it has the right name but sits outside the animator's object.
    /// </summary>
    public enum TargetChange { CreatedLater, Renamed, MovedUnder }

    // An animator looks its tracks' objects up once per state; a change to the hierarchy after
    // that must still reach the track.
    [Theory]
    [InlineData(TargetChange.CreatedLater)]
    [InlineData(TargetChange.Renamed)]
    [InlineData(TargetChange.MovedUnder)]
    public void A_track_finds_its_object_after_the_hierarchy_changes(TargetChange change)
    {
        // A constant curve gives 3 at whatever time is sampled, so the scale shows only whether
        // the track found its object.
        var clip = new AnimationClip("grow", 1, loop: true)
            .Track("Arm", TrackProperty.LocalScale, AnimationCurve.Constant(0, 1, 3), null, null);
        SceneObject? other = null;
        var (w, a, _) = Rig(new AnimatorController("c").State("S", clip), o =>
        {
            if (change == TargetChange.Renamed) other = o.World.CreateObject("Leg", o.transform);
            if (change == TargetChange.MovedUnder) other = o.World.CreateObject("Arm");
        });
        using var _w = w;
        // Lets the animator look for Arm and miss it before the hierarchy changes. Without this
        // step the late case would not be tested.
        w.StepSeconds(0.25f);

        var arm = change switch
        {
            TargetChange.CreatedLater => w.CreateObject("Arm", a.transform),
            TargetChange.Renamed => other!,
            _ => other!,
        };
        if (change == TargetChange.Renamed) arm.name = "Arm";
        if (change == TargetChange.MovedUnder) arm.transform.SetParent(a.transform, false);
        // The scale is still 1, so the 3 seen below can only come from the frames that follow the
        // change.
        Assert.Equal(1, arm.transform.localScale.X);
        w.StepSeconds(0.25f);
        Assert.Equal(3, arm.transform.localScale.X);
    }

    [Fact]
    public void Transitions_and_events_added_after_the_animator_started_still_count()
    {
        var idle = new AnimationClip("idle", 1, loop: true);
        var controller = new AnimatorController("c").State("Idle", idle).State("Run", null);
        var (w, a, sink) = Rig(controller);
        using var _w = w;
        w.StepSeconds(0.25f);

        // The controller never declared go with Trigger, so using it in a condition has to be
        // enough for SetTrigger to work below.
        controller.Transition("Idle", "Run", When("go"));
        // Written straight to the list, with the later event first, so the animator must notice
        // the additions and order them itself.
        idle.events.Add(new AnimationEvent { time = 0.9f, functionName = "At", kind = EventArgKind.String, stringParameter = "late" });
        idle.events.Add(new AnimationEvent { time = 0.6f, functionName = "At", kind = EventArgKind.String, stringParameter = "early" });
        // Takes the state from 0.25 s to 1 s, past both 0.6 and 0.9 in the first pass.
        w.StepSeconds(0.75f);
        Assert.Equal(new[] { "early", "late" }, sink.seen);   // in time order, not the order added

        a.SetTrigger("go");
        w.Frames(1);
        Assert.True(a.IsInState("Run"));
    }

    [Fact]
    public void Events_fire_once_per_pass_in_time_order_from_time_zero_to_the_clip_end()
    {
        var clip = new AnimationClip("loop", 1, loop: true)
            .Event(1f, "At", "end").Event(0.5f, "At", "half").Event(0f, "At", "start");
        var (w, _, sink) = Rig(new AnimatorController("c").State("S", clip));
        using var _w = w;
        w.Frames(1);
        Assert.Equal(new[] { "start" }, sink.seen);   // on entering the state
        // Passes 0.5 and 1, wraps and fires start again, does the same for the second pass, and
        // stops in the third before its half mark. At each wrap, end comes before start.
        w.StepSeconds(2.25f);
        Assert.Equal(new[] { "start", "half", "end", "start", "half", "end", "start" }, sink.seen);
    }

    [Fact]
    public void A_non_looping_clip_fires_its_end_event_once_while_it_holds()
    {
        var clip = new AnimationClip("fade", 0.5f).Event(0.5f, "At", "Faded");
        var (w, _, sink) = Rig(new AnimatorController("c").State("S", clip));
        using var _w = w;
        w.StepSeconds(0.45f);
        Assert.Empty(sink.seen);   // not yet
        // A looping clip would reach its end several more times in these two seconds, but a held
        // one must stay silent.
        w.StepSeconds(2);
        Assert.Equal(new[] { "Faded" }, sink.seen);
    }

    [Fact]
    public void Events_pass_their_argument_to_every_component_and_a_missing_receiver_logs_once()
    {
        // The type of the last argument selects what is passed: an int, a float, a string, or
        // nothing for Hit.
        var clip = new AnimationClip("shots", 1).Event(0.1f, "Spawn", 2).Event(0.2f, "Speed", 1.5f).Event(0.3f, "Say", "hi").Event(0.4f, "Hit");
        var (w, a, sink) = Rig(new AnimatorController("c").State("S", clip));
        using var _w = w;
        // Added after the Animator, yet it must receive the same events as the first sink.
        var second = a.sceneObject.AddComponent<EventSink>();
        w.StepSeconds(0.5f);
        Assert.Equal(new[] { "Spawn(2)", "Speed(1.5)", "Say(hi)", "Hit" }, sink.seen);
        Assert.Equal(sink.seen, second.seen);
        Assert.Empty(w.Log.Errors);

        // Wired after the scene was validated, the event finds nobody and says so once.
        clip.Event(0.9f, "Nobody");
        // Carries the clip past 0.9 s, where no component has a method called Nobody. The error
        // must name both the event and the object.
        w.StepSeconds(1);
        var error = Assert.Single(w.Log.Errors);
        Assert.Contains("Nobody", error);
        Assert.Contains("rig", error);
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_old_clip_there()
    {
        // Both events sit at 0.2 s. GoTo was added first and leaves the state, so late must be
        // dropped even though its time has come.
        var first = new AnimationClip("first", 1).Event(0.2f, "GoTo", "Second").Event(0.2f, "At", "late");
        // An event at time zero fires on entry, which proves that Second really started.
        var second = new AnimationClip("second", 1).Event(0, "At", "second");
        var (w, a, sink) = Rig(new AnimatorController("c").State("First", first).State("Second", second));
        using var _w = w;
        w.StepSeconds(0.5f);
        Assert.Equal("Second", a.CurrentStateName);
        Assert.Equal(new[] { "second" }, sink.seen);
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(1f, 4f, 0.25f)]
    [InlineData(0.5f, 0.5f, 4f)]
    public void Playback_speed_and_state_speed_multiply(float animatorSpeed, float stateSpeed, float secondsToEnd)
    {
        // The end event marks the finish, which comes after 1 / (animator speed x state speed)
        // seconds. With 0.5 and 0.5 the product is 0.25, so the 1 s clip takes 4 s.
        var clip = new AnimationClip("c", 1).Event(1, "At", "end");
        var (w, a, sink) = Rig(new AnimatorController("c").State("S", clip, stateSpeed));
        using var _w = w;
        a.speed = animatorSpeed;
        w.StepSeconds(secondsToEnd - 0.05f);
        Assert.Empty(sink.seen);
        w.StepSeconds(0.1f);
        Assert.Equal(new[] { "end" }, sink.seen);
    }

    [Fact]
    public void Time_scale_zero_freezes_clips_events_and_transitions()
    {
        var clip = new AnimationClip("c", 1).Event(0.5f, "At", "half");
        var controller = new AnimatorController("c").Trigger("Go").State("S", clip).State("T", null).Transition("S", "T", When("Go"));
        var (w, a, sink) = Rig(controller);
        using var _w = w;
        w.StepSeconds(0.4f);
        float t = a.StateTime;
        w.Time.timeScale = 0;
        // Set while time stands still, the trigger must be kept and then used in the first frame
        // after time resumes.
        a.SetTrigger("Go");
        w.StepSeconds(3);
        Assert.Equal(t, a.StateTime);
        Assert.Empty(sink.seen);
        Assert.Equal("S", a.CurrentStateName);
        w.Time.timeScale = 1;
        w.Frames(1);
        Assert.Equal("T", a.CurrentStateName);
    }

    [Fact]
    public void An_animator_switched_off_starts_again_from_its_default_state()
    {
        var controller = new AnimatorController("c").Trigger("IsDown")
            .State("Rest", new AnimationClip("rest", 1, loop: true))
            .State("Down", new AnimationClip("down", 1, loop: true))
            .Transition("Rest", "Down", When("IsDown"));
        var (w, a, _) = Rig(controller);
        using var _w = w;
        a.SetTrigger("IsDown");
        w.Frames(2);
        Assert.Equal("Down", a.CurrentStateName);
        // No frame runs between off and on, so the reset must come from the switching itself. The
        // trigger was already used up, so Rest does not lead straight back to Down.
        a.sceneObject.SetActive(false);
        a.sceneObject.SetActive(true);
        w.Frames(1);
        Assert.Equal("Rest", a.CurrentStateName);
    }

    [Fact]
    public void A_scene_whose_animation_event_has_no_receiver_fails_to_build_naming_it()
    {
        // EventSink has no SpawnLaser method, so the event has no receiver on the object built
        // below.
        var clip = new AnimationClip("translator", 1).Event(0.5f, "SpawnLaser", 1);
        var controller = new AnimatorController("set").State("Run", clip);
        var edition = Edition.Single("Arena", w =>
        {
            var root = w.CreateObject("Blasters");
            // Nested under a parent so that the message has to give the full path, not just the
            // object's name.
            var o = w.CreateObject("DualSet", root.transform);
            o.AddComponent<EventSink>();
            o.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        });
        using var w = new World(edition);
        var e = Assert.Throws<SceneBuildException>(() => w.LoadSceneNow("Arena"));
        Assert.Contains("Arena", e.Message);
        Assert.Contains("Blasters/DualSet", e.Message);
        Assert.Contains("SpawnLaser", e.Message);
        // A failed build must leave no half-made objects behind in the world.
        Assert.Empty(w.Objects);
    }
}
