/*
 * Reuses copies of templates, so a spawn can wake an idle copy instead of instantiating one. The
 * static methods reach the pool through instance and pass the main work to MakePool, which
 * registers a template, Take, which hands a copy out, and PutBack, which takes it in.
 * pooledObjects holds the idle copies per template, and spawnedObjects records the template behind
 * each copy handed out, which is how Recycle finds the right list. No set-up call is needed, since
 * Take registers an unknown template itself; CreatePool and the startup pools only do that
 * earlier.
 */
using System.Numerics;
using Platform;

namespace Norva.Utilities;

/// <summary>
/// The gameplay pool: idle, inactive copies of each template kept under the pool's object. Spawning takes the
/// oldest idle copy (or makes one) and places it by local position and rotation; recycling puts it back.
/// </summary>
public class ObjectPool : Component
{
    /// <summary>
    /// Chooses which callback builds startupPools. With CallManually neither does, and the entries
    /// wait for CreateStartupPools.
    /// </summary>
    public enum StartupPoolMode
    {
        OnCreate = 0,
        OnStart = 1,
        CallManually = 2,
    }

    public sealed class StartupPool
    {
        /// <summary>
        /// Copies made up front; zero or less still registers the template, with an empty list.
        /// </summary>
        public int size;
        public Template? protoform;
    }

    private const string RecycleProblem = "Something wrong when recycle object, perhaps object is already recycled or has been destroy";

    /// <summary>
    /// The pool created last wins, because OnCreate overwrites this.
    /// </summary>
    private static ObjectPool? _instance;
    /// <summary>
    /// Snapshot shared by both RecycleAll overloads and emptied by RecycleTemp.
    /// </summary>
    private static readonly List<SceneObject> tempList = new();

    // The objects behind a component query; emptied after each use.
    private static readonly List<SceneObject> objectScratch = new();

    /// <summary>
    /// A key means the template is registered, even with an empty list, and keys are never removed.
    /// Each list is a queue: PutBack adds at the end, Take removes at index 0.
    /// </summary>
    private readonly Dictionary<Template, List<SceneObject>> pooledObjects = new();
    /// <summary>
    /// Take adds entries and PutBack removes them. A template recorded here also has a key in
    /// pooledObjects, because Take registers it first.
    /// </summary>
    private readonly Dictionary<SceneObject, Template> spawnedObjects = new();

    public StartupPoolMode startupPoolMode;
    public StartupPool[] startupPools = Array.Empty<StartupPool>();
    private bool startupPoolsCreated;

