using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Platform.Services;

/// <summary>The value kinds an analytics parameter can carry.</summary>
public enum AnalyticsValueKind
{
    Text,
    Integer,
    Real,
}

/// <summary>One named, typed parameter of an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueKind Kind, string? Text, long Integer, double Real)
{
    public static AnalyticsParameter Of(string name, string? value) => new(name, AnalyticsValueKind.Text, value ?? "", 0, 0);

    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsValueKind.Integer, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsValueKind.Real, null, 0, value);

    /// <summary>The value as it would be shown: the text, or the number in invariant digits.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsValueKind.Integer => Integer.ToString(CultureInfo.InvariantCulture),
        AnalyticsValueKind.Real => Real.ToString("R", CultureInfo.InvariantCulture),
        _ => Text ?? "",
    };
}

/// <summary>One logged analytics event.</summary>
public sealed class AnalyticsEvent
{
    internal AnalyticsEvent(DateTime utc, string name, AnalyticsParameter[] parameters)
    {
        Utc = utc;
        Name = name;
        Parameters = parameters;
    }

    public DateTime Utc { get; }

    public string Name { get; }

    public IReadOnlyList<AnalyticsParameter> Parameters { get; }

    public AnalyticsParameter? Find(string name)
    {
        foreach (AnalyticsParameter p in Parameters)
        {
            if (p.Name == name)
            {
                return p;
            }
        }

        return null;
    }

    public override string ToString() => Name + "(" + string.Join(", ", Parameters.Select(p => p.Name + "=" + p.ValueText)) + ")";
}

/// <summary>
/// The local stand-in of the hosted analytics service: every event is appended as one JSON line
/// (UTC time, name, parameters) to "analytics.jsonl" in the data folder, and the latest ones are kept in memory until
/// the world resets. A file that can't be written costs the line on disk only; the event is still kept.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How many events memory keeps; past it the oldest half goes, so a long session does not grow without end.</summary>
    public const int MemoryLimit = 10_000;

    private static readonly List<AnalyticsEvent> Logged = new();
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Item ids and texts stay readable in the file; JSON only needs quotes, backslashes and controls escaped.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static Analytics() => Runtime.AfterReset += Logged.Clear;

    /// <summary>The events logged since the last reset (the latest <see cref="MemoryLimit"/> at most), oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> Events => Logged;

    public static string FilePath => DataFolder.PathOf(FileName);

    public static void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        var e = new AnalyticsEvent(Clock.UtcNow, name, parameters == null ? Array.Empty<AnalyticsParameter>() : (AnalyticsParameter[])parameters.Clone());
        if (Logged.Count >= MemoryLimit)
        {
            Logged.RemoveRange(0, MemoryLimit / 2);
        }

        Logged.Add(e);
        Append(e);
    }

    /// <summary>The logged events named <paramref name="name"/>.</summary>
    public static List<AnalyticsEvent> Named(string name)
    {
        var list = new List<AnalyticsEvent>();
        foreach (AnalyticsEvent e in Logged)
        {
            if (e.Name == name)
            {
                list.Add(e);
            }
        }

        return list;
    }

    public static void ClearMemory() => Logged.Clear();

    internal static string ToJsonLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", e.Utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("name", e.Name);
            w.WriteStartObject("parameters");
            foreach (AnalyticsParameter p in e.Parameters)
            {
                switch (p.Kind)
                {
                    case AnalyticsValueKind.Integer:
                        w.WriteNumber(p.Name, p.Integer);
                        break;
                    case AnalyticsValueKind.Real:
                        if (double.IsFinite(p.Real))
                        {
                            w.WriteNumber(p.Name, p.Real);
                        }
                        else
                        {
                            // JSON has no infinities; keep the value readable instead of dropping the line.
                            w.WriteString(p.Name, p.ValueText);
                        }

                        break;
                    default:
                        w.WriteString(p.Name, p.Text ?? "");
                        break;
                }
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return Utf8NoBom.GetString(buffer.ToArray());
    }

    private static void Append(AnalyticsEvent e)
    {
        string line = ToJsonLine(e) + "\n";
        try
        {
            // One short line per event: appended whole, so an interrupted run loses at most its last line.
            File.AppendAllText(FilePath, line, Utf8NoBom);
        }
        catch (Exception ex) when (AtomicFile.IsFileError(ex))
        {
            Log.Warning("Could not write the analytics log: " + ex.Message);
        }
    }
}
