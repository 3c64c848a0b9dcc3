/*
 * Checks the wrappers OsteoAnimOT and OsteoAnimationWorldOT, which play clips on a skeleton
 * renderer and pass its start, end and keyed events to callbacks. Most setups go through
 * WithSkeleton, which readies the renderer before adding the wrapper; two tests use a template to
 * reverse that order. Time moves only through Runtime.Frame and Runtime.Frames, so the expected
 * counts follow from the clip lengths in Data and the frames run. The addEvent flag shows whether
 * a wrapper is hooked to its skeleton.
 */
using Norva.Utilities;
using Platform;
using Platform.Skeleton;

namespace Game.Tests.skeleton;

public sealed class OsteoAnimTests : GameTest
{
    /// <summary>
    /// Clip lengths drive the counts in the tests: "idle" lasts 0.5 s with a "paw" event at 0.25 s,
    /// and "wave" lasts 0.3 s. Changing one means working out the expected numbers again.
    /// </summary>
    private static SkeletonDataAsset Data()
    {
        var data = new SkeletonDataAsset { Name = "cat" };
        data.AddClip("idle", 0.5f).AddEvent(0.25f, "paw");
        data.AddClip("wave", 0.3f);
        data.AddSkin("night");
        return data;
    }

    /// <summary>
    /// The renderer gets its data and is initialized before the wrapper is added, so the wrapper
    /// can hook its events at once. With onChild the renderer sits on a child object while the
    /// wrapper stays on the root, which checks that the search goes below the wrapper's own object.
    /// </summary>
    private static T WithSkeleton<T, TSkeleton>(out TSkeleton skeleton, bool onChild = false)
        where T : Component, new()
        where TSkeleton : SkeletonRenderer, new()
    {
        var root = new SceneObject("cat");
        var host = root;
        if (onChild)
        {
            host = new SceneObject("body");
            host.Transform.SetParent(root.Transform);
        }

        skeleton = host.AddComponent<TSkeleton>();
        skeleton.SkeletonDataAsset = Data();
        skeleton.Initialize(false);
        return root.AddComponent<T>();
    }

