using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Platform;
using Tavik.AdvancedSystem;

namespace Bench.Scenarios;

/// <summary>A save store of the size the game keeps: the player's records, five inventories and the missions.</summary>
internal static class SaveStores
{
    public static JsonObject Typical()
    {
        var store = new JsonObject();
        foreach (string key in new[] { "money", "gold", "map", "level", "completed_mission", "box_percentage" })
        {
            store[key] = new JsonObject { ["value"] = 0 };
        }

        foreach (string kind in new[] { "head", "body", "gun", "minime", "vehicle" })
        {
            var items = new JsonObject();
            for (int i = 1; i <= 30; i++)
            {
                items[kind + "_" + i] = i % 3;
            }

            store[kind] = new JsonObject { ["items"] = items, ["using"] = kind + "_1" };
        }

        var missions = new JsonObject();
        for (int i = 0; i < 12; i++)
        {
            missions["mission_" + i] = new JsonObject { ["progress"] = 0, ["claimed"] = false };
        }

        store["missions"] = new JsonObject { ["list"] = missions, ["remaining"] = 3, ["reset_time"] = "12/27/2026 03:00:00" };
        return store;
    }

    public static FileSaveLoadHandler Install(string folder)
    {
        DataFolder.Override(folder);
        return new FileSaveLoadHandler(Typical());
    }
}

/// <summary>Counts kills the way the missions do: every counted kill is a save of its record.</summary>
public sealed class KillCounter : Component
{
    public int Every = 10;
    public int Kills;
    public int FramesWithSaves;
    private int frame;

    protected override void Update()
    {
        if (Every <= 0 || ++frame % Every != 0)
        {
            return;
        }

        Kills++;
        FramesWithSaves++;
        SaveLoadManager.Save("completed_mission", new JsonObject { ["value"] = Kills });
        SaveLoadManager.Save("money", new JsonObject { ["value"] = Kills * 10 });
    }
}

/// <summary>
/// A run that saves on every tenth frame, against the typical store: the frame that saves encodes once and hands the
/// bytes over; the write itself happens off the main thread. Also prints what the same write costs on the main thread.
/// </summary>
public sealed class SavesScenario : Scenario
{
    private FileSaveLoadHandler? handler;
    private KillCounter? counter;
    private string folder = "";
    private long writesAtStart;

    public override string Name => "saves";

    public override string Description => "a kill saved every 10th frame, written off the main thread";

    public override int MeasuredFrames => 3_000;

    public override double? TargetNsPerFrame => 100_000;

    // A frame that saves builds the records' new objects and the file's text; the others allocate nothing.
    public override double? TargetBytesPerFrame => null;

