/*
 * Checks how a curve turns time into value: easing, straight lines, tangents, steps, key order and
 * the constant cases. The tests build a curve from a factory or from raw keys and compare Evaluate
 * with hand-computed numbers. Nothing is shared between them, so they can run in any order.
 */
namespace Torvo.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.15625f)]  // 3s² − 2s³: slow start
    [InlineData(0.75f, 0.84375f)]
    [InlineData(-3f, 0f)]          // clamped before the first key
    [InlineData(7f, 1f)]           // clamped after the last key
    public void Ease_in_out_from_0_0_to_1_1(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void Ease_in_out_over_a_shifted_range_scales_time_and_value()
    {
        var c = AnimationCurve.EaseInOut(2f, 10f, 4f, 20f);
        // Time 3 is halfway from 2 to 4, where the ease gives 0.5, so the value is 10 + 0.5 * 10 =
        // 15.
        Assert.Equal(15f, c.Evaluate(3f), 4);
        Assert.Equal(10f, c.Evaluate(0f));
        Assert.Equal(20f, c.Evaluate(9f));
        Assert.Equal(2f, c.length);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 8f)]
    public void Linear_is_a_straight_line(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 3f, 8f).Evaluate(t), 4);

    [Fact]
    public void Hermite_uses_the_left_out_tangent_and_the_right_in_tangent()
    {
        // value 0 at both ends; out-slope 4 at the left key, in-slope 0 at the right: h10(0.5) * 4 = 0.5.
        var c = new AnimationCurve(new Keyframe(0f, 0f, 99f, 4f), new Keyframe(1f, 0f, 0f, -99f));
        Assert.Equal(0.5f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void An_infinite_tangent_makes_a_step()
    {
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        // The infinite out-tangent holds the left value until the right key's own time, where 5
        // takes over at once.
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void Keys_are_kept_in_time_order_and_duplicate_times_are_refused()
    {
        var c = new AnimationCurve(new Keyframe(2f, 20f), new Keyframe(0f, 0f));
        // AddKey returns the key's index in time order: 1 falls between 0 and 2. A taken time
        // returns -1 and leaves the old value 10.
        Assert.Equal(1, c.AddKey(new Keyframe(1f, 10f)));
        Assert.Equal(-1, c.AddKey(new Keyframe(1f, 99f)));
        Assert.Equal([0f, 1f, 2f], c.keys.Select(k => k.time));
        Assert.Equal(10f, c.Evaluate(1f));

        // a key inserted between neighbours gets their slope, so a straight run stays straight
        var line = AnimationCurve.Linear(0f, 0f, 2f, 2f);
        Assert.Equal(1, line.AddKey(1f, 1f));
        // With slope 1 at the new key the midpoint stays 1.5; a flat tangent there would give
        // 1.375.
        Assert.Equal(1.5f, line.Evaluate(1.5f), 4);
    }

    [Fact]
    public void The_keys_array_is_a_copy()
    {
        var c = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var keys = c.keys;
        keys[1].value = 9f;
        Assert.Equal(1f, c.Evaluate(1f));
        // Only assigning the array back changes the curve.
        c.keys = keys;
        Assert.Equal(9f, c.Evaluate(1f));
    }

    [Fact]
    public void Empty_and_single_key_curves_are_constant()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        var one = new AnimationCurve(new Keyframe(1f, 3f));
        Assert.Equal(3f, one.Evaluate(-5f));
        Assert.Equal(3f, one.Evaluate(5f));
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.5f));
    }
}
