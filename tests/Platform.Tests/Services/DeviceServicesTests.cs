/*
 * Tests notification settings and schedules, the store and settings pages, the Android bridge, the
 * dependency check and push messages. Answers come through callbacks, events or tasks once frames
 * run, so a test asks first, steps the runtime and then asserts. Entries in ServiceSettings choose
 * which answer comes, or whether one comes.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class DeviceServicesTests : ServiceTest
{
    [Theory]
    [InlineData(null, NotificationSettings.Authorized)]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    public void The_notification_answer_comes_at_the_next_frame_with_the_set_status(string? setting, int status)
    {
        // A null setting stands for no choice and yields the default, Authorized.
        ServiceSettings.Set(ServiceSettings.NotificationStatus, setting);
        NotificationSettings? answer = null;
        NativeKit.GetNotificationSettings(s => answer = s);
        // Still null straight after the call: the callback must not run inside
        // GetNotificationSettings.
        Assert.Null(answer);

        Runtime.Frame(Dt);

        Assert.Equal(status, answer!.AuthorizationStatus);
    }

    [Fact]
    public void A_withheld_notification_answer_never_comes()
    {
        ServiceSettings.Set(ServiceSettings.NotificationAnswer, "withhold");
        bool answered = false;
        NativeKit.GetNotificationSettings(_ => answered = true);
        // An ordinary answer takes one frame, so ten without one show that it is withheld rather
        // than late.
        Runtime.Frames(10, Dt);

        Assert.False(answered);
    }

    [Fact]
    public void Scheduled_notifications_are_kept_in_a_file_replaced_by_identifier_and_cancelled()
    {
        NativeKit.Schedule(new LocalNotification { Identifier = "missing_you", Title = "T", Body = "B", Interval = TimeSpan.FromDays(1) });
        // Reusing the identifier replaces the first entry where it stands: the list keeps
        // "missing_you" ahead of "other", now with the title T2.
        NativeKit.Schedule(new LocalNotification { Identifier = "missing_you", Title = "T2", Interval = TimeSpan.FromDays(1) });
        NativeKit.Schedule(new LocalNotification { Identifier = "other", Interval = TimeSpan.FromHours(1) });
        // The path is read before Reset and set again afterwards, so the schedule has to come back
        // from the file in that folder.
        string folder = DataFolder.Path;
        Runtime.Reset();
        DataFolder.Override(folder);

        Assert.Equal(new[] { "missing_you", "other" }, NativeKit.Scheduled.Select(n => n.Identifier));
        Assert.Equal("T2", NativeKit.Scheduled[0].Title);
        Assert.Equal(TimeSpan.FromDays(1), NativeKit.Scheduled[0].Interval);

        NativeKit.Cancel("missing_you");
        Assert.Equal("other", Assert.Single(NativeKit.Scheduled).Identifier);
    }

    [Fact]
    public void Store_and_settings_pages_are_logged_and_the_android_bridge_only_logs_off_android()
    {
        using var log = LogCapture.Install();
        NativeKit.OpenAppStorePage();
        NativeKit.OpenAppSettings();

        Assert.Equal(new[] { NativeKit.StorePage, NativeKit.SettingsPage }, NativeKit.OpenedPages);
        Assert.False(AndroidBridge.StartPackageActivity("android.settings.APPLICATION_DETAILS_SETTINGS", "android.intent.category.DEFAULT", 0x10000000));
        Assert.True(log.Contains(LogType.Warning, AndroidBridge.NotAvailableMessage));
    }

    [Fact]
    public void The_dependency_check_answers_the_set_status()
    {
        ServiceTask<DependencyStatus> ok = HostedApp.CheckAndFixDependenciesAsync();
        // Changed after the first call but before any frame. The first task still answers
        // Available, so the status is taken at the call and not at completion.
        ServiceSettings.Set(ServiceSettings.DependencyStatus, "3");
        ServiceTask<DependencyStatus> missing = HostedApp.CheckAndFixDependenciesAsync();
        Runtime.Frame(Dt);

        Assert.Equal(DependencyStatus.Available, ok.Result);
        Assert.Equal(DependencyStatus.UnavailableMissing, missing.Result);
    }

    [Fact]
    public void A_token_arrives_once_and_the_console_raises_a_message_with_its_sender()
    {
        var tokens = new List<string>();
        PushMessage? message = null;
        Messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        // Two handlers on purpose: two equal entries after three frames mean that the event was
        // raised once for both.
        Messaging.TokenReceived += (_, e) => tokens.Add(e.Token);
        Messaging.MessageReceived += (_, e) => message = e.Message;
        Runtime.Frames(3, Dt);

        // The first word after the command becomes the sender and the rest, spaces included, the
        // body.
        Assert.True(DebugConsole.Run("push_message news Hello there"));
        Runtime.Frame(Dt);

        Assert.Equal(2, tokens.Count);
        Assert.Equal(tokens[0], tokens[1]);
        Assert.Equal("news", message!.From);
        Assert.Equal("Hello there", message.Body);
    }
}
