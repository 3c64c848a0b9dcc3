using System.Numerics;

namespace Platform.Physics;

// The joint rows in the substeps: measured where the bodies are, warm-started, solved as soft rows and relaxed,
// then the anchors projected together after the move.
internal sealed partial class PhysicsWorld
{
    // The rows' directions and errors for where the bodies are now, inside the step's substeps.
    private void Measure(ref JointRow r)
    {
        MeasureArms(ref r);
        ref SolverBody sa = ref solverBodies[r.A];
        ref SolverBody sb = ref solverBodies[r.B];
        Quaternion qa = sa.Rot;
        Quaternion rest = sb.Rot * r.Rest;
        if (r.Fixed)
        {
            // The turn that would bring the body back to rest.
            Quaternion e = rest * Quaternion.Inverse(qa);
            if (e.W < 0f)
            {
                e = -e;
            }

            r.TurnError = new Vector3(e.X, e.Y, e.Z) * 2f;
            r.AngularMass = (sa.InvI + sb.InvI).Inverse();
            return;
        }

        Vector3 axisNow = Vector3.Transform(r.Axis, qa);
        r.Swing = false;
        if (r.SwingLimit < 180f)
        {
            Vector3 axisRest = Vector3.Transform(r.Axis, rest);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(axisRest, axisNow), -1f, 1f));
            Vector3 n = Vector3.Cross(axisRest, axisNow);
            float len = n.Length();
            if (len > 1e-6f)
            {
                r.Swing = true;
                r.SwingAxis = n / len;
                r.SwingRoom = (r.SwingLimit * MathUtil.Deg2Rad) - angle;
                r.SwingMass = AngularMass(sa, sb, r.SwingAxis);
            }
        }

        r.Twist = false;
        if (r.LowTwist > -180f || r.HighTwist < 180f)
        {
            // The twist about the axis left once the swing that moved the axis is taken out.
            Quaternion d = Quaternion.Inverse(rest) * qa;
            if (d.W < 0f)
            {
                d = -d;
            }

            float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), r.Axis), d.W);
            float roomHigh = (r.HighTwist * MathUtil.Deg2Rad) - twist;
            float roomLow = twist - (r.LowTwist * MathUtil.Deg2Rad);
            float side = roomHigh <= roomLow ? 1f : -1f;
            if (side != r.TwistSide)
            {
                r.AccTwist = 0f;
                r.TwistSide = side;
            }

            r.Twist = true;
            r.TwistAxis = axisNow * side;
            r.TwistRoom = MathF.Min(roomHigh, roomLow);
            r.TwistMass = AngularMass(sa, sb, axisNow);
        }
    }

    // Where the anchors are now; the turns' limits change little within a substep and are measured at its start.
    private void MeasureArms(ref JointRow r)
    {
        ref SolverBody sa = ref solverBodies[r.A];
        ref SolverBody sb = ref solverBodies[r.B];
        r.ArmA = sa.Turned ? sa.TurnMatrix.Times(r.RA) : r.RA;
        r.ArmB = sb.Turned ? sb.TurnMatrix.Times(r.RB) : r.RB;
        r.Gap = sb.Moved - sa.Moved + r.ArmB - r.ArmA + r.Centers;
    }

    // How much the anchors' gap changes for a unit impulse along each axis: the 3x3 block's effective mass, inverted by the caller.
    private static Mat3 PointMatrix(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb)
    {
        Vector3 Col(in SolverBody a, in SolverBody b, Vector3 ra, Vector3 rb, Vector3 e) =>
            (a.InvMass * e) + Vector3.Cross(a.InvI.Times(Vector3.Cross(ra, e)), ra) + (b.InvMass * e) + Vector3.Cross(b.InvI.Times(Vector3.Cross(rb, e)), rb);

        return Mat3.FromColumns(Col(a, b, ra, rb, Vector3.UnitX), Col(a, b, ra, rb, Vector3.UnitY), Col(a, b, ra, rb, Vector3.UnitZ));
    }

    private static float AngularMass(in SolverBody a, in SolverBody b, Vector3 n)
    {
        float k = Vector3.Dot(n, a.InvI.Times(n)) + Vector3.Dot(n, b.InvI.Times(n));
        return k > 1e-12f ? 1f / k : 0f;
    }

    private void WarmStartJoints()
    {
        for (int i = 0; i < jointRowCount; i++)
        {
            ref JointRow r = ref jointRows[i];
            Measure(ref r);
            ref SolverBody a = ref solverBodies[r.A];
            ref SolverBody b = ref solverBodies[r.B];
            PushPoint(ref a, ref b, r.ArmA, r.ArmB, r.AccPoint);
            if (r.Fixed)
            {
                PushAngular(ref a, ref b, r.AccAngular);
                continue;
            }

            if (r.Swing)
            {
                PushAngular(ref a, ref b, r.SwingAxis * r.AccSwing);
            }

            if (r.Twist)
            {
                PushAngular(ref a, ref b, r.TwistAxis * r.AccTwist);
            }
        }
    }

    private void SolveJoints(bool push, float invH, in Softness soft)
    {
        if (!push)
        {
            // Relaxing after the move: the anchors are where the bodies now are, and the room left to each
            // limit is less (or more) by the turn just made.
            float h = 1f / invH;
            for (int i = 0; i < jointRowCount; i++)
            {
                ref JointRow r = ref jointRows[i];
                MeasureArms(ref r);
                Vector3 turn = (solverBodies[r.B].W - solverBodies[r.A].W) * h;
                r.SwingRoom += Vector3.Dot(turn, r.SwingAxis);
                r.TwistRoom += Vector3.Dot(turn, r.TwistAxis);
            }
        }

        float biasRate = push ? soft.BiasRate : 0f;
        float massScale = push ? soft.MassScale : 1f;
        float impulseScale = push ? soft.ImpulseScale : 0f;
        for (int i = 0; i < jointRowCount; i++)
        {
            ref JointRow r = ref jointRows[i];
            ref SolverBody a = ref solverBodies[r.A];
            ref SolverBody b = ref solverBodies[r.B];
            if (r.Fixed)
            {
                Vector3 dw = b.W - a.W;
                Vector3 l = (-massScale * r.AngularMass.Times(dw + (r.TurnError * biasRate))) - (impulseScale * r.AccAngular);
                PushAngular(ref a, ref b, l);
                r.AccAngular += l;
            }
            else
            {
                if (r.Swing)
                {
                    SolveLimit(ref a, ref b, r.SwingAxis, r.SwingRoom, r.SwingMass, ref r.AccSwing, push, invH, soft);
                }

                if (r.Twist)
                {
                    SolveLimit(ref a, ref b, r.TwistAxis, r.TwistRoom, r.TwistMass, ref r.AccTwist, push, invH, soft);
                }
            }

            // The anchors last: holding them together matters most.
            Vector3 va = a.V + Vector3.Cross(a.W, r.ArmA);
            Vector3 vb = b.V + Vector3.Cross(b.W, r.ArmB);
            Vector3 p = (-massScale * r.PointMass.Times(vb - va + (r.Gap * biasRate))) - (impulseScale * r.AccPoint);
            PushPoint(ref a, ref b, r.ArmA, r.ArmB, p);
            r.AccPoint += p;
        }
    }

    // A limit is a one-sided row, like a contact: room left may be closed within the substep, an overrun is pushed back.
    private static void SolveLimit(ref SolverBody a, ref SolverBody b, Vector3 axis, float room, float mass, ref float acc, bool push, float invH, in Softness soft)
    {
        float bias = soft.OneSidedBias(room, push, invH, MaxJointCorrection, out float massScale, out float impulseScale);

        float vn = Vector3.Dot(b.W - a.W, axis);
        float impulse = (-mass * massScale * (vn + bias)) - (impulseScale * acc);
        float next = MathF.Max(acc + impulse, 0f);
        PushAngular(ref a, ref b, axis * (next - acc));
        acc = next;
    }

    // After the move: whatever gap fast turns opened between the anchors is closed by moving the bodies
    // themselves, without adding speed, so a limb never drifts off however hard it was thrown.
    private void ProjectJoints()
    {
        for (int pass = 0; pass < JointProjections; pass++)
        {
            for (int i = 0; i < jointRowCount; i++)
            {
                ref JointRow r = ref jointRows[i];
                Rigidbody a = bodies[r.A];
                Rigidbody? b = r.B < bodyCount ? bodies[r.B] : null;
                ref SolverBody sa = ref solverBodies[r.A];
                ref SolverBody sb = ref solverBodies[r.B];
                Vector3 pa = a.Pos + Vector3.Transform(r.LocalA, a.Rot);
                Vector3 pb = b != null ? b.Pos + Vector3.Transform(r.LocalB, b.Rot) : r.LocalB;
                Vector3 gap = pb - pa;
                float length = gap.Length();
                if (length < 1e-4f)
                {
                    continue;
                }

                Vector3 n = gap / length;
                Vector3 ra = pa - a.Com;
                float wa = Vector3.Dot(n * sa.InvMass, n) + Vector3.Dot(Vector3.Cross(ra, n), sa.InvI.Times(Vector3.Cross(ra, n)));
                float wb = 0f;
                Vector3 rb = Vector3.Zero;
                if (b != null)
                {
                    rb = pb - b.Com;
                    wb = Vector3.Dot(n * sb.InvMass, n) + Vector3.Dot(Vector3.Cross(rb, n), sb.InvI.Times(Vector3.Cross(rb, n)));
                }

                if (wa + wb < 1e-12f)
                {
                    continue;
                }

                Vector3 p = n * (length / (wa + wb));
                Shift(a, sa, ra, p);
                if (b != null)
                {
                    Shift(b, sb, rb, -p);
                }
            }
        }
    }

    private static void Shift(Rigidbody body, in SolverBody s, Vector3 r, Vector3 p)
    {
        if (!body.Simulated)
        {
            return;
        }

        body.Com += p * s.InvMass;
        Vector3 turn = s.InvI.Times(Vector3.Cross(r, p));
        if (turn != Vector3.Zero)
        {
            Quaternion q = body.Rot;
            q += new Quaternion(turn.X, turn.Y, turn.Z, 0f) * q * 0.5f;
            body.Rot = Quaternion.Normalize(q);
        }

        Vector3 comLocal = body.ComIsUser ? body.ComLocalUser : body.ComLocalAuto;
        body.Pos = body.Com - Vector3.Transform(comLocal, body.Rot);
    }

    private void StoreJointImpulses()
    {
        for (int i = 0; i < jointRowCount; i++)
        {
            ref JointRow r = ref jointRows[i];
            Joint j = r.Joint;
            j.AccPoint = r.AccPoint;
            j.AccAngular = r.AccAngular;
            j.AccSwing = r.AccSwing;
            j.AccTwist = r.AccTwist;
            j.TwistSide = r.TwistSide;
            j.WarmStep = StepCount;
            r.Joint = null!;
        }
    }

    // An impulse at the anchors: +p on B, -p on A.
    private static void PushPoint(ref SolverBody a, ref SolverBody b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        a.V -= p * a.InvMass;
        a.W -= a.InvI.Times(Vector3.Cross(ra, p));
        b.V += p * b.InvMass;
        b.W += b.InvI.Times(Vector3.Cross(rb, p));
    }

    // An angular impulse: +l on B, -l on A.
    private static void PushAngular(ref SolverBody a, ref SolverBody b, Vector3 l)
    {
        a.W -= a.InvI.Times(l);
        b.W += b.InvI.Times(l);
    }
}
