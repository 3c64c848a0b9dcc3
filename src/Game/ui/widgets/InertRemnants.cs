using Platform;

namespace Norva.UI.Common
{
    /// <summary>An element that shows itself only when every switch it names is on in the process-wide table.</summary>
    public class RemoteConfigElement : Component
    {
        /// <summary>The switches by lower-case, trimmed name; nothing in the game fills it.</summary>
        public static readonly Dictionary<string, bool> States = new();

        public List<string> activeStates = new();

        static RemoteConfigElement() => Runtime.AfterReset += States.Clear;

        protected override void Start() => SceneObject.SetActive(CheckActive());

        /// <summary>True when every listed switch maps to true (also for no switches); false at the first that is missing or off.</summary>
        public bool CheckActive()
        {
            foreach (string name in activeStates)
            {
                string key = (name ?? string.Empty).ToLowerInvariant().Trim();
                if (!States.TryGetValue(key, out bool on) || !on)
                {
                    return false;
                }
            }

            return true;
        }
    }
}

namespace Norva.Legacy
{
    /// <summary>What an older-style popup is shown with.</summary>
    public class QuarnPopupContext
    {
    }

    /// <summary>Base of the older popup style: a "Container" and a "Mask" child switched on and off together.</summary>
    public abstract class QuarnPopupBase : Component
    {
        public Transform? container;
        public Transform? mask;

        protected override void Start()
        {
            container = Transform.Find("Container");
            mask = Transform.Find("Mask");
            RegisterToPopupManager();
            OnStart();
            GatherUIComponents();
        }

        public abstract void RegisterToPopupManager();

        public abstract void GatherUIComponents();

        public virtual void OnStart()
        {
        }

        public virtual void Show(QuarnPopupContext? context)
        {
            SetActive(mask, true);
            SetActive(container, true);
            OnShow(context);
        }

        public virtual void OnShow(QuarnPopupContext? context)
        {
        }

        public virtual void Hide()
        {
            SetActive(mask, false);
            SetActive(container, false);
            OnHide();
        }

        public virtual void OnHide()
        {
        }

        /// <summary>The component of type <typeparamref name="T"/> on the descendant of the container at the path <paramref name="name"/>.</summary>
        public T? FindComponent<T>(string name)
            where T : class => container.IsAlive() ? container!.Find(name)?.SceneObject.GetComponent<T>() : null;

        private static void SetActive(Transform? t, bool value)
        {
            if (t.IsAlive())
            {
                t!.SceneObject.SetActive(value);
            }
        }
    }
}
