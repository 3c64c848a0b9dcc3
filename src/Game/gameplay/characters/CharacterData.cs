using DunVortle.Shoot;
using Platform;

namespace DunVortle
{
    /// <summary>The designer-set facts of a shooting character: its hit points and the hand its gun is made in.</summary>
    public class CharacterData : Component
    {
        public int maxHP;

        /// <summary>The transform the character's gun is created under.</summary>
        public Transform? rightHand;

        public float MaxHP => maxHP;

        /// <summary>Makes the gun in the right hand at the template's own local position; the gun of the copy, or none.</summary>
        public CharacterGun? SpawnWeapon(Template? gun)
        {
            if (gun == null)
            {
                return null;
            }

            // Placing under a parent keeps the local position the template was built with.
            SceneObject instance = Objects.Instantiate(gun, rightHand ?? Transform);
            return instance.GetComponent<CharacterGun>();
        }
    }

    /// <summary>A seated gunman's data: one timing entry per difficulty step.</summary>
    public class EnemyData : CharacterData
    {
        public List<EnemyTime> CharacterTimeList = new();
    }

    /// <summary>A gunman's timings at one difficulty, in seconds.</summary>
    public class EnemyTime
    {
        public float DelayStartAction = 2f;
        public float DelayShootTime = 2f;
        public float DelayShootToIdleTime = 2f;
        public float DelayBetwwenAction = 5f;
    }

    /// <summary>The player's timings of aiming and cover, in seconds.</summary>
    public class PlayerData : CharacterData
    {
        /// <summary>Wait after the aim pose before the first shot.</summary>
        public float DelayShootTime;

        /// <summary>Time in cover after which cover protects.</summary>
        public float TimeToInvincible = 0.5f;

        /// <summary>Time after rising after which cover stops protecting.</summary>
        public float TimeToVulnerable = 0.5f;
    }
}
