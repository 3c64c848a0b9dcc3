/*
 * Checks the random helpers: weighted choice, probability rolls, inclusive ranges, picks with a
 * black list, draws with and without repeats, and shuffles, along with one currency format.
 * Results are random, so the methods either repeat a draw many times or narrow the choice until
 * one outcome is possible. Failure follows a common pattern: -1 for an index, or the default value
 * for an element or collection. Impossible draws and mismatched shuffles also log an error.
 */
using System.Globalization;
using Norva.Lib.Helper;
using Norva.Utilities;
using Platform;

namespace Game.Tests.util;

public sealed class RandomHelperTests : GameTest
{
    /// <summary>
    /// Carries a fixed weight, so the overload for weighted objects can be compared with the one
    /// for plain numbers.
    /// </summary>
    private sealed class Weighted : IPercentable
    {
        public Weighted(int percent) => Percent = percent;

        public int Percent { get; }

        public int GetPercent() => Percent;
    }

    [Fact]
    public void WeightsThatFallShortAnswerNoneForHighRolls()
    {
        // A fixed seed makes the counts repeat from run to run.
        Platform.Random.InitState(3);
        var counts = new int[3];
        var a = new Weighted(30);
        var b = new Weighted(30);
        int none = 0;
        for (int i = 0; i < 4000; i++)
        {
            // Shifted by one so that the answer -1, meaning none, lands in slot 0.
            counts[RandomHelper.RandomWithPercent(new[] { 30, 30 }) + 1]++;
            none += RandomHelper.RandomWithPercent(new[] { a, b }) == null ? 1 : 0;
        }

        // The weights add up to 60, which leaves 40 in 100 rolls without a winner: about 1600 of
        // 4000, and about 1200 for each entry. The margin of 200 is more than six standard
        // deviations.
        Assert.InRange(counts[0], 1400, 1800);
        Assert.InRange(counts[1], 1000, 1400);
        Assert.InRange(counts[2], 1000, 1400);
        Assert.InRange(none, 1400, 1800);
        Assert.Equal(-1, RandomHelper.RandomWithPercent(Array.Empty<int>()));
        // A weight of 100 covers every roll, so the zero entry after it is not reached.
        Assert.Equal(0, RandomHelper.RandomWithPercent(new[] { 100, 0 }));
    }

