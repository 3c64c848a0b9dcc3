/*
 * Times the game's renderers against hand-written raylib loops in one window and prints a row per
 * case. Run opens the window, builds the shared renderers and the cases, and passes each case
 * chosen by name to Measure. Measure resets the runtime, builds and warms up the world, lets the
 * case copy it for its bare loops, then times GameFrame and BareFrame in turn within each round.
 * Those two also add to static submit counters, which Measure zeroes per case, so cases must run
 * one after another.
 */
using System.Diagnostics;
using System.Globalization;
using Desktop.Rendering;
using Desktop.Text;
using Platform;
using Raylib_cs;

namespace Bench.Drawing;

/// <summary>
/// Opens the real window (run it under Xvfb) and draws, uncapped, each case through the window's renderers and
/// through the bare raylib loops beside it, in rounds that alternate between the two; prints the medians of the
/// rounds' median frame times and of their ratios.
/// </summary>
internal static class DrawingBench
{
    public const string Name = "draw";

    private const int Width = 540;
    private const int Height = 960;
    private const int WarmUpFrames = 90;
    private const int FramesPerRound = 150;
    private const int Rounds = 5;

    public static int Run(IReadOnlyList<string> args)
    {
        string? shots = null;
        var only = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            // Words other than --shots and its folder filter cases by name, ignoring case: 500
            // picks both the 500 boxes and the 500-element interface. A --shots with nothing after
            // it counts as a filter too.
            if (args[i] == "--shots" && i + 1 < args.Count)
            {
                shots = args[++i];
            }
            else
            {
                only.Add(args[i]);
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "Dun Vortle bench");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bench: no window (run the drawing bench under xvfb-run)");
            return 1;
        }

