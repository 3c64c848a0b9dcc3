namespace Platform;

/// <summary>
/// The size of the drawing surface in pixels: the window's, kept current by the host, or a setting in
/// headless runs (540 x 960 unless changed).
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen() => Runtime.AfterReset += () =>
    {
        if (!HostOwned)
        {
            Width = DefaultWidth;
            Height = DefaultHeight;
        }
    };

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>True once a window host reports its size: resets then keep it.</summary>
    public static bool HostOwned { get; private set; }

    /// <summary>Sets the size (headless runs and tests); sizes below 1 are taken as 1.</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>The window host reports its current size every frame.</summary>
    public static void SetHostSize(int width, int height)
    {
        HostOwned = true;
        SetSize(width, height);
    }
}
