using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>Where a remote entry lives and which provider serves it.</summary>
public sealed class ResourceLocation
{
    public ResourceLocation(string internalId, string providerId)
    {
        InternalId = internalId ?? "";
        ProviderId = providerId ?? "";
    }

    public string InternalId { get; }

    public string ProviderId { get; }
}

/// <summary>Serves remote entries of some kind to the addressable system.</summary>
public interface IResourceProvider
{
    string ProviderId { get; }

    /// <summary>Whether it serves the entry at <paramref name="location"/>.</summary>
    bool CanProvide(ResourceLocation location);
}

/// <summary>A remote-content operation: done, status, progress, result; yield it from a routine to wait for it.</summary>
public sealed class RemoteOperation<T> : IWaitable
{
    internal RemoteOperation()
    {
    }

    public bool IsDone { get; private set; }

    public LoadStatus Status { get; private set; }

    public T? Result { get; private set; }

    public string? Error { get; private set; }

    /// <summary>0 to 1; of a download, the share of its bytes that arrived.</summary>
    public float PercentComplete { get; internal set; }

    public bool IsValid { get; private set; } = true;

    internal Action? OnRelease { get; set; }

    private Action<RemoteOperation<T>>? completed;

    /// <summary>Raised once when the operation ends; a listener added after the end is called at once.</summary>
    public event Action<RemoteOperation<T>>? Completed
    {
        add
        {
            if (value == null)
            {
                return;
            }

            if (IsDone)
            {
                value(this);
            }
            else
            {
                completed += value;
            }
        }

        remove => completed -= value;
    }

    public void Release()
    {
        if (!IsValid)
        {
            return;
        }

        IsValid = false;
        OnRelease?.Invoke();
        OnRelease = null;
    }

    internal void Succeed(T result)
    {
        if (IsDone)
        {
            return;
        }

        Result = result;
        Status = LoadStatus.Succeeded;
        PercentComplete = 1f;
        IsDone = true;
        Notify();
    }

    internal void Fail(string error)
    {
        if (IsDone)
        {
            return;
        }

        Error = error;
        Status = LoadStatus.Failed;
        IsDone = true;
        Notify();
    }

