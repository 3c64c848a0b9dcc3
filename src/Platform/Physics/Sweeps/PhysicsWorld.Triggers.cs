using System.Numerics;

namespace Platform.Physics;

// Trigger pairs: overlapping now, or crossed on the way through the step.
internal sealed partial class PhysicsWorld
{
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

            // Small fast things sweep their path, so a bullet cannot hop over a thin zone.
            Vector3 rel = (sa.Center - cand.A.StartCenter) - (sb.Center - cand.B.StartCenter);
            float ra = sa.InnerRadius;
            float rb = sb.InnerRadius;
            float r = MathF.Min(ra, rb);
            if (rel.LengthSquared() <= 0.25f * r * r)
            {
                continue;
            }

            if (ra <= rb)
            {
                WorldShape path = WorldShape.Capsule(sa.Center - rel, sa.Center, ra);
                cand.Touching = Geometry.Overlaps(path, sb);
            }
            else
            {
                WorldShape path = WorldShape.Capsule(sb.Center + rel, sb.Center, rb);
                cand.Touching = Geometry.Overlaps(path, sa);
            }
        }
    }
}
