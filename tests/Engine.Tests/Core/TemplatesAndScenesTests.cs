/*
 * Checks how templates are copied and how scenes are loaded. The copy test fills a template with
 * references, nested records, arrays and event calls, instantiates it and compares the two sides.
 * The scene tests use a small Edition whose scenes build Recorder objects into a shared log;
 * LoadSceneNow switches at once, while LoadScene waits for the end of the frame. The last test
 * shows that event calls are checked when a scene is built.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

/// <summary>
/// A plain record, not a component. It holds an object reference and an array of its own, so a copy
/// has to go below the first level to be independent.
/// </summary>
[Serializable]
public class SpawnFields
{
    public float speed = 1;
    public SceneObject? tip;
    public int[] lanes = Array.Empty<int>();
}

class Spawned : Component
{
    public SceneObject? self;
    public Transform? tipTransform;
    public Spawned? twin;
    public SceneObject? arena;
    public SpawnFields fields = new();
    public SpawnFields[] waves = Array.Empty<SpawnFields>();
    public float[] timings = Array.Empty<float>();
    public EventList onHit = new();
    public List<string> hits = new();

    /// <summary>
    /// Records the name of the object it ran on, into the list of that same component.
    /// </summary>
    public void Hit() => hits.Add(name);
}

class Wired : Component
{
    public EventList onEnter = new();
}

public class TemplatesAndScenesTests
{
    [Fact]
    public void A_template_copy_carries_children_and_fields_with_inner_references_remapped_and_records_deep_copied()
    {
        using var w = TestWorld.New();
        var arena = w.CreateObject("Arena");
        var template = w.CreateTemplate("Bone");
        template.tag = "FrontAttack";
        var tip = w.CreateObject("Tip", template.transform);
        tip.SetActive(false);
        var tipPart = tip.AddComponent<Spawned>();
        var bone = template.AddComponent<Spawned>(s =>
        {
            // The first three references point inside the template and must turn to the copy's own
            // parts; arena lies outside and must stay the same object.
            s.self = template; s.tipTransform = tip.transform; s.twin = tipPart; s.arena = arena;
            s.fields = new SpawnFields { speed = 4, tip = tip, lanes = new[] { 1, 2 } };
            s.waves = new[] { new SpawnFields { speed = 7 } };
            s.timings = new[] { 0.5f };
        });
        // One call aims at the template and one at an outside object, so the copied list has to
        // treat its targets one by one.
        bone.onHit.On(template, "Hit").On(arena, "SetActive", true);

        var copy = w.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var c = copy.GetComponent<Spawned>()!;
        var copyTip = copy.transform.Find("Tip")!.sceneObject;

        Assert.Equal("FrontAttack", copy.tag);
        Assert.False(copyTip.activeSelf);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Same(copy, c.self);
        Assert.Same(copyTip.transform, c.tipTransform);
        Assert.Same(copyTip.GetComponent<Spawned>(), c.twin);
        Assert.Same(arena, c.arena);                             // outside the copy: kept
        Assert.Equal(4, c.fields.speed);
        Assert.NotSame(bone.fields, c.fields);
        Assert.Same(copyTip, c.fields.tip);                      // inside a record: remapped too
        Assert.NotSame(bone.fields.lanes, c.fields.lanes);
        Assert.NotSame(bone.waves[0], c.waves[0]);
        Assert.NotSame(bone.timings, c.timings);

        // Writes through the copy and then reads the template, which must still hold 1 and 7.
        c.fields.lanes[0] = 9;
        c.waves[0].speed = 0;
        Assert.Equal(1, bone.fields.lanes[0]);
        Assert.Equal(7, bone.waves[0].speed);

        c.onHit.Invoke();
        Assert.Equal(new[] { "Bone" }, c.hits);                  // retargeted to the copy
        // Template and copy are both named Bone, so the recorded name cannot tell them apart;
        // which list was filled does.
        Assert.Empty(bone.hits);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    /// <summary>
    /// Each scene's builder adds one recorder that writes to the given log, so the log shows when a
    /// scene is built, runs and goes.
    /// </summary>
    static Edition TwoScenes(List<string> log) => new("test", new[]
    {
        new SceneDefinition(0, "Title", w =>
        {
            w.CreateObject("title").AddComponent<Recorder>(r => { r.log = log; r.label = "title"; });
        }),
        new SceneDefinition(1, "Battle", w =>
        {
            w.CreateObject("boss").AddComponent<Recorder>(r => { r.log = log; r.label = "boss"; });
        }),
    });

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_scene_load_by_index_or_name_happens_at_frame_end_and_survivors_keep_living(bool byName)
    {
        var log = new List<string>();
        using var w = new World(TwoScenes(log));
        w.LoadSceneNow(0);
        var ads = w.CreateObject("ads");
        var survivor = ads.AddComponent<Recorder>(r => { r.log = log; r.label = "ads"; });
        w.DontDestroyOnLoad(ads);
        // Subscribed after the first scene was loaded, so Battle is the only load it reports.
        w.SceneLoaded += s => log.Add($"loaded {s.name}");
        w.Frames(1);

        if (byName) w.LoadScene("Battle"); else w.LoadScene(1);
        Assert.Equal("Title", w.ActiveScene.name);     // nothing changes before the frame ends
        // Cleared after the request, so the list below covers just the frame in which the switch
        // happens.
        log.Clear();
        w.Frames(1);

        Assert.Equal("Battle", w.ActiveScene.name);
        // The old scene finishes its updates first, then it is torn down, the new one is built,
        // and SceneLoaded comes last. Of the survivor's lines the filter keeps only Update.
        Assert.Equal(new[] { "title:Update", "ads:Update", "title:OnDisable", "title:OnDestroy", "boss:Awake", "boss:OnEnable", "loaded Battle" },
            log.Where(l => !l.StartsWith("ads:") || l == "ads:Update"));
        log.Clear();
        w.Frames(1);
        // The new object starts one frame after it was built, and the survivor, being older,
        // updates before it. This list is not filtered, so it also shows that the survivor did not
        // start again.
        Assert.Equal(new[] { "boss:Start", "ads:Update", "boss:Update" }, log);
        Assert.True(survivor.IsAlive);
        Assert.Null(w.FindByName("title"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one()
    {
        using var w = new World(TwoScenes(new List<string>()));
        w.LoadSceneNow(0);
        w.LoadScene("Credits");
        // The request is handled by the end of a frame, so one has to pass before the scene and
        // the log are checked.
        w.Frames(1);
        Assert.Equal("Title", w.ActiveScene.name);
        Assert.Contains(w.Log.Errors, e => e.Contains("Credits"));
    }

    [Fact]
    public void A_scene_with_an_event_call_without_receiver_fails_to_build_with_one_message_naming_it()
    {
        var edition = Edition.Single("Corridor", w =>
        {
            var zone = w.CreateObject("Zones");
            var target = w.CreateObject("Gate");
            target.AddComponent<Recorder>();
            // The target has a Recorder, but that has no Raise, so the call can never be answered.
            w.CreateObject("EndZone", zone.transform).AddComponent<Wired>(z => z.onEnter.On(target, "Raise"));
        });
        using var w = new World(edition);
        var e = Assert.Throws<SceneBuildException>(() => w.LoadSceneNow("Corridor"));
        // The text gives the full path of the object, the component with its field, and the index
        // of the call in the list, here 0 for the first.
        Assert.Equal("Scene 'Corridor', object 'Zones/EndZone', Wired.onEnter[0]: 'Gate' has no operation 'Raise' taking no argument.", e.Message);
        // Three objects had been created before the check failed, and none of them may remain in
        // the world.
        Assert.Empty(w.Objects);
    }
}
