/*
 * Supplies random decisions to the game: chance rolls, values from ranges, weighted and filtered
 * picks, and shuffles. The range structs hand their work to the static helper, and every draw
 * comes from the platform generator, so each call advances that shared state. Whole-number draws
 * exclude their upper bound, which explains the added ones and the use of lengths as bounds.
 * Single filtered picks go through PickAllowed and multiple ones through PickMany, for arrays and
 * lists alike, while shuffles change the caller's collection in place.
 */
using Platform;

namespace Norva.Lib.Helper;

/// <summary>A weight in per cent.</summary>
public interface IPercentable
{
    /// <summary>
    /// Weights are added up against a roll of 1 to 100, so entries after the sum has reached 100
    /// can't be picked.
    /// </summary>
    int GetPercent();
}

/// <summary>A whole-number range, both ends included.</summary>
[Serializable]
public struct RangeIntValue
{
    /// <summary>
    /// The two ends may be given in either order; RandomInRange sorts them before drawing.
    /// </summary>
    public int startValue;
    public int endValue;

    public RangeIntValue(int startValue, int endValue)
    {
        this.startValue = startValue;
        this.endValue = endValue;
    }

    public readonly int GetRandomValue() => RandomHelper.RandomInRange(this);
}

[Serializable]
public struct RangeFloatValue
{
    public float startValue;
    public float endValue;

    public RangeFloatValue(float startValue, float endValue)
    {
        this.startValue = startValue;
        this.endValue = endValue;
    }

    public readonly float GetRandomValue() => RandomHelper.RandomInRange(this);

    /// <summary>
    /// Linear interpolation with the ratio held to 0..1: for 10 to 20, 0.25 gives 12.5 and 1.5
    /// gives 20. Reversed ends work too, running downwards.
    /// </summary>
    public readonly float GetRatioValue(float ratio) => startValue + (Math.Clamp(ratio, 0f, 1f) * (endValue - startValue));
}

/// <summary>Random rolls, ranges, weighted picks, picks that avoid a black list, and shuffles, on the game's shared generator.</summary>
public static class RandomHelper
{
    /// <summary>
    /// A value of 30 succeeds on 30 of the 100 rolls; 0 or less never succeeds, 100 or more always
    /// does.
    /// </summary>
    public static bool RandomWithProbability(int value) => value >= Platform.Random.Range(1, 101);

    /// <summary>
    /// The continuous roll lets fractional chances such as 0.5 count, which a whole-number roll
    /// can't express.
    /// </summary>
    public static bool RandomWithPercent(float value) => value >= Platform.Random.Range(0f, 100f);

    public static int RandomInRange(RangeIntValue range)
    {
        int lo = Math.Min(range.startValue, range.endValue);
        int hi = Math.Max(range.startValue, range.endValue);
        // Adding 1 makes the upper end reachable: 3 to 5 draws from Range(3, 6). At int.MaxValue
        // that addition would overflow, so that case is handled separately below.
        if (hi < int.MaxValue)
        {
            return Platform.Random.Range(lo, hi + 1);
        }

        // Draws one lower and adds 1 back, so int.MaxValue can come up without overflowing the
        // bound. With int.MinValue as the lower end, the shift itself would overflow, so the
        // bounds are passed unchanged.
        return lo > int.MinValue ? Platform.Random.Range(lo - 1, hi) + 1 : Platform.Random.Range(lo, hi);
    }

    public static float RandomInRange(RangeFloatValue range) => Platform.Random.Range(range.startValue, range.endValue);

    /// <summary>The first index whose running sum of weights reaches a roll of 1 to 100; -1 when the weights fall short.</summary>
    public static int RandomWithPercent(int[] probabilities)
    {
        if (probabilities == null)
        {
            return -1;
        }

        int roll = Platform.Random.Range(1, 101);
        int sum = 0;
        for (int i = 0; i < probabilities.Length; i++)
        {
            // With weights 20, 30, 50 and a roll of 45, the sum goes 20, 50 and index 1 is
            // returned. A weight of 0 is never chosen, because the roll is at least 1 and an
            // earlier entry would already have matched.
            sum += probabilities[i];
            if (sum >= roll)
            {
                return i;
            }
        }

        return -1;
    }

    public static T? RandomWithPercent<T>(T[] probabilities)
        where T : IPercentable
    {
        if (probabilities == null)
        {
            return default;
        }

        int roll = Platform.Random.Range(1, 101);
        int sum = 0;
        foreach (T item in probabilities)
        {
            // A null element weighs 0, so it is passed over instead of throwing.
            sum += item?.GetPercent() ?? 0;
            if (sum >= roll)
            {
                return item;
            }
        }

        // Weights totalling less than the roll give no pick; for a value type, the default looks
        // like an ordinary element.
        return default;
    }

    /// <summary>A uniform element not on the black list; the default when none is allowed.</summary>
    public static T? RandomInCollection<T>(List<T> list, List<T>? blackList = null) =>
        list == null ? default : PickAllowed((IList<T>)list, blackList);