        Raylib.SetTargetFPS(0);
        try
        {
            // Declared inside the try so that they are disposed, last one first, before the
            // finally block closes the window that raylib's unload calls need.
            using var fonts = new Fonts();
            using var scene = new SceneRenderer();
            using var ui = new UiRenderer(fonts);
            using var lit = new BareLit();
            var cases = new DrawCase[]
            {
                new BoxesCase(100, lit),
                new BoxesCase(500, lit),
                new BoxesCase(2000, lit),
                new InterfaceCase(fonts),
                new InterfaceCase(fonts, changing: true),
                new BossLevelCase(lit),
            };

            Console.WriteLine($"drawing at {Width}x{Height}, uncapped; medians of {Rounds} rounds of {FramesPerRound} frames, bare loops in the same rounds");
            foreach (DrawCase c in cases)
            {
                if (only.Count == 0 || only.Exists(w => c.Name.Contains(w, StringComparison.OrdinalIgnoreCase)))
                {
                    Console.WriteLine(Measure(c, scene, ui, shots));
                }
            }
        }
        finally
        {
            Runtime.Reset();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private static string Measure(DrawCase c, SceneRenderer scene, UiRenderer ui, string? shots)
    {
        Runtime.Reset();
        c.BuildGame();
        var game = new Sampler();
        for (int i = 0; i < WarmUpFrames; i++)
        {
            GameFrame(scene, ui, null);
        }

        // Comes after the warm-up frames, so the copies are taken from a world that has already
        // run and been laid out.
        c.LoadBare();
        int variants = c.BareNames.Count;
        var bare = new Sampler[variants];
        for (int v = 0; v < variants; v++)
        {
            bare[v] = new Sampler();
            for (int i = 0; i < WarmUpFrames / 3; i++)
            {
                BareFrame(c, v, null);
            }
        }

        var ratios = new double[Rounds];
        var gameMedians = new double[Rounds];
        var bareMedians = new double[variants, Rounds];
        long bytes = 0;
        int calls = 0;
        // Warm-up frames have added to both counters, so they restart here.
        submitTicks = 0;
        bareSubmitTicks = 0;
        double updateTotal = 0;
        for (int round = 0; round < Rounds; round++)
        {
            game.Clear();
            // Covers this thread's allocations in the game frames only; the bare loops run after
            // the second reading.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++)
            {
                updateTotal += GameFrame(scene, ui, game);
            }

            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            // Overwritten each round, so the row shows the last round's calls per frame, cut to a
            // whole number.
            calls = DrawCalls.Take() / FramesPerRound;
            gameMedians[round] = game.Median();
            for (int v = 0; v < variants; v++)
            {
                bare[v].Clear();
                for (int i = 0; i < FramesPerRound; i++)
                {
                    BareFrame(c, v, bare[v]);
                }

                bareMedians[v, round] = bare[v].Median();
            }

            // Each round gets its own ratio from neighbouring runs, so a slow spell that hits both
            // sides largely cancels; the row prints the median of these, not the ratio of the two
            // medians.
            ratios[round] = gameMedians[round] / bareMedians[0, round];
        }

        if (shots != null)
        {
            Directory.CreateDirectory(shots);
            string stem = Path.Combine(shots, c.Name.Replace(' ', '-').Replace(",", ""));
            // Shots come after the rounds and pass no sampler, so writing image files stays out of
            // the frame times.
            GameFrame(scene, ui, null, stem + "-game.png");
            BareFrame(c, 0, null, stem + "-bare.png");
        }

        c.UnloadBare();
        CultureInfo inv = CultureInfo.InvariantCulture;
        string row = string.Format(inv, "{0,-21} game {1,7:F2} ms  {2,-20} {3,7:F2} ms  ratio {4:F2}", c.Name, Median(gameMedians), c.BareNames[0], MedianOf(bareMedians, 0), Median(ratios));
        for (int v = 1; v < variants; v++)
        {
            row += string.Format(inv, "  ({0} {1:F2} ms)", c.BareNames[v], MedianOf(bareMedians, v));
        }

        double frames = (double)Rounds * FramesPerRound;
        row += string.Format(inv, "\n{0,-21} update {1:F3} ms, drawing handed over in {2:F3} ms (bare {3:F3} ms), {4} draw calls, {5:F1} bytes allocated a frame", string.Empty, updateTotal / frames, submitTicks * 1000.0 / Stopwatch.Frequency / frames, bareSubmitTicks * 1000.0 / Stopwatch.Frequency / frames, calls, bytes / frames);

        // A world that plays (the boss level) spends part of its frame on the game itself, which the bare loop has not.
        double update = updateTotal / frames;
        // Subtracts the mean update from the median frame: 4 ms less 1 ms leaves 3 ms, which
        // against a 2 ms bare loop is a ratio of 1.5 where the whole frame gave 2.
        row += string.Format(inv, "\n{0,-21} drawing alone (frame less update) {1:F2} ms, ratio {2:F2}", string.Empty, Median(gameMedians) - update, (Median(gameMedians) - update) / MedianOf(bareMedians, 0));
        Runtime.Reset();
        return row;
    }

    /// <summary>One frame of the game's loop as the window runs it; answers the update's milliseconds.</summary>
    private static double GameFrame(SceneRenderer scene, UiRenderer ui, Sampler? sampler, string? shot = null)
    {
        long start = Stopwatch.GetTimestamp();
        ui.BeforeFrame();
        // A fixed step, whatever the real frame took, so slow and fast machines advance the world
        // by the same game time per frame.
        Runtime.Frame(1f / 60f);
        long updated = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        scene.Draw(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ui.Draw();
        long submitted = Stopwatch.GetTimestamp();
        Save(shot);
        Raylib.EndDrawing();
        // The sample includes the swap in EndDrawing, while the submit time stops before it and
        // before any screenshot.
        sampler?.Add(Stopwatch.GetTimestamp() - start);
        submitTicks += submitted - updated;
        return (updated - start) * 1000.0 / Stopwatch.Frequency;
    }

    // Time spent handing the frame's drawing to the GL (a software GL draws most of it at the swap).
    private static long submitTicks;
    private static long bareSubmitTicks;

    private static void BareFrame(DrawCase c, int variant, Sampler? sampler, string? shot = null)
    {
        long start = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        c.DrawBare(variant);
        // Only the first loop is counted, the one the row's ratio uses.
        if (variant == 0)
        {
            bareSubmitTicks += Stopwatch.GetTimestamp() - start;
        }

        Save(shot);
        Raylib.EndDrawing();
        sampler?.Add(Stopwatch.GetTimestamp() - start);
    }

    private static void Save(string? path)
    {
        if (path == null)
        {
            return;
        }

        // raylib batches its draws, so pending ones are flushed before the read or they would be
        // missing from the image.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Works on a sorted copy, so the caller's rounds keep their order; of 5 values it takes index
    /// 2.
    /// </summary>
    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    private static double MedianOf(double[,] values, int row)
    {
        var r = new double[values.GetLength(1)];
        for (int i = 0; i < r.Length; i++)
        {
            r[i] = values[row, i];
        }

        return Median(r);
    }

    /// <summary>Frame times of one round, in milliseconds.</summary>
    private sealed class Sampler
    {
        private readonly double[] times = new double[FramesPerRound];
        private int count;

        public void Clear() => count = 0;

        public void Add(long ticks)
        {
            // Samples past the array's length are dropped.
            if (count < times.Length)
            {
                times[count++] = ticks * 1000.0 / Stopwatch.Frequency;
            }
        }

        /// <summary>
        /// Sorts the filled part in place, which loses the frame order; with 150 samples it takes
        /// index 75, the upper of the middle two. No samples give 0.
        /// </summary>
        public double Median()
        {
            Array.Sort(times, 0, count);
            return count == 0 ? 0 : times[count / 2];
        }
    }
}
