/*
 * Keeps touching bodies in a union-find forest, where islands[i] holds the parent of body i and a
 * root is its own parent, so that a whole group can be put to sleep on one shared test.
 */
using System.Numerics;

namespace Platform.Physics;

// Touching bodies form islands that fall asleep and wake together.
internal sealed partial class PhysicsWorld
{
    private int[] islands = new int[32];
    private float[] islandCalm = new float[32];

    private void WakeIfDynamic(Rigidbody? b)
    {
        if (b == null || !b.IsDynamic || !b.Sleeping)
        {
            return;
        }

        b.WakeUp();
        b.Simulated = true;
        // Taken by ref so the writes below land in the stored entry, not a copy.
        ref SolverBody sb = ref solverBodies[b.ListIndex];
        sb.V = Vector3.Zero;
        sb.W = Vector3.Zero;
        sb.Moves = true;
    }

    private int Find(int i)
    {
        while (islands[i] != i)
        {
            // Pointing i at its grandparent halves the path, so later lookups are shorter.
            islands[i] = islands[islands[i]];
            i = islands[i];
        }

        return i;
    }

    private void Union(int a, int b)
    {
        int ra = Find(a);
        int rb = Find(b);
        if (ra != rb)
        {
            islands[ra] = rb;
        }
    }

    private void SleepIslands()
    {
        // Touching bodies sleep together, once every one of them has been calm long enough.
        for (int i = 0; i < bodyCount; i++)
        {
            islandCalm[i] = float.PositiveInfinity;
        }

        for (int i = 0; i < bodyCount; i++)
        {
            if (bodies[i].Simulated)
            {
                int root = Find(i);
                // The least calm member decides: timers of 0.9 and 0.2 leave 0.2 at the root,
                // keeping both awake if TimeToSleep is 0.5.
                islandCalm[root] = MathF.Min(islandCalm[root], bodies[i].SleepTimer);
            }
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            if (b.Simulated && islandCalm[Find(i)] >= TimeToSleep)
            {
                b.Sleep();
            }
        }
    }
}
