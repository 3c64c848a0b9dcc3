/*
 * Holds the components that get one kind of frame call, sorted by TypeInfo.Order and then by
 * Sequence. Add and Remove edit the list by binary search and raise a version number; Snapshot
 * copies the list into a reused array when that number has moved since its last copy. A pass can
 * therefore walk the array while the list changes, but Clear or a later Snapshot may write to the
 * same array, so a pass should be over before either.
 */
namespace Platform;

/// <summary>Components receiving one per-frame call, kept in start order; iterated over a reusable snapshot.</summary>
internal sealed class PhaseList
{
    private readonly List<Component> items = new();
    private Component[] snapshot = new Component[64];
    private int snapshotCount;
    private int version;
    private int snapshotVersion = -1;

    public int Count => items.Count;

    public void Add(Component c)
    {
        int lo = 0;
        int hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            // Seeks the first slot whose item does not sort before c: with orders 0, 5, 9 and a
            // new 5 of higher Sequence, lo ends at 2.
            if (Compare(items[mid], c) < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        items.Insert(lo, c);
        version++;
    }

    public void Remove(Component c)
    {
        int lo = 0;
        int hi = items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int cmp = Compare(items[mid], c);
            // The search depends on Order and Sequence being what they were at Add.
            if (cmp == 0)
            {
                items.RemoveAt(mid);
                version++;
                return;
            }

            if (cmp < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
    }

    public void Clear()
    {
        items.Clear();
        Array.Clear(snapshot);
        snapshotCount = 0;
        version++;
    }

    /// <summary>The members as of now; later changes do not disturb an iteration in progress.</summary>
    public ReadOnlySpan<Component> Snapshot()
    {
        if (snapshotVersion != version)
        {
            if (snapshot.Length < items.Count)
            {
                snapshot = new Component[Math.Max(items.Count, snapshot.Length * 2)];
            }

            // Drops references past the new end: going from 10 items to 7 clears slots 7 to 9.
            Array.Clear(snapshot, items.Count, Math.Max(0, snapshotCount - items.Count));
            items.CopyTo(snapshot);
            snapshotCount = items.Count;
            snapshotVersion = version;
        }

        return new ReadOnlySpan<Component>(snapshot, 0, snapshotCount);
    }

    public static int Compare(Component a, Component b)
    {
        int c = a.TypeInfo.Order.CompareTo(b.TypeInfo.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
