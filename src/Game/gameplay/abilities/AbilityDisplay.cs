using Platform;

namespace DunVortle.Ability.UI
{
    /// <summary>The in-run ability button.</summary>
    [StartOrder(-1)]
    public partial class AbilityDisplay : Component
    {
        /// <summary>Called with the ability at every trigger; the mini-me slot sets it.</summary>
        public static Action<AbilityBase>? onActiveAbility;
    }
}