    public static T? RandomInCollection<T>(T[] array, T[]? blackList = null) =>
        array == null ? default : PickAllowed((IList<T>)array, blackList);

    /// <summary>
    /// <paramref name="number"/> elements off the black list, each index at most once unless duplicates are allowed;
    /// none (with an error) when there are not enough to choose from.
    /// </summary>
    public static T[]? RandomInCollection<T>(T[] array, int number, bool duplicate, T[]? blackList = null)
    {
        // The null that signals a missing array or too few elements is passed on; asking for 0
        // elements gives an empty array.
        List<T>? picked = PickMany((IList<T>?)array, number, duplicate, blackList);
        return picked?.ToArray();
    }

    public static List<T>? RandomInCollection<T>(List<T> list, int number, bool duplicate, List<T>? blackList = null) =>
        PickMany((IList<T>?)list, number, duplicate, blackList);

    /// <summary>Fisher-Yates from the end: each last place in turn swaps with a uniform place at or before it.</summary>
    public static void Shuffle<T>(List<T> list)
    {
        if (list == null)
        {
            return;
        }

        for (int n = list.Count; n > 1; n--)
        {
            // The draw includes the last place itself, so an element may stay put; leaving that
            // out would make some orders impossible.
            int k = Platform.Random.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    public static void Shuffle<T>(T[] array)
    {
        if (array == null)
        {
            return;
        }

        for (int n = array.Length; n > 1; n--)
        {
            int k = Platform.Random.Range(0, n);
            (array[k], array[n - 1]) = (array[n - 1], array[k]);
        }
    }

    /// <summary>The same swaps on two parallel arrays, so they stay aligned.</summary>
    public static void Shuffle<T, U>(T[] array, U[] array1)
    {
        if (array == null || array1 == null)
        {
            return;
        }

        // Checked before the first swap, so a refused call leaves both arrays untouched. A longer
        // second array is accepted, and its extra tail keeps its place.
        if (array1.Length < array.Length)
        {
            Log.Error("Can't shuffle: the second array is shorter than the first");
            return;
        }

        for (int n = array.Length; n > 1; n--)
        {
            int k = Platform.Random.Range(0, n);
            (array[k], array[n - 1]) = (array[n - 1], array[k]);
            (array1[k], array1[n - 1]) = (array1[n - 1], array1[k]);
        }
    }

    /// <summary>
    /// Matching uses the type's own equality and searches the black list for each item, so long
    /// black lists slow every pick.
    /// </summary>
    private static bool Blocked<T>(T item, IList<T>? blackList) => blackList != null && blackList.Contains(item);

    private static T? PickAllowed<T>(IList<T> items, IList<T>? blackList)
    {
        // Counting first allows one roll over the allowed elements alone, giving each the same
        // chance without building a list.
        int allowed = 0;
        for (int i = 0; i < items.Count; i++)
        {
            allowed += Blocked(items[i], blackList) ? 0 : 1;
        }

        if (allowed == 0)
        {
            return default;
        }

        int pick = Platform.Random.Range(0, allowed);
        for (int i = 0; i < items.Count; i++)
        {
            // The countdown moves only on allowed elements, because the black-list test comes
            // first. For A, B, C, D with B blocked and a pick of 1, A lowers it to 0, B is skipped
            // and C is returned.
            if (!Blocked(items[i], blackList) && pick-- == 0)
            {
                return items[i];
            }
        }

        return default;
    }

    private static List<T>? PickMany<T>(IList<T>? items, int number, bool duplicate, IList<T>? blackList)
    {
        if (items == null)
        {
            return null;
        }

        // Holds indexes, not elements, so equal values at different places remain separate
        // choices.
        var allowed = new List<int>(items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            if (!Blocked(items[i], blackList))
            {
                allowed.Add(i);
            }
        }

        // A negative number is treated as 0 and gives an empty list, not an error.
        number = Math.Max(number, 0);
        // With duplicates, one allowed element is enough for any number; without them, each pick
        // uses one up.
        bool shortOfElements = duplicate ? number > 0 && allowed.Count == 0 : allowed.Count < number;
        if (shortOfElements)
        {
            Log.Error("Can't Random Collection because out of range");
            return null;
        }

        var result = new List<T>(number);
        for (int place = 0; place < number; place++)
        {
            int slot = Platform.Random.Range(0, allowed.Count);
            result.Add(items[allowed[slot]]);
            if (!duplicate)
            {
                // Taken indexes leave the draw.
                allowed[slot] = allowed[^1];
                // The last index has filled the gap, so only the end is removed and nothing
                // shifts: [0, 2, 5] with slot 0 taken becomes [5, 2]. Order doesn't matter, as the
                // next slot is drawn uniformly.
                allowed.RemoveAt(allowed.Count - 1);
            }
        }

        return result;
    }
}
