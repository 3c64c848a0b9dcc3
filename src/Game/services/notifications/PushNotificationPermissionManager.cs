/*
 * When the component starts, it asks the platform for the notification permission, and the answer
 * picks one of two paths in OnSettings. One reschedules a local reminder; the other opens a popup
 * whose buttons lead to the app settings or close it. The popup is limited by a static flag and by
 * a day number kept in Prefs.
 */
using Platform;
using Platform.Services;

namespace Tavik.Extension;

/// <summary>
/// With notifications allowed, keeps the "missing_you" reminder one day ahead; otherwise offers the notification
/// settings at most once per process and once every three day numbers.
/// </summary>
public class PushNotificationPermissionManager : Component
{
    public const string SAVED_DATE_PREF = "Push_Noti_Date_Pref";
    public const int NoSavedDate = -99;
    public const string ReminderId = "missing_you";

    public static bool shown;

    public SceneObject? notificationSettingPopup;
    public string missingYouTitle = "";
    public string missingYouBody = "";

    static PushNotificationPermissionManager() => Runtime.AfterReset += () => shown = false;

    /// <summary>Whole days from 0001-01-01 to the current local time.</summary>
    public static int DayNumber => (int)(Clock.Now.Ticks / TimeSpan.TicksPerDay);

    public void OpenApplicationSettings()
    {
        NativeKit.OpenAppSettings();
        notificationSettingPopup?.SetActive(false);
    }

    public void Close() => notificationSettingPopup?.SetActive(false);

    protected override void Start() => NativeKit.GetNotificationSettings(OnSettings);

    /// <summary>
    /// More than two day numbers must lie between: saved on day 100, it stays hidden on 102
    /// (difference 2) and shows on 103. With nothing saved, -99 makes the difference at least 99,
    /// so the date never blocks the first offer.
    /// </summary>
    private static bool WillShowNotificationPopup() => !shown && DayNumber - Prefs.GetInt(SAVED_DATE_PREF, NoSavedDate) > 2;

    private static void SaveDate() => Prefs.SetInt(SAVED_DATE_PREF, DayNumber);

    private void OnSettings(NotificationSettings settings)
    {
        int status = settings.AuthorizationStatus;
        if (status != NotificationSettings.NotDetermined && status != NotificationSettings.Denied)
        {
            // The pending reminder is dropped before the new one is scheduled under the same
            // identifier, so each start pushes it back to a day from now.
            NativeKit.Cancel(ReminderId);
            DateTime later = Clock.Now.AddDays(1);
            NativeKit.Schedule(new LocalNotification
            {
                Identifier = ReminderId,
                Title = missingYouTitle ?? "",
                Body = missingYouBody ?? "",
                Interval = later - Clock.Now,
                Repeats = false,
            });
            return;
        }

        if (WillShowNotificationPopup())
        {
            SaveDate();
            notificationSettingPopup?.SetActive(true);
            shown = true;
        }
    }
}
