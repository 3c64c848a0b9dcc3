namespace DunVortle.Ability
{
    /// <summary>The effect records of an ability's start and end: the mini-me's animation, a sound and its delay.</summary>
    public class AbilityFX
    {
        public string MinimeAnimationTrigger = "";

        /// <summary>The sound effect, or none.</summary>
        public object? SFXClip;

        public float delaySFX;
    }

    /// <summary>An ability item: always owned, never in an inventory.</summary>
    public abstract partial class AbilityBase : PlayerItemModel
    {
        public AbilityFX triggerFX = new();

        public AbilityFX TriggerFX => triggerFX;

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
    }
}
