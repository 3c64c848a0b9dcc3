using System.Text.Json.Nodes;
using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>The default save back-end: each save key is a stored preference holding the record's indented JSON text.</summary>
public sealed class StoredPrefSaveLoadHandler : ISaveLoadHandler
{
    public void Save(string key, JsonObject data)
    {
        if (key == null || data == null)
        {
            Log.Error("Save needs a key and data");
            return;
        }

        // Refused whole, like the file store does: a value that can't be read back would cost the key at the next start.
        string? text = SaveJsonText.Write(data, out string? problem);
        if (text == null)
        {
            Log.Error("Could not save \"" + key + "\": " + problem + "; the previous data is kept");
            return;
        }

        Prefs.SetString(key, text);
    }

    public void SaveBulk(IDictionary<string, JsonObject> bulk)
    {
        if (bulk == null)
        {
            return;
        }

        foreach (KeyValuePair<string, JsonObject> pair in bulk)
        {
            Save(pair.Key, pair.Value);
        }
    }

    public JsonObject? Load(string key)
    {
        if (key == null || !Prefs.HasKey(key))
        {
            return null;
        }

        JsonObject? data = SaveJsonText.ParseObject(Prefs.GetString(key));
        if (data == null)
        {
            Log.Warning("Stored save data under \"" + key + "\" is not a JSON object, ignoring it");
        }

        return data;
    }

    public void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail)
    {
        JsonObject? data = Load(key);
        if (data == null)
        {
            onFail?.Invoke();
        }
        else
        {
            onSuccess?.Invoke(data);
        }
    }

    /// <summary>Deletes every stored preference of the app, settings included.</summary>
    public void ClearData() => Prefs.DeleteAll();
}