    /// <summary>The pool in use: the live one, else the scene's, else a new object "ObjectPool" (which goes with its scene).</summary>
    public static ObjectPool instance
    {
        get
        {
            if (_instance.IsAlive())
            {
                return _instance!;
            }

            _instance = Objects.FindFirst<ObjectPool>();
            if (_instance == null)
            {
                _instance = new SceneObject("ObjectPool").AddComponent<ObjectPool>();
            }

            return _instance;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        if (startupPoolMode == StartupPoolMode.OnCreate)
        {
            BuildStartupPools();
        }
    }

    protected override void Start()
    {
        if (startupPoolMode == StartupPoolMode.OnStart)
        {
            BuildStartupPools();
        }
    }

    protected override void OnDestroy()
    {
        // If pool A and then pool B are created, B is in use, and destroying A must not clear it.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>
    /// Works in any startupPoolMode: the first build sets startupPoolsCreated, and later calls do
    /// nothing.
    /// </summary>
    public static void CreateStartupPools() => instance.BuildStartupPools();

    public static void CreatePool(Template? protoform, int initialPoolSize) => instance.MakePool(protoform, initialPoolSize);

    public static SceneObject? Spawn(Template? protoform, Transform? parent, Vector3 position, Quaternion rotation) =>
        instance.Take(protoform, parent, position, rotation);

    public static SceneObject? Spawn(Template? protoform, Transform? parent, Vector3 position) => Spawn(protoform, parent, position, Quaternion.Identity);

    public static SceneObject? Spawn(Template? protoform, Vector3 position, Quaternion rotation) => Spawn(protoform, null, position, rotation);

    public static SceneObject? Spawn(Template? protoform, Transform? parent) => Spawn(protoform, parent, Vector3.Zero, Quaternion.Identity);

    public static SceneObject? Spawn(Template? protoform, Vector3 position) => Spawn(protoform, null, position, Quaternion.Identity);

    public static SceneObject? Spawn(Template? protoform) => Spawn(protoform, null, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Also null when the spawned copy has no T; that copy is still out and recorded as spawned.
    /// </summary>
    public static T? Spawn<T>(Template? protoform, Transform? parent, Vector3 position, Quaternion rotation)
        where T : class => Spawn(protoform, parent, position, rotation)?.GetComponent<T>();

    public static T? Spawn<T>(Template? protoform, Transform? parent, Vector3 position)
        where T : class => Spawn<T>(protoform, parent, position, Quaternion.Identity);

    public static T? Spawn<T>(Template? protoform, Vector3 position, Quaternion rotation)
        where T : class => Spawn<T>(protoform, null, position, rotation);

    public static T? Spawn<T>(Template? protoform, Transform? parent)
        where T : class => Spawn<T>(protoform, parent, Vector3.Zero, Quaternion.Identity);

    public static T? Spawn<T>(Template? protoform, Vector3 position)
        where T : class => Spawn<T>(protoform, null, position, Quaternion.Identity);

    public static T? Spawn<T>(Template? protoform)
        where T : class => Spawn<T>(protoform, null, Vector3.Zero, Quaternion.Identity);

    /// <summary>Back to its pool; an object the pool did not hand out is destroyed instead.</summary>
    public static void Recycle(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        ObjectPool pool = instance;
        if (pool.spawnedObjects.TryGetValue(obj, out Template? protoform))
        {
            pool.PutBack(obj, protoform);
        }
        else
        {
            // An idle copy recycled twice must not be handed out again before it is gone.
            pool.ForgetIdle(obj);
            Objects.Destroy(obj);
        }
    }

    public static void Recycle(Component? obj)
    {
        if (obj != null)
        {
            Recycle(obj.SceneObject);
        }
    }

    /// <summary>
    /// Files the object under the template given here, not the one recorded at spawn. An object the
    /// pool did not hand out is taken in rather than destroyed, provided the template is
    /// registered.
    /// </summary>
    public static void Recycle(SceneObject? obj, Template? protoform) => instance.PutBack(obj, protoform);

    public static void RecycleAll(Template? protoform)
    {
        ObjectPool pool = instance;
        // PutBack removes entries from spawnedObjects, so the matches are gathered first and
        // recycled once the enumeration is over.
        foreach (KeyValuePair<SceneObject, Template> pair in pool.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, protoform))
            {
                tempList.Add(pair.Key);
            }
        }

        RecycleTemp(pool);
    }

    public static void RecycleAll()
    {
        ObjectPool pool = instance;
        foreach (KeyValuePair<SceneObject, Template> pair in pool.spawnedObjects)
        {
            tempList.Add(pair.Key);
        }

        RecycleTemp(pool);
    }

    public static bool IsSpawned(SceneObject? obj) => obj != null && instance.spawnedObjects.ContainsKey(obj);

    /// <summary>
    /// The null test comes first because a dictionary lookup with a null key throws. Copies
    /// destroyed while idle count until Take drops them.
    /// </summary>
    public static int CountPooled(Template? protoform) =>
        protoform != null && instance.pooledObjects.TryGetValue(protoform, out List<SceneObject>? list) ? list.Count : 0;

    /// <summary>
    /// No count is kept per template, so this walks the spawned objects of all templates.
    /// </summary>
    public static int CountSpawned(Template? protoform)
    {
        int n = 0;
        foreach (KeyValuePair<SceneObject, Template> pair in instance.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, protoform))
            {
                n++;
            }
        }

