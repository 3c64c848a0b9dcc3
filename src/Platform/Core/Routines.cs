/*
 * Runs iterator routines and delayed calls on behalf of components, driven by the frame loop in
 * Runtime. RoutineScheduler runs a body up to its next yield, picks a WaitKind from the yielded
 * object and files the routine in the queue for frames, frame ends or physics steps; the matching
 * Process method later takes that queue and resumes it. Stopping marks a routine done and takes it
 * off its host, and its queue entry is dropped at the next pass. InvokeScheduler likewise cancels
 * by a flag and sweeps its single list after each pass.
 */
using System.Collections;

namespace Platform;

/// <summary>Anything a routine can wait on by yielding it.</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>Resume on the next frame (same as yielding null).</summary>
public sealed class WaitNextFrame
{
    internal WaitNextFrame()
    {
    }
}

/// <summary>Resume at the end of this frame, after every update and physics step.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame()
    {
    }
}

/// <summary>Resume after the next physics step.</summary>
public sealed class WaitPhysicsStep
{
    internal WaitPhysicsStep()
    {
    }
}

/// <summary>Resume after scaled seconds. Holds no state, so one instance can be yielded by many routines.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume after real (unscaled) seconds.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Resume on the first frame the predicate answers true.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

/// <summary>Resume on the first frame the predicate answers false.</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) => Predicate = predicate;

    public Func<bool> Predicate { get; }
}

/// <summary>The shared wait instructions.</summary>
public static class Wait
{
    public static readonly WaitNextFrame NextFrame = new();
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static readonly WaitPhysicsStep PhysicsStep = new();

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);
}

/// <summary>A running resumable routine; yield it from another routine to wait for its end.</summary>
public sealed class Routine : IWaitable
{
    internal Routine(Component host, IEnumerator body)
    {
        Host = host;
        Body = body;
    }

    internal enum WaitKind
    {
        Frame,
        Seconds,
        RealSeconds,
        Until,
        While,
        Routine,
        Waitable,
        EndOfFrame,
        PhysicsStep,
    }

    internal Component Host { get; }

    internal IEnumerator Body { get; }

    /// <summary>The method name, for routines started by name.</summary>
    public string? Name { get; internal set; }

    /// <summary>
    /// Inner iterators yielded by the body, innermost last. The last one is advanced; when it ends
    /// it is removed and the one below goes on in the same Advance call.
    /// </summary>
    internal List<IEnumerator>? Nested { get; set; }

    internal WaitKind Kind { get; set; }

    /// <summary>
    /// Compared with Clock.FrameTime for Seconds and with Clock.UnscaledTime for RealSeconds. The
    /// other kinds ignore it and may leave an old value here.
    /// </summary>
    internal float ResumeAt { get; set; }

    /// <summary>
    /// Frame count at the last yield; in the frame queue a routine can't resume until the count has
    /// passed it.
    /// </summary>
    internal int YieldFrame { get; set; }

    /// <summary>
    /// The yielded object. Ready casts it according to Kind, so the two must be set together.
    /// </summary>
    internal object? WaitObject { get; set; }

    public bool IsDone { get; internal set; }
}

/// <summary>Runs every component-hosted routine from the frame loop.</summary>
internal sealed class RoutineScheduler
{
    private List<Routine> frameQueue = new();
    /// <summary>
    /// Each scratch list trades places with its queue when a pass begins, so a routine that yields
    /// during the pass lands in the other list and waits for the next pass.
    /// </summary>
    private List<Routine> frameScratch = new();
    private List<Routine> endQueue = new();
    private List<Routine> endScratch = new();
    private List<Routine> physicsQueue = new();
    private List<Routine> physicsScratch = new();

    /// <summary>
    /// Counts queue entries, including routines that were stopped but not yet dropped by a pass.
    /// </summary>
    public int ActiveCount => frameQueue.Count + endQueue.Count + physicsQueue.Count;

    /// <summary>
    /// Runs the body to its first wait before returning, so a body that never waits comes back
    /// already done. The result is null for a null body, a destroyed host or an inactive object.
    /// The routine joins host.Routines before it runs, because the Stop methods look for it there.
    /// </summary>
    public Routine? Start(Component host, IEnumerator? body)
    {
        if (body == null)
        {
            return null;
        }

        if (host.Destroyed || !host.SceneObject.ActiveInHierarchy)
        {
            Log.Warning("Routine couldn't be started because the object '" + host.SceneObject.Name + "' is inactive");
            return null;
        }

        var r = new Routine(host, body);
        (host.Routines ??= new List<Routine>()).Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.IsDone)
        {
            return;
        }

