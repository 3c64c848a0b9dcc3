namespace Platform.Skeleton;

/// <summary>
/// A live skeleton: its skin, its tint and the pose last applied from an animation state (which clip at
/// which time, per track).
/// </summary>
public sealed class Skeleton
{
    private readonly List<SkeletonClip?> poseClips = new();
    private readonly List<float> poseTimes = new();

    public Skeleton(SkeletonDataAsset data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    public SkeletonDataAsset Data { get; }

    /// <summary>The skin in use; null until one is set.</summary>
    public string? Skin { get; private set; }

    public float R { get; set; } = 1f;

    public float G { get; set; } = 1f;

    public float B { get; set; } = 1f;

    /// <summary>Overall opacity of everything the skeleton draws.</summary>
    public float A { get; set; } = 1f;

    /// <summary>Slot attachments were put back to the setup pose this many times (a new skin shows after it).</summary>
    public int SetupPoseCount { get; private set; }

    /// <summary>Sets the skin by name; an unknown name answers false and keeps the current skin.</summary>
    public bool SetSkin(string? name)
    {
        if (name == null)
        {
            Skin = null;
            return true;
        }

        if (!Data.HasSkin(name))
        {
            Log.Warning("Skin not found: " + name);
            return false;
        }

        Skin = name;
        return true;
    }

    /// <summary>Puts the slots back to their setup attachments, so a new skin's parts show.</summary>
    public void SetSlotsToSetupPose() => SetupPoseCount++;

    /// <summary>Bones and slots back to the setup pose: no clip applied.</summary>
    public void SetToSetupPose()
    {
        SetSlotsToSetupPose();
        poseClips.Clear();
        poseTimes.Clear();
    }

    /// <summary>The clip posed on a track by the last apply, or null.</summary>
    public SkeletonClip? PosedClip(int track) => track >= 0 && track < poseClips.Count ? poseClips[track] : null;

    /// <summary>The clip time posed on a track by the last apply.</summary>
    public float PosedTime(int track) => track >= 0 && track < poseTimes.Count ? poseTimes[track] : 0f;

    internal void Pose(int track, SkeletonClip? clip, float time)
    {
        while (poseClips.Count <= track)
        {
            poseClips.Add(null);
            poseTimes.Add(0f);
        }

        poseClips[track] = clip;
        poseTimes[track] = time;
    }

    internal void ClearPoseFrom(int trackCount)
    {
        for (int i = trackCount; i < poseClips.Count; i++)
        {
            poseClips[i] = null;
            poseTimes[i] = 0f;
        }
    }
}
