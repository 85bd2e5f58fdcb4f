/*
 * Runs the bone line spawner and the bone killer in a simulated world and checks what they leave
 * behind. The spawner tests build their scene through Spawner, advance time in seconds or ticks,
 * and mostly read the burst rhythm from how the number of objects found by name grows between two
 * moments. The killer tests tag objects by hand, send the BoneKill message, then look at the
 * killer's two arrays and at which objects are still alive. Each test has its own world, so no
 * count carries over.
 */
using System.Numerics;
using Rostera.Engine;

namespace Rostera.Game.Tests.Attacks;

public class BoneLineTests
{
    static FrontBackSimpleSpawnerController Spawner(World w, float time2Spawn, bool back = false, bool withTemplate = true)
    {
        // Stays null when withTemplate is false, which leaves boneLines unset for the test of a
        // spawner with nothing to copy.
        SceneObject? template = null;
        if (withTemplate)
        {
            template = w.CreateTemplate("bone line");
            template.AddComponent<Rigidbody>();
        }
        var o = w.At("spawner", new Vector3(0, 0, 5));
        // The quarter turn points the spawner's forward along +X. A line must be pushed that way,
        // (20, 0, 0), yet keep the identity rotation, so the two effects can be told apart.
        o.transform.rotation = MathUtil.Euler(0, 90, 0);
        return o.AddComponent<FrontBackSimpleSpawnerController>(c =>
        {
            c.boneLines = template;
            c.time2Spawn = time2Spawn;
            c.isBackSpawner = back;
        });
    }

    /// <summary>
    /// The template bears the same name but is not counted: ten ticks with no interval give exactly
    /// 10.
    /// </summary>
    static int Lines(World w) => Kit.Named(w, "bone line").Count;

    [Fact]
    public void The_first_burst_lasts_its_time_and_every_later_one_lasts_the_pause_longer()
    {
        using var w = Kit.NewWorld();
        Spawner(w, 1);

        w.Seconds(10);
        int firstBurst = Lines(w);
        Assert.InRange(firstBurst, 9, 10);            // about one a second

        // This stops at 19.9 s, and the next step crosses 20 s to 20.1 s, so small rounding in the
        // summed ticks cannot tip the result.
        w.Seconds(9.9f);
        Assert.Equal(firstBurst, Lines(w));           // the pause: nothing until 20 s
        w.Seconds(0.2f);
        Assert.Equal(firstBurst + 1, Lines(w));       // a line at once when it ends

        // Now at 39.9 s. The second burst runs from 20 s to 40 s, and its count includes the line
        // already seen at 20.1 s.
        w.Seconds(19.8f);
        int secondBurst = Lines(w) - firstBurst;
        Assert.InRange(secondBurst, 19, 21);          // about 20 s of firing
        // At 49.7 s the pause that began at 40 s still holds; the next step ends at 50.1 s, just
        // past it.
        w.Seconds(9.8f);
        Assert.Equal(firstBurst + secondBurst, Lines(w));
        w.Seconds(0.4f);
        Assert.Equal(firstBurst + secondBurst + 1, Lines(w));
    }

    [Fact]
    public void With_no_interval_a_line_leaves_in_every_tick_of_a_burst()
    {
        using var w = Kit.NewWorld();
        Spawner(w, 0);

        w.Frames(10);

        Assert.Equal(10, Lines(w));
    }

    [Theory]
    [InlineData(false, "FrontAttack")]
    [InlineData(true, "BackAttack")]
    public void A_line_leaves_from_the_spawner_unturned_tagged_by_its_end_and_pushed_down_the_lane(bool back, string tag)
    {
        using var w = Kit.NewWorld();
        Spawner(w, 0, back);

        w.Frames(1);

        var line = Assert.Single(Kit.Named(w, "bone line"));
        Assert.Equal(tag, line.tag);
        Kit.Near(new Vector3(0, 0, 5), line.transform.position);
        Assert.True(MathUtil.Angle(Quaternion.Identity, line.transform.rotation) < 0.1f);
        Kit.Near(new Vector3(20, 0, 0), line.GetComponent<Rigidbody>()!.velocity);
    }

    [Fact]
    public void A_spawner_without_a_template_does_nothing()
    {
        using var w = Kit.NewWorld();
        var spawner = Spawner(w, 0, withTemplate: false);

        w.Seconds(1);

        // With an interval of 0 a line would be due in each tick, so a timer still at 0 shows that
        // the missing template stops the burst clock as well as the copying.
        Assert.Equal(0, spawner.burstTimer);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void BoneKill_removes_every_bone_line_and_nothing_else()
    {
        using var w = Kit.NewWorld();
        var killer = w.CreateObject("bone killer").AddComponent<BoneKillerController>();
        var front = new[] { w.CreateObject("front 1"), w.CreateObject("front 2") };
        foreach (var f in front) f.tag = "FrontAttack";
        var back = w.CreateObject("back 1");
        back.tag = "BackAttack";
        var boss = w.CreateObject("boss");

        // No tick follows, so the objects must already count as dead when SendMessage returns.
        killer.sceneObject.SendMessage("BoneKill");

        Assert.Equal(2, killer.frontBonez.Length);
        Assert.Single(killer.backBonez);
        Assert.All(front, f => Assert.False(f.IsAlive));
        Assert.False(back.IsAlive);
        Assert.True(boss.IsAlive);
        Assert.Empty(w.Log.Errors);
    }

    // The taken lists are kept between cuts: two lists of one size must still be two lists.
    [Fact]
    public void BoneKill_keeps_front_and_back_apart_when_they_are_as_many_and_again_on_the_next_cut()
    {
        using var w = Kit.NewWorld();
        var killer = w.CreateObject("bone killer").AddComponent<BoneKillerController>();
        for (int cut = 0; cut < 2; cut++)
        {
            var front = w.CreateObject($"front {cut}");
            front.tag = "FrontAttack";
            var back = w.CreateObject($"back {cut}");
            back.tag = "BackAttack";

            killer.sceneObject.SendMessage("BoneKill");
            w.Frames(1);

            // On the second cut the arrays must hold just the new pair; an object left over from
            // the first cut would break the comparison.
            Assert.Equal(new[] { front }, killer.frontBonez);
            Assert.Equal(new[] { back }, killer.backBonez);
            Assert.False(front.IsAlive);
            Assert.False(back.IsAlive);
        }
    }

    [Fact]
    public void BoneKill_with_no_lines_does_nothing()
    {
        using var w = Kit.NewWorld();
        var killer = w.CreateObject("bone killer").AddComponent<BoneKillerController>();
        var boss = w.CreateObject("boss");

        killer.sceneObject.SendMessage("BoneKill");
        w.Frames(1);

        // Assert.Empty also fails on null, so the arrays must exist even when nothing was found.
        Assert.Empty(killer.frontBonez);
        Assert.Empty(killer.backBonez);
        Assert.True(boss.IsAlive);
    }
}
