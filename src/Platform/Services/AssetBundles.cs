using System.IO.Compression;
using System.Security.Cryptography;
using Platform.Audio;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// A packaged set of assets: a zip archive whose entries are pictures (.png), sounds (.wav) and texts (anything else).
/// Assets are made from their entries on first load and kept, so an asset already taken survives an unload.
/// Entries whose names would leave a folder are refused. Nothing in a bundle is ever run.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>The most bytes a bundle may unpack to.</summary>
    public const long MaxUnpackedBytes = 100 * Http.MegaByte;

    private readonly Dictionary<string, byte[]> entries;
    private readonly Dictionary<string, object?> made = new(StringComparer.Ordinal);

    private AssetBundle(string name, Dictionary<string, byte[]> entries)
    {
        Name = name;
        this.entries = entries;
    }

    public string Name { get; }

    public IReadOnlyCollection<string> EntryNames => entries.Keys;

    public bool IsUnloaded { get; private set; }

    /// <summary>The asset named <paramref name="name"/> (with or without its extension) as a <typeparamref name="T"/>; none when missing or of another type.</summary>
    public T? LoadAsset<T>(string name)
        where T : class
    {
        if (IsUnloaded || !TryFind(name, out string key))
        {
            return null;
        }

        object? asset = Make(key, typeof(T) == typeof(Sprite));
        return asset as T;
    }

    /// <summary>Loads over a few frames, with progress.</summary>
    public BundleAssetLoad LoadAssetAsync<T>(string name)
        where T : class
    {
        var load = new BundleAssetLoad(() => LoadAsset<T>(name));
        AssetBundles.Track(load);
        return load;
    }

    /// <summary>Lets go of the bundle's data; assets taken from it stay usable.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        IsUnloaded = true;
        entries.Clear();
        made.Clear();
    }

    /// <summary>A bundle from zip bytes; none when they are no zip archive or unpack too large.</summary>
    internal static AssetBundle? Open(string name, byte[] bytes)
    {
        try
        {
            using var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            var read = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            foreach (ZipArchiveEntry e in zip.Entries)
            {
                if (e.FullName.EndsWith('/'))
                {
                    continue;
                }

                if (!IsSafeEntryName(e.FullName))
                {
                    Log.Warning("Refused the bundle entry \"" + e.FullName + "\": its name leaves the bundle");
                    continue;
                }

                total += e.Length;
                if (e.Length < 0 || total > MaxUnpackedBytes)
                {
                    Log.Warning("The bundle " + name + " unpacks to more than " + MaxUnpackedBytes + " bytes");
                    return null;
                }

                using Stream s = e.Open();
                using var buffer = new MemoryStream((int)e.Length);
                s.CopyTo(buffer);
                read[e.FullName] = buffer.ToArray();
            }

            return new AssetBundle(name, read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }

    internal static bool IsSafeEntryName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('\\') || name.Contains('\0') || name.StartsWith('/') || Path.IsPathRooted(name) || name.Contains(':'))
        {
            return false;
        }

        foreach (string segment in name.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }

        return true;
    }

    private bool TryFind(string name, out string key)
    {
        key = "";
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (entries.ContainsKey(name))
        {
            key = name;
            return true;
        }

        foreach (string k in entries.Keys)
        {
            string file = k[(k.LastIndexOf('/') + 1)..];
            int dot = file.LastIndexOf('.');
            string bare = dot > 0 ? file[..dot] : file;
            if (string.Equals(file, name, StringComparison.OrdinalIgnoreCase) || string.Equals(bare, name, StringComparison.OrdinalIgnoreCase))
            {
                key = k;
                return true;
            }
        }

        return false;
    }

    private object? Make(string key, bool asSprite)
    {
        string cacheKey = asSprite ? key + "#sprite" : key;
        if (made.TryGetValue(cacheKey, out object? done))
        {
            return done;
        }

        byte[] bytes = entries[key];
        string bare = Path.GetFileNameWithoutExtension(key);
        object? asset;
        switch (Path.GetExtension(key).ToLowerInvariant())
        {
            case ".png":
                Texture2D? texture = asSprite ? Make(key, false) as Texture2D : PngCodec.Decode(bytes, bare);
                asset = asSprite && texture != null ? Sprite.Create(texture, 100f, default, bare) : texture;
                break;
            case ".wav":
                asset = WavCodec.Decode(bytes, bare);
                break;
            default:
                asset = new TextAsset(bare, bytes);
                break;
        }

        made[cacheKey] = asset;
        return asset;
    }
}

