/*
 * Checks two services tied to a World: Slot, which gives a class a static value per world, and the
 * world's seeded random numbers. The slot test moves between two worlds with MakeCurrent and
 * watches one static property change with them. The random tests draw many numbers from fixed
 * seeds, so their results repeat.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Core;

class SingleManager : Component
{
    /// <summary>
    /// The field is static, but the value read through it is that of the current world, so two
    /// worlds do not see each other's manager.
    /// </summary>
    static readonly Slot<SingleManager> slot = new();
    public static SingleManager? instance { get => slot.Value; set => slot.Value = value; }

    protected override void Awake() => instance = this;
}

public class SlotsAndRandomTests
{
    [Fact]
    public void A_class_wide_slot_belongs_to_its_world_and_empties_when_its_component_or_world_goes()
    {
        var first = TestWorld.New();
        var manager = first.CreateObject("gm").AddComponent<SingleManager>();
        Assert.Same(manager, SingleManager.instance);

        using var second = TestWorld.New();          // the newest world is current
        Assert.Null(SingleManager.instance);
        first.MakeCurrent();
        Assert.Same(manager, SingleManager.instance);
        first.Dispose();
        Assert.Null(SingleManager.instance);

        // Disposing the first world does not by itself put the second in its place here; the test
        // makes it current before using it.
        second.MakeCurrent();
        var again = second.CreateObject("gm").AddComponent<SingleManager>();
        Assert.Same(again, SingleManager.instance);
        second.Destroy(again.sceneObject);
        Assert.Null(SingleManager.instance);         // at once, not at frame end
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 2)]
    [InlineData(5, 5)]
    public void A_random_integer_draw_reaches_both_ends_and_nothing_beyond(int min, int max)
    {
        using var w = TestWorld.New(seed: 42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(w.Random.Range(min, max));
        // Both bounds are included, hence the + 1: for -2 and 2 the five values -2 to 2 must all
        // turn up, and for 5 and 5 just the 5.
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_the_widest_range_does_not_overflow()
    {
        using var a = TestWorld.New(seed: 7);
        using var b = TestWorld.New(seed: 7);
        var drawsA = Enumerable.Range(0, 20).Select(_ => a.Random.Range(0, 100)).ToList();
        var drawsB = Enumerable.Range(0, 20).Select(_ => b.Random.Range(0, 100)).ToList();
        Assert.Equal(drawsA, drawsB);
        for (int i = 0; i < 100; i++)
        {
            // This range has 2^32 values, a count that does not fit in an int, so computing max -
            // min + 1 in int would wrap to 0.
            int v = a.Random.Range(int.MinValue, int.MaxValue);
            Assert.InRange(v, int.MinValue, int.MaxValue);
        }
        Assert.InRange(a.Random.Range(3, 1), 1, 3);   // reversed bounds still draw inside
    }
}
