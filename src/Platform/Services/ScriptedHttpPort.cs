namespace Platform.Services;

/// <summary>
/// A web port for tests: answers scripted per address (exact, or by the address without its query string), spread
/// over a number of frames with progress; an address without an answer gets 404. Every request is recorded.
/// </summary>
public sealed class ScriptedHttpPort : IHttpPort
{
    private sealed class Answer
    {
        public long Status;
        public byte[] Body = Array.Empty<byte>();
        public string? NetworkError;
        public int Frames = 1;
        public bool Withheld;
    }

    private readonly Dictionary<string, Queue<Answer>> answers = new(StringComparer.Ordinal);
    private readonly List<string> requests = new();

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Requests => requests;

    public int RequestCount(string url) => requests.Count(r => r == url || Http.Redact(r) == url);

    /// <summary>Answers <paramref name="url"/> with a status and body; several answers for one address are used in turn, the last one then repeats.</summary>
    public ScriptedHttpPort Reply(string url, long status, byte[] body, int frames = 1)
    {
        Queue(url, new Answer { Status = status, Body = body ?? Array.Empty<byte>(), Frames = Math.Max(1, frames) });
        return this;
    }

    public ScriptedHttpPort Reply(string url, long status, string body, int frames = 1) =>
        Reply(url, status, System.Text.Encoding.UTF8.GetBytes(body ?? ""), frames);

    /// <summary>Makes requests for <paramref name="url"/> fail as if the network were down.</summary>
    public ScriptedHttpPort FailNetwork(string url, string error = "Cannot resolve destination host", int frames = 1)
    {
        Queue(url, new Answer { NetworkError = error, Frames = Math.Max(1, frames) });
        return this;
    }

    /// <summary>Requests for <paramref name="url"/> never get an answer.</summary>
    public ScriptedHttpPort Withhold(string url)
    {
        Queue(url, new Answer { Withheld = true });
        return this;
    }

    public void Start(HttpOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        requests.Add(operation.Url);
        Answer answer = Take(operation.Url) ?? new Answer { Status = 404, Body = "Not Found"u8.ToArray() };
        if (answer.Withheld)
        {
            return;
        }

        Step(operation, answer, 1);
    }

    private static void Step(HttpOperation op, Answer answer, int frame)
    {
        ServiceQueue.Post(() =>
        {
            if (frame < answer.Frames)
            {
                long total = answer.Body.LongLength;
                op.ReportProgress((ulong)(total * frame / answer.Frames), total);
                Step(op, answer, frame + 1);
                return;
            }

            if (answer.NetworkError != null)
            {
                op.Fail(HttpResult.ConnectionError, 0, answer.NetworkError);
            }
            else if (answer.Body.LongLength > op.Request.MaxBytes)
            {
                op.Fail(HttpResult.DataProcessingError, answer.Status, HttpOperation.TooLargeMessage(op.Request.MaxBytes));
            }
            else
            {
                op.Complete(answer.Status, answer.Body);
            }
        });
    }

    private void Queue(string url, Answer answer)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!answers.TryGetValue(url, out Queue<Answer>? q))
        {
            answers[url] = q = new Queue<Answer>();
        }

        q.Enqueue(answer);
    }

    private Answer? Take(string url)
    {
        if (!answers.TryGetValue(url, out Queue<Answer>? q) && !answers.TryGetValue(Http.Redact(url), out q))
        {
            return null;
        }

        return q.Count > 1 ? q.Dequeue() : q.Peek();
    }
}
