using System.Numerics;

namespace Platform;

/// <summary>The game's shared random generator. Not for security; seed it with <see cref="InitState"/> for repeatable runs.</summary>
public static class Random
{
    // 2^24 steps: every value a float can tell apart in [0, 1), plus 1 itself.
    private const int UnitSteps = 1 << 24;

    private static System.Random generator = new();

    public static void InitState(int seed) => generator = new System.Random(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => (float)generator.Next(UnitSteps + 1) / UnitSteps;

    /// <summary>A value between <paramref name="min"/> and <paramref name="max"/>, both included (either order).</summary>
    public static float Range(float min, float max) => Lerp(min, max, Value);

    /// <summary>An integer in [<paramref name="min"/>, <paramref name="max"/>); <paramref name="min"/> when <paramref name="max"/> &lt;= <paramref name="min"/>.</summary>
    public static int Range(int min, int max) => max <= min ? min : generator.Next(min, max);

    /// <summary>A point inside (or on) the sphere of radius 1, evenly spread.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point on the sphere of radius 1, evenly spread.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Signed(), Signed(), Signed());
                float lengthSquared = p.LengthSquared();

                // Too close to the centre, the direction is mostly rounding.
                if (lengthSquared <= 1f && lengthSquared > 1e-4f)
                {
                    return p / MathF.Sqrt(lengthSquared);
                }
            }
        }
    }

    /// <summary>A point inside (or on) the circle of radius 1, evenly spread.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Signed(), Signed());
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>Maps t in [0, 1] onto [min, max]; exact at both ends and never outside them.</summary>
    internal static float Lerp(float min, float max, float t)
    {
        float v = min * (1f - t) + max * t;
        float lo = MathF.Min(min, max);
        float hi = MathF.Max(min, max);
        return v < lo ? lo : v > hi ? hi : v;
    }

    private static float Signed() => Value * 2f - 1f;
}
