/*
 * Checks the cache that AssetManager keeps in front of Addressables. A request is answered from
 * the cache, joins a load already running for its key, or starts a new one, and ends in its
 * completion or its failure callback. Addressables is a scripted source here: a test registers an
 * asset or a failure with a number of load frames, steps frames with Runtime, and reads
 * LoadsStarted to tell a cache hit from a real load.
 */
using Platform;
using Tavik.AdvancedSystem;
using Tavik.Utilities;

namespace Game.Tests.Assets;

/// <summary>
/// An empty asset type of its own gives the typed loads something to match, and to mismatch when
/// the same key is asked for as TextAsset.
/// </summary>
public sealed class GunDefinition : DataAsset
{
}

public sealed class AssetManagerTests : GameTest
{
    private readonly GunDefinition gun = new() { Name = "gun_ak" };

    [Fact]
    public void Two_requests_in_one_frame_share_one_load_and_the_same_asset()
    {
        // Two load frames keep the first request pending when the second arrives, so the second
        // has a running load to join.
        Addressables.Register("gun_ak", gun, loadFrames: 2);
        var got = new List<GunDefinition>();

        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => got.Add(a));
        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => got.Add(a));
        Runtime.Frames(3);

        Assert.Equal(1, Addressables.LoadsStarted("gun_ak"));
        Assert.Equal(new[] { gun, gun }, got);
        Assert.True(AssetManager.IsCached("gun_ak"));
        Assert.False(AssetManager.IsLoading("gun_ak"));
    }

    [Fact]
    public void A_cached_key_completes_before_the_call_returns_without_progress()
    {
        Addressables.Register("gun_ak", gun);
        // Registered without load frames, the asset is cached by the time this call returns; the
        // callback may be null.
        AssetManager.LoadAsset<GunDefinition>("gun_ak", null);
        bool done = false;
        int progress = 0;

        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => done = true, null, _ => progress++);

        Assert.True(done);
        Assert.Equal(0, progress);
        Assert.Equal(1, Addressables.LoadsStarted("gun_ak"));
    }

    [Fact]
    public void Progress_is_reported_once_per_frame_until_the_completing_frame()
    {
        Addressables.Register("gun_ak", gun, loadFrames: 3);
        var progressFrames = new List<int>();
        int doneFrame = -1;

        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => doneFrame = Clock.FrameCount, null, _ => progressFrames.Add(Clock.FrameCount));
        Runtime.Frames(5);

        // The first report comes in the calling frame, 0, and the last in frame 2. Frame 3 brings
        // completion instead of progress, and the two spare frames would reveal a late report.
        Assert.Equal(new[] { 0, 1, 2 }, progressFrames);
        Assert.Equal(3, doneFrame);
    }

    [Fact]
    public void A_cached_asset_asked_for_as_another_type_is_an_error_and_a_failure()
    {
        Addressables.Register("gun_ak", gun);
        AssetManager.LoadAsset<GunDefinition>("gun_ak", null);
        // Capture starts after the first load, so the one error counted belongs to the mismatched
        // request.
        using var log = LogCapture.Install();
        bool failed = false;

        AssetManager.LoadAsset<TextAsset>("gun_ak", (k, a) => Assert.Fail("wrong type"), () => failed = true);

        Assert.True(failed);
        Assert.Equal(1, log.Count(LogType.Error));
    }

    [Fact]
    public void A_failed_load_is_reported_and_not_cached_so_the_next_request_loads_again()
    {
        Addressables.RegisterFailing("gun_ak", "network down", loadFrames: 1);
        int failures = 0;

        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => Assert.Fail("failed"), () => failures++);
        Runtime.Frames(2);
        Assert.Equal(1, failures);
        Assert.False(AssetManager.IsCached("gun_ak"));

        // Replacing the failing registration shows that the failure was not remembered: the same
        // key now loads, and the load count covers both attempts.
        Addressables.Register("gun_ak", gun);
        GunDefinition? got = null;
        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => got = a, () => failures++);
        Assert.Same(gun, got);
        Assert.Equal(2, Addressables.LoadsStarted("gun_ak"));
    }

    [Fact]
    public void A_completion_callback_that_throws_is_logged_keeps_the_cache_and_is_not_a_failure()
    {
        Addressables.Register("gun_ak", gun);
        using var log = LogCapture.Install();
        bool failed = false;

        // The exception comes from the caller's code after the load succeeded, so it is logged and
        // swallowed, the failure callback stays silent and the asset remains cached.
        AssetManager.LoadAsset<GunDefinition>("gun_ak", (k, a) => throw new InvalidOperationException("slot gone"), () => failed = true);

        Assert.False(failed);
        Assert.True(log.Contains(LogType.Error, "slot gone"));
        Assert.True(AssetManager.IsCached("gun_ak"));
    }

    [Fact]
    public void Unloading_a_key_releases_its_handle_and_the_next_request_loads_again()
    {
        Addressables.Register("gun_ak", gun);
        AssetManager.LoadAsset<GunDefinition>("gun_ak", null);

        AssetManager.UnLoadAsset("gun_ak");
        AssetManager.LoadAsset<GunDefinition>("gun_ak", null);
        AssetManager.RemoveAsset("gun_ak");

        // The second load proves that unloading emptied the cache. UnLoadAsset and RemoveAsset
        // together leave one cleared dependency entry, so just one of the two calls clears it.
        Assert.Equal(2, Addressables.LoadsStarted("gun_ak"));
        Assert.Equal(new[] { "gun_ak" }, Addressables.ClearedDependencyCaches);
    }

    [Fact]
    public void The_runner_is_one_object_kept_across_scene_loads()
    {
        // The other scene is empty, so a runner found after the load cannot have come from it.
        Scenes.Register("Other", () => { });
        FlowletsRunner runner = FlowletsRunner.Instance;

        Scenes.Load("Other");

        Assert.Equal("FlowletRunner", runner.Name);
        Assert.Same(runner, FlowletsRunner.Instance);
        Assert.True(runner.IsAlive());
    }
}
