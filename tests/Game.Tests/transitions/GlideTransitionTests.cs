/*
 * Puts transition components on scene objects, steps a simulated clock with Runtime and reads what
 * the target then shows. Reset finds the target, so it comes before ResetState or DoTransition
 * wherever a target is needed. ResetState writes the start value, DoTransition starts a play and
 * keeps it in Tween, and Stop ends it early. Fade builds the component that the timing tests
 * share, while StartStates and Start run one reset check over many component types.
 */
using System.Numerics;
using Norva.Lib.UI;
using Platform;
using Platform.Tweening;
using Platform.UI;

namespace Game.Tests.Transitions;

public sealed class GlideTransitionTests : GameTest
{
    /// <summary>
    /// A sixteenth is exact in binary, so frames add up without rounding: 0.25 s is four frames and
    /// 0.5 s is eight. Exact end values can therefore be asserted at the moment a play finishes.
    /// </summary>
    private const float Dt = 1f / 16f;
    /// <summary>
    /// xUnit builds a new instance for each test and theory row, so the count starts at zero each
    /// time.
    /// </summary>
    private int completed;

    private void Done() => completed++;

    /// <summary>
    /// The group's alpha of 0.5 is neither from (0) nor to (1), which tells an untouched target
    /// from one at its start or end. The group must be there before Reset, which looks for the
    /// target on the same object. The duration is left at its default, and the timings in the tests
    /// count on that being 0.5 s.
    /// </summary>
    private static GlideFade Fade(float delay = 0f)
    {
        var o = new SceneObject("Panel");
        CanvasGroup group = o.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        GlideFade fade = o.AddComponent<GlideFade>();
        fade.Reset();
        fade.from = 0f;
        fade.to = 1f;
        fade.delay = delay;
        return fade;
    }

