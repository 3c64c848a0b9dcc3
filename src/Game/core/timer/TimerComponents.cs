using System.Numerics;
using Platform;

namespace Tavik.TimerSystem
{
    /// <summary>A scene object's own timer, ticking with scaled or unscaled frame time.</summary>
    public class TimerComponent : Component
    {
        public bool ignoreTimeScale;

        // Made with the component, so actions can be scheduled on it before its object is first active.
        public Timer timerInstance = new();

        public Timer Timer => timerInstance;

        protected override void Update() =>
            timerInstance.Update(ignoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
    }

    /// <summary>One designer-set delayed call of a <see cref="TimingComponent"/>.</summary>
    public sealed class TimingElement
    {
        public float delay;
        public SceneEvent function = new();
    }

    /// <summary>Fires each of its elements once, each after its own delay, counted from activation or from <see cref="Active"/>.</summary>
    public class TimingComponent : Component
    {
        public bool activeOnEnable;
        public TimingElement[] timingElement = Array.Empty<TimingElement>();
        public Timer? timer;

        protected override void OnEnable()
        {
            timer = new Timer();
            if (activeOnEnable)
            {
                Active();
            }
        }

        public void Active()
        {
            timer ??= new Timer();
            foreach (TimingElement element in timingElement)
            {
                if (element != null)
                {
                    timer.After(element.delay, element.function.Invoke, false, null);
                }
            }
        }

        protected override void Update() => timer?.Update(Clock.DeltaTime);
    }

    /// <summary>Fires its event at random intervals for as long as it runs.</summary>
    public class RandomTimingComponent : Component
    {
        // One chain only: every new invocation takes the place of the pending one.
        internal const string ChainTag = "random_timing";

        /// <summary>x: shortest, y: longest delay in seconds.</summary>
        public Vector2 random = new(10f, 50f);
        public SceneEvent onInvoke = new();
        public bool ignoreTimeScale;
        public bool activeOnEnable;
        public Timer? timer;

        private Action? invokeAction;

        protected override void OnCreate() => timer = new Timer();

        protected override void OnEnable()
        {
            if (activeOnEnable)
            {
                Invoke();
            }
        }

        public void Invoke()
        {
            onInvoke.Invoke();

            // Stopped: nothing is scheduled any more.
            if (timer == null)
            {
                return;
            }

            timer.After(GetRandomValue(), invokeAction ??= Invoke, false, ChainTag);
        }

        public float GetRandomValue() => Platform.Random.Range(random.X, random.Y);

        public void Stop() => timer = null;

        protected override void Update() =>
            timer?.Update(ignoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
    }

    /// <summary>Puts a component's or object's action on the object's timer component of the wanted clock, adding one when needed.</summary>
    public static class TimerExtension
    {
        private static readonly List<TimerComponent> Found = new();

        public static TimerElement After(this Component subject, float delay, Action action, bool ignoreTimeScale = false, bool repeatable = false, string? tag = null) =>
            TimerOf(subject.SceneObject, ignoreTimeScale).After(delay, action, repeatable, tag);

        public static TimerElement After(this Component subject, float delay, Action action, int repeatTime, bool ignoreTimeScale = false, string? tag = null) =>
            TimerOf(subject.SceneObject, ignoreTimeScale).After(delay, action, repeatTime, tag);

        public static TimerElement After(this SceneObject subject, float delay, Action action, bool ignoreTimeScale = false, bool repeatable = false, string? tag = null) =>
            TimerOf(subject, ignoreTimeScale).After(delay, action, repeatable, tag);

        public static TimerElement After(this SceneObject subject, float delay, Action action, int repeatTime, bool ignoreTimeScale = false, string? tag = null) =>
            TimerOf(subject, ignoreTimeScale).After(delay, action, repeatTime, tag);

        private static Timer TimerOf(SceneObject subject, bool ignoreTimeScale)
        {
            subject.GetComponents(Found);
            TimerComponent? match = null;
            foreach (TimerComponent c in Found)
            {
                if (c.ignoreTimeScale == ignoreTimeScale)
                {
                    match = c;
                    break;
                }
            }

            Found.Clear();
            if (match == null)
            {
                match = subject.AddComponent<TimerComponent>();
                match.ignoreTimeScale = ignoreTimeScale;
            }

            return match.timerInstance;
        }
    }
}

namespace Tavik.Extension
{
    using Tavik.TimerSystem;

    /// <summary>Deactivates its object a fixed time of scaled seconds after each activation.</summary>
    public class AutoDisable : Component
    {
        private const string TimerTag = "auto_disable";

        public float delay = 1f;
        public Timer? timer;

        private readonly TimerElement element = new();
        private Action? trigger;

        // Re-enabling drops what was pending and counts from zero again.
        protected override void OnEnable()
        {
            timer ??= new Timer();
            timer.Clear();
            timer.Rearm(TimerTag, element, delay, trigger ??= Trigger);
        }

        public void Trigger() => SceneObject.SetActive(false);

        protected override void Update() => timer?.Update(Clock.DeltaTime);
    }
}
