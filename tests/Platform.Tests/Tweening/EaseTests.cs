/*
 * Pins the easing functions to known numbers by calling Easing.Evaluate with an ease and a
 * progress from 0 to 1. One table of sample values covers the ordinary eases, and a reflection
 * test reads that same table to find eases that have no row. Flash and custom eases are left out
 * of the table because their shape depends on extra arguments, so they have their own tests. Some
 * enum numbers are pinned too, so changing the order of the enum can fail here.
 */
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class EaseTests
{
    /// <summary>
    /// The three numbers in a row are the eased values at progress 0.25, 0.5 and 0.8. InQuad, for
    /// example, squares the progress and gives 0.0625, 0.25 and 0.64.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.250000f, 0.500000f, 0.800000f)]
    [InlineData(Ease.InSine, 0.076120f, 0.292893f, 0.690983f)]
    [InlineData(Ease.OutSine, 0.382683f, 0.707107f, 0.951057f)]
    [InlineData(Ease.InOutSine, 0.146447f, 0.500000f, 0.904508f)]
    [InlineData(Ease.InQuad, 0.062500f, 0.250000f, 0.640000f)]
    [InlineData(Ease.OutQuad, 0.437500f, 0.750000f, 0.960000f)]
    [InlineData(Ease.InOutQuad, 0.125000f, 0.500000f, 0.920000f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125000f, 0.512000f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875000f, 0.992000f)]
    [InlineData(Ease.InOutCubic, 0.062500f, 0.500000f, 0.968000f)]
    [InlineData(Ease.InQuart, 0.003906f, 0.062500f, 0.409600f)]
    [InlineData(Ease.OutQuart, 0.683594f, 0.937500f, 0.998400f)]
    [InlineData(Ease.InOutQuart, 0.031250f, 0.500000f, 0.987200f)]
    [InlineData(Ease.InQuint, 0.000977f, 0.031250f, 0.327680f)]
    [InlineData(Ease.OutQuint, 0.762695f, 0.968750f, 0.999680f)]
    [InlineData(Ease.InOutQuint, 0.015625f, 0.500000f, 0.994880f)]
    [InlineData(Ease.InExpo, 0.005524f, 0.031250f, 0.250000f)]
    [InlineData(Ease.OutExpo, 0.823223f, 0.968750f, 0.996094f)]
    [InlineData(Ease.InOutExpo, 0.015625f, 0.500000f, 0.992188f)]
    [InlineData(Ease.InCirc, 0.031754f, 0.133975f, 0.400000f)]
    [InlineData(Ease.OutCirc, 0.661438f, 0.866025f, 0.979796f)]
    [InlineData(Ease.InOutCirc, 0.066987f, 0.500000f, 0.958258f)]
    [InlineData(Ease.InElastic, -0.005524f, -0.015625f, -0.125000f)]
    [InlineData(Ease.OutElastic, 0.911612f, 1.015625f, 1.001953f)]
    [InlineData(Ease.InOutElastic, 0.011969f, 0.500000f, 1.003906f)]
    [InlineData(Ease.InBack, -0.064137f, -0.087698f, 0.294198f)]
    [InlineData(Ease.OutBack, 0.817410f, 1.087697f, 1.046451f)]
    [InlineData(Ease.InOutBack, -0.099682f, 0.500000f, 1.092556f)]
    [InlineData(Ease.InBounce, 0.027344f, 0.234375f, 0.697500f)]
    [InlineData(Ease.OutBounce, 0.472656f, 0.765625f, 0.940000f)]
    [InlineData(Ease.InOutBounce, 0.117188f, 0.500000f, 0.886250f)]
    public void Ease_matches_its_curve_at_the_ends_and_between(Ease ease, float quarter, float half, float fourFifths)
    {
        // The ends hold even for eases that leave the range on the way, such as InBack, which is
        // at -0.064137 a quarter of the way through.
        Assert.Equal(0.0, Easing.Evaluate(ease, 0f), 1e-6);
        Assert.Equal(1.0, Easing.Evaluate(ease, 1f), 1e-6);
        // The table is rounded to six decimals, so the tolerance has to cover that rounding as
        // well as float error.
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f), 2e-6);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f), 2e-6);
        Assert.Equal(fourFifths, Easing.Evaluate(ease, 0.8f), 2e-6);
    }

    [Fact]
    public void Every_named_ease_but_the_custom_one_is_in_the_table()
    {
        // The rows are read back from the attributes of the theory above, where the ease is the
        // first argument. Renaming the theory is fine because of nameof, but moving the ease to
        // another position breaks the cast.
        var table = typeof(EaseTests).GetMethod(nameof(Ease_matches_its_curve_at_the_ends_and_between))!
            .GetCustomAttributes(typeof(InlineDataAttribute), false)
            .Cast<InlineDataAttribute>()
            .Select(a => (Ease)a.GetData(null!).First()[0])
            .ToHashSet();
        // A newly added ease shows up here until it gets a row in the table or is excluded by
        // name.
        var missing = Enum.GetValues<Ease>().Where(e => e is not Ease.Unset and not Ease.Custom and not Ease.Flash and not Ease.InFlash and not Ease.OutFlash and not Ease.InOutFlash && !table.Contains(e)).ToList();
        Assert.Empty(missing);
        Assert.Equal(37, (int)Ease.Custom);
    }


    /// <summary>
    /// The third argument of Evaluate is the overshoot for a back ease, and the fourth is the
    /// period. With zero overshoot InBack at 0.5 is 0.5 cubed, 0.125.
    /// </summary>
    [Fact]
    public void Back_overshoot_and_elastic_period_can_be_set()
    {
        // No overshoot turns the back ease into a plain cubic.
        Assert.Equal(0.125f, Easing.Evaluate(Ease.InBack, 0.5f, 0f), 5);

        // A period as long as the whole tween leaves one slow swing whose zero falls at a quarter.
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 0.25f, 1f, 1f), 5);
    }

    /// <summary>
    /// Progress is cut into as many swings as asked, going up and down in turn, so an odd count
    /// ends on 1 and an even one on 0. A count of 2.2 acts as 3: at 0.5 the second swing is half
    /// way down, giving 0.5. Zero and NaN act as a single swing. The In and Out forms ease within a
    /// swing, so InFlash with two swings is at 0.5 squared, 0.25, after a quarter.
    /// </summary>
    [Theory]
    [InlineData(Ease.Flash, 1f, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.Flash, 2f, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(Ease.Flash, 2.2f, 0.75f, 0.5f, 0.25f, 1f)]
    [InlineData(Ease.InFlash, 2f, 0.25f, 1f, 0.75f, 0f)]
    [InlineData(Ease.OutFlash, 2f, 0.75f, 1f, 0.25f, 0f)]
    [InlineData(Ease.InOutFlash, 2f, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(Ease.Flash, float.NaN, 0.25f, 0.5f, 0.75f, 1f)]
    [InlineData(Ease.Flash, 0f, 0.25f, 0.5f, 0.75f, 1f)]
    public void Flash_swings_between_the_ends_and_an_even_count_lands_on_the_start(
        Ease ease, float swings, float quarter, float half, float threeQuarters, float end)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f, swings), 5);
        Assert.Equal(quarter, Easing.Evaluate(ease, 0.25f, swings), 5);
        Assert.Equal(half, Easing.Evaluate(ease, 0.5f, swings), 5);
        Assert.Equal(threeQuarters, Easing.Evaluate(ease, 0.75f, swings), 5);
        Assert.Equal(end, Easing.Evaluate(ease, 1f, swings), 5);
    }

    /// <summary>
    /// A period of 1 scales the swings by the time that is left, so the peak at 0.75 is 0.25 high.
    /// A period of -1 scales them by the time gone by, so the same peak is 0.75 high. A period of 5
    /// gives the same values as 1. At 0.5 both scales are one half, hence the equal middle column.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(-1f, 0.5f, 0.75f)]
    [InlineData(5f, 0.5f, 0.25f)]
    public void Flash_period_shrinks_or_grows_the_swings_and_keeps_the_ends(float period, float peakAtHalf, float fourthSwingTop)
    {
        // Four swings: peaks at 0.25 and 0.75, back at the start at 0.5 and at the end.
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 0f, 4f, period), 5);
        Assert.Equal(0f, Easing.Evaluate(Ease.Flash, 1f, 4f, period), 5);
        Assert.Equal(peakAtHalf, Easing.Evaluate(Ease.Flash, 0.5f, 2f, period), 5);
        Assert.Equal(fourthSwingTop, Easing.Evaluate(Ease.Flash, 0.75f, 4f, period), 5);
    }

    /// <summary>
    /// Inserting or reordering enum members ahead of these would shift their values and fail here.
    /// </summary>
    [Fact]
    public void Flash_eases_keep_their_stored_numbers()
    {
        Assert.Equal(32, (int)Ease.Flash);
        Assert.Equal(33, (int)Ease.InFlash);
        Assert.Equal(34, (int)Ease.OutFlash);
        Assert.Equal(35, (int)Ease.InOutFlash);
    }

    [Fact]
    public void Custom_ease_follows_the_curve_over_its_key_range()
    {
        // The keys run from 2 to 4, so progress 0.5 is looked up at time 3 and progress 0.25 at
        // time 2.5.
        var curve = FloatCurve.Linear(2f, 0f, 4f, 1f);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.Custom, 0.5f, curve: curve), 5);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.Custom, 0.25f, curve: curve), 5);
        // Without a curve the custom ease returns the progress unchanged, as a linear one would.
        Assert.Equal(0.3f, Easing.Evaluate(Ease.Custom, 0.3f), 5);
    }
}
