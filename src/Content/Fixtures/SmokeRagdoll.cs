/*
 * Builds a jointed figure from nested objects, each with its own rigid body. Build works outwards
 * from the hips: Part makes an object under its parent and lets a callback add the colliders and
 * meshes through Box, Limb and Visual, then Tie joins the new body to the one it hangs from. A
 * part must therefore exist before anything is attached to it. The starting motion is given to the
 * hips at the end, when all joints are in place.
 */
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;

namespace Content.Fixtures;

/// <summary>
/// A six-part ragdoll for the smoke scene, thrown tumbling from above the ground beyond the two letters: hips, chest with
/// head, two arms and two legs, tied by ball joints, so it falls as one body and crumples where it lands.
/// </summary>
public static class SmokeRagdoll
{
    public const string RootName = "Ragdoll";

    private static readonly Color Cloth = new(0.25f, 0.3f, 0.55f);
    private static readonly Color Skin = new(0.9f, 0.7f, 0.55f);

    public static SceneObject Build()
    {
        var root = new SceneObject(RootName);
        // The root has no body and only places the figure. Every offset below is local, so this
        // tilt turns the whole pose; the soles start 1 - 0.55 - 0.43 = 0.02 above the root's
        // origin.
        root.Transform.Position = new Vector3(4.6f, 3.8f, 6.8f);
        root.Transform.Rotation = MathUtil.Euler(0f, -25f, 15f);

        Rigidbody hips = Part("Hips", root.Transform, new Vector3(0f, 1f, 0f), 3f, o => Box(o, new Vector3(0.4f, 0.25f, 0.25f), Cloth));
        Rigidbody chest = Part("Chest", hips.Transform, new Vector3(0f, 0.35f, 0f), 3f, o =>
        {
            Box(o, new Vector3(0.42f, 0.42f, 0.25f), Cloth);
            // The head is a second collider on the chest object, so it moves rigidly with the
            // chest and needs no joint. Its lowest point, 0.36 - 0.14 = 0.22, just clears the
            // chest's top at 0.21.
            SphereCollider head = o.AddComponent<SphereCollider>();
            head.Center = new Vector3(0f, 0.36f, 0f);
            head.Radius = 0.14f;
            Visual(o, PrimitiveMesh.Sphere, head.Center, new Vector3(0.28f), Skin);
        });
        Tie(chest, hips, new Vector3(0f, -0.2f, 0f), 30f, 20f);
        // Runs twice, with -1 for left and 1 for right, and the sign mirrors the x offsets.
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            // At 0.29 the arm's inner side is at 0.23, 0.02 clear of the chest's half width of
            // 0.21, so the colliders do not start overlapped.
            Rigidbody arm = Part("Arm." + s, chest.Transform, new Vector3(side * 0.29f, -0.08f, 0f), 1f, o => Limb(o, 0.06f, 0.56f, Skin));
            Tie(arm, chest, new Vector3(0f, 0.25f, 0f), 80f, 30f);
            Rigidbody leg = Part("Leg." + s, hips.Transform, new Vector3(side * 0.12f, -0.55f, 0f), 2f, o => Limb(o, 0.08f, 0.86f, Cloth));
            Tie(leg, hips, new Vector3(0f, 0.4f, 0f), 50f, 20f);
        }

        // Thrown a little, so it tumbles on the way down.
        hips.AngularVelocity = new Vector3(2.5f, 0.5f, -1.5f);
        // Only the hips are set moving; the other parts are drawn along by their joints.
        hips.Velocity = new Vector3(0f, 1.5f, 0f);
        return root;
    }

    /// <summary>
    /// The shape callback runs before the Rigidbody is added, so the body finds its colliders
    /// already present. The position is relative to the parent.
    /// </summary>
    private static Rigidbody Part(string name, Transform parent, Vector3 local, float mass, Action<SceneObject> shape)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        shape(o);
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        return rb;
    }

    private static void Box(SceneObject o, Vector3 size, Color color)
    {
        o.AddComponent<BoxCollider>().Size = size;
        Visual(o, PrimitiveMesh.Box, Vector3.Zero, size, color);
    }

    private static void Limb(SceneObject o, float radius, float length, Color color)
    {
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
        // The capsule mesh is scaled as one unit wide and two high, hence the full diameter but
        // half the length: an arm of radius 0.06 and length 0.56 gets (0.12, 0.28, 0.12).
        Visual(o, PrimitiveMesh.Capsule, Vector3.Zero, new Vector3(2f * radius, length * 0.5f, 2f * radius), color);
    }

    // The drawn shape hangs from the part unscaled, so the parts below it keep their own sizes.
    private static void Visual(SceneObject part, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Color color)
    {
        var o = new SceneObject(part.Name + " mesh");
        o.Transform.SetParent(part.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
    }

    /// <summary>
    /// The joint sits on the outer part, and the anchor is in that part's own space: 0.25 on an arm
    /// of half length 0.28 is near its upper end. Twist is measured about the part's length, Y, and
    /// is allowed equally both ways, so 20 gives -20 to 20 degrees.
    /// </summary>
    private static void Tie(Rigidbody part, Rigidbody to, Vector3 anchor, float swing, float twist)
    {
        BallJoint j = part.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = to;
        j.Anchor = anchor;
        j.Axis = Vector3.UnitY;
        j.SwingLimit = swing;
        j.LowTwistLimit = -twist;
        j.HighTwistLimit = twist;
    }
}