    public override void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "dunvortle-bench-saves-" + Environment.ProcessId);
        handler = SaveStores.Install(folder);
        Runtime.Frame(Harness.FrameSeconds);
        handler.Flush();
        writesAtStart = handler.Writes;
        counter = new SceneObject("Kills").AddComponent<KillCounter>();
    }

    public override string? Check()
    {
        if (handler == null || counter == null)
        {
            return "no handler";
        }

        handler.Flush();
        long handed = handler.Writes - writesAtStart;
        int saved = counter.FramesWithSaves;
        string? problem = handed == saved ? null : $"{handed} hand-overs for {saved} frames that saved";
        double savingFrameMs = SavingFrameMs();
        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "  saves: {0} frames saved, {1} hand-overs, one write per frame that saved: {2}; a frame that saves: {3:F3} ms median, against {4:F3} ms for the same file written on the main thread",
            saved,
            handed,
            problem == null ? "yes" : "NO",
            savingFrameMs,
            SynchronousWriteMs()));
        return problem;
    }

    public override void Teardown()
    {
        handler?.Flush();
        Runtime.Reset();
        DataFolder.Override(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // One kill a frame, each frame timed whole: the save, the encoding at its end and the hand-over.
    private double SavingFrameMs()
    {
        counter!.Every = 1;
        var times = new List<double>();
        for (int i = 0; i < 200; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Runtime.Frame(Harness.FrameSeconds);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        counter.Every = 10;
        handler!.Flush();
        times.Sort();
        return times[times.Count / 2];
    }

    // What every save cost before: the whole file encoded and written through a temporary file on the caller's thread.
    private double SynchronousWriteMs()
    {
        string path = Path.Combine(folder, "sync-" + FileSaveLoadHandler.SaveFileName);
        byte[] content = File.ReadAllBytes(handler!.SaveFile);
        var times = new List<double>();
        for (int i = 0; i < 50; i++)
        {
            long start = Stopwatch.GetTimestamp();
            AtomicFile.WriteAllBytes(path, content);
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }

        times.Sort();
        return times[times.Count / 2];
    }
}

/// <summary>The typical store installed and nothing saved: no frame hands anything to the writer, and none allocates.</summary>
public sealed class SavesIdleScenario : Scenario
{
    private FileSaveLoadHandler? handler;
    private string folder = "";
    private long writesAtStart;
    private DateTime writtenAtStart;

    public override string Name => "saves-idle";

    public override string Description => "the save store installed, nothing saved: no file write";

    public override int MeasuredFrames => 5_000;

    public override double? TargetNsPerFrame => 20_000;

    public override void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "dunvortle-bench-saves-idle-" + Environment.ProcessId);
        handler = SaveStores.Install(folder);
        Runtime.Frame(Harness.FrameSeconds);
        handler.Flush();
        writesAtStart = handler.Writes;
        writtenAtStart = File.GetLastWriteTimeUtc(handler.SaveFile);
    }

    public override string? Check()
    {
        handler!.Flush();
        long writes = handler.Writes - writesAtStart;
        bool untouched = File.GetLastWriteTimeUtc(handler.SaveFile) == writtenAtStart;
        Console.WriteLine($"  saves-idle: {writes} save file writes over the frames without a save, file untouched: {(untouched ? "yes" : "NO")}");
        return writes == 0 && untouched ? null : $"{writes} writes on frames that saved nothing";
    }

    public override void Teardown()
    {
        Runtime.Reset();
        DataFolder.Override(null);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Fifty kills of a saving process: a child copy of this program counts up and saves every frame (a large store, so
/// kills land in the middle of writes), waits for the disk every tenth frame and says so. After each kill the save
/// file must read, hold at least the last value the child saw on disk and at most the ones it saved after it; the
/// next child starts from it.
/// </summary>
public sealed class SaveKillScenario : Scenario
{
    public const int Kills = 50;
    private const string ChildVariable = "DUNVORTLE_BENCH_SAVE_CHILD";
    private const int FlushEvery = 10;

    private string? problem;

    public override string Name => "savekill";

    public override string Description => "50 kills of a process that saves every frame: the save stays readable";

    public override int WarmUpFrames => 0;

    public override double WarmUpSeconds => 0;

    public override int MeasuredFrames => 10;

    public override double? TargetNsPerFrame => null;

    public override double? TargetBytesPerFrame => null;

    public override void Setup()
    {
        string? childFolder = Environment.GetEnvironmentVariable(ChildVariable);
        if (childFolder != null)
        {
            RunChild(childFolder);
            return;
        }

        string folder = Path.Combine(Path.GetTempPath(), "dunvortle-bench-savekill-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            problem = KillLoop(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    public override string? Check() => problem;

    private static string? KillLoop(string folder)
    {
        var random = new System.Random(20261226);
        string savePath = Path.Combine(folder, FileSaveLoadHandler.SaveFileName);
        int previous = 0;
        int leftovers = 0;
        int newer = 0;
        var stopwatch = Stopwatch.StartNew();
        for (int kill = 0; kill < Kills; kill++)
        {
            using Process child = StartChild(folder);
            var lines = new List<string>();
            using var ready = new ManualResetEventSlim(false);
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null)
                {
                    return;
                }

                lock (lines)
                {
                    lines.Add(e.Data);
                }

                ready.Set();
            };
            child.BeginOutputReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(30)))
            {
                child.Kill();
                return $"kill {kill}: the saving process never started saving";
            }

            Thread.Sleep(random.Next(5, 120));
            child.Kill();
            child.WaitForExit();

            int durable = -1;
            int started = -1;
            lock (lines)
            {
                foreach (string line in lines)
                {
                    if (line.StartsWith("start ", StringComparison.Ordinal))
                    {
                        started = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                    }
                    else if (line.StartsWith("on disk ", StringComparison.Ordinal))
                    {
                        durable = int.Parse(line.AsSpan(8), CultureInfo.InvariantCulture);
                    }
                }
            }

            if (started != previous)
            {
                return $"kill {kill}: the process started from {started}, not from {previous}, the value the save held";
            }

            // Killed before its first write ever finished: a first start that saved nothing yet.
            string? unreadable = null;
            int? value = !File.Exists(savePath) && durable < 0 && previous == 0 ? 0 : ReadCounter(savePath, out unreadable);
            if (value == null)
            {
                return $"kill {kill}: the save file is unreadable after the kill: {unreadable}";
            }

            int floor = Math.Max(durable, previous);
            if (value < floor || value > Math.Max(durable, started) + FlushEvery)
            {
                return $"kill {kill}: the save holds {value}, the process last had {durable} on disk";
            }

            if (value != durable)
            {
                newer++;
            }

            leftovers += Directory.GetFiles(folder, "*" + AtomicFile.TempSuffix).Length;
            if (File.Exists(savePath + FileSaveLoadHandler.CorruptSuffix))
            {
                return $"kill {kill}: a start found the save corrupt";
            }

            previous = value.Value;
        }

        Console.WriteLine(string.Format(
            CultureInfo.InvariantCulture,
            "  savekill: {0} kills in {1:F1} s, every save readable with the last or the previous good state; final count {2}; {3} kills left a newer state than the last flush, {4} temporary files left behind (removed at the next start)",
            Kills,
            stopwatch.Elapsed.TotalSeconds,
            previous,
            newer,
            leftovers));
        return null;
    }

    private static Process StartChild(string folder)
    {
        string dll = typeof(SaveKillScenario).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet")
        {
            start.ArgumentList.Add("exec");
            start.ArgumentList.Add(dll);
        }

        start.ArgumentList.Add("savekill");
        start.Environment[ChildVariable] = folder;
        Process child = Process.Start(start)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    // Read without the game's code: what the player's next start would find.
    private static int? ReadCounter(string path, out string? problem)
    {
        problem = null;
        try
        {
            string json = new UTF8Encoding(false, true).GetString(Convert.FromBase64String(File.ReadAllText(path)));
            return (int)JsonNode.Parse(json)!["counter"]!["value"]!;
        }
        catch (Exception e)
        {
            problem = e.Message;
            return null;
        }
    }

    // The saving process: claims the folder as the game does, then counts and saves until it is killed.
    private static void RunChild(string folder)
    {
        DataFolder.Override(folder);
        if (!DataFolder.TryClaim(out string? refused))
        {
            Console.Error.WriteLine(refused);
            Environment.Exit(1);
        }

        JsonObject defaults = SaveStores.Typical();
        defaults["counter"] = new JsonObject { ["value"] = 0 };
        var handler = new FileSaveLoadHandler(defaults);
        int value = (int)handler.Load("counter")!["value"]!;
        Console.WriteLine("start " + value.ToString(CultureInfo.InvariantCulture));

        // Ballast, so a write takes long enough for kills to land inside it.
        var ballast = new JsonArray();
        for (int i = 0; i < 4000; i++)
        {
            ballast.Add("ballast line " + i);
        }

        handler.Save("ballast", new JsonObject { ["lines"] = ballast });
        for (int frame = 1; ; frame++)
        {
            handler.Save("counter", new JsonObject { ["value"] = ++value });
            Runtime.Frame(Harness.FrameSeconds);
            if (frame % FlushEvery == 0)
            {
                handler.Flush();
                Console.WriteLine("on disk " + value.ToString(CultureInfo.InvariantCulture));
            }
        }
    }
}
