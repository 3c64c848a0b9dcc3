/*
 * Answers a bullet entering this object's trigger with a sound, an optional short-lived particle
 * at the object's own position, and a scene event.
 */
using System.Numerics;
using DunVortle.Shoot;
using Platform;
using Platform.Audio;
using Platform.Physics;

namespace DunVortle
{
    /// <summary>Sound, effect and scene event of a surface that bullets pass.</summary>
    public class BulletHitFeedback : Component
    {
        public AudioClip? hitEffect;
        public Template? hitParticle;
        public float particleDuration = 0.5f;
        public SceneEvent onBulletHit = new();

        protected override void OnTriggerEnter(Collider other)
        {
            // The search climbs through the parents, inactive ones too, so a child collider of a
            // bullet counts; other colliders do nothing.
            if (other == null || other.SceneObject.GetComponentInParent<Bullet>(includeInactive: true) == null)
            {
                return;
            }

            Norva.Utilities.SoundManager.PlayEffect(hitEffect);
            if (hitParticle != null)
            {
                SceneObject shown = Objects.Instantiate(hitParticle, Transform.Position, Quaternion.Identity);
                Objects.Destroy(shown, particleDuration);
            }

            onBulletHit.Invoke();
        }
    }
}