        Finish(r);
    }

    public void Stop(Component host, IEnumerator? body)
    {
        if (body == null || host.Routines == null)
        {
            return;
        }

        // Walks backwards because Finish removes the entry from this same list.
        for (int i = host.Routines.Count - 1; i >= 0; i--)
        {
            // Compares with the outer body, so passing an iterator nested inside a routine stops
            // nothing.
            if (ReferenceEquals(host.Routines[i].Body, body))
            {
                Finish(host.Routines[i]);
            }
        }
    }

    public void StopAll(Component host)
    {
        List<Routine>? list = host.Routines;
        if (list == null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
            {
                Finish(list[i]);
            }
        }
    }

    public void StopAllOn(SceneObject o)
    {
        List<Component> comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            StopAll(comps[i]);
        }
    }

    /// <summary>
    /// Empties the queues without marking routines done; Runtime.Reset destroys the hosts in its
    /// scenes, which stops their routines, before it calls this.
    /// </summary>
    public void Clear()
    {
        frameQueue.Clear();
        endQueue.Clear();
        physicsQueue.Clear();
    }

    /// <summary>
    /// Leaves the queue entry where it is, since removing it here would shift a list that a pass
    /// may be walking; the passes skip it by IsDone.
    /// </summary>
    private static void Finish(Routine r)
    {
        r.IsDone = true;
        r.Host.Routines?.Remove(r);
    }

    /// <summary>Runs the routine until its next wait and files it under that wait.</summary>
    private void Advance(Routine r)
    {
        // Loops when an inner iterator starts or ends, so neither costs a frame. If the body
        // yields an iterator whose first yield is null, one call pushes the inner iterator, runs
        // it and files the routine under Frame.
        while (!r.IsDone)
        {
            IEnumerator top = r.Nested is { Count: > 0 } n ? n[^1] : r.Body;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception from the body or an inner iterator ends the whole routine, outer
                // levels included.
                Log.Exception(e, r.Host);
                Finish(r);
                return;
            }

            if (r.IsDone)
            {
                // Stopped from inside its own body.
                return;
            }

            if (!moved)
            {
                if (r.Nested is { Count: > 0 } nested)
                {
                    nested.RemoveAt(nested.Count - 1);
                    continue;
                }

                Finish(r);
                return;
            }

            object? y = top.Current;
            r.YieldFrame = Clock.FrameCount;
            r.WaitObject = y;
            switch (y)
            {
                case null:
                case WaitNextFrame:
                    r.Kind = Routine.WaitKind.Frame;
                    frameQueue.Add(r);
                    return;
                case WaitSeconds s:
                    r.Kind = Routine.WaitKind.Seconds;
                    // Counted from this frame's time: a half-second wait yielded at FrameTime 10
                    // is ready on the first later frame whose FrameTime is at least 10.5.
                    r.ResumeAt = Clock.FrameTime + s.Seconds;
                    frameQueue.Add(r);
                    return;
                case WaitRealSeconds s:
                    r.Kind = Routine.WaitKind.RealSeconds;
                    r.ResumeAt = Clock.UnscaledTime + s.Seconds;
                    frameQueue.Add(r);
                    return;
                case WaitUntil:
                    r.Kind = Routine.WaitKind.Until;
                    frameQueue.Add(r);
                    return;
                case WaitWhile:
                    r.Kind = Routine.WaitKind.While;
                    frameQueue.Add(r);
                    return;
                case WaitEndOfFrame:
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    endQueue.Add(r);
                    return;
                case WaitPhysicsStep:
                    r.Kind = Routine.WaitKind.PhysicsStep;
                    physicsQueue.Add(r);
                    return;
                // Routine also implements IWaitable, so it needs its own case ahead of that one.
                // An object that is both IEnumerator and IWaitable is run as a nested body, not
                // polled.
                case Routine:
                    r.Kind = Routine.WaitKind.Routine;
                    frameQueue.Add(r);
                    return;
                case IEnumerator inner:
                    (r.Nested ??= new List<IEnumerator>()).Add(inner);
                    continue;
                case IWaitable:
                    r.Kind = Routine.WaitKind.Waitable;
                    frameQueue.Add(r);
                    return;
                default:
                    // Any other yielded object, such as a number, waits one frame just as null
                    // does.
                    r.Kind = Routine.WaitKind.Frame;
                    frameQueue.Add(r);
                    return;
            }
        }
    }

    private static bool Ready(Routine r)
    {
        // Stops a routine that already yielded in this frame, for instance one started from an
        // Update, from running again in it. Even a wait of zero seconds lasts until the next
        // frame.
        if (r.YieldFrame >= Clock.FrameCount)
        {
            return false;
        }

        switch (r.Kind)
        {
            case Routine.WaitKind.Frame:
                return true;
            case Routine.WaitKind.Seconds:
                return Clock.FrameTime >= r.ResumeAt;
            case Routine.WaitKind.RealSeconds:
                return Clock.UnscaledTime >= r.ResumeAt;
            case Routine.WaitKind.Until:
                return ((WaitUntil)r.WaitObject!).Predicate();
            case Routine.WaitKind.While:
                return !((WaitWhile)r.WaitObject!).Predicate();
            case Routine.WaitKind.Routine:
                // Polled, so an end that came earlier in the frame or in this pass is seen now,
                // and a later one on the next frame.
                return ((Routine)r.WaitObject!).IsDone;
            case Routine.WaitKind.Waitable:
                return ((IWaitable)r.WaitObject!).IsDone;
            default:
                return true;
        }
    }

    public void ProcessFrame()
    {
        (frameQueue, frameScratch) = (frameScratch, frameQueue);
        // Routines that yield again or are not ready go into this emptied list in the order they
        // are visited.
        frameQueue.Clear();
        for (int i = 0; i < frameScratch.Count; i++)
        {
            Routine r = frameScratch[i];
            if (r.IsDone)
            {
                continue;
            }

            bool ready;
            try
            {
                ready = Ready(r);
            }
            catch (Exception e)
            {
                // A predicate or IsDone that throws ends its own routine; the rest of the queue
                // still runs.
                Log.Exception(e, r.Host);
                Finish(r);
                continue;
            }

            if (ready)
            {
                Advance(r);
            }
            else
            {
                frameQueue.Add(r);
            }
        }

        frameScratch.Clear();
    }

    public void ProcessEndOfFrame() => ProcessSimple(ref endQueue, ref endScratch);

    public void ProcessPhysicsStep() => ProcessSimple(ref physicsQueue, ref physicsScratch);

    /// <summary>
    /// Applies no Ready test: whatever is not done resumes at once. A routine that yields the same
    /// wait again goes into the swapped queue, so it resumes at the next pass and can't keep this
    /// one going forever.
    /// </summary>
    private void ProcessSimple(ref List<Routine> queue, ref List<Routine> scratch)
    {
        (queue, scratch) = (scratch, queue);
        queue.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            Routine r = scratch[i];
            if (!r.IsDone)
            {
                Advance(r);
            }
        }

        scratch.Clear();
    }
}

