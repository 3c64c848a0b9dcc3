using System.Numerics;

namespace Platform.Physics;

// Trigger pairs: overlapping now, or met on the way. Each collider is swept over its whole motion since the last
// step, its parents' moves included, so a bullet cannot hop over a thin zone riding a moving container.
internal sealed partial class PhysicsWorld
{
    private const int SweepIterations = 32;
    private const float TouchTolerance = 2e-4f;

    private void TestTriggers()
    {
        for (int ci = 0; ci < candidateCount; ci++)
        {
            ref Candidate cand = ref candidates[ci];
            if (!cand.Trigger)
            {
                continue;
            }

            ref WorldShape sa = ref ShapeOf(cand.A);
            ref WorldShape sb = ref ShapeOf(cand.B);
            if (Geometry.Overlaps(sa, sb))
            {
                cand.Touching = true;
                continue;
            }

            Vector3 rel = (sa.Center - cand.A.LastCenter) - (sb.Center - cand.B.LastCenter);
            float toi = FirstTouch(sa, sb, rel);
            cand.Touching = toi >= 0f;
            cand.Toi = toi;
        }
    }

    /// <summary>
    /// The fraction of the step at which A, moving by <paramref name="rel"/> relative to B and ending where it is,
    /// first touched B; -1 when it did not. Conservative advancement: each move is the gap, never more.
    /// </summary>
    private static float FirstTouch(in WorldShape a, in WorldShape b, Vector3 rel)
    {
        float length = rel.Length();
        if (length < 1e-7f)
        {
            return Geometry.Separation(a, b) <= TouchTolerance ? 0f : -1f;
        }

        float t = 0f;
        for (int i = 0; i < SweepIterations; i++)
        {
            WorldShape at = Geometry.Translated(a, rel * (t - 1f));
            float gap = Geometry.Separation(at, b);
            if (gap <= TouchTolerance)
            {
                return t;
            }

            t += gap / length;
            if (t > 1f)
            {
                return -1f;
            }
        }

        // Still closing in after every try: a grazing pass; it touches if it ends up within reach.
        return Geometry.Separation(Geometry.Translated(a, rel * (t - 1f)), b) <= 10f * TouchTolerance ? t : -1f;
    }

    /// <summary>Where a trigger pair met, in world space at that moment; the normal points from A to B.</summary>
    private void FindTriggerTouch(ref Candidate cand, out Vector3 point, out Vector3 normal)
    {
        ref WorldShape sa = ref ShapeOf(cand.A);
        ref WorldShape sb = ref ShapeOf(cand.B);
        Vector3 moveA = sa.Center - cand.A.LastCenter;
        Vector3 moveB = sb.Center - cand.B.LastCenter;
        Vector3 rel = moveA - moveB;
        float t = cand.Toi;
        if (t < 0f)
        {
            // Overlapping at the end: first touch somewhere along the way, or at the start already.
            t = FirstTouch(sa, sb, rel);
            if (t < 0f)
            {
                t = 1f;
            }
        }

        // Both placed where they were at that moment.
        WorldShape a = Geometry.Translated(sa, moveA * (t - 1f));
        WorldShape b = Geometry.Translated(sb, moveB * (t - 1f));
        Geometry.Contacts(a, b, 10f * TouchTolerance, manifold);
        if (manifold.Count == 0)
        {
            point = (a.Center + b.Center) * 0.5f;
            Vector3 d = b.Center - a.Center;
            normal = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitY;
            return;
        }

        Vector3 sum = Vector3.Zero;
        int deepest = 0;
        for (int k = 0; k < manifold.Count; k++)
        {
            sum += manifold.Points[k];
            if (manifold.Separations[k] < manifold.Separations[deepest])
            {
                deepest = k;
            }
        }

        point = sum / manifold.Count;
        normal = manifold.Normals[deepest];
    }

    // What the next step sweeps from: every collider's centre and every body's own placement now.
    private void NoteStepEnd()
    {
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            c.LastCenter = ShapeOf(c).Center;
            c.HasLast = true;
        }

        for (int i = 0; i < bodyCount; i++)
        {
            Rigidbody b = bodies[i];
            Transform t = b.Transform;
            b.StepEndLocalPos = t.LocalPosition;
            b.StepEndLocalRot = t.LocalRotation;
            b.HasStepEnd = true;
        }
    }
}
