namespace Norva.Utilities;

/// <summary>In-place shuffles on a general-purpose generator of their own, separate from the game's.</summary>
public static class Randomizer
{
    // One generator for the whole process: new time-seeded ones made in the same tick would all shuffle alike.
    private static readonly System.Random Generator = new();

    public static List<T> Randomize<T>(List<T> list)
    {
        if (list == null)
        {
            return list!;
        }

        for (int i = 0; i < list.Count - 1; i++)
        {
            int j = Generator.Next(i, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }

        return list;
    }

    public static T[] Randomize<T>(T[] array)
    {
        if (array == null)
        {
            return array!;
        }

        for (int i = 0; i < array.Length - 1; i++)
        {
            int j = Generator.Next(i, array.Length);
            (array[i], array[j]) = (array[j], array[i]);
        }

        return array;
    }
}
