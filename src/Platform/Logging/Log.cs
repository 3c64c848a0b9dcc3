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
    private sealed class StdErrHandler : ILogHandler
    {
        public void LogFormat(LogType type, object? context, string format, params object?[] args)
        {
            string text = args.Length == 0 ? format : string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
            Console.Error.WriteLine($"[{type}] {text}");
        }

        public void LogException(Exception exception, object? context) => Console.Error.WriteLine($"[Exception] {exception}");
    }

    private static readonly object?[] NoArgs = Array.Empty<object?>();

    public static ILogHandler DefaultHandler { get; set; } = new StdErrHandler();

    /// <summary>The handler in use; setting null restores the default.</summary>
    public static ILogHandler Handler
    {
        get => handler ?? DefaultHandler;
        set => handler = value;
    }

    private static ILogHandler? handler;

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
}
