namespace Platform.Tweening;

/// <summary>Chained settings and callbacks of a tween; each answers the tween itself.</summary>
public static class TweenSettings
{
    /// <summary><see cref="Ease.Unset"/> picks the default ease; <see cref="Ease.Custom"/> without a curve plays linearly.</summary>
    public static T SetEase<T>(this T t, Ease ease)
        where T : Tween
    {
        t.ease = ease == Ease.Unset ? Tween.DefaultEase : ease;
        t.easeParam = float.NaN;
        t.easePeriod = 0f;
        return t;
    }

    /// <summary>An ease with the back eases' overshoot, the elastic eases' amplitude or the flash eases' number of swings.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshootOrAmplitude)
        where T : Tween
    {
        t.SetEase(ease);
        t.easeParam = overshootOrAmplitude;
        return t;
    }

    /// <summary>An elastic ease with its amplitude and period (a fraction of the duration), or a flash ease with its swings and decay.</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period)
        where T : Tween
    {
        t.SetEase(ease);
        t.easeParam = amplitude;
        t.easePeriod = period;
        return t;
    }

    /// <summary>Eases along <paramref name="curve"/>, its key range mapped onto the tween's duration.</summary>
    public static T SetEase<T>(this T t, FloatCurve curve)
        where T : Tween
    {
        t.ease = Ease.Custom;
        t.easeCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        t.easeParam = float.NaN;
        t.easePeriod = 0f;
        return t;
    }

    /// <summary>Seconds before the tween starts; set before it starts.</summary>
    public static T SetDelay<T>(this T t, float delay)
        where T : Tween
    {
        if (!t.initialized && t.parent == null)
        {
            t.delay = delay > 0f ? delay : 0f;
        }

        return t;
    }

    /// <summary>Number of plays: 0 and 1 play once, a negative number loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops)
        where T : Tween => t.SetLoops(loops, t.loopType);

    public static T SetLoops<T>(this T t, int loops, LoopType loopType)
        where T : Tween
    {
        if (t.initialized || t.parent != null)
        {
            return t;
        }

        t.loops = loops < 0 ? -1 : loops == 0 ? 1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary>Reads the duration as units per second (degrees for rotations, characters for texts).</summary>
    public static T SetSpeedBased<T>(this T t, bool isSpeedBased = true)
        where T : Tween
    {
        if (!t.initialized && t is Tweener)
        {
            t.speedBased = isSpeedBased;
        }

        return t;
    }

    /// <summary>With <paramref name="isIndependentUpdate"/> the tween runs on unscaled time, through any time scale.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate)
        where T : Tween
    {
        t.independent = isIndependentUpdate;
        return t;
    }

    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate = false)
        where T : Tween
    {
        t.updateType = updateType;
        t.independent = isIndependentUpdate;
        return t;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true)
        where T : Tween
    {
        if (!t.initialized)
        {
            t.relative = isRelative;
        }

        return t;
    }

    /// <summary>The object the tween belongs to: it can be found and killed by it, and dies when it is destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target)
        where T : Tween
    {
        t.SetTargetCore(target);
        return t;
    }

    /// <summary>With auto-kill off a completed tween stays alive, to be restarted or killed later.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true)
        where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale)
        where T : Tween
    {
        t.TimeScale = timeScale;
        return t;
    }

    /// <summary>Plays from the given end value back to the current one; the value jumps there at once.</summary>
    public static T From<T>(this T t, bool isRelative = false)
        where T : Tweener
    {
        t.SwapToFrom(isRelative);
        return t;
    }

    /// <summary>Rounds values to whole numbers.</summary>
    public static T SetSnapping<T>(this T t, bool snapping = true)
        where T : Tweener
    {
        t.snapping = snapping;
        return t;
    }

    // Callbacks: each setting replaces the earlier one of its kind.

    /// <summary>When the tween first plays, after its delay.</summary>
    public static T OnStart<T>(this T t, Action? action)
        where T : Tween
    {
        t.onStart = action;
        return t;
    }

    /// <summary>After every move of the tween.</summary>
    public static T OnUpdate<T>(this T t, Action? action)
        where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action)
        where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    /// <summary>When the tween reaches its end (never for one that loops forever unless completed).</summary>
    public static T OnComplete<T>(this T t, Action? action)
        where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    /// <summary>When the tween dies: killed, completed with auto-kill, or its target destroyed.</summary>
    public static T OnKill<T>(this T t, Action? action)
        where T : Tween
    {
        t.onKill = action;
        return t;
    }
}
