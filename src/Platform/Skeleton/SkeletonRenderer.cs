namespace Platform.Skeleton;

/// <summary>
/// Base of the two skeleton components: builds the skeleton and its animation state from a data asset, and
/// moves the animation on every frame in scaled time, which is when its notifications are heard.
/// </summary>
public abstract class SkeletonRenderer : Component
{
    public SkeletonDataAsset? SkeletonDataAsset { get; set; }

    /// <summary>Skin set when the skeleton is built; none when empty.</summary>
    public string? InitialSkinName { get; set; }

    /// <summary>Clip started on track 0 when the skeleton is built; none when empty.</summary>
    public string? StartingAnimation { get; set; }

    public bool StartingLoop { get; set; }

    /// <summary>Speed of the animation relative to the game's scaled time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Animate in real time, as interface effects do while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Null until built (see <see cref="Initialize"/>).</summary>
    public Skeleton? Skeleton { get; private set; }

    /// <summary>Null until built, so listeners cannot subscribe before that.</summary>
    public AnimationState? AnimationState { get; private set; }

    public bool IsValid => Skeleton != null;

    /// <summary>Raised after the skeleton was built or rebuilt.</summary>
    public event Action<SkeletonRenderer>? OnRebuild;

    /// <summary>
    /// Builds the skeleton and a fresh animation state from <see cref="SkeletonDataAsset"/>; with
    /// <paramref name="overwrite"/> an existing one is replaced (its listeners are lost with it).
    /// Without a data asset the skeleton is cleared.
    /// </summary>
    public void Initialize(bool overwrite)
    {
        if (IsValid && !overwrite)
        {
            return;
        }

        if (SkeletonDataAsset == null)
        {
            Skeleton = null;
            AnimationState = null;
            return;
        }

        Skeleton = new Skeleton(SkeletonDataAsset);
        AnimationState = new AnimationState(SkeletonDataAsset);
        if (!string.IsNullOrEmpty(InitialSkinName))
        {
            Skeleton.SetSkin(InitialSkinName);
        }

        Skeleton.SetToSetupPose();
        if (!string.IsNullOrEmpty(StartingAnimation))
        {
            AnimationState.SetAnimation(0, StartingAnimation, StartingLoop);
        }

        OnRebuild?.Invoke(this);
    }

    /// <summary>Empties every track and puts the skeleton back to its setup pose.</summary>
    public void ClearState()
    {
        AnimationState?.ClearTracks();
        Skeleton?.SetToSetupPose();
    }

    protected internal override void OnCreate() => Initialize(false);

    protected internal override void Update()
    {
        if (AnimationState == null || Skeleton == null)
        {
            return;
        }

        float dt = UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        AnimationState.Update(dt * TimeScale);
        AnimationState.Apply(Skeleton);
        AnimationState.Deliver();
    }
}

/// <summary>A skeleton drawn inside the interface.</summary>
public class SkeletonGraphic : SkeletonRenderer
{
}

/// <summary>A skeleton drawn in the world, with its own place among overlapping see-through drawings.</summary>
public class SkeletonAnimation : SkeletonRenderer
{
    /// <summary>Higher draws later, in front.</summary>
    public int SortingOrder { get; set; }
}
