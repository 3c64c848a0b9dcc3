/*
 * Drives FirebaseStorage through its sequence (Init, LoadCatalog, then the size query or download)
 * against plain files placed in the CloudStorage folder. Bucket writes one file, Catalog writes a
 * bundle with the catalog that lists it, and InitStorage runs the set-up to its end. Callbacks
 * mostly arrive while Runtime.Frames steps the game, so a test starts a call, steps some frames
 * and then reads what its callbacks captured. Where no frames are stepped before an assertion, the
 * test demands that the callback ran inside the call itself.
 */
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Storage;

public sealed class RemoteCatalogTests : GameTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The path is given with forward slashes and converted for the platform. The directory is
    /// created first because File.WriteAllBytes throws when it is missing.
    /// </summary>
    private static void Bucket(string relative, byte[] bytes)
    {
        string path = Path.Combine(CloudStorage.Folder, relative.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// One size serves both the zero-filled file and the JSON entry, so the catalog and the stored
    /// bundle agree. The id goes into the JSON unescaped, so it must not contain quotes or
    /// backslashes.
    /// </summary>
    private static void Catalog(long size, string id = "song.bundle")
    {
        Bucket("brenic/Android/song/" + id, new byte[size]);
        Bucket(FirebaseStorage.AndroidCatalogPath, System.Text.Encoding.UTF8.GetBytes(
            "{\"labels\": {\"Remote\": [{\"id\": \"" + id + "\", \"size\": " + size + "}]}}"));
    }

    /// <summary>
    /// Asserting completion here makes a broken set-up fail at this point, not later as a puzzling
    /// catalog or download failure.
    /// </summary>
    private static void InitStorage()
    {
        bool done = false;
        FirebaseStorage.Init(() => done = true, null);
        Runtime.Frames(3, Dt);
        Assert.True(done);
    }

    /// <summary>
    /// Init is deliberately not called. No frames are stepped either, so all three failure
    /// callbacks must run inside their calls, and the zero address count shows that the refusal
    /// comes before storage is contacted.
    /// </summary>
    [Fact]
    public void The_catalog_is_refused_before_the_set_up_without_asking_for_an_address()
    {
        bool failed = false;
        FirebaseStorage.LoadCatalog(() => { }, () => failed = true);
        bool sizeFailed = false, downloadFailed = false;
        FirebaseStorage.GetRemoteAssetSize((_, _) => { }, () => sizeFailed = true);
        FirebaseStorage.DownloadRemoteAsset(() => { }, () => downloadFailed = true, null);

        Assert.True(failed && sizeFailed && downloadFailed);
        Assert.Equal(0, CloudStorage.DefaultInstance.AddressRequests);
    }

    [Fact]
    public void The_set_up_registers_the_bridge_once_and_a_second_start_completes_at_once()
    {
        // Installed before the set-up, so the bridge has to chain to an existing transform rather
        // than replace it.
        Func<ResourceLocation, string> earlier = l => l.InternalId.Replace("old://", "storage://", StringComparison.Ordinal);
        RemoteCatalogs.InternalIdTransform = earlier;
        InitStorage();
        bool second = false;
        FirebaseStorage.Init(() => second = true, null);

        Assert.True(second);
        // One check and three providers after two starts show that the second Init repeats neither
        // the dependency check nor the registration.
        Assert.Equal(1, HostedApp.ChecksStarted);
        Assert.Equal(3, RemoteCatalogs.ResourceProviders.Count);
        Assert.IsType<StorageBridge.BundleProvider>(RemoteCatalogs.ResourceProviders[0]);
        Assert.IsType<StorageBridge.JsonProvider>(RemoteCatalogs.ResourceProviders[1]);
        Assert.IsType<StorageBridge.HashProvider>(RemoteCatalogs.ResourceProviders[2]);
        Assert.True(StorageBridge.IsReady);
        Bucket("x/a.bundle", new byte[1]);
        Assert.Equal("bucket://local/x/a.bundle", RemoteCatalogs.InternalIdTransform!(new ResourceLocation("old://x/a.bundle", "")));
    }

    /// <summary>
    /// A failed check must leave isInitialized false. Otherwise the second Init would complete
    /// without looking again and ChecksStarted would stay at 1.
    /// </summary>
    [Fact]
    public void A_failed_dependency_check_fails_and_a_later_start_checks_again()
    {
        ServiceSettings.Set(ServiceSettings.DependencyStatus, "3");
        bool failed = false;
        FirebaseAppInitializer.Init(null, () => failed = true);
        Runtime.Frames(2, Dt);
        Assert.True(failed);
        Assert.False(FirebaseAppInitializer.isInitialized);

        ServiceSettings.Set(ServiceSettings.DependencyStatus, "0");
        bool done = false;
        FirebaseAppInitializer.Init(() => done = true, null);
        Runtime.Frames(2, Dt);

        Assert.True(done);
        Assert.Equal(2, HostedApp.ChecksStarted);
    }

    [Fact]
    public void The_messaging_lines_name_the_sender_but_never_the_token()
    {
        using var log = LogCapture.Install();
        InitStorage();
        // The console command stands in for a push from the sender "news"; the frames after it let
        // the message reach the log.
        DebugConsole.Run("push_message news hi");
        Runtime.Frames(3, Dt);

        LogCapture.Entry token = Assert.Single(log.Entries, e => e.Text.StartsWith("Received Registration Token: ", StringComparison.Ordinal));
        // The entry was found by its prefix, so equality with that prefix proves that nothing
        // follows it.
        Assert.Equal("Received Registration Token: ", token.Text);
        Assert.True(log.ContainsExactly(LogType.Log, "Received a new message from: news"));
    }

    [Fact]
    public void The_remote_size_is_reported_in_megabytes_and_the_download_reports_progress_then_completes()
    {
        // 3 x 1024 x 1024 bytes, so the size query must answer exactly 3.
        Catalog(3_145_728);
        InitStorage();
        bool loaded = false;
        FirebaseStorage.LoadCatalog(() => loaded = true, null);
        Runtime.Frames(5, Dt);
        Assert.True(loaded);

        (bool Any, float Mb)? size = null;
        FirebaseStorage.GetRemoteAssetSize((any, mb) => size = (any, mb), null);
        Runtime.Frames(2, Dt);
        Assert.Equal((true, 3f), size);

        var progress = new List<float>();
        bool complete = false;
        FirebaseStorage.DownloadRemoteAsset(() => complete = true, null, progress.Add);
        // The opening zero is reported inside the call, before any frame is stepped. Later reports
        // need frames, hence the check below for more than one.
        Assert.Equal(new[] { 0f }, progress);
        Runtime.Frames(10, Dt);

        Assert.True(complete);
        Assert.True(progress.Count > 1);
    }

    [Fact]
    public void A_download_with_nothing_left_completes_without_progress_and_an_empty_size_is_false()
    {
        Catalog(1000);
        InitStorage();
        FirebaseStorage.LoadCatalog(null, null);
        Runtime.Frames(5, Dt);
        // This first download fetches the 1000 bytes, leaving nothing for the size query and the
        // second download. Its null callbacks also check that callers may omit them.
        FirebaseStorage.DownloadRemoteAsset(null, null, null);
        Runtime.Frames(10, Dt);

        (bool Any, float Mb)? size = null;
        FirebaseStorage.GetRemoteAssetSize((any, mb) => size = (any, mb), null);
        Runtime.Frames(2, Dt);
        var progress = new List<float>();
        bool complete = false;
        FirebaseStorage.DownloadRemoteAsset(() => complete = true, null, progress.Add);

        Assert.Equal((false, 0f), size);
        // No frame was stepped since the second download began, so it completed inside its own
        // call.
        Assert.True(complete);
        Assert.Empty(progress);
    }

    /// <summary>
    /// Only the set-up runs here. Catalog is not called, so LoadCatalog finds no file at its path
    /// and must take the failure callback.
    /// </summary>
    [Fact]
    public void A_catalog_that_is_not_in_the_bucket_fails()
    {
        InitStorage();
        bool failed = false;
        FirebaseStorage.LoadCatalog(null, () => failed = true);
        Runtime.Frames(3, Dt);

        Assert.True(failed);
    }
}
