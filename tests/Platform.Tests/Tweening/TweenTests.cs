/*
 * Pins down how a tween behaves over its life: easing, delays, loops, pausing, killing,
 * restarting, targets, time scaling and callbacks. Tests start tweens whose setters write a field
 * or a local, push the simulated clock forward and compare the number reached with the one the
 * ease predicts. Counters and lists filled by callbacks show how often and in what order events
 * fired. The running tweens and the default ease are shared state, and Runtime.Reset drops the
 * former and restores the latter.
 */
using System.Numerics;
using Platform.Tests.Core;
using Platform.Tweening;

namespace Platform.Tests.Tweening;

public class TweenTests : WorldTest
{
    private const float Dt = 0.125f;

    /// <summary>
    /// The number that ToTen and many of the setters write. xUnit builds a new instance of the
    /// class for each test, so it starts at 0 every time.
    /// </summary>
    private float value;

    /// <summary>
    /// Runs linearly from whatever value holds when the tween starts; from 0, a quarter of the
    /// duration reads 2.5.
    /// </summary>
    private Tweener ToTen(float duration = 1f) => Tween.To(() => value, v => value = v, 10f, duration).SetEase(Ease.Linear);

    [Fact]
    public void A_tween_plays_on_the_default_ease_and_lands_on_its_end()
    {
        int completions = 0;
        Tweener t = Tween.To(() => value, v => value = v, 10f, 1f).OnComplete(() => completions++);
        Assert.Equal(Ease.OutQuad, t.Ease);

        // Four frames are half the duration, where OutQuad gives 1 - 0.5 x 0.5 = 0.75, hence 7.5.
        Runtime.Frames(4, Dt);
        Assert.Equal(7.5f, value, 4);

        Runtime.Frames(4, Dt);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(t.IsComplete);
        Assert.False(t.IsActive);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_tween_on_an_even_flash_blinks_and_comes_back_to_its_start()
    {
        value = 2f;
        // Four flashes split the second into quarters that run up, down, up, down, so 0.25 reads
        // 10 and 0.5 is back at 2. An even count therefore completes on the start value.
        Tweener t = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Flash, 4f, 0f);

        Runtime.Frames(2, Dt);
        Assert.Equal(10f, value, 4);
        Runtime.Frames(2, Dt);
        Assert.Equal(2f, value, 4);
        Runtime.Frames(4, Dt);
        Assert.Equal(2f, value, 4);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void The_default_ease_applies_to_new_tweens_until_the_world_is_reset()
    {
        // This is static state that outlives the tween, and Ease.Unset resolves to it: InQuad at
        // 0.5 is 0.25. Without the reset putting OutQuad back, later tweens would inherit the
        // change.
        Tween.DefaultEase = Ease.InQuad;
        Tweener t = Tween.Virtual(0f, 1f, 1f, v => value = v);
        Assert.Equal(Ease.InQuad, t.Ease);
        Assert.Equal(0.25f, Easing.Evaluate(Ease.Unset, 0.5f), 5);
        Assert.Equal(Ease.InQuad, ToTen().SetEase(Ease.Unset).Ease);

        Runtime.Reset();

        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
    }

    /// <summary>
    /// None of these steps is exact in binary, so their sum may not be exactly 3. A plain 3-second
    /// tween and one with 1.5 of delay plus 1.5 of play must still both finish inside that span.
    /// </summary>
    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.05f)]
    [InlineData(1f / 60f)]
    public void A_tween_completes_on_the_frame_that_reaches_its_delay_plus_duration(float dt)
    {
        int done = 0;
        ToTen(3f).OnComplete(() => done++);
        Tween.Virtual(0f, 1f, 1.5f, _ => { }).SetDelay(1.5f).OnComplete(() => done++);

        Runtime.Advance(3f, dt);

        Assert.Equal(2, done);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// At 1.25 the second pass is a quarter done: Restart reads 2.5, Yoyo runs backwards and reads
    /// 7.5, Incremental starts from 10 and reads 12.5. An even yoyo ends on the start, an odd one
    /// on the end. A count of 0 plays a single pass, so it already rests on 10.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Restart, 2.5f, 10f, 2)]
    [InlineData(2, LoopType.Yoyo, 7.5f, 0f, 2)]
    [InlineData(3, LoopType.Yoyo, 7.5f, 10f, 3)]
    [InlineData(3, LoopType.Incremental, 12.5f, 30f, 3)]
    [InlineData(0, LoopType.Yoyo, 10f, 10f, 1)]
    public void Loops_end_where_their_type_says(int loops, LoopType type, float atOneAndAQuarter, float end, int steps)
    {
        int stepCalls = 0;
        int completions = 0;
        ToTen().SetLoops(loops, type).OnStepComplete(() => stepCalls++).OnComplete(() => completions++);

        Runtime.Advance(1.25f, Dt);
        Assert.Equal(atOneAndAQuarter, value, 4);

        Runtime.Advance(3f, Dt);
        Assert.Equal(end, value, 4);
        Assert.Equal(steps, stepCalls);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void Looping_forever_never_completes()
    {
        int completions = 0;
        Tweener t = ToTen().SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);

        // Ten whole passes leave the yoyo playing forwards again, so the extra half second reads
        // 5.
        Runtime.Advance(10.5f, Dt);

        Assert.Equal(5f, value, 4);
        Assert.True(t.IsPlaying);
        Assert.Equal(0, completions);
        Assert.Equal(float.PositiveInfinity, t.DurationWithLoops);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_start_value_is_read_when_it_starts()
    {
        bool started = false;
        ToTen().SetDelay(0.5f).OnStart(() => started = true);

        Runtime.Frames(2, Dt);
        Assert.False(started);
        // Written while the delay still runs; the tween must take 4, not 0, as its start, so half
        // a second of play later reads 4 + 6 x 0.5 = 7.
        value = 4f;

        Runtime.Frames(2, Dt);
        Assert.True(started);
        Assert.Equal(4f, value);

        Runtime.Frames(4, Dt);
        Assert.Equal(7f, value, 4);
    }

    [Fact]
    public void Speed_based_timing_reads_the_duration_as_units_per_second()
    {
        // The 5 means units per second here, so a distance of 10 yields a duration of 2 seconds,
        // which Duration reports once the tween has run.
        Tweener t = ToTen(5f).SetSpeedBased();

        Runtime.Advance(1f, Dt);
        Assert.Equal(5f, value, 4);
        Assert.Equal(2f, t.Duration, 4);

        Runtime.Advance(1f, Dt);
        Assert.Equal(10f, value);
        Assert.True(t.IsComplete);
    }

    [Fact]
    public void Relative_ends_add_to_the_start_and_from_plays_back_to_the_current_value()
    {
        value = 3f;
        Tween.To(() => value, v => value = v, 2f, 0.5f).SetRelative();
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(5f, value);

        // From writes 10 immediately, before a frame passes; the tween then returns to 5, the
        // value it found.
        Tween.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, value);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(7.5f, value, 4);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(5f, value);
    }

    [Fact]
    public void Unscaled_tweens_run_at_time_scale_zero_while_scaled_ones_wait()
    {
        float scaled = 0f;
        float unscaled = 0f;
        bool scaledStarted = false;
        Tween.To(() => scaled, v => scaled = v, 10f, 1f).SetEase(Ease.Linear).OnStart(() => scaledStarted = true);
        Tweener independent = Tween.To(() => unscaled, v => unscaled = v, 10f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Zero scale keeps the scaled tween from even starting, so OnStart stays silent, while
        // SetUpdate(true) lets the other follow real time. Later, one second at scale 0.5 covers
        // half the scaled tween's duration.
        Clock.TimeScale = 0f;

        Runtime.Advance(1f, Dt);
        Assert.Equal(0f, scaled);
        Assert.False(scaledStarted);
        Assert.Equal(10f, unscaled);
        Assert.True(independent.IsComplete);

        Clock.TimeScale = 0.5f;
        Runtime.Advance(1f, Dt);
        Assert.Equal(5f, scaled, 4);
    }

    [Fact]
    public void A_tweens_own_time_scale_multiplies_its_frame_time()
    {
        Tweener t = ToTen();
        t.TimeScale = 2f;
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(5f, value, 4);

        // A negative scale is clamped to 0, which holds the tween in place instead of playing it
        // backwards.
        t.TimeScale = -3f;
        Assert.Equal(0f, t.TimeScale);
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(5f, value, 4);
    }

    [Theory]
    [InlineData(false, 5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_is_or_first_jumps_to_the_end(bool complete, float expected, int expectedCompletions)
    {
        int completions = 0;
        int kills = 0;
        Tweener t = ToTen().OnComplete(() => completions++).OnKill(() => kills++);
        Runtime.Advance(0.5f, Dt);

        t.Kill(complete);
        // Killing a dead tween must do nothing, even when asked to complete: in the false row
        // value stays 5 with no completion, and OnKill is counted once.
        t.Kill(true);
        Runtime.Advance(1f, Dt);

        Assert.Equal(expected, value, 4);
        Assert.Equal(expectedCompletions, completions);
        Assert.Equal(1, kills);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Complete_does_nothing_once_finished()
    {
        int completions = 0;
        // Without auto-kill the finished tween stays active and can be restarted. The hand-set 1
        // shows that a second Complete neither writes the value nor calls back.
        Tweener t = ToTen().SetAutoKill(false).OnComplete(() => completions++);

        t.Complete();
        Assert.Equal(10f, value);
        Assert.True(t.IsActive);

        value = 1f;
        t.Complete();
        Runtime.Advance(1f, Dt);
        Assert.Equal(1, completions);
        Assert.Equal(1f, value);

        t.Restart();
        Runtime.Advance(1f, Dt);
        Assert.Equal(2, completions);
        Assert.Equal(10f, value);
    }

    [Fact]
    public void Completing_an_endless_yoyo_lands_on_the_end_value()
    {
        int completions = 0;
        Tweener t = ToTen().SetLoops(-1, LoopType.Yoyo).OnComplete(() => completions++);
        // At 1.5 the yoyo is on its way back; Complete goes to the end value 10, not to the start
        // it was heading for.
        Runtime.Advance(1.5f, Dt);
        Assert.Equal(5f, value, 4);

        t.Complete();

        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_completed_endless_tween_plays_endlessly_again_after_a_restart()
    {
        int completions = 0;
        Tweener t = ToTen().SetLoops(-1).SetAutoKill(false).OnComplete(() => completions++);
        Runtime.Advance(1.5f, Dt);
        t.Complete();
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);

        // Completing must not use up the endless loop count: Loops is still -1 afterwards, and
        // 3.25 seconds put the fourth pass at a quarter, 2.5.
        t.Restart();
        Runtime.Advance(3.25f, Dt);
        Assert.True(t.IsPlaying);
        Assert.Equal(-1, t.Loops);
        Assert.Equal(1, completions);
        Assert.Equal(2.5f, value, 4);
    }

    [Fact]
    public void Pause_play_and_restart()
    {
        Tweener t = ToTen();
        Runtime.Advance(0.5f, Dt);
        t.Pause();
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(5f, value, 4);
        Assert.False(t.IsPlaying);

        t.Play();
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(7.5f, value, 4);

        // Restart rewinds at once, so value is 0 before another frame runs.
        t.Restart();
        Assert.Equal(0f, value);
        Runtime.Advance(1f, Dt);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// The automatic kill after completion has to notice that the callback restarted the tween.
    /// Three passes of one second fit in the five, and the third, which is not restarted, ends in
    /// the kill.
    /// </summary>
    [Fact]
    public void A_restart_from_the_completion_keeps_the_tween_going()
    {
        int completions = 0;
        Tweener? t = null;
        t = ToTen().OnComplete(() =>
        {
            if (++completions < 3)
            {
                t!.Restart();
            }
        });

        Runtime.Advance(5f, Dt);

        Assert.Equal(3, completions);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_destroyed_targets_tween_stops_without_error()
    {
        using LogCapture log = LogCapture.Install();
        var moving = new SceneObject("moving");
        var waiting = new SceneObject("waiting");
        var owner = new SceneObject("owner").AddComponent<Probe>();
        int completions = 0;
        int kills = 0;
        Tweener move = moving.Transform.LocalMoveTo(new Vector3(10f, 0f, 0f), 1f).OnComplete(() => completions++).OnKill(() => kills++);
        Tweener delayed = waiting.Transform.ScaleTo(3f, 1f).SetDelay(1f).OnComplete(() => completions++);
        Tweener byComponent = ToTen().SetTarget(owner).OnComplete(() => completions++);
        Runtime.Advance(0.5f, Dt);

        // Destruction lands at the end of the next frame.
        Objects.Destroy(moving);
        Objects.Destroy(waiting);
        Objects.Destroy(owner);
        Runtime.Frame(Dt);
        // Read after the frame in which destruction lands, since the mover may still advance
        // during it; from here on the position must not change.
        Vector3 reached = moving.Transform.LocalPosition;
        Runtime.Advance(2f, Dt);

        Assert.Equal(reached, moving.Transform.LocalPosition);
        Assert.Equal(Vector3.One, waiting.Transform.LocalScale);
        Assert.False(move.IsActive || delayed.IsActive || byComponent.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(1, kills);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// An exception from the setter ends its tween. One from a callback is logged, and the tween
    /// still runs to 10 and completes.
    /// </summary>
    [Fact]
    public void A_failing_setter_kills_its_tween_and_a_failing_callback_is_only_logged()
    {
        using LogCapture log = LogCapture.Install();
        int completions = 0;
        Tweener broken = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f);
        Tweener noisy = ToTen().OnUpdate(() => throw new InvalidOperationException("callback")).OnComplete(() => completions++);

        Runtime.Advance(1f, Dt);

        Assert.False(broken.IsActive);
        Assert.Equal(10f, value);
        Assert.Equal(1, completions);
        Assert.True(log.Contains(LogType.Exception, "setter"));
        Assert.True(log.Contains(LogType.Exception, "callback"));
        Assert.False(noisy.IsActive);
    }

    [Fact]
    public void Tweens_are_found_and_controlled_by_their_target()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.LocalMoveTo(new Vector3(4f, 0f, 0f), 1f);
        a.ScaleTo(2f, 1f);
        b.LocalMoveTo(new Vector3(0f, 4f, 0f), 1f);
        var found = new List<Tween>();

        Assert.Equal(2, Tween.TweensOf(a, found));
        Assert.All(found, t => Assert.Same(a, t.Target));
        // The number returned counts the tweens affected. Paused tweens still count as tweening
        // unless playingOnly is set, and killing with completion moves them to their ends though
        // they are paused.
        Assert.Equal(2, Tween.PauseTweensOf(a));
        Assert.True(Tween.IsTweening(a));
        Assert.False(Tween.IsTweening(a, playingOnly: true));
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(Vector3.Zero, a.LocalPosition);

        Assert.Equal(2, Tween.KillTweensOf(a, complete: true));
        Assert.Equal(new Vector3(4f, 0f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(2f), a.LocalScale);
        Assert.False(Tween.IsTweening(a));
        Assert.True(Tween.IsTweening(b));

        Assert.Equal(1, Tween.PauseAll());
        Runtime.Advance(0.25f, Dt);
        Vector3 held = b.LocalPosition;
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(held, b.LocalPosition);
        Assert.Equal(1, Tween.PlayAll());
        // Half a second of travel is left for b, which takes 0.25 at double speed, so it arrives
        // and KillAll finds nothing.
        Assert.Equal(1, Tween.SetTimeScaleOf(b, 2f));
        Runtime.Advance(0.25f, Dt);
        Assert.Equal(new Vector3(0f, 4f, 0f), b.LocalPosition);
        Assert.Equal(0, Tween.KillAll());
    }

    [Fact]
    public void Kill_all_can_complete_every_tween()
    {
        float other = 0f;
        int completions = 0;
        ToTen().OnComplete(() => completions++);
        Tween.To(() => other, v => other = v, -1f, 3f).OnComplete(() => completions++);

        Assert.Equal(2, Tween.KillAll(complete: true));

        Assert.Equal((10f, -1f), (value, other));
        Assert.Equal(2, completions);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void A_reset_forgets_every_tween_without_calling_back()
    {
        int calls = 0;
        Tweener t = ToTen().OnComplete(() => calls++).OnKill(() => calls++);

        Runtime.Reset();
        Runtime.Advance(2f, Dt);
        // The handle outlives the reset but is inert: this neither jumps to 10 nor calls back.
        t.Kill(true);

        Assert.False(t.IsActive);
        Assert.Equal(0, calls);
        Assert.Equal(0f, value);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Delayed_calls_count_real_time_unless_told_otherwise()
    {
        var calls = new List<string>();
        Tween.DelayedCall(1f, () => calls.Add("real"));
        Tween.DelayedCall(1f, () => calls.Add("scaled"), ignoreTimeScale: false);
        Tween.DelayedCall(0.5f, () => calls.Add("killed")).Kill();
        // At scale 0 the real-time call falls due on the eighth frame, while the scaled one has
        // counted nothing and needs a full second after the scale returns to 1.
        Clock.TimeScale = 0f;

        Runtime.Advance(0.875f, Dt);
        Assert.Empty(calls);
        Runtime.Advance(0.125f, Dt);
        Assert.Equal(new[] { "real" }, calls);

        Clock.TimeScale = 1f;
        Runtime.Advance(1f, Dt);
        Assert.Equal(new[] { "real", "scaled" }, calls);
    }

    [Fact]
    public void A_virtual_tween_reports_each_value_and_a_curve_can_ease_it()
    {
        var seen = new List<float>();
        Tween.Virtual(0f, 100f, 0.5f, seen.Add).SetEase(Ease.Linear);
        // The curve reaches 1 at half its length, so value is already 1 after 0.5 of its second.
        // The linear tween reports once a frame and leaves out its start 0, hence four entries.
        Tween.Virtual(0f, 1f, 1f, v => value = v).SetEase(new FloatCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 1f)));

        Runtime.Advance(0.5f, Dt);

        Assert.Equal(new[] { 25f, 50f, 75f, 100f }, seen);
        Assert.Equal(1f, value, 4);
    }

    [Fact]
    public void A_tween_made_in_a_components_update_moves_in_the_same_frame()
    {
        var maker = new SceneObject("maker").AddComponent<TweenMaker>();
        // Tweens advance after component updates within a frame, so one made there already covers
        // the first Dt.
        maker.Make = () => Tween.Virtual(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear);
        Runtime.Frame(Dt);

        Assert.Equal(Dt, value, 5);
    }

    [Fact]
    public void A_tween_made_by_a_tween_starts_on_the_next_update()
    {
        // -1 lies outside the tween's range, so it shows that the setter has not run in the frame
        // that created the tween.
        float second = -1f;
        Tween.DelayedCall(0.125f, () => Tween.Virtual(0f, 1f, 1f, v => second = v).SetEase(Ease.Linear));

        Runtime.Frame(Dt);
        Assert.Equal(-1f, second);
        Runtime.Frame(Dt);
        Assert.Equal(Dt, second, 5);
    }

    [Fact]
    public void A_linear_tween_to_the_largest_float_over_as_many_seconds_counts_elapsed_time()
    {
        // The rate is one unit per second, but 2.5 / float.MaxValue is about 7e-39, below the
        // smallest normal float. The result must survive such a tiny fraction without collapsing
        // to 0.
        Tweener t = Tween.To(v => value = v, 0f, float.MaxValue, float.MaxValue).SetEase(Ease.Linear);

        Runtime.Advance(2.5f, Dt);

        Assert.Equal(2.5f, value, 3);
        Assert.True(t.IsPlaying);
    }

    [Fact]
    public void Completion_comes_before_the_automatic_kill()
    {
        var calls = new List<string>();
        ToTen(0.25f).OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new[] { "complete", "kill" }, calls);
    }

    [Fact]
    public void Colours_and_flat_vectors_tween_too()
    {
        Color tint = Color.White;
        Tween.To(() => tint, c => tint = c, new Color(1f, 0f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Vector2 flat = new(1f, 1f);
        bool stayedFlat = true;
        bool punched = false;
        Tween.Punch(() => flat, p => flat = p, new Vector2(0f, 5f), 1f).OnUpdate(() => punched |= flat.Y > 3f);
        Vector2 shaken = Vector2.Zero;
        // Strength 3 on both axes allows an offset of at most 3 x sqrt 2, about 4.24, plus a
        // little rounding slack.
        Tween.Shake(() => shaken, p => shaken = p, 1f, new Vector2(3f, 3f), randomness: 180f).OnUpdate(() => stayedFlat &= shaken.Length() <= 3f * MathF.Sqrt(2f) + 1e-4f);

        Runtime.Advance(0.5f, Dt);
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.5f), tint);

        Runtime.Advance(0.5f, Dt);
        Assert.True(punched && stayedFlat);
        Assert.Equal((new Vector2(1f, 1f), Vector2.Zero), (flat, shaken));
    }

    /// <summary>
    /// Runs Make in its next Update and then clears it, so a single tween is made however many
    /// frames follow.
    /// </summary>
    private sealed class TweenMaker : Component
    {
        public Action? Make;

        protected internal override void Update()
        {
            Make?.Invoke();
            Make = null;
        }
    }
}
