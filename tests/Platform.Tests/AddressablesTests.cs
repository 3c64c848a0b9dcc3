/*
 * Pins down how asset loads advance and end, and how often startup hooks run. A load test
 * registers a key with an asset, a factory or a failure, starts a load and steps the runtime,
 * because a load with frames left moves on only as frames run. The outcome is then read from the
 * handle. The hook test counts calls of a static method and needs no frames.
 */
using Platform.Tests.Core;

namespace Platform.Tests;

public sealed class AddressablesTests : WorldTest
{
    [Fact]
    public void A_load_progresses_once_per_frame_and_then_succeeds_with_the_asset()
    {
        var asset = new TextAsset("gun", "ak");
        Addressables.Register("gun", asset, loadFrames: 4);
        AssetLoadHandle handle = Addressables.LoadAsset("gun");
        var progress = new List<float>();

        // Progress is the share of load frames already run, read before each frame: 0/4, 1/4, 2/4,
        // 3/4. The fourth frame ends the loop, so the final 1 is checked separately.
        while (!handle.IsDone)
        {
            progress.Add(handle.Progress);
            Runtime.Frame(0.01f);
        }

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f }, progress);
        Assert.Equal(LoadStatus.Succeeded, handle.Status);
        Assert.Same(asset, handle.Result);
        Assert.Equal(1f, handle.Progress);
    }

    [Fact]
    public void Loads_that_take_no_frames_are_done_when_the_call_returns()
    {
        Addressables.Register("gun", new TextAsset("gun", "ak"));

        Assert.True(Addressables.LoadAsset("gun").IsDone);
    }

    /// <summary>
    /// With 0 frames the load is already done when the listener is added; with 2 it is still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_completion_listener_hears_the_end_once_even_when_added_after_it(int frames)
    {
        Addressables.Register("gun", new TextAsset("gun", "ak"), loadFrames: frames);
        AssetLoadHandle handle = Addressables.LoadAsset("gun");
        int heard = 0;
        // Success adds 1 and any other status adds 100, so a total of 1 means exactly one call,
        // with success.
        handle.Completed += h => heard += h.Status == LoadStatus.Succeeded ? 1 : 100;

        Runtime.Frames(4, 0.01f);

        Assert.Equal(1, heard);
    }

    /// <summary>
    /// The first row fails after its one load frame, and the second asks for a key that was not
    /// registered. One frame is enough to end both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Failing_and_unknown_keys_end_failed_with_a_reason(bool registered)
    {
        if (registered)
        {
            Addressables.RegisterFailing("gun", "offline", loadFrames: 1);
        }

        AssetLoadHandle handle = Addressables.LoadAsset("gun");
        Runtime.Frame(0.01f);

        Assert.True(handle.IsDone);
        Assert.Equal(LoadStatus.Failed, handle.Status);
        Assert.Null(handle.Result);
        Assert.NotNull(handle.Error);
    }

    [Fact]
    public void A_routine_can_wait_for_a_load_and_a_released_handle_holds_nothing()
    {
        Addressables.DefaultLoadFrames = 2;
        Addressables.Register("gun", () => new TextAsset("gun", "made"));
        AssetLoadHandle handle = Addressables.LoadAsset("gun");
        bool resumed = false;
        var host = new SceneObject("host").AddComponent<Probe>();
        host.StartRoutine(WaitFor(handle, () => resumed = true));

        Runtime.Frames(4, 0.01f);
        Assert.True(resumed);
        Assert.Equal("made", ((TextAsset)handle.Result!).Text);

        // The result has to be read before this call, since releasing clears it.
        handle.Release();
        Assert.False(handle.IsValid);
        Assert.Null(handle.Result);
    }

    /// <summary>
    /// The load needs 5 frames and none has run, so the reset catches it unfinished. The count of
    /// started loads also returns to 0.
    /// </summary>
    [Fact]
    public void A_reset_forgets_the_registry_and_invalidates_running_loads()
    {
        Addressables.Register("gun", new TextAsset("gun", "ak"), loadFrames: 5);
        AssetLoadHandle handle = Addressables.LoadAsset("gun");

        Runtime.Reset();

        Assert.False(handle.IsValid);
        Assert.False(Addressables.IsRegistered("gun"));
        Assert.Equal(0, Addressables.LoadsStarted("gun"));
    }

    private static System.Collections.IEnumerator WaitFor(AssetLoadHandle handle, Action then)
    {
        yield return handle;
        then();
    }
}

public static class HookProbe
{
    public static int Runs;

    [BeforeSceneLoad]
    private static void Count() => Runs++;
}

public sealed class StartupHooksTests
{
    [Fact]
    public void Each_hook_runs_once_per_process()
    {
        // Runs is static and lives as long as the process, so only the difference is checked. It
        // is 1 only if this hook has not already been run earlier in the process.
        int before = HookProbe.Runs;

        StartupHooks.Run(typeof(HookProbe).Assembly);
        StartupHooks.Run(typeof(HookProbe).Assembly);

        Assert.Equal(1, HookProbe.Runs - before);
    }
}
