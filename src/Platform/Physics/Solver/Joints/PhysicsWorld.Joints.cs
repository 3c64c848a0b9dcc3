using System.Numerics;

namespace Platform.Physics;

// Joints as solver rows beside the contacts: the anchors held together (a 3x3 block), and either the relative
// rotation held too (fixed) or the swing and twist kept within their limits (ball). Warm-started like contacts.
internal sealed partial class PhysicsWorld
{
    private const float JointBaumgarte = 0.25f;
    private const float MaxJointCorrection = 20f;
    private const int JointProjections = 8;

    private Joint[] joints = new Joint[16];
    private int jointCount;
    private int jointVersion;
    private int seenJointVersion = -1;
    private int seenJointBodies = -1;
    private JointRow[] jointRows = new JointRow[16];
    private int jointRowCount;

    internal int JointCount => jointCount;

    public void AddJoint(Joint j)
    {
        if (j.ListIndex >= 0)
        {
            return;
        }

        EnsureRegistered();
        if (jointCount == joints.Length)
        {
            Array.Resize(ref joints, jointCount * 2);
        }

        j.ListIndex = jointCount;
        joints[jointCount++] = j;
        j.Configured = false;
        j.WarmStep = -10;
        jointVersion++;
    }

    public void RemoveJoint(Joint j)
    {
        int i = j.ListIndex;
        if (i < 0)
        {
            return;
        }

        jointCount--;
        Joint last = joints[jointCount];
        joints[i] = last;
        last.ListIndex = i;
        joints[jointCount] = null!;
        j.ListIndex = -1;
        j.LinkedOwn?.WakeUp();
        j.LinkedConnected?.WakeUp();
        jointVersion++;
    }

    public void JointsChanged() => jointVersion++;

    /// <summary>Whether a joint between the two keeps them from colliding.</summary>
    private static bool JointedApart(Rigidbody a, Rigidbody b)
    {
        List<Rigidbody> apart = a.JointedApart;
        for (int i = 0; i < apart.Count; i++)
        {
            if (ReferenceEquals(apart[i], b))
            {
                return true;
            }
        }

        return false;
    }

    // Which body each joint moves, and which pairs of bodies it keeps apart, after any change.
    private void RefreshJointLinks()
    {
        if (jointVersion == seenJointVersion && bodySetVersion == seenJointBodies)
        {
            return;
        }

        seenJointVersion = jointVersion;
        seenJointBodies = bodySetVersion;
        for (int i = 0; i < bodyCount; i++)
        {
            bodies[i].JointedApart.Clear();
        }

        for (int i = 0; i < jointCount; i++)
        {
            Joint j = joints[i];
            Rigidbody? own = j.Body;
            Rigidbody? other = j.ConnectedBody;
            j.LinkedOwn = own != null && own.ListIndex >= 0 ? own : null;
            j.LinkedConnected = other;
            if (!j.EnableCollision && j.LinkedOwn != null && other != null && other.ListIndex >= 0 && other != own)
            {
                j.LinkedOwn.JointedApart.Add(other);
                other.JointedApart.Add(j.LinkedOwn);
            }
        }
    }

    private void BuildJoints(float dt)
    {
        jointRowCount = 0;
        if (jointCount == 0)
        {
            return;
        }

        if (jointRows.Length < jointCount)
        {
            Array.Resize(ref jointRows, joints.Length);
        }

        int staticIndex = bodyCount;
        for (int i = 0; i < jointCount; i++)
        {
            Joint j = joints[i];
            Rigidbody? a = j.LinkedOwn;
            Rigidbody? b = j.LinkedConnected;
            if (a == null || a.ListIndex < 0 || a == b || (b != null && b.ListIndex < 0))
            {
                continue;
            }

            if (!a.IsDynamic && (b == null || !b.IsDynamic))
            {
                continue;
            }

            if (!a.Simulated && (b == null || !b.Simulated))
            {
                // Resting together: nothing to hold unless something moved one of them.
                if (!MovedKinematic(a) && !MovedKinematic(b))
                {
                    continue;
                }

                WakeIfDynamic(a);
                WakeIfDynamic(b);
            }
            else if (!a.Simulated || (b != null && !b.Simulated))
            {
                // One falls, so the other wakes: a ragdoll moves and sleeps as one.
                WakeIfDynamic(a.Simulated ? b : a);
            }

            if (b != null && a.Simulated && b.Simulated)
            {
                Union(a.ListIndex, b.ListIndex);
            }

            if (!j.Configured)
            {
                Configure(j, a, b);
            }

            ref JointRow r = ref jointRows[jointRowCount++];
            BuildRow(ref r, j, a, b, staticIndex, dt);
        }
    }

