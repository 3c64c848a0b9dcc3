using Platform;
using Platform.UI;

namespace Norva.Lib.UI
{
    /// <summary>Orders layers by their order number.</summary>
    public sealed class HUDComparer : IComparer<HUD>
    {
        public int Compare(HUD? x, HUD? y) => (x?.Order ?? 0).CompareTo(y?.Order ?? 0);
    }

    /// <summary>
    /// The scene's list of enabled layers, lowest order first. Every frame it offers the per-frame call to the
    /// layers from the highest down, until one takes it; it can also shut interface input off.
    /// </summary>
    public class HUDManager : SingletonBind<HUDManager>
    {
        public static readonly HUDComparer comparer = new();

        public List<HUD> huds = new();
        public EventSystem? eventSystem;

        public static void Add(HUD? hud)
        {
            HUDManager? manager = Instance;
            if (manager == null || hud == null || manager.huds.Contains(hud))
            {
                return;
            }

            manager.huds.Add(hud);
            manager.huds.Sort(comparer);
        }

        public static bool Remove(HUD? hud) => Initialized && hud != null && instance!.huds.Remove(hud);

        public static int GetHudCount() => Initialized ? instance!.huds.Count : 0;

        public static List<HUD>? GetHuds() => Initialized ? instance!.huds : null;

        /// <summary>With <paramref name="ignore"/>, the scene's event dispatcher and this manager stop; without, both run again.</summary>
        public static void IgnoreUserInput(bool ignore)
        {
            if (!Initialized)
            {
                return;
            }

            HUDManager manager = instance!;
            if (!manager.eventSystem.IsAlive())
            {
                manager.eventSystem = EventSystem.Current;
            }

            if (manager.eventSystem.IsAlive())
            {
                manager.eventSystem!.Enabled = !ignore;
            }

            manager.Enabled = !ignore;
        }

        protected override void Start()
        {
            if (!eventSystem.IsAlive())
            {
                eventSystem = EventSystem.Current;
            }
        }

        protected override void Update()
        {
            // A layer's call may add or drop layers, so the index is checked on every step.
            for (int i = huds.Count - 1; i >= 0; i--)
            {
                if (i >= huds.Count)
                {
                    continue;
                }

                HUD hud = huds[i];
                if (hud.IsAlive() && hud.OnUpdate())
                {
                    break;
                }
            }
        }
    }
}
