using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>The few OpenGL calls of the stencil test that raylib does not wrap; the context is raylib's own.</summary>
internal static class GlStencil
{
    public const uint StencilTest = 0x0B90;
    public const uint StencilBufferBit = 0x00000400;

    private const string Lib = "libGL.so.1";

    [DllImport(Lib, EntryPoint = "glEnable")]
    public static extern void Enable(uint cap);

    [DllImport(Lib, EntryPoint = "glDisable")]
    public static extern void Disable(uint cap);

    [DllImport(Lib, EntryPoint = "glStencilFunc")]
    public static extern void Func(uint func, int reference, uint mask);

    [DllImport(Lib, EntryPoint = "glStencilOp")]
    public static extern void Op(uint stencilFail, uint depthFail, uint pass);

    [DllImport(Lib, EntryPoint = "glStencilMask")]
    public static extern void Mask(uint mask);

    [DllImport(Lib, EntryPoint = "glClearStencil")]
    public static extern void ClearValue(int value);

    [DllImport(Lib, EntryPoint = "glClear")]
    public static extern void Clear(uint mask);

    /// <summary>Whether the calls can be made at all (no libGL: masks draw unclipped).</summary>
    public static bool Available()
    {
        try
        {
            return NativeLibrary.TryLoad(Lib, out IntPtr h) && NativeLibrary.TryGetExport(h, "glStencilFunc", out _);
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    /// <summary>GL's comparison constant for a stencil comparison (Never 1 .. Always 8).</summary>
    public static uint Compare(int compare) => compare switch
    {
        1 => 0x0200,
        2 => 0x0201,
        3 => 0x0202,
        4 => 0x0203,
        5 => 0x0204,
        6 => 0x0205,
        7 => 0x0206,
        _ => 0x0207,
    };

    /// <summary>GL's operation constant for a stencil operation (Keep 0 .. DecrementWrap 7).</summary>
    public static uint Operation(int op) => op switch
    {
        1 => 0,
        2 => 0x1E01,
        3 => 0x1E02,
        4 => 0x1E03,
        5 => 0x150A,
        6 => 0x8507,
        7 => 0x8508,
        _ => 0x1E00,
    };
}
