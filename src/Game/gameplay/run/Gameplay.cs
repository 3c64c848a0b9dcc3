using Platform;
using Timer = Tavik.TimerSystem.Timer;

namespace DunVortle
{
    /// <summary>An inert scene component with a timer it advances and nothing scheduled on it.</summary>
    public class Gameplay : Component
    {
        public Timer? timer;

        public void StartGame()
        {
        }

        public void ListenToEvents()
        {
        }

        public void RemoveEventListeners()
        {
        }

        protected override void Start() => timer = new Timer();

        protected override void Update() => timer?.Update(Clock.DeltaTime);
    }
}
