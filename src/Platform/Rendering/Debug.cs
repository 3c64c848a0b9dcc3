using System.Numerics;

namespace Platform;

/// <summary>One debug line as the window draws it.</summary>
public readonly struct DebugLine
{
    internal DebugLine(Vector3 start, Vector3 end, Color color, float until, int frame, bool depthTest)
    {
        Start = start;
        End = end;
        Color = color;
        Until = until;
        Frame = frame;
        DepthTest = depthTest;
    }

    public Vector3 Start { get; }

    public Vector3 End { get; }

    public Color Color { get; }

    /// <summary>Hidden behind nearer objects when set; drawn over everything otherwise.</summary>
    public bool DepthTest { get; }

    internal float Until { get; }

    internal int Frame { get; }
}

/// <summary>Lines and rays drawn in the world for a frame or some seconds of game time, to see what code does (aim rays, hit points).</summary>
public static class Debug
{
    // Code that draws long-lived lines every frame must not grow the list without bound.
    private const int MaxLines = 20000;

    private static readonly List<DebugLine> Lines = new();
    private static readonly Service Instance = new();
    private static bool installed;
    private static bool warned;

    /// <summary>The lines to draw now.</summary>
    public static IReadOnlyList<DebugLine> ActiveLines => Lines;

    public static void DrawLine(Vector3 start, Vector3 end) => DrawLine(start, end, Color.White, 0f, true);

    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f, bool depthTest = true)
    {
        if (!installed)
        {
            installed = true;
            Runtime.AddService(Instance);
        }

        if (Lines.Count >= MaxLines)
        {
            if (!warned)
            {
                warned = true;
                Log.Warning("Too many debug lines at once; further ones are not drawn.");
            }

            return;
        }

        float until = Clock.FrameTime + MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);
        Lines.Add(new DebugLine(start, end, color, until, Clock.FrameCount, depthTest));
    }

    /// <summary>A line from <paramref name="start"/> along <paramref name="direction"/>, as long as the direction is.</summary>
    public static void DrawRay(Vector3 start, Vector3 direction) => DrawLine(start, start + direction, Color.White, 0f, true);

    public static void DrawRay(Vector3 start, Vector3 direction, Color color, float duration = 0f, bool depthTest = true) =>
        DrawLine(start, start + direction, color, duration, depthTest);

    // At the start of a frame: a line is kept while its time lasts, and in any case through the frame it was drawn in.
    private static void Expire()
    {
        int frame = Clock.FrameCount;
        float now = Clock.FrameTime;
        int kept = 0;
        for (int i = 0; i < Lines.Count; i++)
        {
            DebugLine l = Lines[i];
            if (l.Frame >= frame || now < l.Until)
            {
                Lines[kept++] = l;
            }
        }

        Lines.RemoveRange(kept, Lines.Count - kept);
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => -1000;

        public void OnFrameStart() => Expire();

        public void OnReset()
        {
            Lines.Clear();
            warned = false;
        }
    }
}
