using System.Numerics;

namespace Platform.Animation;

/// <summary>
/// Plays a controller on the object's children: holds the pose of the current state and blends into the
/// next when a trigger takes a transition. While enabled it also holds the rigid bodies below it, which then
/// follow their objects like kinematic bodies; disabled, it lets them go (a ragdoll falls).
/// </summary>
public sealed class Animator : Component
{
    internal static int EnabledVersion;

    private readonly List<string> pending = new();
    private readonly List<Bound> bound = new();

    // What was bound before a rebind; kept so a rebind (after any hierarchy change in the world) makes no garbage.
    private readonly List<Bound> previous = new();
    private AnimatorController? controller;
    private AnimatorState? current;
    private float stateTime;
    private float blendTime;
    private float blendElapsed;
    private int boundVersion = -1;
    private int boundHierarchy = -1;
    private AnimatorController? boundController;
    private bool eventsFromStart;
    private EventReceiverCache? receivers;

    private const int MaxEventPassesPerFrame = 8;

    /// <summary>The controller; a new one starts from its default state with no trigger set.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (value == controller)
            {
                return;
            }

            RestoreRest();
            controller = value;
            pending.Clear();
            current = null;
            boundController = null;
            if (controller != null)
            {
                Enter(controller.DefaultState, 0f);
            }
        }
    }

    /// <summary>Multiplies the passing of state time.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The controller's trigger parameters (none without a controller).</summary>
    public IReadOnlyList<AnimatorParameter> Parameters => controller?.Parameters ?? Array.Empty<AnimatorParameter>();

    public int ParameterCount => Parameters.Count;

    public string? CurrentStateName => current?.Name;

    /// <summary>Seconds since the current state was entered.</summary>
    public float StateTime => stateTime;

    public bool IsInState(string name) => current != null && current.Name == name;

    /// <summary>True while blending into the current state.</summary>
    public bool IsInTransition => blendElapsed < blendTime;

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (!pending.Contains(name))
        {
            pending.Add(name);
        }
    }

    public void ResetTrigger(string name) => pending.Remove(name);

    public bool IsTriggerSet(string name) => pending.Contains(name);

    /// <summary>Goes to a state at once, blending from the present pose.</summary>
    public void Play(string state)
    {
        if (controller?.Find(state) != null)
        {
            Enter(state, -1f);
        }
        else
        {
            Log.Warning("Animator.Play: no state " + state + " in " + (controller?.Name ?? "(no controller)"), this);
        }
    }

    /// <summary>Runs the transitions and poses of <paramref name="dt"/> seconds; the loop calls it every frame.</summary>
    internal void Evaluate(float dt)
    {
        if (controller == null || current == null)
        {
            return;
        }

        Bind();
        TakeTriggeredTransition();
        AnimatorState state = current!;
        float step = dt * Speed;
        float before = stateTime;
        bool fromStart = eventsFromStart;
        eventsFromStart = false;
        stateTime += step;
        blendElapsed += step;
        if (state.Events.Count > 0)
        {
            FireEvents(state, before, stateTime, fromStart);
            if (current != state || controller == null)
            {
                // A receiver moved the animator on (played a state, swapped the controller).
                ApplyPose();
                return;
            }
        }

        AnimationClip clip = state.Clip;
        if (!clip.Loop && state.Next != null && stateTime >= clip.Length)
        {
            Enter(state.Next, -1f);
        }

        ApplyPose();
    }

    // Calls the events whose place in the clip lies in (from, to] of state time; [from, to] right after entering,
    // so an event at the very start is called. A looping clip calls them again on every pass.
    private void FireEvents(AnimatorState state, float from, float to, bool inclusive)
    {
        IReadOnlyList<AnimationEvent> events = state.Events;
        float length = state.Clip.Length;
        if (length <= 0f)
        {
            if (inclusive)
            {
                for (int i = 0; i < events.Count && current == state; i++)
                {
                    Fire(events[i]);
                }
            }

            return;
        }

        float a = from / length;
        float b = to / length;
        int firstPass = 0;
        int lastPass = 0;
        if (state.Clip.Loop)
        {
            firstPass = (int)MathF.Floor(a);
            lastPass = (int)MathF.Floor(b);

            // A long stall must not turn into thousands of calls.
            firstPass = Math.Max(firstPass, lastPass - MaxEventPassesPerFrame);
        }
        else
        {
            b = MathF.Min(b, 1f);
        }

        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = pass + events[i].NormalizedTime;
                if ((inclusive ? t >= a : t > a) && t <= b)
                {
                    Fire(events[i]);
                    if (current != state || !IsActiveAndEnabled)
                    {
                        return;
                    }
                }
            }
        }
    }

    private void Fire(AnimationEvent e)
    {
        if (e.Callback != null)
        {
            try
            {
                e.Callback(this);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, this);
            }

            return;
        }

        receivers ??= new EventReceiverCache();
        EventReceivers r = receivers.For(e);

        if (r.IsStale(SceneObject))
        {
            r.Resolve(SceneObject, e.FunctionName!);
        }

        if (r.Count == 0)
        {
            Log.Error("Animation event '" + e.FunctionName + "' of state '" + e.State?.Name + "' has no receiver on " + SceneObject.Name, this);
            return;
        }

        r.Invoke(e);
    }

    private void TakeTriggeredTransition()
    {
        if (pending.Count == 0)
        {
            return;
        }

        IReadOnlyList<AnimatorTransition> ts = controller!.Transitions;
        for (int i = 0; i < ts.Count; i++)
        {
            AnimatorTransition t = ts[i];
            if ((t.From == null || t.From == current!.Name) && pending.Contains(t.Trigger))
            {
                pending.Remove(t.Trigger);
                Enter(t.To, -1f);
                return;
            }
        }
    }

    private void Enter(string? state, float blend)
    {
        AnimatorState? next = state != null ? controller?.Find(state) : null;
        if (next == null)
        {
            return;
        }

        Bind();
        current = next;
        stateTime = 0f;
        eventsFromStart = true;
        blendElapsed = 0f;
        blendTime = blend < 0f ? next.BlendTime : blend;
        for (int i = 0; i < bound.Count; i++)
        {
            Bound b = bound[i];
            if (b.Transform.IsAlive())
            {
                b.FromPosition = b.Transform.LocalPosition;
                b.FromRotation = b.Transform.LocalRotation;
                b.FromScale = b.Transform.LocalScale;
                bound[i] = b;
            }
        }

        if (blendTime <= 0f)
        {
            ApplyPose();
        }
    }

    private void ApplyPose()
    {
        if (current == null)
        {
            return;
        }

        float w = blendTime <= 0f ? 1f : MathUtil.SmoothStep(0f, 1f, blendElapsed / blendTime);
        for (int i = 0; i < bound.Count; i++)
        {
            Bound b = bound[i];
            if (!b.Transform.IsAlive())
            {
                continue;
            }

            PoseTarget? t = current.TargetOf(b.Name);
            Vector3 pos = t?.LocalPosition ?? b.RestPosition;
            Quaternion rot = t?.LocalRotation ?? b.RestRotation;
            Vector3 scale = t?.LocalScale ?? b.RestScale;
            if (w < 1f)
            {
                pos = Vector3.Lerp(b.FromPosition, pos, w);
                rot = Quaternion.Slerp(b.FromRotation, rot, w);
                scale = Vector3.Lerp(b.FromScale, scale, w);
            }

            Transform tr = b.Transform;
            if (tr.LocalPosition != pos || tr.LocalRotation != rot)
            {
                tr.SetLocalPositionAndRotation(pos, rot);
            }

            if (tr.LocalScale != scale)
            {
                tr.LocalScale = scale;
            }
        }
    }

    // Finds the posed children by name and records their rest placement, once per controller and hierarchy.
    private void Bind()
    {
        if (controller == null)
        {
            return;
        }

        if (boundController == controller && boundVersion == controller.Version && boundHierarchy == Runtime.HierarchyVersion)
        {
            return;
        }

        bool sameController = boundController == controller;
        boundController = controller;
        boundVersion = controller.Version;
        boundHierarchy = Runtime.HierarchyVersion;
        controller.CollectBones();
        previous.Clear();
        if (sameController)
        {
            previous.AddRange(bound);
        }

        bound.Clear();
        foreach (string name in controller.Bones)
        {
            Transform? t = FindChild(Transform, name);
            if (t == null)
            {
                continue;
            }

            var b = new Bound
            {
                Name = name,
                Transform = t,
                RestPosition = t.LocalPosition,
                RestRotation = t.LocalRotation,
                RestScale = t.LocalScale,
                FromPosition = t.LocalPosition,
                FromRotation = t.LocalRotation,
                FromScale = t.LocalScale,
            };
            foreach (Bound o in previous)
            {
                if (o.Transform == t)
                {
                    b = o;
                }
            }

            bound.Add(b);
        }

        previous.Clear();
    }

    private void RestoreRest()
    {
        foreach (Bound b in bound)
        {
            if (b.Transform.IsAlive())
            {
                b.Transform.SetLocalPositionAndRotation(b.RestPosition, b.RestRotation);
                b.Transform.LocalScale = b.RestScale;
            }
        }

        bound.Clear();
    }

    internal static Transform? FindChild(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform c = root.GetChild(i);
            if (c.SceneObject.Name == name)
            {
                return c;
            }
        }

        for (int i = 0; i < root.ChildCount; i++)
        {
            Transform? found = FindChild(root.GetChild(i), name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    protected internal override void OnEnable()
    {
        EnabledVersion++;
        AnimationSystem.Instance.Add(this);
    }

    protected internal override void OnDisable()
    {
        EnabledVersion++;
        AnimationSystem.Instance.Remove(this);
    }

    private struct Bound
    {
        public string Name;
        public Transform Transform;
        public Vector3 RestPosition;
        public Quaternion RestRotation;
        public Vector3 RestScale;
        public Vector3 FromPosition;
        public Quaternion FromRotation;
        public Vector3 FromScale;
    }
}

/// <summary>
/// Turns a named chest or arm object toward a target, by <see cref="Weight"/> of the full turn, on top of
/// whatever pose the animator gave it this frame.
/// </summary>
public sealed class AimRig : Component
{
    private float weight = 1f;
    private Transform? bone;
    private Quaternion baseRotation = Quaternion.Identity;
    private Quaternion written;
    private bool hasWritten;

    /// <summary>0 leaves the pose alone, 1 points the bone's aim axis straight at the target.</summary>
    public float Weight
    {
        get => weight;
        set => weight = MathUtil.Clamp01(value);
    }

    public Transform? Target { get; set; }

    /// <summary>Name of the object to turn, looked up below the animated character the rig belongs to.</summary>
    public string BoneName { get; set; } = "Chest";

    /// <summary>The object to turn; set directly, or found by <see cref="BoneName"/>.</summary>
    public Transform? Bone
    {
        get
        {
            if (!bone.IsAlive())
            {
                bone = FindBone();
            }

            return bone;
        }

        set
        {
            Release();
            bone = value;
        }
    }

    /// <summary>The bone's own axis that should point at the target.</summary>
    public Vector3 AimAxis { get; set; } = Vector3.UnitZ;

    internal void Apply()
    {
        Transform? b = Bone;
        if (b == null)
        {
            return;
        }

        // Someone else (the animator, code) placed the bone since the last turn: that is the new base.
        if (!hasWritten || b.LocalRotation != written)
        {
            baseRotation = b.LocalRotation;
        }

        Quaternion turned = baseRotation;
        if (Target.IsAlive() && weight > 0f)
        {
            b.LocalRotation = baseRotation;
            Vector3 to = Target!.Position - b.Position;
            Vector3 axis = Vector3.Transform(AimAxis, b.Rotation);
            if (to.LengthSquared() > 1e-10f && axis.LengthSquared() > 1e-10f)
            {
                Quaternion full = MathUtil.FromToRotation(axis, to);
                Quaternion part = Quaternion.Slerp(Quaternion.Identity, full, weight);
                b.Rotation = part * b.Rotation;
                turned = b.LocalRotation;
            }
        }

        b.LocalRotation = turned;
        written = b.LocalRotation;
        hasWritten = true;
    }

    private void Release()
    {
        if (hasWritten && bone.IsAlive() && bone!.LocalRotation == written)
        {
            bone.LocalRotation = baseRotation;
        }

        hasWritten = false;
    }

    private Transform? FindBone()
    {
        // The character is the nearest object at or above the rig that has an animator.
        Transform root = Transform;
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Animator>() != null)
            {
                root = t;
                break;
            }
        }

        return root.SceneObject.Name == BoneName ? root : Animator.FindChild(root, BoneName);
    }

    protected internal override void OnEnable() => AnimationSystem.Instance.Add(this);

    protected internal override void OnDisable()
    {
        AnimationSystem.Instance.Remove(this);
        Release();
    }
}

