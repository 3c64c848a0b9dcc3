using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Sends the process's standard error to /dev/null for a while. The sound library prints a screenful
/// of its own complaints when a machine has no sound card; the game says it once, in its log.
/// </summary>
internal readonly struct QuietStderr : IDisposable
{
    private const int StderrFd = 2;
    private const int WriteOnly = 1;

    private readonly int saved;

    private QuietStderr(int saved) => this.saved = saved;

    public static QuietStderr Begin()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new QuietStderr(-1);
        }

        try
        {
            Console.Error.Flush();
            int saved = dup(StderrFd);
            int devNull = open("/dev/null", WriteOnly);
            if (saved < 0 || devNull < 0)
            {
                Close(saved);
                Close(devNull);
                return new QuietStderr(-1);
            }

            dup2(devNull, StderrFd);
            close(devNull);
            return new QuietStderr(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietStderr(-1);
        }
    }

    public void Dispose()
    {
        if (saved >= 0)
        {
            dup2(saved, StderrFd);
            close(saved);
        }
    }

    private static void Close(int fd)
    {
        if (fd >= 0)
        {
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
