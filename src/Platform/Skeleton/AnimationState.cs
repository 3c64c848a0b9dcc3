namespace Platform.Skeleton;

/// <summary>A clip playing on one track of an animation state.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(AnimationState state, int trackIndex, SkeletonClip clip, bool loop)
    {
        State = state;
        TrackIndex = trackIndex;
        Clip = clip;
        Loop = loop;
    }

    /// <summary>Heard when the entry starts, on the next update after it was set.</summary>
    public event Action<TrackEntry>? Start;

    /// <summary>Heard at the end of each loop (once for a clip that plays once).</summary>
    public event Action<TrackEntry>? Complete;

    /// <summary>Heard when another clip takes the track over.</summary>
    public event Action<TrackEntry>? Interrupt;

    /// <summary>Heard when the entry leaves its track for good.</summary>
    public event Action<TrackEntry>? End;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public AnimationState State { get; }

    public int TrackIndex { get; }

    public SkeletonClip Clip { get; }

    public bool Loop { get; set; }

    /// <summary>Speed of this entry relative to its state.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Seconds played since the entry started.</summary>
    public float TrackTime { get; internal set; }

    /// <summary>Where in the clip the entry stands: wrapped for loops, held at the end otherwise.</summary>
    public float ClipTime
    {
        get
        {
            float d = Clip.Duration;
            if (d <= 0f)
            {
                return 0f;
            }

            if (!Loop)
            {
                return MathF.Min(TrackTime, d);
            }

            float t = TrackTime % d;
            return t < 0f ? t + d : t;
        }
    }

    /// <summary>Loops finished (1 once a clip that plays once has reached its end).</summary>
    public int CompletedLoops { get; internal set; }

    /// <summary>False once another entry took the track or the track was cleared.</summary>
    public bool IsActive { get; internal set; } = true;

    internal bool Fresh { get; set; } = true;

    internal void RaiseStart() => AnimationState.Call(Start, this);

    internal void RaiseComplete() => AnimationState.Call(Complete, this);

    internal void RaiseInterrupt() => AnimationState.Call(Interrupt, this);

    internal void RaiseEnd() => AnimationState.Call(End, this);

    internal void RaiseEvent(SkeletonEvent e) => AnimationState.Call(Event, this, e);

    public override string ToString() => TrackIndex + ":" + Clip.Name;
}

/// <summary>
/// Plays named clips on numbered tracks. Time moves only in <see cref="Update"/>; every notification (start,
/// interrupt, end, completion, keyed event) is queued and heard only in <see cref="Deliver"/>, which the
/// skeleton components call on their per-frame update, so none is ever heard inside the call that set an
/// animation or a skin.
/// </summary>
public sealed class AnimationState
{
    // Handlers that keep setting animations from inside notifications could otherwise never let go.
    private const int MaxNotificationsPerDelivery = 10000;
    private const long MaxLoopsPerStep = 1000;

    private readonly List<TrackEntry?> tracks = new();
    private readonly Queue<Notice> queue = new();

    public AnimationState(SkeletonDataAsset data) => Data = data ?? throw new ArgumentNullException(nameof(data));

    private enum NoticeKind
    {
        Start,
        Interrupt,
        End,
        Complete,
        Event,
    }

    public event Action<TrackEntry>? Start;

    public event Action<TrackEntry>? Interrupt;

    public event Action<TrackEntry>? End;

    public event Action<TrackEntry>? Complete;

    public event Action<TrackEntry, SkeletonEvent>? Event;

    public SkeletonDataAsset Data { get; }

    /// <summary>Speed of every track.</summary>
    public float TimeScale { get; set; } = 1f;

    public int TrackCount => tracks.Count;

    /// <summary>Notifications waiting for the next apply.</summary>
    public int PendingNotifications => queue.Count;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>
    /// Plays the clip named <paramref name="clipName"/> on a track, replacing what it played. Answers the new entry,
    /// or null (with a warning) when the skeleton has no such clip.
    /// </summary>
    public TrackEntry? SetAnimation(int trackIndex, string clipName, bool loop)
    {
        if (trackIndex < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(trackIndex));
        }

        SkeletonClip? clip = Data.FindClip(clipName);
        if (clip == null)
        {
            Log.Warning("Animation not found: " + clipName);
            return null;
        }

        while (tracks.Count <= trackIndex)
        {
            tracks.Add(null);
        }

        TrackEntry? old = tracks[trackIndex];
        if (old != null)
        {
            old.IsActive = false;
            Enqueue(NoticeKind.Interrupt, old, null);
            Enqueue(NoticeKind.End, old, null);
        }

