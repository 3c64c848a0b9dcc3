namespace Platform.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Tweens added to it leave the root: the sequence drives
/// them, so their own update settings, time scale and control calls no longer apply. Build it before it first
/// plays; an empty sequence completes on its first update. Incremental loops of a sequence play as restarts.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastInsertAt;
    private int insertCount;

    // Local time reached on the current loop; below zero before the loop has begun.
    private float cursor = -1f;

    public Sequence()
    {
        TweenService.Instance.Register(this);
    }

    /// <summary>Number of tweens and callbacks placed on the timeline.</summary>
    public int Count => items.Count;

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        float at = duration;
        if (Place(at, tween, null))
        {
            lastInsertAt = at;
        }

        return this;
    }

    /// <summary>Adds a tween at the same time as the one added last.</summary>
    public Sequence Join(Tween tween)
    {
        Place(lastInsertAt, tween, null);
        return this;
    }

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        float at = atPosition > 0f ? atPosition : 0f;
        if (Place(at, tween, null))
        {
            lastInsertAt = at;
        }

        return this;
    }

    /// <summary>Adds a gap at the end.</summary>
    public Sequence AppendInterval(float interval)
    {
        if (CanEdit() && interval > 0f)
        {
            duration += interval;
        }

        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        Place(duration, null, callback);
        return this;
    }

    public Sequence InsertCallback(float atPosition, Action callback)
    {
        Place(atPosition > 0f ? atPosition : 0f, null, callback);
        return this;
    }

    private bool CanEdit()
    {
        if (!active)
        {
            return false;
        }

        if (initialized)
        {
            Log.Warning("A sequence cannot change once it has started playing.");
            return false;
        }

        return true;
    }

    private bool Place(float at, Tween? tween, Action? callback)
    {
        if (tween == null && callback == null)
        {
            throw new ArgumentNullException(tween == null ? nameof(tween) : nameof(callback));
        }

        if (!CanEdit())
        {
            return false;
        }

        float end = at;
        if (tween != null)
        {
            if (ReferenceEquals(tween, this) || Contains(tween, this))
            {
                throw new InvalidOperationException("A sequence cannot hold itself.");
            }

            if (!tween.active || tween.parent != null || tween.initialized)
            {
                Log.Warning("Only a live tween that has not started and is in no other sequence can join a sequence.");
                return false;
            }

            tween.parent = this;
            tween.playing = true;
            tween.speedBased = false;
            if (tween.loops < 0)
            {
                tween.loops = 1;
            }

            at += tween.delay;
            end = at + tween.FullDuration;
            TweenService.Instance.MarkDirty();
        }

        items.Add(new Item(at, tween, callback, insertCount++));
        if (end > duration)
        {
            duration = end;
        }

        return true;
    }

    private static bool Contains(Tween outer, Sequence inner)
    {
        if (outer is not Sequence s)
        {
            return false;
        }

        foreach (Item item in s.items)
        {
            if (item.Tween != null && (ReferenceEquals(item.Tween, inner) || Contains(item.Tween, inner)))
            {
                return true;
            }
        }

        return false;
    }

    internal override void Startup()
    {
        // Play in time order; equal times keep the order they were added in.
        items.Sort(static (a, b) => a.At != b.At ? a.At.CompareTo(b.At) : a.Order.CompareTo(b.Order));
    }

    internal override void ApplyAt(int loop, float inLoop, int previousLoop, float previousInLoop, bool callbacks)
    {
        float local = LocalTime(loop, inLoop);
        if (loop == previousLoop)
        {
            Travel(local, callbacks);
            return;
        }

        if (loop < previousLoop)
        {
            // Back to an earlier loop: undo silently, then play forwards to the place.
            Travel(0f, false);
            cursor = -1f;
            Travel(local, callbacks);
            return;
        }

        Travel(LoopEnd(previousLoop), callbacks);
        int skipped = loop - previousLoop - 1;
        for (int l = previousLoop + 1; l < loop && active; l++)
        {
            // A frame that spans very many loops plays only the last of them in full.
            if (skipped > 64 && l < loop - 1)
            {
                continue;
            }

            BeginLoop(l);
            Travel(LoopEnd(l), callbacks);
        }

        if (active)
        {
            BeginLoop(loop);
            Travel(local, callbacks);
        }
    }

    internal override void Rewind()
    {
        if (cursor >= 0f)
        {
            Travel(0f, false);
        }

        cursor = -1f;
        completedLoops = 0;
        loopPosition = 0f;
        position = 0f;
    }

    internal override void OnKilled()
    {
        foreach (Item item in items)
        {
            if (item.Tween != null && item.Tween.active)
            {
                item.Tween.Drop();
            }
        }
    }

    private void BeginLoop(int loop)
    {
        if (loopType == LoopType.Yoyo)
        {
            return;
        }

        // Restart: everything back to its start, then the loop's callbacks may run again.
        Travel(0f, false);
        cursor = -1f;
    }

    private float LoopEnd(int loop) => loopType == LoopType.Yoyo && (loop & 1) == 1 ? 0f : duration;

    private float LocalTime(int loop, float inLoop)
    {
        if (duration <= 0f)
        {
            return 0f;
        }

        bool backwards = loopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = backwards ? duration - inLoop : inLoop;
        if (ease != Ease.Linear)
        {
            t = duration * Easing.Evaluate(ease, t / duration, easeParam, easePeriod, easeCurve);
        }

        return Math.Clamp(t, 0f, duration);
    }

    private void Travel(float to, bool callbacks)
    {
        float from = cursor;
        if (to >= from)
        {
            for (int i = 0; i < items.Count && active; i++)
            {
                Item item = items[i];
                if (item.Callback != null)
                {
                    if (callbacks && item.At > from && item.At <= to)
                    {
                        Callbacks.Call(item.Callback);
                    }

                    continue;
                }

                Tween t = item.Tween!;
                if (to < item.At || !t.active)
                {
                    continue;
                }

                float local = Math.Min(to - item.At, t.FullDuration);
                if (t.initialized && t.position == local && from >= item.At)
                {
                    continue;
                }

                t.MoveTo(local, callbacks);
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && active; i--)
            {
                Item item = items[i];
                if (item.Callback != null)
                {
                    if (callbacks && item.At >= to && item.At < from)
                    {
                        Callbacks.Call(item.Callback);
                    }

                    continue;
                }

                Tween t = item.Tween!;
                if (!t.initialized || !t.active || from < item.At)
                {
                    continue;
                }

                float local = Math.Clamp(to - item.At, 0f, t.FullDuration);
                if (t.position == local)
                {
                    continue;
                }

                t.MoveTo(local, callbacks);
                if (local <= 0f && t is Sequence nested)
                {
                    nested.cursor = -1f;
                }
            }
        }

        cursor = to;
    }

    private readonly record struct Item(float At, Tween? Tween, Action? Callback, int Order);
}
