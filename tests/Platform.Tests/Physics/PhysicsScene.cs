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
        o.Transform.Position = new Vector3(0f, -0.5f, 0f);
        o.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return o;
    }

    public static Rigidbody Box(Vector3 at, Vector3? size = null, float mass = 1f, string name = "box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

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
        rb.UseGravity = false;
        rb.Velocity = velocity;
        return rb;
    }
}

/// <summary>Writes every contact call it hears into a shared journal.</summary>
public sealed class ContactProbe : Component
{
    public static readonly List<string> Journal = new();

    public Action<ContactProbe, Collider>? OnEnter;

    protected internal override void OnTriggerEnter(Collider other)
    {
        Journal.Add(Name + ".enter:" + other.Name);
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Journal.Add(Name + ".stay:" + other.Name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add(Name + ".exit:" + other.Name);

    protected internal override void OnCollisionEnter(Collision collision) => Journal.Add(Name + ".hit:" + collision.Collider.Name);

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add(Name + ".leave:" + collision.Collider.Name);

    public static List<string> Only(string prefix) => Journal.Where(j => j.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
