/*
 * Checks when routines and delayed calls resume, and what stops them. Most tests start the shared
 * Steps enumerator on a Host component, advance the clock by hand, and read from a log whether and
 * on which frame it resumed. Runtime, clock and frame count are static, so the expected frame
 * numbers rely on WorldTest resetting them before each test.
 */
using System.Collections;
using Platform;

namespace Platform.Tests.Core;

public sealed class RoutineTests : WorldTest
{
    /// <summary>
    /// Tick and Loop are private and have no direct caller; the test reaches them by name through
    /// InvokeRepeating and StartRoutine.
    /// </summary>
    private sealed class Host : Component
    {
        public int Calls;
        public int Resumes;

        private void Tick() => Calls++;

        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Resumes++;
            }
        }
    }

    [Fact]
    public void Calls_and_routines_by_method_name_can_be_cancelled_by_name()
    {
        Host h = MakeHost();
        h.InvokeRepeating("Tick", 0.05f, 0.05f);
        h.StartRoutine("Loop");
        // Repeats fall due at 0.05 s and 0.10 s, giving two calls by 0.12 s. The routine resumes
        // about once per frame, some twelve times, and the check for at least 10 leaves room for
        // rounding.
        Runtime.Advance(0.12f, 0.01f);
        Assert.Equal(2, h.Calls);
        Assert.True(h.IsInvoking("Tick"));
        int resumes = h.Resumes;
        Assert.True(resumes >= 10);

        h.CancelInvoke("Tick");
        h.StopRoutine("Loop");
        Runtime.Advance(0.2f, 0.01f);
        Assert.Equal(2, h.Calls);
        Assert.Equal(resumes, h.Resumes);

        using var cap = LogCapture.Install();
        // An unknown method name is reported as one logged error instead of an exception to the
        // caller.
        h.Invoke("Missing", 0f);
        Assert.Equal(1, cap.Count(LogType.Error));
    }

    /// <summary>
    /// Reflection on a derived type doesn't return private methods of its base, so the lookup by
    /// name has to climb the base types to find Beep and Press from PressButton.
    /// </summary>
    private class PressBase : Component
    {
        public int Shrinks;
        public int Beeps;

        private void Beep() => Beeps++;

        private IEnumerator Press()
        {
            while (true)
            {
                Shrinks++;
                yield return null;
            }
        }
    }

    private sealed class PressButton : PressBase
    {
    }

    [Fact]
    public void Methods_by_name_are_found_when_a_base_class_keeps_them_private()
    {
        PressButton b = new SceneObject("button").AddComponent<PressButton>();
        Assert.NotNull(b.StartRoutine("Press"));
        b.Invoke("Beep", 0.01f);
        Runtime.Frames(3, 0.01f);
        // One pass runs inside StartRoutine, before its first yield, and three more follow in the
        // three frames. Beep isn't repeating, so it stays at one.
        Assert.Equal(4, b.Shrinks);
        Assert.Equal(1, b.Beeps);

        b.StopRoutine("Press");
        Runtime.Frames(3, 0.01f);
        Assert.Equal(4, b.Shrinks);
    }

    private static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    /// <summary>
    /// Yields the given wait once and logs on both sides of it. The end entry carries the frame
    /// count, so tests can tell exactly when the wait let go.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name = "r")
    {
        log.Add(name + ":begin");
        yield return wait;
        log.Add(name + ":end@" + Clock.FrameCount);
    }

    [Fact]
    public void A_routine_runs_synchronously_to_its_first_wait()
    {
        var log = new List<string>();
        // The begin entry is written before StartRoutine returns; the rest needs a frame.
        MakeHost().StartRoutine(Steps(log, null));
        Assert.Equal(new[] { "r:begin" }, log);
        Runtime.Frame(0.01f);
        Assert.Equal(new[] { "r:begin", "r:end@1" }, log);
    }

    public static IEnumerable<object[]> Waits()
    {
        // Started after frame 1 (t = 0.1 s); frames of 0.1 s, one physics step every 0.15 s from then on.
        yield return new object[] { "next frame", Wait.NextFrame, 2 };
        yield return new object[] { "null", null!, 2 };
        yield return new object[] { "end of frame", Wait.EndOfFrame, 2 };
        // Frame 2 brings about 0.1 s, too little for a 0.15 s step; frame 3 brings the total to
        // about 0.2 s, so the step happens there.
        yield return new object[] { "physics step", Wait.PhysicsStep, 3 };
        // Frames 2, 3 and 4 bring the elapsed time to 0.1, 0.2 and 0.3 s, and the last is the
        // first past 0.25 s. Real seconds give the same frame because the time scale is untouched.
        yield return new object[] { "scaled seconds", new WaitSeconds(0.25f), 4 };
        yield return new object[] { "real seconds", new WaitRealSeconds(0.25f), 4 };
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_on_its_frame(string kind, object wait, int frame)
    {
        // The kind only labels the case in the test output.
        _ = kind;
        var log = new List<string>();
        Host h = MakeHost();
        Runtime.Frame(0.1f); // frame 1, nothing queued yet
        // Set after frame 1, so that frame uses up its time in default steps and the longer step
        // starts with almost nothing carried over.
        Clock.FixedDeltaTime = 0.15f;
        h.StartRoutine(Steps(log, wait));
        // Stops as soon as the end entry appears, and after four frames at the latest, so a wait
        // that never ends can't hang the test.
        for (int i = 0; i < 4 && log.Count < 2; i++)
        {
            Runtime.Frame(0.1f);
        }

        Assert.Equal("r:end@" + frame, log[1]);
    }

    [Fact]
    public void Scaled_seconds_freeze_at_time_scale_zero_while_real_seconds_run()
    {
        var log = new List<string>();
        Host h = MakeHost();
        Clock.TimeScale = 0f;
        h.StartRoutine(Steps(log, new WaitSeconds(0.1f), "scaled"));
        h.StartRoutine(Steps(log, new WaitRealSeconds(0.1f), "real"));
        // Twenty frames pass 0.2 s of real time, twice the wait, while scaled time stays at zero.
        Runtime.Frames(20, 0.01f);
        Assert.Contains(log, l => l.StartsWith("real:end", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("scaled:end", StringComparison.Ordinal));
    }

    [Fact]
    public void Until_and_while_poll_their_predicates_each_frame()
    {
        var log = new List<string>();
        bool flag = false;
        Host h = MakeHost();
        h.StartRoutine(Steps(log, new WaitUntil(() => flag), "until"));
        h.StartRoutine(Steps(log, new WaitWhile(() => !flag), "while"));
        Runtime.Frames(3);
        // Just the two begin entries: three frames of polling haven't released either routine.
        // Once the flag flips, a single frame ends both.
        Assert.Equal(2, log.Count);
        flag = true;
        Runtime.Frame(0.01f);
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Yielding_a_routine_or_an_enumerator_waits_for_it()
    {
        var log = new List<string>();
        Host h = MakeHost();
        // With frames of 0.01 s, 0.045 s is first passed on frame 5.
        Routine? inner = h.StartRoutine(Steps(log, new WaitSeconds(0.045f), "inner"));
        h.StartRoutine(Outer());
        Runtime.Frames(10, 0.01f);
        // Both sides are sorted because the order within a frame isn't under test. The nested
        // enumerator ends on frame 1, and the outer routine then waits for inner and finishes on
        // the same frame 5.
        Assert.Equal(new[] { "inner:begin", "nested:begin", "inner:end@5", "nested:end@1", "outer:done@5" }.OrderBy(x => x), log.OrderBy(x => x));

        IEnumerator Outer()
        {
            yield return Steps(log, null, "nested");
            yield return inner;
            log.Add("outer:done@" + Clock.FrameCount);
        }
    }

    [Fact]
    public void Routines_die_with_deactivation_and_destruction_but_not_with_disable()
    {
        var log = new List<string>();
        Host a = MakeHost();
        Host b = MakeHost();
        Host c = MakeHost();
        Routine? ra = a.StartRoutine(Steps(log, new WaitSeconds(0.05f), "a"));
        Routine? rb = b.StartRoutine(Steps(log, new WaitSeconds(0.05f), "b"));
        c.StartRoutine(Steps(log, new WaitSeconds(0.05f), "c"));

        // Three ways to switch a host off, all well before the 0.05 s wait is over. Destroy takes
        // effect at the end of the first frame, so b's routine is stopped in time too. Disabling
        // the component leaves c's routine running.
        a.SceneObject.SetActive(false);
        Objects.Destroy(b.SceneObject);
        c.Enabled = false;
        Runtime.Frames(10, 0.01f);

        // A stopped routine counts as done even though it never reached its end.
        Assert.True(ra!.IsDone);
        Assert.True(rb!.IsDone);
        Assert.DoesNotContain(log, l => l.StartsWith("a:end", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("b:end", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("c:end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var cap = LogCapture.Install();
        Host h = MakeHost();
        h.SceneObject.SetActive(false);
        // Refusal shows as a null handle and one warning, so callers must allow for null from
        // StartRoutine.
        Assert.Null(h.StartRoutine(Steps(new List<string>(), null)));
        Assert.Equal(1, cap.Count(LogType.Warning));
    }

    [Fact]
    public void Stop_by_handle_and_stop_all()
    {
        var log = new List<string>();
        Host h = MakeHost();
        Routine? one = h.StartRoutine(Steps(log, null, "one"));
        h.StartRoutine(Steps(log, null, "two"));
        h.StartRoutine(Steps(log, null, "three"));
        // Stopping can't undo the begin entry, which was logged synchronously; it only prevents
        // the end entry.
        h.StopRoutine(one);
        Runtime.Frame(0.01f);
        Assert.Equal(new[] { "one:begin", "two:begin", "three:begin", "two:end@1", "three:end@1" }, log);

        log.Clear();
        h.StartRoutine(Steps(log, null, "four"));
        h.StopAllRoutines();
        Runtime.Frame(0.01f);
        Assert.Equal(new[] { "four:begin" }, log);
    }

    [Fact]
    public void An_exception_inside_a_routine_ends_only_that_routine()
    {
        using var cap = LogCapture.Install();
        var log = new List<string>();
        Host h = MakeHost();
        // Started first, so its failure comes before the other routine's turn in the same frame.
        // The second frame shows that the broken routine isn't resumed and logged again.
        h.StartRoutine(Throws());
        h.StartRoutine(Steps(log, null));
        Runtime.Frames(2);
        Assert.Equal(1, cap.Count(LogType.Exception));
        Assert.Equal(2, log.Count);

        static IEnumerator Throws()
        {
            // Yielding first makes the exception surface during a frame, inside the runtime,
            // rather than in the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("inside");
        }
    }

    [Fact]
    public void Invoke_and_invoke_repeating_run_in_scaled_time_and_cancel()
    {
        Host h = MakeHost();
        int once = 0;
        int repeated = 0;
        // Kept in a variable because the same delegate is needed later to query and cancel the
        // repetition.
        Action rep = () => repeated++;
        h.Invoke(() => once++, 0.1f);
        h.InvokeRepeating(rep, 0.1f, 0.1f);
        // Repeats fall due at 0.1, 0.2 and 0.3 s, so three have run by 0.35 s.
        Runtime.Advance(0.35f, 0.01f);
        Assert.Equal(1, once);
        Assert.Equal(3, repeated);
        Assert.True(h.IsInvoking(rep));
        h.CancelInvoke(rep);
        Runtime.Advance(0.3f, 0.01f);
        Assert.Equal(3, repeated);
        // Without an argument the query covers any pending call, so the one-shot must have been
        // dropped after it fired.
        Assert.False(h.IsInvoking());
    }
}
