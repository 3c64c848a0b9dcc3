using Platform;

namespace DunVortle;

/// <summary>The game's records in their text forms, shipped inside the game.</summary>
public static class GameTextAssets
{
    public const string DefaultValuesName = "default_values.json";
    public const string GameDatabaseName = "game_db.json";

    /// <summary>The default-values record that seeds a new or unreadable save file.</summary>
    public static string DefaultValues => Read(DefaultValuesName);

    /// <summary>The game-database record.</summary>
    public static string GameDatabase => Read(GameDatabaseName);

    /// <summary>The shipped text asset <paramref name="name"/>, or an empty text (and an error line) when it is missing.</summary>
    public static string Read(string name)
    {
        using Stream? stream = typeof(GameTextAssets).Assembly.GetManifestResourceStream(name);
        if (stream == null)
        {
            Log.Error("The game ships no text asset named " + name);
            return "";
        }

        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
