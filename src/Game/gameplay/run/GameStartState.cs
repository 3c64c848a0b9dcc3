using DunVortle.UI;
using Platform;
using Platform.Audio;
using Tavik.StateMachine.Behavior;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle.Game
{
    /// <summary>The run's "Start": loads the level, starts the music and the road, then offers the ability choice.</summary>
    public class GameStartState : StateComponent<GameContext>
    {
        public const float ChoiceDelay = 0.5f;

        public RoadGenerator? roadGenerator;
        public LoadingUI? loadingPanel;

        /// <summary>The ability-choice panel, shown half a second into the run.</summary>
        public ChooseAbilityUI? chooseAbilityUI;

        public AudioSource? bgm;
        public AudioClip? normalBGM;
        public AudioClip? bossBGM;

        /// <summary>The state's own timer, made at every entry and dropped at the exit.</summary>
        public Timer? timer;

        private Action? showChoice;

        public override string ID => GameStateMachineKeys.START;

        public override void OnEnter()
        {
            Log.Info("GameStartState - OnEnter");
            timer = new Timer();
            loadingPanel?.SetActive(false);
            LoadLevel();
            if (bgm != null)
            {
                bgm.Clip = Context?.CurrentLevelData != null && Context.CurrentLevelData.IsBossLevel() ? bossBGM : normalBGM;
                bgm.Play();
            }

            roadGenerator?.Launch();
            showChoice ??= ShowChooseAbility;
            timer.After(ChoiceDelay, showChoice);
            loadingPanel?.Hide();
        }

        public override void OnUpdate() => timer?.Update(Clock.DeltaTime);

        // A choice panel not shown yet dies with the timer.
        public override void OnExit() => timer = null;

        /// <summary>The choice panel's selection: hide it and send the enemies. Only a run still starting moves on,
        /// so a second selection cannot send the level's vehicles again or restart a finished run.</summary>
        public void ChangeToProcessState()
        {
            ShowChoice(false);
            if (StateMachine?.GetCurrentState() != GameStateMachineKeys.START)
            {
                return;
            }

            StateMachine.ChangeState(GameStateMachineKeys.PROCESS);
        }

        /// <summary>
        /// Picks the map and level from the player's progress. A level index past the map's last level keeps a level
        /// the scene preset, or else plays the map's first level; a bad map or a negative level plays map 0, level 0.
        /// </summary>
        public void LoadLevel()
        {
            GameContext? context = Context;
            if (context == null)
            {
                Log.Error("The start state has no run context");
                return;
            }

            GameData data = GameData.Instance;
            int mapIndex = UserData.Map.Value;
            int levelIndex = UserData.Level.Value;
            List<MapData>? maps = data.GetMapList();
            MapData? map = maps != null && mapIndex >= 0 && mapIndex < maps.Count ? maps[mapIndex] : null;
            if (map?.LevelList != null && levelIndex >= map.LevelList.Count)
            {
                if (context.CurrentLevelData != null)
                {
                    context.CurrentMapData = map;
                    SetTheme();
                    return;
                }

                if (map.LevelList.Count > 0 && map.LevelList[0] != null)
                {
                    Log.Warning("There is no level " + levelIndex + " on map " + mapIndex + ", playing its first level");
                    context.CurrentMapData = map;
                    context.CurrentLevelData = map.LevelList[0];
                    UserData.Level.SetValue(0);
                    SetTheme();
                    return;
                }
            }

            if (data.TryGetPlayingLevel(out MapData? played, out LevelData? level))
            {
                context.CurrentMapData = played;
                context.CurrentLevelData = level;
            }

            SetTheme();
        }

        /// <summary>Hands the current level's road theme to the road generator.</summary>
        public void SetTheme()
        {
            if (roadGenerator != null)
            {
                roadGenerator.ThemeData = Context?.CurrentLevelData?.LevelTheme;
            }
        }

        private void ShowChooseAbility() => ShowChoice(true);

        private void ShowChoice(bool value)
        {
            if (chooseAbilityUI.IsAlive())
            {
                chooseAbilityUI!.SceneObject.SetActive(value);
            }
        }
    }
}
