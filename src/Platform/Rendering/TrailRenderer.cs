using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Leaves a ribbon behind its moving object: points older than <see cref="Time"/> seconds fall off.
/// A negative time draws nothing. Drawn by the host as a camera-facing strip.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int MaxPoints = 256;

    private readonly Vector3[] points = new Vector3[MaxPoints];
    private readonly float[] stamps = new float[MaxPoints];
    private int first;
    private int count;

    /// <summary>Seconds a point stays; below 0 nothing is kept or drawn.</summary>
    public float Time { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>A new point is laid once the object has moved this far from the last one.</summary>
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are laid.</summary>
    public bool Emitting { get; set; } = true;

    public int SortingOrder { get; set; }

    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first.</summary>
    public Vector3 GetPosition(int index) =>
        (uint)index < (uint)count ? points[(first + index) % MaxPoints] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Age of point <paramref name="index"/> as a share of <see cref="Time"/>: 0 new, 1 about to go.</summary>
    public float AgeOf(int index)
    {
        if ((uint)index >= (uint)count || Time <= 0f)
        {
            return 1f;
        }

        return MathUtil.Clamp01((Clock.Time - stamps[(first + index) % MaxPoints]) / Time);
    }

    /// <summary>Drops every point; the trail starts again from where the object is.</summary>
    public void Clear()
    {
        first = 0;
        count = 0;
    }

    public float WidthAt(float age) => MathUtil.LerpUnclamped(StartWidth, EndWidth, age);

    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, age);

    internal void Tick()
    {
        float now = Clock.Time;
        if (Time < 0f)
        {
            Clear();
            return;
        }

        while (count > 0 && now - stamps[first] > Time)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }

        if (!Emitting)
        {
            return;
        }

        Vector3 p = Transform.Position;
        if (count > 0)
        {
            int last = (first + count - 1) % MaxPoints;
            if (Vector3.DistanceSquared(points[last], p) < MinVertexDistance * MinVertexDistance)
            {
                return;
            }
        }

        if (count == MaxPoints)
        {
            first = (first + 1) % MaxPoints;
            count--;
        }

        int slot = (first + count) % MaxPoints;
        points[slot] = p;
        stamps[slot] = now;
        count++;
    }

    protected internal override void OnEnable() => ParticleEffects.Add(this);

    protected internal override void OnDisable() => ParticleEffects.Remove(this);
}

/// <summary>The live particle systems and trails, advanced after the late updates and listed for drawing.</summary>
public static class ParticleEffects
{
    private static readonly List<ParticleSystem> SystemList = new();
    private static readonly List<TrailRenderer> TrailList = new();
    private static readonly Service Loop = new();

    static ParticleEffects() => Runtime.AddService(Loop);

    public static IReadOnlyList<ParticleSystem> Systems => SystemList;

    public static IReadOnlyList<TrailRenderer> Trails => TrailList;

    internal static void Add(ParticleSystem p)
    {
        if (!SystemList.Contains(p))
        {
            SystemList.Add(p);
        }
    }

    internal static void Remove(ParticleSystem p) => SystemList.Remove(p);

    internal static void Add(TrailRenderer t)
    {
        if (!TrailList.Contains(t))
        {
            TrailList.Add(t);
        }
    }

    internal static void Remove(TrailRenderer t) => TrailList.Remove(t);

    private sealed class Service : IRuntimeService
    {
        public int Order => 50;

        public void OnLateUpdate()
        {
            float dt = Clock.DeltaTime;
            for (int i = SystemList.Count - 1; i >= 0; i--)
            {
                if (i >= SystemList.Count)
                {
                    continue;
                }

                ParticleSystem p = SystemList[i];
                try
                {
                    p.Simulate(dt);
                }
                catch (Exception e)
                {
                    Log.Exception(e, p);
                }
            }

            for (int i = 0; i < TrailList.Count; i++)
            {
                TrailList[i].Tick();
            }
        }

        public void OnReset()
        {
            SystemList.Clear();
            TrailList.Clear();
        }
    }
}
