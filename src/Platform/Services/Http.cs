namespace Platform.Services;

/// <summary>How a web request ended.</summary>
public enum HttpResult
{
    InProgress,
    Success,

    /// <summary>No answer: offline, unreachable, refused or malformed address, timed out, aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status.</summary>
    ProtocolError,

    /// <summary>The answer came but could not be used: too large, or not the content asked for.</summary>
    DataProcessingError,
}

/// <summary>What a request turns its answer into.</summary>
public enum HttpContentKind
{
    Bytes,
    Texture,
    AudioClip,
    File,
}

/// <summary>The audio formats a clip download may ask for; only uncompressed wave data decodes here.</summary>
public enum AudioFormat
{
    Unknown,
    Wav,
    Ogg,
    Mpeg,
}

/// <summary>One GET request: the address, what to make of the answer, and the most bytes it may bring.</summary>
public sealed class HttpRequest
{
    public HttpRequest(string url, HttpContentKind kind, long maxBytes)
    {
        Url = url ?? "";
        Kind = kind;
        MaxBytes = maxBytes > 0 ? maxBytes : Http.DefaultMaxBytes;
    }

    public string Url { get; }

    public HttpContentKind Kind { get; }

    public long MaxBytes { get; }

    public AudioFormat AudioFormat { get; init; }

    public bool StreamAudio { get; init; }

    public bool DecompressOnLoad { get; init; } = true;

    /// <summary>Where a file download goes; written only when the whole answer arrived with a success status.</summary>
    public string? FilePath { get; init; }
}

/// <summary>
/// The web requests of the game: GET for textures, audio clips, files written to a path and plain bytes, through the
/// current <see cref="IHttpPort"/> (the real HTTP client unless a test sets another). Addresses must be http, https or
/// the local bucket's own scheme; anything else, and a malformed address, comes back as a failed answer without a
/// request. The setting "offline" makes every request fail the same way.
/// </summary>
public static class Http
{
    public const long MegaByte = 1024 * 1024;
    public const long DefaultMaxBytes = 50 * MegaByte;
    public const string MalformedAddress = "Malformed address";
    public const string UnsupportedScheme = "Unsupported address scheme";
    public const string OfflineMessage = "No internet connection";

    private static readonly List<HttpOperation> Running = new();
    private static IHttpPort? port;

    private sealed class Service : IRuntimeService
    {
        // After the service queue, so answers it delivered this frame are seen this frame.
        public int Order => -80;

        public void OnFrameStart() => Publish();

        public void OnReset()
        {
            foreach (HttpOperation op in Running)
            {
                op.Abort();
            }

            Running.Clear();
            port = null;
        }
    }

    static Http() => Runtime.AddService(new Service());

    /// <summary>The transport; null puts the real HTTP client back.</summary>
    public static IHttpPort Port
    {
        get => port ??= RealHttpPort.Shared;
        set => port = value;
    }

    public static bool Offline => ServiceSettings.GetBool(ServiceSettings.Offline, false);

    /// <summary>Requests started since the last reset, refused ones included.</summary>
    public static int RequestsStarted { get; private set; }

    public static HttpOperation GetTexture(string url, long maxBytes = 16 * MegaByte) =>
        Send(new HttpRequest(url, HttpContentKind.Texture, maxBytes));

    public static HttpOperation GetAudioClip(string url, AudioFormat format, bool stream, bool decompress, long maxBytes = 16 * MegaByte) =>
        Send(new HttpRequest(url, HttpContentKind.AudioClip, maxBytes) { AudioFormat = format, StreamAudio = stream, DecompressOnLoad = decompress });

    public static HttpOperation GetFile(string url, string path, long maxBytes = DefaultMaxBytes) =>
        Send(new HttpRequest(url, HttpContentKind.File, maxBytes) { FilePath = path ?? throw new ArgumentNullException(nameof(path)) });

    public static HttpOperation GetBytes(string url, long maxBytes = DefaultMaxBytes) =>
        Send(new HttpRequest(url, HttpContentKind.Bytes, maxBytes));

    public static HttpOperation Send(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ServiceQueue.EnsureRunning();
        RequestsStarted++;
        var op = new HttpOperation(request);
        Running.Add(op);
        if (!TryParseAddress(request.Url, out Uri? uri, out string error))
        {
            op.Fail(HttpResult.ConnectionError, 0, error);
        }
        else if (Offline)
        {
            op.Fail(HttpResult.ConnectionError, 0, OfflineMessage);
        }
        else if (uri!.Scheme == CloudStorage.Scheme)
        {
            CloudStorage.Serve(uri, op);
        }
        else
        {
            op.Uri = uri;
            Port.Start(op);
        }

        return op;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http, https or bucket address.</summary>
    public static bool TryParseAddress(string? url, out Uri? uri, out string error)
    {
        uri = null;
        // A bare path parses as a file address; it is no address at all here.
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? parsed)
            || ((parsed.IsFile || parsed.IsUnc) && !url.TrimStart().StartsWith("file:", StringComparison.OrdinalIgnoreCase)))
        {
            error = MalformedAddress;
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != CloudStorage.Scheme)
        {
            error = UnsupportedScheme;
            return false;
        }

        if (parsed.Scheme != CloudStorage.Scheme && string.IsNullOrEmpty(parsed.Host))
        {
            error = MalformedAddress;
            return false;
        }

        uri = parsed;
        error = "";
        return true;
    }

    /// <summary>The address as it may be logged: no query string, fragment or user information, which may hold secrets.</summary>
    public static string Redact(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return "";
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && !string.IsNullOrEmpty(uri.Scheme))
        {
            try
            {
                return uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
            }
            catch (InvalidOperationException)
            {
            }
        }

        int cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    private static void Publish()
    {
        for (int i = Running.Count - 1; i >= 0; i--)
        {
            if (Running[i].Publish())
            {
                Running.RemoveAt(i);
            }
        }
    }
}

/// <summary>Carries out the transfer of an operation and reports through its Report and Complete calls, from any thread.</summary>
public interface IHttpPort
{
    void Start(HttpOperation operation);
}
