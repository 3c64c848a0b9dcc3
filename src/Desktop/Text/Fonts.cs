using Platform;
using Raylib_cs;

namespace Desktop.Text;

/// <summary>The interface fonts, loaded once the window exists; raylib's built-in font stands in for a missing one.</summary>
internal sealed class Fonts : IDisposable
{
    /// <summary>Glyph size baked into the atlas; text is scaled from it.</summary>
    public const int AtlasSize = 48;

    private readonly bool regularOwned;
    private readonly bool boldOwned;

    public Fonts()
    {
        int[] codepoints = Codepoints();
        (Regular, regularOwned) = Load(FontLocator.RegularFile, codepoints);
        (Bold, boldOwned) = Load(FontLocator.BoldFile, codepoints);
        if (!boldOwned && regularOwned)
        {
            // Better the regular face than the pixel font for bold text.
            Bold = Regular;
        }
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public bool HasTrueType => regularOwned;

    private static (Font Font, bool Owned) Load(string fileName, int[] codepoints)
    {
        string? path = FontLocator.Find(fileName);
        if (path != null)
        {
            Font font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }

        Log.Info($"Font {fileName} not found; using the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }

    // Printable ASCII and Latin-1, Latin Extended-A, and a few punctuation marks the texts use.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0x17F; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC });
        return list.ToArray();
    }

    public void Dispose()
    {
        if (boldOwned)
        {
            Raylib.UnloadFont(Bold);
        }

        if (regularOwned)
        {
            Raylib.UnloadFont(Regular);
        }
    }
}
