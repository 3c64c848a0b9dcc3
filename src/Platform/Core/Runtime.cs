/*
 * Drives the world frame by frame and keeps track of each component's lifecycle. Frame advances
 * the clock, then runs starts, physics steps, updates, delayed calls, routines, late updates and
 * queued destruction in a fixed order, with services called in between. Adding, enabling or
 * activating a component puts it into the phase lists its type needs and into PendingStart until
 * its Start has run; disabling takes it out of the phase lists. All state is static, and neither
 * Frame nor Reset may be called inside a frame. Exceptions from component calls are logged, so the
 * other components still get theirs.
 */
namespace Platform;

/// <summary>
/// The one frame loop, the same headless and in the window, and the lifecycle bookkeeping behind it.
/// </summary>
public static class Runtime
{
    private const int CallUpdate = 0;
    private const int CallLateUpdate = 1;
    private const int CallPhysicsStep = 2;

    private static readonly PhaseList UpdateList = new();
    private static readonly PhaseList LateList = new();
    private static readonly PhaseList PhysicsList = new();
    private static readonly List<Component> PendingStart = new();
    /// <summary>
    /// Holds the batch being started, leaving PendingStart free to take components that those Start
    /// calls enable.
    /// </summary>
    private static readonly List<Component> StartScratch = new();
    private static readonly List<IRuntimeService> Services = new();
    private static IRuntimeService[] serviceSnapshot = Array.Empty<IRuntimeService>();
    /// <summary>
    /// Lifecycle calls can re-enter the methods below, so each call rents its own list instead of
    /// sharing one static buffer.
    /// </summary>
    private static readonly Stack<List<Component>> ListPool = new();
    private static readonly Stack<List<SceneObject>> ObjectListPool = new();
    private static readonly List<SceneObject> DestroyQueue = new();
    private static readonly List<(object Target, float At)> TimedDestroys = new();
    private static readonly Stack<Scene> BuildStack = new();
    private static readonly Comparison<Component> ByOrder = PhaseList.Compare;
    private static readonly List<Component> ComponentDestroyQueue = new();

    /// <summary>
    /// Source of Component.Sequence. It breaks ties between equal Orders, which lets PhaseList tell
    /// any two components apart, and Reset does not set it back.
    /// </summary>
    private static long sequence;
    private static bool inFrame;

    static Runtime() => CreateScenes();

    internal static RoutineScheduler Routines { get; } = new();

    internal static InvokeScheduler Invokes { get; } = new();

    public static Scene ActiveScene { get; internal set; } = null!;

    /// <summary>Holds the objects kept across scene loads.</summary>
    public static Scene KeptScene { get; private set; } = null!;

