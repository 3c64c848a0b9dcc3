using System.Globalization;
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Copies, swaps and random orders of lists.</summary>
public static class FunctionCommon<T>
{
    public static List<T> CloneList(List<T> list) => list == null ? new List<T>() : new List<T>(list);

    /// <summary>Exchanges two elements in place; indexes outside the list change nothing.</summary>
    public static List<T> SwapIndex(List<T> list, int index1, int index2)
    {
        if (list != null && index1 >= 0 && index2 >= 0 && index1 < list.Count && index2 < list.Count)
        {
            (list[index1], list[index2]) = (list[index2], list[index1]);
        }

        return list!;
    }

    /// <summary>A new list of the elements in random order, positions drawn one by one without repetition.</summary>
    public static List<T> Swap(List<T> target)
    {
        var result = new List<T>(target?.Count ?? 0);
        if (target == null)
        {
            return result;
        }

        var remaining = new List<T>(target);
        while (remaining.Count > 0)
        {
            int index = Platform.Random.Range(0, 1000 * remaining.Count) % remaining.Count;
            result.Add(remaining[index]);
            remaining.RemoveAt(index);
        }

        return result;
    }

    public static List<T> ArrayToList(T[] array) => array == null ? new List<T>() : new List<T>(array);
}

/// <summary>The older toolbox of a word-puzzle interface: keyboard letters, times, screen conversions, random orders, paths.</summary>
public static partial class FunctionCommon
{
    public static List<char> listChar = new("qwertyuiopasdfghjklzxcvbnm");

    // The one path movement at a time.
    public static List<Vector3> pathMove = new();
    public static float speedMove;
    public static bool OnMovePath;
    public static Action? onMovePathDone;
    public static Action? onMoveEachPathDone;
    public static float delayOnStar;

    // The object being moved: a movement whose object was destroyed no longer blocks the next one.
    private static Transform? movingTarget;

    static FunctionCommon() => Runtime.AfterReset += () =>
    {
        pathMove = new List<Vector3>();
        OnMovePath = false;
        onMovePathDone = null;
        onMoveEachPathDone = null;
        movingTarget = null;
    };

    private static bool Moving => OnMovePath && movingTarget != null && movingTarget.SceneObject.IsAlive();

    /// <summary>Width of the screen against the 1920-wide reference.</summary>
    public static float screenScale => Screen.Width / 1920f;

    /// <summary>
    /// The letters to offer for a word: its distinct letters in order, then other keyboard letters up to
    /// <paramref name="num"/>; none when the word is longer than that.
    /// </summary>
    public static List<char>? GetListKeyBoard(string wordMissing, int num, bool random)
    {
        wordMissing ??= string.Empty;
        if (wordMissing.Length > num)
        {
            return null;
        }

        var letters = new List<char>();
        foreach (char c in wordMissing)
        {
            if (!letters.Contains(c))
            {
                letters.Add(c);
            }
        }

        if (num > wordMissing.Length)
        {
            letters.AddRange(OtherLetters(wordMissing, num - letters.Count));
        }

        return random ? FunctionCommon<char>.Swap(letters) : letters;
    }

    /// <summary>The same, keeping every letter of the word, repeats included.</summary>
    public static List<char>? GetListKeyBoardDuplicate(string wordMissing, int num, bool random)
    {
        wordMissing ??= string.Empty;
        if (wordMissing.Length > num)
        {
            return null;
        }

        var letters = new List<char>(wordMissing);
        if (num > wordMissing.Length)
        {
            letters.AddRange(OtherLetters(wordMissing, num - letters.Count));
        }

        return random ? FunctionCommon<char>.Swap(letters) : letters;
    }

    /// <summary>Seconds as minutes:seconds, two digits each below ten minutes (75 gives 01:15).</summary>
    public static string ConvertIntToMinus(int time) => MinutesSeconds(time, ":");

    public static string ConvertIntToMinusHasSpace(int time) => MinutesSeconds(time, " : ");

    /// <summary>The whole part, plus one when the fraction is a half or more.</summary>
    public static int ConvertToIn(float value)
    {
        int whole = (int)value;
        return value - whole >= 0.5f ? whole + 1 : whole;
    }

    public static bool IsBetweenRange(float value, float max, float min) => min <= value && value <= max;

    public static float ConvertDistanceByScreen(float distance) => Screen.Width * distance / 1920f;

    /// <summary>A screen point in the 1920 by 1080 reference rectangle.</summary>
    public static Vector2 ConvertInputScreenToRect(Vector2 input)
    {
        float s = screenScale;
        if (s == 1f || s <= 0f)
        {
            return input;
        }

        return new Vector2(input.X / s, (input.Y / s) - (((Screen.Height / s) - 1080f) / 2f));
    }