    // The rest pose: where the bodies are now.
    private static void Configure(Joint j, Rigidbody a, Rigidbody? b)
    {
        Vector3 world = Vector3.Transform(j.Anchor, a.Transform.LocalToWorldMatrix);
        if (j.AutoConfigureConnectedAnchor)
        {
            j.ConnectedAnchorValue = b != null ? Vector3.Transform(world, b.Transform.WorldToLocalMatrix) : world;
        }

        Quaternion qb = b != null ? b.Rot : Quaternion.Identity;
        j.RestRelative = Quaternion.Normalize(Quaternion.Inverse(qb) * a.Rot);
        j.Configured = true;
        j.WarmStep = -10;
    }

    private void BuildRow(ref JointRow r, Joint j, Rigidbody a, Rigidbody? b, int staticIndex, float dt)
    {
        r.Joint = j;
        r.A = a.ListIndex;
        r.B = b != null ? b.ListIndex : staticIndex;
        ref SolverBody sa = ref solverBodies[r.A];
        ref SolverBody sb = ref solverBodies[r.B];
        Vector3 pa = Vector3.Transform(j.Anchor, a.Transform.LocalToWorldMatrix);
        Vector3 pb = b != null ? Vector3.Transform(j.ConnectedAnchorValue, b.Transform.LocalToWorldMatrix) : j.ConnectedAnchorValue;
        r.RA = pa - sa.Com;
        r.RB = pb - sb.Com;
        r.LocalA = Vector3.Transform(pa - a.Pos, Quaternion.Inverse(a.Rot));
        r.LocalB = b != null ? Vector3.Transform(pb - b.Pos, Quaternion.Inverse(b.Rot)) : pb;
        r.PointMass = PointMatrix(sa, sb, r.RA, r.RB).Inverse();
        r.PointError = Clamp((pb - pa) * (JointBaumgarte / dt), MaxJointCorrection);
        bool warm = j.WarmStep == StepCount - 1;
        r.AccPoint = warm ? j.AccPoint : Vector3.Zero;

        Quaternion qa = a.Rot;
        Quaternion qb = b != null ? b.Rot : Quaternion.Identity;
        Quaternion rest = qb * j.RestRelative;
        r.Fixed = j is FixedJoint;
        r.Twist = false;
        r.Swing = false;
        if (r.Fixed)
        {
            // The turn that would bring the body back to rest, as an angular velocity over the step.
            Quaternion e = rest * Quaternion.Inverse(qa);
            if (e.W < 0f)
            {
                e = -e;
            }

            r.AngularMass = (sa.InvI + sb.InvI).Inverse();
            r.AngularError = Clamp(new Vector3(e.X, e.Y, e.Z) * (2f * JointBaumgarte / dt), MaxJointCorrection);
            r.AccAngular = warm ? j.AccAngular : Vector3.Zero;
            return;
        }

        var ball = (BallJoint)j;
        Vector3 u = j.Axis;
        Vector3 axisNow = Vector3.Transform(u, qa);
        if (ball.SwingLimit < 180f)
        {
            Vector3 axisRest = Vector3.Transform(u, rest);
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(axisRest, axisNow), -1f, 1f));
            Vector3 n = Vector3.Cross(axisRest, axisNow);
            float len = n.Length();
            if (len > 1e-6f)
            {
                n /= len;
                float room = (ball.SwingLimit * MathUtil.Deg2Rad) - angle;
                r.Swing = true;
                r.SwingAxis = n;
                r.SwingMass = AngularMass(sa, sb, n);
                r.SwingBias = LimitBias(room, dt);
                r.AccSwing = warm ? j.AccSwing : 0f;
            }
        }

        float low = ball.LowTwistLimit;
        float high = ball.HighTwistLimit;
        if (low > -180f || high < 180f)
        {
            // The twist about the axis left once the swing that moved the axis is taken out.
            Quaternion d = Quaternion.Inverse(rest) * qa;
            if (d.W < 0f)
            {
                d = -d;
            }

            float twist = 2f * MathF.Atan2(Vector3.Dot(new Vector3(d.X, d.Y, d.Z), u), d.W);
            float roomHigh = (high * MathUtil.Deg2Rad) - twist;
            float roomLow = twist - (low * MathUtil.Deg2Rad);
            float side = roomHigh <= roomLow ? 1f : -1f;
            float room = MathF.Min(roomHigh, roomLow);
            r.Twist = true;
            r.TwistAxis = axisNow * side;
            r.TwistMass = AngularMass(sa, sb, axisNow);
            r.TwistBias = LimitBias(room, dt);
            r.AccTwist = warm && j.TwistSide == side ? j.AccTwist : 0f;
            j.TwistSide = side;
        }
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

    // A limit is a one-sided row, like a contact: room left may be closed within the step, an overrun is pushed back.
    private static float LimitBias(float room, float dt) =>
        room > 0f ? -room / dt : MathF.Min(JointBaumgarte * -room / dt, MaxJointCorrection);

    private static Vector3 Clamp(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max ? v * (max / len) : v;
    }

    private void WarmStartJoints()
    {
        for (int i = 0; i < jointRowCount; i++)
        {
            ref JointRow r = ref jointRows[i];
            ref SolverBody a = ref solverBodies[r.A];
            ref SolverBody b = ref solverBodies[r.B];
            PushPoint(ref a, ref b, r.RA, r.RB, r.AccPoint);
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

    private void SolveJoints()
    {
        for (int i = 0; i < jointRowCount; i++)
        {
            ref JointRow r = ref jointRows[i];
            ref SolverBody a = ref solverBodies[r.A];
            ref SolverBody b = ref solverBodies[r.B];
            if (r.Fixed)
            {
                Vector3 dw = b.W - a.W;
                Vector3 l = -r.AngularMass.Times(dw + r.AngularError);
                PushAngular(ref a, ref b, l);
                r.AccAngular += l;
            }
            else
            {
                if (r.Swing)
                {
                    float vn = Vector3.Dot(b.W - a.W, r.SwingAxis);
                    float acc = MathF.Max(r.AccSwing + ((r.SwingBias - vn) * r.SwingMass), 0f);
                    PushAngular(ref a, ref b, r.SwingAxis * (acc - r.AccSwing));
                    r.AccSwing = acc;
                }

                if (r.Twist)
                {
                    float vn = Vector3.Dot(b.W - a.W, r.TwistAxis);
                    float acc = MathF.Max(r.AccTwist + ((r.TwistBias - vn) * r.TwistMass), 0f);
                    PushAngular(ref a, ref b, r.TwistAxis * (acc - r.AccTwist));
                    r.AccTwist = acc;
                }
            }

            // The anchors last: holding them together matters most.
            Vector3 va = a.V + Vector3.Cross(a.W, r.RA);
            Vector3 vb = b.V + Vector3.Cross(b.W, r.RB);
            Vector3 p = -r.PointMass.Times(vb - va + r.PointError);
            PushPoint(ref a, ref b, r.RA, r.RB, p);
            r.AccPoint += p;
        }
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

    private struct JointRow
    {
        public Joint Joint;
        public int A;
        public int B;
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 LocalA;
        public Vector3 LocalB;
        public Mat3 PointMass;
        public Vector3 PointError;
        public Vector3 AccPoint;
        public bool Fixed;
        public Mat3 AngularMass;
        public Vector3 AngularError;
        public Vector3 AccAngular;
        public bool Swing;
        public Vector3 SwingAxis;
        public float SwingMass;
        public float SwingBias;
        public float AccSwing;
        public bool Twist;
        public Vector3 TwistAxis;
        public float TwistMass;
        public float TwistBias;
        public float AccTwist;
    }
}
