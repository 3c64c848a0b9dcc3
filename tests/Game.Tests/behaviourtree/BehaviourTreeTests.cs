/*
 * Exercises the nodes of a behaviour tree by ticking them by hand and comparing the status each
 * tick returns. Scripted leaves play out fixed answers and count their calls, so a test can tell
 * which children a parent reached as well as what it answered. The last test instead lets a
 * component run a whole sample tree through the platform's frames and judges it by its log.
 */
using Platform;
using Tavik.BehaviourTree;
using Parallel = Tavik.BehaviourTree.Parallel;
using Timer = Tavik.TimerSystem.Timer;

namespace Game.Tests.BehaviourTrees;

/// <summary>A leaf that answers a scripted status per tick and counts its starts and finishes.</summary>
public sealed class Scripted : Tavik.BehaviourTree.Action
{
    private readonly Status[] answers;
    /// <summary>
    /// Counts ticks over the leaf's whole life. Start does not reset it, so a leaf that is started
    /// again carries on in its script.
    /// </summary>
    private int tick;

    public Scripted(string name, params Status[] answers)
        : base(name) => this.answers = answers;

    public int Runs;
    public int Starts;
    public int Finishes;

    public override void Start(BehaviourContext context) => Starts++;

    public override Status Run(float dt, BehaviourContext context)
    {
        Runs++;
        // The index stops at the last answer, which then repeats: FAIL, SUCCESS plays as FAIL,
        // SUCCESS, SUCCESS and so on. At least one answer is needed, as an empty script would give
        // index -1 and throw.
        return answers[Math.Min(tick++, answers.Length - 1)];
    }

    public override void Finish(Status status, BehaviourContext context) => Finishes++;
}

public sealed class BehaviourTreeTests : GameTest
{
    private static readonly BehaviourContext Ctx = new();

    [Fact]
    public void A_sequence_of_two_instant_successes_needs_two_ticks()
    {
        var a = new Scripted("a", Status.SUCCESS);
        var b = new Scripted("b", Status.SUCCESS);
        var sequence = new Sequence("s", new BehaviourBase[] { a, b });

        // A sequence runs one child per tick, so it answers RUNNING here although the first child
        // has already succeeded and the second has not been touched.
        Assert.Equal(Status.RUNNING, sequence.Update(0.1f, Ctx));
        Assert.Equal(0, b.Runs);
        Assert.Equal(Status.SUCCESS, sequence.Update(0.1f, Ctx));
        Assert.Equal(1, b.Runs);
    }

    [Fact]
    public void A_sequence_fails_on_the_first_failure()
    {
        var sequence = new Sequence("s", new List<BehaviourBase> { new Scripted("a", Status.FAIL), new Scripted("b", Status.SUCCESS) });

        Assert.Equal(Status.FAIL, sequence.Update(0.1f, Ctx));
    }

    [Fact]
    public void A_selector_of_failing_children_fails_after_one_tick_each_and_then_starts_over()
    {
        var a = new Scripted("a", Status.FAIL);
        var b = new Scripted("b", Status.FAIL);
        var c = new Scripted("c", Status.FAIL);
        var selector = new Selector("s", new BehaviourBase[] { a, b, c });

        Assert.Equal(Status.RUNNING, selector.Update(0.1f, Ctx));
        Assert.Equal(Status.RUNNING, selector.Update(0.1f, Ctx));
        Assert.Equal(Status.FAIL, selector.Update(0.1f, Ctx));
        Assert.Equal((1, 1, 1), (a.Runs, b.Runs, c.Runs));

        // The failed selector goes back to its first child, so a fourth tick runs only that one
        // again.
        selector.Update(0.1f, Ctx);
        Assert.Equal((2, 1, 1), (a.Runs, b.Runs, c.Runs));
    }

    [Fact]
    public void After_runs_its_child_only_once_its_timer_passed_more_than_the_duration()
    {
        var timer = new Timer();
        var child = new Scripted("child", Status.SUCCESS);
        var after = new After("wait", 2f, child, timer);
        var results = new List<Status>();
        using var log = LogCapture.Install();

        for (int i = 0; i < 6; i++)
        {
            results.Add(after.Update(0.5f, Ctx));
            // The timer moves after each update, so the six updates see 0, 0.5, 1, 1.5, 2 and 2.5
            // s. The fifth sees exactly 2 and still waits, as the time must exceed the duration;
            // the sixth runs the child. The step passed to Update does not drive the wait, only
            // this timer does.
            timer.Update(0.5f);
        }

        Assert.Equal(new[] { Status.RUNNING, Status.RUNNING, Status.RUNNING, Status.RUNNING, Status.RUNNING, Status.SUCCESS }, results);
        Assert.Equal(1, child.Runs);
        Assert.True(log.ContainsExactly(LogType.Log, "Starting After behaviour: wait"));
        Assert.True(log.ContainsExactly(LogType.Log, "Finishing After behaviour: wait"));

        // Once finished, the node starts a fresh wait instead of running its child again at once.
        Assert.Equal(Status.RUNNING, after.Update(0.5f, Ctx));
    }

