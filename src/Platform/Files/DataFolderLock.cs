using System.Text;

namespace Platform;

/// <summary>
/// One running copy of the game's hold on a data folder. While it is held, a second copy asking for the same
/// folder is refused, so two copies never rewrite each other's files; the system lets go when the process ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "dunvortle.lock";

    private FileStream? stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Creates <paramref name="folder"/> when needed, checks that it can be written and takes it. Null, with a
    /// one-line reason in <paramref name="problem"/>, when the folder can't be made or written or another copy holds it.
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        problem = null;
        string full;
        try
        {
            full = Path.GetFullPath(folder);
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            problem = $"the data folder \"{folder}\" is not a usable path: {e.Message}";
            return null;
        }

        if (File.Exists(full))
        {
            problem = $"the data folder {full} is a file, not a folder";
            return null;
        }

        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            problem = $"the data folder {full} can't be created: {e.Message}";
            return null;
        }

        string path = Path.Combine(full, FileName);
        FileStream? opened = null;
        try
        {
            // Exclusive: the system refuses a second opening like this one, in this process or another.
            opened = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

            // Writing the process id proves the folder takes writes, not only that the file could be opened.
            byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            opened.SetLength(0);
            opened.Write(id);
            opened.Flush(flushToDisk: true);
        }
        catch (IOException e) when (opened == null && IsHeldElsewhere(e))
        {
            problem = $"the data folder {full} is in use by another copy of the game";
            return null;
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
            opened?.Dispose();
            problem = $"the data folder {full} can't be written: {e.Message}";
            return null;
        }

        var held = new DataFolderLock(full, opened);

        // No other copy writes here now: temporary files of writes that were cut short are garbage.
        AtomicFile.DeleteLeftoverTemporaries(full);
        return held;
    }

    /// <summary>Lets the folder go.</summary>
    public void Dispose()
    {
        stream?.Dispose();
        stream = null;
    }

    // A lock held by another opening: EWOULDBLOCK on Linux (11) and macOS (35), sharing or lock violation on Windows.
    private static bool IsHeldElsewhere(IOException e)
    {
        int code = e.HResult;
        return code is 11 or 35 || (code & 0xFFFF) is 32 or 33;
    }
}
