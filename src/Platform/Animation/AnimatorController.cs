using System.Numerics;

namespace Platform.Animation;

/// <summary>A named motion with a length, as listed by a controller.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        Name = name;
        Length = MathF.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public override string ToString() => Name + " (" + Length + " s)";
}

public enum AnimatorParameterType
{
    Trigger = 0,
}

/// <summary>A parameter of a controller; the animators here only use triggers.</summary>
public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name) => Name = name;

    public string Name { get; }

    public AnimatorParameterType Type => AnimatorParameterType.Trigger;

    public override string ToString() => Name;
}

/// <summary>A target local placement of one named child object; unset parts keep the rest placement.</summary>
public sealed class PoseTarget
{
    internal PoseTarget(string bone) => Bone = bone;

    public string Bone { get; }

    public Vector3? LocalPosition { get; internal set; }

    public Quaternion? LocalRotation { get; internal set; }

    public Vector3? LocalScale { get; internal set; }
}

/// <summary>One state of a controller: a pose of named child objects held while the state lasts.</summary>
public sealed class AnimatorState
{
    private readonly List<PoseTarget> pose = new();
    private readonly List<AnimationEvent> events = new();

    internal AnimatorState(string name) => Name = name;

    public string Name { get; }

    /// <summary>The clip this state plays; its length times the state and an exit.</summary>
    public AnimationClip Clip { get; private set; } = null!;

    /// <summary>Seconds to blend from the previous pose into this one.</summary>
    public float BlendTime { get; set; } = 0.15f;

    /// <summary>The state that follows once a non-looping clip has played, or null to stay.</summary>
    public string? Next { get; private set; }

    public IReadOnlyList<PoseTarget> Pose => pose;

    /// <summary>The calls made as the clip plays, in order of their time.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Calls the method <paramref name="functionName"/> on the animator's object when the clip passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState Event(float normalizedTime, string functionName) =>
        Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), functionName ?? throw new ArgumentNullException(nameof(functionName)), null));

    /// <summary>The same with a text handed to a method that takes one.</summary>
    public AnimatorState Event(float normalizedTime, string functionName, string parameter)
    {
        Event(normalizedTime, functionName);
        events[^1].StringParameter = parameter ?? string.Empty;
        return this;
    }

    /// <summary>The same with a number handed to a method that takes a float.</summary>
    public AnimatorState Event(float normalizedTime, string functionName, float parameter)
    {
        Event(normalizedTime, functionName);
        events[^1].FloatParameter = parameter;
        return this;
    }

    /// <summary>The same with a number handed to a method that takes an integer.</summary>
    public AnimatorState Event(float normalizedTime, string functionName, int parameter)
    {
        Event(normalizedTime, functionName);
        events[^1].IntParameter = parameter;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> with the animator when the clip passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState Event(float normalizedTime, Action<Animator> callback) =>
        Add(new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), null, callback ?? throw new ArgumentNullException(nameof(callback))));

    private AnimatorState Add(AnimationEvent e)
    {
        e.State = this;
        int at = events.Count;
        while (at > 0 && events[at - 1].NormalizedTime > e.NormalizedTime)
        {
            at--;
        }

        events.Insert(at, e);
        return this;
    }

    internal void SetClip(AnimationClip clip) => Clip = clip;

    /// <summary>Sets the target placement of <paramref name="bone"/> (a child object's name) in this state.</summary>
    public AnimatorState Set(string bone, Vector3? localPosition = null, Vector3? localEulerAngles = null, Vector3? localScale = null)
    {
        PoseTarget? t = null;
        foreach (PoseTarget p in pose)
        {
            if (p.Bone == bone)
            {
                t = p;
            }
        }

        if (t == null)
        {
            t = new PoseTarget(bone);
            pose.Add(t);
        }

        if (localPosition.HasValue)
        {
            t.LocalPosition = localPosition;
        }

        if (localEulerAngles.HasValue)
        {
            t.LocalRotation = MathUtil.Euler(localEulerAngles.Value);
        }

        if (localScale.HasValue)
        {
            t.LocalScale = localScale;
        }

        return this;
    }

    /// <summary>After the clip has played once, goes on to <paramref name="state"/>.</summary>
    public AnimatorState Then(string state)
    {
        Next = state;
        return this;
    }

    public AnimatorState Blend(float seconds)
    {
        BlendTime = MathF.Max(0f, seconds);
        return this;
    }

    internal PoseTarget? TargetOf(string bone)
    {
        for (int i = 0; i < pose.Count; i++)
        {
            if (pose[i].Bone == bone)
            {
                return pose[i];
            }
        }

        return null;
    }

    public override string ToString() => Name;
}

/// <summary>A transition taken when its trigger is set (from one state, or from any state when From is null).</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string? from, string trigger, string to)
    {
        From = from;
        Trigger = trigger;
        To = to;
    }

    public string? From { get; }

    public string Trigger { get; }

    public string To { get; }
}

/// <summary>
/// A named set of pose states reached by trigger parameters. One controller may drive many animators;
/// animators swap controllers at run time.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimationClip> clips = new();
    private readonly List<string> bones = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state an animator enters when it gets this controller; the first state made unless set.</summary>
    public string? DefaultState { get; set; }

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    /// <summary>The clips of the states, in the order the states were made.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Every child object name any state poses.</summary>
    internal List<string> Bones => bones;

    internal int Version { get; private set; }

    /// <summary>The named state, made when missing.</summary>
    public AnimatorState State(string name, float length = 1f, bool loop = true, string? clipName = null)
    {
        AnimatorState? s = Find(name);
        if (s == null)
        {
            s = new AnimatorState(name);
            states.Add(s);
            DefaultState ??= name;
        }
        else
        {
            clips.Remove(s.Clip);
        }

        var clip = new AnimationClip(clipName ?? name, length, loop);
        s.SetClip(clip);
        clips.Add(clip);
        Version++;
        return s;
    }

    public AnimatorState? Find(string name)
    {
        foreach (AnimatorState s in states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController Transition(string from, string trigger, string to)
    {
        transitions.Add(new AnimatorTransition(from, trigger, to));
        AddTrigger(trigger);
        return this;
    }

    /// <summary>From whatever state to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController FromAny(string trigger, string to)
    {
        transitions.Add(new AnimatorTransition(null, trigger, to));
        AddTrigger(trigger);
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        foreach (AnimatorParameter p in parameters)
        {
            if (p.Name == name)
            {
                return this;
            }
        }

        parameters.Add(new AnimatorParameter(name));
        Version++;
        return this;
    }

    internal void CollectBones()
    {
        bones.Clear();
        foreach (AnimatorState s in states)
        {
            // Indexed: a foreach over the read-only view would box an enumerator at every rebind.
            IReadOnlyList<PoseTarget> pose = s.Pose;
            for (int i = 0; i < pose.Count; i++)
            {
                if (!bones.Contains(pose[i].Bone))
                {
                    bones.Add(pose[i].Bone);
                }
            }
        }
    }

    public override string ToString() => Name;
}
