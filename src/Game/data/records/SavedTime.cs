using System.Globalization;

namespace DunVortle;

/// <summary>
/// Date-time texts in saved records, in the general date-and-time form. They are written under the invariant
/// culture so a change of the device's language can't make them unreadable; texts written by older builds in the
/// device's own culture are still read. A text that can't be read counts as a time long past.
/// </summary>
public static class SavedTime
{
    public static string Write(DateTime utc) => utc.ToString("G", CultureInfo.InvariantCulture);

    public static bool TryRead(string? text, out DateTime utc)
    {
        const DateTimeStyles styles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        utc = DateTime.MinValue;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        return DateTime.TryParse(text, CultureInfo.InvariantCulture, styles, out utc)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, styles, out utc);
    }

    /// <summary>The time in <paramref name="text"/>, or the smallest date-time when it can't be read.</summary>
    public static DateTime ReadOrPast(string? text) =>
        TryRead(text, out DateTime utc) ? utc : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
}
