using Platform;

namespace Norva.Lib.UI
{
    /// <summary>A layer that is also the one instance of its own type in the scene.</summary>
    public abstract class HUD<T> : HUD
        where T : HUD<T>
    {
        protected static T? instance;

        static HUD() => Runtime.AfterReset += () => instance = null;

        public static bool HasInstance => instance.IsAlive();

        /// <summary>The stored layer, else the scene's; an error when the scene has none.</summary>
        public static T? Instance
        {
            get
            {
                if (!instance.IsAlive())
                {
                    instance = Objects.FindFirst<T>();
                    if (instance == null)
                    {
                        Log.Error(string.Format("[SINGLETON] Class {0} must be added to scene before run!", typeof(T).FullName));
                    }
                }

                return instance;
            }
        }

        protected override void OnCreate()
        {
            if (!instance.IsAlive())
            {
                instance = (T)this;
            }
            else if (!ReferenceEquals(instance, this))
            {
                Log.Warning(string.Format("[SINGLETON] Class {0} is initialized multiple times!", typeof(T).FullName));
                Objects.Destroy(SceneObject);
            }
        }

        protected override void OnDestroy()
        {
            base.OnDestroy();

            // A duplicate that goes leaves the stored layer alone.
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
    }

    /// <summary>The library's layer for popups.</summary>
    public class PopupHUD : HUD<PopupHUD>
    {
    }
}
