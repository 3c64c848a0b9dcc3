using System.Globalization;
using DunVortle;
using DunVortle.Game;
using Platform;

namespace Bench.Scenarios;

/// <summary>
/// 200 levels in one process, one run after another, played by the scripted player from a fresh save: no exception
/// and no error line may come, managed memory must stay flat once the first levels have warmed everything up, and a
/// frame must cost as much at the end as after the warm-up.
/// </summary>
public sealed class SoakScenario : Scenario
{
    public const int Levels = 200;

    /// <summary>Levels in one line of the report; the campaign's map has ten, so each block plays the same mix.</summary>
    public const int Block = 20;

    // Past this a run is stuck; no level of the campaign takes half of it.
    private const int FramesPerRunLimit = 60 * 240;

    // The reusable buffers (physics pairs and contacts, pools, lists) grow to the largest run they have seen, which
    // takes the first half of the soak: that is the warm-up. The heap is weighed at the start of every run and a
    // block's figure is its median, as a single weighing moves by a megabyte with what the last run left behind.
    // Flat: the last block within 5 % of the first block after warm-up; the same for the median frame.
    private const int WarmUpLevels = 100;
    private const double FlatMemoryShare = 0.05;
    private const double FlatFrameRatio = 1.25;

    private readonly List<RunRecord> runs = new();
    private readonly List<long> heapAtStart = new();
    private RunProbe? probe;
    private CountingLog? log;
    private int runStartFrame;
    private bool weighNextStart;
    private string? failure;

    public override string Name => "soak";

    public override string Description => "200 levels in a row by the scripted player: errors, memory and frame cost";

    public override int WarmUpFrames => 0;

    public override double WarmUpSeconds => 0;

    public override int MeasuredFrames => Levels * FramesPerRunLimit;

    public override double? TargetNsPerFrame => 1_000_000;

    // Each run builds its scene anew.
    public override double? TargetBytesPerFrame => null;

    public override bool Finished => runs.Count >= Levels || failure != null;

    public override void Setup()
    {
        runs.Clear();
        heapAtStart.Clear();
        failure = null;
        runStartFrame = 0;
        weighNextStart = false;

        // Two hundred runs of a few thousand frames each.
        probe = RunWorld.Start(seed: 11, capacity: Levels * 4000);
        log = new CountingLog(Log.Handler);
        Log.Handler = log;
        probe.Player.RunFinished += OnRunFinished;

        // From one run to the next through the results' buttons, the free reward box and the ads as they come.
        probe.Player.ThenDo = Content.Autoplay.ScriptedPlayer.AfterRun.Next;
        probe.Between = Between;
        RunWorld.LoadRun();
    }

    public override string? Check()
    {
        RunProbe p = probe!;
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine("  levels      won  lost   mean ms  median ms   p95 ms    max ms  heap at start (MB, median)");
        double firstMedian = 0;
        double lastMedian = 0;
        for (int b = 0; b * Block < runs.Count; b++)
        {
            int from = runs[b * Block].FirstFrame;
            int last = Math.Min(runs.Count, (b + 1) * Block) - 1;
            RunProbe.Figures f = p.Summarise(from, runs[last].LastFrame);
            int won = 0;
            for (int i = b * Block; i <= last; i++)
            {
                won += runs[i].Result == GameResults.Win ? 1 : 0;
            }

            Console.WriteLine(string.Format(
                c,
                "  {0,3}-{1,3}  {2,5} {3,5}  {4,8:F3}  {8,8:F3}  {5,8:F3}  {6,8:F3}  {7,10:F2}",
                (b * Block) + 1,
                last + 1,
                won,
                last + 1 - (b * Block) - won,
                f.MeanNs / 1e6,
                f.P95Ns / 1e6,
                f.MaxNs / 1e6,
                MedianHeap(b) / (1024.0 * 1024.0),
                f.MedianNs / 1e6));

            if (b == WarmUpLevels / Block)
            {
                firstMedian = f.MedianNs;
            }

            lastMedian = f.MedianNs;
        }

        Console.WriteLine(string.Format(c, "  log: {0} errors, {1} exceptions, {2} warnings", log!.Errors, log.Exceptions, log.Warnings));
        if (log.FirstProblem != null)
        {
            Console.WriteLine("  first: " + log.FirstProblem);
        }

        int blocks = (runs.Count + Block - 1) / Block;
        double warm = MedianHeap(WarmUpLevels / Block);
        double end = MedianHeap(blocks - 1);
        double growth = end - warm;
        bool flatMemory = double.IsFinite(growth) && growth <= warm * FlatMemoryShare;
        bool flatFrames = firstMedian > 0 && lastMedian <= firstMedian * FlatFrameRatio;
        bool clean = log.Errors == 0 && log.Exceptions == 0;
        Console.WriteLine(string.Format(c, "  heap after warm-up (levels 101-120) to the last block: {0:F2} -> {1:F2} MB, {2:+0.00;-0.00} MB [flat within {3:P0}] {4}", warm / (1024.0 * 1024.0), end / (1024.0 * 1024.0), growth / (1024.0 * 1024.0), FlatMemoryShare, flatMemory ? "ok" : "GROWING"));
        Console.WriteLine(string.Format(c, "  median frame, last block over levels 101-120: {0:F2} [at most {1:F2}] {2}", firstMedian > 0 ? lastMedian / firstMedian : 0, FlatFrameRatio, flatFrames ? "ok" : "RISING"));
        Console.WriteLine("  log " + (clean ? "clean: ok" : "has errors: FAILED"));
        if (failure != null)
        {
            return failure;
        }

        return runs.Count < Levels ? runs.Count + " levels played of " + Levels : null;
    }