    [Fact]
    public void A_fade_from_its_start_state_shows_it_at_once_and_arrives_after_the_delay_and_duration()
    {
        GlideFade fade = Fade(delay: 0.25f);

        fade.DoTransition(Done, true);
        // No frame has run yet, so DoTransition itself has to write the start value, delay or not.
        Assert.Equal(0f, fade.target!.Alpha);

        // 0.5 s less the 0.25 s delay is half of the 0.5 s play, so alpha is near 0.5. The next
        // 0.25 s reaches the end exactly.
        Runtime.Advance(0.5f, Dt);
        Assert.InRange(fade.target.Alpha, 0.4f, 0.6f);
        Assert.Equal(0, completed);

        Runtime.Advance(0.25f, Dt);
        Assert.Equal(1f, fade.target.Alpha);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Without_a_restart_the_fade_goes_from_what_the_target_shows()
    {
        GlideFade fade = Fade();

        fade.DoTransition(null, false);
        Runtime.Frame(Dt);

        // One frame is 0.0625 / 0.5, an eighth of the play, so going from 0.5 to 1 gives about
        // 0.56. A fade that began at from would show about 0.13 and fall below the range.
        Assert.InRange(fade.target!.Alpha, 0.5f, 0.7f);
    }

    [Fact]
    public void Starting_from_the_current_state_leaves_the_target_as_it_is()
    {
        GlideFade fade = Fade();
        // With this set, from (0) is ignored and ResetState leaves the 0.5 that Fade put there.
        fade.fromCurrent = true;

        fade.ResetState();

        Assert.Equal(0.5f, fade.target!.Alpha);
    }

    /// <summary>
    /// The sum is delay + duration × loops: 0.2 + 0.5 × 3 = 1.7, and with 0 loops only the delay is
    /// left. Four decimals are compared because 0.2 has no exact float.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.5f, 3, 1.7f)]
    [InlineData(0.2f, 0.5f, 1, 0.7f)]
    [InlineData(0.2f, 0.5f, 0, 0.2f)]
    public void The_total_duration_is_the_delay_plus_every_play(float delay, float duration, int loops, float total)
    {
        GlideFade fade = Fade(delay);
        fade.duration = duration;
        fade.loopNumber = loops;

        Assert.Equal(total, fade.TotalDuration, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_loop_number_of_zero_or_one_plays_once(int loops)
    {
        GlideFade fade = Fade();
        fade.loopNumber = loops;

        fade.DoTransition(Done, true);
        Runtime.Advance(0.5f, Dt);

        Assert.Equal(1, completed);
        // Both settings give one completed loop, so 0 means neither no play nor an endless one.
        Assert.Equal(1, fade.Tween!.CompletedLoops);
    }

    [Fact]
    public void An_endless_yoyo_never_completes()
    {
        GlideFade fade = Fade();
        fade.loopNumber = -1;
        fade.loopType = LoopType.Yoyo;

        fade.DoTransition(Done, true);
        // 0.75 s is one play up and half a play back, so alpha is near 0.5. A loop that restarted
        // would also be half way here, which is why the loop type is asserted as well.
        Runtime.Advance(0.75f, Dt);
        Assert.InRange(fade.target!.Alpha, 0.4f, 0.6f);
        Runtime.Advance(10f, Dt);

        Assert.Equal(0, completed);
        Assert.Equal(LoopType.Yoyo, fade.Tween!.LoopType);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void Transitions_follow_the_time_scale_unless_told_to_ignore_it(bool ignoreTimeScale, float alphaAfter)
    {
        GlideFade fade = Fade();
        fade.ignoreTimeScale = ignoreTimeScale;
        // Game time now stands still, so the scaled fade keeps the 0 that DoTransition wrote,
        // while the one on real time finishes its 0.5 s within the second.
        Clock.TimeScale = 0f;

        fade.DoTransition(null, true);
        Runtime.Advance(1f, Dt);

        Assert.Equal(alphaAfter, fade.target!.Alpha);
    }

    [Fact]
    public void A_second_play_while_the_first_runs_replaces_it_without_completing_it()
    {
        GlideFade fade = Fade();
        int first = 0;
        int second = 0;
        fade.DoTransition(() => first++, true);
        Runtime.Advance(0.25f, Dt);
        // Taken before the second play, after which fade.Tween refers to the new tween.
        Tween earlier = fade.Tween!;

        fade.DoTransition(() => second++, true);
        Assert.False(earlier.IsActive);
        Assert.Equal(1, Tween.ActiveCount);
        // The second play is half way after 0.25 s. The first, had it gone on, would be at its end
        // by now and show 1.
        Runtime.Advance(0.25f, Dt);
        Assert.InRange(fade.target!.Alpha, 0.4f, 0.6f);

        // This goes past the end of both plays, so a late callback from the replaced one would
        // have shown up.
        Runtime.Advance(0.5f, Dt);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
    }

    [Fact]
    public void Stopping_with_completion_jumps_to_the_end_and_without_it_leaves_the_target_where_it_is()
    {
        GlideFade fade = Fade();
        fade.DoTransition(Done, true);
        Runtime.Advance(0.25f, Dt);
        fade.Stop(false);
        // Read after the stop, and it must hold for a full second, longer than the play had left.
        float stoppedAt = fade.target!.Alpha;
        Runtime.Advance(1f, Dt);
        Assert.Equal(stoppedAt, fade.target.Alpha);
        Assert.Equal(0, completed);

        fade.DoTransition(Done, true);
        Runtime.Advance(0.25f, Dt);
        fade.Stop(true);
        Assert.Equal(1f, fade.target.Alpha);
        Assert.Equal(1, completed);
        // Nothing is running any more, so a second stop must not report the completion again.
        fade.Stop(true);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_transition_without_a_target_animates_nothing_and_lets_its_player_go_on()
    {
        // There is no CanvasGroup and Reset is not called, so the target is null. The callback
        // then comes from within DoTransition, before any frame, and a caller that waits for it
        // can carry on.
        GlideFade fade = new SceneObject("Empty").AddComponent<GlideFade>();

        fade.DoTransition(Done, true);

        Assert.Equal(1, completed);
        Assert.Null(fade.Tween);
    }

    [Fact]
    public void The_settings_reach_the_tween()
    {
        GlideScale scale = new SceneObject("Scaled").AddComponent<GlideScale>();
        scale.Reset();
        scale.to = new Vector3(2f);
        scale.isSpeedBase = true;
        scale.duration = 2f;
        scale.ease = Ease.Custom;
        scale.curve = FloatCurve.Linear(0f, 0f, 1f, 1f);

        scale.DoTransition(null, false);

        Assert.True(scale.Tween!.IsSpeedBased);
        Assert.Equal(Ease.Custom, scale.Tween.Ease);
        Assert.False(scale.Tween.IsIndependentUpdate);
        Assert.Equal(UpdateType.Normal, scale.Tween.UpdateType);
    }

    [Fact]
    public void A_punch_rotation_sets_its_start_in_world_space()
    {
        var parent = new SceneObject("Parent");
        // The turned parent makes world and local rotation differ. The start value is left at
        // zero, so the child's world rotation becomes identity and its local one has to undo the
        // 90°, giving a dot of cos 45° ≈ 0.71, under the 0.9 limit. The absolute value is taken
        // because q and -q are the same rotation.
        parent.Transform.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        GlidePunchRotation punch = child.AddComponent<GlidePunchRotation>();
        punch.Reset();

        punch.ResetState();

        Assert.True(Quaternion.Dot(Quaternion.Identity, child.Transform.Rotation) > 0.9999f);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, child.Transform.LocalRotation)) < 0.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_keeps_its_strength_unless_it_fades_out_and_never_snaps(bool fadeOut)
    {
        GlideShakePosition shake = new SceneObject("Shaken").AddComponent<GlideShakePosition>();
        shake.Reset();
        shake.strength = new Vector3(10f, 10f, 0f);
        shake.duration = 1f;
        shake.fadeOut = fadeOut;
        shake.vibrato = 20;

        shake.DoTransition(null, true);
        float early = 0f;
        float late = 0f;
        bool fractional = false;
        // Sixty frames of 1/64 s make 0.94 s, so the 1 s shake is still running at the last
        // sample. Peaks are compared, the first 0.31 s against the time from about 0.77 s, because
        // a single frame may catch the shake near its centre.
        for (int i = 0; i < 60; i++)
        {
            Runtime.Frame(1f / 64f);
            Vector3 p = shake.target!.LocalPosition;
            // Snapping would give whole numbers in each frame, so one fractional X rules it out.
            fractional |= p.X != MathF.Round(p.X);
            float reach = p.Length();
            if (i < 20)
            {
                early = MathF.Max(early, reach);
            }
            else if (i >= 48)
            {
                late = MathF.Max(late, reach);
            }
        }

        Assert.True(fractional);
        if (fadeOut)
        {
            Assert.True(late < early * 0.5f, $"late {late}, early {early}");
        }
        else
        {
            Assert.True(late > early * 0.5f, $"late {late}, early {early}");
        }
    }

    [Fact]
    public void Adding_a_member_fills_its_target_from_its_own_object()
    {
        UIRect rect = UIRect.Create("Rect");
        Text label = rect.SceneObject.AddComponent<Text>();
        // Set before Reset, which copies it into richTextEnabled.
        label.SupportRichText = false;
        GlideText text = rect.SceneObject.AddComponent<GlideText>();
        GlideLocalPosition onRect = rect.SceneObject.AddComponent<GlideLocalPosition>();
        // GlideLocalPosition takes its target from a UI rectangle only, so it finds none here,
        // though GlideScale does find one on a plain object.
        GlideLocalPosition offRect = new SceneObject("Plain").AddComponent<GlideLocalPosition>();

        text.Reset();
        onRect.Reset();
        offRect.Reset();

        Assert.Same(label, text.target);
        Assert.False(text.richTextEnabled);
        Assert.Same(rect.Transform, onRect.target);
        Assert.Null(offRect.target);
    }

    /// <summary>
    /// The components differ, so swapped axes would fail the comparison.
    /// </summary>
    private static readonly Vector3 V3 = new(1f, 2f, 3f);
    private static readonly Vector2 V2 = new(4f, 5f);

    /// <summary>
    /// Each row has a name, a step that adds the component and applies its start value, and a check
    /// of what the object then shows. Rotations are compared by quaternion dot, close to 1 for
    /// equal ones, because they pass through an Euler conversion; the other values are compared
    /// exactly.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, bool>, Func<SceneObject, bool>> StartStates => new()
    {
        { "alpha", o => Start(o.AddComponent<GlideAlpha>(), 0.25f), o => o.GetComponent<Image>()!.Color.a == 0.25f },
        { "fade", o => Start(o.AddComponent<GlideFade>(), 0.25f), o => o.GetComponent<CanvasGroup>()!.Alpha == 0.25f },
        { "colour", o => Start(o.AddComponent<GlideColor>(), new Color(0f, 1f, 0f, 1f)), o => o.GetComponent<Image>()!.Color == new Color(0f, 1f, 0f, 1f) },
        { "fill", o => Start(o.AddComponent<GlideFillAmount>(), 0.25f), o => o.GetComponent<Image>()!.FillAmount == 0.25f },
        { "anchor", o => Start(o.AddComponent<GlideAnchorPosition>(), V2), o => o.GetComponent<UIRect>()!.AnchoredPosition == V2 },
        { "position", o => Start(o.AddComponent<GlideLocalPosition>(), V3), o => o.Transform.LocalPosition == V3 },
        { "rotate", o => Start(o.AddComponent<GlideLocalRotate>(), new Vector3(0f, 90f, 0f)), o => Quaternion.Dot(o.Transform.LocalRotation, MathUtil.Euler(0f, 90f, 0f)) > 0.9999f },
        { "scale", o => Start(o.AddComponent<GlideScale>(), V3), o => o.Transform.LocalScale == V3 },
        { "size", o => Start(o.AddComponent<GlideSizeDelta>(), V2), o => o.GetComponent<UIRect>()!.SizeDelta == V2 },
        { "punch anchor", o => Start(o.AddComponent<GlidePunchAnchorPosition>(), V2), o => o.GetComponent<UIRect>()!.AnchoredPosition == V2 },
        { "punch rotation", o => Start(o.AddComponent<GlidePunchRotation>(), new Vector3(0f, 90f, 0f)), o => Quaternion.Dot(o.Transform.Rotation, MathUtil.Euler(0f, 90f, 0f)) > 0.9999f },
        { "punch scale", o => Start(o.AddComponent<GlidePunchScale>(), V3), o => o.Transform.LocalScale == V3 },
        { "shake position", o => Start(o.AddComponent<GlideShakePosition>(), V3), o => o.Transform.LocalPosition == V3 },
        { "shake rotation", o => Start(o.AddComponent<GlideShakeRotation>(), new Vector3(0f, 90f, 0f)), o => Quaternion.Dot(o.Transform.LocalRotation, MathUtil.Euler(0f, 90f, 0f)) > 0.9999f },
        { "shake scale", o => Start(o.AddComponent<GlideShakeScale>(), V3), o => o.Transform.LocalScale == V3 },
    };

    /// <summary>
    /// Reset comes first because it fills the target that ResetState writes to. The result tells
    /// whether a target was found, so a failed lookup fails the test before the value is read.
    /// </summary>
    private static bool Start<TTarget, TValue>(GlideTransition<TTarget, TValue> member, TValue from)
        where TTarget : class
    {
        member.Reset();
        member.from = from;
        member.ResetState();
        return member.target != null;
    }

    [Theory]
    [MemberData(nameof(StartStates))]
    public void Every_member_finds_its_target_on_its_own_rectangle_and_resetting_puts_the_start_value_there(
        string member, Func<SceneObject, bool> start, Func<SceneObject, bool> atStart)
    {
        UIRect rect = UIRect.Create(member);
        // Both are added before start runs, since the fade and image members look for them during
        // Reset.
        rect.SceneObject.AddComponent<CanvasGroup>();
        rect.SceneObject.AddComponent<Image>();

        Assert.True(start(rect.SceneObject));
        Assert.True(atStart(rect.SceneObject));
    }

    [Fact]
    public void A_text_member_resets_its_label_to_the_start_text()
    {
        // The rectangle used for the table carries no Text, so the text member gets a label of its
        // own here.
        UIRect rect = UIRect.Create("Label");
        Text label = rect.SceneObject.AddComponent<Text>();
        label.Text = "before";

        Assert.True(Start(rect.SceneObject.AddComponent<GlideText>(), "after"));
        Assert.Equal("after", label.Text);
    }
}
