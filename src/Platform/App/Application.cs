namespace Platform;

/// <summary>Facts about the running app and its life events (pause, focus, quit).</summary>
public static class Application
{
    public const string DeviceIdFileName = "device_id";

    private static RuntimePlatform? platformForTests;
    private static string? deviceId;
    private static int deviceIdGeneration;

    /// <summary>The platform, from the operating system: a desktop build is never Android or iPhone.</summary>
    public static RuntimePlatform Platform => platformForTests ?? OsPlatform;

    public static bool IsEditor => false;

    public static bool IsPlaying => true;

    public static string Version => "1.0.0";

    public static string PersistentDataPath => DataFolder.Path;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = SystemSetting;

    /// <summary>The screen never dims while the app runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The device's own setting decides.</summary>
    public const int SystemSetting = -2;

    /// <summary>
    /// An identifier of this installation: made once and kept in "device_id" in the data folder.
    /// It is a random GUID, never derived from the machine's own id.
    /// </summary>
    public static string DeviceUniqueId
    {
        get
        {
            if (deviceId == null || deviceIdGeneration != DataFolder.Generation)
            {
                deviceIdGeneration = DataFolder.Generation;
                deviceId = LoadOrMakeDeviceId();
            }

            return deviceId;
        }
    }

    /// <summary>Raised with true when the app is paused (sent to the background), false when it resumes.</summary>
    public static event Action<bool>? Paused;

    public static event Action<bool>? FocusChanged;

    /// <summary>Raised once when the app is about to quit.</summary>
    public static event Action? Quitting;

    /// <summary>Raised by <see cref="Quit"/>; the host listens and closes its window.</summary>
    public static event Action? QuitRequested;

    private static RuntimePlatform OsPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    /// <summary>Asks the host to quit.</summary>
    public static void Quit() => Callbacks.CallEach(QuitRequested);

    /// <summary>Pretends to run on another platform; null goes back to the real one.</summary>
    public static void SetPlatformForTests(RuntimePlatform? platform) => platformForTests = platform;

    /// <summary>
    /// Back to a fresh app: the platform override and the pause, focus and quitting listeners go.
    /// <see cref="QuitRequested"/> listeners stay: they belong to the host, not to the world.
    /// </summary>
    public static void Reset()
    {
        platformForTests = null;
        deviceId = null;
        SleepTimeout = SystemSetting;
        Paused = null;
        FocusChanged = null;
        Quitting = null;
    }

    // Each listener runs even when an earlier one throws.
    internal static void RaisePaused(bool paused) => Callbacks.CallEach(Paused, paused);

    internal static void RaiseFocus(bool focused) => Callbacks.CallEach(FocusChanged, focused);

    internal static void RaiseQuitting() => Callbacks.CallEach(Quitting);

    private static string LoadOrMakeDeviceId()
    {
        string path = DataFolder.PathOf(DeviceIdFileName);
        if (AtomicFile.TryReadAllText(path, out string text))
        {
            string id = text.Trim();
            if (id.Length == 32 && Guid.TryParseExact(id, "N", out _))
            {
                return id.ToLowerInvariant();
            }

            Log.Warning($"{DeviceIdFileName} is unreadable; making a new device id");
        }

        string made = Guid.NewGuid().ToString("N");

        // Still usable for this run when it cannot be stored.
        AtomicFile.WriteAllText(path, made);
        return made;
    }
}