    public static List<string> StringToListString(string input)
    {
        var result = new List<string>(input?.Length ?? 0);
        if (input != null)
        {
            foreach (char c in input)
            {
                result.Add(c.ToString());
            }
        }

        return result;
    }

    public static List<Vector3> SwapPosition(List<Vector3> positions) => PickAndRemove(positions);

    public static List<int> SwapIndex(List<int> indexes) => PickAndRemove(indexes);

    public static List<int> GetIndexList(int countList)
    {
        var result = new List<int>(Math.Max(countList, 0));
        for (int i = 0; i < countList; i++)
        {
            result.Add(i);
        }

        return result;
    }

    /// <summary><paramref name="numResult"/> different indexes below <paramref name="countList"/> in random order.</summary>
    public static List<int>? RandomIndex(int countList, int numResult)
    {
        if (countList < numResult)
        {
            Log.Error("RandomIndex error");
            return null;
        }

        List<int> shuffled = PickAndRemove(GetIndexList(countList));
        return shuffled.GetRange(0, Math.Max(numResult, 0));
    }

    /// <summary>The entries in random order, cut to the first <paramref name="numResult"/> when that is above 0 and at most the count.</summary>
    public static List<int> RandomList(List<int> indextarget, int numResult)
    {
        List<int> shuffled = PickAndRemove(indextarget);
        return numResult > 0 && numResult <= shuffled.Count ? shuffled.GetRange(0, numResult) : shuffled;
    }

    /// <summary>The objects trade places: each takes the position of one of them, drawn without repetition.</summary>
    public static void RandomPosition(List<SceneObject> listGo)
    {
        if (listGo == null)
        {
            return;
        }

        var positions = new List<Vector3>(listGo.Count);
        foreach (SceneObject o in listGo)
        {
            positions.Add(o.Transform.Position);
        }

        List<Vector3> order = PickAndRemove(positions);
        for (int i = 0; i < listGo.Count; i++)
        {
            listGo[i].Transform.Position = order[i];
        }
    }

    /// <summary>The midpoint moved sideways by <paramref name="delta"/> along the segment's left-hand normal.</summary>
    public static Vector3 GetMiddlePoint(Vector3 begin, Vector3 end, float delta)
    {
        Vector3 mid = (begin + end) / 2f;
        Vector3 d = end - begin;
        if (d.Length() < 1e-5f)
        {
            return mid;
        }

        Vector3 normal = new Vector3(-d.Y, d.X, 0f);
        float length = normal.Length();
        return length < 1e-5f ? mid : mid + (normal / length * delta);
    }

    /// <summary>One corner-cutting pass: ends kept, each segment replaced by its quarter and three-quarter points.</summary>
    public static List<Vector3> LoopSmooth(List<Vector3> path)
    {
        var result = new List<Vector3>();
        if (path == null || path.Count == 0)
        {
            return result;
        }

        result.Add(path[0]);
        for (int i = 0; i < path.Count - 1; i++)
        {
            Vector3 p = path[i];
            Vector3 q = path[i + 1];
            result.Add((0.75f * p) + (0.25f * q));
            result.Add((0.25f * p) + (0.75f * q));
        }

        if (path.Count > 1)
        {
            result.Add(path[^1]);
        }

        return result;
    }

    public static List<Vector3>? PathSmooth(List<Vector3> point, int smooth)
    {
        if (point == null || point.Count < 3)
        {
            Log.Error("PathSmooth error");
            return null;
        }

        List<Vector3> path = point;
        for (int i = 0; i < smooth; i++)
        {
            path = LoopSmooth(path);
        }

        return path == point ? new List<Vector3>(point) : path;
    }

    /// <summary>Moves <paramref name="target"/> through the points' positions in turn; ignored while another movement runs.</summary>
    public static void MovePath(Transform target, List<Transform> path, float speed, Action? callBack, Action? onMoveEachDone, float delayStart)
    {
        if (Moving)
        {
            return;
        }

        var points = new List<Vector3>(path?.Count ?? 0);
        if (path != null)
        {
            foreach (Transform p in path)
            {
                points.Add(p.Position);
            }
        }

        BeginPath(target, points, speed, callBack, onMoveEachDone, delayStart);
    }

    public static void MovePath(Transform target, List<Vector3> path, float speed, Action? callBack, Action? onMoveEachPath)
    {
        if (Moving)
        {
            return;
        }

        BeginPath(target, path == null ? new List<Vector3>() : new List<Vector3>(path), speed, callBack, onMoveEachPath, 0f);
    }

