using System.Diagnostics;
using System.Globalization;
using Content.Autoplay;
using Platform;

namespace Bench.Scenarios;

/// <summary>
/// Stands between the game's input and the scripted player: polled at the start of every frame, it books the time
/// and the bytes the frame before took, then lets the player decide. Its books are preallocated, so it adds nothing.
/// </summary>
internal sealed class RunProbe : IInputSource
{
    private readonly ScriptedPlayer player;
    private readonly double[] frameNs;
    private readonly long[] frameBytes;
    private readonly bool[] frameQuiet;
    private (int, int, int) lastShape;
    private long lastTicks;
    private long lastBytes;
    private bool started;

    public RunProbe(ScriptedPlayer player, int capacity)
    {
        this.player = player;
        frameNs = new double[capacity];
        frameBytes = new long[capacity];
        frameQuiet = new bool[capacity];
    }

    /// <summary>Frames booked so far.</summary>
    public int Count { get; private set; }

    public ScriptedPlayer Player => player;

    /// <summary>Called every few frames between two frames, outside what is booked.</summary>
    public Action? Between { get; set; }

    /// <summary>Starts booking from the next frame on, forgetting what was booked.</summary>
    public void Restart()
    {
        Count = 0;
        started = false;
    }

    public double NsAt(int frame) => frameNs[frame];

    public long BytesAt(int frame) => frameBytes[frame];

    void IInputSource.Poll(InputSample sample)
    {
        long ticks = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (started && Count < frameNs.Length)
        {
            frameNs[Count] = (ticks - lastTicks) * (1e9 / Stopwatch.Frequency);
            frameBytes[Count] = bytes - lastBytes;
            frameQuiet[Count] = Shape() == lastShape;
            Count++;
        }

        started = true;
        if (Between != null && Count % RunWorld.CensusEvery == 0)
        {
            Between();
        }

        ((IInputSource)player).Poll(sample);

        // The player's own thinking is not the game's cost.
        lastShape = Shape();
        lastTicks = Stopwatch.GetTimestamp();
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    // What a frame in which nothing was made, destroyed, taken from a pool or put back leaves as it found: the
    // updating components, the shown meshes and the live particle systems.
    private static (int, int, int) Shape() =>
        (Runtime.LiveComponentCount, Platform.Rendering.MeshRenderer.ActiveRenderers.Count, Platform.Rendering.ParticleEffects.Systems.Count);

    /// <summary>Figures over frames <paramref name="from"/> to <paramref name="to"/> (exclusive).</summary>
    public Figures Summarise(int from, int to)
    {
        int n = Math.Max(0, Math.Min(to, Count) - from);
        if (n == 0)
        {
            return default;
        }

        var sorted = new double[n];
        Array.Copy(frameNs, from, sorted, 0, n);
        Array.Sort(sorted);
        double sum = 0;
        long bytes = 0;
        int allocating = 0;
        int quiet = 0;
        long quietBytes = 0;
        int quietAllocating = 0;
        for (int i = from; i < from + n; i++)
        {
            sum += frameNs[i];
            bytes += frameBytes[i];
            allocating += frameBytes[i] > 0 ? 1 : 0;
            if (frameQuiet[i])
            {
                quiet++;
                quietBytes += frameBytes[i];
                quietAllocating += frameBytes[i] > 0 ? 1 : 0;
            }
        }

        return new Figures(
            n,
            sum / n,
            sorted[n / 2],
            sorted[Math.Min(n - 1, (int)(n * 0.95))],
            sorted[n - 1],
            (double)bytes / n,
            allocating,
            quiet,
            quiet > 0 ? (double)quietBytes / quiet : 0,
            quietAllocating);
    }

    /// <summary>
    /// What a stretch of frames cost: times in nanoseconds, bytes a frame, how many frames allocated at all; and the
    /// same for the steady frames among them, those in which nothing was made, destroyed, spawned or recycled.
    /// </summary>
    public readonly record struct Figures(
        int Frames,
        double MeanNs,
        double MedianNs,
        double P95Ns,
        double MaxNs,
        double BytesPerFrame,
        int AllocatingFrames,
        int SteadyFrames,
        double SteadyBytesPerFrame,
        int SteadyAllocatingFrames)
    {
        public override string ToString() => string.Format(
            CultureInfo.InvariantCulture,
            "{0,7} frames: mean {1:F3} ms, median {2:F3}, p95 {3:F3}, max {4:F3}; {5:N1} B/frame, {6} frames allocated; steady frames {7}: {8:N1} B/frame, {9} allocated",
            Frames,
            MeanNs / 1e6,
            MedianNs / 1e6,
            P95Ns / 1e6,
            MaxNs / 1e6,
            BytesPerFrame,
            AllocatingFrames,
            SteadyFrames,
            SteadyBytesPerFrame,
            SteadyAllocatingFrames);
    }
}
