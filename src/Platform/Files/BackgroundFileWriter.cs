namespace Platform;

/// <summary>
/// Writes one file off the calling thread. Each content handed over is written whole and atomically, in the order
/// given; a content still waiting when a newer one arrives is dropped for it, so the latest always wins.
/// Buffers are reused, so handing over allocates nothing once they have grown to the file's size.
/// </summary>
public sealed class BackgroundFileWriter : IThreadPoolWorkItem
{
    private readonly object gate = new();
    private byte[]? pending;
    private int pendingLength;
    private byte[]? spare;
    private bool busy;
    private long handedOver;
    private long written;
    private volatile string? failure;

    public BackgroundFileWriter(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
    }

    /// <summary>Runs on the writing thread before each write; lets a test hold a write in progress.</summary>
    internal Action? BeforeWriteForTests { get; set; }

    /// <summary>The file this writer replaces.</summary>
    public string Path { get; }

    /// <summary>How many contents were handed over, dropped ones included.</summary>
    public long HandedOver
    {
        get
        {
            lock (gate)
            {
                return handedOver;
            }
        }
    }

    /// <summary>How many writes reached the disk.</summary>
    public long Written
    {
        get
        {
            lock (gate)
            {
                return written;
            }
        }
    }

    /// <summary>True while nothing is waiting or being written.</summary>
    public bool IsIdle
    {
        get
        {
            lock (gate)
            {
                return !busy;
            }
        }
    }

    /// <summary>Copies <paramref name="content"/> and returns at once; the file gets it soon after.</summary>
    public void Write(ReadOnlySpan<byte> content)
    {
        lock (gate)
        {
            byte[] buffer = spare != null && spare.Length >= content.Length ? spare : new byte[Math.Max(content.Length, 256)];
            spare = null;
            content.CopyTo(buffer);

            // The older content never reaches the disk: the newer one says everything it said.
            if (pending != null)
            {
                spare = pending;
            }

            pending = buffer;
            pendingLength = content.Length;
            handedOver++;
            if (busy)
            {
                return;
            }

            busy = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Waits until everything handed over so far is on disk, or has failed.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (busy)
            {
                Monitor.Wait(gate);
            }
        }
    }

    /// <summary>The reason of the latest failed write since the last call, or null; for the owner to report on its own thread.</summary>
    public string? TakeFailure()
    {
        if (failure == null)
        {
            return null;
        }

        lock (gate)
        {
            string? f = failure;
            failure = null;
            return f;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            byte[] buffer;
            int length;
            lock (gate)
            {
                if (pending == null)
                {
                    busy = false;
                    Monitor.PulseAll(gate);
                    return;
                }

                buffer = pending;
                length = pendingLength;
                pending = null;
            }

            bool ok;
            string? error;
            try
            {
                BeforeWriteForTests?.Invoke();
                ok = AtomicFile.TryWriteAllBytes(Path, buffer.AsSpan(0, length), out error);
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread: it would end the process.
                ok = false;
                error = $"Could not write {Path}: {e.Message}";
            }

            lock (gate)
            {
                if (ok)
                {
                    written++;
                }
                else
                {
                    failure = error;
                }

                if (spare == null || spare.Length < buffer.Length)
                {
                    spare = buffer;
                }
            }
        }
    }
}
