using Norva.Utilities;
using Platform;

namespace DunVortle;

/// <summary>The editor-made pool of mission definitions.</summary>
public class MissionPool : SingletonDatacard<MissionPool>
{
    public List<MissionData> Pool = new();

    /// <summary>A live copy of the first definition with <paramref name="id"/>, or none.</summary>
    public static MissionData? GetMission(string id)
    {
        MissionPool? pool = Instance;
        if (pool == null)
        {
            return null;
        }

        foreach (MissionData definition in pool.Pool)
        {
            if (definition != null && definition.Id == id)
            {
                return definition.Clone();
            }
        }

        return null;
    }

    /// <summary>
    /// Copies of every definition that is not in progress, in a random order: all of them when there are fewer than
    /// <paramref name="count"/>, else the first <paramref name="count"/>. Without a pool: none, and the error line.
    /// </summary>
    public static List<MissionData> GetRandomMissions(int count)
    {
        var drawn = new List<MissionData>();
        MissionPool? pool = Instance;
        if (pool == null)
        {
            Log.Error("The mission pool is not loaded, no missions can be drawn");
            return drawn;
        }

        foreach (MissionData definition in pool.Pool)
        {
            if (definition != null && !definition.isInProgress)
            {
                drawn.Add(definition.Clone());
            }
        }

        for (int i = drawn.Count - 1; i > 0; i--)
        {
            int j = Platform.Random.Range(0, i + 1);
            (drawn[i], drawn[j]) = (drawn[j], drawn[i]);
        }

        if (drawn.Count > count)
        {
            drawn.RemoveRange(Math.Max(0, count), drawn.Count - Math.Max(0, count));
        }

        return drawn;
    }
}
