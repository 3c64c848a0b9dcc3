using GameTexture = Platform.UI.Texture2D;

namespace Desktop.Rendering;

/// <summary>
/// Everything that must be the same for two interface pieces to be drawn in one call: texture, program,
/// stencil test and write, colour mask and scissor. A shining piece carries an id of its own, since its band
/// is set per graphic.
/// </summary>
internal readonly struct UiBatchKey : IEquatable<UiBatchKey>
{
    public readonly GameTexture? Main;
    public readonly GameTexture? Alpha;
    public readonly uint Raw;
    public readonly UiProgram Program;
    public readonly int ShineId;
    public readonly bool Stencil;
    public readonly byte Compare;
    public readonly byte Reference;
    public readonly byte Read;
    public readonly byte Write;
    public readonly byte Operation;
    public readonly byte ColorMask;
    public readonly bool Scissor;

    /// <summary>The scissor rectangle in pixels, up from the bottom: left, bottom, width, height.</summary>
    public readonly int ScissorX;
    public readonly int ScissorY;
    public readonly int ScissorWidth;
    public readonly int ScissorHeight;

    public UiBatchKey(
        GameTexture? main,
        GameTexture? alpha,
        uint raw,
        UiProgram program,
        int shineId,
        bool stencil,
        int compare,
        int reference,
        int read,
        int write,
        int operation,
        int colorMask,
        bool scissor,
        int scissorX,
        int scissorY,
        int scissorWidth,
        int scissorHeight)
    {
        Main = main;
        Alpha = alpha;
        Raw = raw;
        Program = program;
        ShineId = shineId;
        Stencil = stencil;
        Compare = (byte)compare;
        Reference = (byte)reference;
        Read = (byte)read;
        Write = (byte)write;
        Operation = (byte)operation;
        ColorMask = (byte)colorMask;
        Scissor = scissor;
        ScissorX = scissor ? scissorX : 0;
        ScissorY = scissor ? scissorY : 0;
        ScissorWidth = scissor ? scissorWidth : 0;
        ScissorHeight = scissor ? scissorHeight : 0;
    }

    /// <summary>Whether drawing writes the stencil buffer.</summary>
    public bool WritesStencil => Operation != 0 && Write != 0;

    public bool Equals(UiBatchKey o) =>
        ReferenceEquals(Main, o.Main) && ReferenceEquals(Alpha, o.Alpha) && Raw == o.Raw && Program == o.Program
        && ShineId == o.ShineId && Stencil == o.Stencil && Compare == o.Compare && Reference == o.Reference
        && Read == o.Read && Write == o.Write && Operation == o.Operation && ColorMask == o.ColorMask
        && Scissor == o.Scissor && ScissorX == o.ScissorX && ScissorY == o.ScissorY
        && ScissorWidth == o.ScissorWidth && ScissorHeight == o.ScissorHeight;

    public override bool Equals(object? obj) => obj is UiBatchKey k && Equals(k);

    public override int GetHashCode() => HashCode.Combine(
        Main is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Main),
        Alpha is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Alpha),
        Raw,
        ((int)Program << 24) | (Compare << 16) | (Reference << 8) | Operation,
        ShineId,
        (Read << 24) | (Write << 16) | (ColorMask << 8) | (Stencil ? 1 : 0) | (Scissor ? 2 : 0),
        HashCode.Combine(ScissorX, ScissorY, ScissorWidth, ScissorHeight));
}
