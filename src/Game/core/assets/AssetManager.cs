/*
 * Serves asset requests by key through callbacks instead of return values. LoadAsset sends a
 * request down one of three paths: join a running load, answer from the cache, or start a new
 * load. Joining and starting both run as routines on FlowletsRunner and end in Complete, which
 * checks status and type, caches the handle and passes the asset to Deliver. A key sits in
 * downloadingHandler while its load is polled and enters cachedHandlers only after a success. Both
 * dictionaries are emptied when the runtime resets.
 */
using System.Collections;
using Platform;
using Tavik.Utilities;

namespace Tavik.AdvancedSystem;

public delegate void OnLoadAssetSuccessDelegate<T>(string key, T asset);

/// <summary>
/// Loads addressable assets by key and keeps every successful load for the rest of the process. A second request
/// for a key that is still loading waits for that load; running loads are polled at the end of every frame.
/// </summary>
public static class AssetManager
{
    private static readonly Dictionary<string, AssetLoadHandle> cachedHandlers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AssetLoadHandle> downloadingHandler = new(StringComparer.Ordinal);
    private static readonly WaitEndOfFrame endFrame = Wait.EndOfFrame;

    // The loads and the runner belonged to the world that was reset.
    static AssetManager() => Runtime.AfterReset += () =>
    {
        cachedHandlers.Clear();
        downloadingHandler.Clear();
    };

    public static bool IsCached(string assetKey) => cachedHandlers.ContainsKey(assetKey);

    public static bool IsLoading(string assetKey) => downloadingHandler.ContainsKey(assetKey);

    public static void LoadAsset<T>(string assetKey, OnLoadAssetSuccessDelegate<T>? onComplete, Action? onFail = null, Action<float>? onPercent = null)
    {
        // Dictionary lookups throw on a null key, so it becomes a failure callback before any of
        // them runs.
        if (assetKey == null)
        {
            Log.Error("[AssetManager] Can't load an asset without a key");
            Callbacks.Call(onFail);
            return;
        }

        if (downloadingHandler.ContainsKey(assetKey))
        {
            FlowletsRunner.Instance.StartFlowlets(WaitForRunningLoad(assetKey, onComplete, onFail, onPercent));
            return;
        }

        if (cachedHandlers.TryGetValue(assetKey, out AssetLoadHandle? cached))
        {
            // Handles are stored without their asset type, so the type is checked for each
            // request. A mismatch fails this request only; the entry stays cached for callers that
            // ask for the right type.
            if (cached.Result is T asset)
            {
                Deliver(assetKey, asset, onComplete);
            }
            else
            {
                Log.Error(WrongType<T>(assetKey, cached.Result));
                Callbacks.Call(onFail);
            }

            return;
        }

        FlowletsRunner.Instance.StartFlowlets(Load(assetKey, onComplete, onFail, onPercent));
    }

    /// <summary>
    /// Affects finished loads only: a key that is still loading has no entry here, so its load runs
    /// on and is cached when it succeeds.
    /// </summary>
    public static void UnLoadAsset(string assetKey)
    {
        if (cachedHandlers.Remove(assetKey, out AssetLoadHandle? handle))
        {
            handle.Release();
        }
    }

    public static void RemoveAsset(string assetKey) => Addressables.ClearDependencyCache(assetKey);

    public static void UnloadAllAsset()
    {
        foreach (AssetLoadHandle handle in cachedHandlers.Values)
        {
            if (handle.IsValid)
            {
                handle.Release();
            }
        }

        cachedHandlers.Clear();
    }

    private static IEnumerator Load<T>(string key, OnLoadAssetSuccessDelegate<T>? onComplete, Action? onFail, Action<float>? onPercent)
    {
        AssetLoadHandle handle = Addressables.LoadAsset(key);
        // Registered before the first yield, so requests that arrive while this load runs join it.
        downloadingHandler[key] = handle;
        while (!handle.IsDone)
        {
            Callbacks.Call(onPercent, handle.Progress);
            yield return endFrame;
        }

        // Removed before the callbacks run, so a callback that asks for the same key again is
        // answered from the cache, or starts a new load after a failure.
        downloadingHandler.Remove(key);
        Complete(key, handle, onComplete, onFail);
    }

    private static IEnumerator WaitForRunningLoad<T>(string key, OnLoadAssetSuccessDelegate<T>? onComplete, Action? onFail, Action<float>? onPercent)
    {
        // Held in a local because Load removes the key when it ends, which may happen before this
        // routine resumes.
        AssetLoadHandle handle = downloadingHandler[key];
        while (!handle.IsDone)
        {
            Callbacks.Call(onPercent, handle.Progress);
            yield return endFrame;
        }

        Complete(key, handle, onComplete, onFail);
    }

    private static void Complete<T>(string key, AssetLoadHandle handle, OnLoadAssetSuccessDelegate<T>? onComplete, Action? onFail)
    {
        if (handle.Status == LoadStatus.Succeeded && handle.IsValid)
        {
            if (handle.Result is T asset)
            {
                // The starter and every waiter arrive here with the same handle; the first one
                // whose type matches adds it and the rest leave the entry as it is.
                cachedHandlers.TryAdd(key, handle);
                Deliver(key, asset, onComplete);
                return;
            }

            Log.Error(WrongType<T>(key, handle.Result));
        }

        // Nothing is cached: the next request starts a new load.
        Callbacks.Call(onFail);
    }

    // The load itself succeeded and stays cached: a failing callback is the caller's fault, not a failed load.
    private static void Deliver<T>(string key, T asset, OnLoadAssetSuccessDelegate<T>? onComplete)
    {
        if (onComplete == null)
        {
            return;
        }

        try
        {
            onComplete(key, asset);
        }
        catch (Exception e)
        {
            Log.Error("[AssetManager] The completion callback for " + key + " failed: " + e.Message);
        }
    }

    private static string WrongType<T>(string key, object? result) =>
        "[AssetManager] Asset " + key + " is " + (result?.GetType().FullName ?? "nothing") + ", not " + typeof(T).FullName;
}
