using System.Globalization;

namespace Norva.Lib.Helper;

public static class StringHelper
{
    /// <summary>Thousands separators, no decimals, in the device's own culture.</summary>
    public static string GetCommaCurrencyFormat(int number) => string.Format(CultureInfo.CurrentCulture, "{0:N0}", number);
}
