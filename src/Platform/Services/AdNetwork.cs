using System.Globalization;

namespace Platform.Services;

/// <summary>How the ad network is asked to treat requests; set before it starts.</summary>
public sealed class AdRequestConfiguration
{
    /// <summary>Lets the network share the app's key across its own apps for better fill.</summary>
    public bool SameAppKeyEnabled { get; init; }
}

/// <summary>One ad request; the game sends them empty.</summary>
public sealed class AdRequest
{
}

/// <summary>The answer to the network's start.</summary>
public sealed class AdInitStatus
{
    internal AdInitStatus(bool ready, string description)
    {
        IsReady = ready;
        Description = description;
    }

    public bool IsReady { get; }

    public string Description { get; }
}

/// <summary>What a rewarded ad grants; the game reads only that it was earned.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>
/// The local stand-in of the mobile ads network. Loads answer after a set delay ("ad_load_delay"), filled or not by a
/// fill rate ("ad_fill_rate") or by a script of outcomes ("ad_script", such as "fail x10, ok") that is used up first;
/// showing draws a full-screen ad panel with a real-time countdown ("ad_seconds") and a close button.
/// Every notice reaches the game on the main thread through the service queue.
/// </summary>
public static class AdNetwork
{
    public const string NoFillMessage = "No fill";
    public const string NotLoadedMessage = "The ad is not loaded";
    public const string BusyMessage = "Another ad is showing";

    private static readonly Queue<bool> Script = new();
    private static readonly List<object> LiveAds = new();
    private static System.Random random = new();
    private static bool scriptRead;
    private static string? failNextShow;

    static AdNetwork() => Runtime.AfterReset += ResetState;

    public static AdRequestConfiguration? Configuration { get; private set; }

    public static int InitializeCount { get; private set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>Loads started since the last reset, by every ad object.</summary>
    public static int LoadsStarted { get; private set; }

    /// <summary>The full-screen ad on screen now.</summary>
    public static FullScreenAd? Showing { get; internal set; }

    /// <summary>Ad objects created and not yet destroyed.</summary>
    public static int LiveAdCount => LiveAds.Count;

    public static float InitDelay => ServiceSettings.GetFloat(ServiceSettings.AdInitDelay, 0.5f, 0f, 3600f);

    public static float LoadDelay => ServiceSettings.GetFloat(ServiceSettings.AdLoadDelay, 1f, 0f, 3600f);

    public static float FillRate => ServiceSettings.GetFloat(ServiceSettings.AdFillRate, 1f, 0f, 1f);

    public static float ShowSeconds => ServiceSettings.GetFloat(ServiceSettings.AdSeconds, 5f, 0f, 3600f);

    public static void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        Configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));

    /// <summary>Starts the network; <paramref name="onComplete"/> hears the status after the start-up delay.</summary>
    public static void Initialize(Action<AdInitStatus>? onComplete)
    {
        InitializeCount++;
        ReadScriptSetting();
        ServiceQueue.Post(InitDelay, () =>
        {
            IsInitialized = true;
            onComplete?.Invoke(new AdInitStatus(true, "Local ad network ready"));
        });
    }

    /// <summary>
    /// Replaces the outcomes of the next loads: comma-separated "ok" or "fail", each optionally followed by "xN"
    /// (repeated N times). Loads past the script follow the fill rate. Answers false, changing nothing, for a malformed script.
    /// </summary>
    public static bool ScriptLoads(string script)
    {
        if (!TryParseScript(script, out List<bool> outcomes))
        {
            return false;
        }

        scriptRead = true;
        Script.Clear();
        foreach (bool ok in outcomes)
        {
            Script.Enqueue(ok);
        }

        return true;
    }

    /// <summary>The next show of any ad fails with <paramref name="message"/> instead of drawing the panel.</summary>
    public static void FailNextShow(string message) => failNextShow = message ?? "Show failed";

    /// <summary>Makes the fill-rate draws repeatable.</summary>
    public static void Seed(int seed) => random = new System.Random(seed);

    internal static bool NextLoadFills()
    {
        ReadScriptSetting();
        if (Script.Count > 0)
        {
            return Script.Dequeue();
        }

        float rate = FillRate;
        return rate >= 1f || (rate > 0f && random.NextDouble() < rate);
    }

    internal static string? TakeShowFailure()
    {
        string? m = failNextShow;
        failNextShow = null;
        return m;
    }

    internal static void CountLoad() => LoadsStarted++;

    internal static void Track(object ad) => LiveAds.Add(ad);

    internal static void Untrack(object ad) => LiveAds.Remove(ad);

    internal static bool TryParseScript(string? script, out List<bool> outcomes)
    {
        outcomes = new List<bool>();
        if (string.IsNullOrWhiteSpace(script))
        {
            return true;
        }

        foreach (string part in script.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string[] words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length is < 1 or > 2)
            {
                return false;
            }

            bool ok;
            switch (words[0].ToLowerInvariant())
            {
                case "ok":
                    ok = true;
                    break;
                case "fail":
                    ok = false;
                    break;
                default:
                    return false;
            }

            int times = 1;
            if (words.Length == 2 && (!words[1].StartsWith('x') || !int.TryParse(words[1].AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > 100000))
            {
                return false;
            }

            for (int i = 0; i < times; i++)
            {
                outcomes.Add(ok);
            }
        }

        return true;
    }

    private static void ReadScriptSetting()
    {
        if (scriptRead)
        {
            return;
        }

        scriptRead = true;
        string text = ServiceSettings.GetString(ServiceSettings.AdScript, "");
        if (!TryParseScript(text, out List<bool> outcomes))
        {
            Log.Warning("The setting " + ServiceSettings.AdScript + " is malformed: \"" + text + "\"; loads follow the fill rate");
            return;
        }

        foreach (bool ok in outcomes)
        {
            Script.Enqueue(ok);
        }
    }

    private static void ResetState()
    {
        Script.Clear();
        LiveAds.Clear();
        scriptRead = false;
        failNextShow = null;
        Configuration = null;
        InitializeCount = 0;
        IsInitialized = false;
        LoadsStarted = 0;
        Showing = null;
        random = new System.Random();
    }
}

