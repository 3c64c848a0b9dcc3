namespace Platform.UI;

/// <summary>Glyph widths and line heights that text layout measures with.</summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after <paramref name="c"/> at <paramref name="fontSize"/>.</summary>
    float Advance(char c, float fontSize, bool bold);

    /// <summary>The distance between two baselines at <paramref name="fontSize"/>, before line spacing.</summary>
    float LineHeight(float fontSize);
}

/// <summary>
/// The headless glyph model: every character advances by a fixed share of the font size, bold a little more.
/// Deterministic, so layouts are the same on every machine; the desktop host installs the real font's metrics.
/// </summary>
public sealed class FixedAdvanceMeasurer : ITextMeasurer
{
    public const float Em = 0.5f;
    public const float BoldEm = 0.55f;
    public const float LineEm = 1.2f;

    public float Advance(char c, float fontSize, bool bold) => fontSize * (bold ? BoldEm : Em);

    public float LineHeight(float fontSize) => fontSize * LineEm;
}

/// <summary>The measurer text layout uses.</summary>
public static class TextMetrics
{
    private static ITextMeasurer measurer = new FixedAdvanceMeasurer();

    /// <summary>Changes with the measurer, so cached layouts know to redo themselves.</summary>
    public static int Version { get; private set; }

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? new FixedAdvanceMeasurer();
            Version++;
            UISystem.MarkLayoutDirty();
        }
    }
}

/// <summary>A typeface by name; the desktop host finds the file (DejaVu Sans for the default).</summary>
public sealed class Font
{
    private static Font? defaultFont;

    public Font(string name) => Name = name;

    public string Name { get; }

    public static Font Default => defaultFont ??= new Font("DejaVu Sans");

    public override string ToString() => Name;
}

[Flags]
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = Bold | Italic,
}
