using System.Numerics;

namespace Platform.Physics;

// Sequential impulses over the joint and contact rows, then the rolling resistance of round things.
internal sealed partial class PhysicsWorld
{
    private void Solve(float dt)
    {
        WarmStartJoints();
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.AccN != 0f || c.AccT1 != 0f || c.AccT2 != 0f)
            {
                ref SolverBody a = ref solverBodies[c.A];
                ref SolverBody b = ref solverBodies[c.B];
                Push(ref a, ref b, c.N, c.IAN, c.IBN, c.AccN);
                Push(ref a, ref b, c.T1, c.IAT1, c.IBT1, c.AccT1);
                Push(ref a, ref b, c.T2, c.IAT2, c.IBT2, c.AccT2);
            }
        }

        int iterations = Math.Max(1, SolverIterations);
        for (int it = 0; it < iterations; it++)
        {
            SolveJoints();
            for (int i = 0; i < contactCount; i++)
            {
                ref Contact c = ref contacts[i];
                ref SolverBody a = ref solverBodies[c.A];
                ref SolverBody b = ref solverBodies[c.B];

                float maxF = c.Friction * c.AccN;
                if (maxF > 0f)
                {
                    float vt = Vector3.Dot(b.V - a.V, c.T1) + Vector3.Dot(b.W, c.BT1) - Vector3.Dot(a.W, c.AT1);
                    float acc = Math.Clamp(c.AccT1 - (vt * c.MT1), -maxF, maxF);
                    Push(ref a, ref b, c.T1, c.IAT1, c.IBT1, acc - c.AccT1);
                    c.AccT1 = acc;

                    vt = Vector3.Dot(b.V - a.V, c.T2) + Vector3.Dot(b.W, c.BT2) - Vector3.Dot(a.W, c.AT2);
                    acc = Math.Clamp(c.AccT2 - (vt * c.MT2), -maxF, maxF);
                    Push(ref a, ref b, c.T2, c.IAT2, c.IBT2, acc - c.AccT2);
                    c.AccT2 = acc;
                }

                float vn = Vector3.Dot(b.V - a.V, c.N) + Vector3.Dot(b.W, c.BN) - Vector3.Dot(a.W, c.AN);
                float accN = MathF.Max(c.AccN + ((c.Bias - vn) * c.MN), 0f);
                Push(ref a, ref b, c.N, c.IAN, c.IBN, accN - c.AccN);
                c.AccN = accN;
            }
        }
    }

    private void ResistRolling()
    {
        for (int i = 0; i < contactCount; i++)
        {
            ref Contact c = ref contacts[i];
            if (c.Roll <= 0f || c.AccN <= 0f)
            {
                continue;
            }

            ref SolverBody a = ref solverBodies[c.A];
            ref SolverBody b = ref solverBodies[c.B];
            // Rolling and spinning alike: a point contact has nothing else to stop a ball turning on the spot.
            Vector3 rolling = b.W - a.W;
            float speed = rolling.Length();
            if (speed < 1e-6f)
            {
                continue;
            }

            Vector3 u = rolling / speed;
            Vector3 ia = a.InvI.Times(u);
            Vector3 ib = b.InvI.Times(u);
            float k = Vector3.Dot(ia, u) + Vector3.Dot(ib, u);
            if (k <= 1e-12f)
            {
                continue;
            }

            float j = MathF.Min(speed / k, c.Roll * c.AccN);
            a.W += ia * j;
            b.W -= ib * j;
        }
    }

    private static void Push(ref SolverBody a, ref SolverBody b, Vector3 dir, Vector3 turnA, Vector3 turnB, float lambda)
    {
        Vector3 impulse = dir * lambda;
        a.V -= impulse * a.InvMass;
        a.W -= turnA * lambda;
        b.V += impulse * b.InvMass;
        b.W += turnB * lambda;
    }

    private struct SolverBody
    {
        public Vector3 V;
        public Vector3 W;
        public Vector3 InvMass;
        public Mat3 InvI;
        public Vector3 Com;
    }
}
