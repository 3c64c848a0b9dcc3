using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Writes each entry to standard error and appends it to "log.txt" in the data folder.
/// The file is opened on the first entry, flushed per line, and reopened when the data folder changes.
/// If the file cannot be written, one note goes to standard error and the file is left alone.
/// </summary>
internal sealed class DefaultLogHandler : ILogHandler
{
    public const string FileName = "log.txt";
    public const string OldFileName = "log.old.txt";

    // A log that outgrows this is moved aside when it is opened, so it cannot fill the disk over time.
    private const long MaxSizeAtOpen = 4 * 1024 * 1024;

    private readonly object gate = new();
    private StreamWriter? writer;
    private int writerGeneration = -1;
    private bool fileFailed;

    [ThreadStatic]
    private static bool writing;

    public void LogFormat(LogType type, object? context, string format, params object?[] args) =>
        Write(type, Log.FormatText(format, args));

    public void LogException(Exception exception, object? context) => Write(LogType.Exception, exception.ToString());

    private void Write(LogType type, string text)
    {
        string line = $"[{type}] {text}";
        Console.Error.WriteLine(line);

        // An entry logged while the file is being opened (the data folder warns) goes to standard error only.
        if (writing)
        {
            return;
        }

        writing = true;
        try
        {
            lock (gate)
            {
                WriteToFile(line);
            }
        }
        finally
        {
            writing = false;
        }
    }

    private void WriteToFile(string line)
    {
        int generation = DataFolder.Generation;
        if (generation != writerGeneration)
        {
            Close();
            writerGeneration = generation;
            fileFailed = false;
        }

        if (fileFailed)
        {
            return;
        }

        try
        {
            writer ??= Open();
            writer.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
        }
        catch (Exception e) when (AtomicFile.IsFileError(e) || e is ObjectDisposedException)
        {
            fileFailed = true;
            Close();
            Console.Error.WriteLine($"[Warning] Could not write the log file, logging to standard error only: {e.Message}");
        }
    }

    private static StreamWriter Open()
    {
        string folder = DataFolder.Path;
        string path = Path.Combine(folder, FileName);
        var info = new FileInfo(path);
        if (info.Exists && info.Length > MaxSizeAtOpen)
        {
            File.Move(path, Path.Combine(folder, OldFileName), overwrite: true);
        }

        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    private void Close()
    {
        try
        {
            writer?.Dispose();
        }
        catch (Exception e) when (AtomicFile.IsFileError(e))
        {
        }

        writer = null;
    }
}
