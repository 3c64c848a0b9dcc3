/*
 * Lets the player change the game's language, either by stepping through the language table or by
 * picking an entry from a list. Both ways end in Localization.SetLanguage with a position in that
 * table, reached through the click handling of UIButtonBase. The panel clones one selector per
 * language and calls Setup on each, while a selector placed in the scene by itself runs Setup from
 * its own data when enabled. Setup must come first, since it stores the index and subscribes the
 * entry to language changes, which is how its mark is refreshed.
 */
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Norva.UI.Common
{
    /// <summary>A button that steps to the next or previous language of the table, wrapping round.</summary>
    public class LanguageChanger : UIButtonBase
    {
        public enum ChangeType
        {
            Increase = 0,
            Decrease = 1,
        }

        public ChangeType type;

        protected override void OnInteract()
        {
            int count = Localization.GetLanguageList().Length;
            int index = Localization.GetCurrentLanguageIndex();
            // With an empty table there is nothing to wrap around, so the current index is passed
            // on unchanged.
            if (count > 0)
            {
                if (type == ChangeType.Increase)
                {
                    // With three languages, index 2 steps to 0.
                    index = index + 1 >= count ? 0 : index + 1;
                }
                else if (type == ChangeType.Decrease)
                {
                    // With three languages, index 0 steps back to 2.
                    index = index - 1 < 0 ? count - 1 : index - 1;
                }
            }

            Localization.SetLanguage(index);
        }
    }

    /// <summary>The settings screen's list of languages, rebuilt from the table each time it is shown.</summary>
    public class LanguagePanel : Component
    {
        public LanguageSelector? template;
        public Transform? container;
        /// <summary>
        /// Label keys matched by position to the language list, so both must keep the same order.
        /// </summary>
        public string?[] languageTranlateKey = Array.Empty<string?>();

        public void Show()
        {
            SceneObject.SetActive(true);
            // Clears every child of the container, so the template must not be one of them or a
            // later Show would have nothing to clone.
            UIUtilities.DeleteAllChild(container);
            if (template.IsAlive() && container.IsAlive())
            {
                string[] languages = Localization.GetLanguageList();
                for (int i = 0; i < languages.Length; i++)
                {
                    LanguageSelector entry = Objects.Instantiate(template!, container);
                    // A missing array, a short one or a null element gives an empty key, and Setup
                    // then leaves the language's own name on the label.
                    string key = languageTranlateKey != null && i < languageTranlateKey.Length ? languageTranlateKey[i] ?? string.Empty : string.Empty;
                    entry.Setup(languages[i], i, key);
                }
            }

            Canvas.ForceUpdateCanvases();
        }

        /// <summary>
        /// The entries stay in the container until the next Show replaces them.
        /// </summary>
        public void Hide() => SceneObject.SetActive(false);
    }

    /// <summary>One language entry: switches to its language when clicked and is marked while that language is the stored one.</summary>
    public class LanguageSelector : UIButtonBase
    {
        /// <summary>The set-up of an entry placed in the scene by itself.</summary>
        [Serializable]
        public class SelectorData
        {
            public string language = string.Empty;
            public int index;
            public string translateKey = string.Empty;
        }

        public int index;
        public RichText? label;
        public bool updateColor;
        public ColorUpdate?[]? colorsUpdate;
        public bool updateSprite;
        public SpriteUpdate?[]? spriteUpdates;
        public SceneEvent<bool> onLanguageSelected = new();
        public SceneEvent onInteract = new();
        /// <summary>
        /// Keep this false on the panel's template: when true, enabling a clone runs Setup with
        /// selectorData in place of the values the panel passes.
        /// </summary>
        public bool isNotFromLanguagePanel;
        public SelectorData selectorData = new();

        private Action<string>? languageChanged;

        public virtual void Setup(string language, int index, string keyTranslateLabel)
        {
            this.index = index;
            bool hasLabel = label.IsAlive();
            if (hasLabel)
            {
                label!.Text = language ?? string.Empty;
            }

            if (hasLabel && !string.IsNullOrEmpty(keyTranslateLabel))
            {
                // Added after the plain name is written, and only for a non-empty key, so an entry
                // without a key keeps that name.
                label!.AddLocalizationComponent(keyTranslateLabel);
            }

            // Set up again at every enabling: one subscription at a time.
            languageChanged ??= OnLanguageChanged;
            Localization.RemoveOnLanguageChange(languageChanged);
            Localization.AddOnLanguageChange(languageChanged);
            SceneObject.SetActive(true);
            UpdateState();
        }

        /// <summary>Marks the entry when its index is the stored language's (an unknown stored name marks none).</summary>
        public void UpdateState()
        {
            // Compares positions, not names: with 1 stored, the entry whose index is 1 gets true
            // and the others get false.
            bool selected = Localization.GetSavedLanguage() == index;
            onLanguageSelected?.Invoke(selected);
            if (updateColor && colorsUpdate != null)
            {
                foreach (ColorUpdate? update in colorsUpdate)
                {
                    update?.SetState(selected);
                }
            }

            if (updateSprite && spriteUpdates != null)
            {
                foreach (SpriteUpdate? update in spriteUpdates)
                {
                    update?.SetState(selected);
                }
            }
        }

        protected override void OnInteract()
        {
            // The language is set before the event is raised, so listeners run after the switch.
            // The mark is not touched here; it follows from the language-change subscription.
            Localization.SetLanguage(index);
            onInteract?.Invoke();
        }

        protected override void OnEnable()
        {
            if (isNotFromLanguagePanel && selectorData != null)
            {
                Setup(selectorData.language, selectorData.index, selectorData.translateKey);
            }
        }

        protected override void OnDisable()
        {
            // Null until Setup has run, when there is no subscription to drop. Otherwise a
            // disabled entry stops receiving language changes until Setup subscribes it again.
            if (languageChanged != null)
            {
                Localization.RemoveOnLanguageChange(languageChanged);
            }
        }

        private void OnLanguageChanged(string language) => UpdateState();
    }

    /// <summary>The settings panel: shown and hidden by scene events.</summary>
    public class SettingGUI : Component
    {
        public void Show() => SceneObject.SetActive(true);

        public void Hide() => SceneObject.SetActive(false);
    }
}
