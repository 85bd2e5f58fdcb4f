/*
 * Holds BossArenaTemplate, VeskoAttacksController and BossAttacksManagerScript to one rule for
 * choosing attack patterns: a first pass in index order, then random draws from a pool. Build
 * hides their different fields and calls behind the on and off actions of a Rig, and Phase runs
 * one on and off pair and returns the pattern that played. Tests compare the resulting index
 * sequences, many of them over a range of seeds because a single seed may miss a case. The last
 * tests cover who holds the static Instance slot.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class SequencerTests
{
    public enum Kind { Arena, Vesko, Manager }

    sealed class Rig
    {
        public SceneObject[] patterns = Array.Empty<SceneObject>();
        /// <summary>
        /// Bound by Build to the start and end of the chosen controller, so test bodies need not
        /// know which kind they drive.
        /// </summary>
        public Action on = () => { };
        public Action off = () => { };

        /// One attack phase: switch on, note the pattern that came on, switch off.
        public int Phase()
        {
            on();
            // Fails unless exactly one pattern is on, so each sequence built from Phase also
            // proves that patterns do not overlap.
            int single = Assert.Single(Kit.ActiveIndices(patterns));
            off();
            Assert.Empty(Kit.ActiveIndices(patterns));
            return single;
        }
    }

    /// <summary>
    /// The pool runs from poolStart to the last of the n patterns, while the first pass covers them
    /// all. Only the Arena kind reads initialAttack.
    /// </summary>
    static Rig Build(World w, Kind kind, int n, int poolStart, bool initialAttack = false)
    {
        var rig = new Rig { patterns = Kit.Inactive(w, "pattern", n) };
        var o = w.CreateObject("attacks manager");
        switch (kind)
        {
            case Kind.Arena:
                var arena = o.AddComponent<BossArenaTemplate>(c => { c.bossAttacks = rig.patterns; c.startAtAttack = poolStart; c.hasInitialAttack = initialAttack; });
                rig.on = arena.SetAttackActive;
                rig.off = arena.SetDisableAttack;
                break;
            case Kind.Vesko:
                o.AddComponent<VeskoAttacksController>(c => { c.m_BossAttack = rig.patterns; c.m_StartAtAttack = poolStart; });
                // Driven by message name, so a renamed method on this controller would show up at
                // run time and not when compiling.
                rig.on = () => o.SendMessage("SetAttackActive");
                rig.off = () => o.SendMessage("SetDisableAttack");
                break;
            case Kind.Manager:
                var manager = o.AddComponent<BossAttacksManagerScript>(c => { c.m_BossAttack = rig.patterns; c.startRandomAttacksFromIndex = poolStart; });
                rig.on = manager.SetAttackActive;
                rig.off = manager.SetDisableAttack;
                break;
        }
        return rig;
    }

    static int[] Phases(Rig rig, int count)
    {
        var seen = new int[count];
        for (int i = 0; i < count; i++) seen[i] = rig.Phase();
        return seen;
    }

    /// <summary>
    /// With three patterns and a pool from 1, a run reads 0, 1, 2, then perhaps 2, 1, 2, 1. From
    /// the second draw on, the pattern just played is excluded, which leaves only the other one: 3
    /// - 1 = 2 and 3 - 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(Kind.Arena)]
    [InlineData(Kind.Vesko)]
    [InlineData(Kind.Manager)]
    public void First_pass_goes_in_order_then_the_pool_alternates_after_one_possible_repeat(Kind kind)
    {
        bool repeatedLastOfFirstPass = false;
        for (ulong seed = 1; seed <= 40; seed++)
        {
            using var w = Kit.NewWorld(seed);
            var seen = Phases(Build(w, kind, 3, 1), 12);

            Assert.Equal(new[] { 0, 1, 2 }, seen[..3]);
            Assert.InRange(seen[3], 1, 2);
            if (seen[3] == 2) repeatedLastOfFirstPass = true;
            for (int i = 4; i < seen.Length; i++)
                Assert.Equal(3 - seen[i - 1], seen[i]);   // 1, 2, 1, 2 ...
            Assert.Empty(w.Log.Errors);
        }
        // The previous pattern is only noted in the random phase, so the first draw may repeat.
        Assert.True(repeatedLastOfFirstPass);
    }

    /// <summary>
    /// The first draw behaves as if pattern 0 had just been played, so index 4 of the run is 1, 2
    /// or 3. It may still repeat pattern 3, which is why the loop starts comparing at 5.
    /// </summary>
    [Theory]
    [InlineData(Kind.Arena)]
    [InlineData(Kind.Vesko)]
    [InlineData(Kind.Manager)]
    public void A_pool_from_zero_never_repeats_a_pattern_and_its_first_draw_is_never_pattern_zero(Kind kind)
    {
        for (ulong seed = 1; seed <= 20; seed++)
        {
            using var w = Kit.NewWorld(seed);
            var seen = Phases(Build(w, kind, 4, 0), 40);

            Assert.Equal(new[] { 0, 1, 2, 3 }, seen[..4]);
            Assert.NotEqual(0, seen[4]);
            for (int i = 5; i < seen.Length; i++) Assert.NotEqual(seen[i - 1], seen[i]);
        }
    }

    /// <summary>
    /// Excluding the previous pattern would leave nothing to draw here, so the rule must give way
    /// without an endless redraw or a logged error.
    /// </summary>
    [Theory]
    [InlineData(Kind.Arena)]
    [InlineData(Kind.Vesko)]
    [InlineData(Kind.Manager)]
    public void A_pool_of_one_pattern_repeats_it(Kind kind)
    {
        using var w = Kit.NewWorld();
        var seen = Phases(Build(w, kind, 2, 1), 6);

        Assert.Equal(new[] { 0, 1, 1, 1, 1, 1 }, seen);
        Assert.Empty(w.Log.Errors);
    }

    /// <summary>
    /// The flag is used up by the first start. Pattern 0 then counts as the first of the ordered
    /// pass, so 1 and 2 follow and the draws begin after them.
    /// </summary>
    [Fact]
    public void The_initial_attack_switches_on_pattern_zero_once_and_the_sequence_goes_on_as_usual()
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, Kind.Arena, 3, 1, initialAttack: true);
        var arena = BossArenaTemplate.Instance!;

        rig.on();
        Assert.Equal(new[] { 0 }, Kit.ActiveIndices(rig.patterns));
        Assert.False(arena.hasInitialAttack);
        rig.off();

        Assert.Equal(new[] { 1, 2 }, Phases(rig, 2));
        Assert.InRange(rig.Phase(), 1, 2);
    }

    /// <summary>
    /// The position moves on at the disable, not at the start: after pattern 0 the two disables
    /// move it to 1 and then 2, so pattern 1 is never shown.
    /// </summary>
    [Theory]
    [InlineData(Kind.Arena)]
    [InlineData(Kind.Vesko)]
    [InlineData(Kind.Manager)]
    public void Two_disables_in_a_row_during_the_first_pass_skip_a_pattern(Kind kind)
    {
        using var w = Kit.NewWorld();
        var rig = Build(w, kind, 4, 1);

        rig.on();
        rig.off();
        rig.off();

        Assert.Equal(new[] { 2, 3 }, Phases(rig, 2));
    }

    [Theory]
    [InlineData(Kind.Arena)]
    [InlineData(Kind.Vesko)]
    [InlineData(Kind.Manager)]
    public void Two_starts_in_the_random_phase_leave_the_first_pattern_on_for_good(Kind kind)
    {
        int cases = 0;
        for (ulong seed = 1; seed <= 30; seed++)
        {
            using var w = Kit.NewWorld(seed);
            var rig = Build(w, kind, 4, 0);
            // Four ordered phases and one draw, so both starts below fall in the random phase.
            Phases(rig, 5);

            rig.on();
            int first = Assert.Single(Kit.ActiveIndices(rig.patterns));
            rig.on();
            var both = Kit.ActiveIndices(rig.patterns);
            if (both.Length < 2) continue;   // the second draw landed on the same pattern
            cases++;
            // The controller remembers just the latest pattern, so one disable turns off the
            // second and leaves the first on.
            rig.off();
            Assert.Equal(new[] { first }, Kit.ActiveIndices(rig.patterns));
        }
        // Keeps the test from passing without having checked anything, should both draws coincide
        // for every seed.
        Assert.True(cases > 0);
    }

    [Fact]
    public void A_second_arena_leaves_the_slot_to_the_first_and_stays_alive()
    {
        using var w = Kit.NewWorld();
        var first = w.CreateObject("arena").AddComponent<BossArenaTemplate>();
        var second = w.CreateObject("arena 2").AddComponent<BossArenaTemplate>();
        w.Frames(1);

        Assert.Same(first, BossArenaTemplate.Instance);
        Assert.True(second.IsAlive);

        // Instance is static, so the destroyed holder has to give it up before another can
        // register. The second arena, though alive, does not move into the free slot; the third
        // takes it as it is added.
        w.Destroy(first.sceneObject);
        var third = w.CreateObject("arena 3").AddComponent<BossArenaTemplate>();
        Assert.Same(third, BossArenaTemplate.Instance);
    }

    /// <summary>
    /// Unlike the arena, a surplus manager takes its whole scene object with it. Once the holder is
    /// destroyed, a new manager registers and keeps its object.
    /// </summary>
    [Fact]
    public void A_second_attacks_manager_removes_its_own_object_while_the_first_lives()
    {
        using var w = Kit.NewWorld();
        var first = w.CreateObject("manager").AddComponent<BossAttacksManagerScript>();
        var second = w.CreateObject("manager 2").AddComponent<BossAttacksManagerScript>();
        w.Frames(1);

        Assert.Same(first, BossAttacksManagerScript.Instance);
        Assert.False(second.sceneObject.IsAlive);

        w.Destroy(first.sceneObject);
        var third = w.CreateObject("manager 3").AddComponent<BossAttacksManagerScript>();
        Assert.Same(third, BossAttacksManagerScript.Instance);
        Assert.True(third.sceneObject.IsAlive);
    }
}
