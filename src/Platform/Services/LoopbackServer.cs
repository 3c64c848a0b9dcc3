/*
 * Serves fixed answers over real loopback sockets. The constructor binds a port and starts the
 * accept loop, which hands each connection to its own Serve task. Serve reads the request head,
 * records the target, looks its path up in the route table and writes one answer before closing.
 * The table and the request log are concurrent collections, so a test can add routes or read
 * requests while connections are being served. Dispose ends the accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Platform.Services;

/// <summary>
/// A small HTTP/1.1 server on the loopback interface, for tests that need real sockets: fixed answers by path,
/// every request recorded with its query string. Each connection serves one request and is closed.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener listener;
    /// <summary>
    /// Keyed by path without query and compared by exact case. HideLength leaves the Content-Length
    /// header out of the answer.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body, bool HideLength)> routes = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<string> requests = new();
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LoopbackServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Read only after Start: binding to port 0 makes the system pick a free port, and the real
        // number is known once the listener is bound.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>The address of <paramref name="path"/> ("/a/b.png") on this server.</summary>
    public string Url(string path) => "http://127.0.0.1:" + Port + (path.StartsWith('/') ? path : "/" + path);

    /// <summary>The paths asked for, with their query strings, in order.</summary>
    public IReadOnlyList<string> Requests => requests.ToArray();

    public int RequestCount => requests.Count;

    /// <summary>Answers <paramref name="path"/> (without query) with <paramref name="status"/> and <paramref name="body"/>; unknown paths get 404.</summary>
    public LoopbackServer Route(string path, int status, byte[] body, bool hideLength = false)
    {
        // A later call for the same path replaces the earlier answer. The path is stored as given,
        // so it needs the leading slash that a request target carries.
        routes[path] = (status, body ?? Array.Empty<byte>(), hideLength);
        return this;
    }

    public LoopbackServer Route(string path, int status, string body) => Route(path, status, Encoding.UTF8.GetBytes(body ?? ""));

    public void Dispose()
    {
        // Cancelling and stopping both end a pending accept, which AcceptLoop takes as its signal
        // to return. The token source is disposed last because the loop reads it, and the wait is
        // capped at two seconds.
        stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            // Not awaited, so a slow client does not hold up the next accept.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                NetworkStream stream = client.GetStream();
                string head = await ReadHead(stream).ConfigureAwait(false);
                // "GET /a.png?v=1 HTTP/1.1" gives the target "/a.png?v=1". A connection that
                // closes without sending anything gives an empty head and counts as a request for
                // "/".
                string[] parts = head.Split('\n')[0].Trim().Split(' ');
                string target = parts.Length > 1 ? parts[1] : "/";
                requests.Enqueue(target);
                int q = target.IndexOf('?');
                string path = q < 0 ? target : target[..q];
                (int status, byte[] body, bool hide) = routes.TryGetValue(path, out var r) ? r : (404, "Not Found"u8.ToArray(), false);
                var header = new StringBuilder();
                header.Append("HTTP/1.1 ").Append(status).Append(status is >= 200 and < 300 ? " OK" : " Error").Append("\r\n");
                header.Append("Content-Type: application/octet-stream\r\n");
                // Without a length the client finds the end of the body only when the connection
                // closes, which lets a test exercise downloads of unknown size.
                if (!hide)
                {
                    header.Append("Content-Length: ").Append(body.Length).Append("\r\n");
                }

                header.Append("Connection: close\r\n\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(header.ToString())).ConfigureAwait(false);
                await stream.WriteAsync(body).ConfigureAwait(false);
                await stream.FlushAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Reads byte by byte so that it stops exactly at the blank line ending the headers. It also
    /// stops at 16384 characters or when the client closes, and returns what it has by then.
    /// </summary>
    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 16384)
        {
            int n = await stream.ReadAsync(one).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            head.Append((char)one[0]);
            if (head.Length >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r')
            {
                break;
            }
        }

        return head.ToString();
    }
}
