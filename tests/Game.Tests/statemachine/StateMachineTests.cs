/*
 * Checks two kinds of state machine: one made of scene components and one of plain objects, the
 * latter with a stack of states. RunState and PlainState write each call they receive to a journal
 * in their context, and the tests compare that journal with the expected order. Build creates a
 * component machine with its states. The machine takes up its default state on the first frame, so
 * most tests run one frame before they act.
 */
using Platform;
using Tavik.StateMachine;
using Tavik.StateMachine.Behavior;

namespace Game.Tests.StateMachines;

public sealed class RunContext : StateContextComponent
{
    public readonly List<string> Journal = new();

    protected override void OnAwake()
    {
    }
}

public sealed class RunMachine : StateMachineComponent<RunContext>
{
}

public class RunState : StateComponent<RunContext>
{
    public string id = "";
    /// <summary>
    /// When set, OnEnter asks for this state while it is still running, which makes a nested
    /// change.
    /// </summary>
    public string? enterChangesTo;

    public override string ID => id;

    private List<string> Journal => Context!.Journal;

    public override void OnEnter()
    {
        Journal.Add(id + ".enter");
        if (enterChangesTo != null)
        {
            StateMachine!.ChangeState(enterChangesTo);
            // Written only after ChangeState has returned, so its place in the journal shows that
            // the whole nested change happened inside OnEnter.
            Journal.Add(id + ".enter-returns");
        }
    }

    public override void OnExit() => Journal.Add(id + ".exit");

    public override void OnUpdate() => Journal.Add(id + ".update");

    public override void OnFixedUpdate() => Journal.Add(id + ".step");
}

public sealed class StateMachineTests : GameTest
{
    /// <summary>
    /// Builds a machine with its states in the order given, each on the root or on a child of its
    /// own. Child order is the hierarchy order that duplicate ids and several defaults depend on.
    /// The machine has not started when this returns.
    /// </summary>
    private static (RunMachine Machine, RunContext Context, SceneObject Root) Build(bool manual, params (string Id, bool IsDefault, bool Child)[] states)
    {
        var root = new SceneObject("machine");
        // Kept inactive while components are added, so ids, defaults and manualUpdate are set
        // before anything awakes. The activation at the end wakes the finished set.
        root.SetActive(false);
        var context = root.AddComponent<RunContext>();
        var machine = root.AddComponent<RunMachine>();
        machine.manualUpdate = manual;
        foreach ((string id, bool isDefault, bool child) in states)
        {
            SceneObject holder = root;
            if (child)
            {
                holder = new SceneObject(id);
                holder.Transform.SetParent(root.Transform);
            }

            RunState s = holder.AddComponent<RunState>();
            s.id = id;
            s.isDefault = isDefault;
        }

        root.SetActive(true);
        return (machine, context, root);
    }

    [Fact]
    public void The_default_state_is_entered_when_the_machine_starts_and_only_once_in_its_life()
    {
        (RunMachine machine, RunContext context, SceneObject root) = Build(false, ("Start", true, true), ("End", false, true));
        Assert.Null(machine.GetCurrentState());

        Runtime.Frame(0.01f);
        // Switching the object off and on must not enter the default state again: the journal
        // holds one enter but two updates, one per frame.
        root.SetActive(false);
        root.SetActive(true);
        Runtime.Frame(0.01f);

        Assert.Equal("Start", machine.GetCurrentState());
        Assert.Equal(1, context.Journal.Count(j => j == "Start.enter"));
        Assert.Equal(2, context.Journal.Count(j => j == "Start.update"));
    }

    [Fact]
    public void A_later_state_with_the_same_id_wins_even_when_the_earlier_one_is_the_default()
    {
        (RunMachine machine, RunContext context, SceneObject root) = Build(false, ("Start", true, true), ("Start", false, true));
        // Both states share the id "Start", so the later one can only be picked by its child
        // position.
        RunState later = root.Transform.GetChild(1).SceneObject.GetComponent<RunState>()!;

        Runtime.Frame(0.01f);

        Assert.Same(later, machine.CurrentState);
    }

    [Fact]
    public void The_first_state_marked_default_in_hierarchy_order_is_entered()
    {
        (RunMachine machine, _, _) = Build(false, ("A", false, true), ("B", true, true), ("C", true, true));

        Runtime.Frame(0.01f);

        Assert.Equal("B", machine.GetCurrentState());
    }

    [Fact]
    public void An_unknown_id_exits_the_current_state_logs_the_error_and_leaves_no_state()
    {
        (RunMachine machine, RunContext context, _) = Build(false, ("Start", true, false));
        Runtime.Frame(0.01f);
        using var log = LogCapture.Install();
        context.Journal.Clear();

        context.ChangeState("Nowhere");
        // The extra frames would add updates if the old state were still being driven. The journal
        // holding the exit alone proves that it is not.
        Runtime.Frames(3, 0.01f);

        Assert.Equal(new[] { "Start.exit" }, context.Journal);
        Assert.True(log.ContainsExactly(LogType.Error, "State with Nowhere is not existed"));
        Assert.Null(machine.GetCurrentState());
    }

    [Fact]
    public void Changing_state_before_the_machine_started_is_the_same_error()
    {
        (RunMachine machine, _, _) = Build(false, ("Start", true, false));
        using var log = LogCapture.Install();

        // "Start" exists on the object, but no frame has run, so the machine does not know its
        // states yet and the lookup fails like that of an unknown id.
        machine.ChangeState("Start");

        Assert.True(log.ContainsExactly(LogType.Error, "State with Start is not existed"));
    }

