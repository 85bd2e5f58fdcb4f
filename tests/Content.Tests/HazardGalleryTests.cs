/*
 * Plays the HazardGallery scene as a designer would: load it with a fixed seed, tap a bay's number
 * key, step the world and look at what the hazards did. Gallery builds the world, which each test
 * owns and disposes, and Switch taps the key through Tap, so a switch also moves the game on by
 * two frames. The tests go from the wiring of bays to boss sequencers, through switching and
 * movement in general, to the behaviour of single bays: sentinels, bone lines, saws and blasters.
 */
using System.Numerics;
using Rostera.Content;
using Rostera.Content.Authoring;
using Rostera.Content.Behaviours;
using Rostera.Engine;
using Rostera.Game;

namespace Rostera.Content.Tests;

public class HazardGalleryTests
{
    const float Dt = 1f / 60f;
    /// <summary>
    /// Bay numbers count from 0 and index both the board's bays and HazardGallery.Keys. Signs count
    /// from 1 and wrap, so bay 3 is signed 4 and bay 9 is signed 0.
    /// </summary>
    const int Bones = 0, Dual = 3, Triple = 4, Saws = 5, Sentinels = 9;

    static World Gallery(out Scene scene)
    {
        // The seed is fixed so that a test meets the same random choices on each run. No frame has
        // been stepped when this returns; tests that need one step it themselves.
        var w = new World(Editions.Get("rostera"), seed: 3);
        scene = w.LoadSceneNow("HazardGallery");
        return w;
    }

    static World Gallery() => Gallery(out _);

    static PatternSwitchboard Board(World w) => w.FindFirst<PatternSwitchboard>()!;

    /// A key down for one frame and up the next, as a designer presses it.
    static void Tap(World w, Key key)
    {
        // The press and the release each need a step of their own, or the game would not see the
        // key down in one frame and up in the next.
        w.Input.Device.Press(key);
        w.Step(Dt);
        w.Input.Device.Release(key);
        w.Step(Dt);
    }

    static void Switch(World w, int bay) => Tap(w, HazardGallery.Keys[bay]);

    /// <summary>
    /// The row of bays is centred on x = 0. With ten bays, bay 0 lies 4.5 widths to the left and
    /// bay 9 4.5 widths to the right.
    /// </summary>
    static float BayX(int bay) => -HazardGallery.BayWidth * (HazardGallery.BayCount - 1) / 2 + HazardGallery.BayWidth * bay;

    static void PlacePlayer(World w, Vector3 feet)
    {
        var player = w.FindWithTag("Player")!;
        // Held in place, as against a wall: movement input still counts, but nothing moves the body.
        player.GetComponent<PlayerMovementController>()!.enabled = false;
        player.transform.position = feet;
    }

