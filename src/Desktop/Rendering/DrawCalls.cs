namespace Desktop.Rendering;

/// <summary>Counts the draw calls the window's renderers issue, for the frame figures.</summary>
internal static class DrawCalls
{
    /// <summary>Calls since the last <see cref="Take"/>.</summary>
    public static int Count { get; private set; }

    public static void Add(int calls = 1) => Count += calls;

    /// <summary>The count so far, starting a new one.</summary>
    public static int Take()
    {
        int n = Count;
        Count = 0;
        return n;
    }
}
