using Platform;
using Tavik.StateMachine.Behavior;

namespace DunVortle.Game
{
    /// <summary>The IDs of the run's states.</summary>
    public static class GameStateMachineKeys
    {
        public const string START = "Start";
        public const string PROCESS = "Process";
        public const string END = "End";
    }

    /// <summary>How a run ended.</summary>
    public enum GameResults
    {
        Win = 0,
        Lose = 1,
        None = 2,
    }

    /// <summary>The run's state machine: "Start", "Process" and "End" over the run's context.</summary>
    public class GameStateMachine : StateMachineComponent<GameContext>
    {
    }

    /// <summary>
    /// What the states of one run share: the map and level played, the lanes and the car holding each, the one
    /// helicopter alive and the result. The context created last is reachable from anywhere; it lets go of that
    /// place when destroyed, so nothing reads a finished run's state after its scene is gone.
    /// </summary>
    public class GameContext : StateContextComponent
    {
        private static GameContext? instance;

        /// <summary>The level being played; the scene may preset it.</summary>
        public LevelData? CurrentLevelData;

        /// <summary>Which car holds which lane; a lane absent or mapped to nothing is free.</summary>
        public Dictionary<Transform, EnemyCarController?> LaneMapEnemies = new();

        public MapData? CurrentMapData;

        /// <summary>The lanes enemy cars drive to, in order.</summary>
        public List<Transform> CarTargets = new();

        /// <summary>The points a helicopter moves between.</summary>
        public List<Transform> HeliTargets = new();

        public GameResults result = GameResults.None;

        /// <summary>The one helicopter alive, or none.</summary>
        public HelicopterController? CurrentHelicopter;

        // The lanes to free, gathered before the map is written, so freeing allocates nothing.
        private readonly List<Transform> lanesToFree = new();

        public static GameContext? Instance => instance.IsAlive() ? instance : null;

        /// <summary>The level of the running context, or none outside a run.</summary>
        public static LevelData? CurrentLevel => Instance?.CurrentLevelData;

        public GameResults Result
        {
            get => result;
            set => result = value;
        }

        /// <summary>Whether the run has reached its "End" state; false when no run is going on.</summary>
        public static bool IsEnd()
        {
            GameContext? context = Instance;
            if (context == null)
            {
                return false;
            }

            StateMachineComponent? machine = context.StateMachine;
            if (!machine.IsAlive())
            {
                // The machine may have been added after the context on the same object.
                machine = context.GetComponent<StateMachineComponent>();
                context.StateMachine = machine;
            }

            return machine != null && machine.GetCurrentState() == GameStateMachineKeys.END;
        }

        /// <summary>Frees every lane held by <paramref name="currentCar"/>.</summary>
        public void RemoveCarFromLane(EnemyCarController? currentCar)
        {
            if (currentCar == null)
            {
                return;
            }

            foreach (KeyValuePair<Transform, EnemyCarController?> pair in LaneMapEnemies)
            {
                if (ReferenceEquals(pair.Value, currentCar))
                {
                    lanesToFree.Add(pair.Key);
                }
            }

            for (int i = 0; i < lanesToFree.Count; i++)
            {
                LaneMapEnemies[lanesToFree[i]] = null;
            }

            lanesToFree.Clear();
        }

        /// <summary>
        /// True when no helicopter lives and no lane holds a car that still fights: a wreck still rolling counts as
        /// clear, though its lane is not free for a new car until it is removed.
        /// </summary>
        public bool CheckIfAllLanesClear()
        {
            if (CurrentHelicopter.IsAlive())
            {
                return false;
            }

            for (int i = 0; i < CarTargets.Count; i++)
            {
                Transform lane = CarTargets[i];
                if (lane != null && LaneMapEnemies.TryGetValue(lane, out EnemyCarController? car) && car.IsAlive() && !car!.IsBroken())
                {
                    return false;
                }
            }

            return true;
        }

        /// <summary>Whether <paramref name="lane"/> can take a new car: nothing holds it, or what held it is gone.</summary>
        public bool IsLaneFree(Transform lane) => !LaneMapEnemies.TryGetValue(lane, out EnemyCarController? car) || !car.IsAlive();

        protected override void OnAwake()
        {
            instance = this;
            LaneMapEnemies = new Dictionary<Transform, EnemyCarController?>();
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
    }
}
