using System.Numerics;
using DunVortle.GamePlay;
using DunVortle.UI;
using Norva.Utilities;
using Platform;
using Platform.Animation;
using Platform.UI;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.Shoot
{
    /// <summary>A shot took a bullet from the magazine: what is left, of how many.</summary>
    public delegate void OnConsumeBulletDelegate(int current, int max);

    /// <summary>The magazine was filled: by how many, what it holds now, of how many.</summary>
    public delegate void OnReload(int bulletCount, int currentMagazine, int magazineSize);

    /// <summary>A character's gun: the magazine, the fire cooldown and the reload, firing pooled bullets.</summary>
    public class CharacterGun : Component
    {
        public const string ReloadTag = "reload";

        private const int BulletPoolSize = 10;

        public string shortName = "";

        /// <summary>The controller the owner's animator takes when the gun is taken in a run.</summary>
        public AnimatorController? animator;

        public AnimatorController? lobbyAnimator;
        public Template? bulletPref;
        public Transform? gunPoint;

        /// <summary>Seconds between two shots.</summary>
        public float fireRate = 0.1f;

        public int magazineSize = 1;
        public float reloadTime = 1f;
        public float powerRating;

        /// <summary>Radius of the random spread of an aimed shot.</summary>
        public float rangeOffset = 3f;

        public Sprite? bulletImage;

        /// <summary>False while shots take nothing from the magazine.</summary>
        public bool ConsumeBullet = true;

        public float fireRateCoffiency = 1f;

        public Timer timer = new();
        public int currentMagazine;

        /// <summary>Cooldown left before the next shot.</summary>
        public float currentFireTime;

        public CharacterController? owner;

        private readonly TimerElement reloadElement = new();
        private Action? reloadDone;

        public event OnConsumeBulletDelegate? onConsumeBullet;

        public event OnReload? onReload;

        public AnimatorController? LobbyAnimator => lobbyAnimator;

        public int MagazineSize => magazineSize;

        public float ReloadTime => reloadTime;

        public float Power => powerRating;

        protected override void OnCreate()
        {
            // A copy of a live gun must not finish its reloads on the original.
            reloadDone = FinishReload;
        }

        protected override void Start()
        {
            timer = new Timer();
            Input.MultiTouchEnabled = false;
            owner = GetComponentInParent<CharacterController>(includeInactive: true);
            if (owner != null)
            {
                if (animator != null && owner.anim.IsAlive())
                {
                    owner.anim!.Controller = animator;
                }

                owner.SetGun(this);
                if (bulletPref != null)
                {
                    PrepareBullets(bulletPref);
                }
            }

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

        public Vector3 GunPointPos() => gunPoint.IsAlive() ? gunPoint!.Position : Transform.Position;

        /// <summary>An aimed shot with spread and camera shake; an empty magazine then reloads.</summary>
        public void ShootAtThenCheckForReload(Vector3 target, Vector3 offset)
        {
            if (Refuses())
            {
                return;
            }

            GamePlayCamera.Shake(GameConstants.Instance?.BULLET_IMPULSE_SIGNAL);
            SpawnBullet(target + offset + (Platform.Random.InsideUnitSphere * rangeOffset));
            if (currentMagazine <= 0)
            {
                if (ConsumeBullet)
                {
                    Reload();
                }
                else
                {
                    // With infinite ammunition an empty magazine is simply refilled: no reload, no trip through cover.
                    MakeMagazineFull();
                }
            }
        }

        /// <summary>A shot straight at the target: no spread, shake or reload check.</summary>
        public void ShootAtWithoutShakeCamera(Vector3 target)
        {
            if (!Refuses())
            {
                SpawnBullet(target);
            }
        }

        /// <summary>Fires one bullet from the muzzle; the bullet, or none without a bullet template.</summary>
        public Bullet? SpawnBullet(Vector3 target)
        {
            Bullet? bullet = ObjectPool.Spawn<Bullet>(bulletPref);
            if (bullet != null)
            {
                if (owner != null)
                {
                    bullet.SceneObject.Layer = owner.SceneObject.Layer == Layers.NameToLayer("Enemy")
                        ? Layers.NameToLayer("EnemyBullet")
                        : Layers.NameToLayer("PlayerBullet");
                }

                bullet.Init(target, GunPointPos());
            }

            currentFireTime = fireRate * fireRateCoffiency;
            if (ConsumeBullet)
            {
                currentMagazine--;
                onConsumeBullet?.Invoke(currentMagazine, magazineSize);
            }

            return bullet;
        }

        /// <summary>The owner reacts, then the magazine refills after the reload time; a new reload replaces a pending one.</summary>
        public void Reload()
        {
            owner?.Reload();
            timer.Rearm(ReloadTag, reloadElement, reloadTime, reloadDone ??= FinishReload);
        }

        public void StopReload() => timer.RemoveTag(ReloadTag);

        public bool ReadyToShoot() => currentMagazine > 0 || !ConsumeBullet;

        public void MakeMagazineFull()
        {
            currentMagazine = Math.Min(magazineSize + currentMagazine, magazineSize);
            onReload?.Invoke(magazineSize, currentMagazine, magazineSize);
        }

        public void AddBulletToMagazine(int count)
        {
            currentMagazine = Math.Min(currentMagazine + count, magazineSize);
            onReload?.Invoke(count, currentMagazine, magazineSize);
        }

        public void SetConsumeBullet(bool value) => ConsumeBullet = value;

        public void SetFireRteCoffiecnty(float value) => fireRateCoffiency = value;

        /// <summary>Binds the magazine display of the in-run interface to this gun.</summary>
        public void AssignToUI() => MagazineDisplay.Init(this, magazineSize, bulletImage);

        /// <summary>Starts the looping flash of a gun that carries one (the bomb).</summary>
        public void Flick()
        {
            FlickerEffect? flicker = GetComponent<FlickerEffect>();
            flicker?.LoopFlick(0.3f);
        }

        private bool Refuses() => (currentMagazine <= 0 && ConsumeBullet) || currentFireTime > 0f;

        private void FinishReload()
        {
            currentMagazine = magazineSize;
            onReload?.Invoke(magazineSize, magazineSize, magazineSize);
        }

        // The pools are made once per template: the first gun that uses it fills them, later ones add nothing.
        private static void PrepareBullets(Template template)
        {
            if (ObjectPool.CountPooled(template) > 0 || ObjectPool.CountSpawned(template) > 0)
            {
                return;
            }

            ObjectPool.CreatePool(template, BulletPoolSize);
            List<SceneObject> idle = ObjectPool.GetPooled(template, null, false);
            if (idle.Count > 0)
            {
                idle[0].GetComponent<Bullet>()?.Prewarm();
            }
        }
    }
}
