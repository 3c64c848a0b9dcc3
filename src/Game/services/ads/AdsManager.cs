using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem;

/// <summary>
/// Starts the ad network with the platform's unit set and keeps one interstitial and one rewarded unit for the
/// whole process; every creation starts the network again and replaces the units when it answers.
/// </summary>
[StartOrder(-999)]
public class AdsManager : Component
{
    public const string WrongPlatformLine = "Wrong platform using test android ads unit";
    public const string InitSuccessLine = "Success init ads";

    /// <summary>One platform's ad-unit identifiers; an empty one means no unit of that kind.</summary>
    [Serializable]
    public class AdsUnitData
    {
        public string interstitialAdsUnit = "dunvortle-interstitial";
        public string rewardAdsUnit = "dunvortle-rewarded";
        public string bannerAdsUnit = "sample-banner";
    }

    public AdsUnitData testAdsUnit = new();
    public AdsUnitData androidAdsUnits = new();
    public AdsUnitData iOSAdsUnit = new();

    /// <summary>The chosen set; none until the first ads manager is created.</summary>
    public static AdsUnitData? AdUnitID;
    public static RewardAdUnit? rewardContext;
    public static InterstitialAdUnit? interstitialContext;
    public static bool allowToShowInterstitial = true;

    static AdsManager() => Runtime.AfterReset += () =>
    {
        AdUnitID = null;
        rewardContext = null;
        interstitialContext = null;
        allowToShowInterstitial = true;
        onAdShow = null;
        onAdClose = null;
    };

    /// <summary>Raised when an interstitial or a rewarded ad starts showing.</summary>
    public static event Action? onAdShow;

    /// <summary>Raised when an interstitial or a rewarded ad has closed or has failed to show.</summary>
    public static event Action? onAdClose;

    public static void Init()
    {
        if (Application.Platform == RuntimePlatform.IPhonePlayer)
        {
            RequestATTiOS(InitAds);
            return;
        }

        InitAds();
    }

    /// <summary>The tracking-consent step before the network starts on iPhone; the local network needs no consent, so it goes on at once.</summary>
    public static void RequestATTiOS(Action? onComplete) => onComplete?.Invoke();

    public static void InitAds()
    {
        AdNetwork.SetRequestConfiguration(new AdRequestConfiguration { SameAppKeyEnabled = true });
        AdNetwork.Initialize(OnInitSuccess);
    }

    /// <summary>The network is ready (its status is not read): the units named by the chosen set replace the old ones.</summary>
    public static void OnInitSuccess(AdInitStatus? status)
    {
        Log.Info(InitSuccessLine);
        AdsUnitData ids = AdUnitID ?? new AdsUnitData();
        if (!string.IsNullOrEmpty(ids.interstitialAdsUnit))
        {
            InterstitialAdUnit? old = interstitialContext;
            interstitialContext = new InterstitialAdUnit(ids.interstitialAdsUnit);
            old?.Retire();
        }

        if (!string.IsNullOrEmpty(ids.rewardAdsUnit))
        {
            RewardAdUnit? old = rewardContext;
            rewardContext = new RewardAdUnit(ids.rewardAdsUnit);
            old?.Retire();
        }
    }

    public static void ShowRewardAds(Action? onSuccess, Action? onFail)
    {
        if (rewardContext != null)
        {
            rewardContext.Show(onSuccess, onFail);
            return;
        }

        onFail?.Invoke();
    }

    public static bool ShowInterstitialAds(Action? onClose) => interstitialContext != null && interstitialContext.Show(onClose);

    public static void AllowToShowInterstitial(bool value) => allowToShowInterstitial = value;

    public static bool CanShowInterstitital() => allowToShowInterstitial;

    /// <summary>The banner unit of the chosen set; empty before any ads manager chose one.</summary>
    public static string GetBannerAdUnitID() => AdUnitID?.bannerAdsUnit ?? "";

    // A failing listener must not stop the others or the unit's own bookkeeping.
    internal static void RaiseAdShow() => Callbacks.CallEach(onAdShow);

    internal static void RaiseAdClose() => Callbacks.CallEach(onAdClose);

    protected override void OnCreate()
    {
        AdUnitID = Application.Platform switch
        {
            RuntimePlatform.Android => androidAdsUnits,
            RuntimePlatform.IPhonePlayer => iOSAdsUnit,
            _ => testAdsUnit,
        };
        if (AdUnitID == testAdsUnit)
        {
            Log.Info(WrongPlatformLine);
        }

        Init();
    }
}
