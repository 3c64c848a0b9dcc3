/*
 * Finds the collider pairs whose boxes, stretched over the step's motion, overlap, and orders them
 * from the lowest up. UpdateSweptBounds must run first with the step's velocities already in
 * solverBodies, because FindCandidates sorts and tests the boxes it writes. FindCandidates fills
 * candidates, and OrderCandidates then writes indexes into that array to candidateOrder without
 * moving the pairs. The arrays are kept between steps and grow when needed, so only the first
 * candidateCount or sapCount entries count.
 */
using System.Numerics;

namespace Platform.Physics;

// Sweep and prune along x over each collider's box swept through the step: the pairs worth a closer look.
internal sealed partial class PhysicsWorld
{
    // Made once: sorting through a comparer object would make a new delegate on every sort.
    private static readonly Comparison<Collider> ByMinX = (x, y) => x.SweptMin.X.CompareTo(y.SweptMin.X);

    /// <summary>
    /// Keeps last step's order, which makes the next sort cheap. A collider's SortIndex only marks
    /// membership here: 0 when listed, -1 when not; it is not a position.
    /// </summary>
    private Collider[] sap = new Collider[64];
    private int sapCount;
    private int sapVersion = -1;

    private Candidate[] candidates = new Candidate[256];
    private float[] candidateHeights = new float[256];
    private int[] candidateOrder = new int[256];
    private int candidateCount;

    private void UpdateSweptBounds(float dt)
    {
        for (int i = 0; i < colliderCount; i++)
        {
            Collider c = colliders[i];
            ref WorldShape s = ref ShapeOf(c);
            Rigidbody? b = c.Attached;
            // With no earlier position, or after a teleport, the backward sweep shrinks to
            // nothing, so a jump does not pair the collider with everything along the way.
            if (!c.HasLast || (b != null && b.Teleported))
            {
                c.LastCenter = s.Center;
            }

            // Back over the way it came since the last step (a parent's moves included), then on through this one.
            Vector3 back = c.LastCenter - s.Center;
            // Centre 5, last centre 3 and half-width 1 give 2 to 6 on that axis. Only the centre's
            // shift is covered, not a past turn.
            Vector3 min = Vector3.Min(s.Min, s.Min + back);
            Vector3 max = Vector3.Max(s.Max, s.Max + back);
            if (b != null && b.ListIndex >= 0)
            {
                ref SolverBody sb = ref solverBodies[b.ListIndex];
                if (sb.V != Vector3.Zero || sb.W != Vector3.Zero)
                {
                    Vector3 move = sb.V * dt;
                    // An upper bound on the distance from the centre of mass to any point of the
                    // shape. Turning moves no point further than angle times this: 2 rad/s, reach
                    // 1.5 and a 0.02 s step pad each side by 0.06.
                    float reach = (s.Center - b.Com).Length() + s.Radius + s.Half.Length();
                    float spin = sb.W.Length() * reach * dt;
                    min = Vector3.Min(min, s.Min + move) - new Vector3(spin);
                    max = Vector3.Max(max, s.Max + move) + new Vector3(spin);
                    c.Reach = move.Length() + spin;
                }
                else
                {
                    c.Reach = 0f;
                }
            }
            else
            {
                c.Reach = 0f;
            }

            // Both boxes get the margin, so shapes up to twice ContactOffset apart on an axis can
            // still pair.
            c.SweptMin = min - new Vector3(ContactOffset);
            c.SweptMax = max + new Vector3(ContactOffset);
        }
    }

