using System.Globalization;

namespace Platform;

/// <summary>Log entry kinds; the numbers are the ones the game's filters compare against.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Receives every log entry. Replace <see cref="Log.Handler"/> to filter or redirect.</summary>
public interface ILogHandler
{
    void LogFormat(LogType type, object? context, string format, params object?[] args);
    void LogException(Exception exception, object? context);
}

/// <summary>The one engine log. Messages are passed through raw (rich-text tags kept).</summary>
public static class Log
{
    private static readonly object?[] NoArgs = Array.Empty<object?>();

    /// <summary>The handler used when none is installed: standard error plus "log.txt" in the data folder.</summary>
    public static ILogHandler DefaultHandler { get; set; } = new DefaultLogHandler();

    /// <summary>The handler in use; setting null restores the default.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ILogHandler Handler
    {
        get => handler ?? DefaultHandler;
        set => handler = value;
    }

    private static ILogHandler? handler;

    /// <summary>The handler set through <see cref="Handler"/>, null when the default is in use.</summary>
    internal static ILogHandler? InstalledHandler
    {
        get => handler;
        set => handler = value;
    }

    public static void Info(string message, object? context = null) => Handler.LogFormat(LogType.Log, context, "{0}", message);

    public static void Warning(string message, object? context = null) => Handler.LogFormat(LogType.Warning, context, "{0}", message);

    public static void Error(string message, object? context = null) => Handler.LogFormat(LogType.Error, context, "{0}", message);

    public static void Assert(bool condition, string message, object? context = null)
    {
        if (!condition)
        {
            Handler.LogFormat(LogType.Assert, context, "{0}", message);
        }
    }

    public static void Exception(Exception exception, object? context = null) => Handler.LogException(exception, context);

    public static void Format(LogType type, object? context, string format, params object?[]? args) =>
        Handler.LogFormat(type, context, format, args ?? NoArgs);

    /// <summary>
    /// The text of an entry: the format filled with the arguments in the invariant culture.
    /// A format that does not match its arguments is kept as it is rather than failing the caller.
    /// </summary>
    internal static string FormatText(string format, object?[]? args)
    {
        if (args == null || args.Length == 0)
        {
            return format ?? "";
        }

        if (format == "{0}" && args.Length == 1)
        {
            return args[0] as string ?? Convert.ToString(args[0], CultureInfo.InvariantCulture) ?? "";
        }

        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
