/*
 * Converts points into canvas coordinates, moves scroll views to their ends and words the distance
 * between two times. World and screen points are first brought to viewport form and then share one
 * conversion, so the centring rule lives in a single place. The time text is chosen by comparing
 * total seconds with rising limits, so the order of the tests matters. The chosen key then goes to
 * the language table, with a number where the text needs one.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Norva.Utilities;

// Canvas coordinates, scroll views and relative-time texts.
public static partial class NorvaUtil
{
    /// <summary>
    /// The token given to the language table with a count, to be replaced by the number; texts that
    /// show a count rely on this exact spelling.
    /// </summary>
    private const string Placeholder = "[x]";

    /// <summary>A viewport point (0..1 from the lower left) in the canvas's own coordinates, centred on the canvas.</summary>
    public static Vector3 ViewportToCanvasPosition(Canvas canvas, Vector3 viewportPosition)
    {
        if (canvas == null)
        {
            return Vector3.Zero;
        }

        Vector2 size = canvas.RectTransform.Size;
        // Subtracting 0.5 moves the origin from the corner to the centre: on an 800 by 600 canvas,
        // (0.75, 0.5) gives (200, 0). Points outside 0..1 are not clamped and land beyond the
        // edges.
        return new Vector3((viewportPosition.X - 0.5f) * size.X, (viewportPosition.Y - 0.5f) * size.Y, 0f);
    }

    /// <summary>A world point seen by <paramref name="camera"/> (the main camera when none is given), in canvas coordinates; z keeps the viewport depth.</summary>
    public static Vector3 WorldToCanvasPosition(Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null)
        {
            return Vector3.Zero;
        }

        Vector3 viewport = camera.WorldToViewportPoint(worldPosition);
        Vector3 onCanvas = ViewportToCanvasPosition(canvas, viewport);
        // The shared conversion returns z as 0, so the depth has to be put back afterwards.
        onCanvas.Z = viewport.Z;
        return onCanvas;
    }

    public static Vector3 ScreenToCanvasPosition(Canvas canvas, Vector3 screenPosition)
    {
        // The minimum of 1 prevents division by zero when the screen reports no size. The input's
        // z is dropped.
        var viewport = new Vector3(screenPosition.X / Math.Max(1, Screen.Width), screenPosition.Y / Math.Max(1, Screen.Height), 0f);
        return ViewportToCanvasPosition(canvas, viewport);
    }

    public static void ScrollToTop(ScrollRect scrollRect)
    {
        if (scrollRect.IsAlive())
        {
            // Both axes are set, so a view that also scrolls sideways returns to its horizontal
            // start.
            scrollRect.NormalizedPosition = new Vector2(0f, 1f);
        }
    }

    public static void ScrollToBottom(ScrollRect scrollRect)
    {
        if (scrollRect.IsAlive())
        {
            scrollRect.NormalizedPosition = Vector2.Zero;
        }
    }

    /// <summary>How long ago (or ahead) <paramref name="yourTime"/> is, as a text of the language table.</summary>
    public static string GetTimeSpanRelative(
        DateTime yourTime,
        string oneSecond,
        string seconds,
        string oneMinute,
        string minutes,
        string oneHour,
        string hours,
        string yesterday,
        string days,
        string oneMonth,
        string months,
        string oneYear,
        string years)
    {
        // The absolute difference gives past and future times the same text. Subtraction ignores
        // the kind of a DateTime, so the argument must be in the same time zone as the game clock.
        TimeSpan span = (Clock.Now - yourTime).Duration();
        double s = span.TotalSeconds;
        if (s < MINUTE)
        {
            // Zero seconds takes the counted text, with 0 as its number.
            return span.Seconds == 1 ? Text(oneSecond) : Count(seconds, span.Seconds);
        }

        if (s < 2 * MINUTE)
        {
            return Text(oneMinute);
        }

        // Counts run from 2 to 44 minutes; from 45 minutes the wording changes to one hour.
        if (s < 45 * MINUTE)
        {
            return Count(minutes, span.Minutes);
        }

        if (s < 90 * MINUTE)
        {
            return Text(oneHour);
        }

        if (s < DAY)
        {
            return Count(hours, span.Hours);
        }

        if (s < 2 * DAY)
        {
            return Text(yesterday);
        }

        if (s < MONTH)
        {
            return Count(days, span.Days);
        }

        if (s < 12 * MONTH)
        {
            // Months are blocks of 30 days: 59 days still reads as one month, 60 days as 2, and
            // the highest count is 11.
            int monthCount = span.Days / 30;
            return monthCount < 2 ? Text(oneMonth) : Count(months, monthCount);
        }

        // Days 360 to 364 divide to 0, which the test below 2 also words as one year; the count
        // starts with 2 at 730 days.
        int yearCount = span.Days / 365;
        return yearCount < 2 ? Text(oneYear) : Count(years, yearCount);
    }

    private static string Text(string key) => Localization.GetContentOfKey(key, true);

    private static string Count(string key, int n) =>
        Localization.GetContentOfKey(key, new[] { new KeyValuePair<string, string>(Placeholder, n.ToString(CultureInfo.InvariantCulture)) });
}
