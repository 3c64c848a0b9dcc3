/*
 * Gives a component type one shared instance, held in a static field of SingletonSolum. An
 * instance gets there in two ways: its own OnCreate registers it, or an Instance getter in a
 * derived class finds or makes it. The derived classes differ in what the getter does when no live
 * instance exists, and the Alive variants also keep the object across scene loads. Subclasses that
 * override OnCreate or OnDestroy need to call the base, or registration and release do not happen.
 */
using Platform;

namespace Norva.Lib
{
    /// <summary>Base of the library's component singletons: the first created registers itself, later ones go at once.</summary>
    public abstract class SingletonSolum<T> : Component
        where T : Component
    {
        /// <summary>
        /// Static in a generic class, so each T has its own field, shared by the whole chain of
        /// bases for that T.
        /// </summary>
        protected static T? instance;

        public static bool Initialized => instance.IsAlive();

        protected override void OnCreate()
        {
            if (!instance.IsAlive())
            {
                // The cast yields null unless the class passes itself, or a base of itself, as T.
                instance = this as T;
                OnAwake();
            }
            else if (ReferenceEquals(instance, this))
            {
                // Reached when a getter found this component and stored it before its OnCreate
                // ran; OnAwake must still be called then.
                OnAwake();
            }
            else
            {
                Log.Warning(string.Format("[SolumSingleton] Class {0} is initialized multiple times", typeof(T).FullName));
                // Removes the whole object with its other components, and at once, so an override
                // must not use the object after base.OnCreate without checking it.
                Objects.DestroyImmediate(SceneObject);
            }
        }

        protected abstract void OnAwake();

        public virtual void Preload()
        {
        }

        protected override void OnDestroy()
        {
            // A duplicate being destroyed must not clear the registration of the live instance.
            if (ReferenceEquals(instance, this))
            {
                instance = null;
            }
        }
    }

    /// <summary>A singleton that must be placed in the scene.</summary>
    public abstract class SingletonBind<T> : SingletonSolum<T>
        where T : Component
    {
        /// <summary>
        /// Null when the scene has none. Nothing is remembered about a failed search, so the next
        /// access searches and logs again.
        /// </summary>
        public static T? Instance
        {
            get
            {
                if (!instance.IsAlive())
                {
                    instance = Objects.FindFirst<T>();
                    if (instance == null)
                    {
                        Log.Error(string.Format("[Singleton] Class {0} must be added to scene before run!", typeof(T).FullName));
                    }
                }

                return instance;
            }
        }

        protected override void OnAwake()
        {
        }
    }

    /// <summary>A placed singleton kept across scene loads.</summary>
    public abstract class SingletonBindAlive<T> : SingletonBind<T>
        where T : Component
    {
        protected override void OnCreate()
        {
            // Done before the base call, which may destroy this object at once if it is a
            // duplicate.
            Objects.KeepAcrossLoads(SceneObject);
            base.OnCreate();
        }
    }

    /// <summary>A singleton found in the scene or made on demand.</summary>
    public abstract class SingletonFree<T> : SingletonSolum<T>
        where T : Component
    {
        public static T Instance
        {
            get
            {
                if (!instance.IsAlive())
                {
                    instance = Objects.FindFirst<T>();
                    if (instance == null)
                    {
                        Log.Info(string.Format("[Singleton] Class {0} not found! Create empty instance", typeof(T).FullName));
                        var made = (T)new SceneObject(typeof(T).Name).AddComponent(typeof(T));
                        // Adding the component can run its OnCreate straight away, which registers
                        // it; the assignment covers the case where that has not happened.
                        if (!instance.IsAlive())
                        {
                            instance = made;
                        }
                    }
                }

                return instance!;
            }
        }

        protected override void OnAwake()
        {
        }
    }

    /// <summary>A found-or-made singleton kept across scene loads.</summary>
    public abstract class SingletonFreeAlive<T> : SingletonFree<T>
        where T : Component
    {
        /// <summary>
        /// Asks without side effects, whereas reading Instance would create an object if none
        /// exists.
        /// </summary>
        public static bool HasInstance => instance.IsAlive();

        protected override void OnCreate()
        {
            Objects.KeepAcrossLoads(SceneObject);
            base.OnCreate();
        }
    }

    /// <summary>A singleton instantiated from the resource template "Protoforms/{name}/{name}".</summary>
    public abstract class SingletonResource<T> : SingletonSolum<T>
        where T : Component
    {
        /// <summary>
        /// For a type named Shop this gives "Protoforms/Shop/Shop".
        /// </summary>
        public static string ResourcePath => string.Format("Protoforms/{0}/{1}", typeof(T).Name, typeof(T).Name);

        /// <summary>
        /// Does not search the scene: a placed component counts only once its OnCreate has
        /// registered it, and before that a copy is made from the template.
        /// </summary>
        public static T? Instance
        {
            get
            {
                if (instance.IsAlive())
                {
                    return instance;
                }

                string path = ResourcePath;
                Template? template = Resources.Load<Template>(path);
                if (template == null)
                {
                    Log.Error(string.Format("[{0}] Wrong resources path: {1}!", typeof(T).Name, path));
                    return null;
                }

                SceneObject made = Objects.Instantiate(template);
                T? component = made.GetComponent<T>();
                if (component == null)
                {
                    Log.Error(string.Format("[{0}] Component not found in object: {1}!", typeof(T).Name, path));
                    return null;
                }

                // Often already set by the OnCreate of the new copy; assigning it here also covers
                // a component that has not run it yet.
                instance = component;
                return instance;
            }
        }

        protected override void OnAwake()
        {
        }
    }

    /// <summary>A resource-made singleton kept across scene loads.</summary>
    public abstract class SingletonResourceAlive<T> : SingletonResource<T>
        where T : Component
    {
        protected override void OnCreate()
        {
            Objects.KeepAcrossLoads(SceneObject);
            base.OnCreate();
        }
    }
}
