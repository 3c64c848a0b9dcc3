namespace Platform.Feedback;

/// <summary>The effects library's uniform shuffle of lists and arrays.</summary>
public static class ShuffleExtensions
{
    /// <summary>
    /// Shuffles in place into a uniformly random order: each position in turn is swapped with a random
    /// position at or after it. Draws from the game's shared random generator.
    /// </summary>
    public static void Shuffle<T>(this IList<T>? list)
    {
        if (list == null)
        {
            return;
        }

        int count = list.Count;
        for (int i = 0; i < count - 1; i++)
        {
            int j = Random.Range(i, count);
            if (j != i)
            {
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }

    /// <summary>The array form, without going through the list interface.</summary>
    public static void Shuffle<T>(this T[]? array)
    {
        if (array == null)
        {
            return;
        }

        for (int i = 0; i < array.Length - 1; i++)
        {
            int j = Random.Range(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }
}
