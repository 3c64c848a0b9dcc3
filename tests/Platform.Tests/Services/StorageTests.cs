/*
 * Tests three ways of getting content: files in the CloudStorage bucket, remote catalogs that list
 * downloads by label, and zipped asset bundles with their cache. Bucket puts files into the
 * storage folder, from where bucket addresses serve them. Bundle tests put a scripted port behind
 * Http and answer with archives built by Zip, so they can count requests and open no sockets.
 * Operations advance with the frames, so a test starts one, runs frames until it is done and then
 * reads its result.
 */
using System.IO.Compression;
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class StorageTests : ServiceTest
{
    /// <summary>
    /// Takes a path with forward slashes, relative to the bucket, and creates the parent folders
    /// first because WriteAllBytes does not.
    /// </summary>
    private static string Bucket(string relative, byte[] bytes)
    {
        string path = Path.Combine(CloudStorage.Folder, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_file_in_the_bucket_has_a_download_address_that_the_web_requests_serve()
    {
        Bucket("brenic/Android/song/a.txt", "song"u8.ToArray());
        ServiceTask<Uri> address = CloudStorage.DefaultInstance.GetReference("brenic/Android/song/a.txt").GetDownloadUrlAsync();
        Runtime.Frame(Dt);
        Assert.True(address.IsCompletedSuccessfully);

        HttpOperation get = Http.GetBytes(address.Result!.ToString());
        // The address took one frame; the fetch is given two before its result is read.
        Runtime.Frames(2, Dt);

        Assert.Equal(HttpResult.Success, get.Result);
        Assert.Equal("song", get.Text);
    }

    /// <summary>
    /// Covers a missing file, climbing at the start and in the middle, a rooted path, a backslash
    /// and an empty path.
    /// </summary>
    [Theory]
    [InlineData("missing.txt")]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b.txt")]
    [InlineData("")]
    public void A_path_outside_the_bucket_or_without_a_file_gets_no_address(string path)
    {
        // This file exists in the data folder, yet paths that climb get the same NotFoundMessage
        // as one that is plainly missing, so the answer reveals nothing about it.
        File.WriteAllText(Path.Combine(DataPath, "outside.txt"), "secret");
        ServiceTask<Uri> address = CloudStorage.DefaultInstance.GetReference(path).GetDownloadUrlAsync();
        Runtime.Frame(Dt);

        Assert.True(address.IsFaulted);
        Assert.Equal(CloudStorage.NotFoundMessage, address.Error);
    }

    [Fact]
    public void A_bucket_address_that_climbs_out_is_not_found()
    {
        File.WriteAllText(Path.Combine(DataPath, "outside.txt"), "secret");
        // %2E%2E is the escaped form of "..", which a check of the raw text alone would miss.
        HttpOperation get = Http.GetBytes("bucket://local/%2E%2E/outside.txt");
        Runtime.Frames(2, Dt);

        Assert.Equal(HttpResult.ProtocolError, get.Result);
        Assert.Equal(404, get.ResponseCode);
    }

    [Fact]
    public void A_catalog_gives_the_size_still_to_download_and_its_download_reports_progress_then_caches()
    {
        // The sizes are chosen for round steps: 3000 + 1000 = 4000 bytes in total, and 3000 / 4000
        // = 0.75 once the first file is in.
        Bucket("cat/a.bin", new byte[3000]);
        Bucket("cat/b.bin", new byte[1000]);
        Bucket("cat/catalog.json", System.Text.Encoding.UTF8.GetBytes(
            "{\"labels\": {\"Remote\": [{\"id\": \"a.bin\", \"size\": 3000}, {\"id\": \"b.bin\", \"size\": 1000}]}}"));

        RemoteOperation<bool> catalog = RemoteCatalogs.LoadContentCatalogAsync("bucket://local/cat/catalog.json");
        FramesUntil(() => catalog.IsDone);
        Assert.Equal(LoadStatus.Succeeded, catalog.Status);

        RemoteOperation<long> size = RemoteCatalogs.GetDownloadSizeAsync("Remote");
        FramesUntil(() => size.IsDone);
        Assert.Equal(4000, size.Result);

        // With false as the second argument the finished operation stays valid until the caller
        // releases it, as the last lines check.
        RemoteOperation<bool> download = RemoteCatalogs.DownloadDependenciesAsync("Remote", false);
        var progress = new List<float>();
        FramesUntil(() =>
        {
            // Sampled before the test for the end, so the list holds the values in between as well
            // as the last one.
            progress.Add(download.PercentComplete);
            return download.IsDone;
        });

        Assert.Equal(LoadStatus.Succeeded, download.Status);
        Assert.Contains(0.75f, progress);
        Assert.NotNull(RemoteCatalogs.CachedFile("Remote", "b.bin"));
        // Both files are cached by now, so nothing is left to download.
        RemoteOperation<long> again = RemoteCatalogs.GetDownloadSizeAsync("Remote");
        FramesUntil(() => again.IsDone);
        Assert.Equal(0, again.Result);
        Assert.True(download.IsValid);
        download.Release();
        Assert.False(download.IsValid);
    }

    [Fact]
    public void Store_kept_entries_need_the_bridge_set_up_to_be_fetched()
    {
        Bucket("remote/x.bundle", new byte[10]);
        // The id is a storage address instead of a name beside the catalog, so fetching it depends
        // on the bridge.
        Bucket("cat.json", System.Text.Encoding.UTF8.GetBytes("{\"labels\": {\"Remote\": [{\"id\": \"storage://remote/x.bundle\", \"size\": 10}]}}"));
        RemoteOperation<bool> catalog = RemoteCatalogs.LoadContentCatalogAsync("bucket://local/cat.json");
        FramesUntil(() => catalog.IsDone);

        // Tried before the bridge is set up and bound to fail. The second try uses the same loaded
        // catalog, so the setup is what makes the difference.
        RemoteOperation<bool> unserved = RemoteCatalogs.DownloadDependenciesAsync("Remote", false);
        FramesUntil(() => unserved.IsDone);
        Assert.Equal(LoadStatus.Failed, unserved.Status);

        RemoteCatalogs.AddResourceProvider(new StorageBridge.BundleProvider());
        RemoteCatalogs.InternalIdTransform = StorageBridge.TransformInternalId;
        StorageBridge.SetupFinished();
        RemoteOperation<bool> served = RemoteCatalogs.DownloadDependenciesAsync("Remote", false);
        FramesUntil(() => served.IsDone);
        Assert.Equal(LoadStatus.Succeeded, served.Status);
    }

    [Fact]
    public void Bundles_are_cached_under_their_key_and_served_from_the_cache_without_a_fetch()
    {
        ScriptedHttpPort port = UseScriptedPort();
        // The entry is called logo.txt but is later loaded as "logo", without its extension.
        port.Reply("http://x/b.zip", 200, Zip(("logo.txt", "hi"u8.ToArray())));

        BundleRequest first = AssetBundles.Request("http://x/b.zip", "songs");
        FramesUntil(() => first.IsDone);
        Assert.NotNull(first.Bundle);
        Assert.False(first.FromCache);

        BundleRequest second = AssetBundles.Request("http://x/b.zip", "songs");
        FramesUntil(() => second.IsDone);
        Assert.True(second.FromCache);
        // Still one request after two bundles, so the second came from the cache and not from the
        // port.
        Assert.Equal(1, port.RequestCount("http://x/b.zip"));
        Assert.Equal("hi", second.Bundle!.LoadAsset<TextAsset>("logo")!.Text);
    }

    [Fact]
    public void A_bundle_that_does_not_match_its_hash_fails_and_leaves_no_cached_entry()
    {
        ScriptedHttpPort port = UseScriptedPort();
        byte[] zip = Zip(("a.txt", "a"u8.ToArray()));
        port.Reply("http://x/b.zip", 200, zip);
        string right = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(zip));

        // Has the 64 characters of a SHA-256 digest in hex, so it is refused for its value and not
        // for its length.
        BundleRequest wrong = AssetBundles.Request("http://x/b.zip", "k", new string('0', 64));
        FramesUntil(() => wrong.IsDone);
        Assert.Null(wrong.Bundle);
        Assert.Equal(AssetBundles.HashMismatchMessage, wrong.Error);
        Assert.False(AssetBundles.IsCached("k"));

        // Uses the key of the failed request, which must not block a later good one. ToHexString
        // gives upper case, so this also shows that a lower-case hash is accepted.
        BundleRequest good = AssetBundles.Request("http://x/b.zip", "k", right.ToLowerInvariant());
        FramesUntil(() => good.IsDone);
        Assert.NotNull(good.Bundle);
        Assert.True(AssetBundles.IsCached("k"));
    }

    /// <summary>
    /// Separators, a rooted path, ".." and an empty key are all refused before any request is made.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("/rooted")]
    [InlineData("..")]
    [InlineData("")]
    public void A_cache_key_that_would_leave_the_cache_folder_is_refused_without_a_fetch(string key)
    {
        ScriptedHttpPort port = UseScriptedPort();
        BundleRequest r = AssetBundles.Request("http://x/b.zip", key);
        Runtime.Frame(Dt);

        Assert.True(r.IsDone);
        Assert.Equal(AssetBundles.InvalidKeyMessage, r.Error);
        Assert.Empty(port.Requests);
    }

    [Fact]
    public void Entries_whose_names_leave_the_bundle_are_refused_and_lookups_answer_none_for_missing_or_wrong_types()
    {
        ScriptedHttpPort port = UseScriptedPort();
        // One bad entry does not spoil the bundle: it is left out with a warning, and ok.txt still
        // loads.
        port.Reply("http://x/b.zip", 200, Zip(("../evil.txt", "x"u8.ToArray()), ("ok.txt", "y"u8.ToArray())));
        using var log = LogCapture.Install();

        BundleRequest r = AssetBundles.Request("http://x/b.zip", "k");
        FramesUntil(() => r.IsDone);
        AssetBundle bundle = r.Bundle!;

        Assert.Equal(new[] { "ok.txt" }, bundle.EntryNames);
        Assert.True(log.Contains(LogType.Warning, "../evil.txt"));
        Assert.Null(bundle.LoadAsset<TextAsset>("evil"));
        // The entry exists but holds text, so asking for a texture gives null and no exception.
        Assert.Null(bundle.LoadAsset<Platform.UI.Texture2D>("ok"));
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        TextAsset kept = bundle.LoadAsset<TextAsset>("ok")!;
        // With false, assets loaded earlier stay usable, while new lookups in the bundle give
        // null.
        bundle.Unload(false);
        Assert.Equal("y", kept.Text);
        Assert.Null(bundle.LoadAsset<TextAsset>("ok"));
    }

    [Fact]
    public void An_answer_that_is_no_archive_gives_no_bundle_and_is_not_cached()
    {
        ScriptedHttpPort port = UseScriptedPort();
        port.Reply("http://x/b.zip", 200, "<html>");

        BundleRequest r = AssetBundles.Request("http://x/b.zip", "k");
        FramesUntil(() => r.IsDone);

        // The transfer itself went well, so Result says Success. Callers must look at Bundle to
        // learn whether the answer was usable.
        Assert.Equal(HttpResult.Success, r.Result);
        Assert.Null(r.Bundle);
        Assert.False(AssetBundles.IsCached("k"));
    }

    [Fact]
    public void An_async_load_reports_progress_then_the_asset()
    {
        ScriptedHttpPort port = UseScriptedPort();
        port.Reply("http://x/b.zip", 200, Zip(("t.txt", "t"u8.ToArray())));
        BundleRequest r = AssetBundles.Request("http://x/b.zip", "k");
        FramesUntil(() => r.IsDone);

        BundleAssetLoad load = r.Bundle!.LoadAssetAsync<TextAsset>("t");
        var progress = new List<float>();
        FramesUntil(() =>
        {
            progress.Add(load.Progress);
            return load.IsDone;
        });

        // FramesUntil tests its condition before it runs a frame, so the first sample is 0 and
        // each later one follows one more frame.
        Assert.Equal(new[] { 0f, 0.45f, 0.9f, 1f }, progress);
        Assert.IsType<TextAsset>(load.Asset);
    }

    /// <summary>
    /// Builds an archive in memory from name and content pairs. Names are written as given, which
    /// lets a test include one such as "../evil.txt".
    /// </summary>
    internal static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive's directory is written when zip is disposed, so this block must end before
        // ToArray. With leaveOpen the buffer survives that disposal.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] bytes) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                // In Create mode one entry at a time can be open, so s has to be disposed before
                // the next pass.
                s.Write(bytes);
            }
        }

        return buffer.ToArray();
    }
}