/// <summary>Runs every enabled animator, then every aim rig, after the frame's updates.</summary>
internal sealed class AnimationSystem : IRuntimeService
{
    private static AnimationSystem? instance;
    private readonly List<Animator> animators = new();
    private readonly List<AimRig> rigs = new();
    private bool registered;

    public static AnimationSystem Instance => instance ??= new AnimationSystem();

    int IRuntimeService.Order => 10;

    public void Add(Animator a)
    {
        Register();
        if (!animators.Contains(a))
        {
            animators.Add(a);
        }
    }

    public void Remove(Animator a) => animators.Remove(a);

    public void Add(AimRig r)
    {
        Register();
        if (!rigs.Contains(r))
        {
            rigs.Add(r);
        }
    }

    public void Remove(AimRig r) => rigs.Remove(r);

    private void Register()
    {
        if (!registered)
        {
            registered = true;
            Runtime.AddService(this);
        }
    }

    void IRuntimeService.OnUpdate()
    {
        float dt = Clock.DeltaTime;
        for (int i = 0; i < animators.Count; i++)
        {
            Animator a = animators[i];
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Exception(e, a);
            }
        }

        for (int i = 0; i < rigs.Count; i++)
        {
            AimRig r = rigs[i];
            try
            {
                r.Apply();
            }
            catch (Exception e)
            {
                Log.Exception(e, r);
            }
        }
    }

    void IRuntimeService.OnReset()
    {
        animators.Clear();
        rigs.Clear();
    }
}
