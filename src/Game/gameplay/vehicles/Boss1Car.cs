using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle
{
    /// <summary>The boss car: an enemy car with a turret of its own that fires at the player while it holds station.</summary>
    public class Boss1CarController : EnemyCarController
    {
        /// <summary>The player the boss shoots at; taken when a boss first starts.</summary>
        public static PlayerController? player;

        public Boss1Gun? bossGun;
        public float accuracyRadius = 1f;

        /// <summary>Probability of a shot straight at the head; the miss distance shrinks as it grows.</summary>
        public float hitRate = 0.5f;

        public AimAssistTarget? aimAssistTarget;

        protected override void OnCreate()
        {
            base.OnCreate();
            bossGun ??= GetComponentInChildren<Boss1Gun>(includeInactive: true);
            aimAssistTarget ??= GetComponentInChildren<AimAssistTarget>(includeInactive: true);
        }

        protected override void Start()
        {
            base.Start();
            player = PlayerController.Instance;
            OnBroken += TurnOffAimAssistTarget;
            OnBroken += ReportBossKilled;
        }

        private static void ReportBossKilled() => new EC_EnemyDestroy(false, false, true).Dispatch();

        public void TurnOffAimAssistTarget() => aimAssistTarget?.DisableAimAssist();

        /// <summary>One attempt: at the head, or off it by a distance that shrinks as the hit rate grows.</summary>
        public void Shoot()
        {
            if (bossGun == null || !player.IsAlive())
            {
                return;
            }

            Vector3 target = player!.GetHeadPosition();
            if (Platform.Random.Value > hitRate)
            {
                target += EnemyController.RandomDirection() * (1f - hitRate) * (accuracyRadius + 1f);
            }

            bossGun.ShootAtTarget(target);
        }

        public override void DeadFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.BOSS_EXPLOSION_SIGNAL);

        public override void DisapearFeedback() => GamePlayCamera.Shake(VehicleTuning.Constants.BOSS_EXPLOSION_SIGNAL);
    }

    /// <summary>The boss car's turret: a magazine, a fire cooldown and a timed reload.</summary>
    public class Boss1Gun : Component
    {
        public const string EnemyBulletLayer = "EnemyBullet";
        private const string ReloadTag = "reload";

        public Template? bulletPref;

        /// <summary>Seconds between two shots.</summary>
        public float fireRate = 0.5f;

        public int magazineSize = 1;
        public float reloadTime = 1f;
        public Transform? gunPoint;
        public int currentMagazine;
        public float currentFireTime;
        public Timer timer = new();

        private readonly TimerElement reload = new();
        private Action? refill;

        protected override void Start()
        {
            timer = new Timer();
            currentMagazine = magazineSize;
        }

        protected override void Update()
        {
            float dt = Clock.DeltaTime;
            if (currentFireTime >= 0f)
            {
                currentFireTime -= dt;
            }

            timer.Update(dt);
        }

        /// <summary>Fires unless the magazine is empty or the cooldown still runs.</summary>
        public void ShootAtTarget(Vector3 target)
        {
            if (currentMagazine <= 0 || currentFireTime > 0f)
            {
                return;
            }

            LookAtTarget(target);
            SpawnBullet(target);
        }

        /// <summary>Faces the target, keeping only the yaw.</summary>
        public void LookAtTarget(Vector3 target)
        {
            Transform.LookAt(target);
            Transform.Rotation = MathUtil.Euler(0f, MathUtil.ToEuler(Transform.Rotation).Y, 0f);
        }

        public Bullet? SpawnBullet(Vector3 target)
        {
            Bullet? bullet = ObjectPool.Spawn<Bullet>(bulletPref);
            if (bullet != null)
            {
                bullet.SceneObject.Layer = Layers.NameToLayer(EnemyBulletLayer);
                bullet.Init(target, gunPoint.IsAlive() ? gunPoint!.Position : Transform.Position);
            }

            currentMagazine--;
            currentFireTime = fireRate;
            if (currentMagazine <= 0)
            {
                Reload();
            }

            return bullet;
        }

        public void Reload() => timer.Rearm(ReloadTag, reload, reloadTime, refill ??= Refill);

        private void Refill() => currentMagazine = magazineSize;
    }
}

namespace DunVortle.EnemyCar
{
    /// <summary>The boss car's station keeping: the car's, with the turret firing every frame.</summary>
    public class Boss1CarStableState : EnemyCarStableState
    {
        public Boss1CarController? controller;

        public override void OnEnter()
        {
            base.OnEnter();
            controller = Context?.Controller as Boss1CarController;
        }

        public override void OnUpdate() => controller?.Shoot();
    }
}
