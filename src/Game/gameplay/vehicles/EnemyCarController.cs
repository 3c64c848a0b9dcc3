using System.Numerics;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Feedback;
using Platform.Physics;
using Tavik.StateMachine.Behavior;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle;

/// <summary>Reports a vehicle's hit points after a hit, with its maximum.</summary>
public delegate void OnLoseHP(int currentHP, int max);

/// <summary>
/// Every enemy vehicle: its hit points, seats and gunmen, breakable wheels, lane and join targets and scene events; it
/// takes body damage, decides when it is wrecked, throws the wreck and removes it, reporting the removal.
/// </summary>
public class EnemyCarController : Component, IDamagable
{
    public const string CarTriggerTag = "CarTrigger";
    public const string DestroyCarTriggerTag = "DestroyCarTrigger";
    protected const string DisappearTag = "disappear";

    /// <summary>How long a wreck stays on the road before it is removed.</summary>
    public const float WreckRemovalDelay = 3.5f;

    /// <summary>How long an explosion effect shows before it returns to its pool.</summary>
    public const float ExplosionTime = 0.5f;

    public Rigidbody? rigidBody;
    public Collider? collider;

    /// <summary>Degrees per second of turning toward a target.</summary>
    public float angularVelocity = 2f;

    public Transform? target;
    public Transform? targetToJoinRoad;
    public EnemyCarMove? moveByVelocity;
    public RoadContainer? roadContainer;
    public List<EnemyCarSeat> seats = new();
    public int wheelHP;
    public int damageRate = 1;
    public bool isBoss;
    public Template? explosion;
    public Transform? enemyContainer;

    public SceneEvent OnEnemyLaunching = new();
    public SceneEvent OnJoinRoadSuccessfully = new();
    public SceneEvent OnReachToStablePos = new();
    public SceneEvent OnDeadEvent = new();
    public SceneEvent OnDisappearEvent = new();

    public Action? OnBroken;
    public Action? OnLaunching;
    public Action? OnDisappear;
    public OnLoseHP? OnLoseHP;

    public StateMachineComponent? stateMachine;
    public EnemyCarDestroyer? destroyer;
    public FlickerEffect? flicker;
    public Timer timer = new();
    public int carHP;
    public int currentHP;
    public List<EnemyController> listCharsOnCar = new();

    private readonly List<Collider> colliderScratch = new();
    private readonly List<AimAssistTarget> targetScratch = new();
    private readonly List<EnemyCarWheel> wheelScratch = new();
    private Action? disappear;
    private bool removed;

    public Transform? Target
    {
        get => target;
        set => target = value;
    }

    public Transform? TargetToJoinRoad
    {
        get => targetToJoinRoad;
        set => targetToJoinRoad = value;
    }

    /// <summary>Whether the vehicle has already been taken off the road.</summary>
    public bool IsRemoved => removed;

    protected override void OnCreate()
    {
        timer = new Timer();
        listCharsOnCar = new List<EnemyController>();
        collider ??= GetComponent<Collider>();
        rigidBody ??= GetComponent<Rigidbody>();
        moveByVelocity ??= GetComponent<EnemyCarMove>();
        destroyer ??= GetComponent<EnemyCarDestroyer>();
        stateMachine ??= GetComponentInChildren<StateMachineComponent>(includeInactive: true);
        flicker ??= GetComponent<FlickerEffect>();
        disappear = Disappear;
    }

    protected override void Start()
    {
        currentHP = carHP;
        rigidBody?.ResetCenterOfMass();
        SetWheelsHP(wheelHP);
        OnJoinRoadSuccessfully.AddListener(EnableAimAssistTargets);
        OnDisappearEvent.AddListener(DisapearFeedback);
        OnDeadEvent.AddListener(DeadFeedback);

        // A wreck is no target, whatever kind of vehicle it was.
        OnBroken += DisableAimAssistTargets;
    }

    protected override void Update() => timer.Update(Clock.DeltaTime);

    protected override void OnDestroy()
    {
        OnBroken = null;
        OnLaunching = null;
        OnDisappear = null;
        timer.Clear();
    }

    public float GetRoadSpeed() => roadContainer.IsAlive() ? roadContainer!.GetSpeed() : 0f;

    public void SetRoadContainer(RoadContainer? road) => roadContainer = road;

    public void SetHP(int value) => carHP = value;

    public Rigidbody? GetRigidbody() => rigidBody;

    public List<EnemyCarSeat> GetSeats() => seats;

