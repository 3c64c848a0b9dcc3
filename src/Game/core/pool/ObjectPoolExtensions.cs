/*
 * Lets callers write template.Spawn() or obj.Recycle() in place of the static ObjectPool calls.
 * The methods hold no state and forward straight to ObjectPool, so its rules on null, registration
 * and reuse apply unchanged. An extension call on a null receiver does not throw by itself; the
 * null reaches ObjectPool, which tests for it. Objects obtained elsewhere should not be recycled
 * here, because ObjectPool destroys what it did not hand out.
 */
using System.Numerics;
using Platform;

namespace Norva.Utilities;

/// <summary>The gameplay pool's operations as extensions of templates, objects and components.</summary>
public static class ObjectPoolExtensions
{
    /// <summary>
    /// Size 0 registers the template without making a copy, so the first Spawn instantiates one.
    /// </summary>
    public static void CreatePool(this Template protoform) => ObjectPool.CreatePool(protoform, 0);

    public static void CreatePool(this Template protoform, int initialPoolSize) => ObjectPool.CreatePool(protoform, initialPoolSize);

    /// <summary>
    /// Null comes back only for a null template. The position and rotation are relative to the
    /// parent.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position, Quaternion rotation) => ObjectPool.Spawn(protoform, parent, position, rotation);

    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position) => ObjectPool.Spawn(protoform, parent, position);

    public static SceneObject? Spawn(this Template protoform, Vector3 position, Quaternion rotation) => ObjectPool.Spawn(protoform, position, rotation);

    public static SceneObject? Spawn(this Template protoform, Transform? parent) => ObjectPool.Spawn(protoform, parent);

    public static SceneObject? Spawn(this Template protoform, Vector3 position) => ObjectPool.Spawn(protoform, position);

    public static SceneObject? Spawn(this Template protoform) => ObjectPool.Spawn(protoform);

    /// <summary>
    /// T appears in no parameter, so it must be written out; without it the call binds to the
    /// overload returning the SceneObject.
    /// </summary>
    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position, Quaternion rotation)
        where T : class => ObjectPool.Spawn<T>(protoform, parent, position, rotation);

    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position)
        where T : class => ObjectPool.Spawn<T>(protoform, parent, position);

    public static T? Spawn<T>(this Template protoform, Vector3 position, Quaternion rotation)
        where T : class => ObjectPool.Spawn<T>(protoform, position, rotation);

    public static T? Spawn<T>(this Template protoform, Transform? parent)
        where T : class => ObjectPool.Spawn<T>(protoform, parent);

    public static T? Spawn<T>(this Template protoform, Vector3 position)
        where T : class => ObjectPool.Spawn<T>(protoform, position);

    public static T? Spawn<T>(this Template protoform)
        where T : class => ObjectPool.Spawn<T>(protoform);

    public static void Recycle(this SceneObject obj) => ObjectPool.Recycle(obj);

    /// <summary>
    /// Recycles the whole object the component sits on, not the component alone.
    /// </summary>
    public static void Recycle(this Component obj) => ObjectPool.Recycle(obj);

    public static void RecycleAll(this Template protoform) => ObjectPool.RecycleAll(protoform);

    public static int CountPooled(this Template protoform) => ObjectPool.CountPooled(protoform);

    public static int CountSpawned(this Template protoform) => ObjectPool.CountSpawned(protoform);

    public static List<SceneObject> GetPooled(this Template protoform, List<SceneObject>? list, bool appendList) => ObjectPool.GetPooled(protoform, list, appendList);

    /// <summary>
    /// Without the flag the given list is cleared before it is filled, so earlier contents are
    /// lost.
    /// </summary>
    public static List<SceneObject> GetPooled(this Template protoform, List<SceneObject>? list) => ObjectPool.GetPooled(protoform, list, false);

    /// <summary>
    /// Allocates a new list on each call; pass a list to reuse one.
    /// </summary>
    public static List<SceneObject> GetPooled(this Template protoform) => ObjectPool.GetPooled(protoform, null, false);

    public static List<SceneObject> GetSpawned(this Template protoform, List<SceneObject>? list, bool appendList) => ObjectPool.GetSpawned(protoform, list, appendList);

    public static List<SceneObject> GetSpawned(this Template protoform, List<SceneObject>? list) => ObjectPool.GetSpawned(protoform, list, false);

    public static List<SceneObject> GetSpawned(this Template protoform) => ObjectPool.GetSpawned(protoform, null, false);

    public static List<T> GetPooled<T>(this Template protoform, List<T>? list, bool appendList)
        where T : class => ObjectPool.GetPooled(protoform, list, appendList);

    public static List<T> GetPooled<T>(this Template protoform, List<T>? list)
        where T : class => ObjectPool.GetPooled(protoform, list, false);

    /// <summary>
    /// T is explicit because a bare null would select the SceneObject overload.
    /// </summary>
    public static List<T> GetPooled<T>(this Template protoform)
        where T : class => ObjectPool.GetPooled<T>(protoform, null, false);

    public static List<T> GetSpawned<T>(this Template protoform, List<T>? list, bool appendList)
        where T : class => ObjectPool.GetSpawned(protoform, list, appendList);

    public static List<T> GetSpawned<T>(this Template protoform, List<T>? list)
        where T : class => ObjectPool.GetSpawned(protoform, list, false);

    public static List<T> GetSpawned<T>(this Template protoform)
        where T : class => ObjectPool.GetSpawned<T>(protoform, null, false);

    /// <summary>
    /// Copies currently spawned are untouched and can still be recycled into the emptied pool.
    /// </summary>
    public static void DestroyPooled(this Template protoform) => ObjectPool.DestroyPooled(protoform);

    /// <summary>
    /// Covers the spawned copies too, by recycling them before the idle ones are destroyed.
    /// </summary>
    public static void DestroyAll(this Template protoform) => ObjectPool.DestroyAll(protoform);
}
