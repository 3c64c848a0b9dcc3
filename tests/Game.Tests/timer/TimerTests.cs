/*
 * Checks the rules of the Timer scheduler and of the components built on it. TimerTests feeds
 * Timer.Update its steps by hand and reads a list of fired names, so each threshold can be traced
 * exactly. TimerComponentTests puts the components on scene objects and advances the game clock
 * instead, where time scale and activation matter. Entries are identified by tag, and several
 * tests fix what happens when an action changes the entries during the very pass that runs it.
 */
using Platform;
using Tavik.Extension;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace Game.Tests.Timers;

public sealed class TimerTests : GameTest
{
    private readonly Timer timer = new();
    private readonly List<string> fired = new();

    /// <summary>
    /// Returns an action that records the name, so the list shows both which entries fired and in
    /// what order.
    /// </summary>
    private Action Note(string name) => () => fired.Add(name);

    /// <summary>
    /// Two steps of 0.5 reach exactly 1, which is not more than the delay, so nothing fires until
    /// the extra 0.01. The long step after that shows that the entry is gone.
    /// </summary>
    [Fact]
    public void Firing_needs_strictly_more_than_the_delay_and_a_one_shot_then_leaves()
    {
        timer.After(1f, Note("a"), false, "t");

        timer.Update(0.5f);
        timer.Update(0.5f);
        Assert.Empty(fired);
        Assert.True(timer.isRunning);

        timer.Update(0.01f);
        timer.Update(5f);
        Assert.Equal(new[] { "a" }, fired);
        Assert.False(timer.HasTag("t"));
        Assert.False(timer.isRunning);
    }

    /// <summary>
    /// The same strict comparison applies here: 0 is not more than 0, so a step of zero length does
    /// not fire the action.
    /// </summary>
    [Fact]
    public void A_zero_delay_fires_at_the_first_positive_step()
    {
        timer.After(0f, Note("a"));

        timer.Update(0f);
        Assert.Empty(fired);
        timer.Update(0.001f);
        Assert.Single(fired);
    }

    [Fact]
    public void Scheduling_under_a_used_tag_replaces_the_action_and_its_elapsed_time()
    {
        timer.After(1f, Note("a"), false, "t");
        timer.Update(0.9f);
        timer.After(2f, Note("b"), false, "t");

        // The new entry has now run for 1.5 of its 2 seconds. Had it inherited the 0.9 seconds of
        // the old one, it would stand at 2.4 and fire here.
        timer.Update(1.5f);
        Assert.Empty(fired);
        timer.Update(0.6f);
        Assert.Equal(new[] { "b" }, fired);
    }

    /// <summary>
    /// If both calls shared one tag, the second would replace the first and the count would be 1.
    /// </summary>
    [Fact]
    public void Untagged_actions_get_tags_of_their_own()
    {
        timer.After(1f, Note("a"), false, "");
        timer.After(1f, Note("b"), false, null);

        Assert.Equal(2, timer.Count);
        timer.Update(2f);
        Assert.Equal(new[] { "a", "b" }, fired);
    }

