using System.Text.Json.Nodes;
using Platform;

namespace Tavik.AdvancedSystem;

/// <summary>A record persisted under its save key through <see cref="SaveLoadManager"/>.</summary>
public abstract class SaveData
{
    public abstract string Key { get; }

    public virtual void Save()
    {
        if (Application.IsPlaying)
        {
            SaveLoadManager.Save(Key, Serialized());
        }
    }

    /// <summary>Takes the stored values; with nothing stored the record keeps its current ones.</summary>
    public virtual void Load() => LoadInto(Key, DeSerialized);

    public virtual void LoadAsync(Action<JsonObject>? onSuccess, Action? onFail) => LoadAsyncInto(Key, DeSerialized, onSuccess, onFail);

    public abstract void DeSerialized(JsonObject data);

    /// <summary>A new object of the record's values.</summary>
    public abstract JsonObject Serialized();

    /// <summary>While the game runs: the object stored under <paramref name="key"/> into <paramref name="deSerialized"/>, when there is one.</summary>
    internal static void LoadInto(string key, Action<JsonObject> deSerialized)
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        JsonObject? data = SaveLoadManager.Load(key);
        if (data != null)
        {
            deSerialized(data);
        }
    }

    /// <summary>The same through the back-end's asynchronous form; a success without an object is ignored.</summary>
    internal static void LoadAsyncInto(string key, Action<JsonObject> deSerialized, Action<JsonObject>? onSuccess, Action? onFail)
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        SaveLoadManager.LoadAsync(
            key,
            data =>
            {
                if (data == null)
                {
                    return;
                }

                deSerialized(data);
                onSuccess?.Invoke(data);
            },
            onFail);
    }
}
