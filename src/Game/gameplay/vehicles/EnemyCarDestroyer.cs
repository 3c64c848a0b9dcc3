using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace DunVortle;

/// <summary>Why a vehicle is being wrecked; it decides which throws are possible.</summary>
public enum ExplodeScenario
{
    RIGHT_WHEEL_BROKEN = 0,
    LEFT_WHEEL_BROKEN = 1,
    DRIVER_DEAD = 2,
    CAR_BROKEN = 3,
    FORCE_EXPLODE = 4,
}

/// <summary>How a wreck is thrown.</summary>
public enum ExplodeType
{
    ROLL_IN_THE_AIR = 0,
    HEAD_TO_LEFT = 1,
    HEAD_TO_RIGHT = 2,
    ROLL_TO_THE_LEFT = 3,
    ROLL_TO_THE_RIGHT = 4,
}

/// <summary>The points on a vehicle where a wrecking force can be applied.</summary>
public enum ExplosionPointType
{
    FRONT = 0,
    FRONT_RIGHT = 1,
    FRONT_LEFT = 2,
    BEHIND = 3,
    BEHIND_LEFT = 4,
    BEHIND_RIGHT = 5,
}

/// <summary>The editor-set map from each explosion point to its transform on the vehicle.</summary>
public sealed class ExplosionPointTypeMap : Dictionary<ExplosionPointType, Transform>
{
}

/// <summary>Throws a wrecked vehicle with one force at one of its explosion points, chosen by the wreck's scenario.</summary>
public class EnemyCarDestroyer : Component
{
    private static readonly ExplodeType[] Rolls = { ExplodeType.ROLL_IN_THE_AIR, ExplodeType.ROLL_TO_THE_LEFT, ExplodeType.ROLL_TO_THE_RIGHT };
    private static readonly ExplodeType[] RightWheel = { ExplodeType.ROLL_TO_THE_RIGHT, ExplodeType.HEAD_TO_RIGHT };
    private static readonly ExplodeType[] LeftWheel = { ExplodeType.HEAD_TO_LEFT, ExplodeType.ROLL_TO_THE_LEFT };

    public Rigidbody? rb;
    public ExplosionPointTypeMap explosionPointMap = new();
    public float explodeForce;
    public ForceMode forceMode;
    public Vector3 originalPos;
    public Quaternion originalRot = Quaternion.Identity;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        originalPos = Transform.LocalPosition;
        originalRot = Transform.LocalRotation;
    }

    public void ActionByScenario(ExplodeScenario scenario)
    {
        ExplodeType[] candidates = scenario switch
        {
            ExplodeScenario.RIGHT_WHEEL_BROKEN => RightWheel,
            ExplodeScenario.LEFT_WHEEL_BROKEN => LeftWheel,
            _ => Rolls,
        };

        Explode(NorvaUtil.RandomSelect(candidates));
    }

    public void Explode(ExplodeType type) => Apply(type, VehicleTuning.Constants.GetRandomDestroyForceToEnemyCar());

    /// <summary>The same throw with the designer's own force, for scene buttons.</summary>
    public void ExplodeManually(ExplodeType type) => Apply(type, explodeForce);

    /// <summary>Back to the start pose, at rest; for scene buttons.</summary>
    public void ResetPos()
    {
        Transform.SetLocalPositionAndRotation(originalPos, originalRot);
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The force of a throw and the point it is applied at.</summary>
    public static (Vector3 Force, ExplosionPointType Point) ThrowOf(ExplodeType type, float f) => type switch
    {
        ExplodeType.HEAD_TO_LEFT => (new Vector3(-0.25f * f, 0f, f), ExplosionPointType.BEHIND_RIGHT),
        ExplodeType.HEAD_TO_RIGHT => (new Vector3(0.25f * f, 0f, f), ExplosionPointType.BEHIND_LEFT),
        ExplodeType.ROLL_TO_THE_LEFT => (new Vector3(-0.5f * f, f, 0f), ExplosionPointType.FRONT_RIGHT),
        ExplodeType.ROLL_TO_THE_RIGHT => (new Vector3(0.5f * f, f, 0f), ExplosionPointType.FRONT_LEFT),
        _ => (new Vector3(0f, f, 0f), ExplosionPointType.BEHIND),
    };

    private void Apply(ExplodeType type, float f)
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb == null)
        {
            return;
        }

        (Vector3 force, ExplosionPointType point) = ThrowOf(type, f);
        if (explosionPointMap != null && explosionPointMap.TryGetValue(point, out Transform? at) && at.IsAlive())
        {
            rb.AddForceAtPosition(force, at.Position, forceMode);
        }
        else
        {
            // A template without that point is thrown through its centre.
            rb.AddForce(force, forceMode);
        }
    }
}
