using Norva.Base;
using Platform;
using Platform.UI;

namespace Norva.Utilities
{
    /// <summary>
    /// Base of the components that show a table key in the current language. They run after the table loader,
    /// and follow language changes only while enabled; enabling applies the current language first.
    /// </summary>
    [StartOrder(10)]
    public abstract class LocalizationComponent : Component
    {
        public string key = string.Empty;

        public abstract void OnChangeLanguage(string lang);

        // Delegates of the same method on the same component are equal, so removing finds the one added.
        protected override void OnEnable() => Localization.AddOnLanguageChange(OnChangeLanguage);

        protected override void OnDisable() => Localization.RemoveOnLanguageChange(OnChangeLanguage);

        public string GetContentOfKey() => Localization.GetContentOfKey(key, true);

        public string GetKey() => key;

        public void SetKey(string val)
        {
            key = val ?? string.Empty;
            OnChangeLanguage(Localization.GetCurrentLanguage());
        }

        public void UpdateLangage() => OnChangeLanguage(Localization.GetCurrentLanguage());

        /// <summary>Writes <paramref name="content"/> into the first of the labels that is still alive.</summary>
        protected static void WriteFirstLive(string content, TextGraphic? first, TextGraphic? second, TextGraphic? third = null)
        {
            TextGraphic? target = first.IsAlive() ? first : second.IsAlive() ? second : third.IsAlive() ? third : null;
            if (target != null)
            {
                target.Text = content;
            }
        }
    }

    /// <summary>
    /// A label that shows its key's text. It writes the rich-text label on its object, or, when there is none, the
    /// legacy label, so a legacy label handed to <see cref="LocalizationTextExtension.AddLocalizationComponent(Text, string)"/>
    /// follows the table too. A key the table lacks leaves the label as it was.
    /// </summary>
    public class LocalizationText : LocalizationComponent
    {
        public RichText? text;
        public RichText? textPyxo;
        public bool RegexEscape = true;
        public Action<string>? OnChangeLanguageCallBack;

        /// <summary>The legacy label written when the object has no rich-text label.</summary>
        public Text? legacyText;

        protected override void OnCreate()
        {
            text = GetComponent<RichText>();
            textPyxo = text;
            legacyText = GetComponent<Text>();
        }

        protected override void OnEnable()
        {
            Apply();
            base.OnEnable();
        }

        public override void OnChangeLanguage(string lang)
        {
            if (this.IsAlive())
            {
                Apply();
            }
        }

        private void Apply()
        {
            string content = Localization.GetContentOfKey(key, RegexEscape);
            if (content.Length == 0)
            {
                return;
            }

            WriteFirstLive(content, text, textPyxo, legacyText);

            OnChangeLanguageCallBack?.Invoke(content);
        }
    }

    /// <summary>An image with one sprite per language column; languages past the array keep the sprite shown.</summary>
    public class LocalizationImage : LocalizationComponent
    {
        public Sprite?[] images = Array.Empty<Sprite?>();
        public bool RegexEscape = true;
        public Image? image;
        public bool setNativeSizeWhenChange = true;

        protected override void OnCreate() => image = GetComponent<Image>();

        protected override void OnEnable()
        {
            Apply();
            base.OnEnable();
        }

        public override void OnChangeLanguage(string lang) => Apply();

        public void Apply()
        {
            int index = Localization.GetCurrentLanguageIndex();
            if (!image.IsAlive() || images == null || index < 0 || index >= images.Length)
            {
                return;
            }

            image!.Sprite = images[index];
            if (setNativeSizeWhenChange)
            {
                image.SetNativeSize();
            }
        }
    }

    /// <summary>A callback that answers a text directly, in place of a table lookup.</summary>
    public delegate string GetDirectTranslateValue();

    public static class LocalizationTextExtension
    {
        public static string Translate(string key, GetDirectTranslateValue? directTranslateValue = null) =>
            directTranslateValue != null ? directTranslateValue() ?? string.Empty : Localization.GetContentOfKey(key, true);

        public static string Translate(
            string key, IEnumerable<KeyValuePair<string, string>>? translateDict, GetDirectTranslateValue? directTranslateValue = null) =>
            directTranslateValue != null ? directTranslateValue() ?? string.Empty : Localization.GetContentOfKey(key, translateDict);

