/*
 * Checks that copies of a template are pooled when destroyed and that a reused copy behaves like a
 * new one. Setup builds a world with a template holding a Hazard and a Tip child; Spawn
 * instantiates it, and Destroy followed by a step sends the copy to the pool, from which the next
 * Spawn takes it. Hazard writes its hooks and calls into a Journal that the template and the
 * copies share, so one list shows what each life did. Several tests first assert that the same
 * object came back, since otherwise they would only be testing a new copy.
 */
using System.Collections;
using System.Numerics;
using Rostera.Engine;
using Rostera.Engine.Tests.Physics;

namespace Rostera.Engine.Tests.Core;

/// What every life of a pooled copy writes to; shared by reference, never copied.
sealed class Journal
{
    public readonly List<string> lines = new();
    public void Add(string line) => lines.Add(line);
}

/// <summary>
/// Holds the kinds of state that a reuse has to treat differently: plain values, an array, a
/// reference into the copy, an event list, a shared object and private runtime state.
/// </summary>
class Hazard : Component
{
    public float speed = 2;
    public SceneObject? tip;
    public int[] lanes = { 1, 2 };
    public EventList onHit = new();
    public Journal? journal;

    /// <summary>
    /// Private state that the template does not set up. Hit changes the counter and the list
    /// together, so that Hits and Touched can show whether both were reset.
    /// </summary>
    int hits;
    readonly List<string> touched = new();
    public bool waited;

    public int Hits => hits;
    public int Touched => touched.Count;

    public void Hit() { hits++; touched.Add("x"); }
    public void Ping() => journal?.Add("Ping");

    public IEnumerator Later()
    {
        // One second is shorter than the two the test later steps, so a routine left over from an
        // old life would write its line in time to be seen.
        yield return new WaitForSeconds(1);
        journal?.Add("Routine");
    }

    protected override void Awake() => journal?.Add("Awake");
    protected override void OnEnable() => journal?.Add("OnEnable");
    protected override void Start() => journal?.Add("Start");
    protected override void OnDisable() => journal?.Add("OnDisable");
    protected override void OnDestroy() => journal?.Add("OnDestroy");
    protected override void OnTriggerEnter(Collider other) => journal?.Add("enter " + other.name);
    protected override void OnTriggerExit(Collider other) => journal?.Add("exit " + other.name);
}

public class PoolingTests
{
    /// <summary>
    /// The caller owns the world. A deconstruction cannot carry a using, so each test adds a second
    /// variable, _w, to dispose it.
    /// </summary>
    static (World w, SceneObject template, Journal journal) Setup()
    {
        var w = TestWorld.New();
        var journal = new Journal();
        var template = w.CreateTemplate("Bone");
        template.tag = "FrontAttack";
        var tip = w.CreateObject("Tip", template.transform);
        // The tip and the event target lie inside the template, so each copy needs them pointed at
        // its own Tip; the journal has to remain the same object.
        template.AddComponent<Hazard>(h => { h.tip = tip; h.journal = journal; h.onHit.On(tip, "SetActive", false); });
        return (w, template, journal);
    }

    static SceneObject Spawn(World w, SceneObject template) => w.Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Gives the first copy a full life, changes everything about it that a reuse must undo, and
    /// spawns again. It returns the second spawn and hands out the first, so the caller can check
    /// that they are one object.
    /// </summary>
    static SceneObject SpawnReused(World w, SceneObject template, out SceneObject first)
    {
        first = Spawn(w, template);
        w.Step(TestWorld.Dt);
        var h = first.GetComponent<Hazard>()!;
        h.speed = 9;
        h.lanes = new[] { 7 };
        h.lanes[0] = 8;
        h.onHit.On(first, "SetActive", true);
        h.Hit();
        h.waited = true;
        first.name = "Renamed";
        first.transform.Find("Tip")?.sceneObject.SetActive(false);
        w.Destroy(first);
        // The destruction is completed at the end of this frame; the spawn after it can then take
        // the copy from the pool.
        w.Step(TestWorld.Dt);
        return Spawn(w, template);
    }

    [Fact]
    public void A_reused_copy_has_the_templates_fields_fresh_runtime_state_and_its_own_remapped_references()
    {
        var (w, template, _) = Setup();
        using var _w = w;
        var again = SpawnReused(w, template, out var first);

        // The checks that follow mean something only if this holds, as a brand new copy would pass
        // them too.
        Assert.Same(first, again);
        Assert.True(again.IsAlive);
        var h = again.GetComponent<Hazard>()!;
        Assert.Equal(2, h.speed);
        Assert.Equal(new[] { 1, 2 }, h.lanes);
        // Equal values are not enough: with a shared array, a write through the copy would change
        // the template.
        Assert.NotSame(template.GetComponent<Hazard>()!.lanes, h.lanes);
        Assert.Equal(0, h.Hits);
        Assert.Equal(0, h.Touched);
        Assert.False(h.waited);
        Assert.Equal("Bone", again.name);
        var tip = again.transform.GetChild(0).sceneObject;
        Assert.Same(tip, h.tip);
        Assert.True(tip.activeSelf);
        // A single call means the one added during the first life is gone, and its target is the
        // copy's own tip.
        var call = Assert.Single(h.onHit.calls);
        Assert.Same(tip, call.target);
    }

    [Fact]
    public void A_reused_copy_runs_its_hooks_as_a_new_one_does()
    {
        var (w, template, journal) = Setup();
        using var _w = w;
        var first = Spawn(w, template);
        // One pair only: the template holds the same journal but adds no lines of its own.
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal.lines);
        w.Step(TestWorld.Dt);
        w.Destroy(first);
        w.Step(TestWorld.Dt);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable", "OnDestroy" }, journal.lines);

