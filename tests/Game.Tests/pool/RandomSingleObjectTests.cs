/*
 * Checks RandomSingleObject, which draws from a list so that no element returns before the round
 * is used up. The class is static and keeps a working pool for each list, found by the list's
 * identity and filled from the contents seen at its first use. Drawing takes from that pool and an
 * empty one is refilled, so the caller's list is not changed. Since the draws are random, the
 * tests repeat them or compare sorted results.
 */
using Platform;

namespace Game.Tests.Pools;

public sealed class RandomSingleObjectTests : GameTest
{
    [Fact]
    public void EveryElementComesOnceBeforeAnyComesAgain()
    {
        var list = new List<string> { "a", "b", "c" };
        // Draws are random, so many rounds are run. Three draws must give three different values
        // each time, after which the round is used up and the next draw starts another.
        for (int round = 0; round < 20; round++)
        {
            var drawn = new HashSet<string?>();
            for (int i = 0; i < 3; i++)
            {
                drawn.Add(RandomSingleObject<string>.GetRandomSingle(list));
            }

            Assert.Equal(3, drawn.Count);
            Assert.True(RandomSingleObject<string>.CheckIsLastObjInPool(list));
        }
    }

    [Fact]
    public void ListsAreToldApartByIdentityAndRememberedAsFirstSeen()
    {
        var list = new List<int> { 1, 2 };
        var twin = new List<int> { 1, 2 };
        Assert.False(RandomSingleObject<int>.CheckIsLastObjInPool(list));
        RandomSingleObject<int>.GetRandomSingle(list);
        RandomSingleObject<int>.GetRandomSingle(list);
        Assert.True(RandomSingleObject<int>.CheckIsLastObjInPool(list));
        // The twin has equal contents but is another object and was never drawn from, so it has no
        // used-up round of its own.
        Assert.False(RandomSingleObject<int>.CheckIsLastObjInPool(twin));

        // The new element is not picked up: the refill uses the contents stored at the first draw,
        // so the next two draws give 1 and 2 in some order.
        list.Add(3);
        var next = new HashSet<int>();
        for (int i = 0; i < 2; i++)
        {
            next.Add(RandomSingleObject<int>.GetRandomSingle(list));
        }

        Assert.Equal(new[] { 1, 2 }, next.Order());
    }

    [Fact]
    public void PoolsCanBeRefilledTrimmedAndTopped()
    {
        var list = new List<int> { 1, 2, 3 };
        using var log = LogCapture.Install();
        // The list has not been drawn from yet, so neither call has a pool to change; they only
        // log.
        RandomSingleObject<int>.RemoveInTemp(list, 1);
        RandomSingleObject<int>.AddObjectToTempList(1, list);
        Assert.True(log.ContainsExactly(LogType.Log, "khong co list nay trong danh sach quan ly"));
        Assert.True(log.ContainsExactly(LogType.Log, "list not remain"));

        // Makes the list known but takes an unpredictable element. The refill puts all three back,
        // so removing 2 and 3 leaves just 1 and the next draw is certain.
        RandomSingleObject<int>.GetRandomSingle(list);
        RandomSingleObject<int>.ManualReFill(list);
        RandomSingleObject<int>.RemoveInTemp(list, 2);
        RandomSingleObject<int>.RemoveInTemp(list, 3);
        Assert.Equal(1, RandomSingleObject<int>.GetRandomSingle(list));
        // The round was empty, so the 3 put back is the only candidate for the next draw.
        RandomSingleObject<int>.AddObjectToTempList(3, list);
        Assert.Equal(3, RandomSingleObject<int>.GetRandomSingle(list));
        Assert.True(RandomSingleObject<int>.CheckIsLastObjInPool(list));

        RandomSingleObject<int>.Remove(list);
        // Once forgotten, the list counts as unseen, and the answer is false even though its round
        // had been used up.
        Assert.False(RandomSingleObject<int>.CheckIsLastObjInPool(list));
    }

    [Fact]
    public void ARandomListAcrossTheEndOfARoundHoldsDifferentElements()
    {
        var list = new List<string> { "x", "y", "z" };
        for (int i = 0; i < 30; i++)
        {
            // Leaves two in the round, so the list of three takes those and one from the next
            // round, which must differ from both. That round then has two left, and the two single
            // draws below finish it. Each pass uses 1 + 3 + 2 = 6 draws, two whole rounds, so the
            // next one starts level.
            RandomSingleObject<string>.GetRandomSingle(list);
            List<string> three = RandomSingleObject<string>.GetRandomList(3, list);
            Assert.Equal(new[] { "x", "y", "z" }, three.Order());

            // The one taken from the new round is gone from it.
            Assert.False(RandomSingleObject<string>.CheckIsLastObjInPool(list));
            RandomSingleObject<string>.GetRandomSingle(list);
            RandomSingleObject<string>.GetRandomSingle(list);
            Assert.True(RandomSingleObject<string>.CheckIsLastObjInPool(list));
        }

        // A request beyond the list's size is cut to it: 5 from three elements gives 3. An empty
        // list gives an empty result.
        Assert.Equal(3, RandomSingleObject<string>.GetRandomList(5, list).Count);
        Assert.Empty(RandomSingleObject<string>.GetRandomList(2, new List<string>()));
    }

    [Fact]
    public void ExceptionsAreNeverDrawn()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(3, RandomSingleObject<int>.GetRandomException(new List<int> { 1, 2, 4 }, list));
        }

        // With every element excluded nothing is left to draw, and the result is the default of
        // the type, 0 for int.
        Assert.Equal(0, RandomSingleObject<int>.GetRandomException(list, list));
    }

    [Fact]
    public void TheStatusFormDrawsTheLeastDrawnFirst()
    {
        var list = new List<char> { 'a', 'b', 'c', 'd' };
        var counts = new Dictionary<char, int>();
        for (int i = 0; i < 40; i++)
        {
            char c = RandomSingleObject<char>.GetRandom(list);
            counts[c] = counts.GetValueOrDefault(c) + 1;
            // Until all four have come up, the lowest count is taken as 0, so no element may come
            // twice before the others came once. After five draws the counts are 2, 1, 1, 1, a
            // spread of 1.
            Assert.True(counts.Values.Max() - (counts.Count == 4 ? counts.Values.Min() : 0) <= 1);
        }

        Assert.All(counts.Values, n => Assert.Equal(10, n));
        // Forty draws are ten whole rounds of four, so each element is marked used at the end.
        // Single requires that this is the only list held for char.
        Assert.All(RandomSingleObject<char>.StatusDic.Values.Single(), s => Assert.True(s.used));
        RandomSingleObject<char>.FreeDictionary();
        Assert.Empty(RandomSingleObject<char>.KeyDic);
    }
}