        return n;
    }

    public static int CountAllPooled()
    {
        int n = 0;
        foreach (List<SceneObject> list in instance.pooledObjects.Values)
        {
            n += list.Count;
        }

        return n;
    }

    /// <summary>
    /// Fills the caller's list, or a new one for null. The copies stay in the pool, and changing
    /// the returned list does not change the pool's own.
    /// </summary>
    public static List<SceneObject> GetPooled(Template? protoform, List<SceneObject>? list, bool appendList)
    {
        list ??= new List<SceneObject>();
        if (!appendList)
        {
            list.Clear();
        }

        if (protoform != null && instance.pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
        {
            list.AddRange(idle);
        }

        return list;
    }

    public static List<SceneObject> GetSpawned(Template? protoform, List<SceneObject>? list, bool appendList)
    {
        list ??= new List<SceneObject>();
        if (!appendList)
        {
            list.Clear();
        }

        foreach (KeyValuePair<SceneObject, Template> pair in instance.spawnedObjects)
        {
            if (ReferenceEquals(pair.Value, protoform))
            {
                list.Add(pair.Key);
            }
        }

        return list;
    }

    /// <summary>
    /// The object query always clears objectScratch first; the caller's appendList applies only to
    /// the component list.
    /// </summary>
    public static List<T> GetPooled<T>(Template? protoform, List<T>? list, bool appendList)
        where T : class => Components(GetPooled(protoform, objectScratch, false), list, appendList);

    public static List<T> GetSpawned<T>(Template? protoform, List<T>? list, bool appendList)
        where T : class => Components(GetSpawned(protoform, objectScratch, false), list, appendList);

    /// <summary>Destroys the template's idle copies; the template stays registered.</summary>
    public static void DestroyPooled(Template? protoform)
    {
        if (protoform == null || !instance.pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
        {
            return;
        }

        foreach (SceneObject o in idle)
        {
            Objects.Destroy(o);
        }

        idle.Clear();
    }

    public static void DestroyAll(Template? protoform)
    {
        // Recycling must come first, as it moves the spawned copies into the idle list that
        // DestroyPooled empties: 2 spawned and 3 idle give 5 destroyed.
        RecycleAll(protoform);
        DestroyPooled(protoform);
    }

    public static void DestroyAll()
    {
        // A copy of the keys, so a template registered during the loop cannot break the
        // enumeration.
        var templates = new List<Template>(instance.pooledObjects.Keys);
        foreach (Template t in templates)
        {
            DestroyAll(t);
        }
    }

    private static void RecycleTemp(ObjectPool pool)
    {
        for (int i = 0; i < tempList.Count; i++)
        {
            SceneObject o = tempList[i];
            // Looked up again, so an object that has left spawnedObjects since it was gathered is
            // skipped.
            if (pool.spawnedObjects.TryGetValue(o, out Template? protoform))
            {
                pool.PutBack(o, protoform);
            }
        }

        tempList.Clear();
    }

    private static List<T> Components<T>(List<SceneObject> objects, List<T>? list, bool appendList)
        where T : class
    {
        list ??= new List<T>();
        if (!appendList)
        {
            list.Clear();
        }

        foreach (SceneObject o in objects)
        {
            // Dead objects and those without T are left out: 3 idle copies, one dead and one
            // lacking T, yield 1 entry.
            T? c = o.IsAlive() ? o.GetComponent<T>() : null;
            if (c != null)
            {
                list.Add(c);
            }
        }

        objects.Clear();
        return list;
    }

    private void BuildStartupPools()
    {
        if (startupPoolsCreated)
        {
            return;
        }

        startupPoolsCreated = true;
        foreach (StartupPool entry in startupPools)
        {
            if (entry != null)
            {
                MakePool(entry.protoform, entry.size);
            }
        }
    }

    private void MakePool(Template? protoform, int initialPoolSize)
    {
        // An existing pool is never enlarged: asking for 5 copies and later for 10 leaves 5.
        if (protoform == null || pooledObjects.ContainsKey(protoform))
        {
            return;
        }

        // The maximum only guards the capacity, since a negative one makes the constructor throw.
        // A size of -3 gives capacity 1 and no copies.
        var idle = new List<SceneObject>(Math.Max(initialPoolSize, 1));
        pooledObjects[protoform] = idle;
        if (initialPoolSize <= 0)
        {
            return;
        }

        // Copies made from an inactive template run no start-up logic until they are spawned.
        bool wasActive = protoform.ActiveSelf;
        protoform.SetActive(false);
        try
        {
            while (idle.Count < initialPoolSize)
            {
                SceneObject copy = Objects.Instantiate(protoform);
                copy.Transform.SetParent(Transform, true);
                idle.Add(copy);
            }
        }
        finally
        {
            // Runs even if Instantiate throws, so the shared template gets back the active state
            // it had before.
            protoform.SetActive(wasActive);
        }
    }

    private SceneObject? Take(Template? protoform, Transform? parent, Vector3 position, Quaternion rotation)
    {
        if (protoform == null)
        {
            return null;
        }

        if (!pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
        {
            // Makes one idle copy, which the second call then takes. The key now exists, so the
            // recursion goes one level deep.
            MakePool(protoform, 1);
            return Take(protoform, parent, position, rotation);
        }

        SceneObject? obj = null;
        // Entries destroyed while idle are dropped on the way to the oldest live one.
        while (idle.Count > 0)
        {
            SceneObject candidate = idle[0];
            idle.RemoveAt(0);
            if (candidate.IsAlive())
            {
                obj = candidate;
                break;
            }
        }

        if (obj != null)
        {
            obj.Transform.SetParent(parent, true);
            // The parent is set before this because the position is relative to it; activation
            // comes last, so code run on enabling sees the final placement.
            obj.Transform.SetLocalPositionAndRotation(position, rotation);
            obj.SetActive(true);
        }
        else
        {
            // An empty pool grows: with 2 copies made up front, a third simultaneous spawn
            // instantiates another, which joins the idle list when recycled.
            obj = Objects.Instantiate(protoform);
            obj.Transform.SetParent(parent, true);
            obj.Transform.SetLocalPositionAndRotation(position, rotation);
            // The limit applies to the squared length, so it catches lengths below about 0.00001.
            // A scale of (0, 0, 0) becomes one, while 0.001 on each axis gives 0.000003 and stays.
            if (obj.Transform.LocalScale.LengthSquared() < 9.9999994e-11f)
            {
                obj.Transform.LocalScale = Vector3.One;
            }
        }

        spawnedObjects[obj] = protoform;
        return obj;
    }

    private void PutBack(SceneObject? obj, Template? protoform)
    {
        if (obj == null || protoform == null || !pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
        {
            Log.Info(RecycleProblem);
            return;
        }

        // A copy already idle is not listed twice, or two spawns would hand out the same object.
        if (spawnedObjects.Remove(obj) || !idle.Contains(obj))
        {
            idle.Add(obj);
        }

        // Checked after the bookkeeping, so a destroyed object still leaves spawnedObjects; Take
        // discards its idle entry later.
        if (!obj.IsAlive())
        {
            Log.Info(RecycleProblem);
            return;
        }

        obj.Transform.SetParent(Transform, true);
        obj.SetActive(false);
    }

    private void ForgetIdle(SceneObject obj)
    {
        // An idle copy has no record of its template, so each list is searched.
        foreach (List<SceneObject> idle in pooledObjects.Values)
        {
            idle.Remove(obj);
        }
    }
}
