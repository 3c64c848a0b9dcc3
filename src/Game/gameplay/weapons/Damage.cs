using System.Numerics;
using Platform;
using Platform.Physics;

namespace DunVortle.Shoot
{
    /// <summary>Anything a bullet or a blast can hurt.</summary>
    public interface IDamagable
    {
        /// <summary><paramref name="context"/> is the object that delivers the damage (a bullet, a blast), or none.</summary>
        void Hit(SceneObject? context, int damage, bool canHideable);
    }

    /// <summary>Something hurt by bumping into the objects that carry <see cref="DamageOnCollision"/>.</summary>
    public interface IDamageOnCollision
    {
        void HitOnCollision(int damage);
    }

    /// <summary>Hurts what it collides with, when that can be hurt by collisions.</summary>
    public class DamageOnCollision : Component
    {
        public int damage;

        protected override void OnCollisionEnter(Collision collision)
        {
            collision.SceneObject.GetComponent<IDamageOnCollision>()?.HitOnCollision(damage);
        }
    }

    /// <summary>
    /// An area blast: each time its object is activated, everything damageable within its sphere on the checked
    /// layers takes one hit. It waits for its first update so that a spawn has put it in place first.
    /// </summary>
    public class DamageZone : Component
    {
        public int baseDamage = 5;
        public int layerToCheck = Physics.AllLayers;
        public bool canHideable = true;

        private readonly List<Collider> found = new();
        private SphereCollider? sphere;
        private bool pending;

        protected override void OnCreate() => sphere = GetComponent<SphereCollider>();

        protected override void OnEnable() => pending = true;

        protected override void OnPhysicsStep() => BlastIfPending();

        protected override void Update() => BlastIfPending();

        private void BlastIfPending()
        {
            if (!pending)
            {
                return;
            }

            pending = false;
            Blast();
        }

        private void Blast()
        {
            if (!sphere.IsAlive())
            {
                return;
            }

            Vector3 scale = Transform.LossyScale;
            float largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            Vector3 centre = Transform.TransformPoint(sphere!.Center);
            Physics.OverlapSphere(centre, sphere.Radius * largest, found, layerToCheck);
            for (int i = 0; i < found.Count; i++)
            {
                Collider c = found[i];
                if (c.IsAlive() && c.SceneObject.TryGetComponent(out IDamagable target))
                {
                    target.Hit(SceneObject, baseDamage, canHideable);
                }
            }

            found.Clear();
        }
    }
}
