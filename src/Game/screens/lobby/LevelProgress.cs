using System.Globalization;
using Platform;
using Platform.UI;

namespace DunVortle.UI
{
    /// <summary>One dot of the lobby's level strip.</summary>
    public class LobbyLevelProgressElement : Component
    {
        public Sprite? currentSprite;
        public Sprite? clearedSprite;
        public Sprite? defaultSprite;
        public Image? _image;

        private Image? Dot => _image.IsAlive() ? _image : _image = GetComponent<Image>();

        public void SetCurrent() => Show(currentSprite);

        public void SetCleared() => Show(clearedSprite);

        private void Show(Sprite? sprite)
        {
            Image? dot = Dot;
            if (dot != null)
            {
                dot.Sprite = sprite;
            }
        }
    }

    /// <summary>The lobby's level strip: the current block of levels as dots, with the current and the next map's icons.</summary>
    public class LobbyLevelProgressUI : Component
    {
        public LobbyLevelProgressElement[] elements = Array.Empty<LobbyLevelProgressElement>();
        public Image? currentMap;
        public Image? nextMap;
        public Sprite[] mapsIcon = Array.Empty<Sprite>();

        /// <summary>Levels per block.</summary>
        public int interval = 10;

        /// <summary>The current level's place in its block.</summary>
        public int currentLevel;

        /// <summary>
        /// Marks the levels before <paramref name="level"/> in its block as cleared and its own dot as current. A
        /// negative level counts as the first; a block longer than the strip marks the dots there are; a strip
        /// without a positive interval marks nothing.
        /// </summary>
        public void Calculate(int level)
        {
            if (interval <= 0)
            {
                currentLevel = 0;
                return;
            }

            currentLevel = Math.Max(0, level) % interval;
            for (int i = 0; i < currentLevel && i < elements.Length; i++)
            {
                if (elements[i].IsAlive())
                {
                    elements[i].SetCleared();
                }
            }

            if (currentLevel < elements.Length && elements[currentLevel].IsAlive())
            {
                elements[currentLevel].SetCurrent();
            }
        }

        protected override void Start()
        {
            int level = UserData.Level.Value;
            Calculate(level);
            ShowMaps(level);
        }

        // Without icons or a positive interval the scene's map pictures stay.
        private void ShowMaps(int level)
        {
            if (interval <= 0 || mapsIcon == null || mapsIcon.Length == 0)
            {
                return;
            }

            int block = Math.Max(0, level) / interval;
            if (currentMap.IsAlive())
            {
                currentMap!.Sprite = mapsIcon[block % mapsIcon.Length];
            }

            if (nextMap.IsAlive())
            {
                nextMap!.Sprite = mapsIcon[(block + 1) % mapsIcon.Length];
            }
        }
    }

    /// <summary>The player's level as "Level " and the level counted from 1, following changes when asked to.</summary>
    public class PlayerLevelDisplay : Component
    {
        public const string Prefix = "Level ";

        public bool realTimeUpdate;
        public RichText? text;

        private OnIntValueUpdate? handler;

        protected override void Start()
        {
            Show(UserData.Level.Value);
            if (realTimeUpdate)
            {
                handler = (_, newValue) => Show(newValue);
                UserData.Level.onValueUpdate += handler;
            }
        }

        protected override void OnDestroy()
        {
            if (handler != null)
            {
                UserData.Level.onValueUpdate -= handler;
            }
        }

        private void Show(int level)
        {
            if (text.IsAlive())
            {
                text!.Text = Prefix + (level + 1).ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>The player's raw level number on the legacy label beside it, following changes.</summary>
    public class UserLevelProgressText : Component
    {
        public Text? text;

        private OnIntValueUpdate? handler;

        protected override void OnCreate() => text = GetComponent<Text>();

        protected override void Start()
        {
            Show(UserData.Level.Value);
            handler = (_, newValue) => Show(newValue);
            UserData.Level.onValueUpdate += handler;
        }

        protected override void OnDestroy()
        {
            if (handler != null)
            {
                UserData.Level.onValueUpdate -= handler;
            }
        }

        private void Show(int level)
        {
            if (text.IsAlive())
            {
                text!.Text = level.ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
