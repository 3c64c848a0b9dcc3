/*
 * Supplies easing curves and two ways to move a float over time. A SimpleTweener looks up its
 * curve by EaseType once, when built, and then maps elapsed time through it to a value between
 * start and finish. A Spring uses no curve or duration; it chases its target from its own
 * velocity. Both move only when their owner calls Update, and the parameterless overloads use
 * different clocks: unscaled time for the tweener, Clock.DeltaTime for the spring.
 */
using Platform;

namespace Tavik;

/// <summary>
/// Keys of SimpleTween.tweenMap. A value without an entry there runs as linear in a tweener.
/// </summary>
public enum EaseType
{
    Linear = 0,
    InSine = 1,
    OutSine = 2,
    InOutSine = 3,
    InQuad = 4,
    OutQuad = 5,
    InOutQuad = 6,
    InCubic = 7,
    OutCubic = 8,
    InOutCubic = 9,
    InQuart = 10,
    OutQuart = 11,
    InOutQuart = 12,
    InQuint = 13,
    OutQuint = 14,
    InOutQuint = 15,
    InExpo = 16,
    OutExpo = 17,
    InOutExpo = 18,
    InCirc = 19,
    OutCirc = 20,
    InOutCirc = 21,
    InBack = 22,
    OutBack = 23,
    InOutBack = 24,
    InElastic = 25,
    OutElastic = 26,
    InOutElastic = 27,
    /// <summary>
    /// Out comes before In for the bounces, unlike the other families, so a variant cannot be found
    /// by counting from its family's first value.
    /// </summary>
    OutBounce = 28,
    InBounce = 29,
    InOutBounce = 30,
}

/// <summary>An easing curve: progress from 0 to 1 in, eased fraction out.</summary>
public delegate float TweenFunc(float x);

/// <summary>The easing curves, in single precision and unclamped, and the tweener factory.</summary>
public static class SimpleTween
{
    /// <summary>
    /// Sets how far the back curves overshoot: IN_BACK dips to about -0.1 near x = 0.42.
    /// </summary>
    public const float c1 = 1.70158f;
    public const float c2 = c1 * 1.525f;
    /// <summary>
    /// One more than c1, so that IN_BACK(1) = c3 - c1 = 1.
    /// </summary>
    public const float c3 = c1 + 1f;
    /// <summary>
    /// Angle per unit of 10x in the elastic curves, one full swing for every 0.3 of progress.
    /// </summary>
    public const float c4 = 2f * MathF.PI / 3f;
    /// <summary>
    /// The same for the in-out elastic, which works on 20x: one swing for every 0.225 of progress.
    /// </summary>
    public const float c5 = 2f * MathF.PI / 4.5f;

    public static readonly Dictionary<EaseType, TweenFunc> tweenMap = new()
    {
        [EaseType.Linear] = LINEAR,
        [EaseType.InSine] = IN_SINE,
        [EaseType.OutSine] = OUT_SINE,
        [EaseType.InOutSine] = IN_OUT_SINE,
        [EaseType.InQuad] = IN_QUAD,
        [EaseType.OutQuad] = OUT_QUAD,
        [EaseType.InOutQuad] = IN_OUT_QUAD,
        [EaseType.InCubic] = IN_CUBIC,
        [EaseType.OutCubic] = OUT_CUBIC,
        [EaseType.InOutCubic] = IN_OUT_CUBIC,
        [EaseType.InQuart] = IN_QUART,
        [EaseType.OutQuart] = OUT_QUART,
        [EaseType.InOutQuart] = IN_OUT_QUART,
        [EaseType.InQuint] = IN_QUINT,
        [EaseType.OutQuint] = OUT_QUINT,
        [EaseType.InOutQuint] = IN_OUT_QUINT,
        [EaseType.InExpo] = IN_EXPO,
        [EaseType.OutExpo] = OUT_EXPO,
        [EaseType.InOutExpo] = IN_OUT_EXPO,
        [EaseType.InCirc] = IN_CIRC,
        [EaseType.OutCirc] = OUT_CIRC,
        [EaseType.InOutCirc] = IN_OUT_CIRC,
        [EaseType.InBack] = IN_BACK,
        [EaseType.OutBack] = OUT_BACK,
        [EaseType.InOutBack] = IN_OUT_BACK,
        [EaseType.InElastic] = IN_ELASTIC,
        [EaseType.OutElastic] = OUT_ELASTIC,
        [EaseType.InOutElastic] = IN_OUT_ELASTIC,
        [EaseType.OutBounce] = OUT_BOUNCE,
        [EaseType.InBounce] = IN_BOUNCE,
        [EaseType.InOutBounce] = IN_OUT_BOUNCE,
    };

