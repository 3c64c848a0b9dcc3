/*
 * Keeps records of touching pairs from step to step. MarkTouching goes through the step's
 * candidates, decides which touch, finds or makes their records and sets Now, while Was still
 * tells of the step before; Dispatch then compares the two and returns finished records to the
 * pool. For solid pairs RecordCollision also fills the two Collision objects and stores the
 * contact impulses in the record.
 */
using System.Numerics;

namespace Platform.Physics;

// Which pairs touch after a step, kept from step to step so that enters and exits can be told.
internal sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, Pair> pairMap = new();
    private readonly List<Pair> pairs = new();
    private readonly Stack<Pair> pairPool = new();

    private void MarkTouching()
    {
        for (int ci = 0; ci < candidateCount; ci++)
        {
            ref Candidate cand = ref candidates[ci];
            long key = Key(cand.A, cand.B);
            if (cand.Carry)
            {
                // A carried candidate is not tested anew: it can keep an existing touch going but
                // not start one, hence the need for Was and matching epochs.
                if (pairMap.TryGetValue(key, out Pair? carried) && carried.Was && carried.EpochA == cand.A.Epoch && carried.EpochB == cand.B.Epoch)
                {
                    carried.Now = true;
                }

                continue;
            }

            if (!cand.Trigger && cand.ContactCount > 0)
            {
                float impulse = 0f;
                for (int k = 0; k < cand.ContactCount; k++)
                {
                    impulse += contacts[cand.FirstContact + k].TotalN;
                }

                // A solid pair touches if its contacts pushed at all, even when the gap is wide,
                // or if the smallest gap is within ContactOffset.
                cand.Touching = impulse > 0f || cand.MinSeparation <= ContactOffset;
            }

            if (!cand.Touching)
            {
                continue;
            }

            // The contacts looked the pair up already; a trigger pair is looked up here.
            Pair? pair = cand.Known;
            if (!cand.Looked)
            {
                pairMap.TryGetValue(key, out pair);
            }

            if (pair == null || pair.EpochA != cand.A.Epoch || pair.EpochB != cand.B.Epoch)
            {
                if (pair != null)
                {
                    // A stale record from before a collider was switched off: forget it quietly.
                    pair.Stale = true;
                }

                pair = pairPool.Count > 0 ? pairPool.Pop() : new Pair();
                pair.A = cand.A;
                pair.B = cand.B;
                pair.EpochA = cand.A.Epoch;
                pair.EpochB = cand.B.Epoch;
                pair.Trigger = cand.Trigger;
                pair.Was = false;
                pair.Stale = false;
                // A record from the pool still holds the values of an earlier pair, so these are
                // set back.
                pair.WarmStep = -10;
                pair.Carried = 0f;
                pairMap[key] = pair;
                pairs.Add(pair);
            }

            if (cand.Trigger && !pair.Was && !pair.Now)
            {
                // Worked out only for a trigger pair that was not touching before, so stays reuse
                // the point stored at the enter.
                FindTriggerTouch(ref cand, out pair.TouchPoint, out pair.TouchNormal);
            }

            pair.Now = true;
            if (!cand.Trigger)
            {
                RecordCollision(pair, ref cand);
            }
        }
    }

    private void RecordCollision(Pair pair, ref Candidate cand)
    {
        // The two objects are made once and refilled at each touching step, so a handler that
        // keeps one will see it change.
        pair.ForA ??= new Collision();
        pair.ForB ??= new Collision();
        Collision fa = pair.ForA;
        Collision fb = pair.ForB;
        fa.Collider = pair.B;
        fa.ThisCollider = pair.A;
        fb.Collider = pair.A;
        fb.ThisCollider = pair.B;
        fa.RelativeVelocity = cand.RelativeVelocity;
        fb.RelativeVelocity = -cand.RelativeVelocity;
        fa.ClearContacts();
        fb.ClearContacts();
        Vector3 total = Vector3.Zero;
        pair.WarmStep = StepCount;
        pair.WarmCount = Math.Min(cand.ContactCount, Manifold.Capacity);
        for (int k = 0; k < cand.ContactCount; k++)
        {
            ref Contact c = ref contacts[cand.FirstContact + k];
            Vector3 impulse = (c.N * c.TotalN) + (c.T1 * c.TotalT1) + (c.T2 * c.TotalT2);
            total += impulse;
            if (k < Manifold.Capacity)
            {
                pair.WarmPoint[k] = c.Point;
                pair.WarmNormal[k] = c.AccN;
                // Kept as a world vector and not as two numbers, so it does not depend on this
                // step's T1 and T2.
                pair.WarmTangent[k] = (c.T1 * c.AccT1) + (c.T2 * c.AccT2);
            }

            // The manifold's normal points from A to B; each side hears of a normal pointing at itself.
            fa.AddContact(new ContactPoint(c.Touch, -c.N, c.Sep));
            fb.AddContact(new ContactPoint(c.Touch, c.N, c.Sep));
        }

        // The sum follows N, from A to B, so it is the push on B; A gets the opposite.
        fa.Impulse = -total;
        fb.Impulse = total;
    }

    /// <summary>
    /// A's id fills the high half and B's the low: ids 1 and 2 give 4294967298, while 2 and 1 give
    /// another key, so the order matters. The uint cast stops a negative id from spreading its sign
    /// over the high half.
    /// </summary>
    private static long Key(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int EpochA;
        public int EpochB;
        public bool Trigger;
        public bool Was;
        public bool Now;
        public bool Stale;
        public Vector3 TouchPoint;
        public Vector3 TouchNormal;
        public Collision? ForA;
        public Collision? ForB;
        public int WarmStep = -10;
        public int WarmCount;
        public readonly Vector3[] WarmPoint = new Vector3[Manifold.Capacity];
        public readonly float[] WarmNormal = new float[Manifold.Capacity];
        public readonly Vector3[] WarmTangent = new Vector3[Manifold.Capacity];
        public float Carried;
    }
}
