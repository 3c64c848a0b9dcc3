namespace Platform.Services;

/// <summary>
/// The one way the service stand-ins talk back to the game: notices posted from any thread, each run on the main
/// thread at the start of the first frame at or after its real-time due moment, in the order they were posted.
/// A notice posted while the queue is being drained waits for the next frame.
/// </summary>
public static class ServiceQueue
{
    private readonly struct Notice
    {
        public Notice(Action action, double due, long order, int epoch)
        {
            Action = action;
            Due = due;
            Order = order;
            Epoch = epoch;
        }

        public Action Action { get; }

        public double Due { get; }

        public long Order { get; }

        public int Epoch { get; }
    }

    private sealed class Service : IRuntimeService
    {
        public int Order => -90;

        public void OnFrameStart() => Drain();

        public void OnReset() => Clear();
    }

    private static readonly object Gate = new();
    private static readonly List<Notice> Pending = new();
    private static readonly List<Notice> Due = new();
    private static long order;
    private static int epoch;

    // Read by worker threads; written on the main thread at every drain.
    private static double now;

    static ServiceQueue() => Runtime.AddService(new Service());

    /// <summary>Notices not yet run.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return Pending.Count;
            }
        }
    }

    /// <summary>Makes sure the queue is driven by the frame loop; call on the main thread before work starts elsewhere.</summary>
    internal static void EnsureRunning()
    {
    }

    /// <summary>Runs <paramref name="notice"/> on the main thread at the next frame.</summary>
    public static void Post(Action notice) => Post(0f, notice);

    /// <summary>Runs <paramref name="notice"/> on the main thread once <paramref name="delaySeconds"/> of real time have passed.</summary>
    public static void Post(float delaySeconds, Action notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (Gate)
        {
            double from = Math.Max(now, Clock.UnscaledTime);
            double delay = float.IsFinite(delaySeconds) && delaySeconds > 0f ? delaySeconds : 0.0;
            Pending.Add(new Notice(notice, from + delay, ++order, epoch));
        }
    }

    private static void Drain()
    {
        lock (Gate)
        {
            now = Clock.UnscaledTime;
            if (Pending.Count == 0)
            {
                return;
            }

            // 1e-5 absorbs the float sum of frame times, so a 2 s delay is due after 2 s of frames.
            double limit = now + 1e-5;
            int kept = 0;
            for (int i = 0; i < Pending.Count; i++)
            {
                if (Pending[i].Due <= limit)
                {
                    Due.Add(Pending[i]);
                }
                else
                {
                    Pending[kept++] = Pending[i];
                }
            }

            Pending.RemoveRange(kept, Pending.Count - kept);
            if (Due.Count == 0)
            {
                return;
            }
        }

        // Delays differ, so the due ones are put back in due-then-post order.
        Due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        int current = epoch;
        for (int i = 0; i < Due.Count; i++)
        {
            if (Due[i].Epoch != current)
            {
                continue;
            }

            try
            {
                Due[i].Action();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        Due.Clear();
    }

    private static void Clear()
    {
        lock (Gate)
        {
            Pending.Clear();
            epoch++;
            now = 0;
        }
    }
}
