/*
 * Checks skeletal animation playback: what a component's animation state plays on its tracks, the
 * pose the skeleton is left in, and what listeners hear and when. The tests build a component from
 * a small data asset made in code, start clips on its state and step time with Runtime.Frame or
 * Runtime.Frames. Listeners write into one shared list, so comparing that list checks order as
 * well as content. Starting or clearing a clip only queues notifications; they reach the listeners
 * when a frame runs or Deliver is called.
 */
using Platform.Skeleton;
using Platform.Tests.Core;

namespace Platform.Tests.Skeleton;

public sealed class SkeletonTests : WorldTest
{
    private readonly List<string> heard = new();

    private static SkeletonDataAsset HeroData()
    {
        // Frames of 0.25 land exactly on the keys of idle at 0 and 0.5 and on its end at 1. jump
        // is over within three frames of 0.1, and blink covers a clip of zero length.
        var data = new SkeletonDataAsset { Name = "hero" };
        data.AddClip("idle", 1f).AddEvent(0f, "begin").AddEvent(0.5f, "step", 3, 1.5f, "left");
        data.AddClip("jump", 0.25f);
        data.AddClip("blink", 0f);
        data.AddSkin("red");
        return data;
    }

    private SkeletonAnimation MakeSkeleton()
    {
        var ske = new SceneObject("hero").AddComponent<SkeletonAnimation>();
        ske.SkeletonDataAsset = HeroData();
        ske.Initialize(false);
        // The state is null until the component has been built from its data, so listeners can
        // only be added after Initialize.
        AnimationState state = ske.AnimationState!;
        state.Start += e => heard.Add("start " + e.Clip.Name);
        state.Interrupt += e => heard.Add("interrupt " + e.Clip.Name);
        state.End += e => heard.Add("end " + e.Clip.Name);
        state.Complete += e => heard.Add("complete " + e.Clip.Name);
        state.Event += (e, ev) => heard.Add("event " + ev.Name);
        return ske;
    }

