using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Whole-file reads and writes. A write goes to a temporary file of its own beside the target, is flushed to
/// disk and then renamed over the target, so a crash or a failed write never leaves a half-written file.
/// Failures are logged and answered with false; no exception escapes.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static int tempCounter;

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
        if (TryWriteAllBytes(path, bytes, out string? error))
        {
            return true;
        }

        Log.Error(error!);
        return false;
    }

    /// <summary>The same write without logging: the reason of a failure comes back in <paramref name="error"/>. Safe on any thread.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        string target;
        string temp;
        try
        {
            target = Path.GetFullPath(path);
            temp = TempPathFor(target);
        }
        catch (Exception e) when (IsFileError(e))
        {
            error = $"Could not write {path}: {e.Message}";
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

                // On disk before the rename: a crash right after it must not leave an empty file in place.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            // Only remove what this call made: something else may sit at the temporary path.
            string? cleanup = null;
            if (tempCreated)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception c) when (IsFileError(c))
                {
                    cleanup = $" (and could not remove {temp}: {c.Message})";
                }
            }

            error = $"Could not write {target}: {e.Message}{cleanup}";
            return false;
        }
    }

    /// <summary>
    /// Keeps a copy of <paramref name="path"/> (or moves it, when <paramref name="move"/>) under the first free name of
    /// path + suffix, path + suffix + ".1", ".2"..., so no earlier copy is replaced. False, with the reason, when it could not.
    /// </summary>
    public static bool TryKeepAside(string path, string suffix, bool move, out string aside, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(suffix);
        error = null;
        for (int n = 0; n < 10_000; n++)
        {
            aside = n == 0 ? path + suffix : path + suffix + "." + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside))
            {
                continue;
            }

            try
            {
                if (move)
                {
                    File.Move(path, aside, overwrite: false);
                }
                else
                {
                    File.Copy(path, aside, overwrite: false);
                }

                return true;
            }
            catch (Exception e) when (IsFileError(e))
            {
                error = e.Message;
                return false;
            }
        }

        aside = path + suffix;
        error = "every numbered name is taken";
        return false;
    }

    /// <summary>Removes the temporary files that writes in <paramref name="folder"/> left behind when their process died.</summary>
    public static void DeleteLeftoverTemporaries(string folder)
    {
        string[] candidates;
        try
        {
            candidates = Directory.GetFiles(folder, "*" + TempSuffix);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return;
        }

        foreach (string file in candidates)
        {
            if (!IsOwnTemporaryName(Path.GetFileName(file)))
            {
                continue;
            }

            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (IsFileError(e))
            {
                Log.Warning($"Could not remove the leftover {file}: {e.Message}");
            }
        }
    }

    /// <summary>Reads a whole text file; a byte-order mark decides the encoding, else <paramref name="encoding"/> (UTF-8 by default).</summary>
    public static bool TryReadAllText(string path, out string text, Encoding? encoding = null) => TryReadAllText(path, out text, out _, encoding);

    /// <summary>The same, with the reason of a failure.</summary>
    public static bool TryReadAllText(string path, out string text, out string? error, Encoding? encoding = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            text = File.ReadAllText(path, encoding ?? Utf8NoBom);
            error = null;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            text = "";
            error = e.Message;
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

    // "<target>.<process>-<count>.tmp": two writers of one file, in one process or two, never share a temporary file.
    private static string TempPathFor(string target) =>
        string.Create(
            CultureInfo.InvariantCulture,
            $"{target}.{Environment.ProcessId}-{Interlocked.Increment(ref tempCounter)}{TempSuffix}");

    internal static bool IsOwnTemporaryName(string name)
    {
        if (!name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        ReadOnlySpan<char> stem = name.AsSpan(0, name.Length - TempSuffix.Length);
        int dot = stem.LastIndexOf('.');
        if (dot <= 0)
        {
            return false;
        }

        ReadOnlySpan<char> tag = stem[(dot + 1)..];
        int dash = tag.IndexOf('-');
        return dash > 0
            && int.TryParse(tag[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && int.TryParse(tag[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out _);
    }
}
