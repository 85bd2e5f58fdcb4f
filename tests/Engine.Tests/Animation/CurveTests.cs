/*
 * Checks how an animation curve orders the keys it is given and what it evaluates to between and
 * beyond them.
 */
using Rostera.Engine;

namespace Rostera.Engine.Tests.Animation;

public class CurveTests
{
    [Fact]
    public void Keys_given_out_of_order_are_sorted_by_time_and_the_callers_array_is_left_alone()
    {
        var given = new[] { new Keyframe(1, 10), new Keyframe(0, 0), new Keyframe(0.5f, 5) };

        var curve = new AnimationCurve(given);

        Assert.Equal(new[] { 0f, 0.5f, 1f }, curve.keys.Select(k => k.time));
        Assert.Equal(1f, given[0].time);
        // 0.75 is halfway between the keys 5 and 10, and 2 lies past the last key, whose value
        // holds.
        Assert.Equal(7.5f, curve.Evaluate(0.75f), 1);
        Assert.Equal(10f, curve.Evaluate(2f));
    }

    [Fact]
    public void Keys_at_the_same_time_keep_the_order_they_were_given_in()
    {
        var curve = new AnimationCurve(new Keyframe(1, 2), new Keyframe(0, 0), new Keyframe(1, 3));

        Assert.Equal(new[] { 0f, 2f, 3f }, curve.keys.Select(k => k.value));
    }
}
