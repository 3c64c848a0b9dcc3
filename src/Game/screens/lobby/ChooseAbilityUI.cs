using DunVortle.Ability;
using DunVortle.Ability.UI;
using Platform;
using Platform.Feedback;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace DunVortle.UI
{
    /// <summary>The ability choice at the start of a run: three abilities drawn from the game database, and a paid re-draw.</summary>
    public class ChooseAbilityUI : Component
    {
        public const int ChoiceCount = 3;

        /// <summary>The choice slots.</summary>
        public GamePlayAbilityItemUI[] UIItems = Array.Empty<GamePlayAbilityItemUI>();

        /// <summary>One ability id per slot, shown when the drawn one cannot be loaded.</summary>
        public string[] defaultAbilities = Array.Empty<string>();

        /// <summary>The re-draw's price; the scene binds its payment to <see cref="ReRoll"/>.</summary>
        public PriceTag? priceTag;

        /// <summary>
        /// Draws three different abilities into the slots. Fewer ids than slots fill the slots they can; the others
        /// keep what they show.
        /// </summary>
        public void ReRoll()
        {
            var ids = new List<string>(GameDB.GetAbilityList());
            ids.Shuffle();
            int drawn = Math.Min(ChoiceCount, ids.Count);
            for (int i = 0; i < drawn && i < UIItems.Length; i++)
            {
                if (UIItems[i].IsAlive())
                {
                    UIItems[i].SetContent(ids[i], i < defaultAbilities.Length ? defaultAbilities[i] : null);
                }
            }
        }

        protected override void Start()
        {
            ReRoll();
            priceTag?.SetValue(CurrencyType.Gold, GameConstants.Instance?.REROLL_ABILITY_COST ?? 250);
        }
    }

    /// <summary>One slot of the ability choice: the ability's picture and name, loaded by id; a tap picks it for the run.</summary>
    public class GamePlayAbilityItemUI : Component
    {
        /// <summary>Shown while the ability loads.</summary>
        public Sprite? loadingImage;

        public Image? abilityItemImage;
        public RichText? abilityName;

        /// <summary>The ability loaded last; none until a first load arrives.</summary>
        public AbilityBase? ability;

        public string defaultAbility = "";

        /// <summary>Raised when the player picks the slot; the scene moves the run on with it.</summary>
        public SceneEvent onSelectAbility = new();

        // Numbers the loads, so only the latest request's result lands and an older one finishing late is dropped.
        private int request;

        /// <summary>Loads <paramref name="abilityKey"/>, or <paramref name="defaultAbility"/> when that fails; the ability shown so far stays until then.</summary>
        public void SetContent(string abilityKey, string? defaultAbility)
        {
            this.defaultAbility = defaultAbility ?? string.Empty;
            if (abilityItemImage.IsAlive())
            {
                abilityItemImage!.Sprite = loadingImage;
            }

            int ticket = ++request;
            string fallback = this.defaultAbility;
            AssetManager.LoadAsset<AbilityBase>(abilityKey, (_, loaded) => OnLoaded(ticket, loaded), () => OnFailed(ticket, fallback));
        }

        /// <summary>The slot's tap: the loaded ability becomes the run's; a slot with none yet ignores it.</summary>
        public void Interact()
        {
            if (ability == null)
            {
                return;
            }

            PlayerAbilitySlot.SetCurrentAbility(ability);
            onSelectAbility.Invoke();
        }

        private void OnFailed(int ticket, string fallback)
        {
            if (ticket != request || !this.IsAlive() || string.IsNullOrEmpty(fallback))
            {
                return;
            }

            AssetManager.LoadAsset<AbilityBase>(fallback, (_, loaded) => OnLoaded(ticket, loaded));
        }

        private void OnLoaded(int ticket, AbilityBase loaded)
        {
            if (ticket != request || !this.IsAlive() || loaded == null)
            {
                return;
            }

            ability = loaded;
            if (abilityItemImage.IsAlive())
            {
                abilityItemImage!.Sprite = loaded.displayImage;
            }

            if (abilityName.IsAlive())
            {
                abilityName!.Text = loaded.abilityName ?? string.Empty;
            }
        }
    }
}
