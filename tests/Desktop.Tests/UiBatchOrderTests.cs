/*
 * Checks that UiBatchOrder groups interface pieces by kind without moving one beneath a piece it
 * should cover. Bounds and kinds are parallel arrays whose index is the original drawing order;
 * Order() passes them through a new sorter and returns those indices rearranged, and Runs()
 * measures how well they were grouped. Small layouts pin exact orders, while seeded random ones
 * check the general rules.
 */
using System.Numerics;
using Desktop.Rendering;

namespace Desktop.Tests;

/// <summary>How the interface's pieces are put in order for few draws without changing the picture.</summary>
public sealed class UiBatchOrderTests
{
    private static int[] Order(Vector4[] bounds, int[] kinds, bool keepOrder = false)
    {
        var order = new int[bounds.Length];
        new UiBatchOrder().Order(bounds, kinds, order, 540f, 960f, keepOrder);
        return order;
    }

    /// <summary>
    /// X and Y hold the minimum corner, Z and W the maximum one: Box(10, 10) becomes (10, 10, 50,
    /// 30).
    /// </summary>
    private static Vector4 Box(float x, float y, float w = 40f, float h = 20f) => new(x, y, x + w, y + h);

    /// <summary>
    /// A run starts at the first piece and wherever the kind changes, so kinds drawn as 0, 1, 0, 0
    /// make three runs.
    /// </summary>
    private static int Runs(int[] order, int[] kinds)
    {
        int runs = 0;
        for (int i = 0; i < order.Length; i++)
        {
            if (i == 0 || kinds[order[i]] != kinds[order[i - 1]])
            {
                runs++;
            }
        }

        return runs;
    }

    [Fact]
    public void Rows_of_images_each_with_a_label_draw_as_one_run_of_images_and_one_of_labels()
    {
        // Nine cells and a label per row, as a list is laid out: nothing overlaps.
        var bounds = new List<Vector4>();
        var kinds = new List<int>();
        for (int row = 0; row < 20; row++)
        {
            for (int cell = 0; cell < 9; cell++)
            {
                bounds.Add(Box(10 + (cell * 50), 10 + (row * 30)));
                kinds.Add(0);
            }

            bounds.Add(Box(470, 12 + (row * 30), 60, 16));
            kinds.Add(1);
        }

        int[] order = Order(bounds.ToArray(), kinds.ToArray());

        Assert.Equal(2, Runs(order, kinds.ToArray()));
        // Sorted, the result must be 0 to 199 again: no piece lost and none drawn twice.
        Assert.Equal(Enumerable.Range(0, bounds.Count).ToArray(), order.Order().ToArray());
    }

    /// <summary>
    /// Drawing both panels together would save a run but put the second panel beneath the label it
    /// covers.
    /// </summary>
    [Fact]
    public void A_piece_over_a_different_one_stays_over_it()
    {
        // A panel, a label on it, and a second panel over the label.
        Vector4[] bounds = { Box(0, 0, 200, 200), Box(10, 10), Box(20, 20, 100, 100) };
        int[] kinds = { 0, 1, 0 };

        Assert.Equal(new[] { 0, 1, 2 }, Order(bounds, kinds));
    }

    [Fact]
    public void Pieces_that_only_touch_do_not_hold_each_other_back_and_alike_ones_keep_their_order()
    {
        // The first three boxes share edges only, at x = 40 and x = 80. The last lies inside the
        // first, which has the same kind, so it can join that run.
        Vector4[] bounds = { Box(0, 0), Box(40, 0), Box(80, 0), Box(5, 5, 30, 10) };
        int[] kinds = { 0, 1, 0, 0 };

        int[] order = Order(bounds, kinds);

        Assert.Equal(new[] { 0, 2, 3, 1 }, order);
    }

    [Fact]
    public void Kept_order_is_the_original_one()
    {
        Vector4[] bounds = { Box(0, 0), Box(100, 0), Box(200, 0) };
        int[] kinds = { 0, 1, 0 };

        Assert.Equal(new[] { 0, 1, 2 }, Order(bounds, kinds, keepOrder: true));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_piece_still_comes_after_each_earlier_piece_it_overlaps_and_runs_never_grow(int seed)
    {
        var random = new Random(seed);
        int n = 300;
        var bounds = new Vector4[n];
        var kinds = new int[n];
        for (int i = 0; i < n; i++)
        {
            // Some pieces larger than the grid's cells, some off the screen's edge.
            float w = random.Next(5, 200), h = random.Next(5, 120);
            bounds[i] = Box(random.Next(-50, 540), random.Next(-50, 960), w, h);
            kinds[i] = random.Next(0, 4);
        }

        int[] order = Order(bounds, kinds);
        // Inverts the order: position[p] is the slot in which piece p is drawn.
        var position = new int[n];
        for (int i = 0; i < n; i++)
        {
            position[order[i]] = i;
        }

        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                Vector4 a = bounds[i], b = bounds[j];
                // The comparisons are strict, so boxes that share just an edge do not count as
                // overlapping.
                bool overlap = a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;
                Assert.False(overlap && position[j] < position[i], $"piece {j} was moved before piece {i}, which it overlaps");
            }
        }

        Assert.True(Runs(order, kinds) <= Runs(Enumerable.Range(0, n).ToArray(), kinds));
    }
}
