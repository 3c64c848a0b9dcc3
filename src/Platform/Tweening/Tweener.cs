/*
 * Moves a single value from a start to an end over time. Startup settles the start, a relative end
 * and a speed-based duration; after that ApplyAt turns loop and time into an eased fraction and
 * hands it to Apply. ValueTweener does this for struct types, leaving the arithmetic to an ops
 * struct picked as a type argument and writing the result through its setter. ReadStart has to run
 * before Distance and Apply, since both work with the start and end it settles.
 */
using System.Numerics;

namespace Platform.Tweening;

/// <summary>A tween of one value from a start (read when it first plays) to an end.</summary>
public abstract class Tweener : Tween
{
    internal bool snapping;
    /// <summary>
    /// Once true, ReadStart keeps the start it has instead of reading the current value.
    /// </summary>
    internal bool hasStart;

    internal Tweener(float duration)
    {
        // Negative and NaN durations both fail the comparison and become 0.
        this.duration = duration > 0f ? duration : 0f;
        ease = DefaultEase;
        // Registration happens before the derived constructor's body has run; the service only
        // stores the tween here and first moves it in a later step.
        TweenService.Instance.Register(this);
    }

    internal sealed override void Startup()
    {
        if (!TargetAlive)
        {
            return;
        }

        // Has to come before Distance, which would otherwise measure to an end that is still an
        // offset.
        ReadStart();
        if (speedBased && parent == null)
        {
            // Until here the duration held units per second: 10 units at speed 5 become 2 seconds.
            // A speed of 0 or an infinite distance gives a duration of 0. A tween with a parent
            // keeps its duration as seconds.
            float speed = duration;
            float distance = Distance();
            duration = speed > 0f && !float.IsInfinity(distance) ? distance / speed : 0f;
        }
    }

    internal sealed override void ApplyAt(int loop, float inLoop, int previousLoop, float previousInLoop, bool callbacks)
    {
        if (!TargetAlive)
        {
            return;
        }

        // Only incremental loops carry the value onwards: the third play has loop 2 and so starts
        // two whole changes further on.
        Apply(EasedFraction(loop, inLoop), loopType == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Reads the start value (unless one was given) and settles a relative end.</summary>
    internal abstract void ReadStart();

    /// <summary>How far the tween travels, for speed-based timing.</summary>
    internal abstract float Distance();

    /// <summary>Writes the value at eased fraction <paramref name="f"/>, moved on by <paramref name="increments"/> whole changes.</summary>
    internal abstract void Apply(float f, int increments);

    /// <summary>Swaps start and end: the value jumps to the given end at once and tweens back to where it was.</summary>
    internal virtual void SwapToFrom(bool isRelative) =>
        Log.Warning("This kind of tween cannot play from its end value.");
}

/// <summary>Arithmetic a value tween needs of its value type.</summary>
internal interface IValueOps<T>
{
    /// <summary>
    /// Implementations don't clamp the fraction, so eases that overshoot can carry the value past
    /// either end.
    /// </summary>
    static abstract T Lerp(T a, T b, float f);

    static abstract T Add(T a, T b);

    /// <summary><paramref name="value"/> moved on by <paramref name="n"/> times the change from start to end.</summary>
    static abstract T Increment(T value, T start, T end, int n);

    static abstract float Distance(T a, T b);

    static abstract T Snap(T value);
}

/// <summary>
/// Before ReadStart the end may still be an offset; afterwards start and end are both absolute
/// values.
/// </summary>
internal sealed class ValueTweener<T, TOps> : Tweener
    where T : struct
    where TOps : struct, IValueOps<T>
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private T start;
    private T end;

    public ValueTweener(Func<T>? getter, Action<T> setter, T end, float duration)
        : base(duration)
    {
        this.getter = getter;
        this.setter = setter;
        this.end = end;
    }

    public ValueTweener(Action<T> setter, T start, T end, float duration)
        : this(null, setter, end, duration)
    {
        // A given start counts as read, and the null getter makes SwapToFrom refuse this tween.
        this.start = start;
        hasStart = true;
    }

    internal override void ReadStart()
    {
        if (!hasStart)
        {
            start = getter != null ? getter() : default;
            hasStart = true;
        }

        if (relative)
        {
            end = TOps.Add(start, end);
            // Cleared so that another ReadStart can't add the start to the end a second time.
            relative = false;
        }
    }

    internal override float Distance() => TOps.Distance(start, end);

    internal override void Apply(float f, int increments)
    {
        // From 0 to 10 at fraction 0.5 with 2 increments: 5 from the interpolation, then 2 times
        // 10 on top, gives 25.
        T v = TOps.Lerp(start, end, f);
        if (increments != 0)
        {
            v = TOps.Increment(v, start, end, increments);
        }

        // Snapping comes last, because the increments can bring fractions back in.
        if (snapping)
        {
            v = TOps.Snap(v);
        }

        setter(v);
    }

    internal override void SwapToFrom(bool isRelative)
    {
        if (getter == null || initialized)
        {
            Log.Warning("A tween can play from its end value only before it starts and with a getter.");
            return;
        }

        // The current value is read before the setter overwrites it, and the old end is used
        // before it is replaced. With a current value of 3 and an end of 10, the tween runs from
        // 10 to 3, or from 13 to 3 when relative.
        T current = getter();
        T from = isRelative ? TOps.Add(current, end) : end;
        end = current;
        start = from;
        // Keeps ReadStart from reading the value the setter is about to jump to, and from treating
        // the new end as an offset.
        hasStart = true;
        relative = false;
        setter(snapping ? TOps.Snap(from) : from);
    }
}

internal struct FloatOps : IValueOps<float>
{
    public static float Lerp(float a, float b, float f) => a + (b - a) * f;

