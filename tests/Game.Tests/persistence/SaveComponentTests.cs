/*
 * Checks when a save component loads and saves, by counting the calls that reach a handler kept in
 * memory. The constructor installs that handler in the static SaveLoadManager, Make builds a
 * configured component, and the runtime is then moved forward by frames or seconds. The last test
 * covers the clear button, which works through the same manager.
 */
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Persistence;

public sealed class SaveComponentTests : GameTest
{
    private sealed class CountingHandler : ISaveLoadHandler
    {
        public readonly Dictionary<string, JsonObject> Store = new();
        public int Saves;
        public int Clears;

        public void Save(string key, JsonObject data)
        {
            Saves++;
            Store[key] = data;
        }

        /// <summary>
        /// Does nothing, so data saved in bulk would reach neither Saves nor Store.
        /// </summary>
        public void SaveBulk(IDictionary<string, JsonObject> bulk)
        {
        }

        public JsonObject? Load(string key) => Store.TryGetValue(key, out JsonObject? o) ? o : null;

        /// <summary>
        /// Calls back before it returns, so a load started in a frame is settled within that frame.
        /// </summary>
        public void LoadAsync(string key, Action<JsonObject>? onSuccess, Action? onFail)
        {
            if (Store.TryGetValue(key, out JsonObject? o))
            {
                onSuccess?.Invoke(o);
            }
            else
            {
                onFail?.Invoke();
            }
        }

        /// <summary>
        /// Only counts the call; Store keeps its entries.
        /// </summary>
        public void ClearData() => Clears++;
    }

    public sealed class Score : SaveComponent
    {
        public int value;
        public int failures;

        public override void DeSerialized(JsonObject data) => value = (int)data["value"]!;

        public override JsonObject Serialized() => new() { ["value"] = value };

        public override void OnLoadAsyncFail() => failures++;
    }

    private readonly CountingHandler handler = new();

    public SaveComponentTests() => SaveLoadManager.SetHandler(handler);

    /// <summary>
    /// The object stays inactive until the fields are set, so the component does not start with a
    /// missing key or the wrong interval.
    /// </summary>
    private static Score Make(bool autoSave, float interval, bool async = false)
    {
        var o = new SceneObject("score");
        o.SetActive(false);
        var s = o.AddComponent<Score>();
        s.Key = "score";
        s.autoSave = autoSave;
        s.saveInterval = interval;
        s.useLoadAsync = async;
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// With an interval of 1, 3.5 seconds in steps of 0.1 hold three full intervals, hence 3 saves.
    /// An interval of 0 turns periodic saving off instead of saving in every frame.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0)]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 1f, 3)]
    public void Periodic_saves_need_auto_save_and_a_positive_interval(bool autoSave, float interval, int expected)
    {
        Make(autoSave, interval);

        Runtime.Advance(3.5f, 0.1f);

        Assert.Equal(expected, handler.Saves);
    }

    [Fact]
    public void Saving_goes_on_in_unscaled_time_while_the_time_scale_is_zero()
    {
        Make(true, 1f);
        Clock.TimeScale = 0f;

        Runtime.Advance(2.5f, 0.1f);

        Assert.Equal(2, handler.Saves);
    }

    [Fact]
    public void It_loads_when_started_and_saves_when_destroyed_if_asked()
    {
        handler.Store["score"] = new JsonObject { ["value"] = 40 };
        Score s = Make(false, 0f);
        s.saveOnDestroy = true;
        // Activation alone does not load; the stored 40 arrives with the first frame.
        Assert.Equal(0, s.value);

        Runtime.Frame(0.1f);
        Assert.Equal(40, s.value);

        s.value = 41;
        // Auto save is off, so the 41 found in the store can come only from the save on
        // destruction.
        Objects.Destroy(s.SceneObject);
        Runtime.Frame(0.1f);
        Assert.Equal(41, (int)handler.Store["score"]["value"]!);
    }

    [Fact]
    public void An_asynchronous_load_of_a_missing_key_reports_its_failure()
    {
        Score s = Make(false, 0f, async: true);

        Runtime.Frame(0.1f);

        Assert.Equal(1, s.failures);
    }

    /// <summary>
    /// Scene listeners run after the store is cleared, so whatever they reload no longer finds the
    /// old data.
    /// </summary>
    [Fact]
    public void Clearing_from_the_button_clears_the_store_and_then_tells_the_scene()
    {
        var clear = new SceneObject("clear").AddComponent<ClearSaveData>();
        var order = new List<string>();
        SaveLoadManager.onClearData += () => order.Add("store");
        clear.onClear.AddListener(() => order.Add("scene"));

        clear.Clear();

        Assert.Equal(1, handler.Clears);
        Assert.Equal(new[] { "store", "scene" }, order);
    }
}
