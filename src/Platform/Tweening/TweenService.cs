namespace Platform.Tweening;

/// <summary>Keeps the tweens at the root and advances them from the frame loop.</summary>
internal sealed class TweenService : IRuntimeService
{
    private const int Seed = 0x7e3e;

    public static readonly TweenService Instance = new();

    private readonly List<Tween> tweens = new();
    private readonly List<Tween> added = new();
    private bool hooked;
    private bool updating;
    private bool dirty;

    /// <summary>Random draws of shakes and scrambled text, repeatable after every reset.</summary>
    public System.Random Random { get; private set; } = new(Seed);

    // Late in each phase: hooking in lazily from inside another service's call then lands behind it in the list.
    public int Order => 1000;

    /// <summary>Live root tweens.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tween t in tweens)
            {
                n += t.active && t.parent == null ? 1 : 0;
            }

            foreach (Tween t in added)
            {
                n += t.active && t.parent == null ? 1 : 0;
            }

            return n;
        }
    }

    public void Hook()
    {
        if (!hooked)
        {
            hooked = true;
            Runtime.AddService(this);
        }
    }

    public void Register(Tween tween)
    {
        Hook();

        // Tweens made while the list is being walked join it afterwards and first move on the next update.
        (updating ? added : tweens).Add(tween);
    }

    public void MarkDirty() => dirty = true;

    public void OnUpdate() => Step(UpdateType.Normal);

    public void OnLateUpdate() => Step(UpdateType.Late);

    public void OnReset()
    {
        foreach (Tween t in tweens)
        {
            t.Drop();
        }

        foreach (Tween t in added)
        {
            t.Drop();
        }

        tweens.Clear();
        added.Clear();
        dirty = false;
        Random = new System.Random(Seed);
        Tween.ResetDefaults();
    }

    private void Step(UpdateType phase)
    {
        float scaled = Clock.DeltaTime;
        float unscaled = Clock.UnscaledDeltaTime;
        updating = true;
        try
        {
            int count = tweens.Count;
            for (int i = 0; i < count; i++)
            {
                Tween t = tweens[i];
                if (!t.active || t.parent != null)
                {
                    continue;
                }

                if (!t.TargetAlive)
                {
                    // Its object is gone: the tween dies quietly, without completing.
                    t.KillNow();
                    continue;
                }

                if (!t.playing || t.complete || t.updateType != phase)
                {
                    continue;
                }

                try
                {
                    t.Advance((t.independent ? unscaled : scaled) * t.TimeScale);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    if (t.active)
                    {
                        t.KillNow();
                    }
                }
            }
        }
        finally
        {
            updating = false;
        }

        if (dirty)
        {
            Compact();
        }

        if (added.Count > 0)
        {
            tweens.AddRange(added);
            added.Clear();
        }
    }

    private void Compact()
    {
        dirty = false;
        int keep = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.active && t.parent == null)
            {
                tweens[keep++] = t;
            }
        }

        tweens.RemoveRange(keep, tweens.Count - keep);
    }

    /// <summary>Adds the live root tweens of <paramref name="target"/> (of every target when <paramref name="all"/>) to <paramref name="into"/>.</summary>
    public void CollectRoots(object? target, bool all, List<Tween> into)
    {
        Collect(tweens, target, all, into);
        Collect(added, target, all, into);
    }

    private static void Collect(List<Tween> list, object? target, bool all, List<Tween> into)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Tween t = list[i];
            if (t.active && t.parent == null && (all || (target != null && ReferenceEquals(t.target, target))))
            {
                into.Add(t);
            }
        }
    }
}
