using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Desktop;

/// <summary>
/// Per-frame figures of the window's loop (frame time, its update, scene, interface and present parts, draw
/// calls and managed bytes allocated), kept in fixed arrays and summed up once at exit.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames left out at the start, and at least <see cref="WarmUpSeconds"/>: loading, first uploads, the JIT and the scene's opening moves are not the steady state.</summary>
    public const int WarmUpFrames = 60;

    public const double WarmUpSeconds = 1.0;

    // The most recent frames are kept; a long session overwrites the oldest.
    private const int Capacity = 1 << 16;

    private readonly long[] frame = new long[Capacity];
    private readonly long[] update = new long[Capacity];
    private readonly long[] scene = new long[Capacity];
    private readonly long[] ui = new long[Capacity];
    private readonly long[] present = new long[Capacity];
    private readonly int[] drawCalls = new int[Capacity];
    private readonly long[] bytes = new long[Capacity];
    private long seen;
    private long warmUp = -1;
    private long elapsed;

    /// <summary>Frames recorded, warm-up included.</summary>
    public long Frames => seen;

    /// <summary>Frames left out as the warm-up (all of them so far while it lasts).</summary>
    public long WarmUp => warmUp < 0 ? seen : warmUp;

    /// <summary>Records one frame; times are stopwatch ticks.</summary>
    public void Add(long frameTicks, long updateTicks, long sceneTicks, long uiTicks, long presentTicks, int calls, long allocated)
    {
        long n = seen++;
        if (warmUp < 0)
        {
            elapsed += frameTicks;
            if (n < WarmUpFrames || elapsed < WarmUpSeconds * Stopwatch.Frequency)
            {
                return;
            }

            warmUp = n;
        }

        int i = (int)((n - warmUp) % Capacity);
        frame[i] = frameTicks;
        update[i] = updateTicks;
        scene[i] = sceneTicks;
        ui[i] = uiTicks;
        present[i] = presentTicks;
        drawCalls[i] = calls;
        bytes[i] = allocated;
    }

    /// <summary>The summary printed at exit; says so when too few frames were run to have one.</summary>
    public string Report()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        int n = (int)Math.Min(Capacity, seen - WarmUp);
        var sb = new StringBuilder();
        if (n == 0)
        {
            sb.Append(c, $"stats: {seen} frames, none after the warm-up ({WarmUpFrames} frames and {WarmUpSeconds:0.#} s)");
            return sb.ToString();
        }

        double ms = 1000.0 / Stopwatch.Frequency;
        long[] sorted = frame.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        double total = Sum(frame, n);
        sb.Append(c, $"stats: {n} frames (after {WarmUp} warm-up frames)").Append('\n');
        sb.Append(c, $"frame time: median {Percentile(sorted, 0.5) * ms:F2} ms, 95th percentile {Percentile(sorted, 0.95) * ms:F2} ms, max {sorted[^1] * ms:F2} ms").Append('\n');
        sb.Append("shares:");
        Share(sb, " update", update, n, total, ms);
        Share(sb, ", scene", scene, n, total, ms);
        Share(sb, ", interface", ui, n, total, ms);
        Share(sb, ", present", present, n, total, ms);
        sb.Append('\n');
        int maxCalls = 0;
        long callSum = 0, maxBytes = 0;
        double byteSum = 0;
        for (int i = 0; i < n; i++)
        {
            callSum += drawCalls[i];
            maxCalls = Math.Max(maxCalls, drawCalls[i]);
            byteSum += bytes[i];
            maxBytes = Math.Max(maxBytes, bytes[i]);
        }

        sb.Append(c, $"draw calls: {(double)callSum / n:F1} a frame (max {maxCalls})").Append('\n');
        sb.Append(c, $"allocated: {byteSum / n:F1} bytes a frame (max {maxBytes})");
        return sb.ToString();
    }

    /// <summary>The value at share <paramref name="p"/> of a sorted list (nearest rank).</summary>
    public static long Percentile(ReadOnlySpan<long> sorted, double p)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        int rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static double Sum(long[] values, int n)
    {
        double s = 0;
        for (int i = 0; i < n; i++)
        {
            s += values[i];
        }

        return s;
    }

    private static void Share(StringBuilder sb, string name, long[] values, int n, double total, double ms)
    {
        double sum = Sum(values, n);
        double percent = total > 0 ? sum * 100.0 / total : 0;
        sb.Append(CultureInfo.InvariantCulture, $"{name} {sum / n * ms:F2} ms ({percent:F0}%)");
    }
}