    public static bool IsInFrame => inFrame;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }

    internal static int HierarchyVersion { get; set; }

    /// <summary>Where a new object goes: the innermost build in progress, else the active scene.</summary>
    internal static Scene PlacementScene => BuildStack.Count > 0 ? BuildStack.Peek() : ActiveScene;

    /// <summary>Raised after pause handling, with the new state.</summary>
    public static event Action<bool>? Paused;

    /// <summary>Raised once when the program quits, after every component's quit call.</summary>
    public static event Action? Quitting;

    /// <summary>Raised by <see cref="Reset"/> after the world was emptied; platform statics clear themselves here.</summary>
    public static event Action? AfterReset;

    /// <summary>
    /// Read from UpdateList, so it counts enabled components whose type has an Update.
    /// </summary>
    public static int LiveComponentCount => UpdateList.Count;

    private static void CreateScenes()
    {
        ActiveScene = new Scene("Main", true);
        KeptScene = new Scene("KeepAcrossLoads", true);
    }

    public static void AddService(IRuntimeService service)
    {
        if (Services.Contains(service))
        {
            return;
        }

        int i = 0;
        // Passes services of equal Order, so equals run in the order they were added: a new 5
        // among 0, 5, 10 goes in at index 2.
        while (i < Services.Count && Services[i].Order <= service.Order)
        {
            i++;
        }

        Services.Insert(i, service);
        serviceSnapshot = Services.ToArray();
    }

    public static void RemoveService(IRuntimeService service)
    {
        if (Services.Remove(service))
        {
            serviceSnapshot = Services.ToArray();
        }
    }

    /// <summary>
    /// Searches in Order, so if several services match, the first in that order is returned.
    /// </summary>
    public static T? GetService<T>()
        where T : class, IRuntimeService
    {
        foreach (IRuntimeService s in Services)
        {
            if (s is T t)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Empties the world for a fresh start: every object destroyed, every registry cleared.</summary>
    public static void Reset()
    {
        if (inFrame)
        {
            throw new InvalidOperationException("Reset inside a frame.");
        }

        // Objects go first, while the registries their OnDisable and OnDestroy calls may use are
        // still filled. The queues are cleared afterwards because those calls can add to them.
        DestroyAllIn(ActiveScene);
        DestroyAllIn(KeptScene);
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        TimedDestroys.Clear();
        PendingStart.Clear();
        UpdateList.Clear();
        LateList.Clear();
        PhysicsList.Clear();
        Routines.Clear();
        Invokes.Clear();
        BuildStack.Clear();
        Scenes.ResetState();
        CreateScenes();
        Clock.Reset();
        Layers.ResetNames();
        DataAssets.Clear();
        Resources.Clear();
        Prefs.Reset();
        Application.Reset();
        DebugConsole.Clear();
        IsPaused = false;
        IsQuitting = false;
        Paused = null;
        Quitting = null;
        // Services stay registered across a reset and hear of it once the new scenes are in place.
        foreach (IRuntimeService s in serviceSnapshot)
        {
            s.OnReset();
        }

        AfterReset?.Invoke();
    }

    private static void DestroyAllIn(Scene scene)
    {
        List<SceneObject> roots = RentObjects();
        // Works on a copy, so changes to scene.Roots during the destruction calls don't disturb
        // the walk.
        roots.AddRange(scene.Roots);
        DestroyImmediate(roots);
        ReturnObjects(roots);
        scene.Roots.Clear();
    }

    /// <summary>Advances the world by one frame of <paramref name="dt"/> real seconds.</summary>
    public static void Frame(float dt)
    {
        if (inFrame)
        {
            throw new InvalidOperationException("Frame inside a frame.");
        }

        inFrame = true;
        try
        {
            Clock.BeginFrame(dt);
            ForServices(0);
            // Components enabled since the last frame get Start before their first physics step.
            // The second run below serves those enabled by services or physics, so that they can
            // take part in this frame's Update.
            RunPendingStarts();

            // Physics first, as on the phone engine: what Update reads or ray-casts is where it is drawn.
            RunPhysicsSteps();
            ForServices(5);
            RunPendingStarts();
            Dispatch(UpdateList, CallUpdate);
            ForServices(1);
            // Delayed calls and then routines run between Update and LateUpdate, so LateUpdate
            // sees what both have changed.
            Invokes.Process();
            Routines.ProcessFrame();
            Dispatch(LateList, CallLateUpdate);
            ForServices(2);
            Routines.ProcessEndOfFrame();
            ForServices(4);
            // Must come before the destroy queue: objects whose time has come are moved into it
            // and go in this same frame.
            ProcessTimedDestroys();
            ProcessDestroyQueue();
        }
        finally
        {
            inFrame = false;
        }

        // By now inFrame is false, so code run from here is not refused by Frame or Reset.
        Scenes.ProcessPending();
    }

    /// <summary>Runs frames of a fixed step; for tests and tools.</summary>
    public static void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time passed.</summary>
    public static void Advance(float seconds, float dt = 1f / 60f)
    {
        // The small tolerance keeps rounding in the summed time from costing an extra frame. Each
        // frame must move UnscaledTime forward, or the loop does not end.
        float end = Clock.UnscaledTime + seconds - 1e-5f;
        while (Clock.UnscaledTime < end)
        {
            Frame(dt);
        }
    }

    private static void RunPhysicsSteps()
    {
        float step = Clock.FixedDeltaTime;
        // A step of zero or less turns physics off and would otherwise break the division below.
        if (step <= 0f)
        {
            return;
        }

        // Limits the steps in one frame: a step of 0.25 with a maximum delta of 0.5 allows 2 + 1 =
        // 3. If a fourth comes due, the time still owed is thrown away, so a slow frame does not
        // cause ever more steps.
        int max = (int)MathF.Ceiling(Clock.MaximumDeltaTime / step) + 1;
        int steps = 0;
        // The tolerance lets a step run when the accumulated time falls short of it by rounding
        // alone.
        while (Clock.Accumulator >= step - 1e-6f)
        {
            Clock.Accumulator -= step;
            if (++steps > max)
            {
                Clock.Accumulator = 0f;
                break;
            }

            Clock.InPhysicsStep = true;
            Clock.AdvanceFixed();
            try
            {
                Dispatch(PhysicsList, CallPhysicsStep);
                ForServices(3);
                // Runs after every single step, so a routine that keeps waiting on physics steps
                // can resume several times in one frame.
                Routines.ProcessPhysicsStep();
            }
            finally
            {
                Clock.InPhysicsStep = false;
            }
        }
    }

    private static void ForServices(int phase)
    {
        // A service added during a phase joins from the next phase on; the running pass keeps its list.
        IRuntimeService[] services = serviceSnapshot;
        for (int i = 0; i < services.Length; i++)
        {
            IRuntimeService s = services[i];
            try
            {
                // The numbers are labels, not the running order. Frame uses 0 first, 3 within each
                // physics step, then 5, 1, 2 and finally 4, which falls to the default.
                switch (phase)
                {
                    case 0: s.OnFrameStart(); break;
                    case 1: s.OnUpdate(); break;
                    case 2: s.OnLateUpdate(); break;
                    case 3: s.OnPhysicsStep(); break;
                    case 5: s.OnPhysicsStepsDone(); break;
                    default: s.OnEndOfFrame(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private static void Dispatch(PhaseList list, int call)
    {
        ReadOnlySpan<Component> items = list.Snapshot();
        for (int i = 0; i < items.Length; i++)
        {
            Component c = items[i];
            // The snapshot may still hold a component that an earlier call in this pass disabled
            // or destroyed, or one whose Start has not run; both are skipped. A component first
            // enabled during the pass is not in the snapshot and waits for the next one.
            if (!c.LifecycleEnabled || !c.Started)
            {
                continue;
            }

            try
            {
                switch (call)
                {
                    case CallUpdate: c.Update(); break;
                    case CallLateUpdate: c.LateUpdate(); break;
                    default: c.OnPhysicsStep(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, c);
            }
        }
    }

    private static void RunPendingStarts()
    {
        if (PendingStart.Count == 0)
        {
            return;
        }

        // Moved aside before any call, so a component enabled by one of these Start calls waits
        // for the next run.
        StartScratch.AddRange(PendingStart);
        PendingStart.Clear();
        StartScratch.Sort(ByOrder);
        for (int i = 0; i < StartScratch.Count; i++)
        {
            Component c = StartScratch[i];
            // A component disabled before its Start is passed over, and EnableComponent queues it
            // again later. One that was disabled and enabled again may be listed twice; Started
            // filters out the second entry.
            if (c.Started || !c.LifecycleEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not repeated.
            c.Started = true;
            Call(c, 2);
        }

        StartScratch.Clear();
    }

    // Lifecycle transitions.
    private static void Call(Component c, int which, bool arg = false)
    {
        // Callers set Created, LifecycleEnabled, Started or Destroyed before they come here, so
        // the bookkeeping holds even when the component's code throws. Only OnPause reads arg.
        try
        {
            switch (which)
            {
                case 0: c.OnCreate(); break;
                case 1: c.OnEnable(); break;
                case 2: c.Start(); break;
                case 3: c.OnDisable(); break;
                case 4: c.OnDestroy(); break;
                case 5: c.OnPause(arg); break;
                default: c.OnQuit(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, c);
        }
    }

    internal static void ComponentAdded(Component c)
    {
        // Assigned before any list can take the component, since the lists sort by it.
        c.Sequence = ++sequence;
        // On an inactive object creation is put off until RefreshActivation finds the object
        // turned on.
        if (!c.SceneObject.ActiveCached)
        {
            return;
        }

        c.Created = true;
        Call(c, 0);
        // Tested after OnCreate because that call may have destroyed or disabled the component,
        // switched its object off, or already led to its being enabled.
        if (!c.Destroyed && c.Enabled && c.SceneObject.ActiveCached && !c.LifecycleEnabled)
        {
            EnableComponent(c);
        }
    }

    internal static void ComponentEnabledChanged(Component c)
    {
        // Before creation a change of Enabled needs no action here, as the flag is read again
        // right after OnCreate.
        if (c.Destroyed || !c.Created)
        {
            return;
        }

        if (c.Enabled && c.SceneObject.ActiveCached && !c.LifecycleEnabled)
        {
            EnableComponent(c);
        }
        else if (!c.Enabled && c.LifecycleEnabled)
        {
            DisableComponent(c);
        }
    }

    private static void EnableComponent(Component c)
    {
        // The flag and the lists are settled before OnEnable, so an OnEnable that disables the
        // component again finds it listed and can take it out.
        c.LifecycleEnabled = true;
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate)
        {
            UpdateList.Add(c);
        }

        if (info.HasLateUpdate)
        {
            LateList.Add(c);
        }

        if (info.HasPhysicsStep)
        {
            PhysicsList.Add(c);
        }

        if (!c.Started)
        {
            PendingStart.Add(c);
        }

        Call(c, 1);
    }

    private static void DisableComponent(Component c)
    {
        // Any entry in PendingStart stays; RunPendingStarts skips it while this flag is false.
        c.LifecycleEnabled = false;
        ComponentTypeInfo info = c.TypeInfo;
        if (info.HasUpdate)
        {
            UpdateList.Remove(c);
        }

        if (info.HasLateUpdate)
        {
            LateList.Remove(c);
        }

        if (info.HasPhysicsStep)
        {
            PhysicsList.Remove(c);
        }

        Call(c, 3);
    }

    private static List<Component> RentList() => ListPool.Count > 0 ? ListPool.Pop() : new List<Component>();

    /// <summary>
    /// After this the caller must not touch the list, because the next rent may hand out the same
    /// one.
    /// </summary>
    private static void ReturnList(List<Component> list)
    {
        list.Clear();
        ListPool.Push(list);
    }

    private static List<SceneObject> RentObjects() => ObjectListPool.Count > 0 ? ObjectListPool.Pop() : new List<SceneObject>();

    private static void ReturnObjects(List<SceneObject> list)
    {
        list.Clear();
        ObjectListPool.Push(list);
    }

    /// <summary>Recomputes activity below <paramref name="root"/> and runs the calls that the change implies.</summary>
    internal static void RefreshActivation(SceneObject root)
    {
        List<SceneObject> roots = RentObjects();
        roots.Add(root);
        RefreshActivation(roots);
        ReturnObjects(roots);
    }

    internal static void RefreshActivation(List<SceneObject> roots)
    {
        // Walk settles ActiveCached for all the given trees before any call is made, then
        // disabling runs ahead of enabling. Component code therefore sees the new activity
        // throughout, and each condition is tested again just before its call because earlier
        // calls may have changed it.
        List<SceneObject> turnedOn = RentObjects();
        List<SceneObject> turnedOff = RentObjects();
        foreach (SceneObject root in roots)
        {
            Transform? parent = root.Transform.Parent;
            // A root takes its activity from its scene, so objects in a scene that is not live
            // stay inactive whatever their own setting.
            bool parentActive = parent != null ? parent.SceneObject.ActiveCached : root.Scene.IsLive;
            Walk(root, parentActive, turnedOn, turnedOff);
        }

        if (turnedOff.Count > 0)
        {
            List<Component> comps = RentList();
            foreach (SceneObject o in turnedOff)
            {
                Routines.StopAllOn(o);
                foreach (Component c in o.Components)
                {
                    if (c.LifecycleEnabled)
                    {
                        // Gathered and then sorted, so the calls follow component order across
                        // objects, not tree order, and a call that changes an object's Components
                        // does not disturb this loop.
                        comps.Add(c);
                    }
                }
            }

            comps.Sort(ByOrder);
            foreach (Component c in comps)
            {
                if (c.LifecycleEnabled && !c.SceneObject.ActiveCached)
                {
                    DisableComponent(c);
                }
            }

            ReturnList(comps);
        }

        if (turnedOn.Count > 0)
        {
            List<Component> comps = RentList();
            foreach (SceneObject o in turnedOn)
            {
                comps.AddRange(o.Components);
            }

            comps.Sort(ByOrder);
            foreach (Component c in comps)
            {
                if (c.Destroyed || !c.SceneObject.ActiveCached)
                {
                    continue;
                }

                // A component first added to an inactive object gets its OnCreate here, once;
                // later activations go straight to enabling.
                if (!c.Created)
                {
                    c.Created = true;
                    Call(c, 0);
                }

                if (!c.Destroyed && c.Enabled && c.SceneObject.ActiveCached && !c.LifecycleEnabled)
                {
                    EnableComponent(c);
                }
            }

            ReturnList(comps);
        }

        ReturnObjects(turnedOn);
        ReturnObjects(turnedOff);
    }

    private static void Walk(SceneObject o, bool parentActive, List<SceneObject> on, List<SceneObject> off)
    {
        bool now = parentActive && o.ActiveSelf && !o.Destroyed;
        // Lists only objects whose activity changes. Switching off a parent whose child was
        // already off by its own setting records the parent alone, since the child stays false.
        if (now != o.ActiveCached)
        {
            o.ActiveCached = now;
            (now ? on : off).Add(o);
        }

        List<Transform> kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Walk(kids[i].SceneObject, now, on, off);
        }
    }

    // Destruction.
    internal static void QueueDestroy(SceneObject o, float delay)
    {
        if (o.Destroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            // Not marked as queued, so the same object may wait here more than once; QueueDestroy
            // ignores it when it comes due if it is already destroyed or queued. The delay runs in
            // scaled time.
            TimedDestroys.Add((o, Clock.FrameTime + delay));
            return;
        }

        if (!o.DestroyQueued)
        {
            o.DestroyQueued = true;
            DestroyQueue.Add(o);
        }
    }

    internal static void QueueDestroy(Component c, float delay)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            TimedDestroys.Add((c, Clock.FrameTime + delay));
            return;
        }

        if (!c.DestroyQueued)
        {
            c.DestroyQueued = true;
            ComponentDestroyQueue.Add(c);
        }
    }

    private static void ProcessTimedDestroys()
    {
        // Backwards because entries are removed by index; of several due in one frame, the last
        // added is queued first.
        for (int i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            (object target, float at) = TimedDestroys[i];
            if (at > Clock.FrameTime)
            {
                continue;
            }

            TimedDestroys.RemoveAt(i);
            if (target is SceneObject o)
            {
                QueueDestroy(o, 0f);
            }
            else if (target is Component c)
            {
                QueueDestroy(c, 0f);
            }
        }
    }

    private static void ProcessDestroyQueue()
    {
        // Destruction calls may queue more destruction; run until settled.
        for (int i = 0; i < ComponentDestroyQueue.Count; i++)
        {
            DestroyImmediate(ComponentDestroyQueue[i]);
        }

        ComponentDestroyQueue.Clear();
        for (int i = 0; i < DestroyQueue.Count; i++)
        {
            DestroyImmediate(DestroyQueue[i]);
        }

        DestroyQueue.Clear();
        // Destroying objects can queue components after their list was emptied, so another round
        // takes them in this same frame.
        if (ComponentDestroyQueue.Count > 0)
        {
            ProcessDestroyQueue();
        }
    }

    internal static void DestroyImmediate(SceneObject o)
    {
        List<SceneObject> roots = RentObjects();
        roots.Add(o);
        DestroyImmediate(roots);
        ReturnObjects(roots);
    }

    /// <summary>Destroys several trees as one: all disable calls in start order, then all destruction calls.</summary>
    internal static void DestroyImmediate(List<SceneObject> roots)
    {
        List<SceneObject> all = RentObjects();
        foreach (SceneObject o in roots)
        {
            if (!o.Destroyed)
            {
                Collect(o, all);
            }
        }

        if (all.Count == 0)
        {
            ReturnObjects(all);
            return;
        }

        // Everything below goes inactive first, then hears of its destruction.
        List<Component> comps = RentList();
        foreach (SceneObject x in all)
        {
            Routines.StopAllOn(x);
            // Goes false across the whole set before the first OnDisable. ComponentEnabledChanged
            // needs it true to enable anything, so an OnDisable that sets Enabled on a neighbour
            // does not bring that one to life.
            x.ActiveCached = false;
            foreach (Component c in x.Components)
            {
                if (c.LifecycleEnabled)
                {
                    comps.Add(c);
                }
            }
        }

        comps.Sort(ByOrder);
        foreach (Component c in comps)
        {
            if (c.LifecycleEnabled)
            {
                DisableComponent(c);
            }
        }

        // Gathered anew, as OnDisable may have added or destroyed components. This round also
        // takes in components that were already disabled, and leaves out those whose OnCreate
        // never ran.
        comps.Clear();
        foreach (SceneObject x in all)
        {
            foreach (Component c in x.Components)
            {
                if (c.Created && !c.Destroyed)
                {
                    comps.Add(c);
                }
            }
        }

        comps.Sort(ByOrder);
        foreach (Component c in comps)
        {
            if (!c.Destroyed)
            {
                // Set before OnDestroy, so destroying the same component again from inside that
                // call returns at once.
                c.Destroyed = true;
                Call(c, 4);
            }
        }

        ReturnList(comps);
        foreach (SceneObject x in all)
        {
            x.Destroyed = true;
            foreach (Component c in x.Components)
            {
                // Also covers components that were never created and so got no OnDestroy.
                c.Destroyed = true;
                Routines.StopAll(c);
            }
        }

        foreach (SceneObject o in roots)
        {
            // Detached last, so the OnDisable and OnDestroy calls above run while the trees are
            // still in place.
            o.DetachFromHierarchy();
        }

        ReturnObjects(all);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        List<Transform> kids = o.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            Collect(kids[i].SceneObject, into);
        }
    }

    internal static void DestroyImmediate(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (c.LifecycleEnabled)
        {
            DisableComponent(c);
        }

        Routines.StopAll(c);
        // OnDestroy is paired with OnCreate: a component whose object was never active gets
        // neither.
        bool created = c.Created;
        c.Destroyed = true;
        if (created)
        {
            Call(c, 4);
        }

        if (!c.SceneObject.Destroyed)
        {
            c.SceneObject.Components.Remove(c);
        }
    }

    // Building templates and scenes out of sight.
    internal static Scene BeginBuild(string name)
    {
        // Until EndBuild, PlacementScene sends new objects to this scene. Builds may nest, and the
        // innermost one receives the objects.
        var staging = new Scene(name, false);
        BuildStack.Push(staging);
        return staging;
    }

    internal static void EndBuild(Scene staging)
    {
        // Pops only the scene on top, so nested builds must end in reverse order; any other scene
        // leaves the stack unchanged.
        if (BuildStack.Count > 0 && BuildStack.Peek() == staging)
        {
            BuildStack.Pop();
        }
    }

    internal static void KeepAcrossLoads(SceneObject o)
    {
        // Acts on the root, so keeping a child keeps its whole tree. Nothing moves if the root is
        // already kept, destroyed, or in a scene that is not live, as during a build.
        SceneObject root = o.Transform.Root.SceneObject;
        if (root.Scene == KeptScene || root.Destroyed || !root.Scene.IsLive)
        {
            return;
        }

        root.MoveRootTo(KeptScene);
    }

    /// <summary>Sends pause or resume to every live component.</summary>
    public static void Pause(bool paused)
    {
        // Unlike Quit, this has no guard against repeats: passing the same state twice sends the
        // calls twice.
        IsPaused = paused;
        List<Component> comps = RentList();
        CollectLive(comps);
        foreach (Component c in comps)
        {
            // Tested again because an earlier OnPause may have disabled this component.
            if (c.LifecycleEnabled)
            {
                Call(c, 5, paused);
            }
        }

        ReturnList(comps);
        // A handler that throws is logged here, so the steps below, including the flush, still
        // run.
        try
        {
            Paused?.Invoke(paused);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        Application.RaisePaused(paused);
        if (paused)
        {
            // The stored preferences reach the disk whenever the program may be killed.
            Prefs.Flush();
        }
    }

    /// <summary>The program ends: the quit calls, then every object is disabled and destroyed.</summary>
    public static void Shutdown()
    {
        // Returns at once if the program has already quit, in which case only the destruction and
        // the flush remain.
        Quit();
        DestroyAllIn(ActiveScene);
        DestroyAllIn(KeptScene);

        // Destruction calls may still store preferences.
        Prefs.Flush();
    }

    /// <summary>The window gained or lost the input focus.</summary>
    public static void Focus(bool focused) => Application.RaiseFocus(focused);

    /// <summary>Sends quit to every live component, once.</summary>
    public static void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        // Set before the calls, so a component or handler that calls Quit again returns
        // immediately. Reset makes quitting possible again.
        IsQuitting = true;
        List<Component> comps = RentList();
        CollectLive(comps);
        foreach (Component c in comps)
        {
            if (c.LifecycleEnabled)
            {
                Call(c, 6);
            }
        }

        ReturnList(comps);
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }

        Application.RaiseQuitting();
        Prefs.Flush();
    }

    private static void CollectLive(List<Component> into)
    {
        CollectLive(ActiveScene, into);
        CollectLive(KeptScene, into);
        // Sorted after both scenes are gathered, so kept objects and scene objects mix by
        // component order.
        into.Sort(ByOrder);
    }

    private static void CollectLive(Scene scene, List<Component> into)
    {
        foreach (SceneObject root in scene.Roots)
        {
            root.CollectInChildren(into, false);
        }
    }

    internal static void MoveStagedRootsTo(Scene staging, Scene target, List<SceneObject> moved)
    {
        // Listed first, then moved: moving takes each out of the staging roots.
        int start = moved.Count;
        moved.AddRange(staging.Roots);
        for (int i = start; i < moved.Count; i++)
        {
            moved[i].MoveRootTo(target);
        }
    }

    internal static List<SceneObject> RentObjectList() => RentObjects();

    /// <summary>
    /// The pool's rule holds for outside callers too: don't use the list after handing it back.
    /// </summary>
    internal static void ReturnObjectList(List<SceneObject> l) => ReturnObjects(l);
}
