namespace Platform.Services;

/// <summary>Whether the device has what the hosted services need; only <see cref="Available"/> lets them start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The local stand-in of the hosted services' app: its dependency check answers the status the setting "dependency_status" gives (0, available, by default).</summary>
public static class HostedApp
{
    public static int ChecksStarted { get; private set; }

    static HostedApp() => Runtime.AfterReset += () => ChecksStarted = 0;

    public static ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        int raw = ServiceSettings.GetInt(ServiceSettings.DependencyStatus, 0);
        DependencyStatus status = Enum.IsDefined(typeof(DependencyStatus), raw) ? (DependencyStatus)raw : DependencyStatus.UnavailableOther;
        var task = new ServiceTask<DependencyStatus>();
        ServiceQueue.Post(() => task.Complete(status));
        return task;
    }
}

/// <summary>A new registration token of the messaging service.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    internal TokenReceivedEventArgs(string token) => Token = token;

    public string Token { get; }
}

/// <summary>A message pushed to the app.</summary>
public sealed class PushMessage
{
    internal PushMessage(string from, string body)
    {
        From = from;
        Body = body;
    }

    public string From { get; }

    public string Body { get; }
}

/// <summary>A message that reached the app.</summary>
public sealed class MessageReceivedEventArgs : EventArgs
{
    internal MessageReceivedEventArgs(PushMessage message) => Message = message;

    public PushMessage Message { get; }
}

/// <summary>
/// The local stand-in of push messaging: a registration token arrives once, soon after the first listener joins;
/// no message arrives by itself, but the console command "push_message SENDER [TEXT]" raises one.
/// </summary>
public static class Messaging
{
    public const string ConsoleCommand = "push_message";

    private static readonly object Sender = new();
    private static EventHandler<TokenReceivedEventArgs>? tokenReceived;
    private static EventHandler<MessageReceivedEventArgs>? messageReceived;
    private static bool tokenSent;

    static Messaging() => Runtime.AfterReset += () =>
    {
        tokenReceived = null;
        messageReceived = null;
        tokenSent = false;
    };

    public static event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            tokenReceived += value;
            if (!tokenSent && value != null)
            {
                tokenSent = true;
                string token = Guid.NewGuid().ToString("N");
                ServiceQueue.Post(() => tokenReceived?.Invoke(Sender, new TokenReceivedEventArgs(token)));
            }
        }

        remove => tokenReceived -= value;
    }

    public static event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            messageReceived += value;
            if (!DebugConsole.IsRegistered(ConsoleCommand))
            {
                DebugConsole.Register(ConsoleCommand, "Pushes a message to the app: sender, then the text", Push);
            }
        }

        remove => messageReceived -= value;
    }

    /// <summary>Delivers a message on the main thread at the next frame.</summary>
    public static void Deliver(string from, string body)
    {
        var message = new PushMessage(from ?? "", body ?? "");
        ServiceQueue.Post(() => messageReceived?.Invoke(Sender, new MessageReceivedEventArgs(message)));
    }

    private static void Push(string line)
    {
        string text = (line ?? "").Trim();
        int split = text.IndexOf(' ');
        Deliver(split < 0 ? text : text[..split], split < 0 ? "" : text[(split + 1)..].Trim());
    }
}