    [Fact]
    public void The_gallery_builds_and_validates_with_every_bay_signed_and_every_pattern_under_its_familys_sequencer()
    {
        using var w = Gallery(out var scene);

        Assert.Equal(HazardGallery.SceneName, scene.name);
        // Validated as built, before the first step lets any behaviour change the scene.
        Assert.Empty(SceneValidator.Validate(w, scene));
        w.Step(Dt);
        Assert.Empty(w.Log.Errors);

        var bays = Board(w).bays;
        Assert.Equal(HazardGallery.BayCount, bays.Length);
        // Two bays with the same key would both answer one tap.
        Assert.Equal(bays.Length, bays.Select(b => b.key).Distinct().Count());
        for (int i = 0; i < bays.Length; i++)
            Assert.Equal($"{(i + 1) % 10}  {HazardGallery.Titles[i]}", bays[i].sign!.text);

        // Takes a run of neighbouring bays: 0 and 1 belong to Vesko, 2 to 4 to the arena template,
        // 5 to 8 to the boss attacks manager. The comparisons below are by position, so reordering
        // bays or a sequencer's array breaks them.
        SceneObject?[] Patterns(int from, int count) => bays.Skip(from).Take(count).Select(b => b.pattern).ToArray();
        Assert.Equal(Patterns(0, 2), w.FindFirst<VeskoAttacksController>()!.m_BossAttack);
        Assert.Equal(Patterns(2, 3), BossArenaTemplate.Instance!.bossAttacks);
        Assert.IsType<ZindraArenaController>(BossArenaTemplate.Instance);
        Assert.Equal(Patterns(5, 4), BossAttacksManagerScript.Instance!.m_BossAttack);
        Assert.All(Patterns(0, 9), p => Assert.False(p!.activeSelf));

        var red = RedAttacksManager.Instance!;
        Assert.Equal(10, red.m_AttackPatterns.Length);
        Assert.All(red.m_AttackPatterns, p => Assert.False(p.activeSelf));
        Assert.Equal(SentinelController.ATTACKSTATE.IDLE, red.m_LSentinel.GetComponent<SentinelController>()!.AttackState);
        Assert.Equal(SentinelController.ATTACKSTATE.IDLE, red.m_RSentinel.GetComponent<SentinelController>()!.AttackState);

        var stats = w.FindWithTag("Player")!.GetComponent<PlayerStats>()!;
        Assert.Equal(92, stats.life);
        Assert.Equal("LIFE 92", w.FindByName("Life")!.GetComponent<Text>()!.text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Each_number_key_switches_its_pattern_on_and_off_again_and_the_sign_shows_it(int bay)
    {
        using var w = Gallery();
        var board = Board(w);
        var pattern = board.bays[bay].pattern!;
        var sign = board.bays[bay].sign!;
        // Kept from before the tap, to show later that switching off restores the sign's exact
        // text.
        string idle = sign.text;
        w.Step(Dt);

        Switch(w, bay);
        Assert.True(pattern.activeSelf);
        Assert.EndsWith("  ON", sign.text);
        Assert.Same(Palette.Of(w).SignLit, sign.material);
        // Leaves out the bay under test and the sentinel bay, whose key works Red's steps instead
        // of one pattern.
        Assert.All(board.bays.Where((_, i) => i != bay && i < Sentinels), b => Assert.False(b.pattern!.activeSelf));

        w.StepSeconds(1);
        Switch(w, bay);
        Assert.False(pattern.activeSelf);
        Assert.Equal(idle, sign.text);
        Assert.Empty(w.Log.Errors);
    }

    /// Everything under a pattern, with where it is and how it is turned.
    static List<(Transform t, Vector3 position, Quaternion rotation)> Pose(SceneObject pattern)
    {
        // Holds copies of position and rotation beside the live Transform, so a caller can later
        // compare the old pose with where the same object is now. The pattern's own root is
        // included.
        var pose = new List<(Transform, Vector3, Quaternion)>();
        void Walk(Transform t)
        {
            pose.Add((t, t.position, t.rotation));
            foreach (var child in t.Children) Walk(child);
        }
        Walk(pattern.transform);
        return pose;
    }

    // The blaster sets, the pillars and the chompers are driven by their animations.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_pattern_switched_on_sets_its_hazards_moving(int bay)
    {
        using var w = Gallery();
        var pattern = Board(w).bays[bay].pattern!;
        w.StepSeconds(0.5f);
        // Taken while the pattern is still off, so whatever changes afterwards follows the switch.
        var before = Pose(pattern);
        int objectsBefore = w.Objects.Count;

        Switch(w, bay);
        w.StepSeconds(3);

        // Only parts active at the end count. A shift above 0.05 or a turn above 1 is movement;
        // less is taken as jitter.
        bool moved = before.Any(p => p.t.sceneObject.activeInHierarchy
            && (Vector3.Distance(p.position, p.t.position) > 0.05f || MathUtil.Angle(p.rotation, p.t.rotation) > 1));
        // Fired objects are missing from the earlier pose, so they show only as growth in the
        // world's object count.
        bool spawned = w.Objects.Count > objectsBefore;
        Assert.True(moved || spawned, $"nothing in {pattern.name} moved or was fired");
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void The_sentinel_key_plays_reds_steps_in_turn_and_a_phase_end_clears_the_waves()
    {
        using var w = Gallery();
        var red = RedAttacksManager.Instance!;
        var left = red.m_LSentinel.GetComponent<SentinelController>()!;
        var right = red.m_RSentinel.GetComponent<SentinelController>()!;
        w.Step(Dt);

        // Taps alternate between starting a step and ending it: the first starts the waves, the
        // second clears them, the third starts the next step.
        Switch(w, Sentinels);
        Assert.Equal(SentinelController.ATTACKSTATE.WAVE, left.AttackState);
        Assert.Equal(SentinelController.ATTACKSTATE.WAVE, right.AttackState);
        w.StepSeconds(1.5f);
        var waves = w.FindAllWithTag("FrontAttack").Where(o => o.name == "Wave").ToList();
        Assert.True(waves.Count >= 2);
        Assert.Contains(waves, wave => wave.transform.localScale.X > 2);   // they widen

        Switch(w, Sentinels);
        Assert.Equal(SentinelController.ATTACKSTATE.IDLE, left.AttackState);
        Assert.Empty(w.FindAllWithTag("FrontAttack"));

        Switch(w, Sentinels);                          // the second step: rest, and Red's first pattern
        Assert.True(red.m_AttackPatterns[0].activeSelf);
        Assert.Equal(SentinelController.ATTACKSTATE.IDLE, right.AttackState);
        Assert.Empty(w.Log.Errors);
    }

    // Needs trigger contacts: the lines leave through the removers at the lane ends.
    [Fact]
    public void Bone_lines_slide_down_their_lanes_leave_through_the_lane_ends_and_the_key_clears_the_rest()
    {
        using var w = Gallery();
        w.Step(Dt);
        float x = BayX(Bones);
        // Copies are pooled, so one object can be several lines in turn: a line is one stretch of being live.
        var seen = new List<KeyValuePair<SceneObject, float>>();
        // Maps each object now in use to the index of its current line in seen. goneAt holds the
        // indices of lines whose object died, as against those merely no longer found by tag.
        var live = new Dictionary<SceneObject, int>();
        var goneAt = new HashSet<int>();

        Switch(w, Bones);
        // 600 frames are ten seconds, time enough for lines to cross the lane and leave.
        for (int frame = 0; frame < 600; frame++)
        {
            w.Step(Dt);
            var now = new HashSet<SceneObject>();
            foreach (var tag in new[] { "FrontAttack", "BackAttack" })
                foreach (var line in w.FindAllWithTag(tag))
                {
                    now.Add(line);
                    if (!live.TryGetValue(line, out int index)) { live[line] = index = seen.Count; seen.Add(default); }
                    seen[index] = new(line, line.transform.position.X);
                }
            // The copy is needed because the loop removes entries from live.
            foreach (var (line, index) in live.Where(l => !now.Contains(l.Key)).ToList())
            {
                if (!line.IsAlive) goneAt.Add(index);
                live.Remove(line);
            }
        }

        var gone = seen.Where((_, i) => goneAt.Contains(i)).ToList();
        Assert.True(seen.Count >= 10, $"only {seen.Count} lines fired");
        Assert.True(gone.Count >= 5, $"only {gone.Count} of {seen.Count} lines left their lane");
        Assert.All(seen.Select(s => s.Value), lastX => Assert.InRange(lastX, x - 9, x + 9));      // none overshoots a lane end
        // The value is the x of the last frame the line was seen. Ending 7 from the bay's centre
        // passes; ending 2 from it means it vanished on the way.
        Assert.All(gone, s => Assert.True(MathF.Abs(s.Value - x) > 6, "a line vanished mid-lane"));
        Assert.Contains(seen.Select(s => s.Key), l => l.CompareTag("FrontAttack"));
        Assert.Contains(seen.Select(s => s.Key), l => l.CompareTag("BackAttack"));

        Switch(w, Bones);
        Assert.Empty(w.FindAllWithTag("FrontAttack"));
        Assert.Empty(w.FindAllWithTag("BackAttack"));
    }

    // Needs trigger contacts. Saw 1 is white, 2 blue, 3 orange.
    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, true)]
    [InlineData(1, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    public void A_floor_saw_hurts_by_its_colour_and_the_player_hears_and_sees_it(int saw, bool givingInput, bool hurts)
    {
        using var w = Gallery();
        var stats = w.FindWithTag("Player")!.GetComponent<PlayerStats>()!;
        Switch(w, Saws);
        w.StepSeconds(2);                                  // every floor saw is up
        // The saws stand 4 apart about the bay's centre: saw 0 at -4, saw 1 at 0 and saw 2 at +4.
        PlacePlayer(w, new Vector3(BayX(Saws) - 4 + 4 * saw, 0, 5));
        // The axis stays set for the whole half second. By the cases above, blue hurts only with
        // input, orange only without, and white either way.
        if (givingInput) w.Input.Device.SetAxis("Horizontal", 1);

        w.StepSeconds(0.5f);

        Assert.Equal(hurts, stats.life < stats.MAXLIFE);
        Assert.Equal(hurts, w.Audio.History.Any(s => s.clip == "player-hurt"));
        Assert.Equal(hurts ? $"LIFE {stats.life}" : "LIFE 92", w.FindByName("Life")!.GetComponent<Text>()!.text);
    }

    // Needs the animator: the translator's and the rigs' clips fire the heads and remove the lasers.
    [Theory]
    [InlineData(Dual, "WhiteLaser")]
    [InlineData(Triple, "OrangeLaser")]
    public void A_blaster_set_fires_lasers_with_its_sound_and_each_laser_removes_itself(int bay, string laserName)
    {
        using var w = Gallery();
        w.Step(Dt);

        Switch(w, bay);
        w.StepSeconds(1.2f);
        // Fails on two live lasers as well as on none, so the wait must end after the first shot
        // and before another.
        var laser = Assert.Single(w.Objects, o => o.IsAlive && o.name == laserName);
        Assert.NotNull(laser.transform.Find("Beam"));
        Assert.Contains(w.Audio.History, s => s.clip == "blaster-blast");
        // For a unit vector this allows about 8 degrees off straight down -Z.
        Assert.True(laser.transform.forward.Z < -0.99f);   // down the bay, the way the set faces

        w.StepSeconds(1);
        Assert.True(laser.IsAlive);
        // The laser goes in two stages: here the object is still alive but its beam has already
        // been removed.
        Assert.Null(laser.transform.Find("Beam"));          // the beam first

        // Then the rest; copies are pooled, so a later laser may be this same object again.
        bool ended = false;
        // Waits two seconds at most and looks after every frame, stopping at the first one that
        // finds the laser dead.
        for (int i = 0; i < 120 && !ended; i++)
        {
            w.Step(Dt);
            ended = !laser.IsAlive;
        }
        Assert.True(ended);
        Assert.Empty(w.Log.Errors);
    }
}
