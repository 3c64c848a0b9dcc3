using Platform;
using Platform.Rendering;

namespace DunVortle.GamePlay
{
    /// <summary>The gameplay camera's shake: every shot, wreck and explosion of the run sends its impulse through it.</summary>
    [StartOrder(-1)]
    public class GamePlayCamera : Component
    {
        private static GamePlayCamera? instance;

        public ImpulseSource? impulseSource;

        public static GamePlayCamera? Instance => instance.IsAlive() ? instance : null;

        protected override void OnCreate()
        {
            instance = this;
            impulseSource ??= GetComponent<ImpulseSource>();
        }

        protected override void OnDestroy()
        {
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }

        /// <summary>One impulse of <paramref name="signal"/>; nothing without a camera or a signal.</summary>
        public static void Shake(ImpulseSignal? signal)
        {
            ImpulseSource? source = Instance?.impulseSource;
            if (signal == null || !source.IsAlive())
            {
                return;
            }

            source!.RawSignal = signal;
            source.GenerateImpulse();
        }
    }

    /// <summary>Shakes the gameplay camera from scene events, and each time it is enabled when asked to.</summary>
    public class ShakeGamePlayCamera : Component
    {
        public ImpulseSignal? shakeSignal;
        public bool invokeOnEnable = true;

        protected override void OnEnable()
        {
            if (invokeOnEnable)
            {
                Invoke();
            }
        }

        public void Invoke() => GamePlayCamera.Shake(shakeSignal);
    }
}
