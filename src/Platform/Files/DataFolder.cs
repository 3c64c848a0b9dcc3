namespace Platform;

/// <summary>
/// The persistent-data folder: where the save file, stored preferences, the log and downloads live.
/// A path set by code wins, then $DUNVORTLE_DATA, then $XDG_DATA_HOME/dunvortle, then ~/.local/share/dunvortle.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "dunvortle";

    private static readonly object Gate = new();
    private static string? overridePath;
    private static string? resolved;
    private static int generation;
    private static DataFolderLock? claim;

    /// <summary>The folder, resolved and created on first use after each change.</summary>
    public static string Path
    {
        get
        {
            string? failure = null;
            string path;
            lock (Gate)
            {
                if (resolved == null)
                {
                    resolved = Resolve();
                    try
                    {
                        Directory.CreateDirectory(resolved);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
                    {
                        failure = e.Message;
                    }
                }

                path = resolved;
            }

            // Logged outside the lock: the log's file writer asks for the folder too.
            if (failure != null)
            {
                Log.Warning($"Could not create the data folder {path}: {failure}");
            }

            return path;
        }
    }

    /// <summary>
    /// Bumped whenever the folder may have changed, so holders of open files or loaded state
    /// (stored preferences, the log file, the device id) know to start over.
    /// </summary>
    internal static int Generation => Volatile.Read(ref generation);

    /// <summary>Points the folder at <paramref name="path"/> (tests, the --data-dir switch); null goes back to the environment.</summary>
    public static void Override(string? path)
    {
        lock (Gate)
        {
            overridePath = string.IsNullOrWhiteSpace(path) ? null : System.IO.Path.GetFullPath(path);
            resolved = null;
            Interlocked.Increment(ref generation);
        }
    }

    /// <summary>
    /// Takes the folder for this process before anything is written there: it is created when missing and must take
    /// writes, and no other running copy of the game may hold it. False, with a one-line reason, otherwise.
    /// </summary>
    public static bool TryClaim(out string? problem)
    {
        string folder;
        lock (Gate)
        {
            folder = resolved ?? Resolve();
        }

        if (claim != null && claim.Folder == System.IO.Path.GetFullPath(folder))
        {
            problem = null;
            return true;
        }

        DataFolderLock? taken = DataFolderLock.TryTake(folder, out problem);
        if (taken == null)
        {
            return false;
        }

        claim?.Dispose();
        claim = taken;
        return true;
    }

    /// <summary>Lets the claimed folder go; the process ending does the same.</summary>
    internal static void ReleaseClaim()
    {
        claim?.Dispose();
        claim = null;
    }

    /// <summary>The full path of a file inside the folder.</summary>
    public static string PathOf(string fileName) => System.IO.Path.Combine(Path, fileName);

    /// <summary>The folder the current settings point at, without creating it.</summary>
    internal static string Resolve()
    {
        if (overridePath != null)
        {
            return overridePath;
        }

        string? own = Environment.GetEnvironmentVariable("DUNVORTLE_DATA");
        if (!string.IsNullOrWhiteSpace(own))
        {
            return System.IO.Path.GetFullPath(own);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            return System.IO.Path.Combine(xdg, AppFolderName);
        }

        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return System.IO.Path.Combine(home, ".local", "share", AppFolderName);
    }
}
