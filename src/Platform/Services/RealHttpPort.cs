/*
 * Performs an operation's GET on a pool thread and gathers the body in memory before handing it
 * over. Start checks its arguments on the caller's thread, then RunAsync does the transfer and
 * reports progress and outcome through the operation alone. The constructor's client, with its
 * connection pool and timeout, serves all requests of an instance.
 */
using System.Net;

namespace Platform.Services;

/// <summary>The web port over the real HTTP client: the transfer runs off the main thread and stops at the size limit.</summary>
public sealed class RealHttpPort : IHttpPort
{
    /// <summary>
    /// Built on first use, so a later change of the timeout setting does not reach it.
    /// </summary>
    private static RealHttpPort? shared;

    private readonly HttpClient client;

    public RealHttpPort(TimeSpan timeout)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        client = new HttpClient(handler) { Timeout = timeout };
    }

    /// <summary>One client for the process, with the timeout of the setting "http_timeout" (30 s by default).</summary>
    public static RealHttpPort Shared =>
        shared ??= new RealHttpPort(TimeSpan.FromSeconds(ServiceSettings.GetFloat(ServiceSettings.HttpTimeout, 30f, 1f, 600f)));

    public void Start(HttpOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        Uri uri = operation.Uri ?? throw new InvalidOperationException("The operation has no address.");
        // Nobody awaits the task, so RunAsync turns the expected exceptions into Fail calls.
        _ = Task.Run(() => RunAsync(operation, uri));
    }

    private async Task RunAsync(HttpOperation op, Uri uri)
    {
        long max = op.Request.MaxBytes;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using HttpResponseMessage response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, op.Cancellation).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            // Refuses an oversized body before reading it; without a declared length the
            // comparison is false and the running total decides.
            if (length > max)
            {
                op.Fail(HttpResult.DataProcessingError, code, HttpOperation.TooLargeMessage(max));
                return;
            }

            await using Stream body = await response.Content.ReadAsStreamAsync(op.Cancellation).ConfigureAwait(false);
            // A declared 5000 bytes reserves 5000; a length that is absent, zero or at least 1 MiB
            // starts at 81920 and grows with the data received.
            using var buffer = new MemoryStream(length is > 0 and < 1 << 20 ? (int)length.Value : 81920);
            var chunk = new byte[81920];
            long total = 0;
            while (true)
            {
                int n = await body.ReadAsync(chunk, op.Cancellation).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }

                total += n;
                // Checked before the write, so the buffer never exceeds the limit.
                if (total > max)
                {
                    op.Fail(HttpResult.DataProcessingError, code, HttpOperation.TooLargeMessage(max));
                    return;
                }

                buffer.Write(chunk, 0, n);
                op.ReportProgress((ulong)total, length ?? -1);
            }

            // HTTP error statuses such as 404 also end here, with their code and body.
            op.Complete(code, buffer.ToArray());
        }
        catch (OperationCanceledException)
        {
            // A client timeout raises this exception too; the operation's token tells the two
            // apart.
            op.Fail(HttpResult.ConnectionError, 0, op.Cancellation.IsCancellationRequested ? "Request aborted" : "Request timed out");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or NotSupportedException)
        {
            op.Fail(HttpResult.ConnectionError, 0, "Cannot connect to destination host");
        }
    }
}
