using System.Text;

namespace Platform;

/// <summary>
/// Whole-file reads and writes. A write goes to a temporary file beside the target, is flushed to disk
/// and then renamed over the target, so a crash or a failed write never leaves a half-written file.
/// Failures are logged and answered with false; no exception escapes.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> in <paramref name="encoding"/> (UTF-8 by default), without a byte-order mark.</summary>
    public static bool WriteAllText(string path, string text, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(text);
        return WriteAllBytes(path, (encoding ?? Utf8NoBom).GetBytes(text));
    }

    public static bool WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        return WriteAllBytes(path, bytes.AsSpan());
    }

    public static bool WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        string target;
        string temp;
        try
        {
            target = Path.GetFullPath(path);
            temp = target + TempSuffix;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Log.Error($"Could not write {path}: {e.Message}");
            return false;
        }

        bool tempCreated = false;
        try
        {
            string? dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                tempCreated = true;
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Only remove what this call made: something else may sit at the temporary path.
            if (tempCreated)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (IsFileError(cleanup))
                {
                    Log.Warning($"Could not remove {temp}: {cleanup.Message}");
                }
            }

            Log.Error($"Could not write {target}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a whole text file; a byte-order mark decides the encoding, else <paramref name="encoding"/> (UTF-8 by default).</summary>
    public static bool TryReadAllText(string path, out string text, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            text = File.ReadAllText(path, encoding ?? Utf8NoBom);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            text = "";
            return false;
        }
    }

    public static bool TryReadAllBytes(string path, out byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            bytes = Array.Empty<byte>();
            return false;
        }
    }

    internal static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;
}
