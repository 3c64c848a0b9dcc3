/*
 * Takes a copy of the template from the object pool at this component's position and hands it to
 * DelayedRecycle with particleDuration; without a template both steps do nothing.
 */
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;

namespace DunVortle.GamePlay
{
    /// <summary>Shows one pooled impact effect at its position when a scene event asks.</summary>
    public class ImpactSpawner : Component
    {
        private const int PrewarmSize = 10;

        public Template? impactParticle;
        public float particleDuration = 0.5f;
        public bool preWarmParticle;

        protected override void OnCreate()
        {
            // Only the up-front pool creation depends on the flag; SpawnItem uses ObjectPool
            // either way.
            if (preWarmParticle && impactParticle != null)
            {
                ObjectPool.CreatePool(impactParticle, PrewarmSize);
            }
        }

        public void SpawnItem()
        {
            if (impactParticle != null)
            {
                DelayedRecycle.After(ObjectPool.Spawn(impactParticle, Transform.Position), particleDuration);
            }
        }
    }
}
