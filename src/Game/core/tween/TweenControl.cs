/*
 * Keeps running tweens in two static dictionaries keyed by transform, so that they can be killed,
 * paused or re-timed per object. Register files a tween by its kind and hooks its kill callback,
 * through which Prune later removes finished tweens and empty entries. The per-transform
 * operations first copy the list into the shared Scratch buffer, because the registered list can
 * change while they work. GetInstance creates the control on first use, and a runtime reset drops
 * all the static state.
 */
using System.Numerics;
using Platform;
using Platform.Skeleton;
using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The eases a caller can choose for most tweens. ToEase translates them to the library's own and
/// turns any value it does not list into Linear.
/// </summary>
public enum EaseType
{
    Linear = 0,
    OutBack = 1,
    InBack = 2,
    InOutBack = 3,
    InOutQuad = 4,
    InQuad = 5,
    OutQuad = 6,
}

public enum NameAxis
{
    numX = 0,
    numY = 1,
    numZ = 2,
}

public enum ShakeType
{
    ShakeTypePosition = 0,
    ShakeTypeRotate = 1,
    ShakeTypeScale = 2,
}

/// <summary>
/// The older front end over the value-tween library: ready-made tweens on objects, each kept in a registry
/// under the object's transform so all of one object's tweens can be killed, paused or re-timed together.
/// </summary>
public partial class TweenControl : Component
{
    public const string NAME = "Tween Control";

    public static TweenControl? _instance;

    /// <summary>Single-value tweens per transform.</summary>
    public static Dictionary<Transform, List<Tween>> tweenerDic = new();

    /// <summary>Sequences, delayed calls and value tweens per transform.</summary>
    public static Dictionary<Transform, List<Tween>> tweenDic = new();

    // What each registered tween is, so the kill-by-kind calls reach only their own kind.
    private static Dictionary<Tween, Kind> kinds = new();
    /// <summary>
    /// Holds one snapshot at a time, and the next Snapshot call overwrites it. Code that may run
    /// callbacks must copy what it needs first, as KillListed does.
    /// </summary>
    private static readonly List<Tween> Scratch = new();

    /// <summary>
    /// Subscribed once for the type, so the static state is cleared after each runtime reset, even
    /// when no control exists.
    /// </summary>
    static TweenControl() => Runtime.AfterReset += Forget;

    private enum Kind
    {
        Single,
        Fade,
        Sequence,
        DelayCall,
        Value,
    }

    /// <summary>
    /// A control that was destroyed counts as missing, and a new one is then built with empty
    /// registries.
    /// </summary>
    public static TweenControl GetInstance() => _instance.IsAlive() ? _instance! : Init();

    public static TweenControl Init()
    {
        var holder = new SceneObject(NAME);
        var control = holder.AddComponent<TweenControl>();
        Objects.KeepAcrossLoads(holder);
        tweenerDic = new Dictionary<Transform, List<Tween>>();
        tweenDic = new Dictionary<Transform, List<Tween>>();
        kinds = new Dictionary<Tween, Kind>();
        Tween.Init();
        _instance = control;
        return control;
    }

    // Registry.
    public void AddTweener(Transform tr, Tweener tweener) => Register(tr, tweener, Kind.Single);

    public void AddTween(Transform tr, Tween tween) => Register(tr, tween, Kind.Value);

    public void AddSequence(Transform tr, Sequence sequence) => Register(tr, sequence, Kind.Sequence);

    /// <summary>
    /// Returns the registered list itself when there is one, so it shrinks as tweens end and
    /// changes to it change the registry. Copy it before killing tweens in a loop. A null or
    /// unknown transform gives a new empty list.
    /// </summary>
    public List<Tween> GetTweener(Transform trans) => trans != null && tweenerDic.TryGetValue(trans, out List<Tween>? l) ? l : new List<Tween>();

    public List<Tween> GetTween(Transform trans) => trans != null && tweenDic.TryGetValue(trans, out List<Tween>? l) ? l : new List<Tween>();

    /// <summary>Kills the transform's single-value tweens and every library tween aimed at it.</summary>
    public void KillTweener(Transform trans, bool complete = false)
    {
        if (trans == null)
        {
            return;
        }

        KillListed(tweenerDic, trans, complete, null);
        // Reaches tweens that target this transform but are not in tweenerDic, including delayed
        // calls, values and sequences filed in tweenDic.
        Tween.KillTweensOf(trans, complete);
        DropEntry(tweenerDic, trans);
    }

    public void KillTween(Transform trans, bool complete = false)
    {
        if (trans == null)
        {
            return;
        }

        // Unlike KillTweener, this makes no library-wide call, so only tweens registered in
        // tweenDic are killed.
        KillListed(tweenDic, trans, complete, null);
        DropEntry(tweenDic, trans);
    }

    /// <summary>Kills only the transform's delayed calls.</summary>
    public void KillDelayCall(Transform trans, bool complete = false) => KillListed(tweenDic, trans, complete, Kind.DelayCall);

    /// <summary>Kills only the transform's fades.</summary>
    public void KillFadeAnfa(Transform trans, bool complete = false) => KillListed(tweenerDic, trans, complete, Kind.Fade);

    public void KillSequence(Transform trans) => KillListed(tweenDic, trans, false, Kind.Sequence);

    public void KillAllTweenTrans(Transform trans, bool complete = false)
    {
        KillTween(trans, complete);
        KillTweener(trans, complete);
    }

    public void KillAll(bool onComplete = false)
    {
        // Ends all the library's tweens, including those never registered here.
        Tween.KillAll(onComplete);
        tweenerDic.Clear();
        tweenDic.Clear();
        kinds.Clear();
    }

