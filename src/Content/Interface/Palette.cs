using System.Numerics;
using Platform;

namespace Content.Interface;

/// <summary>The interface's colours: dark night-blue windows, a warm orange for the main actions, gold and green for the currencies.</summary>
public static class Palette
{
    public static readonly Color Backdrop = Rgb(16, 20, 38);
    public static readonly Color Dim = new(0.02f, 0.03f, 0.08f, 0.72f);
    public static readonly Color Window = Rgb(30, 37, 68);
    public static readonly Color WindowLight = Rgb(45, 55, 96);
    public static readonly Color Cell = Rgb(56, 67, 114);
    public static readonly Color CellDark = Rgb(22, 27, 52);
    public static readonly Color Header = Rgb(255, 159, 28);
    public static readonly Color Outline = Rgb(10, 12, 26);

    public static readonly Color Primary = Rgb(255, 150, 30);
    public static readonly Color Secondary = Rgb(46, 176, 214);
    public static readonly Color Success = Rgb(60, 190, 95);
    public static readonly Color Danger = Rgb(229, 72, 77);
    public static readonly Color Advert = Rgb(130, 92, 255);
    public static readonly Color Neutral = Rgb(92, 104, 150);

    public static readonly Color Gold = Rgb(255, 200, 61);
    public static readonly Color Money = Rgb(96, 214, 110);
    public static readonly Color Text = Color.White;
    public static readonly Color TextMuted = Rgb(176, 186, 220);
    public static readonly Color TextDark = Rgb(24, 28, 52);
    public static readonly Color Locked = new(0.05f, 0.06f, 0.12f, 0.7f);
    public static readonly Color Selected = Rgb(255, 214, 90);

    public static Color Rgb(int r, int g, int b, float a = 1f) => new(r / 255f, g / 255f, b / 255f, a);
}

/// <summary>The text sizes, in reference pixels of the 1080 x 1920 portrait screen (half that on the 540 x 960 window).</summary>
public static class TextSize
{
    public const float Title = 96f;
    public const float Heading = 64f;
    public const float Button = 52f;
    public const float Body = 44f;
    public const float Small = 36f;
    public const float Tiny = 32f;
}

/// <summary>The portrait phone screen every canvas is laid out on, scaled to the window.</summary>
public static class ReferenceScreen
{
    public static readonly Vector2 Size = new(1080f, 1920f);
}