    public int GetNumSeats() => seats.Count;

    public bool IsBoss() => isBoss;

    /// <summary>Gives every wheel, inactive ones too, the same hit points.</summary>
    public void SetWheelsHP(int value)
    {
        GetComponentsInChildren(wheelScratch, includeInactive: true);
        for (int i = 0; i < wheelScratch.Count; i++)
        {
            wheelScratch[i].HP = value;
        }

        wheelScratch.Clear();
    }

    protected string? CurrentStateID() => stateMachine.IsAlive() ? stateMachine!.GetCurrentState() : null;

    public virtual bool HasJoinRoad()
    {
        string? id = CurrentStateID();
        return id != EnemyCarStateMachineKeys.START && id != EnemyCarStateMachineKeys.JOINROAD;
    }

    public virtual bool CanBeShooted()
    {
        string? id = CurrentStateID();
        return id == EnemyCarStateMachineKeys.STABLE || id == EnemyCarStateMachineKeys.CHASING;
    }

    public virtual bool IsBroken() => CurrentStateID() == EnemyCarStateMachineKeys.DEAD;

    public virtual void ChangeToDeadState() => stateMachine?.ChangeState(EnemyCarStateMachineKeys.DEAD);

    /// <summary>Body damage; it counts only while the vehicle is on the road and can be shot.</summary>
    public virtual void Hit(SceneObject? context, int damage, bool canHideable)
    {
        if (!CanBeShooted())
        {
            return;
        }

        currentHP -= damage * damageRate;
        flicker?.Flick(0.1f);
        OnLoseHP?.Invoke(currentHP, carHP);
        if (currentHP <= 0)
        {
            ForceStop();
        }
    }

    public void ForceStop()
    {
        Stop(ExplodeScenario.FORCE_EXPLODE);
        ForceDetachRandomWheel();
    }

    /// <summary>Wrecks the vehicle once: shake, throw, explosion, gradual stop, "Dead", the removal timer, then the reactions.</summary>
    public virtual void Stop(ExplodeScenario scenario)
    {
        if (IsBroken())
        {
            return;
        }

        GamePlayCamera.Shake(VehicleTuning.Constants.CAR_EXPLOSION_SIGNAL);
        destroyer?.ActionByScenario(scenario);
        SpawnExplosion();
        moveByVelocity?.ChangeVelocityMagnitudeGradually(0f);
        ChangeToDeadState();
        timer.After(WreckRemovalDelay, disappear ??= Disappear, false, DisappearTag);
        OnBroken?.Invoke();
        OnDeadEvent.Invoke();
    }

    /// <summary>Turns about the vertical axis toward the point, by at most the turning rate over this step.</summary>
    public virtual void LockOnTarget(Vector3 targetPos)
    {
        Vector3 p = Transform.Position;
        float yaw = MathF.Atan2(targetPos.X - p.X, targetPos.Z - p.Z) * (180f / MathF.PI);
        Quaternion wanted = MathUtil.Euler(0f, yaw, 0f);
        Turn(MathUtil.RotateTowards(Transform.Rotation, wanted, angularVelocity * Clock.DeltaTime));
    }

    protected void Turn(Quaternion rotation)
    {
        if (rigidBody != null)
        {
            rigidBody.MoveRotation(rotation);
        }
        else
        {
            Transform.Rotation = rotation;
        }
    }

    public void PrepareToJoinRoad()
    {
        Vector2 range = VehicleTuning.Constants.ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD;
        angularVelocity = Platform.Random.Range(range.X, range.Y);
    }

    public virtual void ReachToTargetPos() => angularVelocity = VehicleTuning.Constants.ENEMY_ANGULAR_VELOCITY;

    public bool IsInTheAir() => Transform.LocalPosition.Y > VehicleTuning.Constants.MAX_HEIGHT_ENEMY_CAN_CONTROL_ITS_CAR;

    public bool IsInAvailableZone()
    {
        Vector3 p = Transform.Position;
        return p.X > -20f && p.X < 20f && p.Z > -20f && p.Z < 80f;
    }

    /// <summary>Wrecks a vehicle that fell behind, flew too high or left the zone; true when it did.</summary>
    public bool CheckToForceStop()
    {
        GameConstants c = VehicleTuning.Constants;
        float speed = rigidBody != null ? rigidBody.Velocity.Length() : 0f;
        if (speed < GetRoadSpeed() * c.MIN_ENEMY_VELOCITY_RATE || Transform.Position.Y > c.MAX_ACCEPTABLE_HEIGHT_ENEMY_CAN_FLY || !IsInAvailableZone())
        {
            ForceStop();
            return true;
        }

        return false;
    }

