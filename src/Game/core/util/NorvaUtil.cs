using System.Collections;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Platform;

namespace Norva.Utilities;

/// <summary>The framework's toolbox: formats, geometry, random picks, compression and timed routines.</summary>
public static partial class NorvaUtil
{
    public const int SECOND = 1;
    public const int MINUTE = 60;
    public const int HOUR = 3600;
    public const int DAY = 86400;
    public const int MONTH = 2592000;

    // Numbers always read the same whatever the device's language.
    internal static readonly CultureInfo NumberCulture = CultureInfo.GetCultureInfo("en-US");

    private static readonly Dictionary<char, char> VietnameseLetters = BuildVietnameseLetters();

    // Number and text formats.
    public static string Format(int value) => value.ToString("n0", NumberCulture);

    public static string Format(long value) => value.ToString("n0", NumberCulture);

    public static string LongNumberFormater(long value) => Format(value);

    public static string Format(double value) => value.ToString("n2", NumberCulture);

    public static string Format(float value) => Format((double)value);

    public static string Decimal2Digit(double value) => Format(value);

    /// <summary>
    /// A text longer than <paramref name="characterLimit"/> is cut to its first (limit minus the replacement's
    /// length) characters followed by the replacement, so the result never exceeds the limit; shorter texts stay.
    /// </summary>
    public static string Format(string value, int characterLimit, string replaceCharacter)
    {
        value ??= string.Empty;
        replaceCharacter ??= string.Empty;
        if (value.Length <= characterLimit)
        {
            return value;
        }

        int keep = Math.Clamp(characterLimit - replaceCharacter.Length, 0, value.Length);
        return string.Concat(value.AsSpan(0, keep), replaceCharacter);
    }

    public static string LimitName(string value, int characterLimit, string replaceCharacter) =>
        Format(value, characterLimit, replaceCharacter);

    /// <summary>The value as a percentage (1 is 100 per cent) in the device's own culture.</summary>
    public static string FormatPercent(float value, int decimalCount) =>
        value.ToString("P" + Math.Clamp(decimalCount, 0, 99).ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <summary>Milliseconds as days:hours:minutes:seconds, two digits each (days at least two).</summary>
    public static string ToTimeString(long value)
    {
        // Whole-number arithmetic: no time span type overflows on the largest values.
        bool negative = value < 0;
        ulong ms = negative ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        ulong seconds = ms / 1000;
        ulong days = seconds / DAY;
        ulong hours = seconds % DAY / HOUR;
        ulong minutes = seconds % HOUR / MINUTE;
        ulong secs = seconds % MINUTE;
        string text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}:{3:00}", days, hours, minutes, secs);
        return negative && ms >= 1000 ? "-" + text : text;
    }

