using System.Numerics;

namespace Platform.Tweening;

public abstract partial class Tween
{
    private static readonly Stack<List<Tween>> ListPool = new();

    private static Ease defaultEase = Ease.OutQuad;
    private static bool defaultAutoKill = true;
    private static LoopType defaultLoopType = LoopType.Restart;

    // The defaults go back to their first values when the world is reset, so setting one hooks the library in.

    /// <summary>The ease of new tweens that set none.</summary>
    public static Ease DefaultEase
    {
        get => defaultEase;
        set
        {
            TweenService.Instance.Hook();
            defaultEase = value == Ease.Unset ? Ease.OutQuad : value;
        }
    }

    public static bool DefaultAutoKill
    {
        get => defaultAutoKill;
        set
        {
            TweenService.Instance.Hook();
            defaultAutoKill = value;
        }
    }

    public static LoopType DefaultLoopType
    {
        get => defaultLoopType;
        set
        {
            TweenService.Instance.Hook();
            defaultLoopType = value;
        }
    }

    /// <summary>Live tweens at the root (those inside sequences are counted with their sequence).</summary>
    public static int ActiveCount => TweenService.Instance.ActiveCount;

    /// <summary>Makes sure the library runs, and puts its defaults back.</summary>
    public static void Init()
    {
        ResetDefaults();
        TweenService.Instance.Hook();
    }

    internal static void ResetDefaults()
    {
        defaultEase = Ease.OutQuad;
        defaultAutoKill = true;
        defaultLoopType = LoopType.Restart;
    }

    // Value tweens through a getter and a setter.
    public static Tweener To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(Require(getter), Require(setter), endValue, duration);

    public static Tweener To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Ops>(Require(getter), Require(setter), endValue, duration);

    public static Tweener To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3, Vector3Ops>(Require(getter), Require(setter), endValue, duration);

    /// <summary>Four components at once, such as a colour's red, green, blue and alpha.</summary>
    public static Tweener To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        new ValueTweener<Vector4, Vector4Ops>(Require(getter), Require(setter), endValue, duration);

    public static Tweener To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTweener<Color, ColorOps>(Require(getter), Require(setter), endValue, duration);

    /// <summary>A rotation along the shortest arc.</summary>
    public static Tweener To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        new ValueTweener<Quaternion, QuaternionOps>(Require(getter), Require(setter), Quaternion.Normalize(endValue), duration);

    /// <summary>A float from a given start, written through <paramref name="setter"/>.</summary>
    public static Tweener To(Action<float> setter, float startValue, float endValue, float duration) =>
        new ValueTweener<float, FloatOps>(Require(setter), startValue, endValue, duration);

    public static Tweener To(Action<Vector2> setter, Vector2 startValue, Vector2 endValue, float duration) =>
        new ValueTweener<Vector2, Vector2Ops>(Require(setter), startValue, endValue, duration);

    public static Tweener To(Action<Vector3> setter, Vector3 startValue, Vector3 endValue, float duration) =>
        new ValueTweener<Vector3, Vector3Ops>(Require(setter), startValue, endValue, duration);

    public static Tweener To(Action<Vector4> setter, Vector4 startValue, Vector4 endValue, float duration) =>
        new ValueTweener<Vector4, Vector4Ops>(Require(setter), startValue, endValue, duration);

    public static Tweener To(Action<Color> setter, Color startValue, Color endValue, float duration) =>
        new ValueTweener<Color, ColorOps>(Require(setter), startValue, endValue, duration);

    /// <summary>A tween of no object: <paramref name="onVirtualUpdate"/> hears each value from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tweener Virtual(float from, float to, float duration, Action<float> onVirtualUpdate) =>
        To(onVirtualUpdate, from, to, duration);

    /// <summary>Rotation towards Euler angles (degrees) through a getter and a setter.</summary>
    public static Tweener ToRotation(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        new RotationTweener(Require(getter), Require(setter), endEuler, duration, mode);

    /// <summary>
    /// Writes <paramref name="endValue"/> out over the current text. With <paramref name="richTextEnabled"/>, markup
    /// tags are not counted as characters and are kept balanced; a scramble mode fills the part not yet written
    /// with random characters (of <paramref name="scrambleChars"/> in <see cref="ScrambleMode.Custom"/>).
    /// </summary>
    public static Tweener ToText(Func<string?> getter, Action<string> setter, string endValue, float duration, bool richTextEnabled = true, ScrambleMode scrambleMode = ScrambleMode.None, string? scrambleChars = null) =>
        new TextTweener(Require(getter), Require(setter), endValue, duration, richTextEnabled, scrambleMode, scrambleChars);

    /// <summary>A swing towards <paramref name="punch"/> and back that dies away; ends where it started.</summary>
    public static Tweener Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        var t = new PunchTweener(Require(getter), Require(setter), punch, duration, vibrato, elasticity);
        t.snapping = snapping;
        return t;
    }

