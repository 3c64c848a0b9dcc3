using Platform;

namespace DunVortle.GamePlay
{
    /// <summary>
    /// The run's kill combo: every kill raises it and restarts a countdown set by the rank reached; the countdown
    /// stands still while the player shoots, and when it runs out the combo falls back to 0. Keeps the run's best.
    /// </summary>
    public class EnemyKillComboSystem : Component
    {
        private static EnemyKillComboSystem? instance;

        /// <summary>True while the player is shooting: the countdown stands still.</summary>
        public bool recording;

        public int currentCombo;

        /// <summary>The length of the running countdown; 0 before the first kill.</summary>
        public float maxTime;

        /// <summary>The time left; below 0 while no countdown runs.</summary>
        public float currentTime = -1f;

        public int maxCombo;
        public ComboRank currentRank;
        public ComboRank maxRank;

        /// <summary>Raised with (combo, rank) at every change of the combo.</summary>
        public SceneEvent<int, ComboRank> onComboUpdate = new();

        /// <summary>Raised every frame with the countdown's remaining fraction, 0 to 1.</summary>
        public SceneEvent<float> onComboTimerUpdate = new();

        private GamePlayEventDelegate<EC_EnemyDestroy>? listener;

        /// <summary>The system created last, while it lives.</summary>
        public static EnemyKillComboSystem? Instance => instance.IsAlive() ? instance : null;

        public static int MaxCombo => Instance?.maxCombo ?? 0;

        public static ComboRank MaxRank => Instance?.maxRank ?? ComboRank.None;

        /// <summary>The player's shooting state holds the countdown while it lasts.</summary>
        public static void ActiveComboRecord(bool value)
        {
            EnemyKillComboSystem? system = Instance;
            if (system != null)
            {
                system.recording = value;
            }
        }

        public void UpdateCombo(int value)
        {
            currentCombo = value;
            if (value > maxCombo)
            {
                maxCombo = value;
            }

            ComboRank rank = GameConstants.Instance?.GetComboRank(currentCombo) ?? ComboRank.None;
            currentRank = rank;
            if (rank > maxRank)
            {
                maxRank = rank;
            }

            onComboUpdate.Invoke(currentCombo, rank);
        }

        /// <summary>Reports <paramref name="currentValue"/> as a fraction of the running countdown.</summary>
        public void UpdateTime(float currentValue) => onComboTimerUpdate.Invoke(Fraction(currentValue));

        protected override void OnCreate() => instance = this;

        protected override void Start()
        {
            currentRank = ComboRank.None;
            maxRank = ComboRank.None;
            listener ??= OnEnemyDestroy;
            EC_EnemyDestroy.RegisterListener(listener);
        }

        protected override void Update()
        {
            if (!recording && currentTime >= 0f)
            {
                currentTime -= Clock.DeltaTime;
                if (currentTime <= 0f)
                {
                    // Below 0 for good, so the countdown stays idle and the break is reported once.
                    if (currentTime == 0f)
                    {
                        currentTime = -float.Epsilon;
                    }

                    UpdateCombo(0);
                }
            }

            UpdateTime(currentTime);
        }

        protected override void OnDestroy()
        {
            if (listener != null)
            {
                EC_EnemyDestroy.RemoveListener(listener);
            }

            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }

        private void OnEnemyDestroy(EC_EnemyDestroy context)
        {
            UpdateCombo(currentCombo + 1);
            ComboInfo? info = null;
            GameConstants.Instance?.COMBO_MAP?.TryGetValue(currentRank, out info);
            maxTime = currentTime = info?.cooldownTime ?? 0f;
        }

        // A countdown of no length reports 0, and the time left past a break reports 0, never a negative share.
        private float Fraction(float value)
        {
            if (!(maxTime > 0f))
            {
                return 0f;
            }

            float share = value / maxTime;
            return share < 0f ? 0f : share > 1f ? 1f : share;
        }
    }
}
