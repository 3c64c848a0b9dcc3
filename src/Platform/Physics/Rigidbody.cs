using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// Puts its object under physics: velocities, forces, gravity and contacts move it every physics step.
/// Velocities are in world space (angular in radians per second). When code or an animation moves the
/// object or one of its parents, the body takes the new placement as it is and keeps its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidbodyConstraints constraints;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private RigidbodyInterpolation interpolation;

    // World bookkeeping and the simulation state of the current step.
    internal int ListIndex = -1;
    internal int Depth;
    internal bool Held;
    internal bool Sleeping;
    internal float SleepTimer;
    internal Vector3 Force;
    internal Vector3 Acceleration;
    internal Vector3 Torque;
    internal Vector3 AngularAcceleration;
    internal Vector3 Pos;
    internal Quaternion Rot = Quaternion.Identity;
    internal Vector3 Com;
    internal Vector3 ComLocalAuto;
    internal Vector3 ComLocalUser;
    internal bool ComIsUser;
    internal Vector3 InvInertiaLocal = new(10f);
    internal Vector3 KinematicVelocity;
    internal Vector3 KinematicAngular;
    internal bool HasWritten;
    internal Vector3 WrittenPos;
    internal Quaternion WrittenRot;
    internal bool Simulated;

    // Interpolation, all in the parent's frame: the pose the last step started from, the true pose, and what is shown.
    internal bool StepMoved;
    internal Vector3 StepFromPos;
    internal Quaternion StepFromRot = Quaternion.Identity;
    internal Vector3 TrueLocalPos;
    internal Quaternion TrueLocalRot = Quaternion.Identity;
    internal bool Showing;

    // Sweeps: the pose in the parent's frame at the end of the last step, and whether code has since moved the body itself.
    internal bool HasStepEnd;
    internal Vector3 StepEndLocalPos;
    internal Quaternion StepEndLocalRot = Quaternion.Identity;
    internal bool Teleported;

    // Bodies a joint ties to this one that it may not collide with.
    internal readonly List<Rigidbody> JointedApart = new();
    internal Vector3 ShownLocalPos;
    internal Quaternion ShownLocalRot = Quaternion.Identity;

    public float Mass
    {
        get => mass;
        set
        {
            mass = MathF.Max(value, 1e-7f);
            PhysicsWorld.Instance.MassChanged(this);
        }
    }

    /// <summary>Linear damping: each step the velocity is multiplied by 1 - drag x step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            if (value != useGravity)
            {
                useGravity = value;
                WakeUp();
            }
        }
    }

    /// <summary>A kinematic body follows its transform and pushes others without being pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (value != isKinematic)
            {
                isKinematic = value;
                PhysicsWorld.Instance.MassChanged(this);
                WakeUp();
            }
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            velocity = ApplyLinear(velocity);
            angularVelocity = ApplyAngular(angularVelocity);
        }
    }

    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = ApplyLinear(value);
            if (velocity != Vector3.Zero)
            {
                WakeUp();
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = ApplyAngular(value);
            if (angularVelocity != Vector3.Zero)
            {
                WakeUp();
            }
        }
    }

    /// <summary>
    /// Whether the transform shows the pose between the last two steps on frames that fall between them, so
    /// motion does not judder. The simulation, and <see cref="Position"/> and <see cref="Rotation"/>, keep the
    /// true pose; the transform (and what queries see of it) is the shown one.
    /// </summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set
        {
            if (value == RigidbodyInterpolation.None)
            {
                PhysicsWorld.RestoreTruePose(this);
            }

            interpolation = value;
        }
    }

    /// <summary>Largest turning speed, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 50f;

    /// <summary>The centre of mass in the body's local frame (rotated, not scaled).</summary>
    public Vector3 CenterOfMass
    {
        get => ComIsUser ? ComLocalUser : PhysicsWorld.Instance.AutoCenterOf(this);
        set
        {
            ComLocalUser = value;
            ComIsUser = true;
        }
    }

    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    /// <summary>The body's true position: the transform's, unless it is showing an interpolated pose.</summary>
    public Vector3 Position
    {
        get
        {
            // Shown between steps, the transform lags: the true place is where the last step left the body.
            return ShowsStepPose ? WrittenPos : Transform.Position;
        }

        set
        {
            PhysicsWorld.RestoreTruePose(this);
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            return ShowsStepPose ? WrittenRot : Transform.Rotation;
        }

        set
        {
            PhysicsWorld.RestoreTruePose(this);
            Transform.Rotation = value;
            WakeUp();
        }
    }

    public bool IsSleeping() => Sleeping;

    public void WakeUp()
    {
        Sleeping = false;
        SleepTimer = 0f;
    }

    public void Sleep()
    {
        Sleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    /// <summary>Returns the centre of mass to the one the colliders give.</summary>
    public void ResetCenterOfMass() => ComIsUser = false;

    /// <summary>Moves a kinematic body; it reaches the place at the next step and pushes what it meets.</summary>
    public void MovePosition(Vector3 position) => Position = position;

    public void MoveRotation(Quaternion rotation) => Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Force += force;
                break;
            case ForceMode.Acceleration:
                Acceleration += force;
                break;
            case ForceMode.Impulse:
                velocity = ApplyLinear(velocity + (force / mass));
                break;
            default:
                velocity = ApplyLinear(velocity + force);
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                Torque += torque;
                break;
            case ForceMode.Acceleration:
                AngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                angularVelocity = ApplyAngular(angularVelocity + PhysicsWorld.Instance.InverseInertiaTimes(this, torque));
                break;
            default:
                angularVelocity = ApplyAngular(angularVelocity + torque);
                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: off the centre of mass it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force) || !IsFinite(position))
        {
            return;
        }

        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>
    /// A blast at <paramref name="position"/>: a push away from it that fades to nothing at
    /// <paramref name="radius"/> (no fading for radius 0), acting on the body's point nearest the blast,
    /// so an off-centre blast also spins it. <paramref name="upwardsModifier"/> lowers the blast centre,
    /// lifting the push.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 position, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic)
        {
            return;
        }

        Vector3 near = PhysicsWorld.Instance.NearestPointOf(this, position);
        float distance = Vector3.Distance(near, position);
        if (radius > 0f && distance >= radius)
        {
            return;
        }

        float scale = radius > 0f ? 1f - (distance / radius) : 1f;
        Vector3 centre = position - new Vector3(0f, upwardsModifier, 0f);
        Vector3 dir = near - centre;
        if (dir.LengthSquared() < 1e-12f)
        {
            dir = WorldCenterOfMass - centre;
        }

        if (dir.LengthSquared() < 1e-12f)
        {
            dir = Vector3.UnitY;
        }

        AddForceAtPosition(Vector3.Normalize(dir) * (explosionForce * scale), near, mode);
    }

    internal Vector3 ApplyLinear(Vector3 v)
    {
        if ((constraints & RigidbodyConstraints.FreezePosition) == 0)
        {
            return v;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            v.Z = 0f;
        }

        return v;
    }

    internal Vector3 ApplyAngular(Vector3 w)
    {
        if ((constraints & RigidbodyConstraints.FreezeRotation) == 0)
        {
            return w;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            w.X = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            w.Y = 0f;
        }

        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            w.Z = 0f;
        }

        return w;
    }

    // Showing an interpolated pose that nothing has moved since.
    private bool ShowsStepPose => Showing && Transform.LocalPosition == ShownLocalPos && Transform.LocalRotation == ShownLocalRot;

    internal ref Vector3 VelocityRef => ref velocity;

    internal ref Vector3 AngularVelocityRef => ref angularVelocity;

    internal bool IsDynamic => !isKinematic && !Held;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Instance.AddBody(this);

    protected internal override void OnDisable() => PhysicsWorld.Instance.RemoveBody(this);
}
