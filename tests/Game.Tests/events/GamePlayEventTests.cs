/*
 * Pins down how gameplay events reach their listeners, what they log, and how the state of the run
 * gates them. An event type needs its resolver first, so tests call InitEvents before registering,
 * except where its absence is the point. With no run present events are delivered; MakeRun builds
 * one, and once it is in END listeners hear nothing, though level-clear tracking carries on. The
 * tracking tests call InstallTracking before InitEvents and then read the recorded analytics
 * events.
 */
using DunVortle.Game;
using DunVortle.GamePlay;
using Platform;
using Platform.Services;
using Tavik.StateMachine.Behavior;

namespace Game.Tests.Events;

public class GamePlayEventTests : DataWorld
{
    [Fact]
    public void Listeners_are_called_in_registration_order_and_removal_leaves_the_others()
    {
        InitEvents();
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate that was registered.
        GamePlayEventDelegate<EC_EnemyDestroy> a = _ => calls.Add("A");
        GamePlayEventDelegate<EC_EnemyDestroy> b = _ => calls.Add("B");
        EC_EnemyDestroy.RegisterListener(a);
        EC_EnemyDestroy.RegisterListener(b);

        new EC_EnemyDestroy(true, false, false).Dispatch();
        EC_EnemyDestroy.RemoveListener(a);
        // This lambda was never registered; removing it must neither fail nor disturb B.
        EC_EnemyDestroy.RemoveListener(_ => calls.Add("never registered"));
        new EC_EnemyDestroy(true, false, false).Dispatch();

        Assert.Equal(new[] { "A", "B", "B" }, calls);
    }

    [Fact]
    public void A_listener_that_unsubscribes_during_dispatch_skips_nobody_and_one_added_waits_for_the_next()
    {
        InitEvents();
        var calls = new List<string>();
        GamePlayEventDelegate<EC_EnemyHeadShot>? first = null;
        GamePlayEventDelegate<EC_EnemyHeadShot> late = _ => calls.Add("late");
        first = _ =>
        {
            calls.Add("first");
            // Removing and adding in the middle of a dispatch leaves the current round as it was:
            // "second" is still called and "late" is not. The next round gives "second, late".
            EC_EnemyHeadShot.RemoveListener(first!);
            EC_EnemyHeadShot.RegisterListener(late);
        };
        EC_EnemyHeadShot.RegisterListener(first);
        EC_EnemyHeadShot.RegisterListener(_ => calls.Add("second"));

        new EC_EnemyHeadShot().Dispatch();
        Assert.Equal(new[] { "first", "second" }, calls);

        new EC_EnemyHeadShot().Dispatch();
        Assert.Equal(new[] { "first", "second", "second", "late" }, calls);
    }

    [Fact]
    public void A_failing_listener_does_not_keep_the_event_from_the_next()
    {
        InitEvents();
        bool reached = false;
        // The failing listener is registered first, so the one after it is reached only if the
        // exception is caught for each listener.
        EC_PlayerDead.RegisterListener(_ => throw new InvalidOperationException("boom"));
        EC_PlayerDead.RegisterListener(_ => reached = true);

        new EC_PlayerDead().Dispatch();

        Assert.True(reached);
        Assert.Equal(1, Logs.Count(LogType.Exception));
    }

    [Fact]
    public void Dispatch_logs_the_type_name_right_after_the_text()
    {
        InitEvents();
        new EC_LevelClear(3).Dispatch();

        // The text and the full type name meet without a space, and the match is exact, so a
        // change of wording or namespace shows up here.
        Assert.True(Logs.ContainsExactly(LogType.Log, "Event dispatchDunVortle.GamePlay.EC_LevelClear"));
    }

    [Fact]
    public void Without_resolvers_registering_and_dispatching_log_their_errors()
    {
        // InitEvents is left out on purpose. The three calls give three errors: two with a literal
        // <T> and one naming the event type in full.
        EC_EnemyDestroy.RegisterListener(_ => { });
        EC_EnemyDestroy.RemoveListener(_ => { });
        new EC_EnemyDestroy(false, false, false).Dispatch();

        Assert.Equal(2, Logs.Entries.Count(e => e.Type == LogType.Error && e.Text == "Please call init for GamePlayEventResolver<T> first"));
        Assert.True(Logs.ContainsExactly(LogType.Error, "Please call init for GamePlayEventResolver<DunVortle.GamePlay.EC_EnemyDestroy> first"));
    }

    [Fact]
    public void Init_logs_once_and_creates_every_resolver()
    {
        InitEvents();

        Assert.True(Logs.ContainsExactly(LogType.Log, "Initializing gameplay event resolvers"));
        // Resolvers are generic per event type, so each type has to be checked by itself.
        Assert.True(GamePlayEventResolver<EC_EnemyHeadShot>.IsInitialised);
        Assert.True(GamePlayEventResolver<EC_EnemyCarDestroy>.IsInitialised);
        Assert.True(GamePlayEventResolver<EC_EnemyDestroy>.IsInitialised);
        Assert.True(GamePlayEventResolver<EC_EnemyWheelDestroyByBullet>.IsInitialised);
        Assert.True(GamePlayEventResolver<EC_LevelClear>.IsInitialised);
        Assert.True(GamePlayEventResolver<EC_PlayerDead>.IsInitialised);
    }