    /// <summary>A punch in the X-Y plane, for interface positions and sizes.</summary>
    public static Tweener Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false)
    {
        Require(getter);
        Require(setter);
        return Punch(() => new Vector3(getter(), 0f), v => setter(new Vector2(v.X, v.Y)), new Vector3(punch, 0f), duration, vibrato, elasticity, snapping);
    }

    /// <summary>A rotation punch; <paramref name="punch"/> is in Euler degrees.</summary>
    public static Tweener Punch(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new PunchTweener(Require(getter), Require(setter), punch, duration, vibrato, elasticity);

    /// <summary>
    /// Random swings of up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> per second, each turning
    /// up to <paramref name="randomness"/> degrees (0 to 180) away from the way back; ends where it started.
    /// </summary>
    public static Tweener Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full)
    {
        var t = new ShakeTweener(Require(getter), Require(setter), duration, strength, vibrato, randomness, fadeOut, randomnessMode);
        t.snapping = snapping;
        return t;
    }

    /// <summary>A shake in the X-Y plane, for interface positions.</summary>
    public static Tweener Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full)
    {
        Require(getter);
        Require(setter);
        return Shake(() => new Vector3(getter(), 0f), v => setter(new Vector2(v.X, v.Y)), duration, new Vector3(strength, 0f), vibrato, randomness, snapping, fadeOut, randomnessMode);
    }

    /// <summary>A rotation shake; <paramref name="strength"/> is in Euler degrees.</summary>
    public static Tweener Shake(Func<Quaternion> getter, Action<Quaternion> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true, ShakeRandomness randomnessMode = ShakeRandomness.Full) =>
        new ShakeTweener(Require(getter), Require(setter), duration, strength, vibrato, randomness, fadeOut, randomnessMode);

    /// <summary>
    /// <paramref name="jumps"/> hops of <paramref name="height"/> along <paramref name="up"/> while moving to
    /// <paramref name="endValue"/>, as a sequence (set ease, loops and callbacks on it).
    /// </summary>
    public static Sequence Jump(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float height, int jumps, float duration, Vector3 up, bool snapping = false)
    {
        var hop = new JumpTweener(Require(getter), Require(setter), endValue, height, jumps, duration, up) { snapping = snapping };
        var s = new Sequence();
        s.ease = DefaultEase;
        s.Append(hop);
        return s;
    }

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds (real seconds unless told otherwise).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true) =>
        new CallTween(delay, Require(callback), ignoreTimeScale);

    /// <summary>A new, empty sequence.</summary>
    public static Sequence Sequence() => new();

    // Control of many tweens at once. Each answers how many tweens it reached.
    public static int KillAll(bool complete = false) => ForRoots(null, true, complete ? 1 : 0);

    public static int KillTweensOf(object target, bool complete = false) => ForRoots(Require(target), false, complete ? 1 : 0);

    public static int CompleteTweensOf(object target) => ForRoots(Require(target), false, 2);

    public static int PauseAll() => ForRoots(null, true, 3);

    public static int PlayAll() => ForRoots(null, true, 4);

    public static int PauseTweensOf(object target) => ForRoots(Require(target), false, 3);

    public static int PlayTweensOf(object target) => ForRoots(Require(target), false, 4);

    /// <summary>Sets the time scale of every live tween of <paramref name="target"/>.</summary>
    public static int SetTimeScaleOf(object target, float timeScale)
    {
        List<Tween> list = Rent();
        TweenService.Instance.CollectRoots(Require(target), false, list);
        foreach (Tween t in list)
        {
            t.TimeScale = timeScale;
        }

        int n = list.Count;
        Return(list);
        return n;
    }

    /// <summary>True when <paramref name="target"/> has a live tween (paused ones count unless <paramref name="playingOnly"/>).</summary>
    public static bool IsTweening(object target, bool playingOnly = false)
    {
        List<Tween> list = Rent();
        TweenService.Instance.CollectRoots(Require(target), false, list);
        bool any = false;
        foreach (Tween t in list)
        {
            if (!playingOnly || t.IsPlaying)
            {
                any = true;
                break;
            }
        }

        Return(list);
        return any;
    }

    /// <summary>Adds the live tweens of <paramref name="target"/> to <paramref name="into"/>; answers how many.</summary>
    public static int TweensOf(object target, List<Tween> into)
    {
        int before = into.Count;
        TweenService.Instance.CollectRoots(Require(target), false, into);
        return into.Count - before;
    }

    private static int ForRoots(object? target, bool all, int what)
    {
        List<Tween> list = Rent();
        TweenService.Instance.CollectRoots(target, all, list);
        int n = 0;
        foreach (Tween t in list)
        {
            if (!t.active)
            {
                continue;
            }

            n++;
            switch (what)
            {
                case 0: t.Kill(false); break;
                case 1: t.Kill(true); break;
                case 2: t.Complete(); break;
                case 3: t.Pause(); break;
                default: t.Play(); break;
            }
        }

        Return(list);
        return n;
    }

    private static List<Tween> Rent() => ListPool.Count > 0 ? ListPool.Pop() : new List<Tween>();

    private static void Return(List<Tween> list)
    {
        list.Clear();
        ListPool.Push(list);
    }

    private static T Require<T>(T value)
        where T : class => value ?? throw new ArgumentNullException(nameof(value));
}
