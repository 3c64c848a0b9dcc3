/*
 * Checks RandomOsteoAnimation, which alternates an idle clip with randomly chosen switch clips.
 * Make builds a complete object from a template and records each clip name the skeleton starts in
 * the started list. Fixed replaces the random waiting times with set ones, so tests can reason
 * about order and time while the choice of clip stays random.
 */
using Norva.Utilities;
using Platform;
using Platform.Skeleton;

namespace Game.Tests.skeleton;

public sealed class RandomOsteoAnimationTests : GameTest
{
    private readonly List<string> started = new();

    private static SkeletonDataAsset Data()
    {
        var data = new SkeletonDataAsset { Name = "cat" };
        data.AddClip("idle", 1f);
        data.AddClip("a", 0.5f);
        data.AddClip("b", 0.5f);
        data.AddClip("c", 0.5f);
        return data;
    }

    // The random component is added last inside a template, so its fields are set before it is created.
    private RandomOsteoAnimation Make(Action<RandomOsteoAnimation> setup)
    {
        var template = new Template("cat", () =>
        {
            var o = new SceneObject("cat");
            // The renderer and the wrapper come before the random component, which needs them to
            // play anything.
            o.AddComponent<SkeletonGraphic>().SkeletonDataAsset = Data();
            o.AddComponent<OsteoAnimOT>();

            setup(o.AddComponent<RandomOsteoAnimation>());
            return o;
        });
        SceneObject cat = Objects.Instantiate(template);
        var renderer = cat.GetComponent<SkeletonRenderer>();
        // Listening begins only after Instantiate, yet the tests see the first "idle", because
        // start events are raised on a later skeleton update.
        renderer?.AnimationState?.Start += e => started.Add(e.Clip.Name);
        return cat.GetComponent<RandomOsteoAnimation>()!;
    }

    /// <summary>
    /// Sets both waits to one value each: idle is the time before leaving the idle clip, and other
    /// is the time before leaving a switch clip. An empty clips list is allowed and means there is
    /// nothing to switch to.
    /// </summary>
    private static void Fixed(RandomOsteoAnimation r, float idle, float other, params string[] clips)
    {
        r.idleAnimationName = "idle";
        r.switchAnimations = clips;
        r.idleToSwitchAnimationTime = new RandomOsteoAnimation.TimeIntervalComponent { interval = idle };
        r.toOtherSwitchAnimationTime = new RandomOsteoAnimation.TimeIntervalComponent { interval = other };
    }

    [Fact]
    public void MissingWrappersAreReported()
    {
        using var log = LogCapture.Install();
        new SceneObject("empty").AddComponent<RandomOsteoAnimation>();
        Assert.True(log.Contains(LogType.Warning, "<color = red>No osteo anim OT found</color>"));
        Assert.True(log.Contains(LogType.Warning, "<color = red>No osteo AnimationWorldOT found</color>"));
        // Nothing is asserted after these frames; they show that updating without any wrapper does
        // not throw.
        Runtime.Frames(30, 0.1f);
    }

    [Fact]
    public void WithoutSwitchClipsItStaysIdle()
    {
        RandomOsteoAnimation r = Make(x => Fixed(x, 0.2f, 0.2f));
        // Two seconds are ten times the idle wait, so a switch would have shown up in the list if
        // one were made.
        Runtime.Frames(20, 0.1f);
        Assert.Equal(new[] { "idle" }, started);
        Assert.Equal(0, r.timer.Count);
    }

    [Fact]
    public void LoopedSwitchClipsGoBackToIdleAfterTheirInterval()
    {
        Make(x =>
        {
            Fixed(x, 0.3f, 0.5f, "a");
            x.loopSwitchAnimation = true;
            x.switchToIdleWhenFinishAnimation = true;
        });
        // With waits of 0.3 and 0.5 the changes fall near 0.3, 0.8 and 1.1 s, so 2 s is enough for
        // the four expected starts.
        Runtime.Frames(20, 0.1f);
        Assert.Equal(new[] { "idle", "a", "idle", "a" }, started.Take(4));
    }

    [Fact]
    public void AClipPlayedOnceHandsOverOnItsCompletion()
    {
        // A wait of 99 cannot run out within the 4 s simulated, so each change must come from a
        // 0.5 s clip completing.
        RandomOsteoAnimation r = Make(x => Fixed(x, 0.2f, 99f, "a", "b", "c"));
        Runtime.Frames(40, 0.1f);

        // Switch clips follow each other without returning to idle, never the same one twice running.
        Assert.Equal("idle", started[0]);
        List<string> switches = started.Skip(1).ToList();
        // After about 0.2 s of idle there is room for some seven clips of 0.5 s. Asking for five
        // leaves slack for changes that fall on frame borders.
        Assert.True(switches.Count >= 5);
        Assert.DoesNotContain("idle", switches);
        for (int i = 1; i < switches.Count; i++)
        {
            Assert.NotEqual(switches[i - 1], switches[i]);
        }

        // currentSwitchAnimation is an index into switchAnimations and must point at the clip
        // started last.
        Assert.Equal(switches[^1], r.switchAnimations[r.currentSwitchAnimation]);
    }
}