/// <summary>An asynchronous load from a bundle: progress up to 0.9 while it runs, then done with the asset.</summary>
public sealed class BundleAssetLoad : IWaitable
{
    private readonly Func<object?> load;
    private int step;

    internal BundleAssetLoad(Func<object?> load) => this.load = load;

    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    public object? Asset { get; private set; }

    // True once done.
    internal bool Advance()
    {
        step++;
        if (step < 3)
        {
            Progress = 0.45f * step;
            return false;
        }

        Asset = load();
        Progress = 1f;
        IsDone = true;
        return true;
    }
}

/// <summary>
/// A bundle request: fetched through the web requests and cached under its key, or served from the cache without a
/// fetch. Progress runs to 0.9 while the archive arrives and is 1 once done. With an expected SHA-256 hash, an archive
/// that does not match fails and leaves no cached entry.
/// </summary>
public sealed class BundleRequest : IWaitable
{
    internal BundleRequest(string url, string cacheKey, string? expectedHash)
    {
        Url = url ?? "";
        CacheKey = cacheKey ?? "";
        ExpectedHash = expectedHash;
    }

    public string Url { get; }

    public string CacheKey { get; }

    public string? ExpectedHash { get; }

    public bool IsDone { get; private set; }

    public float DownloadProgress { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    public string? Error { get; private set; }

    public long ResponseCode { get; private set; }

    /// <summary>Whether the archive came from the cache.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The bundle; none when the request failed or the answer was no bundle.</summary>
    public AssetBundle? Bundle { get; private set; }

    internal HttpOperation? Fetch { get; set; }

    public void Release() => Fetch?.Release();

    internal void SetProgress(float p) => DownloadProgress = p;

    internal void Finish(HttpResult result, long code, string? error, AssetBundle? bundle, bool fromCache)
    {
        Result = result;
        ResponseCode = code;
        Error = error;
        Bundle = bundle;
        FromCache = fromCache;
        DownloadProgress = 1f;
        IsDone = true;
    }
}

/// <summary>The engine's bundle requests and bundle cache ("bundles" in the data folder).</summary>
public static class AssetBundles
{
    public const string CacheFolderName = "bundles";
    public const string InvalidKeyMessage = "The bundle cache key is not a plain file name";
    public const string HashMismatchMessage = "The bundle does not match its expected hash";

    private static readonly List<BundleRequest> Requests = new();
    private static readonly List<BundleAssetLoad> Loads = new();

    private sealed class Service : IRuntimeService
    {
        public int Order => -60;

        public void OnFrameStart() => Advance();

        public void OnReset()
        {
            Requests.Clear();
            Loads.Clear();
            Fetches = 0;
        }
    }

    static AssetBundles() => Runtime.AddService(new Service());

    public static string CacheFolder => DataFolder.PathOf(CacheFolderName);

    /// <summary>Archives fetched over the web since the last reset.</summary>
    public static int Fetches { get; private set; }

    public static BundleRequest Request(string url, string cacheKey, string? expectedHash = null)
    {
        var request = new BundleRequest(url, cacheKey, string.IsNullOrWhiteSpace(expectedHash) ? null : expectedHash.Trim());
        Requests.Add(request);
        if (!IsValidCacheKey(cacheKey))
        {
            return request;
        }

        string path = CachePath(cacheKey);
        if (!File.Exists(path))
        {
            Fetches++;
            request.Fetch = Http.GetBytes(url, Http.DefaultMaxBytes);
        }

        return request;
    }

