using System.Numerics;

namespace Platform.Physics;

/// <summary>How a force argument changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, applied over the step: mass matters.</summary>
    Force = 0,

    /// <summary>An acceleration over the step: mass ignored.</summary>
    Acceleration = 5,

    /// <summary>An instant change of momentum: mass matters.</summary>
    Impulse = 1,

    /// <summary>An instant change of velocity: mass ignored.</summary>
    VelocityChange = 2,
}

/// <summary>World axes along which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a body's transform is shown between two physics steps.</summary>
public enum RigidbodyInterpolation
{
    /// <summary>The transform holds the pose of the last step.</summary>
    None = 0,

    /// <summary>The transform shows the pose between the last two steps, as far along as the frame is.</summary>
    Interpolate = 1,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Collide = 0,
    Ignore = 1,
}

/// <summary>What a ray cast found.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    public Vector3 Normal { get; internal set; }

    public float Distance { get; internal set; }

    public Collider Collider { get; internal set; }

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public readonly Transform Transform => Collider.Transform;

    public readonly SceneObject SceneObject => Collider.SceneObject;
}

/// <summary>One point of a touch between two colliders.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, float separation)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
    }

    /// <summary>Where the two touch; for a gap closed during the step, where they met.</summary>
    public Vector3 Point { get; }

    /// <summary>Points toward the receiver of the call, away from the other collider.</summary>
    public Vector3 Normal { get; }

    public float Separation { get; }
}

/// <summary>
/// A touch between two solid colliders, as seen by one side. The world reuses these objects:
/// copy what you need to keep beyond the call.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's velocity minus the receiver's, at the moment of contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total impulse of the contact in its last step.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; private set; }

    public ContactPoint GetContact(int index) =>
        index >= 0 && index < ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void ClearContacts() => ContactCount = 0;

    internal void AddContact(in ContactPoint p)
    {
        if (ContactCount < contacts.Length)
        {
            contacts[ContactCount++] = p;
        }
    }
}
