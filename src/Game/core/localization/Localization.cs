using System.Text;
using System.Text.RegularExpressions;
using Platform;
using ReadWriteCsv;

/// <summary>
/// The language table: every user-visible text by key and language, read from CSV text, with the chosen
/// language remembered in the stored preference "language". A "language.csv" in the data folder replaces the
/// built-in table, so the table is outside input: every lookup is bounds-checked and answers "" when it misses.
/// </summary>
public class Localization : Singleton<Localization>
{
    public const string languagePref = "language";

    /// <summary>The name of the replacement table in the data folder.</summary>
    public const string LanguageFileName = "language.csv";

    private const string NotInitLine = "Localization did not init";

    public Dictionary<string, Dictionary<string, string>> localizationMap = new();
    public List<string> languages = new();
    public int currentLanguage;
    public Action<string>? onLanguageChange;
    public TextAsset? languageFile;

    private static Localization? live;
    private readonly CsvRow row = new();
    private bool warnedNoLanguage;

    private delegate void SkippedCell(string key);

    protected override void OnCreate()
    {
        base.OnCreate();
        if (ReferenceEquals(Instance, this))
        {
            live = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(live, this))
        {
            live = null;
        }

        base.OnDestroy();
    }

    // The table in use; none while the program quits, when no new object may be made.
    private static Localization? Table
    {
        get
        {
            if (live.IsAlive())
            {
                return live;
            }

            return Runtime.IsQuitting ? null : Instance;
        }
    }

