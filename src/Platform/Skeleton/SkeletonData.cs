namespace Platform.Skeleton;

/// <summary>A keyed event on a clip's timeline. The same record is handed out each time the key is passed.</summary>
public sealed class SkeletonEvent
{
    public SkeletonEvent(string name, float time, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        Name = name;
        Time = time;
        Int = intValue;
        Float = floatValue;
        String = stringValue;
    }

    public string Name { get; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; }

    public int Int { get; }

    public float Float { get; }

    public string? String { get; }

    public override string ToString() => Name;
}

/// <summary>One named animation of a skeleton: a length and the events keyed on it.</summary>
public sealed class SkeletonClip
{
    private readonly List<SkeletonEvent> events = new();

    public SkeletonClip(string name, float duration)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Duration = duration > 0f ? duration : 0f;
    }

    public string Name { get; }

    public float Duration { get; }

    /// <summary>Keyed events in time order.</summary>
    public IReadOnlyList<SkeletonEvent> Events => events;

    public SkeletonClip AddEvent(float time, string name, int intValue = 0, float floatValue = 0f, string? stringValue = null)
    {
        var e = new SkeletonEvent(name, Math.Clamp(time, 0f, Duration), intValue, floatValue, stringValue);
        int at = events.Count;
        while (at > 0 && events[at - 1].Time > e.Time)
        {
            at--;
        }

        events.Insert(at, e);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>What a skeleton is made of: its clips and skins, as exported by the animation tool.</summary>
public sealed class SkeletonDataAsset : DataAsset
{
    public const string DefaultSkinName = "default";

    private readonly List<SkeletonClip> clips = new();
    private readonly List<string> skins = new() { DefaultSkinName };

    public IReadOnlyList<SkeletonClip> Clips => clips;

    /// <summary>Skin names; "default" is always there.</summary>
    public IReadOnlyList<string> Skins => skins;

    public SkeletonClip AddClip(string name, float duration)
    {
        var clip = new SkeletonClip(name, duration);
        int i = IndexOfClip(name);
        if (i >= 0)
        {
            clips[i] = clip;
        }
        else
        {
            clips.Add(clip);
        }

        return clip;
    }

    public SkeletonDataAsset AddSkin(string name)
    {
        if (!skins.Contains(name ?? throw new ArgumentNullException(nameof(name))))
        {
            skins.Add(name);
        }

        return this;
    }

    public SkeletonClip? FindClip(string? name)
    {
        int i = IndexOfClip(name);
        return i >= 0 ? clips[i] : null;
    }

    public bool HasSkin(string? name) => name != null && skins.Contains(name);

    private int IndexOfClip(string? name)
    {
        for (int i = 0; i < clips.Count; i++)
        {
            if (clips[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
