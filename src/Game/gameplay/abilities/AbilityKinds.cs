using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;

namespace DunVortle.Ability
{
    /// <summary>For a while, the player's shots use no bullets.</summary>
    public class InfiniteAmmo : AbilityBase
    {
        public override void OnActive() => PlayerGun()?.SetConsumeBullet(false);

        public override void OnExpire() => PlayerGun()?.SetConsumeBullet(true);

        public override void OnForceStop() => PlayerGun()?.SetConsumeBullet(true);

        internal static CharacterGun? PlayerGun() => PlayerController.Instance?.Gun;
    }

    /// <summary>Fills the magazine, or adds a number of bullets to it, and ends any reload under way.</summary>
    public class InstantReload : AbilityBase
    {
        /// <summary>Bullets added; 0 fills the magazine.</summary>
        public int count;

        public override void OnActive()
        {
            CharacterGun? gun = InfiniteAmmo.PlayerGun();
            if (gun == null)
            {
                return;
            }

            if (count == 0)
            {
                gun.MakeMagazineFull();
            }
            else
            {
                gun.AddBulletToMagazine(count);
            }

            gun.StopReload();
        }

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }

    /// <summary>For a while, the player's gun fires at a multiple of its interval.</summary>
    public class SetFireRate : AbilityBase
    {
        /// <summary>Multiplies the gun's interval between shots.</summary>
        public float fireRateCoffiency = 0.5f;

        public override void OnActive() => InfiniteAmmo.PlayerGun()?.SetFireRteCoffiecnty(fireRateCoffiency);

        public override void OnExpire() => InfiniteAmmo.PlayerGun()?.SetFireRteCoffiecnty(1f);

        public override void OnForceStop() => InfiniteAmmo.PlayerGun()?.SetFireRteCoffiecnty(1f);
    }

    /// <summary>The player fires one special bullet of its own template.</summary>
    public class SpawnProjectile : AbilityBase
    {
        /// <summary>The bullet template.</summary>
        public Template? projectTile;

        public override void OnActive() => PlayerController.Instance?.SpawnSpecialBullet(projectTile);

        public override void OnExpire()
        {
        }

        public override void OnForceStop()
        {
        }
    }
}
