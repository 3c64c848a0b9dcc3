using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Services;

/// <summary>The notification permission as the device reports it: 0 not yet asked, 1 denied, anything else allowed.</summary>
public sealed class NotificationSettings
{
    public const int NotDetermined = 0;
    public const int Denied = 1;
    public const int Authorized = 2;

    internal NotificationSettings(int status) => AuthorizationStatus = status;

    public int AuthorizationStatus { get; }
}

/// <summary>A local notification: shown once (or repeating) after a time interval.</summary>
public sealed class LocalNotification
{
    public string Identifier { get; init; } = "";

    public string Title { get; init; } = "";

    public string Body { get; init; } = "";

    public TimeSpan Interval { get; init; }

    public bool Repeats { get; init; }

    /// <summary>When it is due, in UTC; set when scheduled.</summary>
    public DateTime DueUtc { get; internal set; }
}

/// <summary>
/// The local stand-in of the native-services kit. The notification-settings answer comes at the next frame with the
/// status of the setting "notification_status" (2, allowed, by default), or never when "notification_answer" is
/// "withhold". Scheduled notifications are kept in "notifications.json"; the store and settings pages are logged and recorded.
/// </summary>
public static class NativeKit
{
    public const string NotificationsFileName = "notifications.json";
    public const string StorePage = "store";
    public const string SettingsPage = "settings";

    private static readonly List<string> Opened = new();
    private static List<LocalNotification>? scheduled;
    private static int scheduledGeneration = -1;

    static NativeKit() => Runtime.AfterReset += () =>
    {
        Opened.Clear();
        scheduled = null;
        scheduledGeneration = -1;
    };

    /// <summary>The pages asked for, oldest first.</summary>
    public static IReadOnlyList<string> OpenedPages => Opened;

    public static IReadOnlyList<LocalNotification> Scheduled => Notifications();

    public static void GetNotificationSettings(Action<NotificationSettings> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        if (ServiceSettings.GetChoice(ServiceSettings.NotificationAnswer, "answer", "answer", "withhold") == "withhold")
        {
            return;
        }

        int status = ServiceSettings.GetInt(ServiceSettings.NotificationStatus, NotificationSettings.Authorized);
        ServiceQueue.Post(() => onAnswer(new NotificationSettings(status)));
    }

    /// <summary>Schedules <paramref name="notification"/>; one with the same identifier is replaced.</summary>
    public static void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        List<LocalNotification> list = Notifications();
        list.RemoveAll(n => n.Identifier == notification.Identifier);
        notification.DueUtc = Clock.UtcNow + notification.Interval;
        list.Add(notification);
        Save();
        Log.Info("Local notification \"" + notification.Identifier + "\" scheduled in " + notification.Interval);
    }

    public static void Cancel(string identifier)
    {
        if (Notifications().RemoveAll(n => n.Identifier == identifier) > 0)
        {
            Save();
        }
    }

    public static void OpenAppStorePage() => Open(StorePage, "The app's store page would open here");

    public static void OpenAppSettings() => Open(SettingsPage, "The app's settings page would open here");

    private static void Open(string page, string line)
    {
        Opened.Add(page);
        Log.Info(line);
    }

    private static List<LocalNotification> Notifications()
    {
        if (scheduled != null && scheduledGeneration == DataFolder.Generation)
        {
            return scheduled;
        }

        scheduledGeneration = DataFolder.Generation;
        scheduled = new List<LocalNotification>();
        string path = DataFolder.PathOf(NotificationsFileName);
        if (!File.Exists(path) || !AtomicFile.TryReadAllText(path, out string text))
        {
            return scheduled;
        }

        try
        {
            if (JsonNode.Parse(text) is JsonArray list)
            {
                foreach (JsonNode? n in list)
                {
                    if (n is JsonObject o)
                    {
                        scheduled.Add(new LocalNotification
                        {
                            Identifier = (string?)o["identifier"] ?? "",
                            Title = (string?)o["title"] ?? "",
                            Body = (string?)o["body"] ?? "",
                            Interval = TimeSpan.FromSeconds((double?)o["interval_seconds"] ?? 0),
                            Repeats = (bool?)o["repeats"] ?? false,
                            DueUtc = DateTime.TryParse((string?)o["due_utc"], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out DateTime due) ? due : default,
                        });
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning(NotificationsFileName + " is malformed; no notification is scheduled");
            scheduled.Clear();
        }

        return scheduled;
    }

    private static void Save()
    {
        var list = new JsonArray();
        foreach (LocalNotification n in scheduled!)
        {
            list.Add(new JsonObject
            {
                ["identifier"] = n.Identifier,
                ["title"] = n.Title,
                ["body"] = n.Body,
                ["interval_seconds"] = n.Interval.TotalSeconds,
                ["repeats"] = n.Repeats,
                ["due_utc"] = n.DueUtc.ToString("o", System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        AtomicFile.WriteAllText(DataFolder.PathOf(NotificationsFileName), list.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}

/// <summary>The engine's bridge to Android system classes; off Android it logs and does nothing.</summary>
public static class AndroidBridge
{
    public const string NotAvailableMessage = "The Android system bridge is not available on this platform";

    /// <summary>Starts the system activity of <paramref name="action"/> for the app's package; false when it could not.</summary>
    public static bool StartPackageActivity(string action, string category, int flags)
    {
        if (Application.Platform != RuntimePlatform.Android)
        {
            Log.Warning(NotAvailableMessage + " (" + action + ")");
            return false;
        }

        // No Android runtime sits under the desktop build even when it pretends to be one.
        Log.Info("Android activity " + action + " started");
        return true;
    }
}
