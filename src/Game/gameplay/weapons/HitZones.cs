using System.Numerics;
using DunVortle.GamePlay;
using Norva.Utilities;
using Platform;

namespace DunVortle.Shoot
{
    /// <summary>Which part of a body a hit zone covers.</summary>
    public enum HitZoneType
    {
        Body = 0,
        Head = 1,
    }

    /// <summary>A body part of a character with hit points of its own; when they run out the character dies.</summary>
    public class CharacterHitZone : Component, IDamagable
    {
        public HitZoneType hitZone;
        public int MaxHP = 1;
        public int currentHP;
        public int damageRate = 1;

        /// <summary>True on the player's zones.</summary>
        public bool isPlayer;

        public Template? impactParticleNormal;
        public float impactParticleNormalDuration = 0.5f;
        public Template? impactParticleDead;
        public float impactParticleDeadDuration = 0.5f;

        public CharacterController? controller;

        protected override void OnCreate()
        {
            currentHP = MaxHP;
            controller = GetComponentInParent<CharacterController>(includeInactive: true);
        }

        public void Hit(SceneObject? context, int damage, bool canHideable)
        {
            // Cover stops what it can stop.
            if (canHideable && controller != null && controller.isInvincible)
            {
                return;
            }

            bool wasAlive = currentHP > 0;
            currentHP -= damage * damageRate;
            if (currentHP > 0)
            {
                ShowEffect(impactParticleNormal, impactParticleNormalDuration);
                return;
            }

            ShowEffect(impactParticleDead, impactParticleDeadDuration);

            // One head shot per head: only the hit that ends the zone counts, and only on a living character.
            bool characterLives = controller == null || !controller.isDead;
            if (hitZone == HitZoneType.Head && !isPlayer && wasAlive && characterLives)
            {
                new EC_EnemyHeadShot().Dispatch();
            }

            if (controller != null)
            {
                controller.Dead();
            }
        }

        private void ShowEffect(Template? effect, float duration)
        {
            if (effect == null)
            {
                return;
            }

            SceneObject shown = Objects.Instantiate(effect, Transform.Position, Quaternion.Identity);
            Objects.Destroy(shown, duration);
        }
    }

    /// <summary>A breakable part of an enemy car: it swallows the bullet that hits it, and breaks.</summary>
    public class CarDestructibleProp : Component, IDamagable
    {
        private const int EffectPoolSize = 5;

        public Template? impactParticle;
        public float particleDuration = 0.5f;

        /// <summary>Where the effect shows, relative to the prop.</summary>
        public Vector3 particleLocalPosition;

        protected override void OnCreate()
        {
            if (impactParticle != null)
            {
                ObjectPool.CreatePool(impactParticle, EffectPoolSize);
            }
        }

        public void Hit(SceneObject? context, int damage, bool canHideable)
        {
            Bullet? bullet = context?.GetComponentInParent<Bullet>(includeInactive: true);
            bullet?.SetDealDamage(false);
            if (impactParticle != null)
            {
                SceneObject? effect = ObjectPool.Spawn(impactParticle, Transform.Position + particleLocalPosition);
                DelayedRecycle.After(effect, particleDuration);
            }

            SceneObject.SetActive(false);
        }
    }
}
