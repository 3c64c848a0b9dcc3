namespace Platform.Services;

/// <summary>
/// The local stand-in of the cloud file store: a folder stands for the bucket ("bucket" in the data folder, or the
/// setting "bucket_folder"). A reference gives a download address only for an existing file under that folder;
/// the address uses the bucket's own scheme, which the web requests serve from the folder.
/// </summary>
public sealed class CloudStorage
{
    public const string Scheme = "bucket";
    public const string Host = "local";
    public const string NotFoundMessage = "Object does not exist at location";

    private static CloudStorage? instance;

    static CloudStorage() => Runtime.AfterReset += () => instance = null;

    private CloudStorage()
    {
    }

    public static CloudStorage DefaultInstance => instance ??= new CloudStorage();

    /// <summary>The folder that stands for the bucket; a relative setting is taken inside the data folder.</summary>
    public static string Folder
    {
        get
        {
            string setting = ServiceSettings.GetString(ServiceSettings.BucketFolder, "bucket");
            try
            {
                return Path.GetFullPath(Path.IsPathRooted(setting) ? setting : Path.Combine(DataFolder.Path, setting));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return Path.Combine(DataFolder.Path, "bucket");
            }
        }
    }

    /// <summary>Address requests made since the last reset.</summary>
    public int AddressRequests { get; private set; }

    public StorageReference GetReference(string path) => new(this, path ?? "");

    /// <summary>The file under the bucket folder that <paramref name="path"/> names; false for a path that would leave it.</summary>
    public static bool TryResolve(string path, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(path) || path.Contains('\\') || path.Contains('\0') || Path.IsPathRooted(path))
        {
            return false;
        }

        char[] invalid = Path.GetInvalidFileNameChars();
        foreach (string segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.IndexOfAny(invalid) >= 0)
            {
                return false;
            }
        }

        string root = Folder;
        string full = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar)));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return false;
        }

        fullPath = full;
        return true;
    }

    internal ServiceTask<Uri> DownloadUrl(string path)
    {
        AddressRequests++;
        var task = new ServiceTask<Uri>();
        bool found = TryResolve(path, out string full) && File.Exists(full);
        ServiceQueue.Post(() =>
        {
            if (found)
            {
                task.Complete(new Uri(Scheme + "://" + Host + "/" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal)));
            }
            else
            {
                task.Finish(TaskOutcome.Fail, NotFoundMessage);
            }
        });
        return task;
    }

    /// <summary>Answers a web request for a bucket address from the folder, at the next frame.</summary>
    internal static void Serve(Uri uri, HttpOperation op)
    {
        string path = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        ServiceQueue.Post(() =>
        {
            if (uri.Host != Host || !TryResolve(path, out string full) || !File.Exists(full))
            {
                op.Complete(404, "Not Found"u8.ToArray());
                return;
            }

            var info = new FileInfo(full);
            if (info.Length > op.Request.MaxBytes)
            {
                op.Fail(HttpResult.DataProcessingError, 200, HttpOperation.TooLargeMessage(op.Request.MaxBytes));
                return;
            }

            if (!AtomicFile.TryReadAllBytes(full, out byte[] bytes))
            {
                op.Complete(500, Array.Empty<byte>());
                return;
            }

            op.Complete(200, bytes);
        });
    }
}

/// <summary>A path in the bucket.</summary>
public sealed class StorageReference
{
    private readonly CloudStorage storage;

    internal StorageReference(CloudStorage storage, string path)
    {
        this.storage = storage;
        Path = path;
    }

    public string Path { get; }

    /// <summary>The address to download the file from; fails for a path outside the bucket or without a file.</summary>
    public ServiceTask<Uri> GetDownloadUrlAsync() => storage.DownloadUrl(Path);
}
