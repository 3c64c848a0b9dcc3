using System.Numerics;

namespace Platform.Physics;

// The solver: each step runs in substeps. A substep adds the forces, starts every row from its last impulse,
// solves the joints and contacts as soft rows that push overlaps apart, moves the bodies, then relaxes the rows
// without that push so no speed is left over from it. Bounces are applied once at the end.
internal sealed partial class PhysicsWorld
{
    // Contacts are springs at a quarter of the substep rate, damped ten times over; joints are stiffer.
    private const float ContactRate = 0.25f;
    private const float ContactDamping = 10f;
    private const float JointHertz = 60f;
    private const float JointDamping = 2f;
    private const float MaxPushOut = 3f;

    private void Solve(float dt)
    {
        int substeps = Math.Max(1, SolverIterations);
        float h = dt / substeps;
        float invH = 1f / h;
        var contactSoft = new Softness(ContactRate * invH, ContactDamping, h);
        var jointSoft = new Softness(MathF.Min(JointHertz, 0.5f * invH), JointDamping, h);
        for (int s = 0; s < substeps; s++)
        {
            IntegrateVelocities(h);
            WarmStartJoints();
            WarmStartContacts();
            SolveJoints(true, invH, jointSoft);
            SolveContacts(true, invH, contactSoft, true);
            IntegratePositions(h);
            SolveJoints(false, invH, jointSoft);
            SolveContacts(false, invH, contactSoft, false);
        }

        ApplyBounces();
    }

