/*
 * Reuses scene objects instead of creating and destroying them, with one list of idle copies per
 * Template. Spawn takes a copy from that list or makes one, and notes it in spawnedObjects, where
 * Recycle later finds the Template whose list it returns to. The bulk calls go through the same
 * Recycle step, using scratch as a shared work list. PoolRegister fills pools from data set on a
 * component, and reaches the manager through its Instance.
 */
using System.Numerics;
using Norva.Lib;
using Platform;

namespace Norva.Lib.Common
{
    /// <summary>Callbacks of a pooled object's components when it is spawned and recycled.</summary>
    public interface IPoolable
    {
        void OnSpawnCallback();

        void OnRecycleCallback();
    }

    public class Poolable : Component, IPoolable
    {
        public virtual void OnRecycleCallback()
        {
        }

        public virtual void OnSpawnCallback()
        {
        }
    }

    /// <summary>
    /// The library pool, kept across scene loads. It places by world position, local scale and local rotation,
    /// tells pooled objects when they are spawned and recycled, and pools a template only when asked to or when
    /// its copies are poolable.
    /// </summary>
    public class PoolManager : SingletonFreeAlive<PoolManager>
    {
        /// <summary>
        /// Idle copies by Template. A key with an empty list still counts as a pool, and Spawn and
        /// IsRegistered rely on that difference.
        /// </summary>
        private readonly Dictionary<Template, List<SceneObject>> pooledObjects = new();
        /// <summary>
        /// Copies handed out, with the Template each belongs to. An object missing here is
        /// destroyed by Recycle(SceneObject) rather than kept.
        /// </summary>
        private readonly Dictionary<SceneObject, Template> spawnedObjects = new();
        private readonly List<SceneObject> scratch = new();

        /// <summary>
        /// Tops the idle list up to the given size, counting idle copies and not spawned ones: with
        /// 2 idle and a size of 5, three are made. A size of zero or less only creates the empty
        /// list, which is enough to mark the Template as pooled.
        /// </summary>
        public void RegisterPool(Template? protoform, int initialPoolSize)
        {
            if (protoform == null)
            {
                return;
            }

            List<SceneObject> idle = IdleOf(protoform);
            while (idle.Count < initialPoolSize)
            {
                // Made active, so its creation and enable logic run once, then put to rest.
                SceneObject copy = Objects.Instantiate(protoform, Transform);
                copy.SetActive(false);
                idle.Add(copy);
            }
        }

