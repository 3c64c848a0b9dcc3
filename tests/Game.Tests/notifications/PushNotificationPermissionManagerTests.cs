/*
 * Checks what the notification permission manager does for each answer to the permission request:
 * it opens a settings panel, schedules a reminder or does nothing. Create builds a manager with a
 * closed panel and runs two frames, after which the tests look at the panel, the stored day and
 * the scheduled notifications. Relaunch imitates a new process that keeps its stored preferences,
 * which matters because the panel is limited both by date and per process.
 */
using Platform;
using Platform.Services;
using Tavik.Extension;

namespace Game.Tests.Notifications;

public sealed class PushNotificationPermissionManagerTests : GameTest
{
    private static readonly DateTime Day = new(2024, 6, 10, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Belongs to the latest Create call, so assertions after a second call no longer see the first
    /// panel.
    /// </summary>
    private SceneObject panel = null!;

    private PushNotificationPermissionManager Create(string title = "", string body = "")
    {
        panel = new SceneObject("NotiPanel");
        panel.SetActive(false);
        var m = new SceneObject("Noti").AddComponent<PushNotificationPermissionManager>();
        // Set after AddComponent but before the frames, so the manager can use these values only
        // from code that runs in a frame.
        m.notificationSettingPopup = panel;
        m.missingYouTitle = title;
        m.missingYouBody = body;
        Runtime.Frames(2, 1f / 60f);
        return m;
    }

    /// <summary>
    /// Preferences are flushed and the folder path is read before the reset; pointing the new
    /// runtime at that folder is what lets the stored day survive. The status is set again
    /// afterwards.
    /// </summary>
    private static void Relaunch()
    {
        Prefs.Flush();
        string folder = DataFolder.Path;
        Runtime.Reset();
        DataFolder.Override(folder);
        ServiceSettings.Set(ServiceSettings.NotificationStatus, "1");
    }

    [Fact]
    public void Denied_the_panel_opens_on_the_first_launch_not_again_that_day_and_again_three_days_later()
    {
        ServiceSettings.Set(ServiceSettings.NotificationStatus, "1");
        Clock.SetUtcNow(Day);
        Create();
        Assert.True(panel.ActiveSelf);
        Assert.Equal(PushNotificationPermissionManager.DayNumber, Prefs.GetInt(PushNotificationPermissionManager.SAVED_DATE_PREF, 0));

        Relaunch();
        Clock.SetUtcNow(Day.AddDays(2));
        Create();
        Assert.False(panel.ActiveSelf);

        // Three days count from the opening, not from the last launch: had the launch on day 2
        // moved the stored day, the gap would be 1 and the panel would stay closed.
        Relaunch();
        Clock.SetUtcNow(Day.AddDays(3));
        Create();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Within_one_process_the_panel_opens_once_however_many_scenes_hold_it()
    {
        ServiceSettings.Set(ServiceSettings.NotificationStatus, "0");
        Create();
        Assert.True(panel.ActiveSelf);
        // Removes the stored day, so it must be the memory of the process that keeps the second
        // panel closed.
        Prefs.DeleteAll();

        Create();
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Allowed_each_creation_replaces_the_reminder_one_day_ahead_with_the_texts_as_given()
    {
        Clock.SetUtcNow(Day);
        Create("Come back", "");
        // The second creation at 17:00 must replace the first reminder, leaving one that is due at
        // 17:00 the next day rather than at 12:00.
        Clock.SetUtcNow(Day.AddHours(5));
        Create("Come back", "");

        LocalNotification reminder = Assert.Single(NativeKit.Scheduled);
        Assert.Equal("missing_you", reminder.Identifier);
        Assert.Equal("Come back", reminder.Title);
        Assert.Equal("", reminder.Body);
        Assert.False(reminder.Repeats);
        Assert.Equal(TimeSpan.FromDays(1), reminder.Interval);
        Assert.Equal(Day.AddHours(5).AddDays(1), reminder.DueUtc);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Without_an_answer_nothing_happens_and_the_settings_button_opens_the_settings_page()
    {
        // An answer that never arrives must not count as a denial: no panel opens, and no day is
        // stored that would delay a later one.
        ServiceSettings.Set(ServiceSettings.NotificationAnswer, "withhold");
        PushNotificationPermissionManager m = Create();
        Runtime.Frames(5);

        Assert.False(panel.ActiveSelf);
        Assert.Empty(NativeKit.Scheduled);
        Assert.False(Prefs.HasKey(PushNotificationPermissionManager.SAVED_DATE_PREF));

        panel.SetActive(true);
        m.OpenApplicationSettings();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(new[] { NativeKit.SettingsPage }, NativeKit.OpenedPages);
    }

    [Fact]
    public void The_android_details_page_only_logs_off_android()
    {
        using var log = LogCapture.Install();
        Norva.Native.Settings.OpenNotificationSettings();

        Assert.True(log.Contains(LogType.Warning, AndroidBridge.NotAvailableMessage));
    }
}
