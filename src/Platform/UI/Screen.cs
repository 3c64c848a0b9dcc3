namespace Platform;

/// <summary>How the device is held, with the numbers the game stores and compares.</summary>
public enum ScreenOrientation
{
    Unknown = 0,
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    AutoRotation = 5,
}

/// <summary>
/// The drawing surface: its size in pixels and its orientation. The desktop host reports the window's size;
/// headless runs keep the game's reference size until a test sets another.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;
    public const float DefaultDpi = 160f;

    private static ScreenOrientation requested = ScreenOrientation.Portrait;

    static Screen() => Runtime.AfterReset += Reset;

    public static int Width { get; private set; } = DefaultWidth;

    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Counts size changes, so cached layouts can tell that they are stale.</summary>
    public static int Version { get; private set; }

    public static float Dpi { get; set; } = DefaultDpi;

    /// <summary>Raised when the game asks for another window size (a turn of the orientation).</summary>
    public static event Action<int, int>? ResizeRequested;

    /// <summary>
    /// Portrait when the surface is at least as tall as wide, landscape otherwise; which of the two portrait or
    /// landscape values is the last one asked for of that kind.
    /// </summary>
    public static ScreenOrientation Orientation
    {
        get
        {
            bool portrait = Height >= Width;
            if (portrait)
            {
                return requested == ScreenOrientation.PortraitUpsideDown ? ScreenOrientation.PortraitUpsideDown : ScreenOrientation.Portrait;
            }

            return requested == ScreenOrientation.LandscapeRight ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
        }

        set
        {
            bool wantPortrait = value is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
            bool wantLandscape = value is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
            if (!wantPortrait && !wantLandscape)
            {
                return;
            }

            requested = value;
            bool portrait = Height >= Width;
            if (wantPortrait != portrait && Width != Height)
            {
                // Turning the device swaps the surface's sides.
                SetSize(Height, Width);
                ResizeRequested?.Invoke(Width, Height);
            }
        }
    }

    /// <summary>Sets the surface size (the host calls this when the window changes; tests to try other screens).</summary>
    public static void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }

    private static void Reset()
    {
        requested = ScreenOrientation.Portrait;
        Dpi = DefaultDpi;
        SetSize(DefaultWidth, DefaultHeight);
    }
}
