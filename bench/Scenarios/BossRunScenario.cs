using System.Globalization;
using DunVortle;
using DunVortle.Game;
using Content.Autoplay;
using Platform;

namespace Bench.Scenarios;

/// <summary>
/// A whole run of the largest boss level, headless, played by the scripted player: the boss truck, the helicopter,
/// ten cars with every seat taken, gunmen firing, ragdolls, explosions. One run warms the code up; the next is booked
/// frame by frame from the first frame to the run's end.
/// </summary>
public sealed class BossRunScenario : Scenario
{
    private const int Seed = 3;
    private const int MaxFrames = 60 * 300;
    private const int CrowdVehicles = 10;
    private const int CrowdWaitFrames = 60 * 60;

    private readonly List<RunWorld.Census> census = new();
    private RunProbe? probe;
    private LevelData? level;
    private RunWorld.Census peak;
    private int processFrom = -1;

    public override string Name => "run-boss";

    public override string Description => "a whole run of the largest boss level, all actors, played by the scripted player";

    public override int WarmUpFrames => 0;

    public override double WarmUpSeconds => 0;

    public override int MeasuredFrames => MaxFrames;

    /// <summary>Game logic and physics of a frame, with no drawing: under 1 ms.</summary>
    public override double? TargetNsPerFrame => 1_000_000;

    // Vehicles come and go, gunmen fall and hits show new effects, as the game makes them: only the steady frames,
    // in which nothing was made or destroyed, are held to allocating nothing (see Check).
    public override double? TargetBytesPerFrame => null;

    public override bool Finished => RunWorld.RunState == GameStateMachineKeys.END;

    public override void Setup()
    {
        probe = RunWorld.Start(Seed, MaxFrames + 16);
        level = RunWorld.LargestBossLevel(12);

        // A first run to warm the code and the pools up, then the one that is measured.
        RunWorld.LoadCrowdedRun(level);
        RunWorld.PlayUntil(GameStateMachineKeys.END, MaxFrames);
        Platform.Random.InitState(Seed);
        RunWorld.LoadCrowdedRun(level);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        probe.Restart();
        census.Clear();
        peak = default;
        processFrom = -1;
        // The player holds fire until the road is full, so the whole crowd fights at once for a while.
        probe.Player.Play = ScriptedPlayer.Style.Idle;
        probe.Between = () =>
        {
            RunWorld.Census now = RunWorld.Count();
            if (probe.Player.Play == ScriptedPlayer.Style.Idle && (now.Vehicles >= CrowdVehicles || probe.Count > CrowdWaitFrames))
            {
                probe.Player.Play = ScriptedPlayer.Style.Fight;
            }

            census.Add(now);
            peak = peak.Max(now);
            if (processFrom < 0 && RunWorld.RunState == GameStateMachineKeys.PROCESS)
            {
                processFrom = probe.Count;
            }
        };
    }

    public override string? Check()
    {
        RunProbe p = probe!;
        GameResults result = GameContext.Instance?.Result ?? GameResults.None;
        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(c, "  level {0}: {1} cars, {2} helicopter(s); result {3}", level!.Name, level.CarsInLevel.Count, level.HelicoptersInLevel.Count, result));
        Console.WriteLine("  whole run      " + p.Summarise(0, p.Count));
        if (processFrom >= 0)
        {
            Console.WriteLine("  enemies on     " + p.Summarise(processFrom, p.Count));
        }

        Console.WriteLine("  at most        " + peak);
        RunProbe.Figures run = p.Summarise(0, p.Count);
        Console.WriteLine(string.Format(
            c,
            "  steady frames  {0:N1} B/frame, {1} of {2} allocating [target 0 B/frame] {3}",
            run.SteadyBytesPerFrame,
            run.SteadyAllocatingFrames,
            run.SteadyFrames,
            run.SteadyBytesPerFrame <= 0 ? "ok" : "OVER TARGET"));
        return result == GameResults.None ? "the run did not end" : null;
    }

    public override void Teardown()
    {
        // A reset keeps an input source it did not make: the next scenario must not find the player there.
        Input.Source = null;
        probe = null;
    }
}
