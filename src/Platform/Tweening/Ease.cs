namespace Platform.Tweening;

/// <summary>
/// Easing curves. The numbers are the stored values that scenes and settings records keep, so they never change;
/// <see cref="Custom"/> makes a tween follow a <see cref="FloatCurve"/>.
/// </summary>
public enum Ease
{
    /// <summary>The library's default ease (<see cref="Tween.DefaultEase"/>).</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,

    /// <summary>Swings between the start and end values (see <see cref="Easing.Evaluate"/>), at even pace.</summary>
    Flash = 32,

    /// <summary>A flash whose every swing starts slowly.</summary>
    InFlash = 33,

    /// <summary>A flash whose every swing ends slowly.</summary>
    OutFlash = 34,

    /// <summary>A flash whose every swing starts and ends slowly.</summary>
    InOutFlash = 35,
    Custom = 37,
}

public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart = 0,

    /// <summary>Every other loop plays backwards.</summary>
    Yoyo = 1,

    /// <summary>Each loop goes on from where the last ended, by the same change.</summary>
    Incremental = 2,
}

/// <summary>Which frame phase advances a tween.</summary>
public enum UpdateType
{
    /// <summary>After the components' per-frame calls.</summary>
    Normal = 0,

    /// <summary>After the components' late calls.</summary>
    Late = 1,
}

/// <summary>How a rotation tween reaches its Euler end value.</summary>
public enum RotateMode
{
    /// <summary>The shortest way; never more than one turn.</summary>
    Fast = 0,

    /// <summary>Each Euler angle moves to its end value, so 720 makes two full turns.</summary>
    FastBeyond360 = 1,

    /// <summary>The end value is a rotation added about the world axes.</summary>
    WorldAxisAdd = 2,

    /// <summary>The end value is a rotation added about the object's own axes.</summary>
    LocalAxisAdd = 3,
}

/// <summary>Characters shown in place of the text a write-out has not reached yet.</summary>
public enum ScrambleMode
{
    None = 0,
    All = 1,
    Uppercase = 2,
    Lowercase = 3,
    Numerals = 4,

    /// <summary>The characters given with the tween.</summary>
    Custom = 5,
}

/// <summary>How a shake picks its next direction.</summary>
public enum ShakeRandomness
{
    /// <summary>Each swing turns away from the way back by up to the randomness angle, and its reach varies.</summary>
    Full = 0,

    /// <summary>Swings keep their reach and turn half as much: a steadier shake.</summary>
    Harmonic = 1,
}

