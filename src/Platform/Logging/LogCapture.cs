namespace Platform;

/// <summary>
/// A log handler that records entries, for tests:
/// <c>using var cap = LogCapture.Install();</c> captures until disposed, then the previous handler is back.
/// </summary>
public sealed class LogCapture : ILogHandler, IDisposable
{
    public readonly record struct Entry(LogType Type, object? Context, string Text, Exception? Exception);

    private readonly object gate = new();
    private readonly List<Entry> entries = new();
    private ILogHandler? previous;
    private bool installed;

    /// <summary>When set, entries are also passed to the handler that was in place before.</summary>
    public bool Forward { get; set; }

    /// <summary>A copy of the entries recorded so far, oldest first.</summary>
    public IReadOnlyList<Entry> Entries
    {
        get
        {
            lock (gate)
            {
                return entries.ToArray();
            }
        }
    }

    /// <summary>Makes a capture the log's handler until it is disposed.</summary>
    public static LogCapture Install(bool forward = false)
    {
        var capture = new LogCapture { Forward = forward };
        capture.previous = Log.InstalledHandler;
        capture.installed = true;
        Log.Handler = capture;
        return capture;
    }

    public void LogFormat(LogType type, object? context, string format, params object?[] args)
    {
        Add(new Entry(type, context, Log.FormatText(format, args), null));
        if (Forward)
        {
            (previous ?? Log.DefaultHandler).LogFormat(type, context, format, args);
        }
    }

    public void LogException(Exception exception, object? context)
    {
        Add(new Entry(LogType.Exception, context, exception.ToString(), exception));
        if (Forward)
        {
            (previous ?? Log.DefaultHandler).LogException(exception, context);
        }
    }

    /// <summary>Whether an entry of <paramref name="type"/> contains <paramref name="text"/> (ordinal).</summary>
    public bool Contains(LogType type, string text)
    {
        lock (gate)
        {
            foreach (Entry e in entries)
            {
                if (e.Type == type && e.Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether an entry of <paramref name="type"/> reads exactly <paramref name="text"/>.</summary>
    public bool ContainsExactly(LogType type, string text)
    {
        lock (gate)
        {
            foreach (Entry e in entries)
            {
                if (e.Type == type && string.Equals(e.Text, text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>How many entries of <paramref name="type"/> were recorded.</summary>
    public int Count(LogType type)
    {
        int n = 0;
        lock (gate)
        {
            foreach (Entry e in entries)
            {
                if (e.Type == type)
                {
                    n++;
                }
            }
        }

        return n;
    }

    public void Clear()
    {
        lock (gate)
        {
            entries.Clear();
        }
    }

    /// <summary>Puts the previous handler back, if this capture is still the one in use.</summary>
    public void Dispose()
    {
        if (!installed)
        {
            return;
        }

        installed = false;
        if (ReferenceEquals(Log.InstalledHandler, this))
        {
            Log.InstalledHandler = previous;
        }
    }

    private void Add(Entry entry)
    {
        lock (gate)
        {
            entries.Add(entry);
        }
    }
}
