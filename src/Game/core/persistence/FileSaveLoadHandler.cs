using System.Text;
using System.Text.Json.Nodes;
using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>
/// The save back-end over one file, "dun_vortle.sav" in the data folder: the whole store as indented JSON,
/// UTF-8 without a byte-order mark, then Base64. The store in memory is the truth; every save rewrites the file
/// through a temporary file and a rename, so an interrupted write never leaves a truncated save behind.
/// </summary>
public sealed class FileSaveLoadHandler : ISaveLoadHandler
{
    public const string SaveFileName = "dun_vortle.sav";
    public const string CorruptSuffix = ".corrupt";

    private const string CorruptWarning = "Corrupt save file, using default save now";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    // What a clear restores; it outlives the handler.
    private static JsonObject _defaultValue = new();

    private readonly string saveFile;
    private JsonObject saveGame;

    public FileSaveLoadHandler(JsonObject defaultValue)
    {
        saveFile = DataFolder.PathOf(SaveFileName);
        DebugConsole.Register("print_save", "Print current save file", PrintSaveFile);
        _defaultValue = CopyOf(defaultValue);

        if (File.Exists(saveFile))
        {
            JsonObject? read = ReadStore(saveFile, out _);
            if (read != null)
            {
                saveGame = read;
            }
            else
            {
                Log.Warning(CorruptWarning);
                KeepCorruptCopy();
                saveGame = CopyOf(defaultValue);
                WriteStore(saveGame);
            }
        }
        else
        {
            saveGame = CopyOf(defaultValue);
            WriteStore(saveGame);
        }

        SaveLoadManager.SetHandler(this);
    }

    /// <summary>True where the file holds the JSON text itself instead of Base64: the desktop editor on Windows.</summary>
    internal static bool PlainText => PlainTextForTests ?? (Application.IsEditor && OperatingSystem.IsWindows());

    internal static bool? PlainTextForTests { get; set; }

    public string SaveFile => saveFile;

    public void Save(string key, JsonObject data)
    {
        if (!Put(key, data))
        {
            return;
        }

        WriteStore(saveGame);
    }

    public void SaveBulk(IDictionary<string, JsonObject> bulk)
    {
        if (bulk == null)
        {
            return;
        }

        foreach (KeyValuePair<string, JsonObject> pair in bulk)
        {
            Put(pair.Key, pair.Value);
        }

        WriteStore(saveGame);
    }

    /// <summary>The object held under <paramref name="key"/> (not a copy), or null.</summary>
    public JsonObject? Load(string key) => key != null && saveGame.TryGetPropertyValue(key, out JsonNode? node) ? node as JsonObject : null;

    public void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail)
    {
        JsonObject? data = Load(key);
        if (data != null)
        {
            onSuccess?.Invoke(data);
        }
        else
        {
            onFail?.Invoke();
        }
    }

    /// <summary>Back to the defaults of the latest construction, in memory and on disk, whether or not the file exists.</summary>
    public void ClearData()
    {
        saveGame = CopyOf(_defaultValue);
        WriteStore(saveGame);
    }

    /// <summary>The console command: the save file's JSON text into the log.</summary>
    public static void PrintSaveFile()
    {
        string path = DataFolder.PathOf(SaveFileName);
        if (!File.Exists(path))
        {
            Log.Warning("There is no save file to print");
            return;
        }

        if (ReadStore(path, out string text) == null)
        {
            Log.Warning("The save file is corrupt and can't be printed");
            return;
        }

        Log.Info(text);
    }

    // A node that already has a parent can't be put in another object; such data is stored as a copy.
    private bool Put(string key, JsonObject data)
    {
        if (key == null || data == null)
        {
            Log.Error("Save needs a key and data");
            return false;
        }

        if (saveGame.TryGetPropertyValue(key, out JsonNode? held) && ReferenceEquals(held, data))
        {
            return true;
        }

        saveGame[key] = data.Parent != null || ReferenceEquals(data, saveGame) ? data.DeepClone() : data;
        return true;
    }

    private void WriteStore(JsonObject store)
    {
        string content;
        try
        {
            content = Encode(store);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException)
        {
            Log.Error("Could not encode the save data, the save file was not written: " + e.Message);
            return;
        }

        if (!AtomicFile.WriteAllText(saveFile, content, Utf8NoBom))
        {
            Log.Error("Could not write the save file; progress is kept in memory and written with the next save");
        }
    }

    private void KeepCorruptCopy()
    {
        string aside = saveFile + CorruptSuffix;
        try
        {
            File.Copy(saveFile, aside, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("Could not keep a copy of the corrupt save file: " + e.Message);
        }
    }

    internal static string Encode(JsonObject store)
    {
        string json = SaveJsonText.Write(store);
        return PlainText ? json : Convert.ToBase64String(Utf8NoBom.GetBytes(json));
    }

    /// <summary>The store in the file at <paramref name="path"/>, or null when it can't be read or decoded.</summary>
    internal static JsonObject? ReadStore(string path, out string json)
    {
        json = "";
        if (!AtomicFile.TryReadAllText(path, out string content, Utf8NoBom))
        {
            return null;
        }

        if (PlainText)
        {
            json = content;
        }
        else
        {
            try
            {
                json = StrictUtf8.GetString(Convert.FromBase64String(content));
                if (json.Length > 0 && json[0] == '\uFEFF')
                {
                    json = json[1..];
                }
            }
            catch (Exception e) when (e is FormatException or ArgumentException)
            {
                return null;
            }
        }

        return SaveJsonText.ParseObject(json);
    }

    private static JsonObject CopyOf(JsonObject? source) => source?.DeepClone() as JsonObject ?? new JsonObject();
}