    public static void SetLanguageFile(TextAsset? file)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return;
        }

        table.languageFile = file;
        Load();
    }

    /// <summary>Reads the table again (the data folder's file when present) and selects the stored language.</summary>
    public static void Load()
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return;
        }

        table.Clear();
        bool complete = false;
        bool fromFile = File.Exists(DataFolder.PathOf(LanguageFileName))
            && table.ReloadTranslateInternal(LanguageFileName, out complete);
        if (!fromFile)
        {
            table.Clear();
            complete = table.ReadFromFileInternal(table.languageFile, true, false);
        }

        // A header that names a language twice leaves the table without a selected language.
        if (complete)
        {
            SetLanguage(GetSavedLanguage());
        }
    }

    /// <summary>Merges a header-less table whose texts replace those already stored, column by loaded language.</summary>
    public static void AddLanguageFile(TextAsset? file)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return;
        }

        table.ReadFromFileInternal(file, false, true);
    }

    /// <summary>The index of the stored language (default "en"); -1 when the table has no such language.</summary>
    public static int GetSavedLanguage() => GetLangIndex(Prefs.GetString(languagePref, "en"));

    public static bool SetLanguage(int lang)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return false;
        }

        if (lang < 0 || lang >= table.languages.Count)
        {
            return false;
        }

        if (lang == table.currentLanguage)
        {
            return true;
        }

        table.Switch(lang);
        return true;
    }

    public static bool SetLanguage(string lang)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return false;
        }

        int index = lang == null ? -1 : table.languages.IndexOf(lang);
        if (index < 0)
        {
            return false;
        }

        if (index == table.currentLanguage)
        {
            return true;
        }

        table.Switch(index);
        return true;
    }

    public static void SaveLanguage(string lang) => Prefs.SetString(languagePref, lang ?? string.Empty);

    public static string GetContentOfKey(string key, bool format)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return string.Empty;
        }

        string? language = table.CurrentName();
        return language == null ? string.Empty : table.Lookup(language, key, format);
    }

    public static string GetContentOfKey(string lang, string key, bool format)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return string.Empty;
        }

        return lang == null ? string.Empty : table.Lookup(lang, key, format);
    }

    /// <summary>The key's text with escapes resolved, then each placeholder of <paramref name="dicValue"/> replaced in order.</summary>
    public static string GetContentOfKey(string key, IEnumerable<KeyValuePair<string, string>>? dicValue)
    {
        string text = GetContentOfKey(key, true);
        if (dicValue == null || text.Length == 0)
        {
            return text;
        }

        foreach (KeyValuePair<string, string> pair in dicValue)
        {
            // An empty placeholder marks nothing; replacing it is not possible.
            if (!string.IsNullOrEmpty(pair.Key))
            {
                text = text.Replace(pair.Key, pair.Value ?? string.Empty, StringComparison.Ordinal);
            }
        }

        return text;
    }

    public static void AddOnLanguageChange(Action<string>? callback)
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return;
        }

        table.onLanguageChange += callback;
    }

    public static void RemoveOnLanguageChange(Action<string>? callback)
    {
        Localization? table = live.IsAlive() ? live : null;
        if (table != null)
        {
            table.onLanguageChange -= callback;
        }
    }

    /// <summary>The current language's name; "" while the table holds no language at the current index.</summary>
    public static string GetCurrentLanguage()
    {
        Localization? table = Table;
        if (table == null)
        {
            Log.Warning(NotInitLine);
            return string.Empty;
        }

        return table.CurrentName() ?? string.Empty;
    }

    public static int GetCurrentLanguageIndex() => Table?.currentLanguage ?? 0;

    public static int GetLangIndex(string name)
    {
        Localization? table = Table;
        return table == null || name == null ? -1 : table.languages.IndexOf(name);
    }

    public static string[] GetLanguageList() => Table?.languages.ToArray() ?? Array.Empty<string>();

    /// <summary>Reads a text asset; the shipped reader, so cells it cannot store are logged.</summary>
    internal static bool ReadFromFile(TextAsset? file, bool header, bool update) =>
        Table?.ReadFromFileInternal(file, header, update) ?? false;

    /// <summary>Empties the table and reads <paramref name="path"/> from the data folder, skipping bad cells silently.</summary>
    internal static bool ReloadTranslate(string path)
    {
        bool complete = false;
        return Table?.ReloadTranslateInternal(path, out complete) == true && complete;
    }

    private void Clear()
    {
        languages.Clear();
        localizationMap.Clear();
        warnedNoLanguage = false;
    }

    private void Switch(int index)
    {
        currentLanguage = index;
        string name = languages[index];
        Prefs.SetString(languagePref, name);
        RaiseLanguageChange(name);
    }

    // One broken label must not keep the others in the old language.
    private void RaiseLanguageChange(string name) => Callbacks.CallEach(onLanguageChange, name);

    private string? CurrentName()
    {
        if (currentLanguage >= 0 && currentLanguage < languages.Count)
        {
            return languages[currentLanguage];
        }

        if (!warnedNoLanguage)
        {
            warnedNoLanguage = true;
            Log.Warning("[Localization] The language table has no language at index " + currentLanguage
                + " (it holds " + languages.Count + "); texts are empty");
        }

        return null;
    }

    private string Lookup(string language, string key, bool format)
    {
        if (string.IsNullOrEmpty(key)
            || !localizationMap.TryGetValue(language, out Dictionary<string, string>? texts)
            || !texts.TryGetValue(key, out string? text))
        {
            return string.Empty;
        }

        if (!format)
        {
            return text;
        }

        try
        {
            return Regex.Unescape(text);
        }
        catch (ArgumentException)
        {
            return string.Empty;
        }
    }

    private bool ReadFromFileInternal(TextAsset? file, bool header, bool update)
    {
        if (file == null)
        {
            return true;
        }

        using var stream = new MemoryStream(file.Bytes, false);
        return ReadTable(stream, header, update, LogSkipped);
    }

    // False when the file cannot be read; <paramref name="complete"/> as for the shipped reader.
    private bool ReloadTranslateInternal(string path, out bool complete)
    {
        Clear();
        complete = false;
        if (!AtomicFile.TryReadAllBytes(DataFolder.PathOf(path), out byte[] bytes))
        {
            Log.Warning("[Localization] Could not read " + path + "; using the built-in table");
            return false;
        }

        using var stream = new MemoryStream(bytes, false);
        complete = ReadTable(stream, true, false, null);
        return true;
    }

    private static void LogSkipped(string key) => Log.Info("key :" + key);

    // False when a header names a language twice: the read stops there.
    private bool ReadTable(Stream stream, bool header, bool update, SkippedCell? skipped)
    {
        using var reader = new CsvFileReader(stream, Encoding.UTF8);
        bool isHeader = header;
        while (reader.ReadRow(row))
        {
            string key = string.Empty;
            for (int i = -1; i + 1 < row.Count; i++)
            {
                string cell = row[i + 1];
                if (i == -1)
                {
                    key = cell.Trim();
                    continue;
                }

                if (isHeader)
                {
                    string name = cell.Trim();
                    if (localizationMap.ContainsKey(name))
                    {
                        Log.Error("[Localization] The language table names the language \"" + name + "\" twice");
                        return false;
                    }

                    languages.Add(name);
                    localizationMap.Add(name, new Dictionary<string, string>());
                    continue;
                }

                if (i >= languages.Count || !localizationMap.TryGetValue(languages[i], out Dictionary<string, string>? texts))
                {
                    skipped?.Invoke(key);
                    continue;
                }

                if (update)
                {
                    texts[key] = cell;
                }
                else if (!texts.TryAdd(key, cell))
                {
                    skipped?.Invoke(key);
                }
            }

            isHeader = false;
        }

        return true;
    }
}

/// <summary>Hands the scene's built-in language table to <see cref="Localization"/> when it is created.</summary>
[StartOrder(-999)]
public class LocalizationGO : Component
{
    /// <summary>The name of the table shipped inside the game.</summary>
    public const string BuiltInTableName = "language.csv";

    public TextAsset? langFile;

    /// <summary>The language table shipped inside the game; null (with an error line) when the build lacks it.</summary>
    public static TextAsset? LoadBuiltInTable()
    {
        using Stream? stream = typeof(LocalizationGO).Assembly.GetManifestResourceStream(BuiltInTableName);
        if (stream == null)
        {
            Log.Error("The game ships no language table named " + BuiltInTableName);
            return null;
        }

        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return new TextAsset(BuiltInTableName, copy.ToArray());
    }

    protected override void OnCreate() => Localization.SetLanguageFile(langFile);
}
