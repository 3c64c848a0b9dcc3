using Platform;

/// <summary>
/// Random draws without repetition from any list a caller hands in: every element comes once before any comes
/// again. Lists are told apart by identity and remembered by a copy of their elements as first seen.
/// </summary>
public static class RandomSingleObject<T>
{
    /// <summary>Caller's list to the copy made when it was first seen.</summary>
    public static Dictionary<List<T>, List<T>> KeyDic = new();

    /// <summary>Copy to the elements not yet drawn in this round.</summary>
    public static Dictionary<List<T>, List<T>> SpawnRandomDic = new();

    /// <summary>Copy to the draw counts of the status form.</summary>
    public static Dictionary<List<T>, List<ObjRandomStatus>> StatusDic = new();

    private static readonly List<int> Least = new();

    static RandomSingleObject() => Runtime.AfterReset += FreeDictionary;

    public sealed class ObjRandomStatus
    {
        public T obj;
        public bool used;
        public int countUsed;

        public ObjRandomStatus(T obj) => this.obj = obj;
    }

    /// <summary>One element not drawn yet in this round; a spent round starts again with every element.</summary>
    public static T? GetRandomSingle(List<T> listObject)
    {
        if (listObject == null)
        {
            return default;
        }

        List<T> key = KeyOf(listObject);
        List<T> pool = PoolOf(key);
        if (pool.Count == 0)
        {
            pool.AddRange(key);
        }

        if (pool.Count == 0)
        {
            return default;
        }

        int index = Platform.Random.Range(0, 100 * pool.Count) % pool.Count;
        T picked = pool[index];
        pool.RemoveAt(index);
        return picked;
    }

    public static bool CheckIsLastObjInPool(List<T> listObject) =>
        listObject != null && KeyDic.TryGetValue(listObject, out List<T>? key) && (!SpawnRandomDic.TryGetValue(key, out List<T>? pool) || pool.Count == 0);

    /// <summary>A known list gets a full new round at once.</summary>
    public static void ManualReFill(List<T> listObject)
    {
        if (listObject != null && KeyDic.TryGetValue(listObject, out List<T>? key))
        {
            SpawnRandomDic[key] = new List<T>(key);
        }
    }

    public static void RemoveInTemp(List<T> ListObj, T obj)
    {
        if (ListObj == null || !KeyDic.TryGetValue(ListObj, out List<T>? key))
        {
            Log.Info("khong co list nay trong danh sach quan ly");
            return;
        }

        PoolOf(key).Remove(obj);
    }

    public static void AddObjectToTempList(T Object, List<T> listObject)
    {
        if (listObject == null || !KeyDic.TryGetValue(listObject, out List<T>? key) || !SpawnRandomDic.TryGetValue(key, out List<T>? pool))
        {
            Log.Info("list not remain");
            return;
        }

        pool.Add(Object);
    }

    /// <summary>A uniform element of <paramref name="ListObj"/> not in <paramref name="listEx"/>; the default when none is left.</summary>
    public static T? GetRandomException(List<T>? listEx, List<T> ListObj)
    {
        if (ListObj == null)
        {
            return default;
        }

        int allowed = 0;
        foreach (T item in ListObj)
        {
            allowed += listEx != null && listEx.Contains(item) ? 0 : 1;
        }

        if (allowed == 0)
        {
            return default;
        }

        int pick = Platform.Random.Range(0, allowed);
        foreach (T item in ListObj)
        {
            if ((listEx == null || !listEx.Contains(item)) && pick-- == 0)
            {
                return item;
            }
        }

        return default;
    }

    /// <summary>
    /// <paramref name="count"/> different elements while the list holds that many: drawn from the round until it
    /// runs out, then from a fresh round excluding those already taken. Stops short when nothing is left.
    /// </summary>
    public static List<T> GetRandomList(int count, List<T> lisInput)
    {
        var result = new List<T>(Math.Max(count, 0));
        if (lisInput == null || lisInput.Count == 0)
        {
            return result;
        }

        List<T> key = KeyOf(lisInput);
        bool refilled = false;
        while (result.Count < count)
        {
            if (!refilled)
            {
                result.Add(GetRandomSingle(lisInput)!);
                if (CheckIsLastObjInPool(lisInput))
                {
                    ManualReFill(lisInput);
                    refilled = true;
                }

                continue;
            }

            if (!HasOther(key, result))
            {
                break;
            }

            T next = GetRandomException(result, key)!;
            result.Add(next);
            RemoveInTemp(lisInput, next);
        }

        return result;
    }

    /// <summary>The status form: a uniform pick among the elements drawn least often so far.</summary>
    public static T? GetRandom(List<T> listInput)
    {
        if (listInput == null)
        {
            return default;
        }

        List<T> key = KeyOf(listInput);
        if (!StatusDic.TryGetValue(key, out List<ObjRandomStatus>? statuses))
        {
            statuses = new List<ObjRandomStatus>(key.Count);
            foreach (T item in key)
            {
                statuses.Add(new ObjRandomStatus(item));
            }

            StatusDic[key] = statuses;
        }

        if (statuses.Count == 0)
        {
            return default;
        }

        int least = int.MaxValue;
        foreach (ObjRandomStatus s in statuses)
        {
            least = Math.Min(least, s.countUsed);
        }

        Least.Clear();
        for (int i = 0; i < statuses.Count; i++)
        {
            if (statuses[i].countUsed == least)
            {
                Least.Add(i);
            }
        }

        ObjRandomStatus chosen = statuses[Least[Platform.Random.Range(0, Least.Count)]];
        Least.Clear();
        chosen.used = true;
        chosen.countUsed++;
        return chosen.obj;
    }

    public static void Remove(List<T> listObject)
    {
        if (listObject != null && KeyDic.Remove(listObject, out List<T>? key))
        {
            SpawnRandomDic.Remove(key);
            StatusDic.Remove(key);
        }
    }

    public static void FreeDictionary()
    {
        KeyDic.Clear();
        SpawnRandomDic.Clear();
        StatusDic.Clear();
    }

    private static List<T> KeyOf(List<T> listObject)
    {
        if (!KeyDic.TryGetValue(listObject, out List<T>? key))
        {
            key = new List<T>(listObject);
            KeyDic[listObject] = key;
        }

        return key;
    }

    private static List<T> PoolOf(List<T> key)
    {
        if (!SpawnRandomDic.TryGetValue(key, out List<T>? pool))
        {
            pool = new List<T>(key);
            SpawnRandomDic[key] = pool;
        }

        return pool;
    }

    private static bool HasOther(List<T> key, List<T> taken)
    {
        foreach (T item in key)
        {
            if (!taken.Contains(item))
            {
                return true;
            }
        }

        return false;
    }
}
