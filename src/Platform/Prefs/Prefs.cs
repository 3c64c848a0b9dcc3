using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// Stored preferences: a small key-value store of ints, floats and texts. Kept in memory, read lazily
/// from "prefs.json" in the data folder and written back (atomically) only on <see cref="Flush"/>,
/// so changes since the last flush are lost if the process dies.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";
    public const string CorruptSuffix = ".corrupt";

    private enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? String;

        private Entry(Kind kind, int i, float f, string? s)
        {
            Kind = kind;
            Int = i;
            Float = f;
            String = s;
        }

        public static Entry Of(int value) => new(Kind.Int, value, 0f, null);

        public static Entry Of(float value) => new(Kind.Float, 0, value, null);

        public static Entry Of(string value) => new(Kind.String, 0, 0f, value);
    }

    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };
    private static readonly Dictionary<string, Entry> Values = new(StringComparer.Ordinal);
    private static readonly HashSet<string> NonFiniteWarned = new(StringComparer.Ordinal);
    private static bool loaded;
    private static bool dirty;
    private static int loadedGeneration;

    // The file could be neither read nor kept aside: writing would destroy whatever it holds.
    private static bool leaveFileAlone;

    /// <summary>The file the store reads and writes.</summary>
    public static string FilePath => DataFolder.PathOf(FileName);

    /// <summary>True when there are changes not yet written to disk.</summary>
    public static bool HasUnsavedChanges => dirty;

    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, out Entry e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    /// <summary>A stored NaN or infinity reads as <paramref name="defaultValue"/>, with a warning: no setting wants one.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!TryGet(key, out Entry e) || e.Kind != Kind.Float)
        {
            return defaultValue;
        }

        if (float.IsFinite(e.Float))
        {
            return e.Float;
        }

        if (NonFiniteWarned.Add(key))
        {
            Log.Warning($"Stored preference \"{key}\" holds {e.Float.ToString(CultureInfo.InvariantCulture)}, using the default {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        }

        return defaultValue;
    }

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, out Entry e) && e.Kind == Kind.String ? e.String! : defaultValue;

    public static void SetInt(string key, int value) => Set(key, Entry.Of(value));

    public static void SetFloat(string key, float value) => Set(key, Entry.Of(value));

    public static void SetString(string key, string value) => Set(key, Entry.Of(value ?? ""));

    public static bool HasKey(string key) => TryGet(key, out _);

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (Values.Remove(key))
        {
            dirty = true;
        }
    }

    public static void DeleteAll()
    {
        EnsureLoaded();
        if (Values.Count > 0)
        {
            Values.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to disk when it changed. A failed write is logged and retried on the next flush.</summary>
    public static void Flush()
    {
        EnsureLoaded();
        if (!dirty || leaveFileAlone)
        {
            return;
        }

        if (AtomicFile.WriteAllText(FilePath, Serialize()))
        {
            dirty = false;
        }
    }

    /// <summary>Same as <see cref="Flush"/>.</summary>
    public static void Save() => Flush();

    /// <summary>Forgets what is in memory (unflushed changes included) and reads the file again.</summary>
    public static void Reload()
    {
        Reset();
        EnsureLoaded();
    }

    /// <summary>Forgets what is in memory without touching the disk; the file is read again on next use.</summary>
    public static void Reset()
    {
        Values.Clear();
        NonFiniteWarned.Clear();
        loaded = false;
        dirty = false;
        leaveFileAlone = false;
    }

    private static bool TryGet(string key, out Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        return Values.TryGetValue(key, out entry);
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        Values[key] = entry;
        NonFiniteWarned.Remove(key);
        dirty = true;
    }

    private static void EnsureLoaded()
    {
        // A new data folder means a different store; what was in memory belonged to the old one.
        if (loaded && loadedGeneration == DataFolder.Generation)
        {
            return;
        }

        Values.Clear();
        NonFiniteWarned.Clear();
        dirty = false;
        leaveFileAlone = false;
        loaded = true;
        loadedGeneration = DataFolder.Generation;
        Load(FilePath);
    }

    private static void Load(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        if (!AtomicFile.TryReadAllText(path, out string text, out string? error))
        {
            leaveFileAlone = true;
            Log.Error($"Could not read stored preferences from {path} ({error}); running on the defaults and leaving the file alone");
            return;
        }

        List<KeyValuePair<string, JsonNode?>>? read = new();
        try
        {
            if (JsonNode.Parse(text) is JsonObject root)
            {
                // Enumerating also surfaces duplicate names, which the parser accepts lazily.
                foreach (KeyValuePair<string, JsonNode?> pair in root)
                {
                    read.Add(pair);
                }
            }
            else
            {
                read = null;
            }
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            read = null;
        }

        if (read == null)
        {
            KeepCorruptFile(path);
            return;
        }

        foreach (KeyValuePair<string, JsonNode?> pair in read)
        {
            if (TryReadEntry(pair.Value, out Entry entry))
            {
                Values[pair.Key] = entry;
            }
            else
            {
                Log.Warning($"Stored preference \"{pair.Key}\" is unreadable and was dropped");
            }
        }
    }

    private static void KeepCorruptFile(string path)
    {
        if (AtomicFile.TryKeepAside(path, CorruptSuffix, move: true, out string aside, out string? error))
        {
            Log.Warning($"Stored preferences file is corrupt; kept as {aside}, starting empty");
            return;
        }

        leaveFileAlone = true;
        Log.Error($"Stored preferences file is corrupt and could not be kept aside ({error}); running on the defaults and leaving the file alone");
    }

    private static bool TryReadEntry(JsonNode? node, out Entry entry)
    {
        entry = default;
        if (node is not JsonObject obj
            || obj["type"] is not JsonValue typeNode
            || !typeNode.TryGetValue(out string? type)
            || obj["value"] is not JsonValue value)
        {
            return false;
        }

        switch (type)
        {
            case "int" when value.TryGetValue(out int i):
                entry = Entry.Of(i);
                return true;
            case "float" when TryReadFloat(value, out float f):
                entry = Entry.Of(f);
                return true;
            case "string" when value.TryGetValue(out string? s):
                entry = Entry.Of(s);
                return true;
            default:
                return false;
        }
    }

    // JSON has no NaN or infinities, so those are written as text.
    private static bool TryReadFloat(JsonValue value, out float f)
    {
        if (value.GetValueKind() == JsonValueKind.Number)
        {
            return value.TryGetValue(out f);
        }

        f = 0f;
        return value.TryGetValue(out string? s)
            && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f);
    }

    private static JsonNode FloatNode(float f) =>
        float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture));

    private static string Serialize()
    {
        var root = new JsonObject();
        foreach (KeyValuePair<string, Entry> pair in Values)
        {
            Entry e = pair.Value;
            (string type, JsonNode value) = e.Kind switch
            {
                Kind.Int => ("int", (JsonNode)JsonValue.Create(e.Int)),
                Kind.Float => ("float", FloatNode(e.Float)),
                _ => ("string", JsonValue.Create(e.String!)),
            };
            root[pair.Key] = new JsonObject { ["type"] = type, ["value"] = value };
        }

        return root.ToJsonString(WriteOptions);
    }
}