/// <summary>
/// A full-screen ad of one unit: load with a request, ask whether loaded, show once per load, destroy.
/// Its notices arrive on the main thread through the service queue.
/// </summary>
public abstract class FullScreenAd
{
    private int loadGeneration;
    private AdPanel? panel;

    protected FullScreenAd(string unitId)
    {
        UnitId = unitId ?? "";
        AdNetwork.Track(this);
    }

    public string UnitId { get; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action<string>? FailedToShow;

    public event Action? Opened;

    public event Action? Closed;

    public bool IsLoading { get; private set; }

    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether a countdown ran to its end while shown.</summary>
    public bool WatchedToEnd { get; private set; }

    internal abstract bool IsRewarded { get; }

    private bool loaded;

    public bool IsLoaded() => loaded && !IsDestroyed;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        AdNetwork.CountLoad();
        int generation = ++loadGeneration;
        IsLoading = true;
        loaded = false;
        ServiceQueue.Post(AdNetwork.LoadDelay, () =>
        {
            if (IsDestroyed || generation != loadGeneration)
            {
                return;
            }

            IsLoading = false;
            if (AdNetwork.NextLoadFills())
            {
                loaded = true;
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(AdNetwork.NoFillMessage);
            }
        });
    }

    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }

        string? failure = !IsLoaded() ? AdNetwork.NotLoadedMessage
            : AdNetwork.Showing != null ? AdNetwork.BusyMessage
            : AdNetwork.TakeShowFailure();
        if (failure != null)
        {
            ServiceQueue.Post(() =>
            {
                if (!IsDestroyed)
                {
                    FailedToShow?.Invoke(failure);
                }
            });
            return;
        }

        // An ad is shown once; another show needs another load.
        loaded = false;
        IsShowing = true;
        WatchedToEnd = false;
        AdNetwork.Showing = this;
        panel = AdPanel.Open(this, AdNetwork.ShowSeconds);
        ServiceQueue.Post(() => Opened?.Invoke());
    }

    /// <summary>Ends the countdown at once, as if the viewer had watched to the end.</summary>
    public void FinishCountdown() => panel?.FinishCountdown();

    /// <summary>Closes the ad on screen, as the close button does.</summary>
    public void CloseAd()
    {
        if (!IsShowing)
        {
            return;
        }

        IsShowing = false;
        if (ReferenceEquals(AdNetwork.Showing, this))
        {
            AdNetwork.Showing = null;
        }

        AdPanel? p = panel;
        panel = null;
        p?.Dismiss();
        ServiceQueue.Post(() => Closed?.Invoke());
    }

    /// <summary>Lets go of the ad; a shown ad leaves the screen without a notice.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsLoading = false;
        loaded = false;
        AdNetwork.Untrack(this);
        if (IsShowing)
        {
            IsShowing = false;
            AdNetwork.Showing = null;
            panel?.Dismiss();
            panel = null;
        }
    }

    internal void CountdownEnded()
    {
        WatchedToEnd = true;
        if (IsRewarded)
        {
            ServiceQueue.Post(RaiseReward);
        }
    }

    internal void PanelLost()
    {
        // The panel went with a world reset; nothing is left to close.
        panel = null;
        IsShowing = false;
        if (ReferenceEquals(AdNetwork.Showing, this))
        {
            AdNetwork.Showing = null;
        }
    }

    private protected virtual void RaiseReward()
    {
    }
}

