using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;
using Platform.Physics;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle;

/// <summary>Where a wheel sits on its vehicle.</summary>
public enum Axel
{
    Front_Left = 0,
    Front_Right = 1,
    Rear_Left = 2,
    Rear_Right = 3,
}

/// <summary>A breakable wheel of an enemy vehicle: shot off, it wrecks the vehicle, rolls away and vanishes.</summary>
public class EnemyCarWheel : AimAssistTarget, IDamagable
{
    private const string DisappearTag = "disappear";

    /// <summary>How long a detached wheel rolls before it vanishes.</summary>
    public const float DetachedLifetime = 1.5f;

    /// <summary>How long the explosion of a vanished wheel is shown.</summary>
    public const float ExplosionLifetime = 2f;

    public Axel type;
    public Template? explosionProtoform;
    public float brokenForce;
    public bool canAutoAim;
    public bool isAlive = true;
    public Rigidbody? rb;
    public EnemyCarController? currentCar;
    public FlickerEffect? flicker;
    public Timer timer = new();
    public int hp;
    public int currentHP;

    private Action? broken;
    private Action? disappear;
    private bool gone;

    public int HP
    {
        get => hp;
        set
        {
            hp = value;
            currentHP = value;
        }
    }

    /// <summary>Whether the wheel already has a body of its own.</summary>
    public bool IsDetached => rb != null;

    protected override void OnCreate()
    {
        base.OnCreate();
        timer = new Timer();
        flicker ??= GetComponent<FlickerEffect>();
        currentCar = GetComponentInParent<EnemyCarController>(includeInactive: true);
        aimable = false;
        broken = Broken;
        disappear = Disappear;
    }

    protected override void Start()
    {
        base.Start();
        if (currentCar != null)
        {
            currentCar.OnBroken += broken;
        }
    }

    protected override void Update()
    {
        base.Update();
        timer.Update(Clock.DeltaTime);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (currentCar != null)
        {
            currentCar.OnBroken -= broken;
        }
    }

    public override bool Aimable() => aimable && isAlive && canAutoAim;

    public void Hit(SceneObject? context, int damage, bool canHideable)
    {
        if (!isAlive)
        {
            return;
        }

        currentHP -= damage;
        flicker?.Flick(0.2f);
        if (currentHP <= 0)
        {
            isAlive = false;
            new EC_EnemyWheelDestroyByBullet(true, false).Dispatch();
            BeBroken();
        }
    }

    public void Broken() => isAlive = false;

    /// <summary>Comes off and wrecks its vehicle, thrown toward the diagonal pair's side.</summary>
    public void BeBroken()
    {
        DetachFromCar();
        bool right = type == Axel.Front_Right || type == Axel.Rear_Left;
        currentCar?.Stop(right ? ExplodeScenario.RIGHT_WHEEL_BROKEN : ExplodeScenario.LEFT_WHEEL_BROKEN);
    }

    /// <summary>Moves up one level with a body of its own and vanishes a moment later; a wheel comes off once.</summary>
    public void DetachFromCar()
    {
        if (IsDetached || gone)
        {
            return;
        }

        Transform.SetParent(Transform.Parent?.Parent, true);
        rb = SceneObject.AddComponent<Rigidbody>();
        rb.Velocity = Vector3.Zero;
        rb.Mass = 2f;
        timer.After(DetachedLifetime, disappear ??= Disappear, false, DisappearTag);
    }

    public void Disappear()
    {
        if (gone)
        {
            return;
        }

        gone = true;
        timer.RemoveTag(DisappearTag);
        if (explosionProtoform != null)
        {
            SceneObject effect = Objects.Instantiate(explosionProtoform, Transform.Position, Quaternion.Identity);
            Objects.Destroy(effect, ExplosionLifetime);
        }

        Objects.Destroy(SceneObject);
    }

    public Vector3 GetBrokenDirection() => type is Axel.Front_Left or Axel.Rear_Left ? new Vector3(1f, 1f, 0f) : new Vector3(-1f, 1f, 0f);

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        if (!isAlive && other.CompareTag(EnemyCarController.DestroyCarTriggerTag))
        {
            Disappear();
        }
    }
}
