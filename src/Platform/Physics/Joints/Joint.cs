using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Ties the rigid body on its object to a connected body (or to a fixed point in the world when there is
/// none), solved with the contacts every step. The placement both have when the joint first takes part is its
/// rest pose. The two bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;
    private Vector3 axis = Vector3.UnitX;

    // World bookkeeping, and the rest pose taken when the joint first took part.
    internal int ListIndex = -1;
    internal bool Configured;
    internal Quaternion RestRelative = Quaternion.Identity;
    internal Rigidbody? LinkedOwn;
    internal Rigidbody? LinkedConnected;

    // Impulses of the last step, to start the next one from.
    internal int WarmStep = -10;
    internal Vector3 AccPoint;
    internal Vector3 AccAngular;
    internal float AccTwist;
    internal float AccSwing;
    internal float TwistSide;

    /// <summary>The other body; null ties this one to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            if (connectedBody != value)
            {
                connectedBody = value;
                Reconfigure();
            }
        }
    }

    /// <summary>The joint's point in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Reconfigure();
        }
    }

    /// <summary>The joint's point in the connected body's local space (world space without one); setting it turns auto-configuration off.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            autoConfigure = false;
            Reconfigure();
        }
    }

    /// <summary>The body's own axis the joint twists about, in this object's local space.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            axis = value.LengthSquared() > 1e-12f ? Vector3.Normalize(value) : Vector3.UnitX;
            Reconfigure();
        }
    }

    /// <summary>When set (the default), the connected anchor is placed on the anchor as the joint first takes part.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Reconfigure();
        }
    }

    /// <summary>Whether the two bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            PhysicsWorld.Instance.JointsChanged();
        }
    }

    /// <summary>The rigid body on this object, which the joint moves.</summary>
    public Rigidbody? Body => SceneObject.GetComponent<Rigidbody>();

    internal Vector3 ConnectedAnchorValue
    {
        get => connectedAnchor;
        set => connectedAnchor = value;
    }

    internal void Reconfigure()
    {
        Configured = false;
        WarmStep = -10;
        PlaceConnectedAnchor();
        PhysicsWorld.Instance.JointsChanged();
    }

    // The connected anchor sits on the anchor as things stand now; the first step takes the rest pose the same way.
    internal void PlaceConnectedAnchor()
    {
        if (!autoConfigure)
        {
            return;
        }

        Vector3 world = Transform.TransformPoint(anchor);
        connectedAnchor = connectedBody != null ? connectedBody.Transform.InverseTransformPoint(world) : world;
    }

    protected internal override void OnEnable()
    {
        if (!Configured)
        {
            PlaceConnectedAnchor();
        }

        PhysicsWorld.Instance.AddJoint(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveJoint(this);
}