/// <summary>The easing curves as functions of progress (0 at the start, 1 at the end). Progress is not clamped.</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// The eased fraction at progress <paramref name="x"/>. <paramref name="overshootOrAmplitude"/> is the back
    /// eases' overshoot (default 1.70158) or the elastic eases' amplitude (default 1); NaN picks the default.
    /// <paramref name="period"/> is the elastic period as a fraction of the duration; 0 picks the default.
    /// For the flash eases <paramref name="overshootOrAmplitude"/> is the number of swings (rounded up, at least 1;
    /// an even number ends back at the start value) and <paramref name="period"/>, from -1 to 1, makes the swings
    /// shrink toward the final value as the tween goes (above 0) or grow from the start value (below 0).
    /// </summary>
    public static float Evaluate(Ease ease, float x, float overshootOrAmplitude = float.NaN, float period = 0f, FloatCurve? curve = null)
    {
        switch (ease)
        {
            case Ease.Unset:
                return Evaluate(Tween.DefaultEase, x, overshootOrAmplitude, period, curve);
            case Ease.Linear: return x;
            case Ease.InSine: return 1f - MathF.Cos(x * HalfPi);
            case Ease.OutSine: return MathF.Sin(x * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * x) - 1f) / 2f;
            case Ease.InQuad: return x * x;
            case Ease.OutQuad: return 1f - (1f - x) * (1f - x);
            case Ease.InOutQuad: return InOutPower(x, 2);
            case Ease.InCubic: return x * x * x;
            case Ease.OutCubic: return 1f - Pow(1f - x, 3);
            case Ease.InOutCubic: return InOutPower(x, 3);
            case Ease.InQuart: return Pow(x, 4);
            case Ease.OutQuart: return 1f - Pow(1f - x, 4);
            case Ease.InOutQuart: return InOutPower(x, 4);
            case Ease.InQuint: return Pow(x, 5);
            case Ease.OutQuint: return 1f - Pow(1f - x, 5);
            case Ease.InOutQuint: return InOutPower(x, 5);
            case Ease.InExpo: return x == 0f ? 0f : MathF.Pow(2f, 10f * x - 10f);
            case Ease.OutExpo: return x == 1f ? 1f : 1f - MathF.Pow(2f, -10f * x);
            case Ease.InOutExpo:
                if (x == 0f || x == 1f)
                {
                    return x;
                }

                return x < 0.5f ? MathF.Pow(2f, 20f * x - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * x)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - x * x));
            case Ease.OutCirc: return MathF.Sqrt(MathF.Max(0f, 1f - (x - 1f) * (x - 1f)));
            case Ease.InOutCirc:
                return x < 0.5f
                    ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * x * x))) / 2f
                    : (MathF.Sqrt(MathF.Max(0f, 1f - (2f - 2f * x) * (2f - 2f * x))) + 1f) / 2f;
            case Ease.InBack:
                {
                    float s = float.IsNaN(overshootOrAmplitude) ? BackOvershoot : overshootOrAmplitude;
                    return (s + 1f) * x * x * x - s * x * x;
                }

            case Ease.OutBack:
                {
                    float s = float.IsNaN(overshootOrAmplitude) ? BackOvershoot : overshootOrAmplitude;
                    float u = x - 1f;
                    return 1f + (s + 1f) * u * u * u + s * u * u;
                }

            case Ease.InOutBack:
                {
                    float s = (float.IsNaN(overshootOrAmplitude) ? BackOvershoot : overshootOrAmplitude) * 1.525f;
                    float u = 2f * x;
                    if (u < 1f)
                    {
                        return u * u * ((s + 1f) * u - s) / 2f;
                    }

                    u -= 2f;
                    return (u * u * ((s + 1f) * u + s) + 2f) / 2f;
                }

            case Ease.InElastic: return Elastic(x, overshootOrAmplitude, period, ElasticPeriod, 0);
            case Ease.OutElastic: return Elastic(x, overshootOrAmplitude, period, ElasticPeriod, 1);
            case Ease.InOutElastic: return Elastic(x, overshootOrAmplitude, period, ElasticPeriod * 1.5f, 2);
            case Ease.InBounce: return 1f - OutBounce(1f - x);
            case Ease.OutBounce: return OutBounce(x);
            case Ease.InOutBounce: return x < 0.5f ? (1f - OutBounce(1f - 2f * x)) / 2f : (1f + OutBounce(2f * x - 1f)) / 2f;
            case Ease.Flash: return Flash(x, overshootOrAmplitude, period, 0);
            case Ease.InFlash: return Flash(x, overshootOrAmplitude, period, 1);
            case Ease.OutFlash: return Flash(x, overshootOrAmplitude, period, 2);
            case Ease.InOutFlash: return Flash(x, overshootOrAmplitude, period, 3);
            case Ease.Custom:
                if (curve == null || curve.Length == 0)
                {
                    return x;
                }

                (float start, float end) = curve.TimeRange;
                return curve.Evaluate(start + (end - start) * x);
            default:
                return x;
        }
    }

    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++)
        {
            r *= x;
        }

        return r;
    }

    private static float InOutPower(float x, int n) =>
        x < 0.5f ? Pow(2f, n - 1) * Pow(x, n) : 1f - Pow(2f - 2f * x, n) / 2f;

    private static float OutBounce(float x)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (x < 1f / d)
        {
            return n * x * x;
        }

        if (x < 2f / d)
        {
            x -= 1.5f / d;
            return n * x * x + 0.75f;
        }

        if (x < 2.5f / d)
        {
            x -= 2.25f / d;
            return n * x * x + 0.9375f;
        }

        x -= 2.625f / d;
        return n * x * x + 0.984375f;
    }

    // kind: 0 in, 1 out, 2 in-out.
    private static float Elastic(float x, float amplitude, float period, float defaultPeriod, int kind)
    {
        if (x == 0f || x == 1f)
        {
            return x;
        }

        float p = period > 0f ? period : defaultPeriod;
        float a = float.IsNaN(amplitude) ? 1f : amplitude;
        float s;
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / TwoPi * MathF.Asin(1f / a);
        }

        switch (kind)
        {
            case 0:
                {
                    float u = x - 1f;
                    return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * TwoPi / p));
                }

            case 1:
                return a * MathF.Pow(2f, -10f * x) * MathF.Sin((x - s) * TwoPi / p) + 1f;
            default:
                {
                    float u = 2f * x - 1f;
                    float wave = MathF.Sin((u - s) * TwoPi / p);
                    return u < 0f
                        ? -0.5f * a * MathF.Pow(2f, 10f * u) * wave
                        : 0.5f * a * MathF.Pow(2f, -10f * u) * wave + 1f;
                }
        }
    }

    // kind: 0 even pace, 1 in, 2 out, 3 in-out, within each swing.
    private static float Flash(float x, float swings, float decay, int kind)
    {
        int n = float.IsNaN(swings) || swings <= 1f ? 1 : (int)MathF.Min(MathF.Ceiling(swings), 100000f);
        float p = float.IsNaN(decay) ? 0f : Math.Clamp(decay, -1f, 1f);
        float final = (n & 1) == 1 ? 1f : 0f;
        if (x <= 0f)
        {
            return 0f;
        }

        if (x >= 1f)
        {
            return final;
        }

        float scaled = x * n;
        int swing = Math.Min((int)scaled, n - 1);
        float s = scaled - swing;
        s = kind switch
        {
            1 => s * s,
            2 => 1f - (1f - s) * (1f - s),
            3 => InOutPower(s, 2),
            _ => s,
        };

        // Even swings go out to the end value, odd ones come back to the start value.
        float v = (swing & 1) == 0 ? s : 1f - s;
        if (p > 0f)
        {
            return final + (v - final) * (1f - p * x);
        }

        return p < 0f ? v * (1f + p * (1f - x)) : v;
    }
}