        /// <summary>Makes the label show <paramref name="keyTranslate"/> now and after every language change.</summary>
        public static LocalizationText? AddLocalizationComponent(this RichText label, string keyTranslate) =>
            label.IsAlive() ? Attach(label.SceneObject, keyTranslate) : null;

        /// <summary>The same for a legacy label.</summary>
        public static LocalizationText? AddLocalizationComponent(this Text label, string keyTranslate) =>
            label.IsAlive() ? Attach(label.SceneObject, keyTranslate) : null;

        private static LocalizationText Attach(SceneObject owner, string keyTranslate)
        {
            LocalizationText localized = owner.GetComponent<LocalizationText>() ?? owner.AddComponent<LocalizationText>();
            localized.key = keyTranslate ?? string.Empty;
            localized.OnChangeLanguage(Localization.GetCurrentLanguage());
            return localized;
        }
    }

    /// <summary>A label that code addresses by a numeric id through <see cref="TextManager"/>.</summary>
    public abstract class TextComponent : Component
    {
        public LocalizationText? localizeText;
        public Text? text;
        public RichText? pyxoMesh;
        public string? currentlocalizeKey;

        public abstract int textID { get; }

        protected override void OnCreate()
        {
            localizeText = GetComponent<LocalizationText>();
            text = GetComponent<Text>();
            pyxoMesh = GetComponent<RichText>();
            TextManager.Register(this);
        }

        protected override void OnDestroy() => TextManager.UnRegister(this);

        /// <summary>With a localized label on the object <paramref name="_text"/> is a key; otherwise it is shown as it is.</summary>
        public void SetText(string _text)
        {
            currentlocalizeKey = _text;
            if (localizeText.IsAlive())
            {
                localizeText!.SetKey(_text);
            }
            else if (text.IsAlive())
            {
                text!.Text = _text;
            }
            else if (pyxoMesh.IsAlive())
            {
                pyxoMesh!.Text = _text;
            }
        }

        public string? GetCurrentLocalizeKey() => currentlocalizeKey;
    }

    /// <summary>The labels registered by id; the first live one of an id keeps it.</summary>
    public static class TextManager
    {
        public static readonly Dictionary<int, TextComponent> m_listText = new();

        static TextManager() => Runtime.AfterReset += m_listText.Clear;

        public static void Register(TextComponent? textComponent)
        {
            if (!textComponent.IsAlive())
            {
                return;
            }

            int id = textComponent!.textID;
            if (m_listText.TryGetValue(id, out TextComponent? holder) && holder.IsAlive())
            {
                return;
            }

            m_listText[id] = textComponent;
        }

        /// <summary>Removes the id's entry only when it is this component's own.</summary>
        public static void UnRegister(TextComponent? textComponent)
        {
            if (textComponent == null)
            {
                return;
            }

            int id = textComponent.textID;
            if (m_listText.TryGetValue(id, out TextComponent? holder) && ReferenceEquals(holder, textComponent))
            {
                m_listText.Remove(id);
            }
        }

        public static void SetText(int textID, string text)
        {
            if (Find(textID) is TextComponent holder)
            {
                holder.SetText(text);
            }
        }

        public static string? GetCurrentLocalizeKey(int textID) => Find(textID)?.currentlocalizeKey;

        public static bool CompareCurrentKey(int textID, string key) =>
            Find(textID) is TextComponent holder && holder.currentlocalizeKey == key;

        private static TextComponent? Find(int textID) =>
            m_listText.TryGetValue(textID, out TextComponent? holder) && holder.IsAlive() ? holder : null;
    }
}

namespace Norva.Quarns.UI
{
    using Norva.Utilities;

    /// <summary>A label translated through the translation facade instead of the table; by default it shows its key.</summary>
    public class QuarnLocalizationText : LocalizationComponent
    {
        public Text? text;
        public RichText? textPyxo;
        public bool RegexEscape = true;

        protected override void OnCreate()
        {
            text = GetComponent<Text>();
            textPyxo = GetComponent<RichText>();
        }

        protected override void OnEnable()
        {
            Apply();
            base.OnEnable();
        }

        public override void OnChangeLanguage(string lang)
        {
            if (this.IsAlive())
            {
                Apply();
            }
        }

        private void Apply()
        {
            string content = LanguageHandler.Translate(key, null);
            if (content.Length == 0)
            {
                return;
            }

            WriteFirstLive(content, text, textPyxo);
        }
    }
}
