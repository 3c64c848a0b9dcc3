using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A solid or trigger volume. It moves with the nearest rigid body at or above its object, or stands
/// static when there is none. Disabled colliders and colliders of inactive objects take no part.
/// </summary>
public abstract class Collider : Component
{
    private static int nextId;

    private bool isTrigger;
    private Vector3 center;
    private float friction = 0.6f;
    private float bounciness;

    // World bookkeeping.
    internal int Id = Interlocked.Increment(ref nextId);
    internal int Epoch;
    internal int ListIndex = -1;
    internal int SortIndex = -1;
    internal Rigidbody? Attached;
    internal int AttachHierarchy = -1;
    internal int AttachBodies = -1;
    internal WorldShape Shape;
    internal int ShapeVersion = int.MinValue;
    internal int ShapeParams = -1;
    internal int Params;
    internal Vector3 SweptMin;
    internal Vector3 SweptMax;
    internal Vector3 LastCenter;
    internal bool HasLast;
    internal float Reach;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                // Touches recorded as the other kind end quietly.
                isTrigger = value;
                Epoch++;
                Changed();
            }
        }
    }

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            Changed();
        }
    }

    /// <summary>Friction coefficient; two touching colliders use the average of theirs.</summary>
    public float Friction
    {
        get => friction;
        set => friction = MathF.Max(0f, value);
    }

    /// <summary>0 for no bounce, 1 for a full one; two touching colliders use the average.</summary>
    public float Bounciness
    {
        get => bounciness;
        set => bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => IsActiveAndEnabled ? PhysicsWorld.Instance.AttachedBodyOf(this) : null;

    /// <summary>World-space bounding box.</summary>
    public Bounds Bounds
    {
        get
        {
            ref WorldShape s = ref PhysicsWorld.Instance.ShapeOf(this);
            return Bounds.FromMinMax(s.Min, s.Max);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ref WorldShape s = ref PhysicsWorld.Instance.ShapeOf(this);
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                Vector3 d = position - s.Center;
                float len = d.Length();
                return len <= s.Radius ? position : s.Center + (d * (s.Radius / len));
            }

            case ShapeKind.Capsule:
            {
                Geometry.ClosestOnSegment(s.P0, s.P1, position, out Vector3 q);
                Vector3 d = position - q;
                float len = d.Length();
                return len <= s.Radius ? position : q + (d * (s.Radius / len));
            }

            case ShapeKind.Mesh:
                return s.Mesh!.ClosestPoint(s, position);

            default:
                return Geometry.ClosestOnBox(s, position);
        }
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        ref WorldShape s = ref PhysicsWorld.Instance.ShapeOf(this);
        if (!Geometry.Raycast(s, ray.Origin, ray.Direction, maxDistance, out float t, out Vector3 n))
        {
            return false;
        }

        hit = new RaycastHit { Point = ray.GetPoint(t), Normal = n, Distance = t, Collider = this };
        return true;
    }

    internal void Changed()
    {
        Params++;
        PhysicsWorld.Instance.ColliderChanged(this);
    }

    /// <summary>Whether something the shape is made from changed without the collider hearing of it (a mesh's triangles).</summary>
    internal virtual bool ShapeStale => false;

    /// <summary>Places the shape in the world from the object's local-to-world matrix.</summary>
    internal abstract void BuildShape(in Matrix4x4 m, ref WorldShape s);

    protected internal sealed override void OnEnable() => PhysicsWorld.Instance.AddCollider(this);

    protected internal sealed override void OnDisable() => PhysicsWorld.Instance.RemoveCollider(this);

    // Unit axes and their scales from a world matrix; a zero scale keeps a unit axis with zero length.
    internal static void Basis(in Matrix4x4 m, out Vector3 ax, out Vector3 ay, out Vector3 az, out Vector3 scale)
    {
        ax = new Vector3(m.M11, m.M12, m.M13);
        ay = new Vector3(m.M21, m.M22, m.M23);
        az = new Vector3(m.M31, m.M32, m.M33);
        float sx = ax.Length();
        float sy = ay.Length();
        float sz = az.Length();
        ax = sx > 1e-9f ? ax / sx : Vector3.UnitX;
        ay = sy > 1e-9f ? ay / sy : Vector3.UnitY;
        az = sz > 1e-9f ? az / sz : Vector3.UnitZ;
        scale = new Vector3(sx, sy, sz);
    }
}
