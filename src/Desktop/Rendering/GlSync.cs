using System.Runtime.InteropServices;

namespace Desktop.Rendering;

/// <summary>Waits for the GL to finish what it was given, so a measured part of the frame includes its rasterising.</summary>
internal static class GlSync
{
    private static bool? available;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Blocks until every command so far is done; does nothing without libGL.</summary>
    public static void Finish()
    {
        available ??= NativeLibrary.TryLoad("libGL.so.1", out IntPtr h) && NativeLibrary.TryGetExport(h, "glFinish", out _);
        if (available == true)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlFinish();
        }
    }
}
