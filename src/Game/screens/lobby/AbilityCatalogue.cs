using DunVortle.Ability;
using Norva.Core.Virtulist;
using Platform;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>A panel with one ability's name, description and picture.</summary>
    public class AbilityUIDetail : Component
    {
        public Text? nameText;
        public Text? descriptionText;
        public Image? iconImage;

        public void Show(AbilityBase ability)
        {
            if (ability == null)
            {
                return;
            }

            if (nameText.IsAlive())
            {
                nameText!.Text = ability.abilityName ?? string.Empty;
            }

            if (descriptionText.IsAlive())
            {
                descriptionText!.Text = ability.description ?? string.Empty;
            }

            if (iconImage.IsAlive())
            {
                iconImage!.Sprite = ability.displayImage;
            }

            SceneObject.SetActive(true);
        }
    }
}

namespace DunVortle.Ability.UI
{
    /// <summary>One entry of the ability catalogue: its picture and the text keys of its name and descriptions.</summary>
    [Serializable]
    public class AbilityUIDefinition
    {
        public Sprite? icon;
        public string nameKey = "";
        public string shortDescription = "";
        public string description = "";
    }

    /// <summary>The editor-made catalogue of every ability's look and texts.</summary>
    public class AbilityUIPool : DataAsset
    {
        public AbilityUIDefinition[] definition = Array.Empty<AbilityUIDefinition>();

        public AbilityUIDefinition[] Abilities => definition;
    }

    /// <summary>The scrolling catalogue of all abilities.</summary>
    public class AbilityList : BaseList<AbilityUIDefinition>
    {
        public AbilityUIPool? items;

        // Handing the entries over runs the start again; once is enough.
        private bool filled;

        protected override void Start()
        {
            base.Start();
            if (filled)
            {
                return;
            }

            filled = true;
            SetItems(items?.Abilities ?? Array.Empty<AbilityUIDefinition>());
        }
    }

    /// <summary>One row of the ability catalogue, in the current language.</summary>
    public class AbilityUIItem : ViewHolderComponent<AbilityUIDefinition>
    {
        public Image? iconImage;
        public RichText? nameText;
        public RichText? shortDescText;
        public RichText? descText;

        public override void UpdateView(int index, AbilityUIDefinition definition)
        {
            if (definition == null)
            {
                return;
            }

            if (iconImage.IsAlive())
            {
                iconImage!.Sprite = definition.icon;
            }

            Write(nameText, definition.nameKey);
            Write(shortDescText, definition.shortDescription);
            Write(descText, definition.description);
        }

        private static void Write(RichText? label, string key)
        {
            if (label.IsAlive())
            {
                label!.Text = Localization.GetContentOfKey(key ?? string.Empty, true);
            }
        }
    }
}