    public static float Add(float a, float b) => a + b;

    public static float Increment(float value, float start, float end, int n) => value + (end - start) * n;

    public static float Distance(float a, float b) => MathF.Abs(b - a);

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public static float Snap(float value) => MathF.Round(value);
}

internal struct Vector2Ops : IValueOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float f) => a + (b - a) * f;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector2 Increment(Vector2 value, Vector2 start, Vector2 end, int n) => value + (end - start) * n;

    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    public static Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

internal struct Vector3Ops : IValueOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float f) => a + (b - a) * f;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Vector3 Increment(Vector3 value, Vector3 start, Vector3 end, int n) => value + (end - start) * n;

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    public static Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
}

internal struct Vector4Ops : IValueOps<Vector4>
{
    public static Vector4 Lerp(Vector4 a, Vector4 b, float f) => a + (b - a) * f;

    public static Vector4 Add(Vector4 a, Vector4 b) => a + b;

    public static Vector4 Increment(Vector4 value, Vector4 start, Vector4 end, int n) => value + (end - start) * n;

    public static float Distance(Vector4 a, Vector4 b) => Vector4.Distance(a, b);

    public static Vector4 Snap(Vector4 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z), MathF.Round(v.W));
}

internal struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float f) => Color.LerpUnclamped(a, b, f);

    public static Color Add(Color a, Color b) => a + b;

    public static Color Increment(Color value, Color start, Color end, int n) => value + (end - start) * n;

    /// <summary>
    /// Alpha counts as a fourth axis, so a pure fade has a distance too.
    /// </summary>
    public static float Distance(Color a, Color b) =>
        new Vector4(b.r - a.r, b.g - a.g, b.b - a.b, b.a - a.a).Length();

    /// <summary>
    /// Colours ignore snapping.
    /// </summary>
    public static Color Snap(Color value) => value;
}

internal struct QuaternionOps : IValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float f)
    {
        // A quaternion and its negative are the same rotation; flipping the sign when the dot
        // product is negative takes the shorter way round.
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Quaternion.Normalize(Quaternion.Slerp(a, b, f));
    }

    /// <summary>
    /// Multiplying on the right applies the offset about the start's own axes.
    /// </summary>
    public static Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);

    /// <summary>
    /// Inverse(start) * end is the change that leads from start to end when multiplied on the
    /// right, so its power goes on the same side.
    /// </summary>
    public static Quaternion Increment(Quaternion value, Quaternion start, Quaternion end, int n) =>
        Quaternion.Normalize(value * RotationMath.Power(Quaternion.Inverse(start) * end, n));

    public static float Distance(Quaternion a, Quaternion b) => MathUtil.Angle(a, b);

    public static Quaternion Snap(Quaternion value) => value;
}

internal static class RotationMath
{
    /// <summary><paramref name="q"/> applied <paramref name="n"/> times (negative: the inverse).</summary>
    public static Quaternion Power(Quaternion q, int n)
    {
        q = Quaternion.Normalize(q);
        // W is the cosine of half the angle; rounding can push it just past 1, where Acos would
        // answer NaN.
        float w = Math.Clamp(q.W, -1f, 1f);
        float half = MathF.Acos(w);
        float s = MathF.Sin(half);
        // With hardly any rotation the axis can't be recovered, and dividing by s would blow up.
        if (s < 1e-6f)
        {
            return Quaternion.Identity;
        }

        var axis = new Vector3(q.X / s, q.Y / s, q.Z / s);
        // For 90 degrees about Y, half is 45 degrees, so n = 3 gives a turn of 270. A negative n
        // turns the other way.
        return Quaternion.CreateFromAxisAngle(axis, 2f * half * n);
    }
}