    public static bool IsCached(string cacheKey) => IsValidCacheKey(cacheKey) && File.Exists(CachePath(cacheKey));

    /// <summary>Drops the cached archive of <paramref name="cacheKey"/>.</summary>
    public static void ClearCached(string cacheKey)
    {
        if (!IsValidCacheKey(cacheKey))
        {
            return;
        }

        try
        {
            File.Delete(CachePath(cacheKey));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not remove the cached bundle " + cacheKey + ": " + e.Message);
        }
    }

    /// <summary>A cache key is one plain file name: no separators, no "..", nothing rooted, no invalid characters.</summary>
    public static bool IsValidCacheKey(string? key)
    {
        if (string.IsNullOrWhiteSpace(key) || key == "." || key == ".." || key.Contains('/') || key.Contains('\\') || Path.IsPathRooted(key)
            || key.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || key.Length > 200)
        {
            return false;
        }

        string folder = Path.GetFullPath(CacheFolder);
        return Path.GetFullPath(Path.Combine(folder, key + ".bundle")).StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    internal static void Track(BundleAssetLoad load) => Loads.Add(load);

    private static string CachePath(string key) => Path.Combine(CacheFolder, key + ".bundle");

    private static void Advance()
    {
        for (int i = Requests.Count - 1; i >= 0; i--)
        {
            if (Step(Requests[i]))
            {
                Requests.RemoveAt(i);
            }
        }

        for (int i = Loads.Count - 1; i >= 0; i--)
        {
            if (Loads[i].Advance())
            {
                Loads.RemoveAt(i);
            }
        }
    }

    // True once the request has ended.
    private static bool Step(BundleRequest r)
    {
        if (!IsValidCacheKey(r.CacheKey))
        {
            r.Finish(HttpResult.DataProcessingError, 0, InvalidKeyMessage, null, false);
            return true;
        }

        HttpOperation? fetch = r.Fetch;
        if (fetch == null)
        {
            string path = CachePath(r.CacheKey);
            if (!AtomicFile.TryReadAllBytes(path, out byte[] cached))
            {
                r.Finish(HttpResult.DataProcessingError, 0, "The cached bundle could not be read", null, true);
                return true;
            }

            Conclude(r, cached, 200, fromCache: true);
            return true;
        }

        if (!fetch.IsDone)
        {
            r.SetProgress(0.9f * fetch.DownloadProgress);
            return false;
        }

        if (fetch.Failed)
        {
            r.Finish(fetch.Result, fetch.ResponseCode, fetch.Error, null, false);
            fetch.Release();
            return true;
        }

        byte[] bytes = fetch.Data ?? Array.Empty<byte>();
        fetch.Release();
        Conclude(r, bytes, fetch.ResponseCode, fromCache: false);
        return true;
    }

    private static void Conclude(BundleRequest r, byte[] bytes, long code, bool fromCache)
    {
        if (r.ExpectedHash != null && !string.Equals(Convert.ToHexString(SHA256.HashData(bytes)), r.ExpectedHash, StringComparison.OrdinalIgnoreCase))
        {
            ClearCached(r.CacheKey);
            r.Finish(HttpResult.DataProcessingError, code, HashMismatchMessage, null, fromCache);
            return;
        }

        AssetBundle? bundle = AssetBundle.Open(r.CacheKey, bytes);
        if (bundle == null)
        {
            // What is no bundle is not kept.
            if (fromCache)
            {
                ClearCached(r.CacheKey);
            }

            r.Finish(HttpResult.Success, code, null, null, fromCache);
            return;
        }

        if (!fromCache)
        {
            AtomicFile.WriteAllBytes(CachePath(r.CacheKey), bytes);
        }

        r.Finish(HttpResult.Success, code, null, bundle, fromCache);
    }
}