    [Fact]
    public void Without_a_run_context_the_run_has_not_ended()
    {
        // The other tests rely on this: events raised with no run in the scene must count as
        // belonging to a run that has not ended.
        Assert.False(GameContext.IsEnd());
        Assert.Null(GameContext.CurrentLevel);
    }

    [Fact]
    public void Events_after_the_run_reached_End_reach_nobody_and_log_nothing()
    {
        InitEvents();
        int heard = 0;
        EC_EnemyDestroy.RegisterListener(_ => heard++);
        RunMachine machine = MakeRun();

        // The run is in its start state here, so this event is heard and makes up the single count
        // below.
        new EC_EnemyDestroy(true, false, false).Dispatch();
        machine.ChangeState(GameStateMachineKeys.END);
        Assert.True(GameContext.IsEnd());
        // Drops what the first dispatch and the state change logged, so the empty log speaks only
        // for the second dispatch.
        Logs.Clear();
        new EC_EnemyDestroy(true, false, false).Dispatch();

        Assert.Equal(1, heard);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void A_destroyed_run_context_no_longer_answers()
    {
        InitEvents();
        RunMachine machine = MakeRun();
        machine.ChangeState(GameStateMachineKeys.END);
        Assert.True(GameContext.IsEnd());

        // Takes effect at once, so no frame is needed before the next check.
        Objects.DestroyImmediate(machine.SceneObject);

        // The ended state must go with the destroyed context, or a finished run would silence
        // events for good.
        Assert.False(GameContext.IsEnd());
        int heard = 0;
        EC_EnemyDestroy.RegisterListener(_ => heard++);
        new EC_EnemyDestroy(true, false, false).Dispatch();
        Assert.Equal(1, heard);
    }

    /// <summary>
    /// Zero and negative multiples count too, since -5 % 5 is 0 in C#; 3 and 7 leave a remainder
    /// and are not tracked.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    [InlineData(-5, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void Level_clear_is_tracked_for_multiples_of_five(int level, bool tracked)
    {
        InstallTracking();
        InitEvents();

        new EC_LevelClear(level).Dispatch();

        List<AnalyticsEvent> events = Tracked("level_clear");
        Assert.Equal(tracked ? 1 : 0, events.Count);
        if (tracked)
        {
            AnalyticsParameter p = Assert.Single(events[0].Parameters);
            Assert.Equal("level", p.Name);
            // The level is sent as an integer value, not as text.
            Assert.Equal(AnalyticsValueKind.Integer, p.Kind);
            Assert.Equal(level, p.Integer);
        }
    }

    [Fact]
    public void Level_clear_is_tracked_even_when_the_run_has_ended()
    {
        InstallTracking();
        InitEvents();
        bool heard = false;
        EC_LevelClear.RegisterListener(_ => heard = true);
        // Level 10 is a multiple of five, so if tracking failed here, the ended run would be the
        // reason.
        MakeRun().ChangeState(GameStateMachineKeys.END);

        new EC_LevelClear(10).Dispatch();

        Assert.False(heard);
        Assert.Single(Tracked("level_clear"));
    }

    /// <summary>
    /// Builds a run with one child object per state and runs a frame so that the machine is in its
    /// default state when returned. Callers can then use ChangeState right away.
    /// </summary>
    private static RunMachine MakeRun()
    {
        var run = new SceneObject("Run");
        run.AddComponent<RunMachine>();
        run.AddComponent<GameContext>();
        // START comes first because the default state is picked below as the first one found among
        // the children.
        foreach (string id in new[] { GameStateMachineKeys.START, GameStateMachineKeys.PROCESS, GameStateMachineKeys.END })
        {
            var state = new SceneObject(id);
            state.Transform.SetParent(run.Transform, false);
            state.AddComponent<RunState>().id = id;
        }

        // Must be set before the frame, in which the machine enters its default state.
        run.GetComponentInChildren<RunState>()!.isDefault = true;
        Runtime.Frame(1f / 60f);
        return run.GetComponent<RunMachine>()!;
    }

    public sealed class RunMachine : StateMachineComponent<GameContext>
    {
    }

    /// <summary>
    /// One class serves all three states, since the id comes from a field. The callbacks are empty
    /// because the tests only care which state is current.
    /// </summary>
    public sealed class RunState : StateComponent<GameContext>
    {
        public string id = "";

        public override string ID => id;

        public override void OnEnter()
        {
        }

        public override void OnExit()
        {
        }

        public override void OnUpdate()
        {
        }
    }
}