    /// <summary>
    /// Each step of 0.7 passes the 0.5 delay and fires once. The 0.2 left over is thrown away, so
    /// currentTime ends at 0 and no extra call builds up over the four steps.
    /// </summary>
    [Fact]
    public void A_repeat_drops_the_overshoot_and_fires_at_every_step_longer_than_its_delay()
    {
        TimerElement e = timer.After(0.5f, Note("r"), true, "r");

        for (int i = 0; i < 4; i++)
        {
            timer.Update(0.7f);
        }

        Assert.Equal(4, fired.Count);
        Assert.Equal(0f, e.currentTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_counted_repeat_of_n_fires_n_times_a_full_delay_apart(int count)
    {
        var at = new List<int>();
        // Declared outside the loop, so the action captures the same variable that the loop
        // advances and records the step in which it fires.
        int step = 0;
        timer.After(1f, () => at.Add(step), count, "c");

        // Four steps of 0.26 make 1.04, the first sum above 1. The elapsed time then restarts from
        // zero, so a count of 3 fires at steps 4, 8 and 12, and the rest of the 20 steps prove
        // that it stops.
        for (step = 1; step <= 20; step++)
        {
            timer.Update(0.26f);
        }

        Assert.Equal(Enumerable.Range(1, count).Select(i => i * 4), at);
        Assert.False(timer.isRunning);
    }

    /// <summary>
    /// Removing the finished one-shot must not take along the entry its own action has just stored
    /// under the same tag, or the second action would be lost.
    /// </summary>
    [Fact]
    public void A_one_shot_that_schedules_under_its_own_tag_keeps_the_new_action()
    {
        timer.After(1f, () => timer.After(1f, Note("second"), false, "t"), false, "t");

        timer.Update(1.5f);
        Assert.True(timer.HasTag("t"));
        timer.Update(1.5f);
        Assert.Equal(new[] { "second" }, fired);
    }

    /// <summary>
    /// Both entries stand at 0.8 when the killer fires first. With a step of 0.5 the victim would
    /// have reached 1.3, yet it stays silent; it behaves as if cancelling had set its elapsed time
    /// to zero, so only a step above 1 fires it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void An_action_cancelled_during_a_pass_fires_in_it_only_when_the_step_alone_exceeds_its_delay(float dt, bool fires)
    {
        timer.After(1f, () => timer.RemoveTag("victim"), false, "killer");
        timer.After(1f, Note("victim"), false, "victim");
        timer.Update(0.8f);

        timer.Update(dt);

        Assert.Equal(fires, fired.Contains("victim"));
        Assert.False(timer.HasTag("victim"));
    }

    /// <summary>
    /// A pass works through the entries present when it began. Both victims have a delay of 0.5 and
    /// the step is 1, so they still fire after being removed, while the replacement waits for later
    /// passes.
    /// </summary>
    [Fact]
    public void Entries_cleared_or_replaced_during_a_pass_still_fire_in_that_pass()
    {
        timer.After(0.1f, () => timer.Clear(), false, "clear");
        timer.After(0.5f, Note("cleared"), false, "x");
        timer.Update(1f);
        Assert.Equal(new[] { "cleared" }, fired);
        Assert.False(timer.isRunning);

        fired.Clear();
        timer.After(0.1f, () => timer.After(5f, Note("replacement"), false, "y"), false, "replace");
        timer.After(0.5f, Note("replaced"), false, "y");
        timer.Update(1f);
        Assert.Equal(new[] { "replaced" }, fired);
        Assert.True(timer.HasTag("y"));
    }

    [Fact]
    public void Actions_added_during_a_pass_are_first_advanced_at_the_next_one()
    {
        // The inner delay of zero would fire on any positive step, so an empty list after the
        // first update proves that the new entry was not advanced in that pass.
        timer.After(0.1f, () => timer.After(0f, Note("late"), false, "late"), false, "first");

        timer.Update(1f);
        Assert.Empty(fired);
        timer.Update(0.01f);
        Assert.Equal(new[] { "late" }, fired);
    }

    /// <summary>
    /// An exception is caught for each entry separately. One failing action therefore costs neither
    /// the later entries their turn nor the caller of Update an exception.
    /// </summary>
    [Fact]
    public void A_throwing_action_is_logged_and_the_pass_goes_on()
    {
        using var log = LogCapture.Install();
        timer.After(0.1f, () => throw new InvalidOperationException("boom"), false, "a");
        timer.After(0.1f, Note("b"), false, "b");

        timer.Update(1f);

        Assert.Equal(new[] { "b" }, fired);
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    /// <summary>
    /// 0.5 of 2 seconds gives 0.25, and 9 of 2 would give 4.5 and is cut to 1. The entry has no
    /// action, which the timer accepts.
    /// </summary>
    [Fact]
    public void Progress_is_the_clamped_fraction_of_the_delay()
    {
        TimerElement e = timer.After(2f, null, true, "p");
        timer.Update(0.5f);
        Assert.Equal(0.25f, e.Progress());
        e.currentTime = 9f;
        Assert.Equal(1f, e.Progress());
    }
}

/// <summary>
/// These tests use the running game clock in steps of 0.1 s, and their checks stay a little to
/// either side of each due time because entries fire only on a frame.
/// </summary>
public sealed class TimerComponentTests : GameTest
{
    /// <summary>
    /// Three calls must lead to two components, one on scaled and one on unscaled time. Stopping
    /// the time scale then lets only the unscaled action through, and the two scaled ones follow
    /// once it runs again.
    /// </summary>
    [Fact]
    public void Scheduling_on_an_object_reuses_the_timer_component_of_the_same_clock()
    {
        var o = new SceneObject("o");
        int scaled = 0;
        int unscaled = 0;

        o.After(1f, () => scaled++);
        o.After(1f, () => unscaled++, ignoreTimeScale: true);
        o.GetComponent<TimerComponent>()!.After(1f, () => scaled++);

        Assert.Equal(2, o.GetComponents<TimerComponent>().Length);
        Clock.TimeScale = 0f;
        Runtime.Advance(1.5f, 0.1f);
        Assert.Equal(0, scaled);
        Assert.Equal(1, unscaled);

        Clock.TimeScale = 1f;
        Runtime.Advance(1.5f, 0.1f);
        Assert.Equal(2, scaled);
    }

    [Fact]
    public void Auto_disable_turns_its_object_off_one_scaled_second_after_each_activation()
    {
        var o = new SceneObject("o");
        o.AddComponent<AutoDisable>();

        Runtime.Advance(0.9f, 0.1f);
        Assert.True(o.ActiveSelf);
        Runtime.Advance(0.2f, 0.1f);
        Assert.False(o.ActiveSelf);

        o.SetActive(true);
        Runtime.Advance(0.9f, 0.1f);
        Assert.True(o.ActiveSelf);
        o.SetActive(false);
        o.SetActive(true);
        // 1.8 seconds have passed since the first of these activations, but only 0.9 since the
        // latest. The object is still on, so switching it off and on restarted the countdown.
        Runtime.Advance(0.9f, 0.1f);
        Assert.True(o.ActiveSelf);
        Runtime.Advance(0.2f, 0.1f);
        Assert.False(o.ActiveSelf);
    }

    [Fact]
    public void Timing_elements_fire_once_each_and_a_re_activation_drops_what_was_pending()
    {
        var o = new SceneObject("o");
        // Kept inactive until the elements are assigned, because activation is what schedules
        // them.
        o.SetActive(false);
        var timing = o.AddComponent<TimingComponent>();
        var fired = new List<string>();
        var early = new TimingElement { delay = 0.5f };
        early.function.AddListener(() => fired.Add("early"));
        var late = new TimingElement { delay = 2f };
        late.function.AddListener(() => fired.Add("late"));
        timing.timingElement = new[] { early, late };
        timing.activeOnEnable = true;
        o.SetActive(true);

        Runtime.Advance(1f, 0.1f);
        o.SetActive(false);
        o.SetActive(true);
        // Two seconds after the first activation its late action would be due. Only a second
        // "early" appears, so the pending entry was dropped when the object was enabled again.
        Runtime.Advance(1f, 0.1f);
        Assert.Equal(new[] { "early", "early" }, fired);

        // Now 2.5 seconds after the second activation: late fires once, and early does not repeat.
        Runtime.Advance(1.5f, 0.1f);
        Assert.Equal(new[] { "early", "early", "late" }, fired);
    }

    [Fact]
    public void Random_timing_runs_one_chain_however_often_it_is_enabled_and_stops_for_good()
    {
        Platform.Random.InitState(3);
        var o = new SceneObject("o");
        o.SetActive(false);
        var random = o.AddComponent<RandomTimingComponent>();
        // Equal bounds fix the random delay at one second, which makes the number of calls
        // predictable.
        random.random = new System.Numerics.Vector2(1f, 1f);
        random.activeOnEnable = true;
        int invoked = 0;
        random.onInvoke.AddListener(() => invoked++);

        for (int i = 0; i < 3; i++)
        {
            o.SetActive(true);
            o.SetActive(false);
        }

        o.SetActive(true);
        // Each of the four activations invokes at once, but only one pending entry remains, so the
        // chains do not pile up.
        Assert.Equal(4, invoked);
        Assert.Equal(1, random.timer!.Count);

        Runtime.Advance(3.05f, 0.1f);
        // Three more calls in about three seconds, one per second; four parallel chains would have
        // added twelve.
        Assert.Equal(7, invoked);

        random.Stop();
        // A manual call after Stop still raises the event, taking 7 to 8, but does not start the
        // chain again, as the following three seconds show.
        random.Invoke();
        Runtime.Advance(3f, 0.1f);
        Assert.Equal(8, invoked);
    }
}
