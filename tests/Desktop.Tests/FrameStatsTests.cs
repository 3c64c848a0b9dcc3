/*
 * Feeds FrameStats made-up frames and reads back its text report, then parses command lines with
 * HostOptions. Times go in as Stopwatch ticks, so no test depends on real timing. The warm-up ends
 * only when both 60 frames and one second have passed: the slow frames of the second test are held
 * back by the count, the fast ones of the third by the time.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>The frame figures the window prints with --stats, and the switches that ask for them.</summary>
public sealed class FrameStatsTests
{
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Percentiles_take_the_nearest_rank_of_the_sorted_frames(double share, long expected)
    {
        // The numbers 1 to 100 make each value equal to its rank: 0.95 of 100 is rank 95, and a
        // share of 0 is lifted to rank 1.
        long[] values = Enumerable.Range(1, 100).Select(i => (long)i).ToArray();

        Assert.Equal(expected, FrameStats.Percentile(values, share));
    }

    [Fact]
    public void The_report_leaves_out_the_warm_up_and_gives_time_shares_calls_and_bytes()
    {
        var stats = new FrameStats();
        for (int i = 0; i < FrameStats.WarmUpFrames; i++)
        {
            // Loading frames: slow and allocating, and none of it may show.
            stats.Add(Ms(50), Ms(40), Ms(5), Ms(2.5), Ms(2.5), 999, 1_000_000);
        }

        for (int i = 0; i < 100; i++)
        {
            // One frame of 30 ms among 99 of 10 ms gives a mean of 10.2 ms, so update at a tenth
            // shows 1.02 ms, while the median and the 95th percentile stay at 10.
            double frame = i == 99 ? 30 : 10;
            stats.Add(Ms(frame), Ms(frame * 0.1), Ms(frame * 0.5), Ms(frame * 0.2), Ms(frame * 0.2), 12, 0);
        }

        string report = stats.Report();

        Assert.Contains($"100 frames (after {FrameStats.WarmUpFrames} warm-up frames)", report);
        Assert.Equal(FrameStats.WarmUpFrames, stats.WarmUp);
        Assert.Contains("frame time: median 10.00 ms, 95th percentile 10.00 ms, max 30.00 ms", report);
        Assert.Contains("update 1.02 ms (10%), scene 5.10 ms (50%), interface 2.04 ms (20%), present 2.04 ms (20%)", report);
        Assert.Contains("draw calls: 12.0 a frame (max 12)", report);
        Assert.Contains("allocated: 0.0 bytes a frame (max 0)", report);
    }

    [Fact]
    public void Fast_frames_warm_up_for_the_first_second_and_a_run_shorter_than_that_has_no_figures()
    {
        var stats = new FrameStats();
        // 150 frames of 5 ms make just 0.75 s, so they all count as warm-up although 60 frames
        // have passed.
        for (int i = 0; i < 150; i++)
        {
            stats.Add(Ms(5), 0, 0, 0, 0, 1, 0);
        }

        Assert.Equal(150, stats.WarmUp);
        Assert.Equal("stats: 150 frames, none after the warm-up (60 frames and 1 s)", stats.Report());

        for (int i = 0; i < 60; i++)
        {
            stats.Add(Ms(5), 0, 0, 0, 0, 1, 0);
        }

        // The frame that reaches one second is the first one counted.
        Assert.InRange(stats.WarmUp, 199, 201);
        // If frame 200 reaches the second, 199 frames warm up and 11 of the 210 are counted. Ms
        // drops fractions of a tick, so the crossing may slip by a frame.
        Assert.Contains($"stats: {210 - stats.WarmUp} frames (after {stats.WarmUp} warm-up frames)", stats.Report());
    }

    [Fact]
    public void Stats_and_the_lifted_cap_are_switches_of_their_own()
    {
        HostOptions? plain = HostOptions.Parse(Array.Empty<string>(), out _);
        HostOptions? both = HostOptions.Parse(new[] { "--stats", "--uncapped", "--frames", "10" }, out string? error);

        Assert.NotNull(plain);
        Assert.False(plain.Stats);
        Assert.False(plain.Uncapped);
        Assert.Null(error);
        Assert.True(both!.Stats);
        Assert.True(both.Uncapped);
        // --frames still gets its 10, so the two switches before it take no value.
        Assert.Equal(10, both.Frames);
        Assert.Contains("--stats", HostOptions.Usage);
        Assert.Contains("--uncapped", HostOptions.Usage);
    }
}
