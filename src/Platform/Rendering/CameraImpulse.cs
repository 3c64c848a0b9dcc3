using System.Numerics;

namespace Platform.Rendering;

/// <summary>The shape of one shake: how far, how fast and how long.</summary>
public sealed class ImpulseSignal
{
    public ImpulseSignal()
    {
    }

    public ImpulseSignal(float amplitude, float frequency, float duration)
    {
        Amplitude = amplitude;
        Frequency = frequency;
        Duration = duration;
    }

    /// <summary>Largest offset, in world units, at the start.</summary>
    public float Amplitude { get; set; } = 0.1f;

    /// <summary>Wobbles per second.</summary>
    public float Frequency { get; set; } = 12f;

    /// <summary>Seconds until it has died away.</summary>
    public float Duration { get; set; } = 0.3f;

    public override string ToString() => $"impulse {Amplitude} x {Frequency} Hz for {Duration} s";
}

/// <summary>Sends shakes to every impulse listener (the cameras).</summary>
public sealed class ImpulseSource : Component
{
    /// <summary>The signal that <see cref="GenerateImpulse()"/> sends.</summary>
    public ImpulseSignal? RawSignal { get; set; }

    /// <summary>Multiplies the signal's amplitude.</summary>
    public float Gain { get; set; } = 1f;

    public void GenerateImpulse() => GenerateImpulse(1f);

    /// <summary>Sends the signal with its amplitude times <paramref name="force"/>.</summary>
    public void GenerateImpulse(float force)
    {
        if (RawSignal != null)
        {
            CameraImpulses.Generate(RawSignal, Gain * force);
        }
    }
}

/// <summary>On a camera: adds the sum of the live shakes to its position, as a decaying noise, every frame.</summary>
public sealed class ImpulseListener : Component
{
    private Vector3 applied;

    /// <summary>Multiplies every shake this listener takes.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>The offset added this frame, in the parent's space.</summary>
    public Vector3 CurrentOffset => applied;

    internal void Apply(Vector3 offset)
    {
        // The shake runs along the camera's own axes; the previous frame's offset comes off first,
        // so whatever else moved the camera stays moved.
        Vector3 next = Vector3.Transform(offset * Gain, Transform.LocalRotation);
        Transform.LocalPosition += next - applied;
        applied = next;
    }

    protected internal override void OnEnable() => CameraImpulses.Add(this);

    protected internal override void OnDisable()
    {
        CameraImpulses.Remove(this);
        if (applied != Vector3.Zero)
        {
            Transform.LocalPosition -= applied;
            applied = Vector3.Zero;
        }
    }
}

/// <summary>The shakes in progress; the sum of their noise is handed to the listeners after the late updates.</summary>
public static class CameraImpulses
{
    public const int MaxLive = 32;

    private static readonly Shake[] Live = new Shake[MaxLive];
    private static readonly List<ImpulseListener> Listeners = new();
    private static readonly Service Loop = new();
    private const int NoiseSeed = 1234;

    private static System.Random noise = new(NoiseSeed);
    private static int count;

    static CameraImpulses() => Runtime.AddService(Loop);

    /// <summary>Shakes still running.</summary>
    public static int Count => count;

    /// <summary>Starts a shake; the oldest makes room when too many run.</summary>
    public static void Generate(ImpulseSignal signal, float gain = 1f)
    {
        if (signal.Duration <= 0f || signal.Amplitude == 0f)
        {
            return;
        }

        int slot = count < MaxLive ? count++ : Oldest();
        Live[slot] = new Shake
        {
            Start = Now,
            Duration = signal.Duration,
            Amplitude = signal.Amplitude * gain,
            Frequency = MathF.Max(0f, signal.Frequency),
            PhaseX = (float)(noise.NextDouble() * MathF.Tau),
            PhaseY = (float)(noise.NextDouble() * MathF.Tau),
            PhaseZ = (float)(noise.NextDouble() * MathF.Tau),
        };
    }

    /// <summary>The summed offset at this moment, in camera axes.</summary>
    public static Vector3 Offset()
    {
        Vector3 sum = Vector3.Zero;
        float now = Now;
        for (int i = 0; i < count; i++)
        {
            ref Shake s = ref Live[i];
            float t = now - s.Start;
            float left = 1f - (t / s.Duration);
            if (left <= 0f)
            {
                continue;
            }

            // Two detuned waves per axis: irregular enough to read as a shake, smooth enough not to flicker.
            float w = MathF.Tau * s.Frequency * t;
            float envelope = left * left * s.Amplitude;
            sum += new Vector3(
                (0.65f * MathF.Sin(w + s.PhaseX)) + (0.35f * MathF.Sin((1.73f * w) + s.PhaseY)),
                (0.65f * MathF.Sin((1.11f * w) + s.PhaseY)) + (0.35f * MathF.Sin((2.07f * w) + s.PhaseZ)),
                0.3f * MathF.Sin((0.93f * w) + s.PhaseZ)) * envelope;
        }

        return sum;
    }

    internal static void Add(ImpulseListener l)
    {
        if (!Listeners.Contains(l))
        {
            Listeners.Add(l);
        }
    }

    internal static void Remove(ImpulseListener l) => Listeners.Remove(l);

    private static int Oldest()
    {
        int oldest = 0;
        for (int i = 1; i < count; i++)
        {
            if (Live[i].Start < Live[oldest].Start)
            {
                oldest = i;
            }
        }

        return oldest;
    }

    // The frame's clock whatever the phase: a shake started in a physics step is read after it, and the physics
    // clock drifts away from the frame's by rounding over a long session.
    private static float Now => Clock.FrameTime;

    private static void DropFinished()
    {
        float now = Now;
        for (int i = count - 1; i >= 0; i--)
        {
            if (now - Live[i].Start >= Live[i].Duration)
            {
                Live[i] = Live[--count];
            }
        }
    }

    private struct Shake
    {
        public float Start;
        public float Duration;
        public float Amplitude;
        public float Frequency;
        public float PhaseX;
        public float PhaseY;
        public float PhaseZ;
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => 100;

        public void OnLateUpdate()
        {
            DropFinished();
            if (Listeners.Count == 0)
            {
                return;
            }

            Vector3 offset = Offset();
            for (int i = 0; i < Listeners.Count; i++)
            {
                Listeners[i].Apply(offset);
            }
        }

        public void OnReset()
        {
            count = 0;
            Listeners.Clear();

            // The same shakes after every reset, so a run repeats.
            noise = new System.Random(NoiseSeed);
        }
    }
}
