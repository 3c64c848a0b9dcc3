using Platform;
using Platform.Services;

namespace Tavik.Extension;

/// <summary>
/// Opens the rate-the-app panel when it is due: the first time after more than two finished runs, later once the
/// stored countdown has run out. The countdown runs in real time and is stored on pause, quit and destruction.
/// </summary>
public class ApplicationRateManager : Component
{
    public const string TIME_SAVED_PREF = "Time_Saved_Pref";
    public const string VIEWED_PREF = "Viewed_Pref";

    /// <summary>Seconds (48 minutes) before the panel may open again.</summary>
    public const float PostponeSeconds = 2880f;

    public static int finishCount;
    public static float savedTime;

    public SceneObject? rateAppPopup;

    static ApplicationRateManager() => Runtime.AfterReset += () =>
    {
        finishCount = 0;
        savedTime = 0f;
    };

    /// <summary>A run has ended, won or lost; call this when the run enters its "End" state.</summary>
    public static void OnRunFinished() => finishCount++;

    public void OpenAppStore()
    {
        rateAppPopup?.SetActive(false);
        NativeKit.OpenAppStorePage();
    }

    public void Later()
    {
        rateAppPopup?.SetActive(false);
        Postpone();
    }

    public void Close() => rateAppPopup?.SetActive(false);

    protected override void OnCreate() => savedTime = Prefs.GetFloat(TIME_SAVED_PREF, 0f);

    protected override void Start()
    {
        if (!WillShowRatePopup())
        {
            return;
        }

        rateAppPopup?.SetActive(true);
        Prefs.SetInt(VIEWED_PREF, 1);
        Postpone();
    }

    protected override void Update()
    {
        if (savedTime > 0f)
        {
            savedTime = MathF.Max(0f, savedTime - Clock.UnscaledDeltaTime);
        }
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
        {
            StoreCountdown();
        }
    }

    protected override void OnQuit() => StoreCountdown();

    protected override void OnDestroy() => StoreCountdown();

    private static bool WillShowRatePopup() => Prefs.HasKey(VIEWED_PREF) ? savedTime <= 0f : finishCount > 2;

    // Stored as a float: the key is read as one.
    private static void Postpone()
    {
        savedTime = PostponeSeconds;
        Prefs.SetFloat(TIME_SAVED_PREF, PostponeSeconds);
    }

    // What is left of the countdown, so a later launch goes on from there instead of starting over.
    private static void StoreCountdown()
    {
        if (Prefs.HasKey(TIME_SAVED_PREF))
        {
            Prefs.SetFloat(TIME_SAVED_PREF, savedTime);
        }
    }
}
