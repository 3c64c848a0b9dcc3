/*
 * Exercises the phase in which a run sends its vehicles: how the queue in listVehicles is worked
 * through, what makes an entry wait, and when the run is won or lost. Play begins a map and enters
 * the process state; tests then advance simulated time, take vehicles off with Remove, and read
 * the queue, the context and the end entries. A spawn interval pinned to one second keeps the
 * timing predictable. The journal records level-clear events together with whether the run had
 * already ended when they were heard.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Ability;
using DunVortle.Ability.UI;
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;

namespace Game.Tests.Run;

public class SpawnLoopTests : DataWorld
{
    /// <summary>
    /// Sixty of these make one simulated second, so a loop of 600 frames covers ten seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the journal starts empty every
    /// time.
    /// </summary>
    private readonly List<string> journal = new();

    public SpawnLoopTests()
    {
        // Both ends of the range are 1, so the interval is one second whatever is drawn from it.
        // The advances of 1, 1.05 and 2.05 s in the tests rest on this value.
        LoadConstants(c => c.ENEMY_GENERATION_INTERVAL = new Vector2(1f, 1f));
        InstallSave();
        UserData.Init();
        InitEvents();
        // A fixed seed makes random choices repeat from one test run to the next.
        Platform.Random.InitState(12);
        // IsEnd is read while the event is being heard, so an entry such as "clear:0:running"
        // states that the level clear goes out before the run is marked as ended.
        EC_LevelClear.RegisterListener(e => journal.Add("clear:" + e.level + ":" + (GameContext.IsEnd() ? "end" : "running")));
    }

    private RunScene Play(LevelData level, int lanes = 2)
    {
        var scene = new RunScene(lanes);
        // The map gets a second level, so the level under test is not its last one.
        scene.Begin(RunScene.Map("M0", level, RunScene.Level("Next", cars: 1)));
        scene.StartState.ChangeToProcessState();
        return scene;
    }

    /// <summary>
    /// Goes through the vehicle's own destruction, and the run reacts within the call: the tests
    /// check for a win right after it without advancing a frame.
    /// </summary>
    private static void Remove(EnemyCarController vehicle) => vehicle.BeDestroyed();

    [Fact]
    public void The_first_attempt_comes_between_one_and_two_seconds_and_a_car_without_a_free_lane_waits_at_the_head()
    {
        RunScene scene = Play(RunScene.Level("L0", cars: 3));
        Assert.True(Logs.ContainsExactly(LogType.Log, "GameProcessState - OnEnter"));
        Assert.Equal(3, scene.Process.listVehicles.Count);

        // Nothing may appear by 0.95 s and one car must be there by 2.05 s, which brackets the
        // first attempt. Each later attempt follows one second after the one before.
        Runtime.Advance(0.95f, Dt);
        Assert.Empty(RunScene.Vehicles());

        Runtime.Advance(1.1f, Dt);
        Assert.Single(RunScene.Vehicles());

        Runtime.Advance(1f, Dt);
        List<EnemyCarController> onRoad = RunScene.Vehicles();
        Assert.Equal(2, onRoad.Count);
        Assert.Equal(2, scene.Context.LaneMapEnemies.Values.Count(c => c != null));
        Assert.All(onRoad, car => Assert.Same(scene.Road, car.roadContainer));
        Assert.NotSame(onRoad[0].Target, onRoad[1].Target);

        // The third car is retried at every attempt and stays first in the queue.
        object? waiting = scene.Process.listVehicles[0];
        Runtime.Advance(3f, Dt);
        Assert.Equal(2, RunScene.Vehicles().Count);
        Assert.Same(waiting, Assert.Single(scene.Process.listVehicles));

        // Read before the removal, so that the lane given to the third car can be compared with
        // the one that was freed.
        Transform freed = onRoad[0].Target!;
        Remove(onRoad[0]);
        // Slightly longer than one interval, so it holds at least one attempt wherever the spawn
        // clock stands.
        Runtime.Advance(1.05f, Dt);
        Assert.Empty(scene.Process.listVehicles);
        EnemyCarController third = RunScene.Vehicles().Single(v => v != onRoad[1]);
        Assert.Same(freed, third.Target);
    }

    [Fact]
    public void A_helicopter_at_the_head_waits_at_the_back_while_another_one_flies()
    {
        LevelData level = RunScene.Level("L0", cars: 1, helicopters: 2);
        RunScene scene = Play(level);
        var first = (HelicopterInfo)level.HelicoptersInLevel[0];
        var second = (HelicopterInfo)level.HelicoptersInLevel[1];
        var car = level.CarsInLevel[0];
        // The order of the queue decides the outcome here, so it is set by hand: two helicopters
        // first, the car behind them. The entries are the level's own info objects.
        scene.Process.listVehicles.Clear();
        scene.Process.listVehicles.AddRange(new object?[] { first, second, car });

        Runtime.Advance(2.05f, Dt);
        HelicopterController flying = Assert.IsType<HelicopterController>(Assert.Single(RunScene.Vehicles()));
        Assert.Same(flying, scene.Context.CurrentHelicopter);
        Assert.Contains(flying.Target!, scene.HeliPoints);
        Assert.Same(scene.Context.HeliTargets, flying.AvailableTargets);

        // The second helicopter reaches the head while the first still flies. This attempt only
        // moves it behind the car and sends nothing, turning {second, car} into {car, second}.
        Runtime.Advance(1f, Dt);
        Assert.Equal(new object?[] { car, second }, scene.Process.listVehicles);

        // Now the car is at the head and goes out, which leaves the second helicopter waiting
        // alone.
        Runtime.Advance(1f, Dt);
        Assert.Equal(new object?[] { second }, scene.Process.listVehicles);
        Assert.Equal(2, RunScene.Vehicles().Count);

        Remove(flying);
        Assert.Null(scene.Context.CurrentHelicopter);
        Runtime.Advance(1f, Dt);
        Assert.Empty(scene.Process.listVehicles);
        Assert.NotNull(scene.Context.CurrentHelicopter);
    }

    [Fact]
    public void The_last_car_leaving_while_a_helicopter_flies_does_not_win_and_the_helicopter_leaving_does()
    {
        UserData.Level.SetValue(0);
        RunScene scene = Play(RunScene.Level("L0", cars: 1, helicopters: 1));
        // Two entries need two attempts, the first by 2 s and the second by 3 s, so both vehicles
        // are out by now in whichever order they were queued.
        Runtime.Advance(3.05f, Dt);
        Assert.Empty(scene.Process.listVehicles);
        // A helicopter is an EnemyCarController too, so the car has to be found by excluding that
        // type.
        EnemyCarController car = RunScene.Vehicles().Single(v => v is not HelicopterController);
        HelicopterController helicopter = scene.Context.CurrentHelicopter!;

        Remove(car);
        // The queue is empty, but the flying helicopter keeps the lanes from counting as clear. A
        // win needs both conditions, so this removal brings none.
        Assert.True(Logs.ContainsExactly(LogType.Log, "CheckIfGameOver: VehiclesCount: 0, AllLanesClear: False"));
        Assert.Empty(journal);
        Assert.False(scene.Context.CheckIfAllLanesClear());

        Remove(helicopter);

        Assert.True(Logs.ContainsExactly(LogType.Log, "CheckIfGameOver: VehiclesCount: 0, AllLanesClear: True"));
        Assert.True(Logs.ContainsExactly(LogType.Log, "OnEnemyCarDestroyed - Show Result"));
        Assert.Equal(new[] { "clear:0:running" }, journal);
        Assert.Equal(new[] { "End:Win" }, scene.End.Entries);
        Assert.True(GameContext.IsEnd());

        // Whatever leaves the road afterwards reaches nobody: no second level clear.
        Runtime.Frame(Dt);
        new EC_EnemyCarDestroy(null, false, false).Dispatch();
        scene.Process.SkipLevelInstantly();
        Assert.Single(journal);
        Assert.Single(scene.End.Entries);
    }

    [Fact]
    public void A_wreck_still_rolling_counts_as_clear_for_the_win_but_keeps_its_lane_from_new_cars()
    {
        // With a single lane, the wreck alone decides whether the second car can be sent.
        RunScene scene = Play(RunScene.Level("L0", cars: 2), lanes: 1);
        Runtime.Advance(2.05f, Dt);
        var wreck = (TestCar)Assert.Single(RunScene.Vehicles());
        wreck.broken = true;

        Runtime.Advance(3f, Dt);
        Assert.Single(RunScene.Vehicles());
        // The same wreck gets two answers: its lane is not available to a new car, yet all lanes
        // count as clear for the win. Code that merged the two checks would break one of these
        // lines.
        Assert.Null(scene.Process.GetAvailableLane());
        Assert.True(scene.Context.CheckIfAllLanesClear());
        // Clear lanes are not enough here: the second car is still queued and no removal has been
        // heard.
        Assert.Empty(journal);

        Remove(wreck);
        Runtime.Advance(1.1f, Dt);
        var last = (TestCar)Assert.Single(RunScene.Vehicles());
        last.broken = true;
        Assert.Empty(journal);

        // The win is decided when a vehicle leaves: a level whose last car is a wreck wins as soon as any removal is heard.
        new EC_EnemyCarDestroy(null, false, false).Dispatch();
        Assert.Equal(new[] { "clear:0:running" }, journal);
    }

    [Fact]
    public void Entries_without_a_vehicle_dropped_after_the_last_car_left_still_end_the_run()
    {
        LevelData level = RunScene.Level("L0", cars: 1);
        // These two infos are created without a vehicle, and a null entry joins them below, so
        // only one of the four queue entries can put a car on the road.
        level.CarsInLevel.Add(new CarInfo());
        level.HelicoptersInLevel.Add(new HelicopterInfo());
        RunScene scene = Play(level);
        // Inserted after Play because entering the process state is what fills the queue.
        scene.Process.listVehicles.Insert(0, null);

        // Every car is shot off the road the moment it shows up.
        for (int frame = 0; frame < 600 && journal.Count == 0; frame++)
        {
            // The loop stops at the first level clear, and its limit of ten seconds turns a
            // missing win into a failed assertion instead of an endless loop. Even at one entry
            // per attempt, four entries take about five seconds.
            Runtime.Frame(Dt);
            foreach (EnemyCarController vehicle in RunScene.Vehicles())
            {
                Remove(vehicle);
            }
        }

        Assert.Equal(new[] { "clear:0:running" }, journal);
        Assert.Equal(new[] { "End:Win" }, scene.End.Entries);
    }

    [Fact]
    public void The_players_death_loses_the_run()
    {
        RunScene scene = Play(RunScene.Level("L0", cars: 2));
        // One of the two cars is on the road and the other still queued. The single vehicle found
        // at the end therefore shows that the queued one was never sent.
        Runtime.Advance(2.05f, Dt);

        new EC_PlayerDead().Dispatch();

        Assert.Equal(GameResults.Lose, scene.Context.Result);
        Assert.Equal(new[] { "End:Lose" }, scene.End.Entries);
        Assert.Empty(journal);

        // The spawn clock no longer runs.
        Runtime.Advance(5f, Dt);
        Assert.Single(RunScene.Vehicles());
    }

    [Fact]
    public void A_level_without_vehicles_is_won_only_by_the_skip_and_the_skip_acts_only_while_enemies_are_sent()
    {
        // Index 5 is the last of six levels, so the number in the clear event cannot be mistaken
        // for a default 0.
        UserData.Level.SetValue(5);
        var scene = new RunScene();
        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", 0), RunScene.Level("L1", 0), RunScene.Level("L2", 0),
            RunScene.Level("L3", 0), RunScene.Level("L4", 0), RunScene.Level("L5", 0)));
        // Begin has only reached the start phase, so the skip must do nothing yet.
        scene.Process.SkipLevelInstantly();
        Assert.Empty(journal);

        scene.StartState.ChangeToProcessState();
        // Nothing is queued and nothing leaves the road, so time alone must not win the level.
        Runtime.Advance(10f, Dt);
        Assert.Empty(journal);

        scene.Process.SkipLevelInstantly();
        // The second skip finds the run already ended and must add neither a clear nor an end
        // entry.
        scene.Process.SkipLevelInstantly();

        Assert.Equal(new[] { "clear:5:running" }, journal);
        Assert.Equal(new[] { "End:Win" }, scene.End.Entries);
    }

    [Fact]
    public void A_run_played_through_start_choice_and_process_to_a_win_reports_the_level_once()
    {
        UserData.Level.SetValue(0);
        var ability = new TestAbility { Name = "Probe" };
        var buttonObject = new SceneObject("AbilityButton");
        AbilityDisplay display = buttonObject.AddComponent<AbilityDisplay>();
        // No variable keeps the slot: the test reaches it only through the static
        // SetCurrentAbility, and sees the result on the display wired here.
        new SceneObject("AbilitySlot").AddComponent<PlayerAbilitySlot>().display = display;
        var scene = new RunScene();
        int heard = 0;
        // A second listener beside the one from the constructor. Both must hear exactly one level
        // clear.
        EC_LevelClear.RegisterListener(_ => heard++);
        scene.Begin(RunScene.Map("M0", RunScene.Level("L0", cars: 3, helicopters: 1), RunScene.Level("Next", cars: 1)));

        Runtime.Advance(0.6f, Dt);
        Assert.True(scene.ChoicePanel.ActiveSelf);
        PlayerAbilitySlot.SetCurrentAbility(ability);
        scene.StartState.ChangeToProcessState();
        Assert.Same(ability, display.ability);

        // Bounded to 3600 frames, one simulated minute, and left early once the state is no longer
        // PROCESS.
        for (int frame = 0; frame < 60 * 60 && scene.State == GameStateMachineKeys.PROCESS; frame++)
        {
            Runtime.Frame(Dt);
            // Empties the road every 1.5 s, counting from frame 0. Vehicles thus stay for a while
            // and overlap with spawn attempts instead of vanishing in the frame they appear.
            if (frame % 90 == 0)
            {
                foreach (EnemyCarController vehicle in RunScene.Vehicles())
                {
                    Remove(vehicle);
                }
            }
        }

        Assert.Equal(GameResults.Win, scene.Context.Result);
        Assert.Equal(1, heard);
        Assert.Equal(new[] { "clear:0:running" }, journal);
        Assert.Equal(new[] { "End:Win" }, scene.End.Entries);
    }

    /// <summary>
    /// The callbacks are empty because the test only compares the ability by reference with what
    /// the display holds.
    /// </summary>
    private sealed class TestAbility : AbilityBase
    {
        public override void OnActive()
        {
        }

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }
}
