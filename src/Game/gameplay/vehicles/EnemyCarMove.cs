using System.Numerics;
using Platform;
using Platform.Physics;

namespace DunVortle;

/// <summary>Sets a vehicle's speed along its heading at once, or brings it to a goal speed gradually on the physics step.</summary>
public class EnemyCarMove : Component
{
    public float acceleration;
    public Rigidbody? rigidBody;
    public float goalVelocity;
    public bool needToChangeVelocity;

    public bool IsChangingVelocity => needToChangeVelocity;

    protected override void OnCreate() => rigidBody ??= GetComponent<Rigidbody>();

    protected override void Start() => needToChangeVelocity = false;

    public void SetAcceleration(float value) => acceleration = value;

    /// <summary>The velocity becomes <paramref name="velocity"/> along <paramref name="direction"/> at once; a direction too short to tell gives zero.</summary>
    public void ForceVelocity(float velocity, Vector3 direction)
    {
        if (rigidBody == null)
        {
            return;
        }

        rigidBody.Velocity = direction.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(direction) * velocity;
    }

    public void ForceRotationVelocity(Vector3 value)
    {
        if (rigidBody != null)
        {
            rigidBody.AngularVelocity = value;
        }
    }

    /// <summary>Points the velocity along the heading, keeping its magnitude, and steers that magnitude toward the goal.</summary>
    public void ChangeVelocityMagnitudeGradually(float goalVelocity)
    {
        this.goalVelocity = goalVelocity;
        if (rigidBody != null)
        {
            rigidBody.Velocity = Transform.Forward * rigidBody.Velocity.Length();
        }

        needToChangeVelocity = true;
    }

    protected override void OnPhysicsStep()
    {
        if (!needToChangeVelocity || rigidBody == null)
        {
            return;
        }

        Vector3 v = rigidBody.Velocity;
        float speed = v.Length();
        Vector3 direction = speed > 0f ? v / speed : Vector3.Zero;
        if (MathF.Abs(goalVelocity - speed) < 1f)
        {
            rigidBody.Velocity = direction * goalVelocity;
            needToChangeVelocity = false;
            return;
        }

        float sign = goalVelocity > speed ? 1f : -1f;
        rigidBody.Velocity = v + (sign * direction * acceleration * Clock.FixedDeltaTime);
    }
}
