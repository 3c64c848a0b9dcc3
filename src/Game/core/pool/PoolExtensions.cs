/*
 * Forwards calls on templates, objects and components to PoolManager.Instance, fetched anew on
 * each call, and keeps no state. The Spawn overloads fill in whatever placement the caller omits
 * and end in one of two full calls, one returning the SceneObject and one a T. The two families
 * differ in a default: registerPoolIfNeed is false when the SceneObject is returned and true in
 * the generic forms. Several signatures match those of ObjectPoolExtensions, which serves a
 * different pool, so the imported namespace decides which pool a call reaches.
 */
using System.Numerics;
using Platform;

namespace Norva.Lib.Common;

/// <summary>The library pool's operations as extensions. Placement left out: no parent, position zero, scale one, no rotation.</summary>
public static class PoolExtensions
{
    public static bool IsRegistered(this Template protoform) => PoolManager.Instance.IsRegistered(protoform);

    public static bool IsRegistered(this SceneObject obj) => PoolManager.Instance.IsRegistered(obj);

    /// <summary>
    /// Reads the component's SceneObject before the call, so a null component throws here and never
    /// reaches the manager.
    /// </summary>
    public static bool IsRegistered(this Component obj) => PoolManager.Instance.IsRegistered(obj.SceneObject);

    /// <summary>
    /// Asked of a template, whereas HasSpawned is asked of an object or of a component on it.
    /// </summary>
    public static bool HasPooled(this Template protoform) => PoolManager.Instance.HasPooled(protoform);

    public static bool HasSpawned(this SceneObject obj) => PoolManager.Instance.HasSpawned(obj);

    public static bool HasSpawned(this Component obj) => PoolManager.Instance.HasSpawned(obj.SceneObject);

    /// <summary>
    /// Passes an initial size of 0; use the other overload to ask for copies up front.
    /// </summary>
    public static void RegisterPool(this Template protoform) => PoolManager.Instance.RegisterPool(protoform, 0);

    public static void RegisterPool(this Template protoform, int initialPoolSize) => PoolManager.Instance.RegisterPool(protoform, initialPoolSize);

    public static void UnRegisterPool(this Template protoform) => PoolManager.Instance.UnRegisterPool(protoform);

    public static void Recycle(this SceneObject obj) => PoolManager.Instance.Recycle(obj);

    /// <summary>
    /// Passes the component itself, unlike IsRegistered and HasSpawned, so the manager's own
    /// component overload handles it, null included.
    /// </summary>
    public static void Recycle(this Component obj) => PoolManager.Instance.Recycle(obj);

    public static void RecycleAll(this Template protoform) => PoolManager.Instance.RecycleAll(protoform);

    /// <summary>
    /// The full form, to which the shorter ones supply defaults. Scale comes before rotation in the
    /// argument order.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position, Vector3 scale, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, position, scale, rotation, registerPoolIfNeed);

    /// <summary>
    /// The type of the argument after position picks the overload: a Vector3 is a scale, a
    /// Quaternion a rotation.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position, Vector3 scale, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, position, scale, Quaternion.Identity, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, position, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    /// <summary>
    /// A literal null as the only argument binds here as the parent, since the other candidates
    /// take value types.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Transform? parent, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, Vector3.Zero, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    /// <summary>
    /// A lone bool is the registration flag, so template.Spawn(true) asks for registration and
    /// leaves the placement at its defaults.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, Vector3.Zero, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Transform? parent, Vector3 position, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, position, Vector3.One, rotation, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Transform? parent, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, parent, Vector3.Zero, Vector3.One, rotation, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Vector3 position, Vector3 scale, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, position, scale, rotation, registerPoolIfNeed);

    /// <summary>
    /// Two vectors are read as position, then scale: Spawn((1, 2, 3), (2, 2, 2)) places the object
    /// at (1, 2, 3) with double size. Swapping them still compiles.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Vector3 position, Vector3 scale, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, position, scale, Quaternion.Identity, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Vector3 position, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, position, Vector3.One, rotation, registerPoolIfNeed);

    /// <summary>
    /// A single vector is the position, never the scale; to set a scale, a position must be given
    /// as well.
    /// </summary>
    public static SceneObject? Spawn(this Template protoform, Vector3 position, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, position, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    public static SceneObject? Spawn(this Template protoform, Quaternion rotation, bool registerPoolIfNeed = false) =>
        PoolManager.Instance.Spawn(protoform, null, Vector3.Zero, Vector3.One, rotation, registerPoolIfNeed);

    /// <summary>
    /// T cannot be inferred, because no parameter uses it. Dropping the type argument still
    /// compiles, but it selects the SceneObject overload and so also turns the default of
    /// registerPoolIfNeed from true to false.
    /// </summary>
    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position, Vector3 scale, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, position, scale, rotation, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position, Vector3 scale, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, position, scale, Quaternion.Identity, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, position, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Transform? parent, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, Vector3.Zero, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    /// <summary>
    /// With no arguments, template.Spawn&lt;T&gt;() passes true for registration while
    /// template.Spawn() passes false. Pass the flag explicitly where the two forms must behave
    /// alike.
    /// </summary>
    public static T? Spawn<T>(this Template protoform, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, Vector3.Zero, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    /// <summary>
    /// The class constraint limits T to reference types, which includes interfaces, so a copy can
    /// be requested by an interface.
    /// </summary>
    public static T? Spawn<T>(this Template protoform, Transform? parent, Vector3 position, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, position, Vector3.One, rotation, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Transform? parent, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, parent, Vector3.Zero, Vector3.One, rotation, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Vector3 position, Vector3 scale, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, position, scale, rotation, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Vector3 position, Vector3 scale, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, position, scale, Quaternion.Identity, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Vector3 position, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, position, Vector3.One, rotation, registerPoolIfNeed);

    public static T? Spawn<T>(this Template protoform, Vector3 position, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, position, Vector3.One, Quaternion.Identity, registerPoolIfNeed);

    /// <summary>
    /// A lone Quaternion sets only the rotation; the position stays zero and the scale one.
    /// </summary>
    public static T? Spawn<T>(this Template protoform, Quaternion rotation, bool registerPoolIfNeed = true)
        where T : class => PoolManager.Instance.Spawn<T>(protoform, null, Vector3.Zero, Vector3.One, rotation, registerPoolIfNeed);
}
