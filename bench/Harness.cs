/*
 * Finds the scenarios by reflection, runs one through warm-up and measurement, and formats the
 * outcome against its targets. Program calls Discover once, then Run and Describe for each chosen
 * scenario. The world is global state, so scenarios run one at a time, and Run resets it both
 * before Setup and after Teardown.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;

namespace Bench;

/// <summary>Runs scenarios one after another and prints their cost per frame.</summary>
public static class Harness
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// MeetsTargets is also false when Problem is set, however fast the run was.
    /// </summary>
    public readonly record struct Result(string Name, double NsPerFrame, double BytesPerFrame, bool MeetsTargets, string? Problem);

    /// <summary>Every scenario in this assembly, in name order.</summary>
    public static List<Scenario> Discover()
    {
        var list = new List<Scenario>();
        foreach (Type t in typeof(Scenario).Assembly.GetTypes())
        {
            if (!t.IsAbstract && typeof(Scenario).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
            {
                list.Add((Scenario)Activator.CreateInstance(t)!);
            }
        }

        list.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    // Compiled optimised at once: a loop patched over to optimised code mid-run makes a runtime object of its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Result Run(Scenario s)
    {
        Runtime.Reset();
        s.Setup();
        long warmStart = Stopwatch.GetTimestamp();
        // Both minimums must be met: the loop goes on while either the frame count or the seconds
        // fall short. With both at zero it is skipped.
        for (int i = 0; i < s.WarmUpFrames || Stopwatch.GetElapsedTime(warmStart).TotalSeconds < s.WarmUpSeconds; i++)
        {
            Runtime.Frame(FrameSeconds);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees what the finalizers have just let go.
        GC.Collect();

        // Counts this thread's allocations only; work on other threads does not show.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        for (; frames < s.MeasuredFrames && !s.Finished; frames++)
        {
            Runtime.Frame(FrameSeconds);
        }

        long ticks = Stopwatch.GetTimestamp() - start;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // Runs after both readings, so its own cost is not booked, and before Teardown, which may
        // drop the state it inspects.
        string? problem = s.Check();
        s.Teardown();
        Runtime.Reset();

        // Avoids dividing by zero when the scenario is finished before the first frame.
        frames = Math.Max(1, frames);
        double ns = ticks * (1e9 / Stopwatch.Frequency) / frames;
        double perFrame = (double)bytes / frames;
        // A null target fails the pattern and so counts as met.
        bool ok = (s.TargetNsPerFrame is not double tn || ns <= tn) && (s.TargetBytesPerFrame is not double tb || perFrame <= tb);
        return new Result(s.Name, ns, perFrame, ok && problem == null, problem);
    }

    public static string Describe(Scenario s, Result r)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        string time = string.Format(c, "{0,12:N0} ns/frame ({1:F3} ms)", r.NsPerFrame, r.NsPerFrame / 1e6);
        string bytes = string.Format(c, "{0,10:N1} B/frame", r.BytesPerFrame);
        string targets = string.Format(
            c,
            "target < {0} ms, {1}",
            s.TargetNsPerFrame is double tn ? (tn / 1e6).ToString("0.###", c) : "-",
            s.TargetBytesPerFrame is double tb ? tb.ToString("0", c) + " B/frame" : "allocations expected");
        return $"{r.Name,-12} {time} {bytes}   [{targets}] {(r.Problem != null ? "INVALID: " + r.Problem : r.MeetsTargets ? "ok" : "OVER TARGET")}";
    }
}
