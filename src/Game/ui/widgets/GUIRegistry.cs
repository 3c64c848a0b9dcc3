using Platform;
using Platform.UI;

namespace Norva.Utilities
{
    /// <summary>What a screen is shown or hidden with; screens may derive their own.</summary>
    public class GUIContext
    {
    }

    /// <summary>A screen addressed by an integer identifier through <see cref="GUIManager"/>.</summary>
    public abstract class GUIControl : Component
    {
        public abstract int GuiID { get; }

        public virtual void Init()
        {
        }

        public virtual void OnShow(GUIContext? context) => SceneObject.SetActive(true);

        public virtual void OnHide(GUIContext? context)
        {
            if (SceneObject.IsAlive())
            {
                SceneObject.SetActive(false);
            }
        }

        public virtual GUIControl OnGetGUI() => this;

        public virtual bool IsGUIActive() => SceneObject.ActiveInHierarchy;

        public virtual void Hide() => GUIManager.HideGUI(GuiID, null);

        /// <summary>For derived screens: makes <paramref name="func"/> the button's only run-time click listener.</summary>
        public void AddFunctionForButton(Button? btn, Action? func)
        {
            if (!btn.IsAlive())
            {
                return;
            }

            btn!.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(() => func?.Invoke());
        }

        protected override void OnDestroy() => GUIManager.UnRegister(this);
    }

    /// <summary>The process-wide registry of screens by identifier: show, hide and query them.</summary>
    public static class GUIManager
    {
        private static readonly Dictionary<int, GUIControl> m_Controls = new();
        private static readonly List<GUIControl> Scratch = new();

        static GUIManager() => Runtime.AfterReset += () => m_Controls.Clear();

        /// <summary>Registers every screen of the active scene, inactive ones too, then initializes them in that order.</summary>
        public static void Init()
        {
            m_Controls.Clear();
            var registered = new List<GUIControl>();
            foreach (GUIControl control in ScenodeUtils.FindObjectsOfTypeAll<GUIControl>())
            {
                if (Add(control))
                {
                    registered.Add(control);
                }
            }

            foreach (GUIControl control in registered)
            {
                control.Init();
            }
        }

        /// <summary>Adds a screen unless it is missing or its identifier is taken: the first one keeps it.</summary>
        public static void Register(GUIControl? control) => Add(control);

        /// <summary>Removes the screen's own entry; a duplicate that was never registered leaves the registered one alone.</summary>
        public static void UnRegister(GUIControl? control)
        {
            if (control == null)
            {
                return;
            }

            int id = control.GuiID;
            if (m_Controls.TryGetValue(id, out GUIControl? registered) && ReferenceEquals(registered, control))
            {
                m_Controls.Remove(id);
            }
        }

        public static void CleanGUIManager() => m_Controls.Clear();

        public static void ShowGUI(int nameGUI, GUIContext? context)
        {
            if (!m_Controls.TryGetValue(nameGUI, out GUIControl? control))
            {
                Log.Error("GUI " + nameGUI + " doesn't registered");
                return;
            }

            control.OnShow(context);
        }

        public static void HideGUI(int nameGUI, GUIContext? context)
        {
            if (!m_Controls.TryGetValue(nameGUI, out GUIControl? control))
            {
                Log.Error("GUI " + nameGUI + " doesn't registered");
                return;
            }

            // The screen's own switch: one hidden only by a parent still hides.
            if (control.SceneObject.ActiveSelf)
            {
                control.OnHide(context);
            }
        }

        public static void HideAllGUI()
        {
            // A screen's hide may register or drop screens; walk a copy.
            Scratch.Clear();
            Scratch.AddRange(m_Controls.Values);
            foreach (GUIControl control in Scratch)
            {
                if (control.IsAlive() && control.SceneObject.ActiveInHierarchy)
                {
                    control.OnHide(null);
                }
            }

            Scratch.Clear();
        }

        public static bool HaveGUIActiveAtScene()
        {
            foreach (GUIControl control in m_Controls.Values)
            {
                if (control.IsAlive() && control.SceneObject.ActiveInHierarchy)
                {
                    return true;
                }
            }

            return false;
        }

        public static bool IsGUIActive(int nameGUI)
        {
            if (!m_Controls.TryGetValue(nameGUI, out GUIControl? control))
            {
                Log.Error("nameGUI is not available");
                return false;
            }

            return control.IsGUIActive();
        }

        public static GUIControl? GetGUI(int nameGUI) => m_Controls.TryGetValue(nameGUI, out GUIControl? control) ? control.OnGetGUI() : null;

        public static bool IsContainsKey(int nameGUI) => m_Controls.ContainsKey(nameGUI);

        private static bool Add(GUIControl? control)
        {
            if (control == null || m_Controls.ContainsKey(control.GuiID))
            {
                return false;
            }

            m_Controls.Add(control.GuiID, control);
            return true;
        }
    }
}
