/*
 * Pins down the timing of the NorvaUtil routines that run on a host component: durations, repeats
 * and endless updates. Each test starts a routine on a fresh Host, advances frames of a chosen
 * length and compares the recorded callbacks in order. Work due without a delay happens inside the
 * starting call, before any frame, so several tests assert before stepping. The calls list is
 * shared by the callbacks of one test only, because xUnit creates a new instance for each.
 */
using Norva.Utilities;
using Platform;

namespace Game.Tests.util;

public sealed class TimedRoutineTests : GameTest
{
    private sealed class Host : Component
    {
    }

    private readonly List<string> calls = new();

    private static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void ADurationReportsZeroTwiceAtOnceThenItsProgressThenTheEnd()
    {
        NorvaUtil.UpdateDuration(MakeHost(), 0.25f, 0f, f => calls.Add(f.ToString("0.##")), () => calls.Add("done"));
        Assert.Equal(new[] { "0", "0" }, calls);

        // Progress is elapsed over duration: 0.1/0.25 is 0.4, then 0.8, then 1.2 held at 1, after
        // which the end callback runs once.
        Runtime.Frames(4, 0.1f);
        Assert.Equal(new[] { "0", "0", "0.4", "0.8", "1", "done" }, calls);
    }

    [Fact]
    public void ADurationOfZeroReportsTheEndValueInsteadOfNaN()
    {
        var values = new List<float>();
        bool done = false;
        // Dividing zero elapsed time by a zero duration would give NaN; the last value reported
        // must be 1 instead.
        NorvaUtil.UpdateDuration(MakeHost(), 0f, 0f, values.Add, () => done = true);
        Runtime.Frames(2, 0.1f);
        Assert.True(done);
        Assert.DoesNotContain(values, float.IsNaN);
        Assert.Equal(1f, values[^1]);
    }

    [Fact]
    public void ADelayedDurationStartsWhenTheDelayHasPassed()
    {
        NorvaUtil.UpdateDuration(MakeHost(), 1f, 0.3f, f => calls.Add("u"), null);
        Runtime.Frames(2, 0.1f);
        Assert.Empty(calls);
        Runtime.Frame(0.1f);
        // The third frame completes the 0.3 s delay, and the same two opening reports as in an
        // undelayed run arrive in that frame.
        Assert.Equal(new[] { "u", "u" }, calls);
    }

    [Fact]
    public void RepeatsKeepTheirScheduleAndCatchUpOnePerFrame()
    {
        var n = new List<int>();
        // The callback receives a count that starts at 1, and with no delay the first call comes
        // at once.
        NorvaUtil.UpdateRepeat(MakeHost(), 0f, 0.25f, n.Add);
        Assert.Equal(new[] { 1 }, n);

        // Due at 0.25, 0.5, 0.75: frames of 0.1 s reach them at 0.3, 0.5, 0.8 (not 0.3, 0.6, 0.9).
        Runtime.Frames(8, 0.1f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, n);

    }

    [Fact]
    public void MissedRepeatsFollowOnePerFrame()
    {
        var n = new List<int>();
        NorvaUtil.UpdateRepeat(MakeHost(), 0f, 0.1f, n.Add);

        // One long frame passes three due times: one call now, the missed ones on the next frames.
        Runtime.Frame(0.3f);
        Assert.Equal(new[] { 1, 2 }, n);
        // These frames add only 0.04 s, for 0.34 s in total, so calls 3 and 4 are the overdue ones
        // from 0.2 and 0.3, and the next at 0.4 is not yet due.
        Runtime.Frames(4, 0.01f);
        Assert.Equal(new[] { 1, 2, 3, 4 }, n);
    }

    [Fact]
    public void CountedRepeatsCompleteOneFrameAfterTheLastCall()
    {
        // An integer third argument selects the overload with a fixed number of calls and a
        // completion callback.
        NorvaUtil.UpdateRepeat(MakeHost(), 0f, 2, 0.1f, i => calls.Add("r" + i), () => calls.Add("done"));
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "r1", "r2" }, calls);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "r1", "r2", "done" }, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void NoRepeatsCompleteAtOnce(int count)
    {
        // A count of zero or less skips the repeat callback and completes inside the call, without
        // a frame.
        NorvaUtil.UpdateRepeat(MakeHost(), 0f, count, 0.1f, i => calls.Add("r" + i), () => calls.Add("done"));
        Assert.Equal(new[] { "done" }, calls);
    }

    [Fact]
    public void RandomIntervalsStayInsideTheirRange()
    {
        var at = new List<float>();
        NorvaUtil.UpdateRepeat(MakeHost(), 0f, 0.2f, 0.4f, _ => at.Add(Clock.Time));
        Runtime.Frames(100, 0.01f);
        // One second of frames with gaps of at most about 0.4 s holds at least the calls near 0,
        // 0.4 and 0.8.
        Assert.True(at.Count >= 3);
        for (int i = 1; i < at.Count; i++)
        {
            // Calls can land only on a frame, so a gap may be off by one 0.01 s frame; the extra
            // 0.001 absorbs float rounding.
            Assert.InRange(at[i] - at[i - 1], 0.2f - 0.011f, 0.4f + 0.011f);
        }
    }

    [Fact]
    public void EndlessUpdatesStartInTheFrameTheDelayEndsAndStopWithTheObject()
    {
        Host host = MakeHost();
        int frames = 0;
        NorvaUtil.UpdateInfinity(host, 0.2f, () => frames++);
        Runtime.Frames(5, 0.1f);
        // The 0.2 s delay ends in the second frame, which already counts, so frames two to five
        // make four.
        Assert.Equal(4, frames);

        host.SceneObject.SetActive(false);
        Runtime.Frames(5, 0.1f);
        Assert.Equal(4, frames);
    }

    [Fact]
    public void AGoneHostStartsNothing()
    {
        Host host = MakeHost();
        Objects.DestroyImmediate(host.SceneObject);
        // A destroyed host yields null instead of a running routine, and the action is not called
        // even with zero delay.
        Assert.Null(NorvaUtil.UpdateInfinity(host, 0f, () => calls.Add("x")));
        Assert.Empty(calls);
    }
}