    private void FindCandidates()
    {
        candidateCount = 0;

        // The matrix follows the active scene; once checked here, the pairs read it directly.
        Layers.Collide(0, 0);
        // When the set of colliders changed, removed ones are squeezed out in place, new ones
        // appended, and the whole list sorted afresh.
        if (sapVersion != colliderSetVersion)
        {
            sapVersion = colliderSetVersion;
            int kept = 0;
            for (int i = 0; i < sapCount; i++)
            {
                Collider c = sap[i];
                if (c.ListIndex >= 0)
                {
                    sap[kept++] = c;
                }
                else
                {
                    c.SortIndex = -1;
                }
            }

            // Must come before the append below; resizing carries over the entries already kept.
            if (sap.Length < colliderCount)
            {
                Array.Resize(ref sap, colliders.Length);
            }

            for (int i = 0; i < colliderCount; i++)
            {
                Collider c = colliders[i];
                if (c.SortIndex < 0)
                {
                    c.SortIndex = 0;
                    sap[kept++] = c;
                }
            }

            // Clears leftover slots so removed colliders can be collected. If more were added than
            // removed there is no tail, and the length is 0.
            Array.Clear(sap, kept, sapCount > kept ? sapCount - kept : 0);
            sapCount = kept;
            if (sapCount > 1)
            {
                sap.AsSpan(0, sapCount).Sort(ByMinX);
            }
        }
        else
        {
            // Coherent from step to step: insertion sort is nearly linear.
            for (int i = 1; i < sapCount; i++)
            {
                Collider c = sap[i];
                float x = c.SweptMin.X;
                int j = i - 1;
                while (j >= 0 && sap[j].SweptMin.X > x)
                {
                    sap[j + 1] = sap[j];
                    j--;
                }

                sap[j + 1] = c;
            }
        }

        for (int i = 0; i < sapCount; i++)
        {
            Collider a = sap[i];
            float maxX = a.SweptMax.X;
            Rigidbody? ba = a.Attached;
            for (int j = i + 1; j < sapCount; j++)
            {
                Collider b = sap[j];
                // The list is sorted by lowest x, so once one starts beyond this box all later
                // ones do too, and the scan can stop.
                if (b.SweptMin.X > maxX)
                {
                    break;
                }

                Rigidbody? bb = b.Attached;
                if (ba == null && bb == null)
                {
                    continue;
                }

                if (b.SweptMin.Y > a.SweptMax.Y || a.SweptMin.Y > b.SweptMax.Y || b.SweptMin.Z > a.SweptMax.Z || a.SweptMin.Z > b.SweptMax.Z)
                {
                    continue;
                }

                // Colliders of one body never pair with each other; two static ones were already
                // dropped above.
                if (ba == bb || !Layers.Meets(a.SceneObject.Layer, b.SceneObject.Layer))
                {
                    continue;
                }

                // A body nested in another body's hierarchy (ragdoll parts, riders) never meets it, nor one a joint keeps apart.
                if (ba != null && bb != null && (ba.Transform.IsChildOf(bb.Transform) || bb.Transform.IsChildOf(ba.Transform) || JointedApart(ba, bb)))
                {
                    continue;
                }

                bool trigger = a.IsTrigger || b.IsTrigger;
                // Triggers skip this test, so a kinematic body still pairs with a static trigger.
                if (!trigger && !IsDynamic(ba) && !IsDynamic(bb))
                {
                    // Kinematic, held or static pairs never push each other.
                    continue;
                }

                if (candidateCount == candidates.Length)
                {
                    Array.Resize(ref candidates, candidateCount * 2);
                }

                ref Candidate cand = ref candidates[candidateCount++];
                // The lower Id goes first, so a pair has the same A and B however the sort placed
                // them.
                if (a.Id < b.Id)
                {
                    cand.A = a;
                    cand.B = b;
                }
                else
                {
                    cand.A = b;
                    cand.B = a;
                }

                // Slots are reused from earlier steps, so old results must be wiped here.
                cand.Trigger = trigger;
                cand.Touching = false;
                cand.Toi = -1f;
                cand.Known = null;
                cand.Looked = false;
                cand.Carry = false;
                cand.FirstContact = 0;
                cand.ContactCount = 0;
            }
        }
    }

    private static bool IsDynamic(Rigidbody? b) => b != null && b.IsDynamic;

    // Lowest first along gravity, by where the two meet (the higher of their bottoms), sorted into height bands:
    // one pass to count, one to place, whatever the number of pairs.
    private void OrderCandidates()
    {
        const int Bands = 128;
        if (candidateHeights.Length < candidateCount)
        {
            Array.Resize(ref candidateHeights, candidates.Length);
            Array.Resize(ref candidateOrder, candidates.Length);
        }

        // With practically no gravity, heights are measured along world Y.
        Vector3 up = Gravity.LengthSquared() > 1e-12f ? -Vector3.Normalize(Gravity) : Vector3.UnitY;
        float low = float.PositiveInfinity;
        float high = float.NegativeInfinity;
        for (int i = 0; i < candidateCount; i++)
        {
            ref Candidate c = ref candidates[i];
            float h = MathF.Max(Bottom(c.A.SweptMin, c.A.SweptMax, up), Bottom(c.B.SweptMin, c.B.SweptMax, up));
            candidateHeights[i] = h;
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }

        // Counts go one slot above their band, so the running sum leaves in start[b] the first
        // position of band b: counts 2, 0, 3 become 0, 2, 2, 5.
        Span<int> start = stackalloc int[Bands + 1];
        start.Clear();
        // Maps the lowest height to band 0 and the highest to 127; heights from 0 to 2 give scale
        // 63.5, so height 1 lands in band 63. Equal heights all go to band 0, avoiding a division
        // by zero.
        float scale = high > low ? (Bands - 1) / (high - low) : 0f;
        for (int i = 0; i < candidateCount; i++)
        {
            start[(int)((candidateHeights[i] - low) * scale) + 1]++;
        }

        for (int b = 1; b <= Bands; b++)
        {
            start[b] += start[b - 1];
        }

        // Each placement advances its band's start, so pairs within a band keep the order they
        // were found in, not exact height order.
        for (int i = 0; i < candidateCount; i++)
        {
            candidateOrder[start[(int)((candidateHeights[i] - low) * scale)]++] = i;
        }
    }

    /// <summary>
    /// The box's lowest extent along up, taking the smaller end on each axis: y from 2 to 5 gives 2
    /// with up +Y, and -5 with up -Y.
    /// </summary>
    private static float Bottom(Vector3 min, Vector3 max, Vector3 up) => Vector3.Dot(Vector3.Min(min * up, max * up), Vector3.One);

    private struct Candidate
    {
        public Collider A;
        public Collider B;
        public bool Trigger;
        public bool Touching;
        public bool Carry;
        public int FirstContact;
        public int ContactCount;
        /// <summary>
        /// Not reset by FindCandidates, nor is RelativeVelocity: both hold the slot's old value
        /// until written.
        /// </summary>
        public float MinSeparation;
        public float Toi;
        public Pair? Known;
        public bool Looked;
        public Vector3 RelativeVelocity;
    }
}
