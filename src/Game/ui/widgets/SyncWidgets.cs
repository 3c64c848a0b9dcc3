using Platform;
using Platform.UI;

namespace Norva.UI.SyncData
{
    /// <summary>Base of the components that put a user's picture on an image when they are enabled.</summary>
    public abstract class CommonSyncImage : Component
    {
        public Image? _sprite;

        /// <summary>The image: the one set, else the one on this object.</summary>
        public Image? Target => _sprite.IsAlive() ? _sprite : _sprite = GetComponent<Image>();

        public void SetValue(Sprite? picture)
        {
            Image? image = Target;
            if (image != null)
            {
                image.Sprite = picture;
            }
        }

        protected abstract override void OnEnable();

        protected abstract override void OnDisable();
    }

    /// <summary>Base of the components that put a user's name on a label when they are enabled.</summary>
    public abstract class CommonSyncText : Component
    {
        public bool usePyxoText;
        public Text? _text;
        public RichText? _pyxoText;

        public Text? Label => _text.IsAlive() ? _text : _text = GetComponent<Text>();

        public RichText? PyxoLabel => _pyxoText.IsAlive() ? _pyxoText : _pyxoText = GetComponent<RichText>();

        public void SetValue(string value)
        {
            Text? label = Label;
            if (label != null)
            {
                label.Text = value;
            }

            if (usePyxoText)
            {
                RichText? pyxo = PyxoLabel;
                if (pyxo != null)
                {
                    pyxo.Text = value;
                }
            }
        }

        protected abstract override void OnEnable();

        protected abstract override void OnDisable();
    }

    /// <summary>Shows the player's avatar, the built-in picture "UserAvatar".</summary>
    public class CommonSyncUserAvatar : CommonSyncImage
    {
        public const string AvatarResource = "UserAvatar";

        protected override void OnEnable() => SetValue(Resources.Load<Sprite>(AvatarResource));

        protected override void OnDisable()
        {
        }
    }

    /// <summary>Shows the player's name, "Player".</summary>
    public class CommonSyncUserName : CommonSyncText
    {
        public const string PlayerName = "Player";

        protected override void OnEnable() => SetValue(PlayerName);

        protected override void OnDisable()
        {
        }
    }

    /// <summary>Base of the components that show an opponent's picture, chosen by <see cref="userIndex"/>.</summary>
    public abstract class CommonSyncOtherImage : CommonSyncImage
    {
        public int userIndex;

        protected override void OnEnable()
        {
            CommonApply();
            ApplyOnEnable();
        }

        protected override void OnDisable()
        {
            CommonCleanUp();
            ApplyOnDisable();
        }

        public abstract void ApplyOnDisable();

        public abstract void ApplyOnEnable();

        public abstract void CommonApply();

        public abstract void CommonCleanUp();
    }

    /// <summary>Shows the opponent's avatar, the built-in picture "OtherAvatar".</summary>
    public class CommonSyncOtherAvatar : CommonSyncOtherImage
    {
        public const string AvatarResource = "OtherAvatar";

        public override void ApplyOnDisable()
        {
        }

        public override void ApplyOnEnable() => SetValue(Resources.Load<Sprite>(AvatarResource));

        public override void CommonApply() => SetValue(Resources.Load<Sprite>(AvatarResource));

        public override void CommonCleanUp()
        {
        }
    }

    /// <summary>Base of the components that show an opponent's name, chosen by <see cref="userIndex"/>.</summary>
    public abstract class CommonSyncOtherText : CommonSyncText
    {
        public int userIndex;

        protected override void OnEnable()
        {
            CommonApply();
            ApplyOnEnable();
        }

        protected override void OnDisable()
        {
            CommonCleanUp();
            ApplyOnDisable();
        }

        public abstract void ApplyOnDisable();

        public abstract void ApplyOnEnable();

        public abstract void CommonApply();

        public abstract void CommonCleanUp();
    }

    /// <summary>Shows the opponent's name, "Computer".</summary>
    public class CommonSyncOtherName : CommonSyncOtherText
    {
        public const string OpponentName = "Computer";

        public override void ApplyOnDisable()
        {
        }

        public override void ApplyOnEnable() => SetValue(OpponentName);

        public override void CommonApply() => SetValue(OpponentName);

        public override void CommonCleanUp()
        {
        }
    }
}