        journal.lines.Clear();
        Assert.Same(first, Spawn(w, template));
        Assert.Equal(new[] { "Awake", "OnEnable" }, journal.lines);    // Start not yet
        w.Step(TestWorld.Dt);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, journal.lines);
    }

    [Fact]
    public void Delayed_calls_routines_and_timed_destroys_of_an_old_life_never_reach_the_next()
    {
        var (w, template, journal) = Setup();
        using var _w = w;
        var first = Spawn(w, template);
        w.Step(TestWorld.Dt);
        var h = first.GetComponent<Hazard>()!;
        // Three things are left pending: this call at 0.5, the routine at 1 and the timed destroy
        // at 0.5. All would fall due within the 2 seconds stepped below.
        h.Invoke(nameof(Hazard.Ping), 0.5f);
        h.StartRoutine(h.Later());
        w.Destroy(first, 0.5f);
        // Ends the life now while the timed destroy is still waiting. As the same object comes
        // back, a leftover timer tied only to the object would kill its next life.
        w.Destroy(first);
        w.Step(TestWorld.Dt);

        Assert.Same(first, Spawn(w, template));
        // Drops the lines of the first life and the new Awake and OnEnable, which leaves Start as
        // the only line to expect.
        journal.lines.Clear();
        w.StepSeconds(2);
        Assert.Equal(new[] { "Start" }, journal.lines);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void A_pooled_copy_is_out_of_sight_until_it_is_reused()
    {
        var (w, template, _) = Setup();
        using var _w = w;
        var first = Spawn(w, template);
        w.Step(TestWorld.Dt);
        w.Destroy(first);
        w.Step(TestWorld.Dt);

        Assert.Equal(1, w.PooledCopies(template));
        Assert.False(first.IsAlive);
        Assert.Null(w.FindWithTag("FrontAttack"));
        Assert.DoesNotContain(first, w.Objects);
        // Children leave the world's list along with their root.
        Assert.DoesNotContain(first.transform.GetChild(0).sceneObject, w.Objects);

        Spawn(w, template);
        Assert.Same(first, w.FindWithTag("FrontAttack"));
        Assert.Equal(0, w.PooledCopies(template));
    }

    [Fact]
    public void A_copy_whose_part_went_first_is_pooled_whole_with_its_parts_back_in_order()
    {
        var (w, template, _) = Setup();
        using var _w = w;
        // Added to the template before the spawn, so the copy has two children whose order can be
        // checked.
        w.CreateObject("Glow", template.transform);
        var first = Spawn(w, template);
        w.Step(TestWorld.Dt);
        w.Destroy(first.transform.GetChild(0).sceneObject);     // the beam goes before the laser
        w.Step(TestWorld.Dt);
        // Confirms that Tip has really left the copy, so the whole copy below had to be put
        // together again.
        Assert.Equal(1, first.transform.childCount);
        w.Destroy(first);
        w.Step(TestWorld.Dt);

        var again = Spawn(w, template);
        Assert.Same(first, again);
        // Tip is back at index 0, not appended behind Glow; the child lookups by index below rely
        // on that.
        Assert.Equal(new[] { "Tip", "Glow" }, again.transform.Children.Select(c => c.name));
        Assert.All(again.transform.Children, c => Assert.True(c.sceneObject.IsAlive && c.sceneObject.activeInHierarchy));
        Assert.Same(again.transform.GetChild(0).sceneObject, again.GetComponent<Hazard>()!.tip);
        Assert.Contains(again.transform.GetChild(0).sceneObject, w.Objects);
    }

    [Fact]
    public void A_copy_whose_shape_changed_is_not_pooled()
    {
        var (w, template, _) = Setup();
        using var _w = w;
        var first = Spawn(w, template);
        // The template has no Recorder, so the copy no longer matches it and is dropped instead of
        // pooled.
        first.AddComponent<Recorder>();
        w.Destroy(first);
        w.Step(TestWorld.Dt);
        Assert.Equal(0, w.PooledCopies(template));
        Assert.NotSame(first, Spawn(w, template));
    }

    [Fact]
    public void Trigger_contacts_of_an_old_life_do_not_carry_over()
    {
        var (w, template, journal) = Setup();
        using var _w = w;
        var box = template.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = Vector3.One; });
        // A ball of radius 0.4 at the origin lies inside the unit trigger box, so the copy spawned
        // there touches it at once.
        var ball = w.Sphere("ball", Vector3.Zero, 0.4f);
        ball.sceneObject.AddComponent<Rigidbody>();

        var first = Spawn(w, template);
        w.Step(Time.FixedDeltaTime);
        Assert.Contains("enter ball", journal.lines);
        w.Destroy(first);
        w.Step(Time.FixedDeltaTime);

        journal.lines.Clear();
        // The second life begins 50 units from the ball, so an enter or exit line could only stem
        // from the contact of the first life.
        Assert.Same(first, w.Instantiate(template, new Vector3(50, 0, 0), Quaternion.Identity));
        w.Step(Time.FixedDeltaTime);
        w.Step(Time.FixedDeltaTime);
        Assert.DoesNotContain(journal.lines, l => l.StartsWith("exit") || l.StartsWith("enter"));

        first.transform.position = Vector3.Zero;       // touching again is a new contact
        w.Step(Time.FixedDeltaTime);
        Assert.Contains("enter ball", journal.lines);
        Assert.NotNull(box);
    }
}
