using System.Text.Json.Nodes;
using Platform;
using Timer = Tavik.TimerSystem.Timer;

namespace Tavik.AdvancedSystem;

/// <summary>A persisted record on a scene object: loads when started, saves periodically when asked to and when destroyed.</summary>
public abstract class SaveComponent : Component
{
    public string Key = "";
    public bool useLoadAsync;
    public bool saveOnDestroy;
    public bool autoSave;
    public float saveInterval;

    protected Timer? timer;

    protected override void Start()
    {
        if (useLoadAsync)
        {
            LoadAsync(null, OnLoadAsyncFail);
        }
        else
        {
            Load();
        }

        timer = new Timer();

        // Every save rewrites the whole file: without a positive interval there is no periodic save.
        if (autoSave && saveInterval > 0f)
        {
            timer.After(saveInterval, Save, true, "saving_" + Key);
        }
    }

    // Unscaled, so saving goes on while the game is paused by the time scale.
    protected override void Update() => timer?.Update(Clock.UnscaledDeltaTime);

    protected override void OnDestroy()
    {
        if (saveOnDestroy)
        {
            Save();
        }
    }

    public virtual void Save()
    {
        if (Application.IsPlaying)
        {
            SaveLoadManager.Save(Key, Serialized());
        }
    }

    public virtual void Load() => SaveData.LoadInto(Key, DeSerialized);

    public virtual void LoadAsync(Action<JsonObject>? onSuccess, Action? onFail) =>
        SaveData.LoadAsyncInto(Key, DeSerialized, onSuccess, onFail);

    public abstract void DeSerialized(JsonObject data);

    public abstract JsonObject Serialized();

    public abstract void OnLoadAsyncFail();
}

/// <summary>The clear-data button's handler: asks for confirmation, then wipes the save store and tells the scene.</summary>
public class ClearSaveData : Component
{
    public const string ConfirmKey = "key_clear_data_confirm";

    public SceneEvent onClear = new();

    /// <summary>Queues a two-button confirmation; only its confirm clears, and closing it leaves the data alone.</summary>
    public void Trigger() =>
        Norva.UI.Common.PopupManager.ShowPopup(
            new Norva.UI.Common.TwoButtonPopupContext(Localization.GetContentOfKey(ConfirmKey, true), Clear, null));

    public void Clear()
    {
        SaveLoadManager.ClearData();
        onClear.Invoke();
    }
}
