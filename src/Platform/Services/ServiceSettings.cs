using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>
/// What the local stand-ins of the hosted and device services are told to do: "settings.json" in the data folder,
/// overridden by DUNVORTLE_* environment variables (the key in upper case), overridden in turn by values set in code.
/// A malformed file or value is logged once and the default used.
/// </summary>
public static class ServiceSettings
{
    public const string FileName = "settings.json";
    /// <summary>
    /// Goes before the upper-cased key, so "ad_fill_rate" is looked up as this prefix followed by
    /// AD_FILL_RATE.
    /// </summary>
    public const string EnvironmentPrefix = "DUNVORTLE_";

    // The keys the stand-ins read.
    public const string AdInitDelay = "ad_init_delay";
    public const string AdLoadDelay = "ad_load_delay";
    public const string AdFillRate = "ad_fill_rate";
    public const string AdScript = "ad_script";
    public const string AdSeconds = "ad_seconds";
    public const string Offline = "offline";
    public const string HttpTimeout = "http_timeout";
    public const string NotificationStatus = "notification_status";
    public const string NotificationAnswer = "notification_answer";
    public const string SignInDelay = "signin_delay";
    public const string SignInAnonymous = "signin_anonymous";
    public const string ProviderAnswerPrefix = "provider_";
    public const string DependencyStatus = "dependency_status";
    public const string BucketFolder = "bucket_folder";

    private static readonly Dictionary<string, string> Code = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys already warned about, so a bad setting read every frame logs one line; the key "file"
    /// stands for the settings file as a whole.
    /// </summary>
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static Dictionary<string, JsonNode?>? file;
    /// <summary>
    /// DataFolder.Generation as it was when the cache was filled; once the two differ, the cache is
    /// stale.
    /// </summary>
    private static int fileGeneration = -1;

    static ServiceSettings() => Runtime.AfterReset += Reload;

    public static string FilePath => DataFolder.PathOf(FileName);

    /// <summary>Sets a value from code (tests, tools); it wins over the file and the environment until the next reset.</summary>
    public static void Set(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Null takes back the code value, so the environment or the file counts again; it does not
        // hide them.
        if (value == null)
        {
            Code.Remove(key);
        }
        else
        {
            Code[key] = value;
        }
    }

    /// <summary>
    /// The invariant culture matches what GetFloat parses: 0.5 is stored as "0.5" even where the
    /// system writes a decimal comma, and "R" keeps the exact value.
    /// </summary>
    public static void Set(string key, float value) => Set(key, value.ToString("R", CultureInfo.InvariantCulture));

    public static void Set(string key, bool value) => Set(key, value ? "true" : "false");

    /// <summary>Forgets the values set in code and reads the file again when next asked.</summary>
    public static void Reload()
    {
        Code.Clear();
        Reported.Clear();
        // Nothing is read here; the next lookup that gets past code and environment finds no cache
        // and reads the file.
        file = null;
        fileGeneration = -1;
    }

    public static string GetString(string key, string defaultValue)
    {
        if (TryRaw(key, out string? raw, out _))
        {
            return raw!;
        }

        return defaultValue;
    }

    /// <summary>
    /// A value outside min..max is refused, not clamped: with a default of 0.3 and a range of 0 to
    /// 3600, "-1" gives 0.3 and not 0. The default itself is not checked against the range.
    /// </summary>
    public static float GetFloat(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!TryRaw(key, out string? raw, out string source))
        {
            return defaultValue;
        }

