using Platform;

namespace DunVortle.Settings;

/// <summary>The aim-assist switch: the stored preference "aim_assist", 1 = on, absent = on.</summary>
public static class GameSettings
{
    public const string AimAssistKey = "aim_assist";

    public static event Action<bool>? OnUpdateAimAssistSettings;

    static GameSettings() => Runtime.AfterReset += () => OnUpdateAimAssistSettings = null;

    public static bool GetAimAssist() => Prefs.GetInt(AimAssistKey, 1) == 1;

    public static void SetAimAssist(bool value)
    {
        Prefs.SetInt(AimAssistKey, value ? 1 : 0);
        RaiseAimAssistChanged(value);
    }

    /// <summary>Tells the listeners; the toggle stores the preference itself, then calls this.</summary>
    public static void RaiseAimAssistChanged(bool value) => Callbacks.Call(OnUpdateAimAssistSettings, value);
}
