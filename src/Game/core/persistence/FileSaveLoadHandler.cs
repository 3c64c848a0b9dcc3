using System.Buffers.Text;
using System.Text;
using System.Text.Json.Nodes;
using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>
/// The save back-end over one file, "dun_vortle.sav" in the data folder: the whole store as indented JSON,
/// UTF-8 without a byte-order mark, then Base64. The store in memory is the truth. Saves mark it changed; at the end
/// of a frame with changes it is encoded once and handed to a writer off the main thread, which replaces the file
/// through a temporary file and a rename. Pause, quit and <see cref="Flush"/> wait until it is on disk.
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

    // One handler owns the file at a time: a newer one takes over from the older.
    private static FileSaveLoadHandler? live;

    private readonly string saveFile;
    private readonly BackgroundFileWriter writer;
    private readonly FrameEnd frameEnd;
    private readonly Action<bool> onPaused;
    private readonly Action onQuitting;
    private readonly StringBuilder text = new(1024);
    private readonly Encoder utf8Encoder = Utf8NoBom.GetEncoder();
    private byte[] utf8 = new byte[1024];
    private byte[] base64 = new byte[1024];
    private JsonObject saveGame;
    private bool dirty;
    private bool lastWriteFailed;
    private bool retired;

    // The file could be neither read nor kept aside: writing would destroy whatever it holds, so this run never does.
    private bool leaveFileAlone;

    // The last word on a normal exit: whatever the final destruction calls saved reaches the disk.
    static FileSaveLoadHandler() => AppDomain.CurrentDomain.ProcessExit += (_, _) => FlushAtExit();

    public FileSaveLoadHandler(JsonObject defaultValue)
    {
        live?.Retire();
        saveFile = DataFolder.PathOf(SaveFileName);
        writer = new BackgroundFileWriter(saveFile);
        frameEnd = new FrameEnd(this);
        onPaused = paused =>
        {
            if (paused)
            {
                Flush();
            }
        };
        onQuitting = Flush;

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
                saveGame = CopyOf(defaultValue);
                if (AtomicFile.TryKeepAside(saveFile, CorruptSuffix, move: false, out _, out string? error))
                {
                    dirty = true;
                }
                else
                {
                    leaveFileAlone = true;
                    Log.Error("Could not keep a copy of the save file (" + error + "); running on the default save and leaving the file alone");
                }
            }
        }
        else
        {
            saveGame = CopyOf(defaultValue);
            dirty = true;
        }

        SaveLoadManager.SetHandler(this);
        live = this;
        Runtime.AddService(frameEnd);
        Runtime.Paused += onPaused;
        Runtime.Quitting += onQuitting;
    }

    /// <summary>True where the file holds the JSON text itself instead of Base64: the desktop editor on Windows.</summary>
    internal static bool PlainText => PlainTextForTests ?? (Application.IsEditor && OperatingSystem.IsWindows());

    internal static bool? PlainTextForTests { get; set; }

    /// <summary>The handler that owns the save file now, if any.</summary>
    internal static FileSaveLoadHandler? Live => live;

    public string SaveFile => saveFile;

    /// <summary>How many times the file was handed to the writer; a frame without a save hands nothing.</summary>
    public long Writes => writer.HandedOver;

    public void Save(string key, JsonObject data)
    {
        if (Put(key, data))
        {
            dirty = true;
        }
    }

    public void SaveBulk(IDictionary<string, JsonObject> bulk)
    {
        if (bulk == null)
        {
            return;
        }

        foreach (KeyValuePair<string, JsonObject> pair in bulk)
        {
            dirty |= Put(pair.Key, pair.Value);
        }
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
        dirty = true;
    }

    /// <summary>Writes what was saved and not yet written, and waits until the file is on disk.</summary>
    public void Flush()
    {
        if (!retired && (dirty || lastWriteFailed))
        {
            HandOver();
        }

        writer.Flush();
        ReportFailure();
    }

    /// <summary>The console command: the save file's JSON text into the log.</summary>
    public static void PrintSaveFile()
    {
        live?.Flush();
        string path = DataFolder.PathOf(SaveFileName);
        if (!File.Exists(path))
        {
            Log.Warning("There is no save file to print");
            return;
        }

        if (ReadStore(path, out string json) == null)
        {
            Log.Warning("The save file is corrupt and can't be printed");
            return;
        }

        Log.Info(json);
    }

    // A node that already has a parent can't be put in another object; such data is stored as a copy.
    private bool Put(string key, JsonObject data)
    {
        if (key == null || data == null)
        {
            Log.Error("Save needs a key and data");
            return false;
        }

        // The store's members sit one level below the file's top object.
        string? problem = SaveJsonText.Problem(data, 2);
        if (problem != null)
        {
            Log.Error("Could not save \"" + key + "\": " + problem + "; the previous data is kept");
            return false;
        }

        if (saveGame.TryGetPropertyValue(key, out JsonNode? held) && ReferenceEquals(held, data))
        {
            return true;
        }

        saveGame[key] = data.Parent != null || ReferenceEquals(data, saveGame) ? data.DeepClone() : data;
        return true;
    }

    // The end of a frame with changes: encode once, hand the bytes over, go on.
    private void OnFrameEnd()
    {
        if (dirty)
        {
            HandOver();
        }

        ReportFailure();
    }

    private void HandOver()
    {
        dirty = false;
        if (leaveFileAlone)
        {
            return;
        }

        ReadOnlySpan<byte> content = Encode();
        writer.Write(content);
        lastWriteFailed = false;
    }

    private void ReportFailure()
    {
        string? failure = writer.TakeFailure();
        if (failure != null)
        {
            lastWriteFailed = true;
            Log.Error("Could not write the save file; progress is kept in memory and written with the next save: " + failure);
        }
    }

    // Buffers are kept between frames: a frame that saves only grows them when the store outgrows them.
    private ReadOnlySpan<byte> Encode()
    {
        text.Clear();
        WriteStoreText(text, saveGame);
        int max = Utf8NoBom.GetMaxByteCount(text.Length);
        if (utf8.Length < max)
        {
            utf8 = new byte[max];
        }

        utf8Encoder.Reset();
        int length = 0;
        foreach (ReadOnlyMemory<char> chunk in text.GetChunks())
        {
            length += utf8Encoder.GetBytes(chunk.Span, utf8.AsSpan(length), flush: false);
        }

        length += utf8Encoder.GetBytes(ReadOnlySpan<char>.Empty, utf8.AsSpan(length), flush: true);
        if (PlainText)
        {
            return utf8.AsSpan(0, length);
        }

        int encodedMax = Base64.GetMaxEncodedToUtf8Length(length);
        if (base64.Length < encodedMax)
        {
            base64 = new byte[encodedMax];
        }

        Base64.EncodeToUtf8(utf8.AsSpan(0, length), base64, out _, out int written);
        return base64.AsSpan(0, written);
    }

    /// <summary>
    /// The store as the file's JSON text. A member that can't be written (changed in place after it was saved) is left
    /// out with an error, so one bad record never stops every other one from being saved.
    /// </summary>
    private static void WriteStoreText(StringBuilder sb, JsonObject store)
    {
        sb.Append('{');
        int members = 0;
        for (int i = 0; i < store.Count; i++)
        {
            KeyValuePair<string, JsonNode?> pair = store.GetAt(i);
            int start = sb.Length;
            sb.Append(members == 0 ? "\n" : ",\n");
            sb.Append("  ");
            SaveJsonText.WriteString(sb, pair.Key);
            sb.Append(": ");
            if (SaveJsonText.TryWrite(sb, pair.Value, 2, out string? problem))
            {
                members++;
            }
            else
            {
                sb.Length = start;
                Log.Error("Could not write \"" + pair.Key + "\" to the save file: " + problem);
            }
        }

        sb.Append(members == 0 ? "}" : "\n}");
    }

    // Flushes, then lets go of the file for good: a newer handler or a fresh world owns it now.
    private void Retire()
    {
        Flush();
        retired = true;
        Runtime.RemoveService(frameEnd);
        Runtime.Paused -= onPaused;
        Runtime.Quitting -= onQuitting;
        if (live == this)
        {
            live = null;
        }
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

    private static void FlushAtExit()
    {
        try
        {
            live?.Flush();
        }
        catch (Exception e)
        {
            // The process is going anyway; an exit that throws would only hide what it printed before.
            Console.Error.WriteLine("Could not write the save file at exit: " + e.Message);
        }
    }

    private static JsonObject CopyOf(JsonObject? source) => source?.DeepClone() as JsonObject ?? new JsonObject();

    /// <summary>The handler's place in the frame loop: last of the end-of-frame work, and gone with the world.</summary>
    private sealed class FrameEnd : IRuntimeService
    {
        private readonly FileSaveLoadHandler owner;

        public FrameEnd(FileSaveLoadHandler owner) => this.owner = owner;

        public int Order => int.MaxValue;

        public void OnEndOfFrame() => owner.OnFrameEnd();

        public void OnReset() => owner.Retire();
    }
}
