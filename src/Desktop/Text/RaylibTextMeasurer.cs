using Platform.UI;
using Raylib_cs;
using Font = Raylib_cs.Font;

namespace Desktop.Text;

/// <summary>Glyph advances of the loaded fonts, so laid-out text matches what raylib draws.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly Fonts fonts;
    private readonly float[] regularAscii = new float[128];
    private readonly float[] boldAscii = new float[128];

    public RaylibTextMeasurer(Fonts fonts)
    {
        this.fonts = fonts;
        for (int c = 0; c < 128; c++)
        {
            regularAscii[c] = Measure(fonts.Regular, c);
            boldAscii[c] = Measure(fonts.Bold, c);
        }
    }

    public float Advance(char c, float fontSize, bool bold)
    {
        Font font = bold ? fonts.Bold : fonts.Regular;
        float unit = c < 128 ? (bold ? boldAscii : regularAscii)[c] : Measure(font, c);
        return unit * fontSize / Math.Max(1, font.BaseSize) + Spacing(fonts, fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * FixedAdvanceMeasurer.LineEm;

    /// <summary>The gap raylib adds after each glyph: none for the true-type faces, a tenth for the pixel font.</summary>
    public static float Spacing(Fonts fonts, float fontSize) => fonts.HasTrueType ? 0f : fontSize / 10f;

    private static unsafe float Measure(Font font, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        if (i < 0 || i >= font.GlyphCount)
        {
            return font.BaseSize * 0.5f;
        }

        int advance = font.Glyphs[i].AdvanceX;
        return advance != 0 ? advance : font.Recs[i].Width;
    }
}
