namespace Platform;

/// <summary>Frame time, scaled and unscaled, the fixed step and wall-clock time that tests can set.</summary>
public static class Clock
{
    private static float timeScale = 1f;
    private static DateTime? utcOverride;
    private static readonly System.Diagnostics.Stopwatch Real = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public static float UnscaledDeltaTime { get; private set; }

    internal static float FrameDeltaTime { get; private set; }

    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame time counted, so a stall does not run a burst of physics steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds since start; inside a physics step, the fixed-step time.</summary>
    public static float Time => InPhysicsStep ? FixedTime : FrameTime;

    internal static float FrameTime { get; private set; }

    public static float FixedTime { get; private set; }

    public static float UnscaledTime { get; private set; }

    /// <summary>Real seconds since the process started (tests see the frames' unscaled sum).</summary>
    public static float RealtimeSinceStartup => UnscaledTime;

    public static double WallSecondsSinceStart => Real.Elapsed.TotalSeconds;

    public static int FrameCount { get; private set; }

    public static int TargetFrameRate { get; set; } = 60;

    public static bool InPhysicsStep { get; internal set; }

    internal static float Accumulator { get; set; }

    public static DateTime UtcNow => utcOverride ?? DateTime.UtcNow;

    public static DateTime Now => utcOverride?.ToLocalTime() ?? DateTime.Now;

    /// <summary>Pins wall-clock time (UTC) for tests; null returns to the system clock.</summary>
    public static void SetUtcNow(DateTime? utc) =>
        utcOverride = utc.HasValue ? DateTime.SpecifyKind(utc.Value.Kind == DateTimeKind.Local ? utc.Value.ToUniversalTime() : utc.Value, DateTimeKind.Utc) : null;

    public static void AdvanceUtcNow(TimeSpan by)
    {
        if (utcOverride.HasValue)
        {
            utcOverride = utcOverride.Value + by;
        }
    }

    internal static void BeginFrame(float dt)
    {
        if (float.IsNaN(dt) || dt < 0f)
        {
            dt = 0f;
        }

        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        FrameDeltaTime = MathF.Min(dt, MaximumDeltaTime) * timeScale;
        FrameTime += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
    }

    internal static void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal static void Reset()
    {
        timeScale = 1f;
        utcOverride = null;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        UnscaledDeltaTime = 0f;
        FrameDeltaTime = 0f;
        FrameTime = 0f;
        FixedTime = 0f;
        UnscaledTime = 0f;
        FrameCount = 0;
        TargetFrameRate = 60;
        InPhysicsStep = false;
        Accumulator = 0f;
    }
}
