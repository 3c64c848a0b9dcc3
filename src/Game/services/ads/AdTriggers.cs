using DunVortle.GamePlay;
using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem
{
    /// <summary>Shows an interstitial on request, at most once every five minutes across the process.</summary>
    public class InterstitialAdsTrigger : Component
    {
        public static readonly TimeSpan Gap = TimeSpan.FromMinutes(5);

        /// <summary>The earliest moment (UTC) of the next interstitial; the first request may show at once.</summary>
        public static DateTime targetTime = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

        public SceneEvent onShowFail = new();
        public SceneEvent onAdsFinish = new();

        static InterstitialAdsTrigger() => Runtime.AfterReset += () => targetTime = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);

        public void Trigger()
        {
            if (targetTime > Clock.UtcNow || !AdsManager.CanShowInterstitital())
            {
                onShowFail.Invoke();
                return;
            }

            if (!AdsManager.ShowInterstitialAds(OnAdsClosed))
            {
                onShowFail.Invoke();
            }

            // Every attempt that passed the gate moves the deadline, shown or not; the clock is read after the request.
            targetTime = Clock.UtcNow + Gap;
        }

        private void OnAdsClosed()
        {
            if (this.IsAlive())
            {
                onAdsFinish.Invoke();
            }
        }
    }

    /// <summary>Shows a standard banner at the bottom of the screen for as long as it exists.</summary>
    public class BannerAdsDisplay : Component
    {
        public BannerAd? adInstance;

        protected override void Start()
        {
            string id = AdsManager.GetBannerAdUnitID();
            if (string.IsNullOrEmpty(id))
            {
                return;
            }

            adInstance = new BannerAd(id, BannerSize.Standard, BannerPosition.Bottom);
            adInstance.Loaded += () => Log.Info("Banner Ads Load Success");
            adInstance.FailedToLoad += _ => Log.Info("Banner Ads Load Fail");
            adInstance.Closed += () => Log.Info("Banner Ads Closed");
            adInstance.Load(new AdRequest());
        }

        protected override void OnDestroy()
        {
            adInstance?.Destroy();
            adInstance = null;
        }
    }

    /// <summary>Relays the ads manager's show and close hooks to events wired in the scene.</summary>
    public class AdsEventListener : Component
    {
        public SceneEvent onAdsShow = new();
        public SceneEvent onAdsClose = new();

        protected override void Start()
        {
            AdsManager.onAdClose += RelayClose;
            AdsManager.onAdShow += RelayShow;
        }

        protected override void OnDestroy()
        {
            AdsManager.onAdClose -= RelayClose;
            AdsManager.onAdShow -= RelayShow;
        }

        private void RelayClose() => onAdsClose.Invoke();

        private void RelayShow() => onAdsShow.Invoke();
    }
}

namespace DunVortle.UI
{
    using Tavik.AdvancedSystem;

    /// <summary>Counts won levels and asks for an interstitial when a scene holding it is created after more than three.</summary>
    public class InterstitialAdsCounter : Component
    {
        public const int ClearsBeforeAd = 3;

        public static bool inited;
        public static int count;

        static InterstitialAdsCounter() => Runtime.AfterReset += () =>
        {
            inited = false;
            count = 0;
        };

        protected override void OnCreate()
        {
            if (!inited)
            {
                EC_LevelClear.RegisterListener(OnLevelClear);
                inited = true;
                return;
            }

            if (count > ClearsBeforeAd)
            {
                // The pacing gap and the gate are not this counter's business; the count restarts either way.
                AdsManager.ShowInterstitialAds(null);
                count = 0;
            }
        }

        private static void OnLevelClear(EC_LevelClear context) => count++;
    }
}
