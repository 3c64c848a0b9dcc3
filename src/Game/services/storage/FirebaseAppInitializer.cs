using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem;

/// <summary>Makes sure, once per process, that the device has what the hosted services need, then listens to push messaging.</summary>
public static class FirebaseAppInitializer
{
    public static bool isInitialized;

    private static bool listening;

    static FirebaseAppInitializer() => Runtime.AfterReset += () =>
    {
        isInitialized = false;
        listening = false;
    };

    public static void Init(Action? onComplete, Action? onFail)
    {
        if (isInitialized)
        {
            onComplete?.Invoke();
            return;
        }

        HostedApp.CheckAndFixDependenciesAsync().ContinueOnMainThread(task =>
        {
            if (!task.IsCompletedSuccessfully || task.Result != DependencyStatus.Available)
            {
                onFail?.Invoke();
                return;
            }

            isInitialized = true;

            // Two checks may overlap; the listeners still go on once.
            if (!listening)
            {
                listening = true;
                Messaging.TokenReceived += OnTokenReceived;
                Messaging.MessageReceived += OnMessageReceived;
            }

            onComplete?.Invoke();
        });
    }

    /// <summary>The token is a secret of the device: only its arrival is logged.</summary>
    public static void OnTokenReceived(object? sender, TokenReceivedEventArgs token) => Log.Info("Received Registration Token: ");

    public static void OnMessageReceived(object? sender, MessageReceivedEventArgs e) => Log.Info("Received a new message from: " + e.Message.From);
}
