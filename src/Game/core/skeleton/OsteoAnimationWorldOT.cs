using Platform.Skeleton;

namespace Norva.Utilities;

/// <summary>Name-keyed callbacks over a skeleton drawn in the world, with its opacity and draw order.</summary>
public class OsteoAnimationWorldOT : OsteoAnimBase<SkeletonAnimation>
{
    /// <summary>Sets the skin first, then plays on the given track.</summary>
    public void SetAnimationOnTrack(int track, string skinName, string animationName, bool loop, Action? completeAnimation = null, Action? startAnimation = null)
    {
        SetSkin(skinName);
        SetAnimationOnTrackCore(track, animationName, loop, completeAnimation, startAnimation);
    }

    public void SetAlpha(float value)
    {
        Skeleton? s = thisSkeletonControl?.Skeleton;
        if (s != null)
        {
            s.A = value;
        }
    }

    public void SetRenderingOrderInLayer(int value)
    {
        SkeletonAnimation? s = thisSkeletonControl;
        if (s != null)
        {
            s.SortingOrder = value;
        }
    }

    protected override void BeforeRebuild(SkeletonAnimation skeleton) => skeleton.ClearState();
}
