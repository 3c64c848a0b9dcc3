/*
 * Queues requests for assets and works them off in one routine, RunQueue. Each request unloads the
 * current bundle, fetches it again through the bundle cache and takes its asset from the fresh
 * copy, either at once (GetAsset) or over several frames (GetAssetAsync). The static url, cacheKey
 * and expectedHash describe the bundle and are read when a job starts, not when it is queued, so
 * changing them also affects waiting jobs.
 */
using System.Collections;
using Platform;
using Platform.Services;

namespace Norva.Utilities
{
    /// <summary>
    /// The asset is null when what was loaded is not a T.
    /// </summary>
    public delegate void LoadAssetCallBack<T>(T? asset);

    public delegate void AssetDownloadProcessCallback(float process);

    public delegate void AssetLoadProcessCallback(float process);

    public delegate void DownloadCallBack(AssetBundle bundle);

    /// <summary>
    /// Fetches the one asset bundle from its address into the bundle cache and loads named assets out of it, with
    /// download and load progress. Requests run one after another, so a new request never unloads the bundle under a
    /// load that is still running.
    /// </summary>
    public class ResourcesManager : Singleton<ResourcesManager>
    {
        public const string NoBundleLine = "Download success but fail to load bundle";

        /// <summary>
        /// The bundle of the latest successful request; null while a download runs and after one
        /// that failed.
        /// </summary>
        public static AssetBundle? bundle;
        public static string url = "";
        public static string cacheKey = "";

        /// <summary>The SHA-256 of the archive, when known: a bundle that does not match is refused and dropped from the cache.</summary>
        public static string? expectedHash;

        /// <summary>
        /// Holds iterators that have not begun: no line of a job runs before RunQueue takes it out.
        /// </summary>
        private static readonly Queue<IEnumerator> Pending = new();
        private static Routine? running;

        static ResourcesManager() => Runtime.AfterReset += () =>
        {
            bundle = null;
            url = "";
            cacheKey = "";
            expectedHash = null;
            Pending.Clear();
            running = null;
        };

        /// <summary>Requests waiting behind the running one.</summary>
        public static int QueuedRequests => Pending.Count;

        /// <summary>
        /// Loads the asset in the same step in which the bundle arrives, so unlike GetAssetAsync it
        /// has no load progress to report.
        /// </summary>
        public static void GetAsset<T>(string assetName, LoadAssetCallBack<T>? callback, AssetDownloadProcessCallback? downloadProcessCallback)
            where T : class =>
            Enqueue(DownloadBundle(downloadProcessCallback, b => callback?.Invoke(b.LoadAsset<T>(assetName))));

        public static void GetAssetAsync<T>(string assetName, LoadAssetCallBack<T>? callback, AssetDownloadProcessCallback? downloadProcessCallback, AssetLoadProcessCallback? assetLoadProcessCallback)
            where T : class
        {
            // Shared by the two lambdas: the first fills it once the bundle is there, the second
            // reads it afterwards. It stays null if the download failed, and Sequence then skips
            // the load.
            LoadAssetAsync<T>? load = null;
            Enqueue(Sequence(
                DownloadBundle(downloadProcessCallback, b => load = new LoadAssetAsync<T>(b, assetName, callback, assetLoadProcessCallback)),
                () => load?.Run()));
        }

        /// <summary>Progress as the request reports it, over 0.9 and kept within 0..1.</summary>
        public static float Scaled(float progress) => Math.Clamp(progress / 0.9f, 0f, 1f);

        private static void Enqueue(IEnumerator job)
        {
            Pending.Enqueue(job);
            // The IsDone test is needed besides null: if RunQueue finishes within StartRoutine, it
            // clears the field first, and the assignment below then stores the finished routine.
            if (running == null || running.IsDone)
            {
                running = Instance.StartRoutine(RunQueue());
            }
        }

        private static IEnumerator RunQueue()
        {
            // The count is read again after each job, so requests added meanwhile, even from a
            // callback, are served by this same run.
            while (Pending.Count > 0)
            {
                // Yielding the job itself makes the queue wait until it has ended, which keeps
                // requests from overlapping.
                yield return Pending.Dequeue();
            }

            running = null;
        }

        /// <summary>
        /// The second step is passed as a function because it can only be built from what the first
        /// one leaves behind.
        /// </summary>
        private static IEnumerator Sequence(IEnumerator first, Func<IEnumerator?> then)
        {
            yield return first;
            IEnumerator? next = then();
            if (next != null)
            {
                yield return next;
            }
        }

        private static IEnumerator DownloadBundle(AssetDownloadProcessCallback? progress, DownloadCallBack completion)
        {
            // The previous bundle goes, with what was already taken from it left alone.
            bundle?.Unload(false);
            // Cleared at once, so a failed request does not leave a reference to the unloaded
            // bundle.
            bundle = null;
            BundleRequest request = AssetBundles.Request(url, cacheKey, expectedHash);
            while (!request.IsDone)
            {
                progress?.Invoke(Scaled(request.DownloadProgress));
                yield return Wait.EndOfFrame;
            }

            // Sent whatever the result, so 1 means that the request has ended, not that it
            // succeeded.
            progress?.Invoke(1f);
            if (request.Result != HttpResult.Success)
            {
                Log.Error(request.Error ?? "The bundle request failed");
            }
            else if (request.Bundle == null)
            {
                Log.Error(NoBundleLine);
            }
            else
            {
                // Stored before completion runs, so code called from there already sees the new
                // bundle.
                bundle = request.Bundle;
                completion(bundle);
            }

            // Comes last, after the result, the error and the bundle have been read.
            request.Release();
        }

        private sealed class LoadAssetAsync<T>
            where T : class
        {
            private readonly AssetBundle source;
            private readonly string name;
            private readonly LoadAssetCallBack<T>? callback;
            private readonly AssetLoadProcessCallback? progress;

            public LoadAssetAsync(AssetBundle source, string name, LoadAssetCallBack<T>? callback, AssetLoadProcessCallback? progress)
            {
                this.source = source;
                this.name = name;
                this.callback = callback;
                this.progress = progress;
            }

            /// <summary>
            /// Runs as part of its queue job, so the next DownloadBundle, which unloads the bundle,
            /// starts only after this load is over.
            /// </summary>
            public IEnumerator Run()
            {
                BundleAssetLoad load = source.LoadAssetAsync<T>(name);
                while (!load.IsDone)
                {
                    progress?.Invoke(Scaled(load.Progress));
                    yield return Wait.EndOfFrame;
                }

                progress?.Invoke(1f);
                // The cast gives null instead of throwing when the asset has another type.
                callback?.Invoke(load.Asset as T);
            }
        }
    }
}
