/*
 * Gives behaviours their link to a scene object and a set of empty lifecycle methods to override.
 * It does little itself: lookups go to the owning SceneObject, routines to Runtime.Routines and
 * delayed calls to Runtime.Invokes. Bind has to come first, because those lookups, like Name, Tag
 * and Transform, read the SceneObject property, which throws until an owner is set. The internal
 * flags are plain storage that the runtime sets and reads. A copy is made by CloneShallow,
 * ResetForClone and Bind, in that order.
 */
using System.Collections;

namespace Platform;

/// <summary>Behaviour attached to a scene object. The lifecycle calls run in ascending start order.</summary>
public abstract partial class Component
{
    private SceneObject? sceneObject;
    private bool enabled = true;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("Component is not attached.");

    public Transform Transform => SceneObject.Transform;

    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool Enabled
    {
        get => enabled;
        set
        {
            // Setting the value it already has does nothing, so the runtime hears of real changes
            // only.
            if (enabled == value)
            {
                return;
            }

            // Stored before the notification, so code that reads Enabled while handling it sees
            // the new value.
            enabled = value;
            Runtime.ComponentEnabledChanged(this);
        }
    }

    /// <summary>
    /// Reads the runtime's flag, not the enabled field: a component with Enabled true still reports
    /// false here until the runtime has set LifecycleEnabled.
    /// </summary>
    public bool IsActiveAndEnabled => LifecycleEnabled;

    // Lifecycle bookkeeping owned by the runtime.
    internal bool Created { get; set; }

    internal bool LifecycleEnabled { get; set; }

    internal bool Started { get; set; }

    internal bool Destroyed { get; set; }

    internal bool DestroyQueued { get; set; }

    internal long Sequence { get; set; }

    /// <summary>
    /// Null until Bind has run, despite the non-nullable type.
    /// </summary>
    internal ComponentTypeInfo TypeInfo { get; private set; } = null!;

    internal List<Routine>? Routines { get; set; }

    /// <summary>
    /// GetType() yields the concrete subclass, so the order and override flags are those of the
    /// actual behaviour, not of this base.
    /// </summary>
    internal void Bind(SceneObject owner)
    {
        sceneObject = owner;
        TypeInfo = ComponentTypeInfo.Of(GetType());
    }

    /// <summary>
    /// Copies fields as they are: the result still names the old owner, carries its lifecycle flags
    /// and shares its lists until ResetForClone, Bind and CloneFields.Remap have dealt with them.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>
    /// Returns the copied bookkeeping to its unstarted state. Dropping Routines matters because the
    /// shallow copy shares that list with the original. The enabled field is left alone, so a copy
    /// of a disabled component is disabled too.
    /// </summary>
    internal void ResetForClone()
    {
        sceneObject = null;
        Created = false;
        LifecycleEnabled = false;
        Started = false;
        Destroyed = false;
        DestroyQueued = false;
        Routines = null;
    }

    // The lifecycle, in the order the runtime calls it.
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnPhysicsStep()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnPause(bool paused)
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    // Component lookups on the owning object.
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => SceneObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> result)
        where T : class => SceneObject.GetComponents(result);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren(result, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Resumable routines hosted by this component.
    public Routine? StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopRoutine(IEnumerator? routine) => Runtime.Routines.Stop(this, routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    // Delayed calls in scaled time.
    public void Invoke(Action action, float delay) => Runtime.Invokes.Schedule(this, action, delay, -1f);

    /// <summary>
    /// Goes through the same Schedule as the single call, which passes -1 where this passes the
    /// rate.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Runtime.Invokes.Schedule(this, action, delay, rate);

    public void CancelInvoke() => Runtime.Invokes.Cancel(this, null);

    public void CancelInvoke(Action action) => Runtime.Invokes.Cancel(this, action);

    public bool IsInvoking() => Runtime.Invokes.IsInvoking(this, null);

    public bool IsInvoking(Action action) => Runtime.Invokes.IsInvoking(this, action);

    /// <summary>
    /// Reads the field, not the throwing property, so an unattached component can still be printed,
    /// as "? (Door)" for a class named Door.
    /// </summary>
    public override string ToString() => (sceneObject?.Name ?? "?") + " (" + GetType().Name + ")";
}