        // Text such as "1e99" parses to infinity instead of failing, so the finite test turns it
        // away whatever max is.
        if (float.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value) && value >= min && value <= max)
        {
            return value;
        }

        Malformed(key, source, raw!);
        return defaultValue;
    }

    public static int GetInt(string key, int defaultValue)
    {
        if (!TryRaw(key, out string? raw, out string source))
        {
            return defaultValue;
        }

        // Takes whole numbers within the int range only: "3" passes, while "3.0" is reported and
        // gives the default.
        if (int.TryParse(raw, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            return value;
        }

        Malformed(key, source, raw!);
        return defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        if (!TryRaw(key, out string? raw, out string source))
        {
            return defaultValue;
        }

        // A JSON true arrives here as the text "true", so the file may hold either a real boolean
        // or one of these words.
        switch (raw!.Trim().ToLowerInvariant())
        {
            case "1":
            case "true":
            case "yes":
            case "on":
                return true;
            case "0":
            case "false":
            case "no":
            case "off":
                return false;
            default:
                Malformed(key, source, raw);
                return defaultValue;
        }
    }

    /// <summary>One of <paramref name="choices"/> (compared without case), else the default.</summary>
    public static string GetChoice(string key, string defaultValue, params string[] choices)
    {
        if (!TryRaw(key, out string? raw, out string source))
        {
            return defaultValue;
        }

        // Only the setting's text is lowered, so the choices must be passed in lower case to
        // match; the result is lower case too.
        string value = raw!.Trim().ToLowerInvariant();
        if (Array.IndexOf(choices, value) >= 0)
        {
            return value;
        }

        Malformed(key, source, raw);
        return defaultValue;
    }

    /// <summary>
    /// Stops at the first source that has the key, before anything is parsed. A malformed
    /// environment value therefore leads to the default, not to the file's value. The source comes
    /// back only to be named in the warning.
    /// </summary>
    private static bool TryRaw(string key, out string? raw, out string source)
    {
        if (Code.TryGetValue(key, out raw))
        {
            source = "code";
            return true;
        }

        string env = EnvironmentPrefix + key.ToUpperInvariant();
        raw = Environment.GetEnvironmentVariable(env);
        if (raw != null)
        {
            source = env;
            return true;
        }

        source = FileName;
        Dictionary<string, JsonNode?> values = FileValues();
        // A JSON null counts as absent and gives no warning.
        if (values.TryGetValue(key, out JsonNode? node) && node != null)
        {
            if (node is JsonValue v)
            {
                // Strings come out without their quotes, numbers and booleans as their JSON text,
                // so 0.5 and "0.5" in the file read the same.
                raw = v.TryGetValue(out string? s) ? s : v.ToJsonString();
                return true;
            }

            // An object or array cannot be a setting: it is reported, then treated as absent.
            Malformed(key, source, node.ToJsonString());
        }

        raw = null;
        return false;
    }

    private static Dictionary<string, JsonNode?> FileValues()
    {
        if (file != null && fileGeneration == DataFolder.Generation)
        {
            return file;
        }

        // The generation and an empty table are stored before the file is touched, so a missing or
        // broken file is remembered as empty and not read again on each lookup.
        fileGeneration = DataFolder.Generation;
        file = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (!File.Exists(FilePath))
        {
            return file;
        }

        if (!AtomicFile.TryReadAllText(FilePath, out string text))
        {
            Report("file", FileName + " could not be read; the services use their defaults");
            return file;
        }

        try
        {
            if (JsonNode.Parse(text) is JsonObject o)
            {
                foreach (KeyValuePair<string, JsonNode?> pair in o)
                {
                    file[pair.Key] = pair.Value;
                }
            }
            else
            {
                Report("file", FileName + " is not a JSON object; the services use their defaults");
            }
        }
        catch (JsonException)
        {
            Report("file", FileName + " is malformed; the services use their defaults");
        }

        return file;
    }

    private static void Malformed(string key, string source, string raw) =>
        Report(key, "The setting " + key + " (" + source + ") is malformed: \"" + raw + "\"; using its default");

    private static void Report(string key, string line)
    {
        // Add returns false for a key already in the set, which is what limits the log to one line
        // per key until Reload.
        if (Reported.Add(key))
        {
            Log.Warning(line);
        }
    }
}