    public static SimpleTweener Create(float start, float finish, float duration, Action<float>? onUpdate, EaseType easeType = EaseType.Linear, Action? onStart = null, Action? onFinish = null) =>
        new(start, finish, duration, onUpdate, easeType, onStart, onFinish);

    public static float LINEAR(float x) => x;

    public static float IN_SINE(float x) => 1f - MathF.Cos(x * MathF.PI / 2f);

    public static float OUT_SINE(float x) => MathF.Sin(x * MathF.PI / 2f);

    public static float IN_OUT_SINE(float x) => -(MathF.Cos(MathF.PI * x) - 1f) / 2f;

    public static float IN_QUAD(float x) => In(x, 2);

    public static float OUT_QUAD(float x) => Out(x, 2);

    public static float IN_OUT_QUAD(float x) => InOut(x, 2);

    public static float IN_CUBIC(float x) => In(x, 3);

    public static float OUT_CUBIC(float x) => Out(x, 3);

    public static float IN_OUT_CUBIC(float x) => InOut(x, 3);

    public static float IN_QUART(float x) => In(x, 4);

    public static float OUT_QUART(float x) => Out(x, 4);

    public static float IN_OUT_QUART(float x) => InOut(x, 4);

    public static float IN_QUINT(float x) => In(x, 5);

    public static float OUT_QUINT(float x) => Out(x, 5);

    public static float IN_OUT_QUINT(float x) => InOut(x, 5);

