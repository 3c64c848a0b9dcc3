using Platform.Audio;

namespace DunVortle.Ability
{
    /// <summary>The effect records of an ability's start and end: the mini-me's animation, a sound and its delay.</summary>
    public class AbilityFX
    {
        /// <summary>The animation trigger fired on the mini-me.</summary>
        public string MinimeAnimationTrigger = "";

        /// <summary>The sound effect, or none.</summary>
        public AudioClip? SFXClip;

        /// <summary>Seconds before the sound.</summary>
        public float delaySFX;
    }

    /// <summary>One upgrade level of an ability: its prices, its cooldown and how long it lasts.</summary>
    public class AbilityUpgrade
    {
        public int moneyCost;
        public int gemCost;

        /// <summary>Seconds before the ability can be used again.</summary>
        public float coolDown = 10f;

        /// <summary>Seconds the effect lasts; 0 for an instant ability.</summary>
        public float duration;
    }

    /// <summary>
    /// An ability item: always owned, never in an inventory. It switches its effect on and off on the player's gun;
    /// the timing of a use belongs to the ability display.
    /// </summary>
    public abstract class AbilityBase : PlayerItemModel
    {
        /// <summary>A designer flag that no flow reads.</summary>
        public bool enable;

        /// <summary>The name the choice panel shows. (The asset's own name is the item id.)</summary>
        public string abilityName = "";

        /// <summary>Seconds between the trigger and the effect.</summary>
        public float castTime = 1f;

        public string description = "";
        public AbilityFX triggerFX = new();
        public AbilityFX expireFX = new();

        /// <summary>Index = upgrade level; at least one.</summary>
        public AbilityUpgrade[] upgrades = { new() };

        public float CastTime => castTime;

        public string Description => description;

        public AbilityFX TriggerFX => triggerFX;

        public AbilityFX ExpireFX => expireFX;

        public override bool IsUnlock => true;

        public override bool IsUnlockable => true;

        public override PlayerInventory? Inventory => null;

        public override void Unlock()
        {
        }

        public override void Equip()
        {
        }

        public override void SetupItem()
        {
        }

        public abstract void OnActive();

        public abstract void OnExpire();

        public abstract void OnForceStop();

        /// <summary>The upgrade at <paramref name="level"/>, clamped to the table; a bare one when the table is empty.</summary>
        public AbilityUpgrade GetUpgrade(int level)
        {
            if (upgrades == null || upgrades.Length == 0)
            {
                return FallbackUpgrade;
            }

            int index = level < 0 ? 0 : level >= upgrades.Length ? upgrades.Length - 1 : level;
            return upgrades[index] ?? FallbackUpgrade;
        }

        public float GetCooldown(int level) => GetUpgrade(level).coolDown;

        public float GetDuration(int level) => GetUpgrade(level).duration;

        public int GetMoneyCost(int level) => GetUpgrade(level).moneyCost;

        public int GetGemCost(int level) => GetUpgrade(level).gemCost;

        private static readonly AbilityUpgrade FallbackUpgrade = new();
    }
}
