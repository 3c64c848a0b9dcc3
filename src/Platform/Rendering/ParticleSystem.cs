using System.Numerics;

namespace Platform.Rendering;

public enum SimulationSpace
{
    /// <summary>Particles move with the object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World = 1,
}

public enum EmitShape
{
    /// <summary>Out of a cone of <see cref="ParticleSystem.ShapeAngle"/> degrees around the object's forward.</summary>
    Cone = 0,

    /// <summary>From a ball of <see cref="ParticleSystem.ShapeRadius"/>, outward in every direction.</summary>
    Sphere = 1,
}

/// <summary>What an effect's object does once it has stopped and its last particle is gone.</summary>
public enum StopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}

/// <summary>A random value between two bounds (equal bounds give a constant).</summary>
public readonly struct ValueRange
{
    public ValueRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public float Min { get; }

    public float Max { get; }

    public static implicit operator ValueRange(float constant) => new(constant, constant);

    internal float Pick(System.Random random) => Min == Max ? Min : Min + ((Max - Min) * (float)random.NextDouble());
}

/// <summary>Colour through a particle's life: linear between keys at times 0..1.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        Add(0f, start);
        Add(1f, end);
    }

    public Gradient Add(float time, Color color)
    {
        time = MathUtil.Clamp01(time);
        int i = 0;
        while (i < keys.Count && keys[i].Time <= time)
        {
            i++;
        }

        keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= keys[0].Time)
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                (float t0, Color c0) = keys[i - 1];
                (float t1, Color c1) = keys[i];
                return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
            }
        }

        return keys[^1].Color;
    }
}

/// <summary>One live particle, as the host draws it.</summary>
public struct Particle
{
    /// <summary>World position (local positions are turned into world ones before drawing).</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}

/// <summary>
/// Emits particles in bursts or at a rate; each lives, flies, fades and dies. Drawn by the host as
/// camera-facing squares. Runs in scaled time.
/// </summary>
public sealed class ParticleSystem : Component
{
    private const int Seed = 4321;

    private static System.Random random = new(Seed);

    // The same sprays after every reset, so a run repeats.
    static ParticleSystem() => Runtime.AfterReset += () => random = new System.Random(Seed);

    private readonly List<(float Time, int Count)> bursts = new();
    private Particle[] particles = new Particle[32];
    private int count;
    private float time;
    private float emitDebt;
    private int nextBurst;
    private bool playing;
    private bool stopped = true;
    private bool ended;

    private float duration = 5f;

    /// <summary>Seconds of one cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = MathF.Max(0.01f, value);
    }

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public ValueRange StartLifetime { get; set; } = 5f;

    public ValueRange StartSpeed { get; set; } = 5f;

    public ValueRange StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start colour over each particle's life, when set.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size at the end of life as a share of the start size (1 keeps it).</summary>
    public float EndSizeScale { get; set; } = 1f;

