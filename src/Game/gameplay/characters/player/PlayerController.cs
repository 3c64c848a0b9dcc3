using System.Numerics;
using DunVortle.Game;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;

namespace DunVortle.GamePlay
{
    /// <summary>
    /// The player's character: it fights from cover on the player's vehicle, fires at the point under the crosshair,
    /// and its death ends the run.
    /// </summary>
    public class PlayerController : CharacterController<PlayerData>, ICharacterController
    {
        private static PlayerController? instance;

        /// <summary>What the aim rig points at; it follows the crosshair's world point.</summary>
        public Transform? aimtarget;

        /// <summary>Where ability projectiles start.</summary>
        public Transform? projectTileSpawner;

        public Transform? head;

        /// <summary>While true the player cannot die (set by abilities).</summary>
        public bool isInvincibleBySkill;

        /// <summary>While true the player cannot die.</summary>
        public bool isInvulnerable;

        /// <summary>The player of the running scene.</summary>
        public static PlayerController? Instance => instance.IsAlive() ? instance : null;

        protected override void OnCreate()
        {
            base.OnCreate();
            instance = this;
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }

        protected override void Update()
        {
            if (aimtarget.IsAlive())
            {
                aimtarget!.Position = GunCorsair.GetShotPosition();
            }
        }

        /// <summary>The first gun handed over is the player's for good; later ones are ignored.</summary>
        public override void SetGun(CharacterGun gun)
        {
            if (Gun != null)
            {
                return;
            }

            base.SetGun(gun);
            gun.AssignToUI();
        }

        /// <summary>One aimed shot at the crosshair's world point; the gun's cooldown decides whether a bullet leaves.</summary>
        public override void StartShoot()
        {
            Vector3 offset = GameConstants.Instance?.PLAYER_GUN_OFFSET_RANGE ?? Vector3.Zero;
            Gun?.ShootAtThenCheckForReload(GunCorsair.GetShotPosition(), offset);
        }

        public override void Reload() => ChangeState(CharacterStatesKey.RELOAD);

        public override void Dead()
        {
            if (isInvulnerable)
            {
                return;
            }

            if (GameContext.IsEnd())
            {
                Log.Info("GameEnd");
                return;
            }

            if (isInvincibleBySkill)
            {
                return;
            }

            base.Dead();
        }

        protected override void InternalOnDead() => new EC_PlayerDead().Dispatch();

        public Vector3 GetTarget() => GunCorsair.GetShotPosition();

        /// <summary>Fires one bullet of <paramref name="protoform"/> at the crosshair's point, past the gun: no cooldown, magazine or shake.</summary>
        public void SpawnSpecialBullet(Template? protoform)
        {
            Bullet? bullet = ObjectPool.Spawn<Bullet>(protoform);
            if (bullet == null)
            {
                return;
            }

            bullet.SceneObject.Layer = Layers.NameToLayer("PlayerBullet");
            Vector3 start = projectTileSpawner.IsAlive() ? projectTileSpawner!.Position : Transform.Position;
            bullet.Init(GunCorsair.GetShotPosition(), start);
        }

        public void SetInvulnerable(bool value) => isInvulnerable = value;

        public void SetInvincibleBySkill(bool value) => isInvincibleBySkill = value;

        public Vector3 GetHeadPosition() => head.IsAlive() ? head!.Position : Transform.Position;
    }
}