    private void WarmStartContacts()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.AccN != 0f || c.AccT1 != 0f || c.AccT2 != 0f)
            {
                ref SolverBody a = ref solverBodies[c.A];
                ref SolverBody b = ref solverBodies[c.B];
                Vector3 p = (c.N * c.AccN) + (c.T1 * c.AccT1) + (c.T2 * c.AccT2);
                if (c.MovesA)
                {
                    a.V -= p * c.IMA;
                    a.W -= (c.IAN * c.AccN) + (c.IAT1 * c.AccT1) + (c.IAT2 * c.AccT2);
                }

                if (c.MovesB)
                {
                    b.V += p * c.IMB;
                    b.W += (c.IBN * c.AccN) + (c.IBT1 * c.AccT1) + (c.IBT2 * c.AccT2);
                }
            }
        }
    }

    // The contacts lie lowest first (their pairs were ordered so): down the pile, then back up it, its weight
    // reaches the ground and the ground's answer reaches the top.
    private void SolveContacts(bool push, float invH, in Softness soft, bool down)
    {
        if (down)
        {
            for (int i = contactCount - 1; i >= 0; i--)
            {
                SolveContact(ref contacts[i], push, invH, soft);
            }
        }
        else
        {
            for (int i = 0; i < contactCount; i++)
            {
                SolveContact(ref contacts[i], push, invH, soft);
            }
        }
    }

    private void SolveContact(ref Contact c, bool push, float invH, in Softness soft)
    {
        ref SolverBody a = ref solverBodies[c.A];
        ref SolverBody b = ref solverBodies[c.B];

        // How far apart the two are now, from how far each has moved and turned since the step began.
        Vector3 ra = a.Turned ? a.TurnMatrix.Times(c.RA) : c.RA;
        Vector3 rb = b.Turned ? b.TurnMatrix.Times(c.RB) : c.RB;
        float s = Vector3.Dot(b.Moved - a.Moved + rb - ra, c.N) + c.AdjustedSep;
        float bias = soft.OneSidedBias(s, push, invH, MaxPushOut, out float massScale, out float impulseScale);

        float vn = Vector3.Dot(RelativeVelocity(a, b, c), c.N);
        float impulse = (-c.MN * massScale * (vn + bias)) - (impulseScale * c.AccN);
        float accN = MathF.Max(c.AccN + impulse, 0f);
        Push(ref a, ref b, c, c.N, c.IAN, c.IBN, accN - c.AccN);
        c.AccN = accN;

        // A point that carries nothing has no friction to give (and none to take back).
        float maxF = c.Friction * c.AccN;
        if (maxF > 0f || c.AccT1 != 0f || c.AccT2 != 0f)
        {
            Vector3 dv = RelativeVelocity(a, b, c);
            float t1 = Math.Clamp(c.AccT1 - (Vector3.Dot(dv, c.T1) * c.MT1), -maxF, maxF);
            float t2 = Math.Clamp(c.AccT2 - (Vector3.Dot(dv, c.T2) * c.MT2), -maxF, maxF);
            float d1 = t1 - c.AccT1;
            float d2 = t2 - c.AccT2;
            Vector3 p = (c.T1 * d1) + (c.T2 * d2);
            if (c.MovesA)
            {
                a.V -= p * c.IMA;
                a.W -= (c.IAT1 * d1) + (c.IAT2 * d2);
            }

            if (c.MovesB)
            {
                b.V += p * c.IMB;
                b.W += (c.IBT1 * d1) + (c.IBT2 * d2);
            }
            c.AccT1 = t1;
            c.AccT2 = t2;
        }

        if (c.Roll > 0f && c.AccN > 0f)
        {
            ResistRolling(ref a, ref b, c.Roll * c.AccN);
        }

        if (!push)
        {
            // The substep's last word: its impulses add up to what the step did, told to the contact calls.
            c.TotalN += c.AccN;
            c.TotalT1 += c.AccT1;
            c.TotalT2 += c.AccT2;
        }
    }

    // Rolling and spinning alike: a point contact has nothing else to stop a ball turning on the spot.
    private static void ResistRolling(ref SolverBody a, ref SolverBody b, float limit)
    {
        Vector3 rolling = b.W - a.W;
        float speed = rolling.Length();
        if (speed < 1e-6f)
        {
            return;
        }

        Vector3 u = rolling / speed;
        Vector3 ia = a.InvI.Times(u);
        Vector3 ib = b.InvI.Times(u);
        float k = Vector3.Dot(ia, u) + Vector3.Dot(ib, u);
        if (k <= 1e-12f)
        {
            return;
        }

        float j = MathF.Min(speed / k, limit);
        a.W += ia * j;
        b.W -= ib * j;
    }

    private void ApplyBounces()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.Bounce <= 0f || c.ClosingSpeed > -RestitutionThreshold || c.TotalN <= 0f)
            {
                continue;
            }

            ref SolverBody a = ref solverBodies[c.A];
            ref SolverBody b = ref solverBodies[c.B];
            float vn = Vector3.Dot(RelativeVelocity(a, b, c), c.N);
            float impulse = -c.MN * (vn + (c.Bounce * c.ClosingSpeed));
            float accN = MathF.Max(c.AccN + impulse, 0f);
            Push(ref a, ref b, c, c.N, c.IAN, c.IBN, accN - c.AccN);
            c.TotalN += accN - c.AccN;
            c.AccN = accN;
        }
    }

    // The velocity of B's point of the contact relative to A's, with the arms the step began with.
    private static Vector3 RelativeVelocity(in SolverBody a, in SolverBody b, in Contact c) =>
        b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);

    // A side that nothing moves (the ground, a kinematic body) is left alone.
    private static void Push(ref SolverBody a, ref SolverBody b, in Contact c, Vector3 dir, Vector3 turnA, Vector3 turnB, float lambda)
    {
        Vector3 impulse = dir * lambda;
        if (c.MovesA)
        {
            a.V -= impulse * c.IMA;
            a.W -= turnA * lambda;
        }

        if (c.MovesB)
        {
            b.V += impulse * c.IMB;
            b.W += turnB * lambda;
        }
    }

    private struct SolverBody
    {
        // What every contact row reads, together: speeds and where the substeps have taken the body
        // (moved from the step's start, and the turn since then).
        public Vector3 V;
        public Vector3 W;
        public Vector3 Moved;
        public bool Turned;
        public Mat3 TurnMatrix;
        public Vector3 InvMass;
        public Mat3 InvI;
        public Vector3 Com;
        public Vector3 Acc;
        public Vector3 AngularAcc;
        public Quaternion Rot;
        public Quaternion StartRot;
        public bool Moves;
        public bool Carried;
    }
}
