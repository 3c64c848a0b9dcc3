using System.Text.Json.Nodes;
using Norva.Base;
using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>The game's one key-value save store, over whichever back-end is installed.</summary>
public sealed class SaveLoadManager : HandlerManager<SaveLoadManager, ISaveLoadHandler, StoredPrefSaveLoadHandler>
{
    /// <summary>Raised after the store was cleared, so holders of loaded records can reload them.</summary>
    public static event Action? onClearData;

    public static void Save(string key, JsonObject data) => CurrentHandler.Save(key, data);

    public static void SaveBulk(IDictionary<string, JsonObject> bulk) => CurrentHandler.SaveBulk(bulk);

    public static JsonObject? Load(string key) => CurrentHandler.Load(key);

    public static void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail) =>
        CurrentHandler.LoadAsync(key, onSuccess, onFail);

    public static void ClearData()
    {
        CurrentHandler.ClearData();

        // One failing subscriber must not keep the others from reloading.
        Callbacks.CallEach(onClearData);
    }

    internal static void ClearSubscribersForTests() => onClearData = null;
}
