using System.Numerics;

namespace Platform.Feedback;

/// <summary>One effect a feedback player on the same object plays for its duration, or until stopped or disabled.</summary>
public abstract class Feedback : Component
{
    private float elapsed;

    /// <summary>Seconds the effect lasts.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>Run in real time, so a slowed or paused game does not hold the effect.</summary>
    public bool IgnoreTimeScale { get; set; }

    public bool IsPlaying { get; private set; }

    internal void Play()
    {
        elapsed = 0f;
        bool wasPlaying = IsPlaying;
        IsPlaying = true;
        OnPlay(wasPlaying);
        Step(0f);
    }

    internal void Stop()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            OnStop();
        }
    }

    /// <summary>Advances by <paramref name="dt"/>; false once the effect has ended.</summary>
    internal bool Step(float dt)
    {
        if (!IsPlaying)
        {
            return false;
        }

        elapsed += dt;
        if (Duration <= 0f || elapsed >= Duration)
        {
            Stop();
            return false;
        }

        OnUpdate(elapsed / Duration);
        return true;
    }

    protected internal override void Update() => Step(IgnoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime);

    protected internal override void OnDisable() => Stop();

    /// <summary>Called at each play; <paramref name="restart"/> when the effect was still running.</summary>
    protected abstract void OnPlay(bool restart);

    /// <summary>The effect at <paramref name="progress"/> (0 to 1) of its duration.</summary>
    protected abstract void OnUpdate(float progress);

    /// <summary>Called when the effect ends, played out or stopped: it puts its target back at rest.</summary>
    protected abstract void OnStop();
}

/// <summary>A scale punch: the target grows by <see cref="Punch"/> times its rest scale and swings back to it.</summary>
public class ScalePunchFeedback : Feedback
{
    private Vector3 rest;
    private bool hasRest;

    public Transform? Target { get; set; }

    /// <summary>The share of the rest scale added at the peak, per axis.</summary>
    public Vector3 Punch { get; set; } = new(0.2f, 0.2f, 0.2f);

    /// <summary>Swings towards the punch and back per second; 1 or less gives one smooth swell.</summary>
    public int Vibrato { get; set; } = 1;

    /// <summary>How far past the rest scale the swings go on the way back (0 to 1).</summary>
    public float Elasticity { get; set; } = 0.5f;

    protected override void OnPlay(bool restart)
    {
        if (Target == null || !Target.SceneObject.IsAlive())
        {
            return;
        }

        // Played again while running, it starts over from the same rest scale: quick repeats never leave the target bigger.
        if (!restart || !hasRest)
        {
            rest = Target.LocalScale;
            hasRest = true;
        }
    }

    protected override void OnUpdate(float progress)
    {
        if (!hasRest || Target == null || !Target.SceneObject.IsAlive())
        {
            return;
        }

        Target.LocalScale = rest + rest * Punch * Swing(progress);
    }

    protected override void OnStop()
    {
        if (hasRest && Target != null && Target.SceneObject.IsAlive())
        {
            Target.LocalScale = rest;
        }

        hasRest = false;
    }

    // 0 at the start and the end, 1 at the first peak; later swings die away.
    private float Swing(float f)
    {
        int halves = Math.Max(1, (int)MathF.Round(Math.Max(Vibrato, 0) * Duration * 2f));
        float s = MathF.Sin(MathF.PI * halves * f);
        float envelope = halves == 1 ? 1f : 1f - f;
        return s * envelope * (s < 0f ? Math.Clamp(Elasticity, 0f, 1f) : 1f);
    }
}

/// <summary>Plays the feedbacks on its object together on demand (a counter's punch on each new value) and stops them.</summary>
public class FeedbackPlayer : Component
{
    private readonly List<Feedback> scratch = new();

    /// <summary>The feedbacks on this object, in component order.</summary>
    public Feedback[] Feedbacks => SceneObject.GetComponents<Feedback>();

    public bool IsPlaying
    {
        get
        {
            SceneObject.GetComponents(scratch);
            bool playing = false;
            for (int i = 0; i < scratch.Count && !playing; i++)
            {
                playing = scratch[i].IsPlaying;
            }

            scratch.Clear();
            return playing;
        }
    }

    /// <summary>Adds a scale punch of <paramref name="target"/> (this object's transform when none is given).</summary>
    public ScalePunchFeedback AddScalePunch(Transform? target = null, float punch = 0.2f, float duration = 0.2f)
    {
        ScalePunchFeedback f = SceneObject.AddComponent<ScalePunchFeedback>();
        f.Target = target ?? Transform;
        f.Punch = new Vector3(punch);
        f.Duration = duration;
        return f;
    }

    /// <summary>Starts every enabled feedback from its beginning; those still running start over.</summary>
    public void PlayFeedbacks()
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        SceneObject.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].IsActiveAndEnabled)
            {
                scratch[i].Play();
            }
        }

        scratch.Clear();
    }

    /// <summary>Ends every running feedback at once, its target back at rest.</summary>
    public void StopFeedbacks()
    {
        SceneObject.GetComponents(scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            scratch[i].Stop();
        }

        scratch.Clear();
    }

    protected internal override void OnDisable() => StopFeedbacks();
}

/// <summary>Operations of the feedback library on transforms.</summary>
public static class FeedbackTransformExtensions
{
    /// <summary>Destroys every child object at the end of the frame; until then they stay in place and in the count.</summary>
    public static void DestroyAllChildren(this Transform? transform)
    {
        if (transform == null || !transform.SceneObject.IsAlive())
        {
            return;
        }

        for (int i = 0; i < transform.ChildCount; i++)
        {
            Objects.Destroy(transform.GetChild(i).SceneObject);
        }
    }
}
