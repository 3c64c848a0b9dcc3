using System.Collections;
using Platform;
using Platform.Skeleton;
using Platform.UI;

namespace Norva.Utilities;

/// <summary>
/// Shared body of the two skeleton wrappers: plays clips and skins by name and calls back, by clip name,
/// when a clip starts or completes.
/// </summary>
public abstract class OsteoAnimBase<TSkeleton> : Component
    where TSkeleton : SkeletonRenderer
{
    public Dictionary<string, Action?> callBackEndDic = new();
    public Dictionary<string, Action?> callBackStartDic = new();
    public Action<SkeletonEvent>? onEventAction;
    public TSkeleton? ske;
    public UIRect? _rect;
    public bool addEvent;

    private Action<TrackEntry>? onComplete;
    private Action<TrackEntry>? onStart;
    private Action<TrackEntry, SkeletonEvent>? onEvent;

    /// <summary>The skeleton on this object, else the first among its children; kept once found.</summary>
    public TSkeleton? thisSkeletonControl
    {
        get
        {
            if (!ske.IsAlive())
            {
                ske = GetComponent<TSkeleton>() ?? GetComponentInChildren<TSkeleton>();
            }

            return ske;
        }
    }

    /// <summary>The object's interface rectangle, looked up on first use.</summary>
    public UIRect? thisRect => _rect.IsAlive() ? _rect : _rect = GetComponent<UIRect>();

    protected override void OnCreate() => HookSkeleton();

    public void SetAnimation(string animationName, bool loop, Action? completeAnimation = null, Action? startAnimation = null) =>
        SetAnimationOnTrackCore(0, animationName, loop, completeAnimation, startAnimation);

    /// <summary>Sets the skin, then plays; <paramref name="removeCallBack"/> is kept for callers and has no effect.</summary>
    public void SetAnimation(string skinName, string animationName, bool loop, Action? completeAnimation, Action? startAnimation, bool removeCallBack)
    {
        SetSkin(skinName);
        SetAnimation(animationName, loop, completeAnimation, startAnimation);
    }

    /// <summary>Sets the skin by name, puts the slots back to the setup pose and shows the current animation at once.</summary>
    public void SetSkin(string skinName)
    {
        TSkeleton? s = thisSkeletonControl;
        if (s?.Skeleton == null)
        {
            return;
        }

        s.Skeleton.SetSkin(skinName);
        s.Skeleton.SetSlotsToSetupPose();
        s.AnimationState?.Apply(s.Skeleton);
    }

    public void ChangeSkin(string skinName) => SetSkin(skinName);

    public void PlayAnimLoop(string name) => SetAnimation(name, true, null, null);

    public void AddCallBack(string anim, Action? callBack) => callBackEndDic[anim] = callBack;

    public void AddStartCallBack(string anim, Action? callBack) => callBackStartDic[anim] = callBack;

    /// <summary>Drops the name's callbacks that are <paramref name="callBack"/>; other callbacks stay.</summary>
    public void RemoveCallBack(string anim, Action? callBack)
    {
        if (callBack == null)
        {
            return;
        }

        if (callBackEndDic.TryGetValue(anim, out Action? end) && end == callBack)
        {
            callBackEndDic.Remove(anim);
        }

        if (callBackStartDic.TryGetValue(anim, out Action? start) && start == callBack)
        {
            callBackStartDic.Remove(anim);
        }
    }

    /// <summary>Gives the skeleton other data, rebuilds it and listens to the new animation state.</summary>
    public void SetSkeletonDataAsset(SkeletonDataAsset? asset)
    {
        TSkeleton? s = thisSkeletonControl;
        if (s == null)
        {
            return;
        }

        BeforeRebuild(s);
        s.SkeletonDataAsset = asset;
        s.Initialize(true);
        addEvent = false;
        HookSkeleton();
    }

    protected virtual void BeforeRebuild(TSkeleton skeleton)
    {
    }

    protected void SetAnimationOnTrackCore(int track, string animationName, bool loop, Action? completeAnimation, Action? startAnimation)
    {
        TSkeleton? s = thisSkeletonControl;
        if (s?.Skeleton == null || s.AnimationState == null)
        {
            Log.Info("null skeleton");
            return;
        }

        s.AnimationState.SetAnimation(track, animationName, loop);
        callBackEndDic[animationName] = completeAnimation;
        callBackStartDic[animationName] = startAnimation;
    }

    private void HookSkeleton()
    {
        if (thisSkeletonControl == null || addEvent)
        {
            return;
        }

        if (!TrySubscribe() && SceneObject.ActiveInHierarchy)
        {
            StartRoutine(SubscribeLater());
        }
    }

    private IEnumerator SubscribeLater()
    {
        yield return Wait.EndOfFrame;
        if (!addEvent && !TrySubscribe())
        {
            Log.Info("add fail!!");
        }
    }

    private bool TrySubscribe()
    {
        AnimationState? state = thisSkeletonControl?.AnimationState;
        if (state == null)
        {
            return false;
        }

        onComplete ??= OnComplete;
        onStart ??= OnStart;
        onEvent ??= OnEvent;
        state.Complete += onComplete;
        state.Start += onStart;
        state.Event += onEvent;
        addEvent = true;
        return true;
    }

    private void OnComplete(TrackEntry entry)
    {
        if (callBackEndDic.TryGetValue(entry.Clip.Name, out Action? callBack))
        {
            callBack?.Invoke();
        }
    }

    private void OnStart(TrackEntry entry)
    {
        if (callBackStartDic.TryGetValue(entry.Clip.Name, out Action? callBack))
        {
            callBack?.Invoke();
        }
    }

    private void OnEvent(TrackEntry entry, SkeletonEvent e) => onEventAction?.Invoke(e);
}
