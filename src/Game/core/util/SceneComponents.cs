using Platform;
using Platform.Rendering;

namespace Norva.Utilities
{
    /// <summary>Loads a scene by name, replacing the current ones (play and back-to-lobby buttons).</summary>
    public class LoadScene : Component
    {
        public string sceneName = string.Empty;

        public void LoadVantorScene() => Scenes.Load(sceneName);
    }

    public class FPSSetter : Component
    {
        public int targetFPS;

        protected override void OnCreate() => Clock.TargetFrameRate = targetFPS;
    }

    /// <summary>Raises its event with the opposite of the value it is given.</summary>
    public class InverseBoolVantorEvent : Component
    {
        public SceneEvent<bool> onTrigger = new();

        public void Invoke(bool value) => onTrigger.Invoke(!value);
    }

    /// <summary>Destroys its own object on request and tells when the object goes, whatever the cause.</summary>
    public class DestroyScenode : Component
    {
        public SceneEvent onDestroy = new();

        public void Destroy() => Objects.Destroy(SceneObject);

        protected override void OnDestroy() => onDestroy.Invoke();
    }

    /// <summary>Marks its object for <see cref="DestroyAll"/>.</summary>
    public class DestroyPersistence : Component
    {
        public static HashSet<SceneObject>? list;

        static DestroyPersistence() => Runtime.AfterReset += () => list = null;

        protected override void OnCreate() => (list ??= new HashSet<SceneObject>()).Add(SceneObject);

        public static void DestroyAll()
        {
            if (list == null)
            {
                return;
            }

            foreach (SceneObject o in list)
            {
                if (o.IsAlive())
                {
                    Objects.Destroy(o);
                }
            }

            list = null;
        }
    }

    /// <summary>Finds an object by the name it registered itself under while enabled.</summary>
    public class ObjectFinder : Component
    {
        public static Dictionary<string, ObjectFinder> dictionary = new();

        public string objectName = string.Empty;
        public SceneEvent onInteract = new();

        // The name this finder registered, so a later rename cannot make it drop another finder's entry.
        private string? registeredName;

        static ObjectFinder() => Runtime.AfterReset += () => dictionary = new Dictionary<string, ObjectFinder>();

        protected override void OnEnable()
        {
            string key = objectName ?? string.Empty;
            if (dictionary.ContainsKey(key))
            {
                Log.Info("<color = red>" + key + " is already registered, please set other name or the name will be override</color/>");
            }

            dictionary[key] = this;
            registeredName = key;
        }

        protected override void OnDisable()
        {
            // Only this finder's own entry goes: a newer finder that took the name keeps it.
            if (registeredName != null && dictionary.TryGetValue(registeredName, out ObjectFinder? owner) && owner == this)
            {
                dictionary.Remove(registeredName);
            }

            registeredName = null;
        }

        public static ObjectFinder? GetObject(string name) =>
            name != null && dictionary.TryGetValue(name, out ObjectFinder? finder) ? finder : null;

        public void Interact() => onInteract.Invoke();
    }

    /// <summary>Spins its object about its local z axis.</summary>
    public class ObjectRotator : Component
    {
        public bool randomValue;
        public System.Numerics.Vector2 minMax;
        public float rotateSpeed;

        protected override void OnCreate()
        {
            if (randomValue)
            {
                rotateSpeed = Platform.Random.Range(minMax.X, minMax.Y);
            }
        }

        protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, 0f, rotateSpeed * Clock.DeltaTime), Space.Self);
    }

    /// <summary>Draws objects lower on the screen in front, by their height.</summary>
    public class SortingOrderY : Component
    {
        public int defaultRenderOrder = 3;
        public int scaleY = -1;
        public MeshRenderer? render;
        public int sortingOrderValue;

        protected override void OnCreate() => render ??= GetComponent<MeshRenderer>();

        protected override void Update()
        {
            // Halves go to the even neighbour, as the engine's rounding does.
            sortingOrderValue = defaultRenderOrder + (scaleY * (int)MathF.Round(Transform.Position.Y, MidpointRounding.ToEven));
            if (render.IsAlive())
            {
                render!.SortingOrder = sortingOrderValue;
            }
        }
    }
}

namespace Norva.Base
{
    /// <summary>Keeps the folder screenshots go to.</summary>
    public class ScreenShotCapture : Component
    {
        public string path => Application.PersistentDataPath + "/../Screenshots/";

        protected override void OnCreate()
        {
            try
            {
                if (!Directory.Exists(path))
                {
                    Directory.CreateDirectory(path);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Can't create the screenshot folder " + path + ": " + e.Message);
            }
        }
    }
}

namespace Tavik.Utilities
{
    public class SetTimeScale : Component
    {
        public float value = 1f;

        public void Trigger() => Clock.TimeScale = value;
    }

    /// <summary>Combines objects for static batching when created.</summary>
    public class StaticObjectBatch : Component
    {
        public SceneObject? root;
        public SceneObject[] targets = Array.Empty<SceneObject>();

        protected override void OnCreate()
        {
            if (targets != null && targets.Length > 0)
            {
                StaticBatching.Combine(targets, root);
            }
            else if (root != null)
            {
                StaticBatching.Combine(root);
            }
        }
    }
}

/// <summary>A spawner's hook for when what it spawned is ready.</summary>
public class SpawnObject : Component
{
    public void OnSpawnDone(SceneObject? objSpawn) => SpawnDone();

    protected virtual void SpawnDone()
    {
    }
}

public enum Side
{
    Left = 0,
    Right = 1,
}

[Serializable]
public class SideData
{
    public Side side;
    public float angle;
}