    [Fact]
    public void Dont_succeed_in_a_row_alternates_over_a_child_that_always_succeeds()
    {
        var node = new DontSucceedInARow(new Scripted("a", Status.SUCCESS));

        Status[] results = Enumerable.Range(0, 4).Select(_ => node.Update(0.1f, Ctx)).ToArray();

        // A success straight after a success is turned into FAIL, and that failure clears the way
        // for the next one to count.
        Assert.Equal(new[] { Status.SUCCESS, Status.FAIL, Status.SUCCESS, Status.FAIL }, results);
    }

    [Fact]
    public void A_parallel_that_needs_all_keeps_running_and_finishes_an_ended_child_twice()
    {
        var running = new Scripted("running", Status.RUNNING);
        var done = new Scripted("done", Status.SUCCESS);
        var parallel = new Parallel("p", ParallelPocity.ALL, ParallelPocity.ALL, new BehaviourBase[] { running, done });

        Assert.Equal(Status.RUNNING, parallel.Update(0.1f, Ctx));
        // One tick gives the ended child two Finish calls, so a leaf used under a parallel must
        // bear being finished again.
        Assert.Equal(2, done.Finishes);
        Assert.Equal(0, running.Finishes);

        // Finishing the parallel from outside passes on to the child that is still running.
        parallel.Finish(Status.FAIL, Ctx);
        Assert.Equal(1, running.Finishes);
    }

    /// <summary>
    /// Both rows use one succeeding and one failing child, so the policies alone decide: whichever
    /// outcome needs only ONE is met, while the outcome that needs ALL cannot be.
    /// </summary>
    [Theory]
    [InlineData(ParallelPocity.ONE, ParallelPocity.ALL, Status.SUCCESS)]
    [InlineData(ParallelPocity.ALL, ParallelPocity.ONE, Status.FAIL)]
    public void A_parallel_that_needs_one_decides_on_the_first_such_child(ParallelPocity success, ParallelPocity failure, Status expected)
    {
        var parallel = new Parallel("p", success, failure, new BehaviourBase[] { new Scripted("ok", Status.SUCCESS), new Scripted("bad", Status.FAIL) });

        Assert.Equal(expected, parallel.Update(0.1f, Ctx));
    }

    [Theory]
    [InlineData(Status.SUCCESS, Status.FAIL)]
    [InlineData(Status.FAIL, Status.SUCCESS)]
    [InlineData(Status.RUNNING, Status.RUNNING)]
    public void The_inverter_swaps_success_and_failure(Status child, Status expected)
    {
        Assert.Equal(expected, new Inverter(new Scripted("c", child)).Update(0.1f, Ctx));
    }

    [Fact]
    public void The_active_selector_looks_from_its_first_child_at_every_tick()
    {
        // On the first tick the guard fails and work runs within that same tick. On the second the
        // guard is asked again, although work was still running, and its success ends the tick
        // before work is reached.
        var guard = new Scripted("guard", Status.FAIL, Status.SUCCESS);
        var work = new Scripted("work", Status.RUNNING);
        var node = new ActiveSelector("a", new BehaviourBase[] { guard, work });

        Assert.Equal(Status.RUNNING, node.Update(0.1f, Ctx));
        Assert.Equal(Status.SUCCESS, node.Update(0.1f, Ctx));
        Assert.Equal(1, work.Runs);
    }

    [Fact]
    public void Repeat_until_fail_succeeds_when_its_child_first_fails()
    {
        var node = new RepeateUntilFail(new Scripted("c", Status.SUCCESS, Status.SUCCESS, Status.FAIL));

        Status[] results = Enumerable.Range(0, 3).Select(_ => node.Update(0.1f, Ctx)).ToArray();

        // A child's success only keeps the loop going; its failure on the third tick is what the
        // node reports as SUCCESS.
        Assert.Equal(new[] { Status.RUNNING, Status.RUNNING, Status.SUCCESS }, results);
    }

    [Fact]
    public void The_sample_tree_draws_numbers_until_it_hits_its_target()
    {
        // The seed makes the drawn numbers repeatable. The 120 s below leave room for at most
        // about 60 draws with a two-second wait before each, and the log is captured before the
        // first of those frames.
        Platform.Random.InitState(11);
        new SceneObject("tree").AddComponent<Controller>();
        using var log = LogCapture.Install();

        Runtime.Advance(120f, 0.1f);

        Assert.True(log.Contains(LogType.Log, "Starting After behaviour: Wait 2 second for random"));
        Assert.True(log.Contains(LogType.Log, "Check NumberTarget number is: 6Current number: "));
        Assert.True(log.ContainsExactly(LogType.Log, "Status: SUCCESS"));
    }
}
