using Platform.Audio;
using Platform.UI;

namespace Platform.Services;

/// <summary>
/// One running web request. Its state (done, progress, result, code, bytes, error, content) changes only at the start
/// of a frame, on the main thread, whatever thread the transfer runs on; yield it from a routine to wait for its end.
/// </summary>
public sealed class HttpOperation : IWaitable
{
    private readonly object gate = new();
    private readonly CancellationTokenSource cancel = new();

    // Written by the transfer, published by the frame loop.
    private float liveProgress;
    private ulong liveBytes;
    private bool liveDone;
    private HttpResult liveResult = HttpResult.InProgress;
    private long liveCode;
    private string? liveError;
    private byte[]? liveData;
    private object? liveContent;

    internal HttpOperation(HttpRequest request) => Request = request;

    public HttpRequest Request { get; }

    public string Url => Request.Url;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1 while the body arrives (0 while its length is unknown); 1 once done.</summary>
    public float DownloadProgress { get; private set; }

    public ulong DownloadedBytes { get; private set; }

    public long ResponseCode { get; private set; }

    public HttpResult Result { get; private set; } = HttpResult.InProgress;

    /// <summary>Why the request failed; null while running and on success.</summary>
    public string? Error { get; private set; }

    /// <summary>The body (also an error status's body); none for file downloads.</summary>
    public byte[]? Data { get; private set; }

    public string Text => Data == null ? "" : System.Text.Encoding.UTF8.GetString(Data);

    public Texture2D? Texture { get; private set; }

    /// <summary>The clip of an audio download; none when the answer held no clip it could read.</summary>
    public AudioClip? AudioClip { get; private set; }

    /// <summary>The written file of a successful file download.</summary>
    public string? FilePath { get; private set; }

    public bool IsReleased { get; private set; }

    /// <summary>Whether the answer was refused for being larger than the request allows.</summary>
    public bool ExceededLimit => Result == HttpResult.DataProcessingError && Error != null && Error.StartsWith(TooLargePrefix, StringComparison.Ordinal);

    /// <summary>Ends on the transfer's failures: a network error, an error status, or an unusable answer.</summary>
    public bool Failed => IsDone && Result != HttpResult.Success;

    internal Uri? Uri { get; set; }

    /// <summary>Cancelled when the operation is released before its end.</summary>
    public CancellationToken Cancellation => cancel.Token;

    /// <summary>Lets go of the answer; a running transfer is aborted.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        Abort();
        Data = null;
        Texture = null;
        AudioClip = null;
    }

    /// <summary>The transfer's progress: bytes so far and, when the length is known, the share of it.</summary>
    public void ReportProgress(ulong bytes, long totalBytes)
    {
        lock (gate)
        {
            if (liveDone)
            {
                return;
            }

            liveBytes = bytes;
            liveProgress = totalBytes > 0 ? Math.Clamp((float)((double)bytes / totalBytes), 0f, 1f) : 0f;
        }
    }

    /// <summary>The server answered with <paramref name="status"/> and <paramref name="body"/>; the answer is turned into the content asked for.</summary>
    public void Complete(long status, byte[] body)
    {
        body ??= Array.Empty<byte>();
        if (body.LongLength > Request.MaxBytes)
        {
            Fail(HttpResult.DataProcessingError, status, TooLargeMessage(Request.MaxBytes));
            return;
        }

        if (status < 200 || status > 299)
        {
            Finish(HttpResult.ProtocolError, status, "HTTP/1.1 " + status + " error", body, null);
            return;
        }

        switch (Request.Kind)
        {
            case HttpContentKind.Texture:
                Texture2D? texture = PngCodec.Decode(body, Redact());
                if (texture == null)
                {
                    Finish(HttpResult.DataProcessingError, status, "The answer is not an image this client can read", null, null);
                    return;
                }

                Finish(HttpResult.Success, status, null, body, texture);
                return;
            case HttpContentKind.AudioClip:
                // An answer with no readable clip is still a successful request; the caller sees no clip.
                AudioClip? clip = Request.AudioFormat is AudioFormat.Wav or AudioFormat.Unknown ? WavCodec.Decode(body, Redact()) : null;
                Finish(HttpResult.Success, status, null, body, clip);
                return;
            case HttpContentKind.File:
                string? written = WriteFile(body, out string? error);
                if (written == null)
                {
                    Finish(HttpResult.DataProcessingError, status, error, null, null);
                    return;
                }

                Finish(HttpResult.Success, status, null, null, written);
                return;
            default:
                Finish(HttpResult.Success, status, null, body, null);
                return;
        }
    }

    /// <summary>The request failed before a usable answer.</summary>
    public void Fail(HttpResult result, long status, string error) => Finish(result, status, error ?? "Request failed", null, null);

    internal static string TooLargeMessage(long max) => TooLargePrefix + max + " bytes allowed";

    private const string TooLargePrefix = "The answer is larger than the ";

    internal void Abort()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }

        Fail(HttpResult.ConnectionError, 0, "Request aborted");
    }

    /// <summary>Copies the transfer's state into view; true once done.</summary>
    internal bool Publish()
    {
        lock (gate)
        {
            if (IsDone)
            {
                return true;
            }

            DownloadedBytes = liveBytes;
            DownloadProgress = liveProgress;
            if (!liveDone)
            {
                return false;
            }

            Result = liveResult;
            ResponseCode = liveCode;
            Error = liveError;
            if (!IsReleased)
            {
                Data = liveData;
                Texture = liveContent as Texture2D;
                AudioClip = liveContent as AudioClip;
                FilePath = liveContent as string;
            }

            DownloadProgress = 1f;
            IsDone = true;
            liveData = null;
            liveContent = null;
            return true;
        }
    }

    private void Finish(HttpResult result, long code, string? error, byte[]? data, object? content)
    {
        lock (gate)
        {
            if (liveDone)
            {
                return;
            }

            liveDone = true;
            liveResult = result;
            liveCode = code;
            liveError = error;
            liveData = data;
            liveContent = content;
            if (data != null)
            {
                liveBytes = (ulong)data.LongLength;
            }
        }
    }

    private string Redact() => Http.Redact(Request.Url);

    // Written beside the target, then moved over it: a failed answer never replaces a good file.
    private string? WriteFile(byte[] body, out string? error) =>
        AtomicFile.TryWriteAllBytes(Request.FilePath!, body, out error) ? System.IO.Path.GetFullPath(Request.FilePath!) : null;
}