    [Fact]
    public void WithoutASkeletonPlayingOnlyLogs()
    {
        using var log = LogCapture.Install();
        var ot = new SceneObject("bare").AddComponent<OsteoAnimOT>();
        bool called = false;
        ot.SetAnimation("idle", true, () => called = true);
        ot.SetSkin("night");
        Runtime.Frames(3, 0.5f);
        Assert.False(ot.addEvent);
        Assert.False(called);
        Assert.Empty(ot.callBackEndDic);
        // Creating the wrapper, playing, setting a skin and running three frames must together
        // leave just this one entry.
        Assert.Equal(new[] { "null skeleton" }, log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void CallbacksFireOnTheSkeletonsUpdateAndALoopCompletesEveryRound()
    {
        var ot = WithSkeleton<OsteoAnimOT, SkeletonGraphic>(out _, onChild: true);
        Assert.True(ot.addEvent);
        int starts = 0, ends = 0;
        ot.SetAnimation("idle", true, () => ends++, () => starts++);
        // Playing only queues the start: the callback waits for the skeleton's next update, so
        // nothing has been heard yet.
        Assert.Equal(0, starts);

        // Ten frames of 0.1 s make 1 s. The 0.5 s loop therefore completes twice, at 0.5 and 1.0,
        // but starts only once.
        Runtime.Frames(10, 0.1f);
        Assert.Equal(1, starts);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void TheSecondCallForANameReplacesBothCallbacks()
    {
        var ot = WithSkeleton<OsteoAnimOT, SkeletonGraphic>(out _);
        var calls = new List<string>();
        ot.SetAnimation("wave", false, () => calls.Add("end 1"), () => calls.Add("start 1"));
        ot.SetAnimation("wave", false, () => calls.Add("end 2"));
        Runtime.Frames(5, 0.1f);

        // Both entries start (the first is replaced before it was heard), only the second's callbacks are left.
        Assert.Equal(new[] { "end 2" }, calls);
        // The second call gave no start callback, so the entry stays under its key with a null
        // value instead of keeping "start 1".
        Assert.Null(ot.callBackStartDic["wave"]);
    }

    [Fact]
    public void KeyedEventsReachTheEventCallback()
    {
        var ot = WithSkeleton<OsteoAnimationWorldOT, SkeletonAnimation>(out _);
        var names = new List<string>();
        ot.onEventAction = e => names.Add(e.Name);
        ot.PlayAnimLoop("idle");
        // In 1 s the 0.5 s loop passes the "paw" key at 0.25 and again at 0.75, hence two names.
        Runtime.Frames(10, 0.1f);
        Assert.Equal(new[] { "paw", "paw" }, names);
    }

    [Fact]
    public void AddedCallbacksStayAfterFiringAndRemovingTakesOnlyTheGivenOne()
    {
        var ot = WithSkeleton<OsteoAnimOT, SkeletonGraphic>(out _);
        int ends = 0;
        Action count = () => ends++;
        ot.PlayAnimLoop("wave");
        ot.AddCallBack("wave", count);
        // At 0.4 s the 0.3 s loop has completed once.
        Runtime.Frames(4, 0.1f);
        Assert.Equal(1, ends);

        // This is a different delegate from the one added, so removing it leaves count in place.
        // The completion at 0.6 s, within 0.7 s of play, raises the total to 2.
        ot.RemoveCallBack("wave", () => { });
        Runtime.Frames(3, 0.1f);
        Assert.Equal(2, ends);

        ot.RemoveCallBack("wave", count);
        // The clip completes again at 0.9 s, but count has been removed, so the total stays at 2.
        Runtime.Frames(3, 0.1f);
        Assert.Equal(2, ends);
    }

    [Fact]
    public void ASkinChangeShowsAtOnce()
    {
        var ot = WithSkeleton<OsteoAnimOT, SkeletonGraphic>(out SkeletonGraphic ske);
        ot.PlayAnimLoop("idle");
        Runtime.Frames(2, 0.1f);
        // The count so far is kept because setup may already have reset the pose; only the one
        // extra reset caused by ChangeSkin matters.
        int resets = ske.Skeleton!.SetupPoseCount;
        ot.ChangeSkin("night");
        Assert.Equal("night", ske.Skeleton.Skin);
        Assert.Equal(resets + 1, ske.Skeleton.SetupPoseCount);
        // No frame has run since the skin change, so the current clip must have been applied again
        // within the call, not left in the setup pose.
        Assert.Equal("idle", ske.Skeleton.PosedClip(0)!.Name);
    }

    [Fact]
    public void TheWorldKindSetsSkinOnTrackOpacityAndDrawOrder()
    {
        var ot = WithSkeleton<OsteoAnimationWorldOT, SkeletonAnimation>(out SkeletonAnimation ske);
        bool done = false;
        ot.SetAnimationOnTrack(2, "night", "wave", false, () => done = true);
        ot.SetAlpha(0.25f);
        ot.SetRenderingOrderInLayer(7);
        Runtime.Frames(4, 0.1f);
        Assert.True(done);
        Assert.Equal("night", ske.Skeleton!.Skin);
        // The 0.3 s clip has finished after 0.4 s, yet it remains the current entry of track 2.
        Assert.Equal("wave", ske.AnimationState!.GetCurrent(2)!.Clip.Name);
        Assert.Equal(0.25f, ske.Skeleton.A);
        Assert.Equal(7, ske.SortingOrder);
    }

    [Fact]
    public void ASkeletonBuiltAfterTheWrapperIsHookedAtTheEndOfTheFrame()
    {
        // The wrapper is added before the renderer, so no skeleton is ready when it awakes. It
        // must try again later, which is why addEvent is false right after Instantiate and true
        // after one frame.
        var template = new Template("cat", () =>
        {
            var o = new SceneObject("cat");
            o.AddComponent<OsteoAnimOT>();
            o.AddComponent<SkeletonGraphic>().SkeletonDataAsset = Data();
            return o;
        });
        var ot = Objects.Instantiate(template).GetComponent<OsteoAnimOT>()!;
        Assert.False(ot.addEvent);

        Runtime.Frame(0.1f);
        Assert.True(ot.addEvent);
        bool ended = false;
        ot.SetAnimation("wave", false, () => ended = true);
        Runtime.Frames(4, 0.1f);
        Assert.True(ended);
    }

    [Fact]
    public void ASkeletonThatNeverGetsReadyIsReportedOnce()
    {
        using var log = LogCapture.Install();
        var template = new Template("cat", () =>
        {
            var o = new SceneObject("cat");
            o.AddComponent<OsteoAnimOT>();
            // No data asset is assigned, so the skeleton cannot be built and the later attempt
            // fails too. Three frames are run to show that the message is not repeated.
            o.AddComponent<SkeletonGraphic>();
            return o;
        });
        Objects.Instantiate(template);
        Runtime.Frames(3, 0.1f);
        Assert.Equal(new[] { "add fail!!" }, log.Entries.Select(e => e.Text));
    }

    [Fact]
    public void NewDataRebuildsTheSkeletonAndKeepsTheCallbacksWorking()
    {
        var ot = WithSkeleton<OsteoAnimationWorldOT, SkeletonAnimation>(out SkeletonAnimation ske);
        ot.PlayAnimLoop("idle");
        // The old state is kept to prove that new data brings a new AnimationState, to which the
        // wrapper has to attach its events again.
        AnimationState old = ske.AnimationState!;
        var other = new SkeletonDataAsset { Name = "dog" };
        other.AddClip("bark", 0.2f);
        ot.SetSkeletonDataAsset(other);
        Assert.NotSame(old, ske.AnimationState);
        Assert.True(ot.addEvent);
        // The clip that was looping is not carried over, so a caller has to start one of the new
        // clips itself.
        Assert.Null(ske.AnimationState!.GetCurrent(0));

        int barks = 0;
        ot.SetAnimation("bark", true, () => barks++);
        // In 0.5 s the 0.2 s loop completes at 0.2 and 0.4, so two barks are expected.
        Runtime.Frames(5, 0.1f);
        Assert.Equal(2, barks);
    }
}