    /// <summary>The text with Vietnamese marked letters turned into their plain letters.</summary>
    public static string NonUnicode(string text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? string.Empty;
        }

        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(VietnameseLetters.TryGetValue(c, out char plain) ? plain : c);
        }

        return sb.ToString();
    }

    // Arithmetic and geometry.
    public static float Remap(float s, float a1, float a2, float b1, float b2) => ((s - a1) * (b2 - b1) / (a2 - a1)) + b1;

    public static float RemapClamp(float s, float a1, float a2, float b1, float b2)
    {
        float v = Remap(s, a1, a2, b1, b2);
        if (v < b1)
        {
            return b1;
        }

        return v > b2 ? b2 : v;
    }

    public static Vector3 Bezier(float t, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        float u = 1f - t;
        return (u * u * p0) + (2f * u * t * p1) + (t * t * p2);
    }

    public static Vector3 Bezier(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary>Where the line through A and B meets the line through C and D (in the plane).</summary>
    public static Vector2 GiaoDiem2DuongThang(Vector2 A, Vector2 B, Vector2 C, Vector2 D)
    {
        float a1 = B.Y - A.Y;
        float b1 = A.X - B.X;
        float c1 = (a1 * A.X) + (b1 * A.Y);
        float a2 = D.Y - C.Y;
        float b2 = C.X - D.X;
        float c2 = (a2 * C.X) + (b2 * C.Y);
        float determinant = (a1 * b2) - (a2 * b1);
        if (determinant == 0f)
        {
            Log.Error("Hai duong thang song song!!");
            return new Vector2(float.MaxValue, float.MaxValue);
        }

        return new Vector2(((b2 * c1) - (b1 * c2)) / determinant, ((a1 * c2) - (a2 * c1)) / determinant);
    }

    /// <summary>The unit vector a quarter turn anticlockwise from v in the X-Y plane; zero for a vector too short to tell.</summary>
    public static Vector3 GetPerpendicular(Vector3 v)
    {
        float length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        return length <= 1e-5f ? Vector3.Zero : new Vector3(-v.Y, v.X, 0f) / length;
    }

    public static Vector3 Perpendicular(Vector3 v) => GetPerpendicular(v);

    /// <summary>A vector <paramref name="angle"/> degrees off <paramref name="dir"/>, turned <paramref name="angleQuanhDir"/> degrees about it.</summary>
    public static Vector3 RotateVector(Vector3 dir, float angle, float angleQuanhDir)
    {
        Vector3 tilted = dir + (GetPerpendicular(dir) * dir.Length() * MathF.Tan(angle * MathUtil.Deg2Rad));
        if (dir.LengthSquared() <= 1e-12f)
        {
            return tilted;
        }

        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(dir), angleQuanhDir * MathUtil.Deg2Rad);
        return Vector3.Transform(tilted, turn);
    }

    /// <summary>
    /// For an ascending list, the neighbouring pair that brackets <paramref name="value"/>: (previous index,
    /// next index, previous value, next value); (-1, -1, 0, 0) when there is no such pair.
    /// </summary>
    public static (int prevIndex, int nextIndex, float prevValue, float nextValue) FindPrevNext(List<float> list, float value) =>
        list == null ? (-1, -1, 0f, 0f) : FindPrevNext(CollectionsMarshal.AsSpan(list), value);

    public static (int prevIndex, int nextIndex, float prevValue, float nextValue) FindPrevNext(float[] list, float value) =>
        list == null ? (-1, -1, 0f, 0f) : FindPrevNext(list.AsSpan(), value);

    private static (int, int, float, float) FindPrevNext(ReadOnlySpan<float> list, float value)
    {
        int count = list.Length;

        // One value has no neighbour to pair with.
        if (count < 2)
        {
            return (-1, -1, 0f, 0f);
        }

        int lo = 0;
        int hi = count;
        while (lo < hi)
        {
            if (list[hi - 1] == value)
            {
                // The first element itself: it opens the first pair.
                return hi >= 2 ? (hi - 2, hi - 1, list[hi - 2], list[hi - 1]) : (0, 1, list[0], list[1]);
            }

            int mid = lo + ((hi - lo - 1) / 2);
            if (mid + 1 == count)
            {
                return (count - 2, -1, list[count - 2], 0f);
            }

            if (list[mid] <= value && value < list[mid + 1])
            {
                return (mid, mid + 1, list[mid], list[mid + 1]);
            }

            if (value > list[mid])
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return (-1, -1, 0f, 0f);
    }

    // Random.
    public static bool RandomPercent(int percent) => percent >= Platform.Random.Range(1, 101);

    public static bool RandomPercent(float percent) => percent >= Platform.Random.Range(0f, 100f);

    /// <summary>A uniformly chosen element; the default for a missing or empty array.</summary>
    public static T? RandomSelect<T>(T[] numbers) =>
        numbers == null || numbers.Length == 0 ? default : numbers[Platform.Random.Range(0, numbers.Length)];

    public static T? RandomSelect<T>(List<T> list) =>
        list == null || list.Count == 0 ? default : list[Platform.Random.Range(0, list.Count)];

    public static T RandomEnum<T>()
        where T : struct, Enum
    {
        T[] values = EnumValues<T>.All;
        return values.Length == 0 ? default : values[Platform.Random.Range(0, values.Length)];
    }

    public static T IntToEnum<T>(int value)
        where T : struct, Enum => (T)Enum.ToObject(typeof(T), value);

    public static T ToEnum<T>(int value)
        where T : struct, Enum => IntToEnum<T>(value);

    /// <summary>The value of that exact name; the default for a name the enumeration lacks.</summary>
    public static T StringToEnum<T>(string value)
        where T : struct, Enum => Enum.TryParse(value, false, out T result) ? result : default;

    public static T ToEnum<T>(string value)
        where T : struct, Enum => StringToEnum<T>(value);

    // Other.

    /// <summary>The text as UTF-16 (little-endian) in one GZip stream.</summary>
    public static byte[] Compress(string text)
    {
        byte[] raw = Encoding.Unicode.GetBytes(text ?? string.Empty);
        using var output = new MemoryStream();
        using (var zip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            zip.Write(raw, 0, raw.Length);
        }

        return output.ToArray();
    }

    public static void CopyToClipboard(string s) => Clipboard.Text = s;

    // Timed routines: each runs on the component, so it ends with the component's object.

    /// <summary>
    /// After <paramref name="delay"/> seconds, reports the progress 0..1 every frame for <paramref name="duration"/>
    /// seconds, then 1 and the completion. A duration of 0 or less reports the end value.
    /// </summary>
    public static Routine? UpdateDuration(Component component, float duration, float delay, Action<float>? OnUpdate, Action? OnComplete) =>
        Start(component, DoUpdateDuration(duration, delay, OnUpdate, OnComplete));

    /// <summary>After <paramref name="delay"/> seconds, calls with 1, 2, 3... every <paramref name="repeatTime"/> seconds, forever.</summary>
    public static Routine? UpdateRepeat(Component component, float delay, float repeatTime, Action<int>? OnRepeat) =>
        Start(component, DoUpdateRepeat(delay, repeatTime, repeatTime, -1, OnRepeat, null));

    /// <summary>The same, <paramref name="count"/> times, then the completion one frame after the last call.</summary>
    public static Routine? UpdateRepeat(Component component, float delay, int count, float repeatTime, Action<int>? OnRepeat, Action? OnComplete) =>
        Start(component, DoUpdateRepeat(delay, repeatTime, repeatTime, Math.Max(count, 0), OnRepeat, OnComplete));

    /// <summary>The same as the endless form, each interval drawn from <paramref name="repeatTimeMin"/> to <paramref name="repeatTimeMax"/>.</summary>
    public static Routine? UpdateRepeat(Component component, float delay, float repeatTimeMin, float repeatTimeMax, Action<int>? OnRepeat) =>
        Start(component, DoUpdateRepeat(delay, repeatTimeMin, repeatTimeMax, -1, OnRepeat, null));

    /// <summary>After <paramref name="delay"/> seconds, calls every frame, forever.</summary>
    public static Routine? UpdateInfinity(Component component, float delay, Action? OnUpdate) =>
        Start(component, DoUpdateInfinity(delay, OnUpdate));

    private static Routine? Start(Component component, IEnumerator body) => component.IsAlive() ? component.StartRoutine(body) : null;

    private static IEnumerator DoUpdateDuration(float duration, float delay, Action<float>? onUpdate, Action? onComplete)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        onUpdate?.Invoke(0f);
        float time = 0f;
        while (time <= duration)
        {
            onUpdate?.Invoke(duration > 0f ? Math.Clamp(time / duration, 0f, 1f) : 1f);
            yield return null;
            time += Clock.DeltaTime;
        }

        onUpdate?.Invoke(1f);
        onComplete?.Invoke();
    }

    private static IEnumerator DoUpdateRepeat(float delay, float min, float max, int count, Action<int>? onRepeat, Action? onComplete)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        int calls = 0;
        float time = 0f;
        float due = 0f;
        while (true)
        {
            if (count >= 0 && calls >= count)
            {
                onComplete?.Invoke();
                yield break;
            }

            if (time >= due)
            {
                calls++;
                due += min == max ? min : Platform.Random.Range(min, max);
                onRepeat?.Invoke(calls);
            }

            yield return null;
            time += Clock.DeltaTime;
        }
    }

    private static IEnumerator DoUpdateInfinity(float delay, Action? onUpdate)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        while (true)
        {
            onUpdate?.Invoke();
            yield return null;
        }
    }

    private static Dictionary<char, char> BuildVietnameseLetters()
    {
        var map = new Dictionary<char, char>();
        (string marked, char plain)[] groups =
        {
            ("áàảãạâấầẩẫậăắằẳẵặ", 'a'),
            ("đ", 'd'),
            ("éèẻẽẹêếềểễệ", 'e'),
            ("íìỉĩị", 'i'),
            ("óòỏõọôốồổỗộơớờởỡợ", 'o'),
            ("úùủũụưứừửữự", 'u'),
            ("ýỳỷỹỵ", 'y'),
        };
        foreach ((string marked, char plain) in groups)
        {
            foreach (char c in marked)
            {
                map[c] = plain;
                map[char.ToUpperInvariant(c)] = char.ToUpperInvariant(plain);
            }
        }

        return map;
    }

    private static class EnumValues<T>
        where T : struct, Enum
    {
        public static readonly T[] All = Enum.GetValues<T>();
    }
}
