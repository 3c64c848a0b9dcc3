/*
 * Starts one Android settings activity through the platform bridge and gives callers neither a
 * result nor an exception.
 */
using Platform;
using Platform.Services;

namespace Norva.Native;

/// <summary>Opens the Android system page of the app's details.</summary>
public static class Settings
{
    public const string DetailsAction = "android.settings.APPLICATION_DETAILS_SETTINGS";
    public const string DefaultCategory = "android.intent.category.DEFAULT";
    public const int NewTaskFlag = 0x10000000;

    public static void OpenNotificationSettings() => OpenAndroidNotification();

    private static void OpenAndroidNotification()
    {
        // A start that throws is logged here, so a button wired to the public method carries on
        // normally.
        try
        {
            AndroidBridge.StartPackageActivity(DetailsAction, DefaultCategory, NewTaskFlag);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
