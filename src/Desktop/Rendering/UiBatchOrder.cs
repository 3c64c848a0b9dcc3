using System.Numerics;

namespace Desktop.Rendering;

/// <summary>
/// Orders interface pieces for as few draws as the picture allows: each piece goes one layer above every earlier
/// piece it overlaps that draws differently, or into the same layer as an earlier overlapping piece that draws
/// alike; then layers are drawn in turn, alike pieces together, and within them in the original order. So a piece
/// is still drawn after everything before it that covers any of its pixels. A grid over the screen keeps the
/// overlap tests to neighbours.
/// </summary>
internal sealed class UiBatchOrder
{
    private const float CellSize = 64f;

    // Grid of singly linked lists of the pieces placed so far, newest first.
    private int[] cellHead = Array.Empty<int>();
    private int[] entryPiece = new int[256];
    private int[] entryNext = new int[256];
    private int[] depth = new int[256];
    private int[] seen = new int[256];
    private long[] sortKeys = new long[256];
    private int stamp;

    /// <summary>
    /// Fills <paramref name="order"/> with the pieces' indices in drawing order. <paramref name="bounds"/> are
    /// (xMin, yMin, xMax, yMax) on the screen; pieces with the same <paramref name="kinds"/> value draw alike.
    /// With <paramref name="keepOrder"/>, only neighbours that draw alike are put together.
    /// </summary>
    public void Order(ReadOnlySpan<Vector4> bounds, ReadOnlySpan<int> kinds, Span<int> order, float width, float height, bool keepOrder)
    {
        int n = bounds.Length;
        if (keepOrder)
        {
            for (int i = 0; i < n; i++)
            {
                order[i] = i;
            }

            return;
        }

        Ensure(ref depth, n);
        Ensure(ref seen, n);
        Ensure(ref sortKeys, n);
        int columns = Math.Max(1, (int)MathF.Ceiling(width / CellSize));
        int rows = Math.Max(1, (int)MathF.Ceiling(height / CellSize));
        if (cellHead.Length < columns * rows)
        {
            cellHead = new int[columns * rows];
        }

        Array.Fill(cellHead, -1, 0, columns * rows);
        int entries = 0;
        for (int i = 0; i < n; i++)
        {
            Vector4 b = bounds[i];
            Cells(b, columns, rows, out int c0, out int r0, out int c1, out int r1);
            stamp++;
            int d = 0;
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    for (int e = cellHead[(r * columns) + c]; e >= 0; e = entryNext[e])
                    {
                        int j = entryPiece[e];
                        if (seen[j] == stamp)
                        {
                            continue;
                        }

                        seen[j] = stamp;
                        if (Overlap(b, bounds[j]))
                        {
                            d = Math.Max(d, kinds[j] == kinds[i] ? depth[j] : depth[j] + 1);
                        }
                    }
                }
            }

            depth[i] = d;
            for (int r = r0; r <= r1; r++)
            {
                for (int c = c0; c <= c1; c++)
                {
                    if (entries == entryPiece.Length)
                    {
                        Array.Resize(ref entryPiece, entries * 2);
                        Array.Resize(ref entryNext, entries * 2);
                    }

                    int cell = (r * columns) + c;
                    entryPiece[entries] = i;
                    entryNext[entries] = cellHead[cell];
                    cellHead[cell] = entries++;
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            sortKeys[i] = ((long)depth[i] << 42) | ((long)kinds[i] << 21) | (long)i;
        }

        Array.Sort(sortKeys, 0, n);
        for (int i = 0; i < n; i++)
        {
            order[i] = (int)(sortKeys[i] & ((1L << 21) - 1));
        }
    }

    // Touching edges share no pixel centre, so only a true overlap orders two pieces.
    private static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    private static void Cells(Vector4 b, int columns, int rows, out int c0, out int r0, out int c1, out int r1)
    {
        c0 = Math.Clamp((int)MathF.Floor(b.X / CellSize), 0, columns - 1);
        r0 = Math.Clamp((int)MathF.Floor(b.Y / CellSize), 0, rows - 1);
        c1 = Math.Clamp((int)MathF.Floor(b.Z / CellSize), 0, columns - 1);
        r1 = Math.Clamp((int)MathF.Floor(b.W / CellSize), 0, rows - 1);
        if (!(c1 >= c0))
        {
            c1 = c0;
        }

        if (!(r1 >= r0))
        {
            r1 = r0;
        }
    }

    private static void Ensure<T>(ref T[] array, int n)
    {
        if (array.Length < n)
        {
            array = new T[Math.Max(n, array.Length * 2)];
        }
    }
}
