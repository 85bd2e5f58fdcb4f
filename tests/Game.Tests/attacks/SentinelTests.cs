/*
 * Checks RedAttacksManager, the sentinels it commands, and the wave and projectile objects by
 * stepping small worlds frame by frame. Tests make fresh worlds with Kit, and Build wires the
 * component under test to its scene objects and hands them back in a Rig. The manager tests put a
 * SentinelDouble on both sides and read one shared log, where the order of entries is part of the
 * result. The sentinel and projectile tests count frames instead: their limits fit a frame of 1/64
 * s, so 320 frames make 5 s, and a timed effect shows in the frame after its time is full.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

/// Stands in for a sentinel and notes the messages it gets.
class SentinelDouble : Component
{
    /// <summary>
    /// Build replaces this with the rig's own list, so entries from both sides and from the pattern
    /// recorders fall into one common order.
    /// </summary>
    public List<string> log = new();
    public string side = "";

    /// <summary>
    /// These private methods are reached by message name, so the names and the int argument must
    /// match what is sent to a sentinel. The attack type goes into the entry, as in "L:Enable2".
    /// </summary>
    void EnableSentinel(int typeOfAttack) => log.Add($"{side}:Enable{typeOfAttack}");
    void DisableSentinel() => log.Add($"{side}:Disable");
    void Blink() => log.Add($"{side}:Blink");
}

public class RedAttacksManagerTests
{
    // What each of the twelve steps sends and switches on, in order.
    static readonly string[] StepLogs =
    {
        "L:Enable2 R:Enable2",
        "P0:on L:Disable R:Disable",
        "L:Enable1 R:Enable2",
        "P1:on L:Disable R:Disable",
        "P2:on L:Disable R:Disable",
        "L:Enable1 R:Enable1 P3:on",
        "L:Enable2 R:Enable2 P4:on",
        "L:Enable3 R:Enable3 P5:on",
        "L:Enable2 R:Enable2 P6:on",
        "L:Enable2 R:Enable2 P7:on",
        "L:Enable1 R:Enable1 P8:on",
        "L:Enable3 R:Enable3 P9:on",
    };

    sealed class Rig
    {
        public RedAttacksManager manager = null!;
        public SceneObject[] patterns = Array.Empty<SceneObject>();
        public List<string> log = new();

        /// <summary>
        /// Runs one start and returns just what it caused. The list is cleared and not replaced,
        /// because the doubles and recorders hold this same list object.
        /// </summary>
        public string Start()
        {
            log.Clear();
            manager.SetAttackActive();
            return string.Join(" ", log);
        }

        /// <summary>
        /// Patterns that go off here leave no entry, so the result holds sentinel messages alone;
        /// the tests look at the patterns through ActiveIndices.
        /// </summary>
        public string End()
        {
            log.Clear();
            manager.DisableAttacks();
            return string.Join(" ", log);
        }
    }

    static Rig Build(World w)
    {
        var rig = new Rig { patterns = Kit.Inactive(w, "pattern", 10) };
        for (int i = 0; i < rig.patterns.Length; i++)
        {
            // A for loop shares one i among its passes, so the lambda captures a copy and each
            // pattern keeps its own label.
            int n = i;
            rig.patterns[i].AddComponent<Recorder>(r => { r.log = rig.log; r.label = $"P{n}"; });
        }
        var left = w.CreateObject("left sentinel");
        left.AddComponent<SentinelDouble>(s => { s.log = rig.log; s.side = "L"; });
        var right = w.CreateObject("right sentinel");
        right.AddComponent<SentinelDouble>(s => { s.log = rig.log; s.side = "R"; });
        rig.manager = w.CreateObject("red attacks").AddComponent<RedAttacksManager>(c =>
        {
            c.m_AttackPatterns = rig.patterns;
            c.m_LSentinel = left;
            c.m_RSentinel = right;
        });
        return rig;
    }

    /// <summary>
    /// Steps 1, 3 and 4 have already disabled the sentinels at their start, so their end sends
    /// nothing. The other steps leave them enabled until the end, which then disables left before
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0, "L:Disable R:Disable")]
    [InlineData(1, "")]
    [InlineData(2, "L:Disable R:Disable")]
    [InlineData(3, "")]
    [InlineData(4, "")]
    [InlineData(5, "L:Disable R:Disable")]
    [InlineData(6, "L:Disable R:Disable")]
    [InlineData(7, "L:Disable R:Disable")]
    [InlineData(8, "L:Disable R:Disable")]
    [InlineData(9, "L:Disable R:Disable")]
    [InlineData(10, "L:Disable R:Disable")]
    [InlineData(11, "L:Disable R:Disable")]
    public void The_first_twelve_phases_play_the_steps_in_order(int step, string endLog)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        // Plays the earlier steps through as start and end pairs, so that the wanted one comes
        // next; for step 0 nothing is played before it.
        for (int i = 0; i < step; i++) { rig.Start(); rig.End(); }

        Assert.Equal(StepLogs[step], rig.Start());
        Assert.Equal(endLog, rig.End());
        Assert.Empty(Kit.ActiveIndices(rig.patterns));
    }

    /// <summary>
    /// Thirty seeds with three phases each give 90 draws. A drawn log must match a whole entry of
    /// StepLogs, which ties the pattern to its sentinel attacks, and more than six different
    /// entries must turn up, so a draw stuck on a few steps fails.
    /// </summary>
    [Fact]
    public void After_the_first_pass_each_phase_plays_a_step_drawn_at_random_with_its_own_pattern()
    {
        var drawn = new HashSet<string>();
        for (ulong seed = 1; seed <= 30; seed++)
        {
            using var w = Kit.NewWorld(seed);
            var rig = Build(w);
            // Uses up the ordered pass; the phases after these twelve are the drawn ones.
            for (int i = 0; i < 12; i++) { rig.Start(); rig.End(); }

            for (int phase = 0; phase < 3; phase++)
            {
                string played = rig.Start();
                Assert.Contains(played, StepLogs);
                drawn.Add(played);
                rig.End();
                Assert.Empty(Kit.ActiveIndices(rig.patterns));
            }
        }
        Assert.True(drawn.Count > 6);
    }

    /// <summary>
    /// The attack types in the step decide: type 2 is the wave and type 3 the sphere. Step 2 has a
    /// wave on the right side only and still clears, while steps 5 and 10 send type 1, the laser,
    /// to both sides and clear nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(5, false)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    public void Only_phases_with_waves_or_spheres_clear_the_fired_objects(int step, bool clears)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        for (int i = 0; i < step; i++) { rig.Start(); rig.End(); }
        rig.Start();
        // Made after the start, so they exist when the phase ends. The clearing goes by the tag
        // FrontAttack, and the object tagged BackAttack must survive in each case.
        var fired = new[] { w.CreateObject("wave"), w.CreateObject("sphere") };
        foreach (var f in fired) f.tag = "FrontAttack";
        var other = w.CreateObject("bone line");
        other.tag = "BackAttack";

        rig.End();

        Assert.All(fired, f => Assert.Equal(!clears, f.IsAlive));
        Assert.True(other.IsAlive);
    }

    /// <summary>
    /// Both calls work with no phase started, and the log also shows that resting the sentinels
    /// sends the same Disable message as the end of a phase.
    /// </summary>
    [Fact]
    public void Blink_and_rest_go_to_the_left_sentinel_first()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);

        rig.manager.DoBlink();
        rig.manager.SetIdleSentinels();

        Assert.Equal(new[] { "L:Blink", "R:Blink", "L:Disable", "R:Disable" }, rig.log);
    }

    /// <summary>
    /// The slot is taken as the component is added, with no frame run in between. The later manager
    /// leaves Instance alone and its object stays alive.
    /// </summary>
    [Fact]
    public void A_second_manager_stays_unregistered()
    {
        using var w = Kit.NewWorld();
        var first = w.CreateObject("red attacks").AddComponent<RedAttacksManager>();
        var second = w.CreateObject("red attacks 2").AddComponent<RedAttacksManager>();

        Assert.Same(first, RedAttacksManager.Instance);
        Assert.True(second.sceneObject.IsAlive);
    }
}

public class SentinelTests
{
    /// <summary>
    /// One-material sets that differ by name, so that Look can tell which set the sentinel last put
    /// on its core.
    /// </summary>
    static readonly Material[] Idle = { new("idle", Color.white) };
    static readonly Material[] Laser = { new("laser", Color.white) };
    static readonly Material[] Wave = { new("wave", Color.white) };
    static readonly Material[] Crystal = { new("crystal", Color.white) };
    static readonly Material[] BlinkLook = { new("blink", Color.white) };

    sealed class Rig
    {
        public SentinelController sentinel = null!;
        public SceneObject quadLaser = null!;
        public Visual core = null!;
        public Transform muzzle = null!;
        /// <summary>
        /// Empty until the sentinel has set a look, which separates "never changed" from the idle
        /// look that DisableSentinel puts on.
        /// </summary>
        public string Look => core.materials.Length == 0 ? "" : core.materials[0].name;
        public float Yaw => sentinel.transform.eulerAngles.Y;
    }

    static Rig Build(World w, Action<SentinelController>? set = null)
    {
        var rig = new Rig();
        // Straight along X from the sentinel at the origin, so the bearing to the player is a yaw
        // of 90 degrees, the limit that the aiming test uses.
        w.At("player", new Vector3(10, 0, 0)).tag = "Player";
        var o = w.CreateObject("sentinel");
        rig.muzzle = w.At("muzzle", new Vector3(0, 1, 0), o.transform).transform;
        // One unit ahead of the muzzle and its child, so turning the muzzle about the vertical
        // axis carries the spawn point round a circle of radius 1.
        var crystalSpawner = w.At("crystal spawner", new Vector3(0, 1, 1), rig.muzzle);
        rig.quadLaser = w.CreateObject("quad laser", o.transform);
        rig.quadLaser.SetActive(false);
        rig.core = w.CreateObject("core", o.transform).AddComponent<Visual>();
        rig.sentinel = o.AddComponent<SentinelController>(c =>
        {
            c.m_AttackSpawnerTransform = rig.muzzle;
            c.m_CrystalSpawnerTransform = crystalSpawner.transform;
            c.m_CrystalProjectile = w.CreateTemplate("crystal");
            c.m_SphereProjectile = w.CreateTemplate("sphere");
            c.m_ExpansiveWave = w.CreateTemplate("wave");
            c.m_QuadLaser = rig.quadLaser;
            c.m_SentinelCoreMRenderer = rig.core;
            c.m_IdleMaterial = Idle; c.m_LaserMaterial = Laser; c.m_WaveMaterial = Wave;
            c.m_CrystalMaterial = Crystal; c.m_BlinkMaterial = BlinkLook;
            // Runs after the defaults, so a test can override any of them.
            set?.Invoke(c);
        });
        return rig;
    }

    /// <summary>
    /// Type numbers outside 0 to 3 leave the sentinel idle with its look untouched. A sphere attack
    /// wears the crystal look. The laser has no shot due, as its quad is switched on at once
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0, SentinelController.ATTACKSTATE.CRYSTAL, "crystal", false, true)]
    [InlineData(1, SentinelController.ATTACKSTATE.LASER, "laser", true, false)]
    [InlineData(2, SentinelController.ATTACKSTATE.WAVE, "wave", false, true)]
    [InlineData(3, SentinelController.ATTACKSTATE.SPHERE, "crystal", false, true)]
    [InlineData(4, SentinelController.ATTACKSTATE.IDLE, "", false, false)]
    [InlineData(-1, SentinelController.ATTACKSTATE.IDLE, "", false, false)]
    public void Each_attack_type_sets_its_state_look_and_first_shot(int type, SentinelController.ATTACKSTATE state, string look, bool laserOn, bool shotDue)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        // Passes the first frame while idle, so that what follows comes from the message and not
        // from a state set beforehand.
        w.Frames(1);

        rig.sentinel.sceneObject.SendMessage("EnableSentinel", type);

        Assert.Equal(state, rig.sentinel.AttackState);
        Assert.Equal(look, rig.Look);
        Assert.Equal(laserOn, rig.quadLaser.activeSelf);
        Assert.Equal(shotDue, rig.sentinel.m_CanSpawnBullet);
    }

    /// <summary>
    /// Covers the other way in: the state is set before the first frame and no message is sent.
    /// Look, laser and first shot must then match the message route, except for the sphere.
    /// </summary>
    [Theory]
    [InlineData(SentinelController.ATTACKSTATE.IDLE, "", false, null, 0)]
    [InlineData(SentinelController.ATTACKSTATE.CRYSTAL, "crystal", false, "crystal", 6)]
    [InlineData(SentinelController.ATTACKSTATE.LASER, "laser", true, null, 0)]
    [InlineData(SentinelController.ATTACKSTATE.WAVE, "wave", false, "wave", 1)]
    [InlineData(SentinelController.ATTACKSTATE.SPHERE, "crystal", false, "sphere", 0)]   // the first sphere waits
    public void An_attack_set_in_the_editor_starts_on_the_first_frame(SentinelController.ATTACKSTATE state, string look, bool laserOn, string? shot, int shots)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, c => c.AttackState = state);

        w.Frames(1);

        Assert.Equal(look, rig.Look);
        Assert.Equal(laserOn, rig.quadLaser.activeSelf);
        if (shot is not null) Assert.Equal(shots, Kit.Named(w, shot).Count);
    }

    /// <summary>
    /// With 2.5 s set, a wait counted twice is full after 80 frames, or 1.25 s, and the wave leaves
    /// in the frame after. The first leaves in frame 1, so the second is due in frame 82.
    /// </summary>
    [Fact]
    public void Waves_leave_at_half_their_set_interval_because_the_wait_counts_twice()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        w.Frames(1);
        rig.sentinel.sceneObject.SendMessage("EnableSentinel", 2);

        w.Frames(1);
        var first = Assert.Single(Kit.Named(w, "wave"));
        Kit.Near(rig.sentinel.transform.position, first.transform.position);
        // The wave comes out unturned, although the sentinel itself turns towards the player
        // during this attack.
        Assert.True(MathUtil.Angle(Quaternion.Identity, first.transform.rotation) < 0.1f);
        w.Frames(80);
        Assert.Single(Kit.Named(w, "wave"));          // not yet at 1.27 s
        w.Frames(1);
        Assert.Equal(2, Kit.Named(w, "wave").Count);  // now: 2.5 s set, about 1.25 s apart
    }

    /// <summary>
    /// Both rows have a gap of 97 frames, which is 96 for 1.5 s and one more for the shot. Only the
    /// first shot differs: the message makes it due at once, the editor state does not.
    /// </summary>
    [Theory]
    [InlineData(true, 1, 98)]    // by message: the first sphere leaves in the next tick
    [InlineData(false, 97, 194)] // set in the editor: the first one waits the full time
    public void Spheres_leave_from_the_muzzle_about_every_one_and_a_half_seconds(bool byMessage, int firstAt, int secondAt)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, c => { if (!byMessage) c.AttackState = SentinelController.ATTACKSTATE.SPHERE; });
        if (byMessage)
        {
            w.Frames(1);
            rig.sentinel.sceneObject.SendMessage("EnableSentinel", 3);
        }

        w.Frames(firstAt - 1);
        Assert.Empty(Kit.Named(w, "sphere"));
        w.Frames(1);
        var sphere = Assert.Single(Kit.Named(w, "sphere"));
        Kit.Near(rig.muzzle.position, sphere.transform.position);
        Assert.True(MathUtil.Angle(rig.muzzle.rotation, sphere.transform.rotation) < 0.1f);
        w.Frames(secondAt - firstAt);
        Assert.Equal(2, Kit.Named(w, "sphere").Count);
    }

    /// <summary>
    /// Neighbours are compared in the order Kit.Named lists them, so that order must be the order
    /// of spawning. Six turns of 60 degrees make a full circle, which is why the muzzle must be
    /// back at its first rotation.
    /// </summary>
    [Fact]
    public void A_crystal_ring_is_six_crystals_sixty_degrees_apart_and_the_muzzle_ends_where_it_began()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        w.Frames(1);
        var muzzleBefore = rig.muzzle.localRotation;
        rig.sentinel.sceneObject.SendMessage("EnableSentinel", 0);

        w.Frames(1);

        var ring = Kit.Named(w, "crystal");
        Assert.Equal(6, ring.Count);
        for (int i = 1; i < ring.Count; i++)
            Assert.Equal(60, MathUtil.Angle(ring[i - 1].transform.rotation, ring[i].transform.rotation), 1);
        for (int i = 0; i < ring.Count; i++)
            Assert.Equal(1, Vector2.Distance(new Vector2(ring[i].transform.position.X, ring[i].transform.position.Z), Vector2.Zero), 2);
        Assert.True(MathUtil.Angle(muzzleBefore, rig.muzzle.localRotation) < 0.1f);

        w.Frames(16);
        Assert.Equal(6, Kit.Named(w, "crystal").Count);    // not yet
        w.Frames(1);
        Assert.Equal(12, Kit.Named(w, "crystal").Count);   // a quarter second and a frame later
    }

    /// <summary>
    /// At 3600 degrees a second a frame adds 56.25. Six frames give 337.5; the seventh would give
    /// 393.75, passes 360 and restarts at 0, dropping the excess, so the eighth gives 56.25.
    /// Counter-clockwise, seven frames give -393.75 as it stands.
    /// </summary>
    [Theory]
    [InlineData(false, 6, 337.5f)]
    [InlineData(false, 7, 0f)]          // wraps from 360 to 0
    [InlineData(false, 8, 56.25f)]
    [InlineData(true, 7, -393.75f)]     // a falling angle is never wrapped
    public void A_laser_sweep_turns_the_sentinel_one_way_or_the_other(bool counterClockwise, int frames, float angle)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, c => { c.m_IsCounterClockWise = counterClockwise; c.m_LaserRotationAmount = 3600; });
        w.Frames(1);
        Assert.Equal(counterClockwise ? -1 : 1, rig.sentinel.m_RotationPositiveValue);
        rig.sentinel.sceneObject.SendMessage("EnableSentinel", 1);

        w.Frames(frames);

        Assert.Equal(angle, rig.sentinel.m_RotationValue, 3);
        // The stored angle may lie outside a single turn, but the transform reports 0 to 360, so
        // -393.75 is compared as 326.25.
        Assert.Equal(MathUtil.Wrap360(angle), rig.Yaw, 1);
        Assert.True(rig.quadLaser.activeSelf);
    }

    [Fact]
    public void A_blink_during_a_wave_attack_snaps_back_and_aiming_turns_it_to_the_player_again()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w);
        w.Frames(1);
        rig.sentinel.sceneObject.SendMessage("EnableSentinel", 2);

        // Yaw may only grow towards 90 from frame to frame, so turning the long way round or
        // swinging past the player fails at the frame where it happens.
        float previous = rig.Yaw;
        for (int i = 0; i < 180; i++)
        {
            w.Frames(1);
            Assert.InRange(rig.Yaw, previous, 90.01f);   // closes in on the player's bearing, never past it
            previous = rig.Yaw;
        }
        Assert.Equal(90, rig.Yaw, 0);

        rig.sentinel.sceneObject.SendMessage("Blink");
        // Read before another frame runs: the blink itself resets the yaw, and the attack state
        // stays, so aiming resumes in the next frame.
        Assert.Equal(0, rig.Yaw, 3);
        Assert.Equal("blink", rig.Look);
        Assert.Equal(SentinelController.ATTACKSTATE.WAVE, rig.sentinel.AttackState);

        w.Frames(1);
        Assert.InRange(rig.Yaw, 0.5f, 10f);
    }

    /// <summary>
    /// At 640 degrees a second, ten frames turn the sentinel by 100 degrees. After the disable
    /// neither the sweep nor aiming at the player may move it, so the yaw has to hold for ten more
    /// frames.
    /// </summary>
    [Fact]
    public void Disabling_a_laser_sentinel_rests_it_where_it_points()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, c => c.m_LaserRotationAmount = 640);
        w.Frames(1);
        rig.sentinel.sceneObject.SendMessage("EnableSentinel", 1);
        w.Frames(10);
        float yaw = rig.Yaw;

        rig.sentinel.sceneObject.SendMessage("DisableSentinel");
        w.Frames(10);

        Assert.False(rig.quadLaser.activeSelf);
        Assert.Equal(SentinelController.ATTACKSTATE.IDLE, rig.sentinel.AttackState);
        Assert.Equal("idle", rig.Look);
        Assert.Equal(yaw, rig.Yaw, 3);
    }
}

public class ProjectileTests
{
    /// <summary>
    /// X and Z grow by 2 a second, from 1 to 11 in 320 frames, while Y stays at 0.5. The object is
    /// still there at exactly 5 s and goes in the next frame.
    /// </summary>
    [Fact]
    public void A_wave_widens_by_ten_in_five_seconds_keeps_its_height_and_then_vanishes()
    {
        using var w = Kit.NewWorld();
        var o = w.CreateObject("wave");
        o.transform.localScale = new Vector3(1, 0.5f, 1);
        o.AddComponent<ExpansiveWaveController>();

        w.Frames(320);
        Assert.True(o.IsAlive);                                         // not yet
        Kit.Near(new Vector3(11, 0.5f, 11), o.transform.localScale);
        w.Frames(1);
        Assert.False(o.IsAlive);                                        // gone after its 5 s
    }

    /// <summary>
    /// The yaw of 90 turns forward to +X. Strength 12 on a mass of 2 gives a speed of 6, so the
    /// force acts as a single impulse and is not scaled by frame time.
    /// </summary>
    [Fact]
    public void A_projectile_is_launched_forward_on_its_first_frame_and_removed_after_its_time()
    {
        using var w = Kit.NewWorld();
        var o = w.CreateObject("sphere");
        o.transform.rotation = MathUtil.Euler(0, 90, 0);
        var body = o.AddComponent<Rigidbody>(b => b.mass = 2);
        o.AddComponent<RRBProjectileController>(c => c.m_ForwardForceStrenght = 12);

        w.Frames(1);
        Kit.Near(new Vector3(6, 0, 0), body.velocity);

        w.Frames(319);
        Assert.True(o.IsAlive);
        w.Frames(1);
        Assert.False(o.IsAlive);
    }
}
