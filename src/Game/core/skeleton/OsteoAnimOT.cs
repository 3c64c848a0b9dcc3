using Platform.Skeleton;

namespace Norva.Utilities;

/// <summary>Name-keyed callbacks over a skeleton drawn inside the interface.</summary>
public class OsteoAnimOT : OsteoAnimBase<SkeletonGraphic>
{
    public void SetAnimationOnTrack(int track, string animationName, bool loop, Action? completeAnimation = null, Action? startAnimation = null) =>
        SetAnimationOnTrackCore(track, animationName, loop, completeAnimation, startAnimation);
}
