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

    /// <summary>
    /// What the states of one run share. The context created last is reachable from anywhere; it lets go of that
    /// place when destroyed, so nothing reads a finished run's state after its scene is gone.
    /// </summary>
    public partial class GameContext : StateContextComponent
    {
        private static GameContext? instance;

        /// <summary>The level being played; the scene may preset it.</summary>
        public LevelData? CurrentLevelData;

        public static GameContext? Instance => instance.IsAlive() ? instance : null;

        /// <summary>The level of the running context, or none outside a run.</summary>
        public static LevelData? CurrentLevel => Instance?.CurrentLevelData;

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

        protected override void OnAwake()
        {
            instance = this;
            OnContextAwake();
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }

        /// <summary>The rest of the context's own set-up at creation.</summary>
        partial void OnContextAwake();
    }
}
