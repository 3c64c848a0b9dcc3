/*
 * Checks the static Random generator: its ranges, its limits at extreme arguments and its
 * repeatability. A test that draws many values seeds first with InitState, so its outcome is the
 * same in each run.
 */
using System.Numerics;

namespace Platform.Tests;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(int.MinValue, int.MinValue + 2)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void IntRangeExcludesMaxAndReachesEveryOtherValue(int min, int max)
    {
        Random.InitState(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int v = Random.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }

        // Equal counts mean no value was left out: for -2 and 2 the 500 draws must yield all of
        // -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 1)]
    public void IntRangeWithoutRoomAnswersMin(int min, int max) => Assert.Equal(min, Random.Range(min, max));

    [Theory]
    [InlineData(0.1f, 0.3f)]
    [InlineData(-7.5f, 1e-3f)]
    [InlineData(3f, -1f)]
    [InlineData(-float.MaxValue, float.MaxValue)]
    public void FloatRangeIncludesBothEndsExactlyAndStaysInside(float min, float max)
    {
        // In the last case max - min overflows to infinity, and min + (max - min) * t would give
        // NaN for t = 0, so the ends must be reached another way.
        Assert.Equal(min, Random.Lerp(min, max, 0f));
        Assert.Equal(max, Random.Lerp(min, max, 1f));

        Random.InitState(2);
        for (int i = 0; i < 1000; i++)
        {
            Assert.InRange(Random.Range(min, max), MathF.Min(min, max), MathF.Max(min, max));
        }
    }

    [Fact]
    public void SameSeedSameSequence()
    {
        Random.InitState(42);
        var first = new[] { Random.Value, Random.Range(0f, 10f), Random.Range(0, 100), Random.InsideUnitSphere.X };
        // Seeding again restarts the sequence, so the calls must come in the same order to match.
        Random.InitState(42);
        var second = new[] { Random.Value, Random.Range(0f, 10f), Random.Range(0, 100), Random.InsideUnitSphere.X };
        Assert.Equal(first, second);
    }

    [Fact]
    public void ShapesStayInTheirShapesAndSpreadOverThem()
    {
        Random.InitState(3);
        var octants = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            float value = Random.Value;
            Assert.InRange(value, 0f, 1f);

            Vector3 inside = Random.InsideUnitSphere;
            Assert.True(inside.Length() <= 1f);
            Assert.True(Random.InsideUnitCircle.Length() <= 1f);

            Vector3 on = Random.OnUnitSphere;
            Assert.InRange(on.Length(), 0.9999f, 1.0001f);
            // One bit per positive axis: (+, -, +) gives 1 + 4 = 5. Eight distinct numbers prove
            // that all octants were hit.
            octants.Add((on.X > 0 ? 1 : 0) | (on.Y > 0 ? 2 : 0) | (on.Z > 0 ? 4 : 0));
        }

        Assert.Equal(8, octants.Count);
    }
}