/// <summary>A full-screen ad shown between screens; closing it at any time is fine.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    public InterstitialAd(string unitId)
        : base(unitId)
    {
    }

    internal override bool IsRewarded => false;
}

/// <summary>A full-screen ad that grants a reward when its countdown runs out; closed earlier, it grants none.</summary>
public sealed class RewardedAd : FullScreenAd
{
    public RewardedAd(string unitId)
        : base(unitId)
    {
    }

    /// <summary>Raised when the viewer earned the reward, always before <see cref="FullScreenAd.Closed"/>.</summary>
    public event Action<AdReward>? UserEarnedReward;

    internal override bool IsRewarded => true;

    private protected override void RaiseReward()
    {
        if (!IsDestroyed)
        {
            UserEarnedReward?.Invoke(new AdReward("reward", 1));
        }
    }
}

/// <summary>The sizes a banner comes in.</summary>
public enum BannerSize
{
    Standard,
}

/// <summary>Where a banner sits on the screen.</summary>
public enum BannerPosition
{
    Bottom,
    Top,
}

/// <summary>A banner strip of one unit: drawn once loaded, until destroyed. A tap stands for a visit of the ad, which closes it.</summary>
public sealed class BannerAd
{
    private int loadGeneration;
    private AdPanel? strip;

    public BannerAd(string unitId, BannerSize size, BannerPosition position)
    {
        UnitId = unitId ?? "";
        Size = size;
        Position = position;
        AdNetwork.Track(this);
    }

    public string UnitId { get; }

    public BannerSize Size { get; }

    public BannerPosition Position { get; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Closed;

    public bool IsVisible => strip != null;

    public bool IsDestroyed { get; private set; }

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        AdNetwork.CountLoad();
        int generation = ++loadGeneration;
        ServiceQueue.Post(AdNetwork.LoadDelay, () =>
        {
            if (IsDestroyed || generation != loadGeneration)
            {
                return;
            }

            if (AdNetwork.NextLoadFills())
            {
                strip ??= AdPanel.OpenBanner(this);
                Loaded?.Invoke();
            }
            else
            {
                FailedToLoad?.Invoke(AdNetwork.NoFillMessage);
            }
        });
    }

    /// <summary>A tap on the strip, as the viewer coming back from the ad's page.</summary>
    public void Tap()
    {
        if (!IsDestroyed && strip != null)
        {
            ServiceQueue.Post(() =>
            {
                if (!IsDestroyed)
                {
                    Closed?.Invoke();
                }
            });
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        AdNetwork.Untrack(this);
        strip?.Dismiss();
        strip = null;
    }

    internal void StripLost() => strip = null;
}
