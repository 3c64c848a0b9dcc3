/*
 * Forwards each extension call to NorvaUtil.Format, which alone decides the text.
 * LongNumberFormater and Decimal2Digit add no formatting of their own: they give what Format gives
 * for the same value.
 */
using Norva.Utilities;

namespace Tavik.Extension;

/// <summary>The number formats as extensions on the numbers themselves.</summary>
public static class UtilitiesExtensions
{
    public static string Format(this int value) => NorvaUtil.Format(value);

    public static string Format(this long value) => NorvaUtil.Format(value);

    public static string Format(this double value) => NorvaUtil.Format(value);

    public static string Format(this float value) => NorvaUtil.Format(value);

    public static string LongNumberFormater(this long value) => NorvaUtil.Format(value);

    public static string Decimal2Digit(this double value) => NorvaUtil.Format(value);
}
