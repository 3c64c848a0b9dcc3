/*
 * Supplies the scenes that physics tests run on. PhysicsScene makes single objects, ContactProbe
 * logs the contact calls an object receives, and TestRagdoll builds a jointed figure and measures
 * it. The builders give an object its place and collider before its Rigidbody. In the ragdoll,
 * Build creates each part and ties it to one that already exists, so Parts and Joints run from the
 * hips outwards, an order that the reach calculation relies on.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Phys;

/// <summary>Small builders for physics scenes.</summary>
internal static class PhysicsScene
{
    /// <summary>A static ground slab whose top face is at y = 0.</summary>
    public static SceneObject Ground(float size = 100f)
    {
        var o = new SceneObject("Plane");
        // Half of the slab's height of 1 lies below the centre, which brings the top to 0. With no
        // Rigidbody added, the slab stays where it is.
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    /// <summary>
    /// The position is the box's centre and the size its full edge lengths, so a default box rests
    /// on the ground at y = 0.5. A null size gives a unit cube.
    /// </summary>
    public static Rigidbody Box(Vector3 at, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// The position is the centre, so a ball at rest on the ground stands at y = radius. Mass keeps
    /// the Rigidbody's default.
    /// </summary>
    public static Rigidbody Ball(Vector3 at, float radius = 0.5f, string name = "ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<Rigidbody>();
    }

    /// <summary>A trigger box with no body, as a hit zone standing in the world.</summary>
    public static BoxCollider Zone(Vector3 at, Vector3 size, string name = "zone", int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        BoxCollider c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return c;
    }

    /// <summary>A small, fast, gravity-free trigger ball with a body: a bullet.</summary>
    public static Rigidbody Bullet(Vector3 at, Vector3 velocity, int layer = 0, float radius = 0.05f)
    {
        var o = new SceneObject("bullet") { Layer = layer };
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = true;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        // With gravity off, and as a trigger that contacts do not stop, the ball keeps to a
        // straight line, so tests can work out where and when it meets something.
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }
}

/// <summary>Writes every contact call it hears into a shared journal.</summary>
public sealed class ContactProbe : Component
{
    /// <summary>
    /// One list for all probes, so calls on different objects keep their order relative to each
    /// other. Being static it outlives a test; clear it before relying on its contents.
    /// </summary>
    public static readonly List<string> Journal = new();

    public Action<ContactProbe, Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        // Logged before the callback runs, so this entry stands ahead of any that the callback
        // itself brings about.
        Journal.Add(Name + ".enter:" + other.Name);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Journal.Add(Name + ".stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add(Name + ".exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision) => Journal.Add(Name + ".hit:" + collision.Collider.Name);

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add(Name + ".leave:" + collision.Collider.Name);

    /// <summary>
    /// Copies the matching entries in the order they were logged. Entries start with the object's
    /// name and a dot, so "a." selects one object, while "a" would also take in "arm.enter:...".
    /// </summary>
    public static List<string> Only(string prefix) => Journal.Where(j => j.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}

/// <summary>A six-part ragdoll in a character's hierarchy: hips, chest (with the head), two arms and two legs, tied by ball joints.</summary>
internal sealed class TestRagdoll
{
    /// <summary>
    /// In order of creation: hips, chest, then left arm, left leg, right arm, right leg.
    /// ReachFromHips returns its lengths in this same order.
    /// </summary>
    public readonly List<Rigidbody> Parts = new();
    /// <summary>
    /// A joint to a part comes after the joint that ties that part itself, because Build works
    /// outwards from the hips.
    /// </summary>
    public readonly List<BallJoint> Joints = new();
    public SceneObject Root = null!;

    /// <summary>
    /// Holds because Build makes the hips before any other part; on a ragdoll without parts this
    /// throws.
    /// </summary>
    public Rigidbody Hips => Parts[0];

    public static TestRagdoll Build(Vector3 at, string name = "ragdoll")
    {
        var r = new TestRagdoll { Root = new SceneObject(name) };
        r.Root.Transform.Position = at;
        Rigidbody hips = r.Part("hips", r.Root.Transform, new Vector3(0f, 1f, 0f), 3f, o => o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.25f, 0.25f));
        Rigidbody chest = r.Part("chest", hips.Transform, new Vector3(0f, 0.35f, 0f), 3f, o =>
        {
            o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.25f);
            SphereCollider head = o.AddComponent<SphereCollider>();
            head.Center = new Vector3(0f, 0.35f, 0f);
            head.Radius = 0.13f;
        });
        // The anchor is in the chest's space: 0.2 below its centre, which is 0.35 - 0.2 = 0.15
        // above the centre of the hips.
        r.Tie(chest, hips, new Vector3(0f, -0.2f, 0f), 30f, 20f);
        // Takes just the values -1 and 1, which mirror the x offsets for left and right.
        for (int side = -1; side <= 1; side += 2)
        {
            Rigidbody arm = r.Part(side < 0 ? "arm.L" : "arm.R", chest.Transform, new Vector3(side * 0.28f, -0.1f, 0f), 1f, Limb(0.06f, 0.55f));
            r.Tie(arm, chest, new Vector3(0f, 0.25f, 0f), 70f, 30f);
            // The leg's centre is at height 0.45 above the root and its capsule reaches 0.425
            // down, so the feet start 0.025 above the root's level.
            Rigidbody leg = r.Part(side < 0 ? "leg.L" : "leg.R", hips.Transform, new Vector3(side * 0.12f, -0.55f, 0f), 2f, Limb(0.08f, 0.85f));
            r.Tie(leg, hips, new Vector3(0f, 0.4f, 0f), 50f, 20f);
        }

        return r;
    }

    /// <summary>
    /// Returns the set-up step for Part to run later. The height is the whole length with both
    /// round caps: 0.85 reaches 0.425 either way from the centre.
    /// </summary>
    private static Action<SceneObject> Limb(float radius, float length) => o =>
    {
        CapsuleCollider c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = length;
    };

    private Rigidbody Part(string name, Transform parent, Vector3 local, float mass, Action<SceneObject> shape)
    {
        var o = new SceneObject(name);
        // Passing false and then setting the local position places the part relative to its
        // parent, so the whole figure follows the root.
        o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = local;
        shape(o);
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        Parts.Add(rb);
        return rb;
    }

    /// <summary>
    /// The joint sits on the outer part. ConnectedAnchor is left to be placed automatically from
    /// where the bodies stand, so both must be in their built pose when this is called. The twist
    /// limit is the same in both directions.
    /// </summary>
    private void Tie(Rigidbody part, Rigidbody to, Vector3 anchor, float swing, float twist)
    {
        BallJoint j = part.SceneObject.AddComponent<BallJoint>();
        j.ConnectedBody = to;
        j.Anchor = anchor;
        j.Axis = Vector3.UnitY;
        j.SwingLimit = swing;
        j.LowTwistLimit = -twist;
        j.HighTwistLimit = twist;
        Joints.Add(j);
    }

    /// <summary>How far each part can be from the hips with every joint held: the limbs' lengths along its chain.</summary>
    public List<float> ReachFromHips()
    {
        // Starts from the hips at 0 and adds one joint at a time. A joint whose ConnectedBody has
        // no entry yet makes the lookup throw, which is why the order of Joints matters.
        var reach = new Dictionary<Rigidbody, float> { [Hips] = 0f };
        foreach (BallJoint j in Joints)
        {
            Rigidbody to = j.ConnectedBody!;
            Vector3 anchor = j.Transform.TransformPoint(j.Anchor);
            // Inner part to anchor, plus anchor to outer part. The chest gets 0.15 + 0.2 = 0.35;
            // an arm gets 0.35 + 0.318 + 0.25 = 0.918, the figure with its limbs pulled straight.
            reach[j.SceneObject.GetComponent<Rigidbody>()!] = reach[to] + Vector3.Distance(to.Transform.Position, anchor) + Vector3.Distance(anchor, j.Transform.Position);
        }

        return Parts.Select(p => reach[p]).ToList();
    }

    /// <summary>The largest gap between a joint's anchor on its part and on the body it is tied to.</summary>
    public float WidestJointGap()
    {
        float widest = 0f;
        foreach (BallJoint j in Joints)
        {
            Vector3 own = j.Transform.TransformPoint(j.Anchor);
            // Each anchor is stored in its own body's space, so both go to world space before they
            // are compared.
            Vector3 other = j.ConnectedBody!.Transform.TransformPoint(j.ConnectedAnchor);
            widest = MathF.Max(widest, Vector3.Distance(own, other));
        }

        return widest;
    }
}