    [Fact]
    public void A_change_made_from_on_enter_exits_that_state_before_its_on_enter_returns()
    {
        (RunMachine machine, RunContext context, SceneObject root) = Build(false, ("Start", true, false), ("Process", false, false));
        // Set after Build but before the first frame, so it is in place when the default state is
        // entered.
        root.GetComponents<RunState>()[0].enterChangesTo = "Process";

        Runtime.Frame(0.01f);

        // Start.enter calls ChangeState, which exits Start and enters Process before control
        // returns to Start. The update in the same frame then goes to Process, so Start is never
        // updated.
        Assert.Equal(new[] { "Start.enter", "Start.exit", "Process.enter", "Start.enter-returns", "Process.update" }, context.Journal);
        Assert.Equal("Process", machine.GetCurrentState());
    }

    [Fact]
    public void Changing_to_the_current_state_exits_and_enters_it_again()
    {
        (RunMachine machine, RunContext context, _) = Build(false, ("Start", true, false));
        Runtime.Frame(0.01f);
        context.Journal.Clear();

        machine.ChangeState("Start");

        // Asking for the current id is not skipped, so a state can be restarted this way.
        Assert.Equal(new[] { "Start.exit", "Start.enter" }, context.Journal);
    }

    [Fact]
    public void With_manual_update_only_the_owner_updates_the_state_but_physics_steps_still_reach_it()
    {
        (RunMachine machine, RunContext context, _) = Build(true, ("Start", true, false));

        // The 0.05 s frame is long enough for two physics steps, which reach the state although
        // its normal update is withheld.
        Runtime.Frame(0.05f);
        Assert.DoesNotContain("Start.update", context.Journal);
        Assert.Equal(2, context.Journal.Count(j => j == "Start.step"));

        machine.ManualUpdate();
        Assert.Single(context.Journal, "Start.update");
    }

    [Fact]
    public void Each_machine_drives_its_own_child_states_inactive_ones_included()
    {
        (RunMachine first, RunContext firstContext, _) = Build(false, ("Idle", true, true), ("Hidden", false, true));
        (RunMachine second, RunContext secondContext, SceneObject secondRoot) = Build(false, ("Idle", true, true), ("Hidden", false, true));
        // The state's object is switched off before the machine starts, yet the state must still
        // be found, entered and updated.
        secondRoot.Transform.GetChild(1).SceneObject.SetActive(false);
        Runtime.Frame(0.01f);

        second.ChangeState("Hidden");
        Runtime.Frame(0.01f);

        // Both machines use the same ids. The change on the second must leave no trace in the
        // first journal, where Idle just gets its second update. Physics steps are filtered out
        // because their number depends on the frame time.
        Assert.Equal(new[] { "Idle.enter", "Idle.update", "Idle.update" }, firstContext.Journal.Where(j => !j.EndsWith(".step")));
        Assert.Equal(new[] { "Idle.enter", "Idle.update", "Idle.exit", "Hidden.enter", "Hidden.update" }, secondContext.Journal.Where(j => !j.EndsWith(".step")));
        Assert.Equal("Idle", first.GetCurrentState());
    }

    private enum Names
    {
        None,
        Walk,
        Run,
    }

    private sealed class PlainContext : StateContextBase
    {
        public readonly List<string> Journal = new();
    }

    /// <summary>
    /// The context field read below is inherited and refers to the context passed to Change or
    /// Push, so a state must be entered through one of them before it can write to the journal.
    /// </summary>
    private sealed class PlainState : IStateStackState<PlainContext>
    {
        private readonly string name;
        /// <summary>
        /// Decides whether the stack stops its update pass after this state or goes on to the one
        /// below.
        /// </summary>
        private readonly bool blocks;

        public PlainState(string name, bool blocks = false)
        {
            this.name = name;
            this.blocks = blocks;
        }

        public override bool IsBlock() => blocks;

        protected override void OnEnter() => context.Journal.Add(name + ".enter");

        protected override void OnExit() => context.Journal.Add(name + ".exit");

        protected override void OnUpdate(float dt) => context.Journal.Add(name + ".update");
    }

    [Fact]
    public void The_plain_machine_ignores_unknown_names_and_the_stack_updates_down_to_the_first_blocking_state()
    {
        var ctx = new PlainContext();
        // Only Walk has an entry, so Run is a valid enum value that the machine cannot resolve.
        var machine = new StateMachine<Names, PlainContext>(new Dictionary<Names, IState<PlainContext>> { [Names.Walk] = new PlainState("walk") });
        machine.Change(Names.Walk, ctx);
        // The failed change must leave the current state as it was, unlike the component machine,
        // which ends up with no state.
        machine.Change(Names.Run, ctx);
        Assert.Equal(Names.Walk, machine.CurrentState());

        var stack = new StateStack<PlainContext>();
        stack.Push(new PlainState("bottom"), ctx);
        stack.Push(new PlainState("blocker", blocks: true), ctx);
        stack.Push(new PlainState("top"), ctx);
        // Drops the entries written by the change and the pushes, so only the update pass is
        // compared.
        ctx.Journal.Clear();
        stack.Update(0.1f);
        // The pass goes from the top down: "top" does not block, "blocker" is updated and then
        // stops it, so "bottom" gets nothing.
        Assert.Equal(new[] { "top.update", "blocker.update" }, ctx.Journal);

        using var log = LogCapture.Install();
        // Emptying the stack must log no error of its own. The single one counted belongs to the
        // Pop on the empty stack, which returns null.
        stack.PopAll();
        Assert.Null(stack.Pop());
        Assert.Equal(1, log.Count(LogType.Error));
    }
}
