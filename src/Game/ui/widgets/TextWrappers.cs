using Platform;
using Platform.UI;

namespace Tavik.UI
{
    /// <summary>Writes one text to a rich vector label and a legacy label alike, whichever of them is set.</summary>
    [Serializable]
    public class TextComponentWraper
    {
        public RichText? Pyxo_Text;
        public Text? Vantor_Text;

        public string text
        {
            set
            {
                if (Pyxo_Text.IsAlive())
                {
                    Pyxo_Text!.Text = value;
                }

                if (Vantor_Text.IsAlive())
                {
                    Vantor_Text!.Text = value;
                }
            }
        }

        public void SetActive(bool value)
        {
            if (Pyxo_Text.IsAlive())
            {
                Pyxo_Text!.SceneObject.SetActive(value);
            }

            if (Vantor_Text.IsAlive())
            {
                Vantor_Text!.SceneObject.SetActive(value);
            }
        }
    }

    /// <summary>Shows the build's public version on a legacy label.</summary>
    public class VersionText : Component
    {
        public Text? _text;

        public Text? Text => _text ??= GetComponent<Text>();

        protected override void OnCreate()
        {
            Text? label = Text;
            if (label.IsAlive())
            {
                label!.Text = ApplicationSettings.PublicVersion;
            }
        }
    }
}

namespace Norva.Utilities
{
    /// <summary>A label record that writes to either its legacy or its rich vector label, chosen by <see cref="usePyxo"/>.</summary>
    [Serializable]
    public class NorvaTextComponent
    {
        public bool usePyxo;
        public Text? label;
        public RichText? pyxoLabel;

        public void Apply(string text)
        {
            if (usePyxo)
            {
                if (pyxoLabel.IsAlive())
                {
                    pyxoLabel!.Text = text;
                }
            }
            else if (label.IsAlive())
            {
                label!.Text = text;
            }
        }

        /// <summary>The chosen label's object; null when that label is missing.</summary>
        public SceneObject? GetTextObject()
        {
            if (usePyxo)
            {
                return pyxoLabel.IsAlive() ? pyxoLabel!.SceneObject : null;
            }

            return label.IsAlive() ? label!.SceneObject : null;
        }
    }
}
