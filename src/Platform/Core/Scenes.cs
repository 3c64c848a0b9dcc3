/*
 * Maps scene names to builder delegates and replaces the active scene by running one. Load
 * switches at once outside a frame and otherwise fills pendingLoad, while LoadAsync queues an
 * operation; ProcessPending later carries out both. Every switch goes through LoadNow, which
 * destroys the old roots, builds in staging, then makes the result live and activates it.
 */
namespace Platform;

/// <summary>An asynchronous scene load: progress while it runs, done once the new scene is live.</summary>
public sealed class LoadOperation : IWaitable
{
    internal LoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>While false, the load holds at 0.9 and the old scene stays.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>
    /// Raised from Complete only, so a handler added after that isn't called.
    /// </summary>
    public event Action<LoadOperation>? Completed;

    internal int StartFrame { get; set; }

    internal void Complete()
    {
        // Both values are set before the event, so handlers already see a finished operation.
        Progress = 1f;
        IsDone = true;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>The registry of scene builders and scene loading.</summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static readonly List<LoadOperation> Async = new();
    /// <summary>
    /// Holds one name: a second Load within the same frame replaces the first.
    /// </summary>
    private static string? pendingLoad;

    public static Scene ActiveScene => Runtime.ActiveScene;

    /// <summary>Raised after a scene was built and its objects created and enabled, before any of them starts.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>
    /// Registering a name again replaces its builder, also for loads already waiting, since the
    /// builder is looked up at the switch.
    /// </summary>
    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>
    /// Replaces the active scene. Called inside a frame, the switch happens once the frame ends; outside a frame, at once.
    /// </summary>
    public static bool Load(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return false;
        }

        if (Runtime.IsInFrame)
        {
            pendingLoad = name;
            // True means the request was accepted; the old scene is still active.
            return true;
        }

        LoadNow(name);
        return true;
    }

    public static LoadOperation? LoadAsync(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error("Scene '" + name + "' couldn't be loaded because it has not been registered");
            return null;
        }

        var op = new LoadOperation(name) { StartFrame = Clock.FrameCount };
        Async.Add(op);
        return op;
    }

    internal static void ProcessPending()
    {
        for (int i = 0; i < Async.Count; i++)
        {
            LoadOperation op = Async[i];
            int age = Clock.FrameCount - op.StartFrame;
            // Requested in frame 10, an operation is skipped in frame 10, shows 0.9 in frame 11
            // and can switch from frame 12 on.
            if (age < 1)
            {
                continue;
            }

            if (age == 1 || !op.AllowActivation)
            {
                op.Progress = 0.9f;
                // A held operation doesn't block later ones in the list.
                continue;
            }

            // Removed before loading, so the list is consistent if the builder queues another
            // load. The return limits a call to one switch; pendingLoad then waits for the next
            // call.
            Async.RemoveAt(i);
            LoadNow(op.SceneName);
            op.Complete();
            return;
        }

        if (pendingLoad != null)
        {
            string name = pendingLoad;
            // Cleared first, so a Load recorded during LoadNow isn't wiped out.
            pendingLoad = null;
            LoadNow(name);
        }
    }

    private static void LoadNow(string name)
    {
        Scene old = Runtime.ActiveScene;
        List<SceneObject> doomed = Runtime.RentObjectList();
        doomed.AddRange(old.Roots);
        Runtime.DestroyImmediate(doomed);
        Runtime.ReturnObjectList(doomed);
        old.Roots.Clear();
        old.IsLive = false;

        Scene staging = Runtime.BeginBuild(name);
        try
        {
            Builders[name]();
        }
        catch (Exception e)
        {
            // A failed builder doesn't cancel the switch: the old scene is gone, so whatever was
            // built goes live.
            Log.Exception(e);
        }
        finally
        {
            Runtime.EndBuild(staging);
        }

        // Must precede the refresh, since objects built in staging began with ActiveCached false
        // because their scene wasn't live.
        staging.IsLive = true;
        Runtime.ActiveScene = staging;
        List<SceneObject> roots = Runtime.RentObjectList();
        // Works on a copy, so roots added or removed during activation don't disturb the pass.
        roots.AddRange(staging.Roots);
        Runtime.RefreshActivation(roots);
        Runtime.ReturnObjectList(roots);
        try
        {
            SceneLoaded?.Invoke(staging);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void ResetState()
    {
        // Queued operations are dropped without Complete, so their IsDone stays false.
        Builders.Clear();
        Async.Clear();
        pendingLoad = null;
        SceneLoaded = null;
    }
}
