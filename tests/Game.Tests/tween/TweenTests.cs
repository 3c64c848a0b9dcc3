/*
 * Checks tween timing and callbacks, the ease curves and a spring by advancing them by hand with
 * fixed time steps, so no frame loop or real clock is involved. The curves are read through the
 * shared ease table and through named functions. No state passes between the methods, because
 * tweeners and springs are built inside the method that uses them.
 */
using Tavik;

namespace Game.Tests.Tweens;

// The tween front end has an ease enumeration of the same name in the global namespace.
using EaseType = Tavik.EaseType;

public sealed class TweenTests
{
    [Fact]
    public void A_linear_tweener_reports_each_step_and_finishes_only_past_its_duration_then_at_every_advance()
    {
        // One journal takes the start, value and finish callbacks, so their order relative to one
        // another is checked as well as their values.
        var journal = new List<string>();
        SimpleTweener t = SimpleTween.Create(0f, 10f, 1f, v => journal.Add("v" + v), EaseType.Linear, () => journal.Add("start"), () => journal.Add("finish"));

        // Four steps of 0.25 add up to exactly 1 in binary floating point. The tweener therefore
        // stands on its duration, not past it: v10 is reported but finish is not.
        for (int i = 0; i < 4; i++)
        {
            t.Update(0.25f);
        }

        Assert.Equal(new[] { "start", "v2.5", "v5", "v7.5", "v10" }, journal);

        // Any time past the duration triggers finish, and finish comes before the value. The
        // tweener does not retire itself: a further advance reports finish and v10 again, so the
        // owner has to stop updating it.
        t.Update(0.001f);
        t.Update(0.5f);
        Assert.Equal(new[] { "start", "v2.5", "v5", "v7.5", "v10", "finish", "v10", "finish", "v10" }, journal);
    }

    [Fact]
    public void A_first_advance_of_zero_starts_again_at_the_next_advance()
    {
        int starts = 0;
        var t = new SimpleTweener(0f, 1f, 1f, null, EaseType.InQuad, () => starts++);

        // A zero advance calls start but leaves the tweener at its beginning, so the next advance
        // calls start again. The third advance adds nothing, which gives 2.
        t.Update(0f);
        t.Update(0.1f);
        t.Update(0.1f);

        Assert.Equal(2, starts);
    }

    [Fact]
    public void The_constants_are_single_precision()
    {
        // Compared without a tolerance, so a constant that rounds to a neighbouring float fails.
        Assert.Equal(2.5949094f, SimpleTween.c2);
        Assert.Equal(2.70158f, SimpleTween.c3);
        Assert.Equal(2.0943952f, SimpleTween.c4);
        Assert.Equal(1.3962635f, SimpleTween.c5);
    }

    /// <summary>
    /// Feeds the theory from the enumeration itself, so a newly added ease value is checked without
    /// editing this list, and fails if the table has no curve for it.
    /// </summary>
    public static TheoryData<EaseType> AllCurves()
    {
        var data = new TheoryData<EaseType>();
        foreach (EaseType e in Enum.GetValues<EaseType>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllCurves))]
    public void Every_curve_runs_from_zero_to_one(EaseType ease)
    {
        TweenFunc f = SimpleTween.tweenMap[ease];

        Assert.Equal(0f, f(0f), 5);
        Assert.Equal(1f, f(1f), 5);
    }

    [Fact]
    public void Curves_keep_their_characteristic_shapes()
    {
        Assert.Equal(31, SimpleTween.tweenMap.Count);
        Assert.Equal(0f, SimpleTween.IN_EXPO(0f));
        Assert.Equal(1f, SimpleTween.OUT_BOUNCE(1f));
        Assert.Equal(0f, SimpleTween.IN_BOUNCE(0f));
        // The back curves leave the 0 to 1 range on purpose: out overshoots the end and in dips
        // below the start. Clamping curve results would break both.
        Assert.True(SimpleTween.OUT_BACK(0.7f) > 1f);
        Assert.True(SimpleTween.IN_BACK(0.2f) < 0f);
        Assert.Equal(0.5f, SimpleTween.IN_OUT_CUBIC(0.5f), 6);
        // The fourth power of 0.5 is 0.0625.
        Assert.Equal(0.0625f, SimpleTween.IN_QUART(0.5f), 6);
        // The curve itself does not clamp its input; 1.5 gives a result above 1.
        Assert.True(SimpleTween.LINEAR(1.5f) > 1f);
    }

    [Fact]
    public void A_pulled_spring_swings_around_its_rest_value_and_settles()
    {
        var spring = new Spring(1f, 100f, 10f);
        spring.Pull(0.5f, 100f, 10f);

        float firstSwing = 0f;
        float lateSwing = 0f;
        bool crossed = false;
        // Three simulated seconds. The largest distance from rest in the first 50 steps is
        // compared with that of the last 50, and the 200 steps between are ignored while the swing
        // dies down.
        for (int i = 0; i < 300; i++)
        {
            spring.Update(0.01f);
            float off = MathF.Abs(spring.GetValue() - 1f);
            // The pull moves the value one way, so dropping below the rest value of 1 shows that
            // it swings through rest instead of creeping back to it.
            crossed |= spring.GetValue() < 1f;
            if (i < 50)
            {
                firstSwing = MathF.Max(firstSwing, off);
            }
            else if (i >= 250)
            {
                lateSwing = MathF.Max(lateSwing, off);
            }
        }

        Assert.True(crossed);
        Assert.True(lateSwing < firstSwing / 10f);

        spring.Pull(1f, 100f, 10f);
        spring.Update(0.01f);
        // Reset has to take effect at once, with no further Update, even in the middle of a swing.
        spring.ResetValue();
        Assert.Equal(1f, spring.GetValue());
        Assert.Equal(0f, spring.v);
    }
}
