namespace Platform;

/// <summary>How an addressable load ended.</summary>
public enum LoadStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// One load of an addressable asset: progress while it runs, then a status and a result.
/// Yield it from a routine to wait for it. The result stays reachable until the handle is released.
/// </summary>
public sealed class AssetLoadHandle : IWaitable
{
    internal AssetLoadHandle(string key, int frames)
    {
        Key = key;
        FramesNeeded = frames;
    }

    public string Key { get; }

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float Progress { get; private set; }

    public LoadStatus Status { get; private set; }

    public object? Result { get; private set; }

    /// <summary>Why the load failed; null otherwise.</summary>
    public string? Error { get; private set; }

    /// <summary>False once released (or after the world was reset).</summary>
    public bool IsValid { get; private set; } = true;

    private Action<AssetLoadHandle>? completed;

    /// <summary>
    /// Raised once when the load ends, successful or not. A listener added after the end is called at once:
    /// a load that takes no frames has ended before its caller could listen.
    /// </summary>
    public event Action<AssetLoadHandle>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }

            if (IsDone)
            {
                Notify(value);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    internal int FramesNeeded { get; }

    internal int FramesDone { get; set; }

    public void Release() => Addressables.Release(this);

    internal void SetProgress(float p) => Progress = p;

    internal void Finish(LoadStatus status, object? result, string? error)
    {
        Status = status;
        Result = result;
        Error = error;
        Progress = 1f;
        IsDone = true;
        Action<AssetLoadHandle>? done = completed;
        completed = null;
        if (done != null)
        {
            Notify(done);
        }
    }

    private void Notify(Action<AssetLoadHandle> listeners)
    {
        try
        {
            listeners(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal void Invalidate()
    {
        IsValid = false;
        Result = null;
    }

    public override string ToString() => Key + " (" + Status + ")";
}

/// <summary>
/// The addressable asset system: assets loaded by key, over a number of frames, with progress and a status.
/// Content registers what it offers; tests make entries slow or failing. Loads advance at the start of each frame.
/// </summary>
public static class Addressables
{
    private sealed class Entry
    {
        public object? Asset;
        public Func<object?>? Factory;
        public int Frames = -1;
        public string? FailWith;
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => -100;

        public void OnFrameStart() => AdvanceLoads();

        public void OnReset() => ResetState();
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly List<AssetLoadHandle> Running = new();
    private static readonly List<AssetLoadHandle> Finishing = new();
    private static readonly Dictionary<string, int> Started = new(StringComparer.Ordinal);
    private static readonly List<string> ClearedCaches = new();

    static Addressables() => Runtime.AddService(new Service());

    /// <summary>Frames a load takes when its entry does not say; 0 completes inside the load call.</summary>
    public static int DefaultLoadFrames { get; set; }

    public static void Register(string key, object asset, int loadFrames = -1)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(asset);
        Entries[key] = new Entry { Asset = asset, Frames = loadFrames };
    }

    /// <summary>Registers an asset made when a load of it completes.</summary>
    public static void Register(string key, Func<object?> factory, int loadFrames = -1)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(factory);
        Entries[key] = new Entry { Factory = factory, Frames = loadFrames };
    }

    /// <summary>Registers a key whose loads fail with <paramref name="error"/> after their frames.</summary>
    public static void RegisterFailing(string key, string error, int loadFrames = -1)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = new Entry { FailWith = error ?? "load failed", Frames = loadFrames };
    }

    public static void Unregister(string key) => Entries.Remove(key);

    public static bool IsRegistered(string key) => Entries.ContainsKey(key);

    /// <summary>How many loads of <paramref name="key"/> were started since the last reset.</summary>
    public static int LoadsStarted(string key) => Started.TryGetValue(key, out int n) ? n : 0;

    /// <summary>The keys whose downloaded dependencies were cleared, oldest first.</summary>
    public static IReadOnlyList<string> ClearedDependencyCaches => ClearedCaches;

    /// <summary>Starts loading the asset under <paramref name="key"/>. An unknown key fails like any other load.</summary>
    public static AssetLoadHandle LoadAsset(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries.TryGetValue(key, out Entry? entry);
        int frames = entry != null && entry.Frames >= 0 ? entry.Frames : Math.Max(0, DefaultLoadFrames);
        var handle = new AssetLoadHandle(key, frames);
        Started[key] = LoadsStarted(key) + 1;
        if (frames == 0)
        {
            Complete(handle);
        }
        else
        {
            Running.Add(handle);
        }

        return handle;
    }

    /// <summary>Forgets what was downloaded for the key. Everything here is local, so this only records the request.</summary>
    public static bool ClearDependencyCache(string key)
    {
        ClearedCaches.Add(key);
        return Entries.ContainsKey(key);
    }

    public static void Release(AssetLoadHandle? handle)
    {
        if (handle == null || !handle.IsValid)
        {
            return;
        }

        Running.Remove(handle);
        handle.Invalidate();
    }

    private static void AdvanceLoads()
    {
        if (Running.Count == 0)
        {
            return;
        }

        for (int i = Running.Count - 1; i >= 0; i--)
        {
            AssetLoadHandle h = Running[i];
            h.FramesDone++;
            if (h.FramesDone >= h.FramesNeeded)
            {
                Running.RemoveAt(i);
                Finishing.Add(h);
            }
            else
            {
                h.SetProgress((float)h.FramesDone / h.FramesNeeded);
            }
        }

        // Completed in the order the loads were started.
        for (int i = Finishing.Count - 1; i >= 0; i--)
        {
            Complete(Finishing[i]);
        }

        Finishing.Clear();
    }

    private static void Complete(AssetLoadHandle handle)
    {
        if (!Entries.TryGetValue(handle.Key, out Entry? entry))
        {
            handle.Finish(LoadStatus.Failed, null, "No asset is registered under the key '" + handle.Key + "'");
            return;
        }

        if (entry.FailWith != null)
        {
            handle.Finish(LoadStatus.Failed, null, entry.FailWith);
            return;
        }

        object? asset = entry.Asset;
        if (asset == null && entry.Factory != null)
        {
            try
            {
                asset = entry.Factory();
            }
            catch (Exception e)
            {
                handle.Finish(LoadStatus.Failed, null, e.Message);
                return;
            }

            // Made once, like a loaded asset that stays in memory.
            entry.Asset = asset;
        }

        if (asset == null)
        {
            handle.Finish(LoadStatus.Failed, null, "The asset under the key '" + handle.Key + "' is empty");
            return;
        }

        handle.Finish(LoadStatus.Succeeded, asset, null);
    }

    private static void ResetState()
    {
        foreach (AssetLoadHandle h in Running)
        {
            h.Invalidate();
        }

        Running.Clear();
        Finishing.Clear();
        Entries.Clear();
        Started.Clear();
        ClearedCaches.Clear();
        DefaultLoadFrames = 0;
    }
}
