using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;

namespace DunVortle;

/// <summary>The airborne boss: flies to its join point, hovers near its lane points firing missiles, and falls when shot down.</summary>
public class HelicopterController : EnemyCarController, IDamageOnCollision
{
    /// <summary>The player the missiles fly at; taken when a helicopter first starts.</summary>
    public static PlayerController? player;

    public List<Transform> AvailableTargets = new();
    public MissileGun? gun1;
    public MissileGun? gun2;
    public float accuracyRadius = 1f;
    public float hitRate = 0.5f;

    /// <summary>Seconds from the start of a shooting turn to its missile, and again to its end.</summary>
    public float gunRate = 2f;

    /// <summary>Seconds of one moving turn.</summary>
    public float movingTime = 2f;

    public int layerToCheckCollision;
    public int collisionDamage;
    public AimAssistTarget? aimAssistTarget;

    private readonly List<Transform> laneCandidates = new();

    public float GetGunRate() => gunRate;

    public float GetMovingTime() => movingTime;

    protected override void OnCreate()
    {
        base.OnCreate();
        aimAssistTarget ??= GetComponentInChildren<AimAssistTarget>(includeInactive: true);
    }

    protected override void Start()
    {
        base.Start();
        player = PlayerController.Instance;
        OnBroken += TurnOffAimAssistTarget;
    }

    public void TurnOffAimAssistTarget() => aimAssistTarget?.DisableAimAssist();

    public override bool HasJoinRoad()
    {
        string? id = CurrentStateID();
        return id != HelicopterStateMachineKeys.START && id != HelicopterStateMachineKeys.JOINLANE;
    }

    public override bool CanBeShooted()
    {
        string? id = CurrentStateID();
        return id == HelicopterStateMachineKeys.STABLE || id == HelicopterStateMachineKeys.JOINLANE;
    }

    public override bool IsBroken() => CurrentStateID() == HelicopterStateMachineKeys.DEAD;

    public override void ChangeToDeadState() => stateMachine?.ChangeState(HelicopterStateMachineKeys.DEAD);

    /// <summary>Turns the whole body toward the point, by at most the turning rate over this step.</summary>
    public override void LockOnTarget(Vector3 targetPos)
    {
        Vector3 direction = targetPos - Transform.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        Quaternion wanted = MathUtil.LookRotation(Vector3.Normalize(direction));
        Turn(MathUtil.RotateTowards(Transform.Rotation, wanted, angularVelocity * Clock.DeltaTime));
    }

    /// <summary>Shot down, once: the kill is reported as a boss's and the dead state takes over the fall.</summary>
    public override void Stop(ExplodeScenario scenario)
    {
        if (IsBroken())
        {
            return;
        }

        Log.Info("HelicopterDead");
        if (moveByVelocity != null)
        {
            moveByVelocity.SetAcceleration(10f);
            moveByVelocity.ChangeVelocityMagnitudeGradually(0f);
        }

        new EC_EnemyDestroy(false, false, true).Dispatch();
        ChangeToDeadState();
        OnBroken?.Invoke();
        OnDeadEvent.Invoke();
    }

    public override void DeadFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.BOSS_EXPLOSION_SIGNAL);

    public override void DisapearFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.BOSS_EXPLOSION_SIGNAL);

    public void HitOnCollision(int damage) => Hit(null, damage, false);

    /// <summary>Moves to another lane point drawn uniformly; with no other point it keeps the one it has.</summary>
    public Transform? ChangeLane()
    {
        laneCandidates.Clear();
        for (int i = 0; i < AvailableTargets.Count; i++)
        {
            Transform point = AvailableTargets[i];
            if (point.IsAlive() && !ReferenceEquals(point, target))
            {
                laneCandidates.Add(point);
            }
        }

        if (laneCandidates.Count > 0)
        {
            target = NorvaUtil.RandomSelect(laneCandidates);
        }

        laneCandidates.Clear();
        return target;
    }

    /// <summary>Gun 1 fires a missile a little above the player's head.</summary>
    public void ShootGun1() => FireAtPlayer(gun1, 1f);

    /// <summary>Gun 2 fires a missile at the player's head.</summary>
    public void ShootGun2() => FireAtPlayer(gun2, 0f);

    private static void FireAtPlayer(MissileGun? gun, float above)
    {
        if (gun != null && player.IsAlive())
        {
            gun.ShootAtTarget(player!.GetHeadPosition() + new Vector3(0f, above, 0f));
        }
    }
}

/// <summary>One of the helicopter's missile launchers; the behaviour tree paces it, so it has no magazine or cooldown.</summary>
public class MissileGun : Component
{
    public Template? bulletPref;
    public Transform? gunPoint;

    public void ShootAtTarget(Vector3 target)
    {
        LookAtTarget(target);
        SpawnBullet(target);
    }

    public void LookAtTarget(Vector3 target) => Transform.LookAt(target);

    public Bullet? SpawnBullet(Vector3 target)
    {
        Bullet? bullet = ObjectPool.Spawn<Bullet>(bulletPref);
        if (bullet != null)
        {
            bullet.SceneObject.Layer = Layers.NameToLayer(Boss1Gun.EnemyBulletLayer);
            bullet.Init(target, gunPoint.IsAlive() ? gunPoint!.Position : Transform.Position);
        }

        return bullet;
    }
}