    /// <summary>One leg: on the first point, then after the start delay on to the next.</summary>
    public static void LoopMove(Transform target)
    {
        if (!target.SceneObject.IsAlive() || pathMove.Count < 2)
        {
            EndPath();
            return;
        }

        target.Position = pathMove[0];
        TweenControl control = TweenControl.GetInstance();
        control.DelayCall(target, delayOnStar, () =>
        {
            Vector3 from = pathMove[0];
            Vector3 to = pathMove[1];
            float planar = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y));
            float time = speedMove > 0f ? planar / speedMove : 0f;
            control.Move(target, to, time, () =>
            {
                pathMove.RemoveAt(0);
                if (pathMove.Count <= 1)
                {
                    EndPath();
                    return;
                }

                onMoveEachPathDone?.Invoke();
                LoopMove(target);
            });
        });
    }

    /// <summary>Eight upper-case hexadecimal digits of red, green, blue and alpha, each as a byte.</summary>
    public static string ColorToHex(Color color)
    {
        Color32 c = color;
        return string.Format(CultureInfo.InvariantCulture, "{0:X2}{1:X2}{2:X2}{3:X2}", c.r, c.g, c.b, c.a);
    }

    public static void DeleteAllChild(SceneObject target)
    {
        if (target.IsAlive())
        {
            DeleteAllChild(target.Transform);
        }
    }

    public static void DeleteAllChild(Transform target)
    {
        if (target == null)
        {
            return;
        }

        for (int i = target.ChildCount - 1; i >= 0; i--)
        {
            Objects.Destroy(target.GetChild(i).SceneObject);
        }
    }

    /// <summary>Writes to the object's legacy label, each backslash-n turned into a line break.</summary>
    public static void SetText(SceneObject target, string text)
    {
        Text? label = target.IsAlive() ? target.GetComponent<Text>() : null;
        if (label != null)
        {
            label.Text = (text ?? string.Empty).Replace("\\n", "\n", StringComparison.Ordinal);
        }
    }

    public static string RemoveLastChar(string input) => string.IsNullOrEmpty(input) ? string.Empty : input[..^1];

    /// <summary>Which side of <paramref name="vect1"/> <paramref name="vect2"/> lies on, and the angle between them.</summary>
    public static SideData CheckSide(Vector2 vect1, Vector2 vect2)
    {
        var data = new SideData
        {
            side = (vect1.Y * vect2.X) - (vect1.X * vect2.Y) >= 0f ? Side.Right : Side.Left,
        };
        float lengths = vect1.Length() * vect2.Length();
        if (lengths > 0f)
        {
            float cos = Math.Clamp(Vector2.Dot(vect1, vect2) / lengths, -1f, 1f);
            data.angle = MathF.Acos(cos) * MathUtil.Rad2Deg;
        }

        return data;
    }

    /// <summary>Swells to <paramref name="deltaScale"/> times unit size and back, then calls back.</summary>
    public static void HightLightObj(SceneObject obj, float deltaScale, float timeScale, Action? callBack)
    {
        if (!obj.IsAlive())
        {
            return;
        }

        TweenControl control = TweenControl.GetInstance();
        control.Scale(obj, Vector3.One * deltaScale, timeScale, () =>
        {
            if (obj.IsAlive())
            {
                control.Scale(obj, Vector3.One, timeScale, callBack);
            }
        });
    }

    private static void BeginPath(Transform target, List<Vector3> points, float speed, Action? callBack, Action? onEach, float delayStart)
    {
        pathMove = points;
        speedMove = Screen.Width * speed / 1920f;
        delayOnStar = delayStart;
        onMovePathDone = callBack;
        onMoveEachPathDone = onEach;
        if (points.Count < 2 || target == null)
        {
            EndPath();
            return;
        }

        OnMovePath = true;
        movingTarget = target;
        LoopMove(target);
    }

    private static void EndPath()
    {
        OnMovePath = false;
        Action? done = onMovePathDone;
        done?.Invoke();
    }

    private static List<char> OtherLetters(string word, int count)
    {
        var others = new List<char>();
        foreach (char c in listChar)
        {
            if (word.IndexOf(c) < 0)
            {
                others.Add(c);
            }
        }

        List<char> drawn = RandomSingleObject<char>.GetRandomList(count, others);

        // Each call hands in a new list; forgetting it keeps the draw registry from growing with every word.
        RandomSingleObject<char>.Remove(others);
        return drawn;
    }

    private static string MinutesSeconds(int time, string separator)
    {
        int minutes = time / 60;
        int seconds = time % 60;
        string m = (time < 600 ? "0" : string.Empty) + minutes.ToString(CultureInfo.InvariantCulture);
        string s = (seconds < 10 ? "0" : string.Empty) + seconds.ToString(CultureInfo.InvariantCulture);
        return m + separator + s;
    }

    private static List<TItem> PickAndRemove<TItem>(List<TItem> items)
    {
        var remaining = items == null ? new List<TItem>() : new List<TItem>(items);
        var result = new List<TItem>(remaining.Count);
        while (remaining.Count > 0)
        {
            int index = Platform.Random.Range(0, remaining.Count);
            result.Add(remaining[index]);
            remaining.RemoveAt(index);
        }

        return result;
    }
}