/// <summary>Delayed and repeating component calls in scaled time.</summary>
internal sealed class InvokeScheduler
{
    /// <summary>
    /// Reused through the spare stack: the sweep in Process clears Host and Action before pushing
    /// an entry, and Schedule sets all five fields again.
    /// </summary>
    private sealed class Entry
    {
        public Component Host = null!;
        public Action Action = null!;
        public float At;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> spare = new();

    /// <summary>
    /// A negative delay counts as zero. When called from a running action, the new entry waits for
    /// the next Process even if it is due, as that pass fixed its count beforehand.
    /// </summary>
    public void Schedule(Component host, Action action, float delay, float rate)
    {
        Entry e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Host = host;
        e.Action = action;
        e.At = Clock.FrameTime + MathF.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        entries.Add(e);
    }

    /// <summary>
    /// A null action matches all of the host's entries. They are flagged here and removed by the
    /// sweep in Process, so an action can cancel calls without shifting the list under the running
    /// pass.
    /// </summary>
    public void Cancel(Component host, Action? action)
    {
        foreach (Entry e in entries)
        {
            // Delegate equality goes by target and method, so a newly made delegate for the same
            // method still matches.
            if (e.Host == host && (action == null || e.Action.Equals(action)))
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Component host, Action? action)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && e.Host == host && (action == null || e.Action.Equals(action)))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        entries.Clear();
    }

    public void Process()
    {
        int count = entries.Count;
        // The second bound covers an action that shortens the list, as Clear does.
        for (int i = 0; i < count && i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Cancelled || e.Host.Destroyed || e.At > Clock.FrameTime)
            {
                continue;
            }

            // Settled before the call, so the action can cancel its own repetition and a one-shot
            // no longer counts as invoking. The next time builds on the due time, not the current
            // one: due at 1.0 with rate 0.5 and called at 1.1, it is due again at 1.5. An overdue
            // entry still gets one call per pass.
            if (e.Rate > 0f)
            {
                e.At += e.Rate;
            }
            else
            {
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, e.Host);
            }
        }

        // Swept from the end, so a removal does not move entries still to be visited.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            if (e.Cancelled || e.Host.Destroyed)
            {
                entries.RemoveAt(i);
                e.Host = null!;
                e.Action = null!;
                spare.Push(e);
            }
        }
    }
}