    private void Notify()
    {
        Action<RemoteOperation<T>>? done = completed;
        completed = null;
        try
        {
            done?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

/// <summary>
/// The remote side of the addressable system: resource providers, an address-translation function, content
/// catalogs loaded from an address (JSON: {"labels": {label: [{"id", "size" in bytes, "provider"}]}}), the download
/// size of a label and the download of its entries with progress into a cache folder ("remote_content").
/// An entry id is an address, a path beside the catalog, or an id that some registered provider serves.
/// </summary>
public static class RemoteCatalogs
{
    public const string CacheFolderName = "remote_content";

    private sealed class Entry
    {
        public required string Id;
        public required string ProviderId;
        public required long Size;
        public required Uri CatalogAddress;
    }

    private sealed class Download
    {
        public required RemoteOperation<bool> Operation;
        public required List<Entry> Entries;
        public required long Total;
        public int Index;
        public long Done;
        public HttpOperation? Running;
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => -70;

        public void OnFrameStart() => Advance();

        public void OnReset() => ResetState();
    }

    private static readonly List<IResourceProvider> Providers = new();
    private static readonly Dictionary<string, List<Entry>> Labels = new(StringComparer.Ordinal);
    private static readonly List<Download> Downloads = new();

    static RemoteCatalogs() => Runtime.AddService(new Service());

    public static IReadOnlyList<IResourceProvider> ResourceProviders => Providers;

    /// <summary>Applied to every entry id before it is fetched; set it to combine with the one already there.</summary>
    public static Func<ResourceLocation, string>? InternalIdTransform { get; set; }

    public static string CacheFolder => DataFolder.PathOf(CacheFolderName);

    public static int CatalogsLoaded { get; private set; }

    public static void AddResourceProvider(IResourceProvider provider) => Providers.Add(provider ?? throw new ArgumentNullException(nameof(provider)));

    /// <summary>Loads the catalog at <paramref name="address"/> and adds its labels.</summary>
    public static RemoteOperation<bool> LoadContentCatalogAsync(string address)
    {
        var op = new RemoteOperation<bool>();
        if (!Http.TryParseAddress(address, out Uri? uri, out string error))
        {
            ServiceQueue.Post(() => op.Fail(error));
            return op;
        }

        HttpOperation get = Http.GetBytes(address, Http.MegaByte * 8);
        Watch(get, () =>
        {
            if (get.Failed)
            {
                op.Fail(get.Error ?? "The catalog could not be downloaded");
            }
            else if (TryReadCatalog(get.Text, uri!, out string? problem))
            {
                CatalogsLoaded++;
                op.Succeed(true);
            }
            else
            {
                op.Fail(problem!);
            }

            get.Release();
        });
        return op;
    }

    /// <summary>The bytes still to download for <paramref name="label"/>; fails for a label no loaded catalog has.</summary>
    public static RemoteOperation<long> GetDownloadSizeAsync(string label)
    {
        var op = new RemoteOperation<long>();
        ServiceQueue.Post(() =>
        {
            if (!Labels.TryGetValue(label ?? "", out List<Entry>? entries))
            {
                op.Fail("No loaded catalog has the label " + label);
                return;
            }

            long size = 0;
            foreach (Entry e in entries)
            {
                if (!IsCached(e))
                {
                    size += e.Size;
                }
            }

            op.Succeed(size);
        });
        return op;
    }

    /// <summary>Downloads every entry of <paramref name="label"/> not yet cached. The operation stays until released.</summary>
    public static RemoteOperation<bool> DownloadDependenciesAsync(string label, bool autoReleaseHandle)
    {
        var op = new RemoteOperation<bool>();
        if (!Labels.TryGetValue(label ?? "", out List<Entry>? entries))
        {
            op.Fail("No loaded catalog has the label " + label);
            return op;
        }

        var pending = new List<Entry>();
        long total = 0;
        foreach (Entry e in entries)
        {
            if (!IsCached(e))
            {
                pending.Add(e);
                total += e.Size;
            }
        }

        if (pending.Count == 0)
        {
            op.Succeed(true);
            return op;
        }

        var d = new Download { Operation = op, Entries = pending, Total = total };
        op.OnRelease = () => d.Running?.Release();
        Downloads.Add(d);
        if (autoReleaseHandle)
        {
            Watch(op, op.Release);
        }

        return op;
    }

    /// <summary>The cached file of a label's entry, once downloaded.</summary>
    public static string? CachedFile(string label, string id)
    {
        if (Labels.TryGetValue(label, out List<Entry>? entries))
        {
            foreach (Entry e in entries)
            {
                if (e.Id == id && IsCached(e))
                {
                    return CachePath(e);
                }
            }
        }

        return null;
    }

    private static bool TryReadCatalog(string text, Uri address, out string? problem)
    {
        problem = null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["labels"] is not JsonObject labels)
            {
                problem = "The catalog has no labels";
                return false;
            }

            var read = new Dictionary<string, List<Entry>>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, JsonNode?> label in labels)
            {
                if (label.Value is not JsonArray list)
                {
                    problem = "The label " + label.Key + " is not a list";
                    return false;
                }

                var entries = new List<Entry>();
                foreach (JsonNode? n in list)
                {
                    if (n is not JsonObject o || o["id"] is not JsonValue idv || !idv.TryGetValue(out string? id) || string.IsNullOrEmpty(id)
                        || o["size"] is not JsonValue sv || !sv.TryGetValue(out long size) || size < 0)
                    {
                        problem = "An entry of " + label.Key + " has no id or size";
                        return false;
                    }

                    string provider = o["provider"] is JsonValue pv && pv.TryGetValue(out string? p) ? p ?? "" : "";
                    entries.Add(new Entry { Id = id, ProviderId = provider, Size = size, CatalogAddress = address });
                }

                read[label.Key] = entries;
            }

            foreach (KeyValuePair<string, List<Entry>> pair in read)
            {
                Labels[pair.Key] = pair.Value;
            }

            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            problem = "The catalog is malformed";
            return false;
        }
    }

    private static void Advance()
    {
        for (int i = Downloads.Count - 1; i >= 0; i--)
        {
            Download d = Downloads[i];
            if (!d.Operation.IsValid || Step(d))
            {
                Downloads.RemoveAt(i);
            }
        }
    }

    // True once the download has ended.
    private static bool Step(Download d)
    {
        while (true)
        {
            if (d.Running != null)
            {
                HttpOperation r = d.Running;
                if (!r.IsDone)
                {
                    d.Operation.PercentComplete = Percent(d, (long)r.DownloadedBytes);
                    return false;
                }

                d.Running = null;
                if (r.Failed)
                {
                    d.Operation.Fail("Download of " + Http.Redact(r.Url) + " failed: " + r.Error);
                    return true;
                }

                d.Done += d.Entries[d.Index].Size;
                d.Index++;
                d.Operation.PercentComplete = Percent(d, 0);
            }

            if (d.Index >= d.Entries.Count)
            {
                d.Operation.Succeed(true);
                return true;
            }

            Entry e = d.Entries[d.Index];
            if (!TryAddress(e, out string url, out string? error))
            {
                d.Operation.Fail(error!);
                return true;
            }

            d.Running = Http.GetFile(url, CachePath(e), Math.Max(e.Size, 1) + Http.MegaByte);
        }
    }

