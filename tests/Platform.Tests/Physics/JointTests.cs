/*
 * Runs ball joints, fixed joints and a whole ragdoll in a live scene and checks that they hold.
 * Each test builds its bodies through PhysicsScene or TestRagdoll, sets up the joint, then steps
 * the world through Runtime. Where a joint could fail for an instant, the test steps one frame at
 * a time and keeps the worst value seen; elsewhere it looks at the state after the run. Some tests
 * set the static Physics.Gravity to zero, so that only the joint and the given velocities move the
 * bodies.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Physics;
using Platform.Tests.Core;

namespace Platform.Tests.Phys;

using Physics = Platform.Physics.Physics;

public sealed class JointTests : WorldTest
{
    /// <summary>
    /// Seconds per frame, so 50 frames make one simulated second.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_ragdoll_thrown_by_a_blast_stays_within_its_limbs_lengths_then_settles_and_sleeps()
    {
        PhysicsScene.Ground();
        TestRagdoll doll = TestRagdoll.Build(new Vector3(0f, 0.05f, 0f));
        // Measured in the built pose, before a frame has run, so that no stretch of a joint gets
        // into the allowed lengths.
        List<float> reach = doll.ReachFromHips();
        Runtime.Frames(2, Step);
        foreach (Rigidbody part in doll.Parts)
        {
            part.AddExplosionForce(40f, new Vector3(0.3f, 0.2f, 0.5f), 6f, 1f, ForceMode.Impulse);
        }

        // These maxima run over all 400 frames, 8 seconds, so a joint that springs open and closes
        // again still fails the test.
        float widestGap = 0f;
        float farthest = 0f;
        float highest = 0f;
        for (int i = 0; i < 400; i++)
        {
            Runtime.Frame(Step);
            widestGap = MathF.Max(widestGap, doll.WidestJointGap());
            highest = MathF.Max(highest, doll.Hips.Transform.Position.Y);
            for (int p = 0; p < doll.Parts.Count; p++)
            {
                float d = Vector3.Distance(doll.Parts[p].Transform.Position, doll.Hips.Transform.Position);
                // A bent limb gives a negative difference, which the starting 0 of farthest
                // discards; only stretching past the full length counts.
                farthest = MathF.Max(farthest, d - reach[p]);
            }
        }

        // The hips start at 0.05 + 1 = 1.05, so passing 2 takes a real throw. Without this check,
        // a blast that did nothing would pass the limits below.
        Assert.True(highest > 2f, "the blast did not throw it: " + highest);
        Assert.InRange(widestGap, 0f, 0.05f);
        Assert.InRange(farthest, 0f, 0.05f);
        Assert.All(doll.Parts, p => Assert.True(p.IsSleeping(), p.Name + " still awake at " + p.Velocity));
        Assert.All(doll.Parts, p => Assert.True(p.Transform.Position.Y > 0f, p.Name + " under the ground"));
    }

    [Fact]
    public void An_enabled_animator_holds_the_ragdoll_and_disabling_it_lets_the_ragdoll_fall_as_one()
    {
        PhysicsScene.Ground();
        TestRagdoll doll = TestRagdoll.Build(new Vector3(0f, 2f, 0f));
        Animator animator = doll.Root.AddComponent<Animator>();
        Runtime.Advance(1f, Step);
        // Root at 2 plus the hips' local 1 gives 3: a full second of gravity has not moved them
        // while the animator is enabled.
        Assert.Equal(3f, doll.Hips.Transform.Position.Y, 3);

        animator.Enabled = false;
        Runtime.Advance(8f, Step);

        Assert.InRange(doll.Hips.Transform.Position.Y, 0f, 0.6f);
        Assert.InRange(doll.WidestJointGap(), 0f, 0.03f);
        Assert.All(doll.Parts, p => Assert.True(p.IsSleeping(), p.Name + " still awake"));
    }

    [Fact]
    public void A_fixed_joint_carries_a_body_as_if_it_were_part_of_the_other()
    {
        PhysicsScene.Ground();
        Rigidbody block = PhysicsScene.Box(new Vector3(0f, 3f, 0f), new Vector3(1f, 1f, 1f), 2f, "block");
        Rigidbody arm = PhysicsScene.Box(new Vector3(1.2f, 3f, 0f), new Vector3(1.4f, 0.2f, 0.2f), 0.5f, "arm");
        FixedJoint weld = arm.SceneObject.AddComponent<FixedJoint>();
        weld.ConnectedBody = block;
        // Taken in world space, but the block is still unturned here, so it serves as an offset in
        // the block's own space too.
        Vector3 offset = arm.Transform.Position - block.Transform.Position;
        block.AngularVelocity = new Vector3(0f, 2f, 1f);

        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            Runtime.Frame(Step);
            // The place a rigidly attached arm would have: the starting offset turned by the
            // block's present rotation and added to its present position.
            Vector3 expected = block.Transform.Position + Vector3.Transform(offset, block.Transform.Rotation);
            worst = MathF.Max(worst, Vector3.Distance(expected, arm.Transform.Position));
        }

        Assert.InRange(worst, 0f, 0.05f);
        // Both bodies start unturned, so any angle between them now is the weld giving way in
        // rotation.
        float turn = MathUtil.Angle(block.Transform.Rotation, arm.Transform.Rotation);
        Assert.InRange(turn, 0f, 2f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    public void A_hanging_body_swings_no_farther_than_its_swing_limit(float limit)
    {
        Rigidbody bob = PhysicsScene.Box(new Vector3(0f, 4f, 0f), new Vector3(0.2f, 1f, 0.2f), 1f, "bob");
        BallJoint j = bob.SceneObject.AddComponent<BallJoint>();
        // The middle of the top face, at world height 4 + 0.5 = 4.5. No ConnectedBody is set, so
        // the gap below is measured to that fixed world point.
        j.Anchor = new Vector3(0f, 0.5f, 0f);
        j.Axis = Vector3.UnitY;
        j.SwingLimit = limit;
        bob.Velocity = new Vector3(6f, 0f, 0f);

        float widest = 0f;
        float gap = 0f;
        for (int i = 0; i < 150; i++)
        {
            Runtime.Frame(Step);
            // Rounding can take the dot product just past 1, where Acos gives NaN, and MathF.Max
            // would then carry the NaN through to the end.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(bob.Transform.Up, Vector3.UnitY), -1f, 1f)) * MathUtil.Rad2Deg);
            gap = MathF.Max(gap, Vector3.Distance(bob.Transform.TransformPoint(j.Anchor), new Vector3(0f, 4.5f, 0f)));
        }

        // The lower bound proves that the swing came near its limit at all: for 30 degrees the
        // widest swing must lie between 20 and 33.
        Assert.InRange(widest, limit - 10f, limit + 3f);
        Assert.InRange(gap, 0f, 0.03f);
    }

    [Fact]
    public void A_spun_body_twists_only_between_its_twist_limits()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody rod = PhysicsScene.Box(Vector3.Zero, new Vector3(0.2f, 1f, 0.6f), 1f, "rod");
        BallJoint j = rod.SceneObject.AddComponent<BallJoint>();
        j.Anchor = new Vector3(0f, 0.5f, 0f);
        j.Axis = Vector3.UnitY;
        j.LowTwistLimit = -10f;
        j.HighTwistLimit = 25f;
        rod.AngularVelocity = new Vector3(0f, 8f, 0f);

        float most = float.NegativeInfinity;
        for (int i = 0; i < 100; i++)
        {
            Runtime.Frame(Step);
            Vector3 side = rod.Transform.Right;
            // A turn by t about +Y takes Right to (cos t, 0, -sin t), so negating Z gives back t
            // with its sign: at 25 degrees Right is (0.906, 0, -0.423).
            most = MathF.Max(most, MathF.Atan2(-side.Z, side.X) * MathUtil.Rad2Deg);
        }

        Assert.InRange(most, 20f, 28f);

        // Spun back from wherever the first half left it, so one run tests both limits, 25 and
        // then -10.
        rod.AngularVelocity = new Vector3(0f, -8f, 0f);
        float least = float.PositiveInfinity;
        for (int i = 0; i < 100; i++)
        {
            Runtime.Frame(Step);
            Vector3 side = rod.Transform.Right;
            least = MathF.Min(least, MathF.Atan2(-side.Z, side.X) * MathUtil.Rad2Deg);
        }

        Assert.InRange(least, -13f, -7f);
    }

    [Fact]
    public void Bodies_tied_by_a_joint_do_not_collide_unless_told_to()
    {
        Physics.Gravity = Vector3.Zero;
        Rigidbody a = PhysicsScene.Box(Vector3.Zero, name: "a");
        // Unit boxes 0.6 apart overlap by 0.4, so they would push each other at once if they
        // collided.
        Rigidbody b = PhysicsScene.Box(new Vector3(0.6f, 0f, 0f), name: "b");
        BallJoint j = b.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = a;
        // Swing and twist are opened to a half turn so that no limit pushes the bodies; motion
        // after the switch below then comes from the collision.
        j.SwingLimit = 180f;
        j.LowTwistLimit = -180f;
        j.HighTwistLimit = 180f;

        Runtime.Frames(10, Step);
        Assert.Equal(0f, a.Velocity.Length(), 3);

        j.EnableCollision = true;
        Runtime.Frames(10, Step);
        Assert.True(a.Velocity.Length() > 0.01f || a.AngularVelocity.Length() > 0.01f, "the overlap pushed nothing");
    }

    [Fact]
    public void The_connected_anchor_is_placed_on_the_anchor_as_soon_as_the_joint_is_set_up()
    {
        Rigidbody a = PhysicsScene.Box(new Vector3(0f, 5f, 0f), name: "a");
        Rigidbody b = PhysicsScene.Box(new Vector3(1f, 5f, 0f), name: "b");
        BallJoint j = b.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = a;
        j.Anchor = new Vector3(-0.5f, 0f, 0f);

        // b's anchor stands at world x 1 - 0.5 = 0.5, level with a, which is (0.5, 0, 0) in a's
        // space. No frame has run before this is read.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), j.ConnectedAnchor);

        // Setting the anchor by hand turns the automatic placing off. The two anchors now stand
        // about 1.12 apart, and the joint has 30 frames to close that. There is no ground, so both
        // bodies fall and only the gap is checked.
        j.ConnectedAnchor = new Vector3(0f, 1f, 0f);
        Assert.False(j.AutoConfigureConnectedAnchor);
        Runtime.Frames(30, Step);
        Assert.InRange(Vector3.Distance(b.Transform.TransformPoint(j.Anchor), a.Transform.TransformPoint(j.ConnectedAnchor)), 0f, 0.03f);
    }
}
