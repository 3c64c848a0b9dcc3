namespace Platform.Audio;

/// <summary>Device vibration. A desktop has no motor, so a call only counts itself, for tests and logs.</summary>
public static class Haptics
{
    static Haptics() => Runtime.AfterReset += () =>
    {
        Count = 0;
        Vibrated = null;
    };

    /// <summary>Vibrations asked for since the last reset.</summary>
    public static int Count { get; private set; }

    public static event Action? Vibrated;

    /// <summary>One standard vibration.</summary>
    public static void Vibrate()
    {
        Count++;
        try
        {
            Vibrated?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