    /// <summary>
    /// The power alone gives 2^-10, about 0.001, at x = 0, so the start is pinned to exactly 0;
    /// OUT_EXPO pins its end for the same reason.
    /// </summary>
    public static float IN_EXPO(float x) => x == 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);

    public static float OUT_EXPO(float x) => x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);

    /// <summary>
    /// Both halves give 0.5 at the middle: 2^0 / 2 and (2 - 2^0) / 2.
    /// </summary>
    public static float IN_OUT_EXPO(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f
        : (2f - MathF.Pow(2f, -20f * x + 10f)) / 2f;

    /// <summary>
    /// Past x = 1 the root's argument turns negative and the result is NaN; SimpleTweener replaces
    /// the curve's value once its duration is exceeded.
    /// </summary>
    public static float IN_CIRC(float x) => 1f - MathF.Sqrt(1f - x * x);

    public static float OUT_CIRC(float x) => MathF.Sqrt(1f - (x - 1f) * (x - 1f));

    public static float IN_OUT_CIRC(float x) =>
        x < 0.5f
            ? (1f - MathF.Sqrt(1f - MathF.Pow(2f * x, 2f))) / 2f
            : (MathF.Sqrt(1f - MathF.Pow(-2f * x + 2f, 2f)) + 1f) / 2f;

    public static float IN_BACK(float x) => c3 * x * x * x - c1 * x * x;

    /// <summary>
    /// IN_BACK turned round, 1 - IN_BACK(1 - x), so it rises to about 1.1 before settling at 1.
    /// </summary>
    public static float OUT_BACK(float x) => 1f + c3 * MathF.Pow(x - 1f, 3f) + c1 * MathF.Pow(x - 1f, 2f);

    public static float IN_OUT_BACK(float x) =>
        x < 0.5f
            ? MathF.Pow(2f * x, 2f) * ((c2 + 1f) * 2f * x - c2) / 2f
            : (MathF.Pow(2f * x - 2f, 2f) * ((c2 + 1f) * (x * 2f - 2f) + c2) + 2f) / 2f;

    /// <summary>
    /// The 10.75 puts the sine at -1 when x = 1, where (10 - 10.75) * c4 is -π/2, so the swing ends
    /// on its peak of 1.
    /// </summary>
    public static float IN_ELASTIC(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : -MathF.Pow(2f, 10f * x - 10f) * MathF.Sin((x * 10f - 10.75f) * c4);

    public static float OUT_ELASTIC(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : MathF.Pow(2f, -10f * x) * MathF.Sin((x * 10f - 0.75f) * c4) + 1f;

    /// <summary>
    /// At x = 0.5 the sine is -1, since (10 - 11.125) * c5 is -π/2, and both halves meet at 0.5.
    /// </summary>
    public static float IN_OUT_ELASTIC(float x) =>
        x == 0f ? 0f
        : x == 1f ? 1f
        : x < 0.5f ? -(MathF.Pow(2f, 20f * x - 10f) * MathF.Sin((20f * x - 11.125f) * c5)) / 2f
        : MathF.Pow(2f, -20f * x + 10f) * MathF.Sin((20f * x - 11.125f) * c5) / 2f + 1f;

    // The same bounce the value-tween library eases with.
    public static float OUT_BOUNCE(float x) => Platform.Tweening.Easing.Evaluate(Platform.Tweening.Ease.OutBounce, x);

    /// <summary>
    /// The out bounce run backwards and upside down; the in-out version squeezes this one into the
    /// first half and the out bounce into the second.
    /// </summary>
    public static float IN_BOUNCE(float x) => 1f - OUT_BOUNCE(1f - x);

    public static float IN_OUT_BOUNCE(float x) =>
        x < 0.5f ? (1f - OUT_BOUNCE(1f - 2f * x)) / 2f : (1f + OUT_BOUNCE(2f * x - 1f)) / 2f;

    private static float In(float x, int n) => MathF.Pow(x, n);

    /// <summary>
    /// In mirrored on both axes: for x = 0.5 and n = 2 it gives 1 - 0.25 = 0.75.
    /// </summary>
    private static float Out(float x, int n) => 1f - MathF.Pow(1f - x, n);

    /// <summary>
    /// The factor 2^(n-1) brings the first half to 0.5 at the middle, for n = 3 as 4 * 0.125, where
    /// the second half takes over with 1 - 1/2.
    /// </summary>
    private static float InOut(float x, int n) =>
        x < 0.5f ? MathF.Pow(2f, n - 1) * MathF.Pow(x, n) : 1f - MathF.Pow(2f - 2f * x, n) / 2f;
}

/// <summary>One float tween advanced by its owner; past its duration it reports the finish value and calls onFinish at every advance.</summary>
public class SimpleTweener
{
    public float timePassed;
    public TweenFunc func;
    public float start;
    public float finish;
    public float current;
    public float duration;
    /// <summary>
    /// Worked out once in the constructor, so a later change to start or finish has to update this
    /// as well.
    /// </summary>
    public float distance;
    public Action<float>? onUpdate;
    public Action? onStart;
    public Action? onFinish;

    public SimpleTweener(float start, float finish, float duration, Action<float>? onUpdate, EaseType easeType = EaseType.Linear, Action? onStart = null, Action? onFinish = null)
    {
        this.start = start;
        this.finish = finish;
        this.duration = duration;
        this.onUpdate = onUpdate;
        this.onStart = onStart;
        this.onFinish = onFinish;
        current = start;
        distance = finish - start;
        func = SimpleTween.tweenMap.TryGetValue(easeType, out TweenFunc? f) ? f : SimpleTween.LINEAR;
    }

    public void Update() => Update(Clock.UnscaledDeltaTime);

    /// <summary>
    /// From 10 to 20 over 2 seconds, linear, a first step of 0.5 gives progress 0.25 and reports
    /// 12.5.
    /// </summary>
    public void Update(float dt)
    {
        // Checked before time is added, because zero elapsed time is what marks the first advance.
        if (timePassed == 0f)
        {
            onStart?.Invoke();
        }

        timePassed += dt;

        // A zero duration is over at once rather than dividing by zero.
        float progress = duration > 0f ? timePassed / duration : 1f;
        current = start + distance * func(progress);
        // Strictly greater: an advance landing exactly on the duration reports the curve's end
        // value, and onFinish waits for the next one.
        if (timePassed > duration)
        {
            // Replaces the curve's result, which was taken at a progress above 1 and may lie
            // beyond the finish.
            current = start + distance;
            onFinish?.Invoke();
        }

        // Comes after onFinish, so the finish callback runs before the final value is reported.
        onUpdate?.Invoke(current);
    }
}

/// <summary>A damped spring value, advanced by its owner with semi-implicit Euler steps.</summary>
public class Spring
{
    public float x;
    public float k;
    public float d;
    public float target;
    public float v;

    /// <summary>
    /// Starts at rest on its target, so nothing moves until Pull is called or target is changed.
    /// </summary>
    public Spring(float origin, float stiffness, float dampening)
    {
        x = origin;
        target = origin;
        k = stiffness;
        d = dampening;
    }

    public void Update() => OnUpdate(Clock.DeltaTime);

    public void Update(float dt) => OnUpdate(dt);

    public void OnUpdate(float dt)
    {
        // Velocity first, then position with the new velocity. With x = 1, target = 0, k = 100, d
        // = 10 and dt = 0.01, v becomes -1 and x 0.99. Long steps overshoot: with d = 0 and dt =
        // 0.2 the same start lands at -3.
        v += (-d * v - k * (x - target)) * dt;
        x += v * dt;
    }

    /// <summary>
    /// Displaces the value at once and leaves target and velocity alone, so later updates draw it
    /// back. The new stiffness and dampening stay in force afterwards.
    /// </summary>
    public void Pull(float force, float stiffness, float dampening)
    {
        k = stiffness;
        d = dampening;
        x += force;
    }

    public float GetValue() => x;

    /// <summary>
    /// Jumps to the target and stops there; clearing the velocity keeps the next update from
    /// carrying the value away again.
    /// </summary>
    public void ResetValue()
    {
        v = 0f;
        x = target;
    }
}
