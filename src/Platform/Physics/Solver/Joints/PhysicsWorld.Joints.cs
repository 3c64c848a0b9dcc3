/*
 * Registers joints, links them to bodies and builds the solver rows for each step. Adding,
 * removing or changing a joint only raises a version; the next link refresh then works out again
 * which bodies it ties and which pairs may not collide. The row build reads those links, so the
 * refresh must come first, and it also needs the solver bodies filled in, since rows take mass and
 * centres from them. Rows are rebuilt each step, while the rest pose and last impulses live on the
 * joint and carry over.
 */
using System.Numerics;

namespace Platform.Physics;

// Joints as rows beside the contacts: which joints take part, what they tie, and their rows for the step: the
// anchors held together (a 3x3 block), and the relative turn held (fixed) or kept within limits (ball).
internal sealed partial class PhysicsWorld
{
    private const float MaxJointCorrection = 20f;
    /// <summary>
    /// Closing one joint's gap can reopen its neighbour's in a chain, so the projection goes over
    /// the rows this many times.
    /// </summary>
    private const int JointProjections = 8;

    private Joint[] joints = new Joint[16];
    private int jointCount;
    private int jointVersion;
    private int seenJointVersion = -1;
    private int seenJointBodies = -1;
    private JointRow[] jointRows = new JointRow[16];
    private int jointRowCount;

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
        // Warm starting needs the number of the step just before, so -10 makes the first row start
        // from zero impulses.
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

        // The last joint fills the hole, so removal shifts nothing but changes the order: taking 0
        // out of 0, 1, 2 leaves 2, 1. The index of j is cleared after the move because j may
        // itself be the last.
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

    /// <summary>
    /// Links are cached, so a change to a joint's bodies or its collision flag has no effect on
    /// them until the version rises.
    /// </summary>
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
            // An unregistered own body becomes null, but the connected one is kept as it is: null
            // there means tied to the world, and an unregistered body must make the build skip the
            // joint instead.
            j.LinkedOwn = own != null && own.ListIndex >= 0 ? own : null;
            j.LinkedConnected = other;
            if (!j.EnableCollision && j.LinkedOwn != null && other != null && other.ListIndex >= 0 && other != own)
            {
                // Entered on both sides, so JointedApart need search just one body's list.
                j.LinkedOwn.JointedApart.Add(other);
                other.JointedApart.Add(j.LinkedOwn);
            }
        }
    }

    private void BuildJoints()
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

        // The solver slot after the last body stands for the world; ProjectJoints recognises it by
        // an index not below bodyCount.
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

            // Skipped joints take no row, so row and joint indices differ and each row carries its
            // joint.
            ref JointRow r = ref jointRows[jointRowCount++];
            BuildRow(ref r, j, a, b, staticIndex);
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
        // A's turn as seen from B. With B at 30 degrees and A at 50 about one axis, this is 20;
        // once B reaches 90, Measure expects A at 110.
        j.RestRelative = Quaternion.Normalize(Quaternion.Inverse(qb) * a.Rot);
        j.Configured = true;
        j.WarmStep = -10;
    }

    private void BuildRow(ref JointRow r, Joint j, Rigidbody a, Rigidbody? b, int staticIndex)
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
        // Unlike the arms, which are world offsets from the centres of mass, these are in the
        // body's unscaled frame, so ProjectJoints can find the anchors again from Pos and Rot
        // after the move.
        r.LocalA = Vector3.Transform(pa - a.Pos, Quaternion.Inverse(a.Rot));
        r.LocalB = b != null ? Vector3.Transform(pb - b.Pos, Quaternion.Inverse(b.Rot)) : pb;
        // Completes the gap: centres at 0 and 2 with arms 0.9 and -1 give -1 - 0.9 + 2 = 0.1.
        r.Centers = sb.Com - sa.Com;
        r.Rest = j.RestRelative;
        r.Axis = j.Axis;
        r.Fixed = j is FixedJoint;
        // These full ranges switch the swing and twist rows off in Measure.
        r.SwingLimit = 180f;
        r.LowTwist = -180f;
        r.HighTwist = 180f;
        if (j is BallJoint ball)
        {
            r.SwingLimit = ball.SwingLimit;
            r.LowTwist = ball.LowTwistLimit;
            r.HighTwist = ball.HighTwistLimit;
        }

        // Impulses stored in step 41 serve step 42 only; a joint that sat out a step starts from
        // zero.
        bool warm = j.WarmStep == StepCount - 1;
        r.AccPoint = warm ? j.AccPoint : Vector3.Zero;
        r.AccAngular = warm && r.Fixed ? j.AccAngular : Vector3.Zero;
        r.AccSwing = warm ? j.AccSwing : 0f;
        r.AccTwist = warm ? j.AccTwist : 0f;
        r.TwistSide = j.TwistSide;

        // The anchors' effective mass from the step's start: the arms turn little within a step.
        r.PointMass = PointMatrix(sa, sb, r.RA, r.RB).Inverse();
        // Must come last: it reads the arms, rest pose and limits set above, and clears AccTwist
        // if the nearer twist limit has changed sides.
        Measure(ref r);
    }

    private struct JointRow
    {
        public Joint Joint;
        public int A;
        public int B;

        // Fixed for the step: the arms and centres at its start, the rest pose and the limits.
        public Vector3 RA;
        public Vector3 RB;
        public Vector3 LocalA;
        public Vector3 LocalB;
        public Vector3 Centers;
        public Quaternion Rest;
        public Vector3 Axis;
        public bool Fixed;
        public float SwingLimit;
        public float LowTwist;
        public float HighTwist;

        // Measured for where the bodies are now.
        public Vector3 ArmA;
        public Vector3 ArmB;
        public Vector3 Gap;
        /// <summary>
        /// Set once per step in BuildRow, not remeasured in the substeps.
        /// </summary>
        public Mat3 PointMass;
        public Vector3 TurnError;
        public Mat3 AngularMass;
        public bool Swing;
        public Vector3 SwingAxis;
        /// <summary>
        /// Radians left before the limit, negative once past it.
        /// </summary>
        public float SwingRoom;
        public float SwingMass;
        public bool Twist;
        public Vector3 TwistAxis;
        public float TwistRoom;
        public float TwistMass;
        /// <summary>
        /// 1 when the high limit is nearer or level, -1 for the low one: limits -20 and 60 with a
        /// twist of 50 give 1 and 10 degrees of room.
        /// </summary>
        public float TwistSide;

        // Impulses of the current substep, kept for the next.
        public Vector3 AccPoint;
        public Vector3 AccAngular;
        public float AccSwing;
        public float AccTwist;
    }
}
