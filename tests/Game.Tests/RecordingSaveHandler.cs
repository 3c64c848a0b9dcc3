/*
 * Keeps saved objects in a dictionary and logs saves, bulk saves and clears in call order, so a
 * test can check both the outcome and the sequence; loads add nothing to the log.
 */
using System.Text.Json.Nodes;
using Tavik.AdvancedSystem;

namespace Game.Tests;

/// <summary>An in-memory save back-end that records every call.</summary>
public sealed class RecordingSaveHandler : ISaveLoadHandler
{
    public readonly Dictionary<string, JsonObject> Store = new();
    public readonly List<string> Calls = new();
    public readonly List<List<string>> Bulks = new();

    public void Save(string key, JsonObject data)
    {
        Calls.Add("save " + key);
        Store[key] = data;
    }

    public void SaveBulk(IDictionary<string, JsonObject> bulk)
    {
        Calls.Add("bulk");
        // The keys are copied into a list, so later changes to the caller's dictionary do not
        // alter the record.
        Bulks.Add(bulk.Keys.ToList());
        foreach (KeyValuePair<string, JsonObject> pair in bulk)
        {
            Store[pair.Key] = pair.Value;
        }
    }

    public JsonObject? Load(string key) => Store.TryGetValue(key, out JsonObject? data) ? data : null;

    /// <summary>
    /// Exactly one of the callbacks is chosen, and it runs before this method returns.
    /// </summary>
    public void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail)
    {
        if (Store.TryGetValue(key, out JsonObject? data))
        {
            onSuccess?.Invoke(data);
        }
        else
        {
            onFail?.Invoke();
        }
    }

    public void ClearData()
    {
        Calls.Add("clear");
        Store.Clear();
    }
}
