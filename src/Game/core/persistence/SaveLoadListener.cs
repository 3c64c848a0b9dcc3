using Platform;

namespace Norva.Lib;

/// <summary>Keeps the screen on and makes sure the stored preferences reach the disk on pause and quit.</summary>
public class SaveLoadListener : Component
{
    public bool isLoaded;

    protected override void OnCreate()
    {
        Objects.KeepAcrossLoads(SceneObject);
        Application.SleepTimeout = Application.NeverSleep;
        isLoaded = true;
    }

    protected override void OnPause(bool paused)
    {
        if (paused && isLoaded)
        {
            Prefs.Flush();
        }
    }

    protected override void OnQuit()
    {
        if (isLoaded)
        {
            Prefs.Flush();
        }
    }

    public void CheckDayOpenGame()
    {
    }
}

/// <summary>The stored-preference flush as a call.</summary>
public static class SaveLoad
{
    public static void Save() => Prefs.Flush();

    public static void Load()
    {
    }
}
