using Platform;

namespace Norva.UI.Common
{
    /// <summary>
    /// Base of manager components held by a scene: the instance is the first one found in the active scene,
    /// inactive objects included, searched again once the cached one is destroyed; it is never created on demand.
    /// </summary>
    public abstract class ManagerSingleton<T> : Component
        where T : ManagerSingleton<T>
    {
        private static T? instance;

        static ManagerSingleton() => Runtime.AfterReset += () => instance = null;

        /// <summary>The scene's manager; null (after an error line) when the active scene holds none.</summary>
        public static T? Instance
        {
            get
            {
                if (!instance.IsAlive())
                {
                    instance = UIUtilities.FindObjectInScene<T>();
                }

                return instance;
            }
        }
    }

    /// <summary>Scene searches of the interface code.</summary>
    public static partial class UIUtilities
    {
        /// <summary>
        /// The first <typeparamref name="T"/> in the active scene, inactive objects included: the root objects
        /// first, then the objects under them. Logs an error and answers null when there is none.
        /// </summary>
        public static T? FindObjectInScene<T>()
            where T : class
        {
            List<SceneObject> roots = Scenes.ActiveScene.GetRootObjects();
            for (int i = 0; i < roots.Count; i++)
            {
                T? found = roots[i].GetComponent<T>();
                if (found != null)
                {
                    return found;
                }
            }

            for (int i = 0; i < roots.Count; i++)
            {
                T? found = FindBelow<T>(roots[i].Transform);
                if (found != null)
                {
                    return found;
                }
            }

            Log.Error("Cannot find object of type: " + typeof(T).FullName);
            return null;
        }

        /// <summary>Every <typeparamref name="T"/> in the active scene: those on the root objects, then those under them.</summary>
        public static List<T> FindAllObjectsInScene<T>()
            where T : class
        {
            var result = new List<T>();
            var scratch = new List<T>();
            List<SceneObject> roots = Scenes.ActiveScene.GetRootObjects();
            foreach (SceneObject root in roots)
            {
                root.GetComponents(scratch);
                result.AddRange(scratch);
            }

            foreach (SceneObject root in roots)
            {
                CollectBelow(root.Transform, result, scratch);
            }

            return result;
        }

        private static T? FindBelow<T>(Transform parent)
            where T : class
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                Transform child = parent.GetChild(i);
                T? found = child.SceneObject.GetComponent<T>() ?? FindBelow<T>(child);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }

        private static void CollectBelow<T>(Transform parent, List<T> result, List<T> scratch)
            where T : class
        {
            for (int i = 0; i < parent.ChildCount; i++)
            {
                Transform child = parent.GetChild(i);
                child.SceneObject.GetComponents(scratch);
                result.AddRange(scratch);
                CollectBelow(child, result, scratch);
            }
        }
    }
}
