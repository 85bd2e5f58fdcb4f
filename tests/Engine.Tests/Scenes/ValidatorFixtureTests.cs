/*
 * Checks that loading a scene validates the wiring of its objects. The helpers Door and Animated
 * build a small scene inside the world's build callback, and a test hands in the one thing to wire
 * wrongly. Nothing is judged until LoadSceneNow runs, which either throws a SceneBuildException or
 * leaves the scene loaded. One theory compares the exact message for a single fault, another test
 * loads the same door wired correctly, and the last checks how two faults share a message.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Scenes;

class Gate : Component
{
    public int opened;

    /// <summary>
    /// Takes no argument, which is what makes a call with 3 or "wide" a fault while a plain call to
    /// "Open" passes.
    /// </summary>
    public void Open() => opened++;
}

[Serializable]
public class DoorFields
{
    public string label = "";
    public EventList onOpen = new();
}

/// <summary>
/// Adds a level of nesting, so the validator has to walk from an array element through two records
/// to reach an event list, as in waves[1].door.onOpen[1].
/// </summary>
[Serializable]
public class DoorWave
{
    public DoorFields door = new();
}

/// <summary>
/// Holds one member for each kind of reference the validator follows: an event list, an object, a
/// component, a record and an array of records. A null partner or gate is not a fault, since the
/// event list rows leave both unset and still expect a single message.
/// </summary>
class Door : Component
{
    public EventList onEnter = new();
    public SceneObject? partner;
    public Gate? gate;
    public DoorFields fields = new();
    public DoorWave[] waves = Array.Empty<DoorWave>();
}

/// Each kind of broken wiring stops the scene from building, with one message naming the scene,
/// the object's path and the member. (A call to a missing operation and an animation event with
/// no receiver are covered next to the scene loader and the animator.)
public class ValidatorFixtureTests
{
    /// <summary>
    /// Each row gives a label for the failure text, a build callback and the whole expected
    /// message. A row must contain exactly one fault, because a second would add an "(and 1 more:"
    /// part and break the exact match; that is why the animator rows declare the states and
    /// parameters they do not mean to get wrong. In the rows with a destroyed target, the wiring
    /// comes before Destroy, so the reference was good when it was made.
    /// </summary>
    public static TheoryData<string, Action<World>, string> BrokenWiring() => new()
    {
        {
            "wrong argument kind",
            w => Door(w, (d, gate) => d.onEnter.On(gate, "Open", 3)),
            "Scene 'Hall', object 'Wing/Door', Door.onEnter[0]: 'Gate' has no operation 'Open' taking an int."
        },
        {
            "no target",
            w => Door(w, (d, _) => d.onEnter.calls.Add(new EventCall { method = "Open" })),
            "Scene 'Hall', object 'Wing/Door', Door.onEnter[0]: call 'Open' has no target."
        },
        {
            "target destroyed while building",
            w => Door(w, (d, gate) => { d.onEnter.On(gate, "Open"); w.Destroy(gate); }),
            "Scene 'Hall', object 'Wing/Door', Door.onEnter[0]: target of 'Open' is destroyed."
        },
        {
            "component target destroyed while building",
            w => Door(w, (d, gate) => { var g = gate.GetComponent<Gate>()!; d.onEnter.On(g, "Open"); w.Destroy(g); }),
            "Scene 'Hall', object 'Wing/Door', Door.onEnter[0]: target of 'Open' is destroyed."
        },
        {
            "data field on a destroyed object",
            w => Door(w, (d, gate) => { d.partner = gate; w.Destroy(gate); }),
            "Scene 'Hall', object 'Wing/Door', Door.partner: refers to destroyed object 'Gate'."
        },
        {
            "data field on a destroyed component",
            w => Door(w, (d, gate) => { d.gate = gate.GetComponent<Gate>(); w.Destroy(d.gate!); }),
            "Scene 'Hall', object 'Wing/Door', Door.gate: refers to a destroyed Gate."
        },
        {
            "record holding a bad event list",
            w => Door(w, (d, gate) => d.fields.onOpen.On(gate, "Slam")),
            "Scene 'Hall', object 'Wing/Door', Door.fields.onOpen[0]: 'Gate' has no operation 'Slam' taking no argument."
        },
        {
            "record inside a list of records",
            w => Door(w, (d, gate) =>
            {
                // The bad call sits at index 1 in both lists, behind a sound wave and a sound
                // call, so a path that reported 0 or mixed up the two indices would not match.
                d.waves = new[] { new DoorWave(), new DoorWave() };
                d.waves[1].door.onOpen.On(gate, "Open").On(gate, "Open", "wide");
            }),
            "Scene 'Hall', object 'Wing/Door', Door.waves[1].door.onOpen[1]: 'Gate' has no operation 'Open' taking a string."
        },
        {
            "transition to an unknown state",
            w => Animated(w, new AnimatorController("door").Bool("Open").State("Shut", null).Transition("Shut", "Ajar", AnimatorController.If("Open"))),
            "Scene 'Hall', object 'Wing/Door', Animator: transition to unknown state 'Ajar'"
        },
        {
            "transition from an unknown state",
            w => Animated(w, new AnimatorController("door").Bool("Open").State("Shut", null).Transition("Ajar", "Shut", AnimatorController.If("Open"))),
            "Scene 'Hall', object 'Wing/Door', Animator: transition from unknown state 'Ajar'"
        },
        {
            "condition on an unknown parameter",
            w => Animated(w, new AnimatorController("door").Bool("Open").State("Shut", null).State("Wide", null)
                .Transition("Shut", "Wide", AnimatorController.If("Opened"))),
            "Scene 'Hall', object 'Wing/Door', Animator: transition condition on unknown parameter 'Opened'"
        },
        {
            "transition that can never fire",
            w => Animated(w, new AnimatorController("door").State("Shut", null).State("Wide", null).Transition("Shut", "Wide")),
            "Scene 'Hall', object 'Wing/Door', Animator: transition to 'Wide' has neither a condition nor an exit time"
        },
        {
            "unknown default state",
            w => Animated(w, new AnimatorController("door") { defaultState = "Ajar" }.State("Shut", null)),
            "Scene 'Hall', object 'Wing/Door', Animator: default state 'Ajar' is unknown"
        },
        {
            "track path that does not exist",
            w => Animated(w, new AnimatorController("door").State("Swing",
                new AnimationClip("swing", 1).Track("Hinge/Leaf", TrackProperty.LocalEulerAngles, null, AnimationCurve.EaseInOut(0, 0, 1, 90)))),
            "Scene 'Hall', object 'Wing/Door', Animator: track of clip 'swing' animates missing child 'Hinge/Leaf'"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenWiring))]
    public void Broken_wiring_stops_the_build_with_a_message_naming_scene_object_and_member(string fault, Action<World> build, string message)
    {
        using var w = new World(Edition.Single("Hall", build));
        var e = Assert.Throws<SceneBuildException>(() => w.LoadSceneNow("Hall"));
        // Compares by hand instead of with Assert.Equal so that a failure names the row's fault
        // and prints both long messages in full.
        Assert.True(message == e.Message, $"{fault}: expected\n  {message}\nbut got\n  {e.Message}");
        // The gate, wing and door had been created before validation failed, so an empty list
        // shows that a refused scene leaves nothing behind.
        Assert.Empty(w.Objects);
    }

    [Fact]
    public void Sound_wiring_of_the_same_fixture_builds()
    {
        var edition = Edition.Single("Hall", w =>
        {
            Door(w, (d, gate) =>
            {
                // The target here is the scene object, and the operation is found on its Gate
                // component; the onOpen call below targets the component directly. Both forms have
                // to pass.
                d.onEnter.On(gate, "Open");
                d.partner = gate;
                d.gate = gate.GetComponent<Gate>();
                d.fields.onOpen.On(d.gate!, "Open");
                d.waves = new[] { new DoorWave() };
            });
            // The door can be looked up by name while the scene is still being built, so a child
            // can be hung under it after the Door helper returns.
            w.CreateObject("Hinge", w.FindByName("Door")!.transform).AddComponent<Gate>();
        });
        using var w = new World(edition);
        w.LoadSceneNow("Hall");
        Assert.NotNull(w.FindByName("Door"));
    }

    [Fact]
    public void Every_fault_is_listed_after_the_first()
    {
        var edition = Edition.Single("Hall", w => Door(w, (d, gate) =>
        {
            d.onEnter.On(gate, "Slam");
            // A call added straight to the list has no target, which makes it the second fault.
            // The onEnter fault leads the message, and this one follows inside the "and 1 more"
            // part.
            d.fields.onOpen.calls.Add(new EventCall { method = "Open" });
        }));
        using var w = new World(edition);
        var e = Assert.Throws<SceneBuildException>(() => w.LoadSceneNow("Hall"));
        Assert.StartsWith("Scene 'Hall', object 'Wing/Door', Door.onEnter[0]: 'Gate' has no operation 'Slam' taking no argument. (and 1 more:", e.Message);
        Assert.Contains("Door.fields.onOpen[0]: call 'Open' has no target.", e.Message);
    }

    /// A gate and, under "Wing", a door the fixture wires to it.
    static void Door(World w, Action<Door, SceneObject> wire)
    {
        // The gate is made first because the wiring callback receives it while the door is being
        // added. It stays at the root, so messages call it 'Gate', while the door under Wing is
        // reported as 'Wing/Door'.
        var gate = w.CreateObject("Gate");
        gate.AddComponent<Gate>();
        var wing = w.CreateObject("Wing");
        w.CreateObject("Door", wing.transform).AddComponent<Door>(d => wire(d, gate));
    }

    /// <summary>
    /// Uses the same Wing and Door names as the other helper, so the expected messages share one
    /// prefix. The door gets no children, which is why a track on 'Hinge/Leaf' finds nothing to
    /// animate.
    /// </summary>
    static void Animated(World w, AnimatorController controller)
    {
        var wing = w.CreateObject("Wing");
        w.CreateObject("Door", wing.transform).AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
    }
}