    private static float Percent(Download d, long running) =>
        d.Total <= 0 ? 0f : Math.Clamp((float)((double)(d.Done + running) / d.Total), 0f, 1f);

    private static bool TryAddress(Entry e, out string url, out string? error)
    {
        error = null;
        var location = new ResourceLocation(e.Id, e.ProviderId);
        string id = InternalIdTransform != null ? InternalIdTransform(location) : e.Id;
        if (Http.TryParseAddress(id, out _, out _))
        {
            url = id;
            return true;
        }

        if (id.Contains("://", StringComparison.Ordinal))
        {
            bool served = false;
            foreach (IResourceProvider p in Providers)
            {
                served |= p.CanProvide(location);
            }

            url = "";
            error = served ? "The address of " + e.Id + " could not be translated" : "No resource provider serves " + e.Id;
            return false;
        }

        if (Uri.TryCreate(e.CatalogAddress, id, out Uri? beside))
        {
            url = beside.ToString();
            return true;
        }

        url = "";
        error = "The entry " + e.Id + " has no address";
        return false;
    }

    private static bool IsCached(Entry e)
    {
        try
        {
            var info = new FileInfo(CachePath(e));
            return info.Exists && info.Length == e.Size;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    // Named by a hash of the id: whatever a catalog says, nothing lands outside the cache folder.
    private static string CachePath(Entry e)
    {
        string hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(e.Id)))[..24].ToLowerInvariant();
        return Path.Combine(CacheFolder, hash);
    }

    private static void Watch(IWaitable op, Action then)
    {
        // Polled from the queue, frame by frame, without a component.
        void Poll()
        {
            if (op.IsDone)
            {
                then();
            }
            else
            {
                ServiceQueue.Post(Poll);
            }
        }

        ServiceQueue.Post(Poll);
    }

    private static void ResetState()
    {
        Providers.Clear();
        Labels.Clear();
        Downloads.Clear();
        InternalIdTransform = null;
        CatalogsLoaded = 0;
    }
}

/// <summary>
/// The published bridge between the cloud file store and the remote catalogs: three resource providers for
/// entries kept in the store ("storage://path"), the translation of those ids to download addresses once its
/// set-up is finished, and the pre-warming of dependencies.
/// </summary>
public static class StorageBridge
{
    public const string StoragePrefix = "storage://";

    static StorageBridge() => Runtime.AfterReset += () => IsReady = false;

    /// <summary>Whether the hosted services told the bridge their set-up is finished.</summary>
    public static bool IsReady { get; private set; }

    public static void SetupFinished() => IsReady = true;

    /// <summary>The translation function to add to the remote catalogs' own.</summary>
    public static string TransformInternalId(ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(location);
        string id = location.InternalId;
        if (!IsReady || !id.StartsWith(StoragePrefix, StringComparison.Ordinal))
        {
            return id;
        }

        string path = id[StoragePrefix.Length..];
        return CloudStorage.TryResolve(path, out _) ? CloudStorage.Scheme + "://" + CloudStorage.Host + "/" + path : id;
    }

    /// <summary>Readies the entries behind <paramref name="keys"/>; everything is local, so it only answers at the next frame.</summary>
    public static void PrewarmDependencies(IList<string> keys, Action? onComplete) => ServiceQueue.Post(() => onComplete?.Invoke());

    /// <summary>Serves store-kept bundles.</summary>
    public sealed class BundleProvider : IResourceProvider
    {
        public string ProviderId => "StorageBridge.Bundle";

        public bool CanProvide(ResourceLocation location) => Serves(location, ".bundle");
    }

    /// <summary>Serves store-kept JSON assets (catalogs among them).</summary>
    public sealed class JsonProvider : IResourceProvider
    {
        public string ProviderId => "StorageBridge.Json";

        public bool CanProvide(ResourceLocation location) => Serves(location, ".json");
    }

    /// <summary>Serves the hashes that tell whether a store-kept catalog changed.</summary>
    public sealed class HashProvider : IResourceProvider
    {
        public string ProviderId => "StorageBridge.Hash";

        public bool CanProvide(ResourceLocation location) => Serves(location, ".hash");
    }

    private static bool Serves(ResourceLocation l, string extension) =>
        l.InternalId.StartsWith(StoragePrefix, StringComparison.Ordinal) && l.InternalId.EndsWith(extension, StringComparison.OrdinalIgnoreCase);
}
