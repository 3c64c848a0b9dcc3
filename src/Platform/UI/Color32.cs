/*
 * Holds a colour as four bytes and converts to and from the float Color through implicit
 * operators. Float results are clamped and rounded by ToByte, so going from Color to bytes loses
 * precision, while equality compares the stored bytes exactly.
 */
namespace Platform.UI;

/// <summary>An 8-bit-per-channel colour, the form mesh vertices carry.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color32 White => new(255, 255, 255, 255);

    public static Color32 Clear => new(0, 0, 0, 0);

    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    /// <summary>Channel-wise product, as a tint applied to a vertex colour.</summary>
    public static Color32 Multiply(Color32 c, Color tint) =>
        new(ToByte(c.R / 255f * tint.R), ToByte(c.G / 255f * tint.G), ToByte(c.B / 255f * tint.B), ToByte(c.A / 255f * tint.A));

    /// <summary>
    /// Clamps first because a float outside 0 to 1 would otherwise not fit the byte cast.
    /// MathF.Round sends ties to the even number: 0.5 gives 127.5 and so 128; 1.7 clamps to 1 and
    /// gives 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(MathUtil.Clamp01(v) * 255f);

    public bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);

    public override int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
