/*
 * Registers the storage-backed providers and id translation with the remote catalogs, then finds,
 * measures and fetches the remote content. Init has to succeed first: it runs the dependency check
 * in FirebaseAppInitializer, whose isInitialized flag the catalog, size and download calls test,
 * failing at once while it is false. After that a caller can load the catalog, ask for the
 * download size and start the download. Results come back through callbacks, and the download
 * itself is polled once per frame by a routine on FlowletsRunner.
 */
using System.Collections;
using Platform;
using Platform.Services;
using Tavik.Utilities;

namespace Tavik.AdvancedSystem;

/// <summary>Connects the cloud file store to the remote catalogs, loads the platform's catalog and downloads the remote content.</summary>
public static class FirebaseStorage
{
    public const string RemoteLabel = "Remote";
    public const string AndroidCatalogPath = "brenic/Android/song/catalog_remote.json";
    public const string IOSCatalogPath = "brenic/iOS/song/catalog_remote.json";
    public const float MegaByte = 1048576f;

    private static bool registered;

    static FirebaseStorage() => Runtime.AfterReset += () => registered = false;

    public static string CatalogPath => Application.Platform == RuntimePlatform.IPhonePlayer ? IOSCatalogPath : AndroidCatalogPath;

    /// <summary>
    /// Can be called again after a failure: the registrations are skipped and only the dependency
    /// check is repeated.
    /// </summary>
    public static void Init(Action? onComplete, Action? onFail)
    {
        // Providers and the translation go on once: a second set would serve every entry twice.
        if (!registered)
        {
            registered = true;
            RemoteCatalogs.AddResourceProvider(new StorageBridge.BundleProvider());
            RemoteCatalogs.AddResourceProvider(new StorageBridge.JsonProvider());
            RemoteCatalogs.AddResourceProvider(new StorageBridge.HashProvider());
            // Held in a local because the lambda below replaces the property; reading the property
            // inside it would make the transform call itself.
            Func<ResourceLocation, string>? earlier = RemoteCatalogs.InternalIdTransform;
            // An existing transform runs first, and its result is wrapped in a new location with
            // the same ProviderId, so both translations apply in order.
            RemoteCatalogs.InternalIdTransform = earlier == null
                ? StorageBridge.TransformInternalId
                : location => StorageBridge.TransformInternalId(new ResourceLocation(earlier(location), location.ProviderId));
        }

        _ = CloudStorage.DefaultInstance;
        FirebaseAppInitializer.Init(
            () =>
            {
                // Runs before onComplete, so the bridge already knows setup is over when the
                // caller goes on to load the catalog.
                StorageBridge.SetupFinished();
                onComplete?.Invoke();
            },
            onFail);
    }

    public static void LoadCatalog(Action? onComplete, Action? onFail)
    {
        if (!FirebaseAppInitializer.isInitialized)
        {
            onFail?.Invoke();
            return;
        }

        LoadCatalog(CatalogPath, onComplete, onFail);
    }

    public static void GetRemoteAssetSize(Action<bool, float>? onComplete, Action? onFail)
    {
        if (!FirebaseAppInitializer.isInitialized)
        {
            onFail?.Invoke();
            return;
        }

        RemoteCatalogs.GetDownloadSizeAsync(RemoteLabel).Completed += op =>
        {
            if (op.Status == LoadStatus.Succeeded)
            {
                // The flag tells whether anything is left to download. For example, 5,242,880
                // bytes arrive as (true, 5), and 0 bytes as (false, 0).
                onComplete?.Invoke(op.Result > 0, op.Result / MegaByte);
            }
            else
            {
                onFail?.Invoke();
            }
        };
    }

    public static void DownloadRemoteAsset(Action? onComplete, Action? onFail, Action<float>? progress)
    {
        if (!FirebaseAppInitializer.isInitialized)
        {
            onFail?.Invoke();
            return;
        }

        FlowletsRunner.Instance.StartFlowlets(Download(onComplete, onFail, progress));
    }

    public static void PrewarmData(IList<string> keys, Action? onComplete) => StorageBridge.PrewarmDependencies(keys, onComplete);

    private static void LoadCatalog(string path, Action? onComplete, Action? onFail)
    {
        // The store path is first resolved to a download address, and the catalog is then loaded
        // from that address; failure in either step ends in onFail.
        CloudStorage.DefaultInstance.GetReference(path).GetDownloadUrlAsync().ContinueOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully)
            {
                onFail?.Invoke();
                return;
            }

            RemoteCatalogs.LoadContentCatalogAsync(task.Result!.ToString()).Completed += op =>
            {
                if (op.Status == LoadStatus.Succeeded)
                {
                    onComplete?.Invoke();
                }
                else
                {
                    onFail?.Invoke();
                }
            };
        });
    }

    private static IEnumerator Download(Action? onComplete, Action? onFail, Action<float>? progress)
    {
        RemoteOperation<bool> op = RemoteCatalogs.DownloadDependenciesAsync(RemoteLabel, false);
        while (true)
        {
            // Tested before progress is reported, so progress hears only from an unfinished
            // operation; a caller that wants a full bar sets it in onComplete.
            if (op.IsDone)
            {
                if (op.Status == LoadStatus.Succeeded)
                {
                    onComplete?.Invoke();
                }
                else
                {
                    onFail?.Invoke();
                }

                // Released only here, after Status has been read.
                op.Release();
                yield break;
            }

            progress?.Invoke(op.PercentComplete);
            yield return Wait.EndOfFrame;
        }
    }
}