        var entry = new TrackEntry(this, trackIndex, clip, loop);
        tracks[trackIndex] = entry;
        Enqueue(NoticeKind.Start, entry, null);
        return entry;
    }

    public void ClearTrack(int trackIndex)
    {
        TrackEntry? old = GetCurrent(trackIndex);
        if (old == null)
        {
            return;
        }

        old.IsActive = false;
        tracks[trackIndex] = null;
        Enqueue(NoticeKind.End, old, null);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            ClearTrack(i);
        }
    }

    /// <summary>Moves every track on by <paramref name="delta"/> seconds and queues what that passes.</summary>
    public void Update(float delta)
    {
        if (!(delta > 0f))
        {
            return;
        }

        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntry? e = tracks[i];
            if (e != null)
            {
                Advance(e, delta * e.TimeScale);
            }
        }
    }

    /// <summary>Poses the skeleton from the tracks at once; notifications keep waiting for <see cref="Deliver"/>.</summary>
    public void Apply(Skeleton skeleton)
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntry? e = tracks[i];
            skeleton.Pose(i, e?.Clip, e?.ClipTime ?? 0f);
        }

        skeleton.ClearPoseFrom(tracks.Count);
    }

    /// <summary>Lets every queued notification be heard, in the order it happened.</summary>
    public void Deliver()
    {
        int delivered = 0;
        while (queue.Count > 0)
        {
            if (delivered++ >= MaxNotificationsPerDelivery)
            {
                Log.Warning("Skeleton notifications keep coming; the rest wait for the next update");
                return;
            }

            Notice n = queue.Dequeue();
            switch (n.Kind)
            {
                case NoticeKind.Start:
                    n.Entry.RaiseStart();
                    Call(Start, n.Entry);
                    break;
                case NoticeKind.Interrupt:
                    n.Entry.RaiseInterrupt();
                    Call(Interrupt, n.Entry);
                    break;
                case NoticeKind.End:
                    n.Entry.RaiseEnd();
                    Call(End, n.Entry);
                    break;
                case NoticeKind.Complete:
                    n.Entry.RaiseComplete();
                    Call(Complete, n.Entry);
                    break;
                default:
                    n.Entry.RaiseEvent(n.Event!);
                    Call(Event, n.Entry, n.Event!);
                    break;
            }
        }
    }

    internal static void Call(Action<TrackEntry>? handler, TrackEntry entry)
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(entry);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    internal static void Call(Action<TrackEntry, SkeletonEvent>? handler, TrackEntry entry, SkeletonEvent e)
    {
        if (handler == null)
        {
            return;
        }

        try
        {
            handler(entry, e);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }

    private void Advance(TrackEntry e, float delta)
    {
        // The clip's own timeline: an event at 0 counts as passed by a fresh entry's first step.
        float from = e.TrackTime;
        float to = from + delta;
        bool fresh = e.Fresh;
        e.Fresh = false;
        e.TrackTime = to;
        float d = e.Clip.Duration;
        IReadOnlyList<SkeletonEvent> keys = e.Clip.Events;

        if (d <= 0f)
        {
            // Nothing to play: it is at its end at once, and a loop ends on every step.
            if (fresh)
            {
                QueueKeys(e, keys, 0f, -1f, 0f);
            }

            if (e.Loop || e.CompletedLoops == 0)
            {
                e.CompletedLoops++;
                Enqueue(NoticeKind.Complete, e, null);
            }

            return;
        }

        float lo = fresh ? -1f : from;
        if (!e.Loop)
        {
            if (from >= d && !fresh)
            {
                return;
            }

            QueueKeys(e, keys, 0f, lo, MathF.Min(to, d));
            if (to >= d)
            {
                e.CompletedLoops = 1;
                Enqueue(NoticeKind.Complete, e, null);
            }

            return;
        }

        long firstLoop = fresh ? 0 : (long)MathF.Floor(from / d);
        long lastLoop = (long)MathF.Floor(to / d);
        if (lastLoop - firstLoop > MaxLoopsPerStep)
        {
            // A frame far longer than the clip: only the latest loops are told.
            firstLoop = lastLoop - MaxLoopsPerStep;
            lo = firstLoop * d - 1f;
        }

        for (long k = firstLoop; k <= lastLoop; k++)
        {
            float start = k * d;
            QueueKeys(e, keys, start, lo, to);
            float end = start + d;
            if (end > lo && end <= to)
            {
                e.CompletedLoops++;
                Enqueue(NoticeKind.Complete, e, null);
            }
        }
    }

    // Keys of the loop starting at loopStart whose time falls in (lo, hi]; a key at the clip's very end belongs to the loop it closes.
    private void QueueKeys(TrackEntry e, IReadOnlyList<SkeletonEvent> keys, float loopStart, float lo, float hi)
    {
        for (int i = 0; i < keys.Count; i++)
        {
            float at = loopStart + keys[i].Time;
            if (at > lo && at <= hi)
            {
                Enqueue(NoticeKind.Event, e, keys[i]);
            }
        }
    }

    private void Enqueue(NoticeKind kind, TrackEntry entry, SkeletonEvent? e) => queue.Enqueue(new Notice(kind, entry, e));

    private readonly record struct Notice(NoticeKind Kind, TrackEntry Entry, SkeletonEvent? Event);
}