    [Fact]
    public void NothingIsHeardInsideTheCallThatSetsAnAnimation()
    {
        SkeletonAnimation ske = MakeSkeleton();
        TrackEntry? entry = ske.AnimationState!.SetAnimation(0, "jump", false);
        Assert.NotNull(entry);
        Assert.Empty(heard);
        // The start notification is waiting in the queue, and the next frame delivers it.
        Assert.Equal(1, ske.AnimationState.PendingNotifications);

        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "start jump" }, heard);
        Assert.Equal("jump", ske.Skeleton!.PosedClip(0)!.Name);
        Assert.Equal(0.1f, ske.Skeleton.PosedTime(0), 4);
    }

    [Fact]
    public void ALoopCompletesOnEveryLoopAndPassesItsKeysEachTime()
    {
        SkeletonAnimation ske = MakeSkeleton();
        ske.AnimationState!.SetAnimation(0, "idle", true);
        Runtime.Frames(5, 0.25f);
        // Five frames reach 1.25. Passing 1.0 tells the completion first and then the key at 0,
        // which belongs to the next loop.
        Assert.Equal(new[] { "start idle", "event begin", "event step", "complete idle", "event begin" }, heard);

        // One long step over two loop ends tells both, in timeline order.
        heard.Clear();
        // The track goes from 1.25 to 3.0 and passes 1.5, 2.0, 2.5 and 3.0. Landing exactly on 3.0
        // already counts as the third loop end and also tells the key at 0 of the loop after it.
        ske.AnimationState.Update(1.75f);
        ske.AnimationState.Apply(ske.Skeleton!);
        Assert.Empty(heard);
        ske.AnimationState.Deliver();
        Assert.Equal(new[] { "event step", "complete idle", "event begin", "event step", "complete idle", "event begin" }, heard);
        Assert.Equal(3, ske.AnimationState.GetCurrent(0)!.CompletedLoops);
    }

    [Fact]
    public void AClipPlayedOnceCompletesOnceAndHoldsItsLastFrame()
    {
        SkeletonAnimation ske = MakeSkeleton();
        TrackEntry entry = ske.AnimationState!.SetAnimation(0, "jump", false)!;
        Runtime.Frames(10, 0.1f);
        Assert.Equal(new[] { "start jump", "complete jump" }, heard);
        // A full second has passed, four times the clip's length, yet the clip time stops at
        // exactly 0.25.
        Assert.Equal(0.25f, entry.ClipTime);
        Assert.Equal(0.25f, ske.Skeleton!.PosedTime(0));
    }

    [Fact]
    public void AClipWithoutLengthEndsAtOnceAndALoopOfItEndsOnEveryStep()
    {
        SkeletonAnimation ske = MakeSkeleton();
        ske.AnimationState!.SetAnimation(0, "blink", false);
        ske.AnimationState.SetAnimation(1, "blink", true);
        Runtime.Frames(3, 0.1f);
        // The single play on track 0 completes once and the loop on track 1 once in each of the
        // three frames: 1 + 3 = 4.
        Assert.Equal(4, heard.Count(h => h == "complete blink"));
    }

    [Fact]
    public void ANewClipInterruptsAndEndsTheOldOneBeforeItStarts()
    {
        SkeletonAnimation ske = MakeSkeleton();
        ske.AnimationState!.SetAnimation(0, "idle", true);
        Runtime.Frame(0.1f);
        heard.Clear();
        TrackEntry jump = ske.AnimationState.SetAnimation(0, "jump", true)!;
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "interrupt idle", "end idle", "start jump" }, heard);
        Assert.Same(jump, ske.AnimationState.GetCurrent(0));
    }

    [Fact]
    public void KeyedEventsCarryTheirValues()
    {
        SkeletonAnimation ske = MakeSkeleton();
        SkeletonEvent? step = null;
        // Later events such as begin must not overwrite the captured one, so only step replaces
        // the stored value.
        ske.AnimationState!.Event += (_, e) => step = e.Name == "step" ? e : step;
        ske.AnimationState.SetAnimation(0, "idle", false);
        Runtime.Frames(6, 0.1f);
        Assert.NotNull(step);
        // The event reports the time of its key, 0.5, although the track has already reached about
        // 0.6.
        Assert.Equal((3, 1.5f, "left", 0.5f), (step!.Int, step.Float, step.String, step.Time));
    }

    [Fact]
    public void AnUnknownClipOrSkinChangesNothing()
    {
        SkeletonAnimation ske = MakeSkeleton();
        using var log = LogCapture.Install();
        Assert.Null(ske.AnimationState!.SetAnimation(0, "fly", true));
        Assert.True(log.Contains(LogType.Warning, "Animation not found: fly"));
        // The refused call returns null and leaves the track empty instead of putting a
        // placeholder entry on it.
        Assert.Null(ske.AnimationState.GetCurrent(0));

        Assert.True(ske.Skeleton!.SetSkin("red"));
        Assert.False(ske.Skeleton.SetSkin("blue"));
        Assert.Equal("red", ske.Skeleton.Skin);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersStillHear()
    {
        SkeletonAnimation ske = MakeSkeleton();
        using var log = LogCapture.Install();
        ske.AnimationState!.Start += _ => throw new InvalidOperationException("boom");
        ske.AnimationState.SetAnimation(0, "jump", false);
        // Subscribing after SetAnimation is still in time, because the start waits for the next
        // frame. The entry's own listeners are told before those of the state, which fixes the
        // order expected below.
        ske.AnimationState.GetCurrent(0)!.Start += e => heard.Add("entry start " + e.Clip.Name);
        Runtime.Frame(0.1f);
        Assert.Equal(1, log.Count(LogType.Exception));
        Assert.Equal(new[] { "entry start jump", "start jump" }, heard);
    }

    [Fact]
    public void ASkeletonIsOnlyBuiltFromADataAssetAndARebuildGivesAFreshState()
    {
        var ske = new SceneObject("empty").AddComponent<SkeletonGraphic>();
        Assert.False(ske.IsValid);
        Assert.Null(ske.AnimationState);
        // A component without data has to get through a frame without throwing.
        Runtime.Frame(0.1f);

        ske.SkeletonDataAsset = HeroData();
        ske.StartingAnimation = "idle";
        ske.StartingLoop = true;
        ske.Initialize(false);
        AnimationState first = ske.AnimationState!;
        // Initialize itself puts the starting animation on track 0, before a frame has run.
        Assert.Equal("idle", first.GetCurrent(0)!.Clip.Name);
        // Passing false keeps a state that is already built; only true replaces it.
        ske.Initialize(false);
        Assert.Same(first, ske.AnimationState);
        ske.Initialize(true);
        Assert.NotSame(first, ske.AnimationState);
    }

    [Fact]
    public void ClearingTheStateEndsEveryTrackAndLeavesTheSetupPose()
    {
        SkeletonAnimation ske = MakeSkeleton();
        ske.AnimationState!.SetAnimation(0, "idle", true);
        ske.AnimationState.SetAnimation(2, "jump", true);
        Runtime.Frame(0.1f);
        heard.Clear();
        ske.ClearState();
        // The pose is dropped within ClearState itself, while the end notifications wait for the
        // next frame.
        Assert.Null(ske.Skeleton!.PosedClip(0));
        Runtime.Frame(0.1f);
        // Tracks end in index order, 0 before 2, and clearing tells no interrupt.
        Assert.Equal(new[] { "end idle", "end jump" }, heard);
        Assert.Null(ske.AnimationState.GetCurrent(2));
    }

    [Fact]
    public void TimeFollowsTheScaledClockAndTheComponentSpeed()
    {
        SkeletonAnimation ske = MakeSkeleton();
        TrackEntry entry = ske.AnimationState!.SetAnimation(0, "idle", true)!;
        ske.TimeScale = 2f;
        Clock.TimeScale = 0.5f;
        Runtime.Frame(0.2f);
        // 0.2 seconds at a clock scale of 0.5 and a component speed of 2 gives 0.2 * 0.5 * 2 =
        // 0.2.
        Assert.Equal(0.2f, entry.TrackTime, 4);
    }
}
