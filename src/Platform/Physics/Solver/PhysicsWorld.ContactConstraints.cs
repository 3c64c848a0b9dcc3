/*
 * Walks the step's candidate pairs in candidateOrder and leaves one Contact for each manifold
 * point in contacts[0..contactCount), which WarmStartContacts, SolveContacts and ApplyBounces then
 * read and update in place. On the way it wakes sleepers that are touched and unites touching
 * simulated bodies into islands. BuildContacts reads speeds, centres of mass and inverse masses
 * from solverBodies, so those entries, the static one at index bodyCount included, must be filled
 * before it runs. CarryLoad may lighten copies of a pair's two bodies, from which Row computes the
 * effective masses.
 */
using System.Numerics;

namespace Platform.Physics;

// Contact points of the touching pairs turned into solver rows, warm-started from the last step's impulses.
internal sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch shared with FindTriggerTouch: the next Geometry.Contacts call reuses it, so its
    /// results must be copied out first.
    /// </summary>
    private readonly Manifold manifold = new();

    /// <summary>
    /// Share of the way to the new load taken per step: from 0 towards a steady 10, the load goes
    /// 3, then 5.1.
    /// </summary>
    private const float LoadSmoothing = 0.3f;

    /// <summary>
    /// Entries are reused from step to step and only the first contactCount count, so a field added
    /// to Contact must be set in BuildContacts or it keeps an old value.
    /// </summary>
    private Contact[] contacts = new Contact[512];
    private int contactCount;

    private void BuildContacts(float dt)
    {
        contactCount = 0;
        if (islands.Length < bodyCount)
        {
            Array.Resize(ref islands, bodyCount * 2);
            Array.Resize(ref islandCalm, bodyCount * 2);
        }

        // Each body starts as its own root; Union merges them as touching pairs turn up.
        for (int i = 0; i < bodyCount; i++)
        {
            islands[i] = i;
        }

        // One index past the last body stands for colliders that have no body.
        int staticIndex = bodyCount;
        // In the order of height, so the contacts come out lowest first.
        for (int oi = 0; oi < candidateCount; oi++)
        {
            ref Candidate cand = ref candidates[candidateOrder[oi]];
            if (cand.Trigger)
            {
                continue;
            }

            Rigidbody? ba = cand.A.Attached;
            Rigidbody? bb = cand.B.Attached;
            bool awakeA = ba != null && ba.Simulated;
            bool awakeB = bb != null && bb.Simulated;
            if (!awakeA && !awakeB)
            {
                // Sleeping against sleeping or static: nothing moves, nothing changes, unless something was moved onto it.
                if (!MovedKinematic(ba) && !MovedKinematic(bb))
                {
                    cand.Carry = true;
                    continue;
                }

                WakeIfDynamic(ba);
                WakeIfDynamic(bb);
                // Read again, since waking may have changed them and the code below relies on
                // both.
                awakeA = ba != null && ba.Simulated;
                awakeB = bb != null && bb.Simulated;
            }
            ref WorldShape sa = ref ShapeOf(cand.A);
            ref WorldShape sbShape = ref ShapeOf(cand.B);
            // With a margin above zero, points still apart can get rows too; OneSidedBias lets
            // such a gap close within a substep but no faster.
            float margin = cand.A.Reach + cand.B.Reach + ContactOffset;
            Geometry.Contacts(sa, sbShape, margin, manifold);
            if (manifold.Count == 0)
            {
                continue;
            }

            if (awakeA != awakeB)
            {
                // Something awake touches a sleeper: it wakes, and the two settle (and sleep) together.
                WakeIfDynamic(awakeA ? bb : ba);
            }

            // A collider without a body never joins, or everything resting on the same ground
            // would become one island.
            if (ba != null && bb != null && ba.Simulated && bb.Simulated)
            {
                Union(ba.ListIndex, bb.ListIndex);
            }

            int ia = ba != null ? ba.ListIndex : staticIndex;
            int ib = bb != null ? bb.ListIndex : staticIndex;
            ref SolverBody bodyA = ref solverBodies[ia];
            ref SolverBody bodyB = ref solverBodies[ib];
            float friction = (cand.A.Friction + cand.B.Friction) * 0.5f;
            float bounce = (cand.A.Bounciness + cand.B.Bounciness) * 0.5f;

            // Round things roll and spin, and would for ever: a little resistance brings them to rest.
            float roundRadius = MathF.Min(sa.Kind >= ShapeKind.Box ? float.PositiveInfinity : sa.Radius, sbShape.Kind >= ShapeKind.Box ? float.PositiveInfinity : sbShape.Radius);
            // A length, because the solver multiplies it by the normal impulse to cap an angular
            // impulse. The smaller round radius wins; a pair with no round shape gets 0.
            float roll = float.IsPositiveInfinity(roundRadius) ? 0f : RollingResistance * roundRadius;
            cand.FirstContact = contactCount;
            cand.ContactCount = manifold.Count;
            cand.RelativeVelocity = bodyB.V - bodyA.V;
            cand.MinSeparation = float.PositiveInfinity;
            Pair? warm = null;
            pairMap.TryGetValue(Key(cand.A, cand.B), out Pair? known);
            cand.Known = known;
            cand.Looked = true;
            // Old impulses serve only if the pair stored them in the step just before and neither
            // collider's Epoch has changed.
            if (known != null && known.WarmStep == StepCount - 1 && known.EpochA == cand.A.Epoch && known.EpochB == cand.B.Epoch)
            {
                warm = known;
            }

            // Struct copies, so a load scaled in for this pair stays out of the bodies' other
            // contacts.
            SolverBody scaledA = bodyA;
            SolverBody scaledB = bodyB;
            if (warm != null && awakeA && awakeB && ba!.IsDynamic && bb!.IsDynamic)
            {
                CarryLoad(warm, ba, bb, ref scaledA, ref scaledB, dt);
            }

            for (int k = 0; k < manifold.Count; k++)
            {
                // Grow before taking the ref below: a ref held across the resize would write to
                // the old array.
                if (contactCount == contacts.Length)
                {
                    Array.Resize(ref contacts, contactCount * 2);
                }

                ref Contact c = ref contacts[contactCount++];
                Vector3 p = manifold.Points[k];
                Vector3 n = manifold.Normals[k];
                float sep = manifold.Separations[k];
                cand.MinSeparation = MathF.Min(cand.MinSeparation, sep);
                c.A = ia;
                c.B = ib;
                c.Point = p;
                c.Touch = TouchPoint(p, n, sep, bodyA.V, bodyB.V);
                c.N = n;
                c.Sep = sep;
                c.Friction = friction;
                c.Roll = roll;
                Vector3 ra = p - bodyA.Com;
                Vector3 rb = p - bodyB.Com;
                // B's speed relative to A at the point; along n, which points from A to B,
                // negative means closing.
                Vector3 vrel = bodyB.V + Vector3.Cross(bodyB.W, rb) - bodyA.V - Vector3.Cross(bodyA.W, ra);
                float vn = Vector3.Dot(vrel, n);
                Vector3 vt = vrel - (n * vn);
                // The first tangent follows the sliding, so it opposes it directly; below a speed
                // of 1e-4 the direction means little and any perpendicular does.
                Vector3 t1 = vt.LengthSquared() > 1e-8f ? Vector3.Normalize(vt) : AnyPerpendicular(n);
                c.T1 = t1;
                c.T2 = Vector3.Cross(n, t1);
                c.MN = Row(scaledA, scaledB, ra, rb, n, out c.IAN, out c.IBN);
                c.MT1 = Row(scaledA, scaledB, ra, rb, c.T1, out c.IAT1, out c.IBT1);
                c.MT2 = Row(scaledA, scaledB, ra, rb, c.T2, out c.IAT2, out c.IBT2);
                // Taken from the scaled copies like the rows above, so the impulses applied match
                // the effective masses.
                c.IMA = scaledA.InvMass;
                c.IMB = scaledB.InvMass;
                c.MovesA = ia != staticIndex && ba!.IsDynamic;
                c.MovesB = ib != staticIndex && bb!.IsDynamic;
                c.AccN = 0f;
                c.AccT1 = 0f;
                c.AccT2 = 0f;
                if (warm != null)
                {
                    // The same touch as last step: start from last step's impulses, so resting piles settle.
                    for (int w = 0; w < warm.WarmCount; w++)
                    {
                        if (Vector3.DistanceSquared(warm.WarmPoint[w], p) < WarmMatch2)
                        {
                            c.AccN = warm.WarmNormal[w];
                            float limit = friction * c.AccN;
                            // The tangents may have turned since last step, so the stored vector
                            // is projected on the new ones. With friction 0.5 and AccN 4 the limit
                            // is 2, and a projection of 3 is cut to 2.
                            c.AccT1 = Math.Clamp(Vector3.Dot(warm.WarmTangent[w], c.T1), -limit, limit);
                            c.AccT2 = Math.Clamp(Vector3.Dot(warm.WarmTangent[w], c.T2), -limit, limit);

                            break;
                        }
                    }
                }

                c.RA = ra;
                c.RB = rb;
                // SolveContact adds the turned arms back. With arms 1 apart along n and sep -0.01
                // this is -1.01; once the bodies have parted by 0.004 it finds -0.006.
                c.AdjustedSep = sep - Vector3.Dot(rb - ra, n);
                // Kept from before the substeps, which remove it: ApplyBounces turns -4 with
                // bounce 0.5 into a parting speed of 2.
                c.ClosingSpeed = vn;
                c.Bounce = bounce;
                c.TotalN = 0f;
                c.TotalT1 = 0f;
                c.TotalT2 = 0f;
            }
        }
    }

    // A light body under a heavy load answers it as if it were as heavy as what it carries: the weight goes
    // down a pile to the ground instead of squeezing the light bodies in it.
    private void CarryLoad(Pair warm, Rigidbody ba, Rigidbody bb, ref SolverBody scaledA, ref SolverBody scaledB, float dt)
    {
        float carried = 0f;
        for (int w = 0; w < warm.WarmCount; w++)
        {
            carried += warm.WarmNormal[w];
        }

        float g = Gravity.Length();
        // Without gravity there is no up and no weight to divide by, so the masses stay as they
        // are.
        if (g <= 0f)
        {
            return;
        }

        // The stored impulses are those of one substep, so the length must match Solve's h. An
        // impulse of 2 with h 0.005 and g 10 means a load of 40.
        float h = dt / Math.Max(1, SolverIterations);

        // Smoothed from step to step, so the answer does not flicker with the impulses.
        carried = warm.Carried + (LoadSmoothing * ((carried / (h * g)) - warm.Carried));
        // Stored before the early return, so smoothing goes on while the load is too small to
        // matter.
        warm.Carried = carried;
        Vector3 up = -Gravity / g;
        bool aLower = Vector3.Dot(scaledA.Com, up) < Vector3.Dot(scaledB.Com, up);
        Rigidbody lower = aLower ? ba : bb;
        if (carried <= lower.Mass)
        {
            return;
        }

        // A lower body of mass 5 carrying 40 gets 0.125, which turns its inverse mass of 0.2 into
        // 1/40.
        float scale = lower.Mass / carried;
        if (aLower)
        {
            scaledA.InvMass *= scale;
            scaledA.InvI = scaledA.InvI * scale;
        }
        else
        {
            scaledB.InvMass *= scale;
            scaledB.InvI = scaledB.InvI * scale;
        }
    }

    private static bool MovedKinematic(Rigidbody? b) => b != null && !b.IsDynamic && (b.KinematicVelocity != Vector3.Zero || b.KinematicAngular != Vector3.Zero);

    // A gap the step closes is closed where the two meet: nearer the one that moves less.
    private static Vector3 TouchPoint(Vector3 mid, Vector3 n, float sep, Vector3 va, Vector3 vb)
    {
        if (sep <= 0f)
        {
            return mid;
        }

        float closingA = MathF.Max(Vector3.Dot(va, n), 0f);
        float closingB = MathF.Max(-Vector3.Dot(vb, n), 0f);
        float closing = closingA + closingB;
        // With A closing at 3 and B at 1, A covers 0.75 of the gap; for a gap of 0.4 the point
        // shifts 0.1 along n from the middle.
        float shareA = closing > 1e-6f ? closingA / closing : 0.5f;
        return mid + (n * (sep * (shareA - 0.5f)));
    }

    private static Vector3 AnyPerpendicular(Vector3 n)
    {
        // Crossing with an axis that a unit n is not close to keeps the product well away from
        // zero length, so Normalize is well defined.
        Vector3 t = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
        return Vector3.Normalize(t);
    }

    // One constraint direction: the inverse inertia applied to its angular arms, and its effective mass.
    private static float Row(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb, Vector3 dir, out Vector3 turnA, out Vector3 turnB)
    {
        Vector3 armA = Vector3.Cross(ra, dir);
        Vector3 armB = Vector3.Cross(rb, dir);
        turnA = a.InvI.Times(armA);
        turnB = b.InvI.Times(armB);
        float k = Vector3.Dot(dir * a.InvMass, dir) + Vector3.Dot(dir * b.InvMass, dir) + Vector3.Dot(turnA, armA) + Vector3.Dot(turnB, armB);
        // Two immovable sides give k = 0, and the zero mass makes the row push nothing. Inverse
        // masses of 1 and 1 with no arms give 0.5.
        return k > 1e-12f ? 1f / k : 0f;
    }

    // The rows the substeps touch come first; what the contact calls and the next step read follows.
    private struct Contact
    {
        public int A;
        public int B;
        public Vector3 RA;
        public Vector3 RB;
        public float AdjustedSep;
        public Vector3 N;
        public Vector3 IAN;
        public Vector3 IBN;
        public float MN;
        /// <summary>
        /// Accumulated over the substeps and never below zero, so a contact pushes but does not
        /// pull; it also sets the friction limit.
        /// </summary>
        public float AccN;
        public Vector3 T1;
        public Vector3 IAT1;
        public Vector3 IBT1;
        public float MT1;
        public float AccT1;
        public Vector3 T2;
        public Vector3 IAT2;
        public Vector3 IBT2;
        public float MT2;
        public float AccT2;
        public Vector3 IMA;
        public Vector3 IMB;
        public bool MovesA;
        public bool MovesB;
        public float Friction;
        public float Roll;
        public float TotalN;
        public float TotalT1;
        public float TotalT2;
        public float ClosingSpeed;
        public float Bounce;
        public Vector3 Point;
        public Vector3 Touch;
        public float Sep;
    }
}