    /// <summary>Detaches a random number, fewer than all, of the wheels still on the vehicle.</summary>
    public void ForceDetachRandomWheel()
    {
        GetComponentsInChildren(wheelScratch);
        for (int i = wheelScratch.Count - 1; i >= 0; i--)
        {
            if (wheelScratch[i].IsDetached)
            {
                wheelScratch.RemoveAt(i);
            }
        }

        int n = wheelScratch.Count;
        if (n > 0)
        {
            wheelScratch.Shuffle();
            int k = Platform.Random.Range(0, n);
            for (int i = 0; i < k; i++)
            {
                wheelScratch[i].DetachFromCar();
            }
        }

        wheelScratch.Clear();
    }

    /// <summary>Makes a gunman of the template under the gunmen's container; a dead driver wrecks the vehicle.</summary>
    public EnemyController? SpawnCharacter(Template? characterProtoform, bool isDriver)
    {
        if (characterProtoform == null)
        {
            return null;
        }

        SceneObject made = Objects.Instantiate(characterProtoform, enemyContainer ?? Transform);
        EnemyController? gunman = made.GetComponent<EnemyController>();
        if (gunman == null)
        {
            Log.Error("The gunman template " + characterProtoform.Name + " has no EnemyController");
            Objects.Destroy(made);
            return null;
        }

        if (isDriver)
        {
            gunman.OnDead += ForceStop;
        }

        return gunman;
    }

    public void AddChar(EnemyController? newChar)
    {
        if (newChar != null)
        {
            listCharsOnCar.Add(newChar);
        }
    }

    public void EnableColliders(bool value)
    {
        if (collider != null)
        {
            collider.Enabled = value;
        }

        GetComponentsInChildren(colliderScratch);
        for (int i = 0; i < colliderScratch.Count; i++)
        {
            colliderScratch[i].Enabled = value;
        }

        colliderScratch.Clear();
    }

    public void EnableAimAssistTargets() => SetAimable(true);

    public void DisableAimAssistTargets() => SetAimable(false);

    private void SetAimable(bool value)
    {
        GetComponentsInChildren(targetScratch);
        for (int i = 0; i < targetScratch.Count; i++)
        {
            targetScratch[i].aimable = value;
        }

        targetScratch.Clear();
    }

    /// <summary>The explosion effect at the vehicle's position, back in its pool after half a second.</summary>
    public void SpawnExplosion()
    {
        if (explosion == null)
        {
            return;
        }

        SceneObject? effect = ObjectPool.Spawn(explosion, Transform.Position, Quaternion.Identity);
        DelayedRecycle.After(effect, ExplosionTime);
    }

    /// <summary>An upward force at a point given in the vehicle's own frame.</summary>
    public void AddMiniForce(float forceMagnitude, Vector3 relativePos, ForceMode mode)
    {
        rigidBody?.AddForceAtPosition(new Vector3(0f, forceMagnitude, 0f), Transform.TransformPoint(relativePos), mode);
    }

    /// <summary>Takes the vehicle off the road, once: colliders off, the explosion, the removal report, then the scene event.</summary>
    public virtual void Disappear()
    {
        if (removed)
        {
            return;
        }

        EnableColliders(false);
        SpawnExplosion();
        BeDestroyed();
        OnDisappearEvent.Invoke();
    }

    /// <summary>Reports the removal and destroys the vehicle at the end of the frame; only the first call counts.</summary>
    public void BeDestroyed()
    {
        if (removed)
        {
            return;
        }

        removed = true;
        timer.RemoveTag(DisappearTag);
        new EC_EnemyCarDestroy(this, false, false).Dispatch();
        Objects.Destroy(SceneObject);
    }

    public virtual void DeadFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.CAR_EXPLOSION_SIGNAL);

    public virtual void DisapearFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.CAR_EXPLOSION_SIGNAL);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(CarTriggerTag))
        {
            OnLaunching?.Invoke();
            return;
        }

        if (other.CompareTag(DestroyCarTriggerTag) && HasJoinRoad())
        {
            timer.RemoveTag(DisappearTag);
            OnDisappear?.Invoke();

            // A wreck that never reached the road has nothing wired to its disappearance: it goes all the same.
            Disappear();
        }
    }
}