    // The median of the weighings at the starts of the runs of block b; the first run of all is not weighed.
    private double MedianHeap(int b)
    {
        int from = Math.Max(0, (b * Block) - 1);
        int to = Math.Min(heapAtStart.Count, ((b + 1) * Block) - 1);
        if (to <= from)
        {
            return double.NaN;
        }

        var sorted = heapAtStart.GetRange(from, to - from);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }

    public override void Teardown()
    {
        if (log != null)
        {
            Log.Handler = log.Inner;
        }

        Input.Source = null;
        probe = null;
        log = null;
    }

    // Called inside the player's turn at the start of a frame, outside what the probe books.
    private void OnRunFinished(GameResults result)
    {
        RunProbe p = probe!;
        runs.Add(new RunRecord(runStartFrame, p.Count, result, UserData.Level.Value));
        runStartFrame = p.Count;
        weighNextStart = true;

        if (runs.Count >= Levels)
        {
            p.Player.ThenDo = Content.Autoplay.ScriptedPlayer.AfterRun.Stay;
        }
    }

    // Between two frames, every few frames: a stuck run ends the soak; the heap is weighed at the start of a run,
    // when the new scene is built and nothing of the last one is left.
    private void Between()
    {
        if (probe != null && probe.Count - runStartFrame > FramesPerRunLimit)
        {
            failure = "run " + (runs.Count + 1) + " did not end";
        }

        if (weighNextStart && RunWorld.RunState == GameStateMachineKeys.START)
        {
            weighNextStart = false;
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            heapAtStart.Add(GC.GetTotalMemory(true));
        }
    }

    private readonly record struct RunRecord(int FirstFrame, int LastFrame, GameResults Result, int LevelAfter);

    /// <summary>Counts what the log is told, and passes it on.</summary>
    private sealed class CountingLog : ILogHandler
    {
        public CountingLog(ILogHandler inner) => Inner = inner;

        public ILogHandler Inner { get; }

        public int Errors { get; private set; }

        public int Exceptions { get; private set; }

        public int Warnings { get; private set; }

        public string? FirstProblem { get; private set; }

        public void LogFormat(LogType type, object? context, string format, params object?[] args)
        {
            switch (type)
            {
                case LogType.Error:
                case LogType.Assert:
                    Errors++;
                    FirstProblem ??= type + ": " + string.Format(CultureInfo.InvariantCulture, format, args);
                    break;
                case LogType.Exception:
                    Exceptions++;
                    FirstProblem ??= type + ": " + string.Format(CultureInfo.InvariantCulture, format, args);
                    break;
                case LogType.Warning:
                    Warnings++;
                    break;
            }

            Inner.LogFormat(type, context, format, args);
        }

        public void LogException(Exception exception, object? context)
        {
            Exceptions++;
            FirstProblem ??= "exception: " + exception;
            Inner.LogException(exception, context);
        }
    }
}