    /// <summary>
    /// Only forgets the entries. The tweens play on, but KillTween, PauseTween and the like no
    /// longer find them by transform.
    /// </summary>
    public void ClearDic() => tweenDic.Clear();

    public void PauseAll() => Tween.PauseAll();

    public void PlayAll() => Tween.PlayAll();

    public void PlayTween(Transform trans) => ForEach(tweenDic, trans, static t => t.Play());

    public void PauseTween(Transform trans) => ForEach(tweenDic, trans, static t => t.Pause());

    public void PauseTweener(Transform trans) => ForEach(tweenerDic, trans, static t => t.Pause());

    /// <summary>Gives each single-value tween of the transform this completion and lets it play on.</summary>
    public void PlayTweener(Transform trans, Action? onComplete)
    {
        Snapshot(tweenerDic, trans);
        foreach (Tween t in Scratch)
        {
            t.OnComplete(onComplete);
            t.Play();
        }

        Scratch.Clear();
    }

    /// <summary>
    /// Changes only the tweens registered at this moment. The value is not remembered, so a tween
    /// added later, such as the next pass of a rotation loop, does not take it over.
    /// </summary>
    public void SetTimeScaleTrans(Transform trans, float value)
    {
        Snapshot(tweenerDic, trans);
        foreach (Tween t in Scratch)
        {
            t.TimeScale = value;
        }

        Snapshot(tweenDic, trans);
        foreach (Tween t in Scratch)
        {
            t.TimeScale = value;
        }

        Scratch.Clear();
    }

    /// <summary>Drops the transform's finished single-value tweens (and its entry once none is left).</summary>
    public void OnKillFuntion(Transform tr) => Prune(tweenerDic, tr);

    public void OnKillFuntionTween(Transform tr) => Prune(tweenDic, tr);

    internal static Ease ToEase(EaseType easeType) => easeType switch
    {
        EaseType.OutBack => Ease.OutBack,
        EaseType.InBack => Ease.InBack,
        EaseType.InOutBack => Ease.InOutBack,
        EaseType.InOutQuad => Ease.InOutQuad,
        EaseType.InQuad => Ease.InQuad,
        EaseType.OutQuad => Ease.OutQuad,
        _ => Ease.Linear,
    };

    private static void Forget()
    {
        _instance = null;
        tweenerDic = new Dictionary<Transform, List<Tween>>();
        tweenDic = new Dictionary<Transform, List<Tween>>();
        kinds = new Dictionary<Tween, Kind>();
    }

    private void Register(Transform tr, Tween tween, Kind kind)
    {
        // With a null transform the tween still plays, but no per-transform call can find it.
        if (tr == null || tween == null)
        {
            return;
        }

        // Single tweens and fades share tweenerDic; the other kinds go to tweenDic. The kill calls
        // by kind depend on this split, since each searches one dictionary.
        Dictionary<Transform, List<Tween>> registry = kind is Kind.Single or Kind.Fade ? tweenerDic : tweenDic;
        if (!registry.TryGetValue(tr, out List<Tween>? list))
        {
            list = new List<Tween>();
            registry[tr] = list;
        }

        list.Add(tween);
        kinds[tween] = kind;
        // The callback does not remove this tween directly but prunes the whole list of inactive
        // ones. A tween that still counts as active at that point stays until the next prune for
        // the transform.
        if (registry == tweenerDic)
        {
            tween.OnKill(() => OnKillFuntion(tr));
        }
        else
        {
            tween.OnKill(() => OnKillFuntionTween(tr));
        }
    }

    /// <summary>
    /// A null filter takes the whole list. With Kind.Fade, for example, a move on the same
    /// transform is left running.
    /// </summary>
    private static void KillListed(Dictionary<Transform, List<Tween>> registry, Transform trans, bool complete, Kind? only)
    {
        Snapshot(registry, trans);
        var picked = new List<Tween>(Scratch.Count);
        foreach (Tween t in Scratch)
        {
            if (only == null || (kinds.TryGetValue(t, out Kind k) && k == only))
            {
                picked.Add(t);
            }
        }

        Scratch.Clear();

        // Completions may start new tweens on the same transform; the kill walks its own copy.
        foreach (Tween t in picked)
        {
            t.Kill(complete);
        }

        Prune(registry, trans);
    }

    private static void ForEach(Dictionary<Transform, List<Tween>> registry, Transform trans, Action<Tween> action)
    {
        Snapshot(registry, trans);
        foreach (Tween t in Scratch)
        {
            action(t);
        }

        Scratch.Clear();
    }

    private static void Snapshot(Dictionary<Transform, List<Tween>> registry, Transform trans)
    {
        Scratch.Clear();
        // For a null or unknown transform the buffer stays empty, so the callers' loops simply do
        // nothing.
        if (trans != null && registry.TryGetValue(trans, out List<Tween>? list))
        {
            Scratch.AddRange(list);
        }
    }

    private static void Prune(Dictionary<Transform, List<Tween>> registry, Transform tr)
    {
        if (tr == null || !registry.TryGetValue(tr, out List<Tween>? list))
        {
            return;
        }

        // Walks backwards so that removing an item does not shift those still to be checked.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsActive)
            {
                kinds.Remove(list[i]);
                list.RemoveAt(i);
            }
        }

        if (list.Count == 0)
        {
            // An empty entry would keep the transform referenced by the dictionary.
            registry.Remove(tr);
        }
    }

    /// <summary>
    /// Kills nothing itself; the callers do that first. It clears the entry together with the kinds
    /// of the tweens still listed.
    /// </summary>
    private static void DropEntry(Dictionary<Transform, List<Tween>> registry, Transform trans)
    {
        if (registry.Remove(trans, out List<Tween>? list))
        {
            foreach (Tween t in list)
            {
                kinds.Remove(t);
            }
        }
    }
}
