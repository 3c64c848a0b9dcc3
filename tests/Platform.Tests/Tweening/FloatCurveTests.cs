/*
 * Checks FloatCurve, a list of keys joined by cubic segments: how values are blended from key
 * tangents, what is returned outside the keys, and how adding, moving, removing and copying keys
 * behave.
 */
namespace Platform.Tests.Tweening;

public class FloatCurveTests
{
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.33f, 0f)]
    [InlineData(1.665f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 1f)]
    public void Linear_keys_blend_between_and_hold_the_ends_outside(float time, float expected)
    {
        // The tangent 1 / 0.67 is the slope of the straight line between the keys, which makes the
        // cubic segment a line. FloatCurve.Linear has to give the same values.
        var curve = new FloatCurve(new Keyframe(1.33f, 0f, 0f, 1f / 0.67f), new Keyframe(2f, 1f, 1f / 0.67f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 4);
        Assert.Equal(expected, FloatCurve.Linear(1.33f, 0f, 2f, 1f).Evaluate(time), 4);
    }

    [Fact]
    public void Flat_tangents_give_an_s_shape_and_tangents_bend_the_segment()
    {
        FloatCurve s = FloatCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 5);
        // With flat tangents the segment is 3t² - 2t³, so a quarter gives 0.1875 - 0.03125 =
        // 0.15625.
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 5);

        // Steep start, flat end: ahead of the straight line at a quarter.
        var bent = new FloatCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, 0f, 0f));
        // With tangents 2 and 0 the cubic reduces to 2t - t², which is 0.5 - 0.0625 = 0.4375 at a
        // quarter.
        Assert.Equal(0.4375f, bent.Evaluate(0.25f), 5);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_until_the_next_key()
    {
        var step = new FloatCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    [Fact]
    public void Keys_stay_in_time_order_and_small_curves_still_answer()
    {
        // A curve without keys answers 0, and one with a single key answers that key's value at
        // any time.
        Assert.Equal(0f, new FloatCurve().Evaluate(3f));
        Assert.Equal(7f, new FloatCurve(new Keyframe(2f, 7f)).Evaluate(-10f));

        var curve = new FloatCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f));
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(1, curve.AddKey(0.5f, 3f));
        // A second key at a time already taken is refused with -1, and the first value stays.
        Assert.Equal(-1, curve.AddKey(0.5f, 4f));
        Assert.Equal(3f, curve.Evaluate(0.5f));
        curve.RemoveKey(1);
        Assert.Equal(2, curve.Length);
        // Moving the key from time 0 to 2 carries it past the one at 1, so the returned index is 1
        // rather than 0.
        Assert.Equal(1, curve.MoveKey(0, new Keyframe(2f, 20f)));
        Assert.Equal(new[] { 1f, 2f }, curve.Keys.Select(k => k.Time));
    }

    [Fact]
    public void A_copied_object_gets_its_own_curve()
    {
        var curve = FloatCurve.Linear(0f, 0f, 1f, 1f);
        var copy = (FloatCurve)curve.CopyForInstance();
        copy.AddKey(0.5f, 9f);
        Assert.Equal(2, curve.Length);
        Assert.Equal(0.5f, curve.Evaluate(0.5f));
    }
}
