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
    public virtual void Load()
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        JsonObject? data = SaveLoadManager.Load(Key);
        if (data != null)
        {
            DeSerialized(data);
        }
    }

    public virtual void LoadAsync(Action<JsonObject>? onSuccess, Action? onFail)
    {
        if (!Application.IsPlaying)
        {
            return;
        }

        SaveLoadManager.LoadAsync(
            Key,
            data =>
            {
                if (data == null)
                {
                    return;
                }

                DeSerialized(data);
                onSuccess?.Invoke(data);
            },
            onFail);
    }

    public abstract void DeSerialized(JsonObject data);

    /// <summary>A new object of the record's values.</summary>
    public abstract JsonObject Serialized();
}
