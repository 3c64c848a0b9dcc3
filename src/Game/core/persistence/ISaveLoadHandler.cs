using System.Text.Json.Nodes;

namespace Tavik.AdvancedSystem;

/// <summary>A back-end of the save store: one JSON object per save key.</summary>
public interface ISaveLoadHandler
{
    void Save(string key, JsonObject data);

    void SaveBulk(IDictionary<string, JsonObject> bulk);

    JsonObject? Load(string key);

    /// <summary>Reports the object under <paramref name="key"/> to <paramref name="onSuccess"/>, or calls <paramref name="onFail"/>; never both.</summary>
    void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail);

    void ClearData();
}
