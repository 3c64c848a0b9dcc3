using DunVortle.GamePlay;
using DunVortle.UI;
using Platform;
using Platform.Feedback;
using Tavik.Extension;
using Tavik.StateMachine.Behavior;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.Game
{
    /// <summary>
    /// The run's "End": shows the results a second after the run ended. A loss offers two trial guns; a win credits
    /// the level's rewards, fills the reward box by the per-level amount and then by the best combo's bonus, moves
    /// the player to the next level and brings the end-of-run buttons.
    /// </summary>
    public class GameEndState : StateComponent<GameContext>
    {
        public const float ResultsDelay = 1f;
        public const float RewardsDelay = 1f;
        public const float RewardCountDelay = 2f;
        public const float ReloadDelay = 1f;
        public const string RunScene = "GamePlay";

        public GameResultsUI? gameResultsUI;
        public LoadingUI? loadingPanel;

        /// <summary>The state's own timer, made at every entry.</summary>
        public Timer? timer;

        // A press of play-again or of the double reward acts once per run.
        private bool reloading;
        private bool doubled;

        public override string ID => GameStateMachineKeys.END;

        private WinUI? Win => gameResultsUI != null ? gameResultsUI.WinUI : null;

        public override void OnEnter()
        {
            timer = new Timer();
            reloading = false;
            doubled = false;
            ApplicationRateManager.OnRunFinished();
            timer.After(ResultsDelay, ShowResults);
        }

        public override void OnUpdate() => timer?.Update(Clock.DeltaTime);

        public override void OnExit()
        {
        }

        /// <summary>Play again: the loading overlay, then the run scene a second later. Only the first press counts.</summary>
        public void ReloadScene()
        {
            if (reloading || timer == null || StateMachine?.GetCurrentState() != GameStateMachineKeys.END)
            {
                return;
            }

            reloading = true;
            loadingPanel?.Show();
            timer.After(ReloadDelay, () => Scenes.Load(RunScene));
        }

        /// <summary>The double reward after its ad: the level's rewards credited once more, once per won run.</summary>
        public void x2Rewards()
        {
            if (doubled || Context == null || Context.Result != GameResults.Win)
            {
                return;
            }

            doubled = true;
            ShowResourceRewards(1, null);
            Win?.HideDoubleReward();
        }

        public void GainRewards(Action? onCompleted)
        {
            ShowResourceRewards(1, null);
            ShowBoxPercentage(BoxStep, onCompleted);
        }

        /// <summary>Counts twice the rewards on the panel but credits them once.</summary>
        public void GainX2Rewards(Action? onCompleted)
        {
            ShowResourceRewards(2, null);
            ShowBoxPercentage(BoxStep, onCompleted);
        }

        /// <summary>
        /// Credits every reward of the level once and counts <paramref name="rate"/> times it on the win panel;
        /// <paramref name="onCompleted"/> follows 2 s later.
        /// </summary>
        public void ShowResourceRewards(int rate, Action? onCompleted)
        {
            List<Reward>? rewards = Context?.CurrentLevelData?.RewardList;
            if (rewards != null)
            {
                foreach (Reward reward in rewards)
                {
                    if (reward == null)
                    {
                        continue;
                    }

                    reward.GainReward();
                    Win?.ShowReward(reward.type, rate * reward.value, null);
                }
            }

            if (onCompleted != null)
            {
                timer?.After(RewardCountDelay, onCompleted);
            }
        }

        /// <summary>
        /// Adds <paramref name="diff"/> to the box percentage and counts it on the panel. A box reaching 100 opens the
        /// reward-box panel, keeps 0 and drops the excess; the chain stops there, as <paramref name="onCompleted"/>
        /// is not passed on.
        /// </summary>
        public void ShowBoxPercentage(int diff, Action? onCompleted)
        {
            int old = UserData.BoxPercentage.Value;
            int next = old + diff;
            if (next >= 100)
            {
                Win?.ShowBoxPercentage(old, 100, true, null);
                next = 0;
            }
            else
            {
                Win?.ShowBoxPercentage(old, next, false, onCompleted);
            }

            UserData.BoxPercentage.SetValue(next);
            UserData.BoxPercentage.Save();
        }

        /// <summary>The next level of the map, back to its first after the last; the map stays.</summary>
        public void UpdateUserData()
        {
            int count = LevelCount();
            int level = UserData.Level.Value;
            UserData.Level.SetValue(level < count - 1 ? level + 1 : 0);
        }

        private static int BoxStep => GameConstants.Instance?.ADDITIONAL_BOX_PERCENTAGE ?? 0;

        private int LevelCount()
        {
            MapData? map = Context?.CurrentMapData;
            if (map == null)
            {
                List<MapData>? maps = GameData.Instance.GetMapList();
                int index = UserData.Map.Value;
                map = maps != null && index >= 0 && index < maps.Count ? maps[index] : null;
            }

            return map?.LevelList?.Count ?? 0;
        }

        private void ShowResults()
        {
            GameResults result = Context?.Result ?? GameResults.None;
            gameResultsUI?.ShowResultsUI(result);
            if (result != GameResults.Win)
            {
                OfferTrialGuns();
                return;
            }

            timer?.After(RewardsDelay, GiveRewards);
        }

        private void OfferTrialGuns()
        {
            string[] guns = GameDB.GetRewardGunList();
            guns.Shuffle();
            if (guns.Length < 2)
            {
                return;
            }

            gameResultsUI?.LoseUI?.SetTrialGuns(guns[0], guns[1]);
        }

        private void GiveRewards()
        {
            ShowResourceRewards(1, null);
            ShowBoxPercentage(BoxStep, ShowComboBonus);
            UpdateUserData();
        }

        private void ShowComboBonus()
        {
            EnemyKillComboSystem? combo = EnemyKillComboSystem.Instance;
            int maxCombo = combo?.maxCombo ?? 0;
            ComboRank rank = combo?.maxRank ?? ComboRank.None;
            float rate = GameConstants.Instance?.RATE_COMBO_REWARD_TO_PERCENTAGE ?? 0f;
            float exact = rate * maxCombo;
            int bonus = (int)MathF.Round(exact, MidpointRounding.ToEven);
            Win?.ShowCombo(maxCombo, rank, null);
            Win?.ShowAdditionalText(bonus);
            ShowBoxPercentage(bonus, ShowButtons);
        }

        private void ShowButtons() => Win?.ShowButtons();
    }
}
