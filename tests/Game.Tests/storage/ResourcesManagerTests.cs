/*
 * Checks how ResourcesManager fetches a ZIP bundle over scripted HTTP, caches it and hands single
 * assets to callbacks. The manager is configured and observed through static members (url,
 * cacheKey, expectedHash, bundle), which the constructor and the tests set before making requests.
 * A request downloads the bundle or takes it from the cache, then looks up the asset. The later
 * tests cover what happens when requests follow or overlap one another.
 */
using System.IO.Compression;
using Norva.Utilities;
using Platform;
using Platform.Services;

namespace Game.Tests.Storage;

public sealed class ResourcesManagerTests : GameTest
{
    private const float Dt = 1f / 60f;
    private const string Url = "http://x/songs.zip";
    private readonly ScriptedHttpPort port = new();

    public ResourcesManagerTests()
    {
        Http.Port = port;
        ResourcesManager.url = Url;
        ResourcesManager.cacheKey = "songs";
    }

    /// <summary>
    /// ZipArchive writes its central directory when disposed, so the inner block must end before
    /// ToArray; otherwise the bytes would not form a readable archive. Each writer is closed within
    /// its loop pass because create mode allows only one open entry at a time.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, string text) in entries)
            {
                using var w = new StreamWriter(zip.CreateEntry(name).Open());
                w.Write(text);
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Raw progress is divided by 0.9 and clamped: 0.45 gives 0.5, 0.9 gives 1, 0.95 would give
    /// about 1.06 and is cut to 1, and -0.2 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 0.5f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.95f, 1f)]
    [InlineData(-0.2f, 0f)]
    public void Progress_is_reported_over_nine_tenths_within_zero_and_one(float raw, float reported) =>
        Assert.Equal(reported, ResourcesManager.Scaled(raw), 4);

    [Fact]
    public void An_asset_is_loaded_from_the_fetched_bundle_with_progress_ending_at_one()
    {
        // Two frames in flight leave room for one report between the first and the last, hence
        // exactly three. The entry is stored as "intro.txt" but requested without its extension.
        port.Reply(Url, 200, Zip(("intro.txt", "la la")), frames: 2);
        var progress = new List<float>();
        TextAsset? asset = null;

        ResourcesManager.GetAsset<TextAsset>("intro", a => asset = a, progress.Add);
        Runtime.Frames(5, Dt);

        Assert.Equal("la la", asset!.Text);
        Assert.Equal(3, progress.Count);
        Assert.Equal(0f, progress[0]);
        Assert.Equal(0.5f, progress[1], 2);
        Assert.Equal(1f, progress[2]);
    }

    /// <summary>
    /// One name does not exist and the other exists as text but is requested as a texture. Both
    /// callbacks must still run, with null, so callers have to check the result.
    /// </summary>
    [Fact]
    public void A_missing_or_wrong_typed_asset_answers_none()
    {
        port.Reply(Url, 200, Zip(("intro.txt", "la la")));
        var answers = new List<object?>();

        ResourcesManager.GetAsset<TextAsset>("missing", a => answers.Add(a), null);
        ResourcesManager.GetAsset<Platform.UI.Texture2D>("intro", a => answers.Add(a), null);
        Runtime.Frames(10, Dt);

        Assert.Equal(new object?[] { null, null }, answers);
    }

    [Fact]
    public void A_failed_download_reports_one_logs_an_error_and_never_calls_back()
    {
        port.Reply(Url, 404, "gone");
        using var log = LogCapture.Install();
        // Starts at -1, so the final 1 must come from the progress callback. A progress of 1 is
        // therefore no sign of success, and the asset callback stays silent.
        float last = -1f;
        bool called = false;

        ResourcesManager.GetAsset<TextAsset>("intro", _ => called = true, p => last = p);
        Runtime.Frames(5, Dt);

        Assert.Equal(1f, last);
        Assert.False(called);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error);
    }

    /// <summary>
    /// The request itself succeeds with status 200, and only opening the body as a bundle fails, so
    /// this error path lies behind the one for HTTP failures.
    /// </summary>
    [Fact]
    public void An_answer_that_is_no_bundle_logs_so_and_never_calls_back()
    {
        port.Reply(Url, 200, "<html>");
        using var log = LogCapture.Install();
        bool called = false;

        ResourcesManager.GetAsset<TextAsset>("intro", _ => called = true, null);
        Runtime.Frames(5, Dt);

        Assert.False(called);
        Assert.True(log.ContainsExactly(LogType.Error, ResourcesManager.NoBundleLine));
    }

    [Fact]
    public void A_bundle_that_does_not_match_its_hash_is_logged_dropped_from_the_cache_and_not_handed_over()
    {
        byte[] zip = Zip(("intro.txt", "la la"));
        port.Reply(Url, 200, zip);
        ResourcesManager.GetAsset<TextAsset>("intro", null, null);
        Runtime.Frames(5, Dt);
        Assert.True(AssetBundles.IsCached("songs"));

        // The first request has already put the bundle in the cache. The hash set now does not
        // match it, so the second request must reject the bundle and remove the cached copy as
        // well.
        ResourcesManager.expectedHash = new string('a', 64);
        using var log = LogCapture.Install();
        bool called = false;
        ResourcesManager.GetAsset<TextAsset>("intro", _ => called = true, null);
        Runtime.Frames(5, Dt);

        Assert.False(called);
        Assert.True(log.ContainsExactly(LogType.Error, AssetBundles.HashMismatchMessage));
        Assert.False(AssetBundles.IsCached("songs"));
    }

    [Fact]
    public void A_second_request_unloads_the_held_bundle_and_is_served_from_the_cache()
    {
        port.Reply(Url, 200, Zip(("a.txt", "A")));
        TextAsset? first = null, second = null;
        ResourcesManager.GetAsset<TextAsset>("a", a => first = a, null);
        Runtime.Frames(5, Dt);
        AssetBundle held = ResourcesManager.bundle!;

        ResourcesManager.GetAsset<TextAsset>("a", a => second = a, null);
        // Checked before any frame is stepped: the held bundle is unloaded inside the call, so
        // assets still needed from it must not be loaded through it afterwards.
        Assert.True(held.IsUnloaded);
        Runtime.Frames(5, Dt);

        Assert.Equal("A", first!.Text);
        Assert.Equal("A", second!.Text);
        Assert.Single(port.Requests);
    }

    /// <summary>
    /// Here the unloading shown in the previous test would break a running load. The second request
    /// is therefore queued, and the order of the answers shows that it starts only after the first
    /// has finished.
    /// </summary>
    [Fact]
    public void A_request_made_during_an_async_load_waits_for_it_instead_of_unloading_its_bundle()
    {
        port.Reply(Url, 200, Zip(("a.txt", "A"), ("b.txt", "B")));
        var order = new List<string>();
        var loadProgress = new List<float>();

        ResourcesManager.GetAssetAsync<TextAsset>("a", a => order.Add("async " + a?.Text), null, loadProgress.Add);
        Runtime.Frames(2, Dt);
        ResourcesManager.GetAsset<TextAsset>("b", a => order.Add("sync " + a?.Text), null);
        Assert.Equal(1, ResourcesManager.QueuedRequests);
        Runtime.Frames(10, Dt);

        Assert.Equal(new[] { "async A", "sync B" }, order);
        Assert.Equal(1f, loadProgress[^1]);
        Assert.Contains(0.5f, loadProgress);
    }
}