    [Fact]
    public void RollsAndRangesKeepToTheirEnds()
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            Assert.False(RandomHelper.RandomWithProbability(0));
            Assert.True(RandomHelper.RandomWithProbability(100));
            Assert.True(RandomHelper.RandomWithPercent(100f));
            seen.Add(new RangeIntValue(2, 4).GetRandomValue());
            Assert.InRange(new RangeFloatValue(1f, 2f).GetRandomValue(), 1f, 2f);
        }

        // Both ends of an integer range can be drawn.
        Assert.Equal(new[] { 2, 3, 4 }, seen.Order());
        // The inclusive upper end must hold at the largest int too, where adding one to form an
        // exclusive bound would overflow.
        Assert.InRange(RandomHelper.RandomInRange(new RangeIntValue(int.MaxValue - 1, int.MaxValue)), int.MaxValue - 1, int.MaxValue);
        Assert.Equal(1.5f, new RangeFloatValue(1f, 2f).GetRatioValue(0.5f));
        // The ratio is limited to 0 to 1 before it is applied, so 7 gives the upper end and -1 the
        // lower.
        Assert.Equal(2f, new RangeFloatValue(1f, 2f).GetRatioValue(7f));
        Assert.Equal(1f, new RangeFloatValue(1f, 2f).GetRatioValue(-1f));
    }

    [Fact]
    public void SinglePicksAvoidTheBlackListAndAnswerNoneWhenNothingIsLeft()
    {
        var list = new List<string> { "a", "b", "c" };
        for (int i = 0; i < 200; i++)
        {
            // The black list leaves one candidate, so a single wrong pick in 200 tries would show.
            Assert.Equal("b", RandomHelper.RandomInCollection(list, new List<string> { "a", "c" }));
        }

        Assert.Null(RandomHelper.RandomInCollection(list, new List<string> { "a", "b", "c" }));
        Assert.Null(RandomHelper.RandomInCollection(new List<string>()));
        // For value types, none is the default value, so 0 here cannot be told apart from a drawn
        // 0.
        Assert.Equal(0, RandomHelper.RandomInCollection(Array.Empty<int>()));
        Assert.Contains(RandomHelper.RandomInCollection(new[] { 4, 5 }), new[] { 4, 5 });
    }

    [Fact]
    public void DrawsWithoutRepeatsTakeOnlyAllowedUntakenElements()
    {
        int[] items = { 1, 2, 3, 4, 5 };
        for (int i = 0; i < 200; i++)
        {
            // Blocking 2 and 4 leaves exactly three elements for three draws, so the result must
            // hold each of them once. Sorting removes the random order.
            int[] drawn = RandomHelper.RandomInCollection(items, 3, false, new[] { 2, 4 })!;
            Assert.Equal(new[] { 1, 3, 5 }, drawn.Order());
        }

        List<int> withRepeats = RandomHelper.RandomInCollection(new List<int> { 7, 8 }, 10, true, new List<int> { 8 })!;
        // With repeats allowed the number drawn may exceed the candidates: the one unblocked
        // element fills all ten places.
        Assert.Equal(Enumerable.Repeat(7, 10), withRepeats);
    }

    /// <summary>
    /// Three ways to ask too much: 6 of 5 elements, 4 when blocking leaves 3, and one draw with
    /// repeats when nothing is left. The answer is null and an error, not a shorter result.
    /// </summary>
    [Theory]
    [InlineData(6, false, 0)]
    [InlineData(4, false, 2)]
    [InlineData(1, true, 5)]
    public void DrawsThatCannotBeMetAnswerNone(int number, bool duplicate, int blocked)
    {
        int[] items = { 1, 2, 3, 4, 5 };
        using var log = LogCapture.Install();
        Assert.Null(RandomHelper.RandomInCollection(items, number, duplicate, items.Take(blocked).ToArray()));
        Assert.True(log.ContainsExactly(LogType.Error, "Can't Random Collection because out of range"));
    }

    [Fact]
    public void ParallelShufflesStayAligned()
    {
        int[] keys = Enumerable.Range(0, 30).ToArray();
        string[] names = keys.Select(k => "n" + k).ToArray();
        // Both arrays must go through the same swaps, so that a key and its name stay at a common
        // index.
        RandomHelper.Shuffle(keys, names);
        // Could fail by chance only if the shuffle gave the starting order, one case in 30
        // factorial.
        Assert.NotEqual(Enumerable.Range(0, 30), keys);
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.Equal("n" + keys[i], names[i]);
        }

        var list = Enumerable.Range(0, 30).ToList();
        RandomHelper.Shuffle(list);
        Assert.Equal(Enumerable.Range(0, 30), list.Order());

        using var log = LogCapture.Install();
        int[] longer = { 1, 2, 3 };
        // Lengths that differ are refused before anything moves: the array keeps its order and one
        // error is logged.
        RandomHelper.Shuffle(longer, new[] { "x" });
        Assert.Equal(new[] { 1, 2, 3 }, longer);
        Assert.Equal(1, log.Count(LogType.Error));
    }

    [Fact]
    public void ShufflesMadeInTheSameTickDiffer()
    {
        // A generator made per call from the clock would give the same order to both.
        List<int> first = Randomizer.Randomize(Enumerable.Range(0, 20).ToList());
        List<int> second = Randomizer.Randomize(Enumerable.Range(0, 20).ToList());
        Assert.NotEqual(first, second);
        int[] array = Enumerable.Range(0, 20).ToArray();
        // The array is shuffled in place and handed back, so the caller's own array changes.
        Assert.Same(array, Randomizer.Randomize(array));
        Assert.Equal(Enumerable.Range(0, 20), array.Order());
    }

    [Theory]
    [InlineData("en-US", "1,234,567")]
    [InlineData("de-DE", "1.234.567")]
    public void CurrencyFollowsTheDevicesCulture(string culture, string expected)
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // Grouping follows the device culture here, so the German result has points where the
            // American one has commas.
            Assert.Equal(expected, StringHelper.GetCommaCurrencyFormat(1234567));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