    /// <summary>Multiplies the physics gravity for the particles.</summary>
    public float GravityModifier { get; set; }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; } = 10f;

    public EmitShape Shape { get; set; } = EmitShape.Cone;

    /// <summary>Half-angle of the cone, degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 0.1f;

    public int MaxParticles { get; set; } = 1000;

    public StopAction StopAction { get; set; } = StopAction.None;

    /// <summary>Draws later among see-through things when higher.</summary>
    public int SortingOrder { get; set; }

    public bool IsPlaying => playing;

    public bool IsStopped => stopped;

    /// <summary>Playing, or particles left.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    /// <summary>The live particles; positions in world space.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Emits <paramref name="count"/> particles <paramref name="time"/> seconds into each cycle.</summary>
    public ParticleSystem AddBurst(float time, int count)
    {
        int i = 0;
        while (i < bursts.Count && bursts[i].Time <= time)
        {
            i++;
        }

        bursts.Insert(i, (MathF.Max(0f, time), Math.Max(0, count)));
        return this;
    }

    public void ClearBursts() => bursts.Clear();

    public void Play()
    {
        if (playing)
        {
            return;
        }

        if (stopped)
        {
            time = 0f;
            nextBurst = 0;
            emitDebt = 0f;
        }

        playing = true;
        stopped = false;
        ended = false;
        ParticleEffects.Add(this);
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        stopped = true;
        if (clear)
        {
            count = 0;
        }
    }

    /// <summary>Holds emission and motion until the next <see cref="Play"/>.</summary>
    public void Pause() => playing = false;

    public void Clear() => count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int n)
    {
        ParticleEffects.Add(this);
        ended = false;
        for (int i = 0; i < n; i++)
        {
            Spawn();
        }
    }

    internal void Simulate(float dt)
    {
        // Particles born now are already where the object is; only the older ones follow its move.
        int older = count;
        if (playing)
        {
            EmitFor(dt);
        }

        if (!playing && !stopped)
        {
            // Paused: the particles hold still too.
            return;
        }

        Vector3 gravity = Platform.Physics.Physics.Gravity * GravityModifier;
        Vector3 shift = Vector3.Zero;
        if (SimulationSpace == SimulationSpace.Local)
        {
            Vector3 now = Transform.Position;
            shift = now - lastOrigin;
            lastOrigin = now;
        }

        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            if (i < older)
            {
                p.Position += shift;
            }
        }

        if (stopped && count == 0 && !ended)
        {
            ended = true;
            ParticleEffects.Remove(this);
            End();
        }
    }

    private Vector3 lastOrigin;

    private void EmitFor(float dt)
    {
        time += dt;
        for (; nextBurst < bursts.Count && bursts[nextBurst].Time <= time; nextBurst++)
        {
            for (int k = 0; k < bursts[nextBurst].Count; k++)
            {
                Spawn();
            }
        }

        emitDebt += RateOverTime * dt;
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            Spawn();
        }

        if (time >= Duration)
        {
            if (Loop)
            {
                time -= Duration;
                nextBurst = 0;
                while (nextBurst < bursts.Count && bursts[nextBurst].Time <= time)
                {
                    for (int k = 0; k < bursts[nextBurst].Count; k++)
                    {
                        Spawn();
                    }

                    nextBurst++;
                }
            }
            else
            {
                playing = false;
                stopped = true;
            }
        }
    }

    private void Spawn()
    {
        if (count >= MaxParticles)
        {
            return;
        }

        if (count == particles.Length)
        {
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        }

        Transform t = Transform;
        Vector3 origin = t.Position;
        Quaternion rot = t.Rotation;
        Vector3 dir;
        Vector3 offset;
        if (Shape == EmitShape.Sphere)
        {
            dir = RandomDirection();
            offset = dir * (ShapeRadius * MathF.Cbrt((float)random.NextDouble()));
        }
        else
        {
            float angle = ShapeAngle * MathUtil.Deg2Rad * MathF.Sqrt((float)random.NextDouble());
            float around = (float)(random.NextDouble() * MathF.Tau);
            var local = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
            dir = Vector3.Transform(local, rot);
            float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
            offset = Vector3.Transform(new Vector3(r * MathF.Cos(around), r * MathF.Sin(around), 0f), rot);
        }

        if (count == 0)
        {
            lastOrigin = origin;
        }

        particles[count++] = new Particle
        {
            Position = origin + offset,
            Velocity = dir * StartSpeed.Pick(random),
            Age = 0f,
            Lifetime = MathF.Max(1e-3f, StartLifetime.Pick(random)),
            Size = StartSize.Pick(random),
            StartColor = StartColor,
        };
    }

    private static Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3((float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1), (float)((random.NextDouble() * 2) - 1));
            float l2 = v.LengthSquared();
            if (l2 > 1e-4f && l2 <= 1f)
            {
                return v / MathF.Sqrt(l2);
            }
        }
    }

    /// <summary>The colour a particle shows now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.Life);

    /// <summary>The size a particle shows now.</summary>
    public float SizeOf(in Particle p) => p.Size * MathUtil.LerpUnclamped(1f, EndSizeScale, p.Life);

    private void End()
    {
        switch (StopAction)
        {
            case StopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case StopAction.Destroy:
                Objects.Destroy(SceneObject);
                break;
        }
    }

    protected internal override void OnEnable()
    {
        lastOrigin = Transform.Position;
        if (PlayOnAwake)
        {
            Stop(true);
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        ParticleEffects.Remove(this);
        Stop(true);
    }
}
