/*
 * Adds typed setters and getters on top of the integer and string entries of Prefs. Each setter
 * turns its value into an int or text, and the getter of the same type reverses that, so the two
 * must change together or stored data stops reading back. The text getters treat empty text as
 * nothing stored and return the default silently, while other text that fails to parse goes
 * through Unreadable. ToUInt and ToULong stand apart: they convert loose values and touch no
 * preference.
 */
using System.Globalization;
using Platform;

namespace Norva.Lib.Common;

/// <summary>
/// How values the stored preferences can't hold are written there: booleans as 1 or 0, enumerations by name,
/// date-times in the round-trip form, time spans in their constant form, unsigned numbers as decimal text.
/// A stored text that does not parse is logged and read as the default.
/// </summary>
public static class StoredPrefExtension
{
    public static void SetBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// The default passes through the same 1/0 mapping, and only a stored 1 reads as true; a stored
    /// 2 gives false.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) => Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    /// <summary>
    /// The member name is the stored form, so renaming a member makes older entries fall back to
    /// the default.
    /// </summary>
    public static void SetEnum<T>(string key, T value)
        where T : struct, Enum => Prefs.SetString(key, value.ToString());

    public static T GetEnum<T>(string key, T defaultValue)
        where T : struct, Enum
    {
        string text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        // Matching is case-sensitive. Numeric text parses too, even when no member has that value.
        if (Enum.TryParse(text, false, out T value))
        {
            return value;
        }

        return Unreadable(key, text, defaultValue);
    }

    public static void SetDateTime(string key, DateTime value) =>
        Prefs.SetString(key, value.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>The stored date-time with the kind it was written with (UTC, local or unspecified).</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        string text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        // RoundtripKind keeps a UTC time as UTC; without it, text ending in Z would be converted
        // to local time.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime value)
            ? value
            : Unreadable(key, text, defaultValue);
    }

    public static void SetTimeSpan(string key, TimeSpan value) => Prefs.SetString(key, value.ToString());

    public static TimeSpan GetTimeSpan(string key, TimeSpan defaultValue)
    {
        string text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        // A bare whole number counts as days, so "5" reads as five days.
        return TimeSpan.TryParse(text, CultureInfo.InvariantCulture, out TimeSpan value) ? value : Unreadable(key, text, defaultValue);
    }

    public static void SetUInt(string key, uint value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static uint GetUInt(string key, uint defaultValue)
    {
        string text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        // A negative or too large number fails here and yields the default, unlike ToUInt, which
        // yields 0.
        return uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out uint value) ? value : Unreadable(key, text, defaultValue);
    }

    public static void SetULong(string key, ulong value) => Prefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static ulong GetULong(string key, ulong defaultValue)
    {
        string text = Prefs.GetString(key);
        if (text.Length == 0)
        {
            return defaultValue;
        }

        return ulong.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out ulong value) ? value : Unreadable(key, text, defaultValue);
    }

    /// <summary>Any number or numeric text as an unsigned 32-bit number; 0 (with a warning) when it is none.</summary>
    public static uint ToUInt(object? value)
    {
        try
        {
            // Null converts to 0 without an exception, hence without a warning. Fractional numbers
            // round half to even (2.5 gives 2, 3.5 gives 4), but the text "2.5" throws and ends as
            // 0.
            return Convert.ToUInt32(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning("Can't convert \"" + value + "\" to an unsigned number: " + e.Message);
            return 0;
        }
    }

    public static ulong ToULong(object? value)
    {
        try
        {
            // Converts by the same rules over the 64-bit range: 4294967296 passes here but
            // overflows in ToUInt.
            return Convert.ToUInt64(value, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning("Can't convert \"" + value + "\" to an unsigned number: " + e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The stored text is left in place, so the warning repeats at each read until the key is
    /// overwritten.
    /// </summary>
    private static T Unreadable<T>(string key, string text, T defaultValue)
    {
        Log.Warning("Stored preference \"" + key + "\" holds \"" + text + "\", which is not a " + typeof(T).Name + "; using the default");
        return defaultValue;
    }
}
