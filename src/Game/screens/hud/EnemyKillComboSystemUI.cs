using System.Globalization;
using Norva.Utilities;
using Platform;
using Platform.Audio;
using Platform.Feedback;
using Platform.UI;
using Tavik.UI;

namespace DunVortle.GamePlay.UI
{
    /// <summary>The look of one combo rank: its icon, its countdown bar and the sound played when it is reached.</summary>
    public sealed class ComboUIInfo
    {
        public Sprite? IconSprite;
        public Sprite? ProgressSprite;
        public AudioClip? AudioClip;
    }

    /// <summary>The editor-set map from a combo rank to its look.</summary>
    public sealed class ComboUIMap : Dictionary<ComboRank, ComboUIInfo>
    {
        public ComboUIMap()
        {
        }

        public ComboUIMap(IDictionary<ComboRank, ComboUIInfo> entries)
            : base(entries)
        {
        }
    }

    /// <summary>The run's kill-combo display: the combo count, the rank's icon and the countdown bar.</summary>
    public class EnemyKillComboSystemUI : Component
    {
        public const string ComboPrefix = "Combo X";

        public TextComponentWraper comboText = new();
        public SceneObject? progressBar;

        /// <summary>The countdown bar's fill; its sprite follows the rank.</summary>
        public Image? comboProgress;

        public Image? comboIcon;

        /// <summary>The scale punch played at every change of the combo.</summary>
        public FeedbackPlayer? scaleFb;

        public ComboUIMap comboUIMap = new();
        public int currentCombo;
        public ComboRank currentRank;

        private EnemyKillComboSystem? system;
        private Action<int, ComboRank>? comboHandler;
        private Action<float>? timerHandler;

        public void Visible(bool value)
        {
            comboText?.SetActive(value);
            if (comboIcon.IsAlive())
            {
                comboIcon!.SceneObject.SetActive(value);
            }

            if (progressBar.IsAlive())
            {
                progressBar!.SetActive(value);
            }
        }

        public void SetCombo(int value, ComboRank rank)
        {
            if (value == currentCombo)
            {
                return;
            }

            currentCombo = value;
            if (value <= 0)
            {
                Visible(false);
                return;
            }

            Visible(true);
            if (comboText != null)
            {
                comboText.text = ComboPrefix + value.ToString(CultureInfo.InvariantCulture);
            }

            UpdateComboRank(rank);
            if (scaleFb.IsAlive())
            {
                scaleFb!.PlayFeedbacks();
            }
        }

        /// <summary>Shows the look of <paramref name="rank"/>; a rank the map has no entry for keeps the look shown.</summary>
        public void UpdateComboRank(ComboRank rank)
        {
            if (rank == currentRank)
            {
                return;
            }

            currentRank = rank;
            if (comboUIMap == null || !comboUIMap.TryGetValue(rank, out ComboUIInfo? info) || info == null)
            {
                return;
            }

            if (comboProgress.IsAlive())
            {
                comboProgress!.Sprite = info.ProgressSprite;
            }

            if (comboIcon.IsAlive())
            {
                comboIcon!.Sprite = info.IconSprite;
            }

            SoundManager.PlayEffect(info.AudioClip);
        }

        public void SetComboTimer(float value)
        {
            if (comboProgress.IsAlive())
            {
                comboProgress!.FillAmount = value;
            }
        }

        protected override void Start()
        {
            currentRank = ComboRank.None;
            system = EnemyKillComboSystem.Instance;
            if (system != null)
            {
                comboHandler = SetCombo;
                timerHandler = SetComboTimer;
                system.onComboUpdate.AddListener(comboHandler);
                system.onComboTimerUpdate.AddListener(timerHandler);
            }

            Visible(false);
        }

        protected override void OnDestroy()
        {
            if (system.IsAlive())
            {
                system!.onComboUpdate.RemoveListener(comboHandler!);
                system.onComboTimerUpdate.RemoveListener(timerHandler!);
            }
        }
    }
}
