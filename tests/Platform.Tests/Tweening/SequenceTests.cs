/*
 * Checks how a Sequence places tweens, intervals, callbacks and other sequences on one timeline
 * and plays them as a unit. The tests build linear tweens over slots of a shared float array,
 * advance simulated time in fixed steps and compare the slots with values worked out from the
 * timeline. Callbacks write to local lists, which shows their order. Once a tween is inside a
 * sequence, the sequence alone drives it, and tweens have to be added before the sequence first
 * plays.
 */
using System.Numerics;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class SequenceTests : WorldTest
{
    /// <summary>
    /// An eighth of a second is exact in binary, so steps add up without drift and many checks can
    /// compare exactly.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly float[] v = new float[8];

    /// <summary>
    /// The start value is not passed in; it is read through the getter when the tween begins to
    /// play.
    /// </summary>
    private Tweener Lin(int slot, float end, float duration) =>
        Tween.To(() => v[slot], x => v[slot] = x, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_and_insert_place_tweens_on_the_timeline()
    {
        var calls = new List<string>();
        // Slot 0 runs from 0 to 1 and slot 1 from 1 to 2. Join starts slot 2 together with the
        // tween appended last, at 1, and Insert puts slot 3 at 0.5 without moving the end. The
        // interval then stretches the timeline to 2.5, where the appended callback sits.
        Sequence seq = Tween.Sequence()
            .Append(Lin(0, 10f, 1f))
            .Append(Lin(1, 10f, 1f))
            .Join(Lin(2, 10f, 0.5f))
            .Insert(0.5f, Lin(3, 10f, 0.25f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("end"))
            .InsertCallback(1f, () => calls.Add("one"));
        Assert.Equal(2.5f, seq.Duration);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new[] { 5f, 0f, 0f, 0f }, v[..4]);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(new[] { 7.5f, 0f, 0f, 10f }, v[..4]);

        Runtime.Advance(0.5f, Dt);
        // At 1.25 slot 1 is a quarter through its second and slot 2 half way through its half
        // second.
        Assert.Equal(new[] { 10f, 2.5f, 5f, 10f }, v[..4]);
        Assert.Equal(new[] { "one" }, calls);

        Runtime.Advance(1f, Dt);
        Assert.Equal(new[] { 10f, 10f, 10f, 10f }, v[..4]);
        // The tweens are done at 2.25, but the trailing interval keeps the sequence alive until
        // 2.5.
        Assert.True(seq.IsActive);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(new[] { "one", "end" }, calls);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_update()
    {
        var calls = new List<string>();
        Tween.Sequence().OnStart(() => calls.Add("start")).OnComplete(() => calls.Add("done"));
        Tween.Sequence().InsertCallback(0f, () => calls.Add("at zero"));

        Runtime.Frame(Dt);

        // Sequences update in the order they were made, and a callback at time zero still runs on
        // a timeline without length.
        Assert.Equal(new[] { "start", "done", "at zero" }, calls);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Later_tweens_read_their_start_when_the_sequence_reaches_them()
    {
        var order = new List<string>();
        Tween.Sequence()
            .Append(Lin(0, 5f, 0.5f).OnComplete(() => order.Add("first")))
            .Append(Lin(0, 10f, 0.5f).OnStart(() => order.Add("second starts at " + v[0])).OnComplete(() => order.Add("second")));

        Runtime.Advance(0.75f, Dt);
        // The second tween starts from the 5 the first one left behind, so half way it is at 7.5.
        // A start read when the tween was created would have been 0.
        Assert.Equal(7.5f, v[0], 4);

        // One long frame leaps over the rest of one sequence and all of another: each still plays in order.
        Tween.Sequence().Append(Lin(1, 4f, 0.0625f)).Append(Lin(1, 8f, 0.0625f)).OnComplete(() => order.Add("leapt to " + v[1]));
        Runtime.Frame(0.25f);

        Assert.Equal(10f, v[0]);
        Assert.Equal(new[] { "first", "second starts at 5", "second", "leapt to 8" }, order);
    }

    /// <summary>
    /// One pass lasts 1.5 seconds, so two seconds is 0.5 into the second pass. Yoyo is then running
    /// backwards at timeline position 1, where the tween is still at 10, and it finishes at 0.
    /// Incremental ends at 10, the same as Restart, so the nested tween does not build on its
    /// earlier pass.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 5f, 10f)]
    [InlineData(LoopType.Yoyo, 10f, 0f)]
    [InlineData(LoopType.Incremental, 5f, 10f)]
    public void Sequence_loops_replay_the_timeline(LoopType type, float atTwoSeconds, float end)
    {
        int halfway = 0;
        Tween.Sequence()
            .Append(Lin(0, 10f, 1f))
            .InsertCallback(0.5f, () => halfway++)
            .AppendInterval(0.5f)
            .SetLoops(2, type);

        Runtime.Advance(2f, Dt);
        Assert.Equal(atTwoSeconds, v[0], 4);

        Runtime.Advance(1.5f, Dt);
        Assert.Equal(end, v[0], 4);
        // The callback runs once per pass, also when yoyo crosses it backwards.
        Assert.Equal(2, halfway);
    }

    [Fact]
    public void A_restarted_sequence_plays_again_from_its_start_values()
    {
        var calls = new List<string>();
        v[0] = 1f;
        Sequence seq = Tween.Sequence()
            .InsertCallback(0f, () => calls.Add("begin"))
            .Append(Lin(0, 5f, 0.5f))
            .Append(Lin(0, 9f, 0.5f))
            .OnComplete(() => calls.Add("done"));
        Runtime.Advance(0.75f, Dt);
        Assert.Equal(7f, v[0], 4);

        seq.Restart();
        // Restart writes the first start value back at once, without waiting for a frame.
        Assert.Equal(1f, v[0]);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(3f, v[0], 4);
        Runtime.Advance(0.75f, Dt);
        Assert.Equal(9f, v[0]);
        // The first run was cut off at 0.75, so it adds a begin but no done.
        Assert.Equal(new[] { "begin", "begin", "done" }, calls);
    }

    [Fact]
    public void A_sequence_is_the_only_handle_on_its_tweens()
    {
        Tweener inner = Lin(0, 10f, 1f);
        Sequence seq = Tween.Sequence().Append(inner);
        Runtime.Advance(0.5f, Dt);

        // Kill and Pause on a nested tween have no effect, and the value goes on to 7.5 below.
        inner.Kill();
        inner.Pause();
        Assert.True(inner.IsNested);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(7.5f, v[0], 4);

        // Killing the sequence leaves the value where it was, does not jump to the end, and ends
        // the inner tween too.
        seq.Kill();
        Runtime.Advance(1f, Dt);
        Assert.Equal(7.5f, v[0], 4);
        Assert.False(inner.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Completing_a_sequence_puts_every_tween_at_its_end_and_runs_its_callbacks()
    {
        var calls = new List<string>();
        Sequence seq = Tween.Sequence()
            .Append(Lin(0, 10f, 1f))
            .AppendCallback(() => calls.Add("between"))
            .Append(Lin(1, 10f, 1f))
            .OnComplete(() => calls.Add("done"));
        Runtime.Advance(0.5f, Dt);

        seq.Complete();
        // The second call finds the sequence finished, so done is not heard again.
        seq.Complete();

        Assert.Equal((10f, 10f), (v[0], v[1]));
        Assert.Equal(new[] { "between", "done" }, calls);
    }

    [Fact]
    public void Staggered_inner_sequences_run_side_by_side()
    {
        var arrived = new List<int>();
        bool done = false;
        Sequence all = Tween.Sequence();
        for (int i = 0; i < 3; i++)
        {
            // The callbacks run after the loop has moved on, and the loop variable is shared by
            // all passes, so each pass needs its own copy.
            int icon = i;
            Sequence one = Tween.Sequence()
                .Append(Lin(icon, 1f, 0.25f))
                .AppendInterval(0.125f)
                .AppendCallback(() => arrived.Add(icon))
                .SetDelay(icon * 0.125f);
            // Nothing has been appended to the outer sequence, so the joined ones all begin at 0
            // and only their delays spread them out. The last ends at 0.25 + 0.25 + 0.125 = 0.625.
            all.Join(one);
        }

        all.OnComplete(() => done = true);
        Assert.Equal(0.625f, all.Duration);

        Runtime.Advance(0.375f, Dt);
        // Icon 1 started at 0.125 and has just arrived, while icon 2 started at 0.25 and is half
        // way.
        Assert.Equal(new[] { 1f, 1f, 0.5f }, v[..3]);
        Assert.Equal(new[] { 0 }, arrived);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(new[] { 0, 1, 2 }, arrived);
        Assert.True(done);
    }

    [Fact]
    public void A_sequence_plays_on_when_a_tweens_target_is_destroyed()
    {
        using LogCapture log = LogCapture.Install();
        var moving = new SceneObject("moving");
        bool after = false;
        Tween.Sequence()
            .Append(moving.Transform.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f))
            .AppendCallback(() => after = true);
        Runtime.Advance(0.5f, Dt);

        Objects.Destroy(moving);
        Runtime.Frame(Dt);
        // The position is read after a frame has run past the destruction, and it must not change
        // from here on although the tween had half its time left.
        Vector3 reached = moving.Transform.LocalPosition;
        Runtime.Advance(1f, Dt);

        Assert.True(after);
        Assert.Equal(reached, moving.Transform.LocalPosition);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_sequence_settings_drive_its_whole_timeline()
    {
        // The ease bends the time of the whole sequence: half way through, InQuad gives 0.25, so
        // the linear tween inside is at 2.5.
        Tween.Sequence().Append(Lin(0, 10f, 1f)).SetEase(Ease.InQuad);
        Tween.Sequence().Append(Lin(1, 10f, 1f)).SetUpdate(true).SetDelay(0.25f);
        Clock.TimeScale = 0f;

        Runtime.Advance(0.75f, Dt);

        Assert.Equal(0f, v[0]);
        // The unscaled sequence ignores the stopped clock: 0.75 minus the delay of 0.25 leaves 0.5
        // seconds, half of the tween.
        Assert.Equal(5f, v[1], 4);

        Clock.TimeScale = 1f;
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(2.5f, v[0], 4);
    }

    [Fact]
    public void A_tween_joins_one_sequence_once_and_before_it_plays()
    {
        using LogCapture log = LogCapture.Install();
        Tweener shared = Lin(0, 1f, 1f);
        Sequence first = Tween.Sequence().Append(shared);
        Sequence second = Tween.Sequence().Append(shared);
        // A tween that already belongs to a sequence is refused with a warning and not added.
        Assert.Equal(0, second.Count);

        Runtime.Frame(Dt);
        // This gives the second warning, because the sequence has started playing and no longer
        // takes tweens.
        first.Append(Lin(1, 1f, 1f));
        Assert.Equal(1, first.Count);
        Assert.Equal(2, log.Count(LogType.Warning));

        Sequence inner = Tween.Sequence();
        Sequence outer = Tween.Sequence().Append(inner);
        // A sequence inside itself, directly or through another one, would never end, so this
        // throws instead of warning.
        Assert.Throws<InvalidOperationException>(() => inner.Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.Append(outer));
    }
}
