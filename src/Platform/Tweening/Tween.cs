namespace Platform.Tweening;

/// <summary>
/// A running animation: a single value (<see cref="Tweener"/>), a timeline of them (<see cref="Sequence"/>) or a
/// delayed call. Tweens start on the next update after creation, read their start values when they first play
/// (after their delay), and are advanced by the frame loop until they complete or are killed. Settings are the
/// chained extension methods of <see cref="TweenSettings"/>. A killed tween stays a harmless object: every call on
/// it does nothing, so holding one is always safe.
/// </summary>
public abstract partial class Tween
{
    // Frame times summed in floats fall a hair short of round numbers; that close counts as there.
    private const float TimeEpsilon = 1e-5f;

    // Settings.
    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType = DefaultLoopType;
    internal Ease ease = Ease.Linear;
    internal float easeParam = float.NaN;
    internal float easePeriod;
    internal FloatCurve? easeCurve;
    internal bool speedBased;
    internal bool independent;
    internal UpdateType updateType;
    internal bool autoKill = DefaultAutoKill;
    internal bool relative;
    internal object? target;
    internal Action? onStart;
    internal Action? onUpdate;
    internal Action? onStepComplete;
    internal Action? onComplete;
    internal Action? onKill;

    // State.
    internal Sequence? parent;
    internal bool active = true;
    internal bool playing = true;
    internal bool initialized;
    internal bool startFired;
    internal bool complete;
    internal float delayElapsed;
    internal float position;
    internal int completedLoops;
    internal float loopPosition;

    private float timeScale = 1f;

    // Completing an endless tween gives it a last loop; a restart makes it endless again.
    private bool endlessUntilCompleted;
    private SceneObject? liveObject;
    private Component? liveComponent;

    /// <summary>False once killed (or completed with auto-kill on).</summary>
    public bool IsActive => active;

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => active && playing && !complete;

    public bool IsComplete => complete;

    /// <summary>Inside a sequence: the sequence drives it, and the control calls on it do nothing.</summary>
    public bool IsNested => parent != null;

    public object? Target => target;

    public float Delay => delay;

    /// <summary>One loop's length in seconds (a speed-based tween knows it once it has started).</summary>
    public float Duration => duration;

    /// <summary>All loops, delay excluded; infinite when looping forever.</summary>
    public float DurationWithLoops => FullDuration;

    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    public bool IsIndependentUpdate => independent;

    public UpdateType UpdateType => updateType;

    public bool IsSpeedBased => speedBased;

    /// <summary>Seconds played on the tween's own timeline, delay excluded, all loops counted.</summary>
    public float Elapsed => position;

    public int CompletedLoops => complete ? Math.Max(loops, 1) : completedLoops;