        /// <summary>
        /// Returns an active copy placed under the parent, or null for a null protoform. The
        /// createPoolIfNeed flag matters only while the Template has no pool; once it has one, its
        /// copies are recorded regardless.
        /// </summary>
        public SceneObject? Spawn(Template? protoform, Transform? parent, Vector3 position, Vector3 scale, Quaternion rotation, bool createPoolIfNeed)
        {
            if (protoform == null)
            {
                Log.Error("[PoolManager] Cannot spawn a null protoform!");
                return null;
            }

            SceneObject? obj = null;
            bool record;
            if (pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
            {
                record = true;
                // Takes from the front, so the copy idle longest goes first. Copies destroyed
                // while idle are dropped on the way, and obj stays null if no live one is found,
                // which leads to a new instance below.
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
            }
            else
            {
                record = createPoolIfNeed;
                if (record)
                {
                    RegisterPool(protoform, 0);
                }
            }

            obj ??= Objects.Instantiate(protoform, position, rotation, parent);

            // Copies of a poolable template are pooled whether or not it was asked for.
            IPoolable? poolable = obj.GetComponent<IPoolable>();
            if (!record && poolable != null)
            {
                record = true;
                RegisterPool(protoform, 0);
            }

            // The parent comes first because local scale and rotation are relative to it. Fresh
            // and reused copies both pass through here, so both end with the same placement.
            obj.Transform.SetParent(parent, true);
            obj.Transform.Position = position;
            obj.Transform.LocalScale = scale;
            obj.Transform.LocalRotation = rotation;
            obj.SetActive(true);
            if (record)
            {
                // Recorded before the callback, so a component that recycles its own object inside
                // OnSpawnCallback is found and goes back to the pool.
                spawnedObjects.TryAdd(obj, protoform);
            }

            poolable?.OnSpawnCallback();
            return obj;
        }

        /// <summary>
        /// Null can mean a null protoform or a copy without a T; in the second case the copy has
        /// still been spawned.
        /// </summary>
        public T? Spawn<T>(Template? protoform, Transform? parent, Vector3 position, Vector3 scale, Quaternion rotation, bool createPoolIfNeed = true)
            where T : class => Spawn(protoform, parent, position, scale, rotation, createPoolIfNeed)?.GetComponent<T>();

        /// <summary>Back to its pool; an object no pool recorded is destroyed instead.</summary>
        public void Recycle(SceneObject? obj)
        {
            if (obj == null)
            {
                return;
            }

            if (spawnedObjects.TryGetValue(obj, out Template? protoform))
            {
                Recycle(obj, protoform);
                return;
            }

            Log.Info("[PoolManager] Destroy '" + obj.Name + "' cause of it never register with pooled.");

            // An idle copy recycled twice must not be handed out again before it is gone.
            foreach (List<SceneObject> idle in pooledObjects.Values)
            {
                idle.Remove(obj);
            }

            Objects.Destroy(obj);
        }

        public void Recycle(Component? obj)
        {
            if (obj != null)
            {
                Recycle(obj.SceneObject);
            }
        }

        /// <summary>
        /// Also accepts an object that was never recorded as spawned, and adopts it into the pool
        /// of the given Template, creating that pool if needed.
        /// </summary>
        public void Recycle(SceneObject? obj, Template? protoform)
        {
            if (obj == null || protoform == null)
            {
                return;
            }

            // A copy already idle is not listed twice, or two spawns would hand out the same object.
            List<SceneObject> idle = IdleOf(protoform);
            // Remove runs first. If the object was recorded as spawned, the linear Contains search
            // is skipped.
            if (spawnedObjects.Remove(obj) || !idle.Contains(obj))
            {
                idle.Add(obj);
            }

            // A destroyed object has left spawnedObjects by now, but has no transform to move or
            // callback to run. Spawn discards it when it reaches it.
            if (!obj.IsAlive())
            {
                return;
            }

            obj.Transform.SetParent(Transform, true);
            // An exception from the callback must not escape, or the copy would stay active while
            // listed as idle and a bulk recycle would stop halfway.
            try
            {
                obj.GetComponent<IPoolable>()?.OnRecycleCallback();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            obj.SetActive(false);
        }

        public void RecycleAll(Template? protoform)
        {
            // Matches are collected first, since recycling removes entries from spawnedObjects and
            // a callback may spawn more, which would break this enumeration. A null protoform
            // matches nothing.
            foreach (KeyValuePair<SceneObject, Template> pair in spawnedObjects)
            {
                if (ReferenceEquals(pair.Value, protoform))
                {
                    scratch.Add(pair.Key);
                }
            }

            RecycleScratch();
        }

        public void RecycleAll()
        {
            foreach (KeyValuePair<SceneObject, Template> pair in spawnedObjects)
            {
                scratch.Add(pair.Key);
            }

            RecycleScratch();
        }

        /// <summary>
        /// Broader than HasSpawned: an object with an IPoolable component passes even if this
        /// manager did not spawn it.
        /// </summary>
        public bool IsRegistered(SceneObject? obj)
        {
            if (obj == null)
            {
                Log.Error("[PoolManager] Cannot check 'IsPoolable' with null game object.");
                return false;
            }

            return spawnedObjects.ContainsKey(obj) || obj.GetComponent<IPoolable>() != null;
        }

        public bool IsRegistered(Template? protoform)
        {
            if (protoform == null)
            {
                Log.Error("[PoolManager] Cannot check 'IsPoolable' with null game object.");
                return false;
            }

            return pooledObjects.ContainsKey(protoform);
        }

        public bool HasPooled(Template? protoform) => protoform != null && pooledObjects.ContainsKey(protoform);

        public bool HasSpawned(SceneObject? obj) => obj != null && spawnedObjects.ContainsKey(obj);

        /// <summary>
        /// Counts idle copies only: after registering 5 and spawning 2 it gives 3. An unknown or
        /// null Template gives 0.
        /// </summary>
        public int CountPooled(Template? protoform) =>
            protoform != null && pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle) ? idle.Count : 0;

        public void UnRegisterPool(Template? protoform)
        {
            if (IsRegistered(protoform))
            {
                // Spawned copies must return to the idle list first, because DestroyPooled only
                // destroys what is idle.
                RecycleAll(protoform);
                DestroyPooled(protoform);
            }
        }

        /// <summary>
        /// Spawned copies are left alone and can still be recycled into the emptied list, which
        /// stays under its key.
        /// </summary>
        public void DestroyPooled(Template? protoform)
        {
            if (protoform == null || !pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
            {
                return;
            }

            foreach (SceneObject o in idle)
            {
                Objects.Destroy(o);
            }

            idle.Clear();
        }

        public void DestroyAll()
        {
            try
            {
                RecycleAll();
                // Works on a copy of the keys, so a pool registered during the teardown cannot
                // disturb the loop.
                foreach (Template t in new List<Template>(pooledObjects.Keys))
                {
                    DestroyPooled(t);
                }
            }
            catch (Exception)
            {
                // Tearing everything down is best effort.
            }
        }

        private List<SceneObject> IdleOf(Template protoform)
        {
            if (!pooledObjects.TryGetValue(protoform, out List<SceneObject>? idle))
            {
                idle = new List<SceneObject>();
                pooledObjects[protoform] = idle;
            }

            return idle;
        }

        private void RecycleScratch()
        {
            for (int i = 0; i < scratch.Count; i++)
            {
                SceneObject o = scratch[i];
                // Looked up again because the callback of an earlier copy may already have
                // recycled this one, which is then skipped.
                if (spawnedObjects.TryGetValue(o, out Template? protoform))
                {
                    Recycle(o, protoform);
                }
            }

            scratch.Clear();
        }
    }

    /// <summary>Registers library pools from the editor, at creation or at start.</summary>
    public class PoolRegister : Component
    {
        /// <summary>
        /// With None, nothing is registered until other code calls RegisterPools.
        /// </summary>
        public enum StartupPoolMode
        {
            None = 0,
            OnCreate = 1,
            OnStart = 2,
        }

        /// <summary>
        /// Within PoolRegister the name Object means this entry, not the base type of the language.
        /// </summary>
        public sealed class Object
        {
            public Template? protoform;
            public int size;
        }

        public StartupPoolMode startupPoolMode;
        public Object[] pools = Array.Empty<Object>();

        protected override void OnCreate()
        {
            if (startupPoolMode == StartupPoolMode.OnCreate)
            {
                RegisterPools(pools);
            }
        }

        protected override void Start()
        {
            if (startupPoolMode == StartupPoolMode.OnStart)
            {
                RegisterPools(pools);
            }
        }

        public void RegisterPools() => RegisterPools(pools);

        /// <summary>
        /// Empty entries and entries without a protoform are skipped. Calling it again only refills
        /// idle lists that have fallen below their size.
        /// </summary>
        public void RegisterPools(Object[]? entries)
        {
            if (entries == null)
            {
                return;
            }

            foreach (Object entry in entries)
            {
                if (entry?.protoform != null)
                {
                    PoolManager.Instance.RegisterPool(entry.protoform, entry.size);
                }
            }
        }

        /// <summary>
        /// Walks the pools field only, so entries handed directly to RegisterPools(Object[]) are
        /// not covered. Copies still in use are recycled and destroyed too.
        /// </summary>
        public void UnRegisterPools(bool destroyOnFinished)
        {
            foreach (Object entry in pools)
            {
                if (entry?.protoform != null)
                {
                    PoolManager.Instance.UnRegisterPool(entry.protoform);
                }
            }

            if (destroyOnFinished)
            {
                Objects.Destroy(SceneObject);
            }
            else
            {
                Enabled = false;
            }
        }
    }
}
