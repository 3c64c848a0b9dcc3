using System.Numerics;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.Physics;

namespace DunVortle.Shoot
{
    /// <summary>
    /// A pooled physics bullet: it flies straight at its target point, hands its damage to the first damageable part it
    /// touches and goes back to its pool.
    /// </summary>
    public class Bullet : Component
    {
        public const string CarTriggerTag = "CarTrigger";
        public const string DestroyCarTriggerTag = "DestroyCarTrigger";
        public const string BulletBlockTag = "BulletBlock";

        private const int EffectPoolSize = 20;
        private const float ImpactLifetime = 1f;
        private const float ProjectileLinger = 0.1f;
        private const float MuzzleLifetime = 1.5f;

        public float moveSpeed = 20f;
        public int baseDamage = 1;

        /// <summary>Seconds before an unspent bullet goes back to its pool.</summary>
        public float existTime = 10f;

        /// <summary>Whether cover can stop this bullet's hits.</summary>
        public bool canHideable = true;

        public AudioClip? fireSound;
        public Template? impactParticle;
        public Template? projectileParticle;
        public Template? muzzleParticle;

        /// <summary>The projectile effect riding with the current flight.</summary>
        public SceneObject? projectTile;

        /// <summary>Whether the current flight still deals damage.</summary>
        public bool dealDamage = true;

        private Rigidbody? body;
        private bool inFlight;
        private float flightTime;
        private int launchFrame;

        /// <summary>True from the launch until the flight ends (a hit, a block or the timeout).</summary>
        public bool InFlight => inFlight;

        protected override void OnCreate() => body = GetComponent<Rigidbody>();

        /// <summary>Makes the effect pools of this bullet's template.</summary>
        public void Prewarm()
        {
            if (impactParticle != null)
            {
                ObjectPool.CreatePool(impactParticle, EffectPoolSize);
            }

            if (muzzleParticle != null)
            {
                ObjectPool.CreatePool(muzzleParticle, EffectPoolSize);
            }

            ObjectPool.CreatePool(projectileParticle, EffectPoolSize);
        }

        /// <summary>Launches a flight from <paramref name="worldPosition"/> toward <paramref name="targetPosition"/>.</summary>
        public void Init(Vector3 targetPosition, Vector3 worldPosition)
        {
            Norva.Utilities.SoundManager.PlayEffect(fireSound);
            Transform.Position = worldPosition;
            Vector3 toTarget = targetPosition - worldPosition;
            float distance = toTarget.Length();
            Vector3 direction = distance <= 1e-5f ? Vector3.Zero : toTarget / distance;
            body ??= GetComponent<Rigidbody>();
            if (body.IsAlive())
            {
                body!.Velocity = direction * moveSpeed;
                body.AngularVelocity = Vector3.Zero;
            }

            if (direction != Vector3.Zero)
            {
                Transform.Rotation = MathUtil.LookRotation(direction);
            }

            Quaternion rotation = Transform.Rotation;
            projectTile = ObjectPool.Spawn(projectileParticle, worldPosition, rotation);
            if (projectTile != null)
            {
                projectTile.Layer = Layers.NameToLayer("EnemyBullet");
                projectTile.Transform.SetParent(Transform, true);
            }

            if (muzzleParticle != null)
            {
                RecycleParticle(ObjectPool.Spawn(muzzleParticle, worldPosition, rotation), MuzzleLifetime);
            }

            SceneObject.SetActive(true);
            inFlight = true;
            flightTime = 0f;
            launchFrame = Clock.FrameCount;
            dealDamage = true;
        }

        public void SetDealDamage(bool value) => dealDamage = value;

        /// <summary>Returns <paramref name="obj"/> to its pool after <paramref name="time"/> seconds, whatever happens to the bullet.</summary>
        public void RecycleParticle(SceneObject? obj, float time) => DelayedRecycle.After(obj, time);

        /// <summary>The impact and the end of the projectile effect, the bullet itself staying out.</summary>
        public void OnBreak()
        {
            SpawnImpact(Transform.Position);
            ReleaseProjectile();
        }

        protected override void OnPhysicsStep()
        {
            if (body.IsAlive() && body!.Velocity != Vector3.Zero)
            {
                Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(body.Velocity));
            }
        }

        protected override void Update()
        {
            // The launch frame does not count, as with a routine's wait.
            if (!inFlight || Clock.FrameCount <= launchFrame)
            {
                return;
            }

            flightTime += Clock.DeltaTime;
            if (flightTime >= existTime)
            {
                // A timeout is no hit: the trail goes, no impact shows.
                EndFlight(false, Transform.Position);
            }
        }

        protected override void OnTriggerEnter(Collider other)
        {
            // Once the flight has ended (two zones in one step), later contacts of the same step count for nothing.
            if (!inFlight || other == null)
            {
                return;
            }

            if (other.CompareTag(CarTriggerTag) || other.CompareTag(DestroyCarTriggerTag))
            {
                return;
            }

            IDamagable? target = other.SceneObject.GetComponentInParent<IDamagable>();
            if (target != null)
            {
                if (dealDamage)
                {
                    target.Hit(SceneObject, baseDamage, canHideable);
                }

                EndFlight(true, ImpactPoint());
                return;
            }

            if (other.CompareTag(BulletBlockTag))
            {
                EndFlight(true, ImpactPoint());
            }
        }

        /// <summary>Ends the flight: the impact (when asked), the projectile's linger, the bullet back to its pool at once.</summary>
        protected void EndFlight(bool withImpact, Vector3 point)
        {
            if (!inFlight)
            {
                return;
            }

            inFlight = false;
            if (withImpact)
            {
                SpawnImpact(point);
            }

            ReleaseProjectile();
            if (body.IsAlive())
            {
                body!.Velocity = Vector3.Zero;
            }

            ObjectPool.Recycle(SceneObject);
        }

        // Where the bullet first touched the collider, not where the step left it (up to a step's travel inside).
        private static Vector3 ImpactPoint() => Physics.CurrentTriggerContact.Point;

        private void SpawnImpact(Vector3 point)
        {
            if (impactParticle != null)
            {
                RecycleParticle(ObjectPool.Spawn(impactParticle, point, Quaternion.Identity), ImpactLifetime);
            }
        }

        // The trail leaves the bullet where it is, so the next flight never carries it.
        private void ReleaseProjectile()
        {
            SceneObject? trail = projectTile;
            projectTile = null;
            if (!trail.IsAlive())
            {
                return;
            }

            trail!.Transform.SetParent(null, true);
            RecycleParticle(trail, ProjectileLinger);
        }
    }

    /// <summary>A bullet a shot can destroy in flight, such as a missile.</summary>
    public class BreakableBullet : Bullet, IDamagable
    {
        public void Hit(SceneObject? context, int damage, bool canHideable)
        {
            if (InFlight)
            {
                EndFlight(true, Transform.Position);
            }
        }
    }
}