    /// <summary>Multiplies the frame time this tween receives.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value > 0f ? value : 0f;
    }

    internal float FullDuration => loops < 0 ? float.PositiveInfinity : duration * loops;

    internal bool TargetAlive => (liveComponent == null || liveComponent.IsAlive()) && (liveObject == null || liveObject.IsAlive());

    /// <summary>Kills the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!active || parent != null)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        if (active)
        {
            KillNow();
        }
    }

    /// <summary>Jumps to the end and runs the completion; nothing once complete. A tween that loops forever ends its current loop forwards.</summary>
    public void Complete()
    {
        if (!active || complete || parent != null)
        {
            return;
        }

        delayElapsed = delay;
        if (loops < 0)
        {
            endlessUntilCompleted = true;
            int last = completedLoops;
            if (loopType == LoopType.Yoyo && (last & 1) == 1)
            {
                last++;
            }

            loops = last + 1;
        }

        MoveTo(FullDuration, true);
        if (active && complete && autoKill)
        {
            KillNow();
        }
    }

    public void Pause()
    {
        if (active && parent == null)
        {
            playing = false;
        }
    }

    public void Play()
    {
        if (active && parent == null)
        {
            playing = true;
        }
    }

    /// <summary>Back to the start values and playing again; the delay runs again unless told otherwise.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!active || parent != null)
        {
            return;
        }

        if (initialized)
        {
            Rewind();
        }

        if (endlessUntilCompleted)
        {
            loops = -1;
            endlessUntilCompleted = false;
        }

        complete = false;
        delayElapsed = includeDelay ? 0f : delay;
        playing = true;
    }

    internal void SetTargetCore(object? value)
    {
        target = value;
        liveObject = null;
        liveComponent = null;
        switch (value)
        {
            case SceneObject o:
                liveObject = o;
                break;
            case Transform t:
                liveObject = t.SceneObject;
                break;
            case Component c:
                liveComponent = c;
                break;
        }
    }

    /// <summary>One frame's worth of time for a tween at the root.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        if (delayElapsed < delay)
        {
            delayElapsed += dt;
            if (delayElapsed < delay - TimeEpsilon)
            {
                return;
            }

            dt = MathF.Max(0f, delayElapsed - delay);
            delayElapsed = delay;
        }

        MoveTo(position + dt, true);
        if (active && complete && autoKill)
        {
            KillNow();
        }
    }

    /// <summary>
    /// Puts the tween at <paramref name="to"/> seconds of its own timeline (delay excluded) and, with
    /// <paramref name="callbacks"/>, runs the start, update, loop and completion callbacks this move implies.
    /// </summary>
    internal void MoveTo(float to, bool callbacks)
    {
        if (!initialized)
        {
            initialized = true;
            Startup();
        }

        if (callbacks && !startFired)
        {
            startFired = true;
            Callbacks.Call(onStart);
            if (!active)
            {
                return;
            }
        }

        float full = FullDuration;
        bool end;
        int loop;
        float inLoop;
        if (to < 0f)
        {
            to = 0f;
        }

        if (duration <= 0f)
        {
            // Nothing to play: every move lands on the end.
            end = true;
            loop = Math.Max(loops, 1) - 1;
            inLoop = 0f;
            to = 0f;
        }
        else if (to >= full - MathF.Max(TimeEpsilon, full * 2e-6f))
        {
            end = true;
            to = full;
            loop = loops - 1;
            inLoop = duration;
        }
        else
        {
            end = false;
            loop = (int)(to / duration);
            inLoop = to - loop * duration;
            if (loops > 0 && loop >= loops)
            {
                loop = loops - 1;
                inLoop = duration;
            }
        }

        int previousLoop = completedLoops;
        float previousInLoop = loopPosition;
        position = to;
        completedLoops = loop;
        loopPosition = inLoop;
        ApplyAt(loop, inLoop, previousLoop, previousInLoop, callbacks);
        if (!active)
        {
            return;
        }

        if (callbacks)
        {
            Callbacks.Call(onUpdate);
            int crossed = loop - previousLoop;
            if (end && !complete)
            {
                crossed++;
            }

            for (int i = 0; i < crossed && active && onStepComplete != null; i++)
            {
                Callbacks.Call(onStepComplete);
            }

            if (!active)
            {
                return;
            }
        }

        if (end)
        {
            if (!complete)
            {
                complete = true;
                if (callbacks)
                {
                    Callbacks.Call(onComplete);
                }
            }
        }
        else
        {
            complete = false;
        }
    }

    /// <summary>Silently back to the start of the first loop.</summary>
    internal virtual void Rewind()
    {
        MoveTo(0f, false);
        completedLoops = 0;
        loopPosition = 0f;
        position = 0f;
    }

    internal void KillNow()
    {
        active = false;
        playing = false;
        OnKilled();
        TweenService.Instance.MarkDirty();
        Callbacks.Call(onKill);
    }

    /// <summary>Forgets the tween without any callback (the world was reset).</summary>
    internal void Drop()
    {
        active = false;
        playing = false;
        OnKilled();
    }

    internal virtual void OnKilled()
    {
    }

    /// <summary>Reads start values and works out anything that needs them.</summary>
    internal abstract void Startup();

    /// <summary>Shows the state at <paramref name="inLoop"/> seconds of loop <paramref name="loop"/>, coming from the previous place.</summary>
    internal abstract void ApplyAt(int loop, float inLoop, int previousLoop, float previousInLoop, bool callbacks);

    /// <summary>The eased fraction of one loop at <paramref name="inLoop"/> seconds, yoyo loops played backwards.</summary>
    internal float EasedFraction(int loop, float inLoop)
    {
        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        if (duration <= 0f)
        {
            return backwards ? 0f : 1f;
        }

        float t = backwards ? duration - inLoop : inLoop;
        return Easing.Evaluate(ease, t / duration, easeParam, easePeriod, easeCurve);
    }
}
