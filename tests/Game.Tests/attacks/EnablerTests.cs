/*
 * Checks two enablers that switch objects on one step after another, each step after its own
 * delay, and start over after the last. Build gives both kinds the same schedule, so one theory
 * can hold them to the same timing. The tests activate the pattern, count ticks of 1/64 s, and
 * look at which parts are on.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class EnablerTests
{
    public enum Kind { Groups, Offsets }

    /// A pattern carrying an enabler whose steps are single objects, switched off at first.
    static (SceneObject pattern, SceneObject[] parts) Build(World w, Kind kind, params float[] delays)
    {
        var pattern = w.CreateObject("pattern");
        // Off during set-up, so the delays run from the moment a test activates the pattern.
        pattern.SetActive(false);
        var parts = Kit.Inactive(w, "part", delays.Length);
        if (kind == Kind.Groups)
            pattern.AddComponent<AttackEnablerController>(c =>
            {
                // Here the delay sits in the same record as its objects; the other kind pairs
                // parts and delays by index, so its two lists must keep the same order and length.
                for (int i = 0; i < delays.Length; i++)
                    c.enemyAttacks.Add(new AttackEnablerController.AttackFields { attackObjects = new[] { parts[i] }, time2EnableAttack = delays[i] });
            });
        else
            pattern.AddComponent<OffsetObjectEnabler>(c =>
            {
                c.enemyAttacks.AddRange(parts);
                c.time2EnableAttack = delays;
            });
        return (pattern, parts);
    }

    [Theory]
    [InlineData(Kind.Groups)]
    [InlineData(Kind.Offsets)]
    public void Steps_come_on_at_their_delays_and_the_schedule_starts_over(Kind kind)
    {
        using var w = Kit.NewWorld();
        var (pattern, parts) = Build(w, kind, 1f, 0.5f);
        pattern.SetActive(true);

        // Delays of 1 s and 0.5 s are 64 and 32 ticks, so the steps fall on ticks 64, 96 and,
        // after starting over, 160. Checking one tick before each catches a step that comes early.
        w.Frames(63);
        Assert.False(parts[0].activeSelf);   // not yet
        w.Frames(1);
        Assert.True(parts[0].activeSelf);    // 1 s after activation
        parts[0].SetActive(false);           // as a despawner would

        w.Frames(31);
        Assert.False(parts[1].activeSelf);
        w.Frames(1);
        Assert.True(parts[1].activeSelf);    // half a second later

        w.Frames(63);
        Assert.False(parts[0].activeSelf);
        w.Frames(1);
        Assert.True(parts[0].activeSelf);    // group 0 again, one second after that
    }

    [Theory]
    [InlineData(Kind.Groups)]
    [InlineData(Kind.Offsets)]
    public void A_first_step_with_no_delay_comes_on_in_the_first_tick(Kind kind)
    {
        using var w = Kit.NewWorld();
        var (pattern, parts) = Build(w, kind, 0f, 5f);
        pattern.SetActive(true);
        Assert.False(parts[0].activeSelf);

        w.Frames(1);

        Assert.True(parts[0].activeSelf);
        Assert.False(parts[1].activeSelf);
    }

    [Theory]
    [InlineData(Kind.Groups)]
    [InlineData(Kind.Offsets)]
    public void Deactivation_switches_everything_off_and_reactivation_starts_afresh_at_step_zero(Kind kind)
    {
        using var w = Kit.NewWorld();
        var (pattern, parts) = Build(w, kind, 1f, 0.5f, 0.5f);
        pattern.SetActive(true);
        // Tick 84 is 20 ticks into the second step's wait of 32, so both the step index and the
        // timer have moved on when the pattern goes off.
        w.Frames(64 + 20);
        Assert.True(parts[0].activeSelf);
        // Switched on by hand, so turning off only the steps already reached would leave it on.
        parts[2].SetActive(true);            // a step whose turn has not come

        pattern.SetActive(false);
        Assert.Empty(Kit.ActiveIndices(parts));

        pattern.SetActive(true);
        // A timer kept from before would bring a part on early, and a kept index would bring on
        // part 1 in place of part 0.
        w.Frames(63);
        Assert.Empty(Kit.ActiveIndices(parts));
        w.Frames(1);
        Assert.Equal(new[] { 0 }, Kit.ActiveIndices(parts));
    }

    [Fact]
    public void A_group_switches_on_all_its_objects_and_an_empty_group_still_counts_its_wait()
    {
        using var w = Kit.NewWorld();
        var pattern = w.CreateObject("pattern");
        pattern.SetActive(false);
        var parts = Kit.Inactive(w, "part", 2);
        pattern.AddComponent<AttackEnablerController>(c =>
        {
            c.enemyAttacks.Add(new AttackEnablerController.AttackFields { time2EnableAttack = 0.5f });
            c.enemyAttacks.Add(new AttackEnablerController.AttackFields { attackObjects = parts, time2EnableAttack = 0.5f });
        });
        pattern.SetActive(true);

        // The two waits add up to 64 ticks. If the group without objects were skipped, the parts
        // would be on after 32.
        w.Frames(63);
        Assert.Empty(Kit.ActiveIndices(parts));
        w.Frames(1);
        Assert.Equal(new[] { 0, 1 }, Kit.ActiveIndices(parts));
    }
}
