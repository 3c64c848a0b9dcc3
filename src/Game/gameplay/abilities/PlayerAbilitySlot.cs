using DunVortle.Ability.UI;
using Platform;

namespace DunVortle.Ability
{
    /// <summary>Receives the run's chosen ability and hands it to the ability button.</summary>
    public class PlayerAbilitySlot : Component
    {
        private static PlayerAbilitySlot? instance;

        public AbilityDisplay? display;

        /// <summary>The slot created last, while it lives.</summary>
        public static PlayerAbilitySlot? Instance => instance.IsAlive() ? instance : null;

        /// <summary>The ability-choice panel's call once the player has chosen.</summary>
        public static void SetCurrentAbility(AbilityBase ability) => Instance?.SpawnItem(ability);

        public void SpawnItem(AbilityBase item)
        {
            if (display.IsAlive() && item != null)
            {
                display!.SetAbility(item);
            }
        }

        protected override void OnCreate() => instance = this;

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
    }
}
