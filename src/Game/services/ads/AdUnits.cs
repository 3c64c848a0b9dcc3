using Platform;
using Platform.Services;
using Platform.Tweening;

namespace Tavik.AdvancedSystem;

/// <summary>The retry rule of the ad units.</summary>
public static class AdUnitConst
{
    public const int RetryLimit = 10;
    public const float RetryInterval = 2.0f;
}

/// <summary>Where an ad unit stands.</summary>
public enum AdUnitState
{
    Loading,
    Loaded,

    /// <summary>A load failed; the retry is due after the interval.</summary>
    RetryWait,

    /// <summary>Nothing loaded and nothing going on: retries used up, or a show failed. The next show starts a load.</summary>
    Idle,
    Showing,
    Retired,
}

/// <summary>
/// What both full-screen units share: one ad object at a time, one load at a time, bounded retries 2 s apart in real
/// time, and a clean exit when a newer unit replaces this one (its ad is destroyed, at once or once it stops showing).
/// </summary>
public abstract class AdUnit<TAd>
    where TAd : FullScreenAd
{
    public int currentRetryCount;
    public string unitID;
    public TAd? adInstance;

    private Tween? retry;
    private bool retired;

    protected AdUnit(string unitID) => this.unitID = unitID ?? "";

    public AdUnitState State { get; private set; } = AdUnitState.Idle;

    /// <summary>Starts a new load, destroying the previous ad object; never while an ad is on screen.</summary>
    public void Load()
    {
        if (retired || State == AdUnitState.Showing)
        {
            return;
        }

        CancelRetry();
        adInstance?.Destroy();
        Log.Info(StartLoadLine);
        TAd ad = Create(unitID);
        adInstance = ad;
        ad.Loaded += () => Heard(ad, HandleRewardedAdLoaded);
        ad.FailedToLoad += m => Heard(ad, () => HandleRewardedAdFailedToLoad(m));
        ad.FailedToShow += m => Heard(ad, () => HandleRewardedAdFailedToShow(m));
        ad.Closed += () => Heard(ad, HandleRewardedAdClosed);
        Subscribe(ad);
        State = AdUnitState.Loading;
        ad.Load(new AdRequest());
    }

    /// <summary>Replaced by a newer unit: no more loads or retries, and its ad goes once nothing shows it.</summary>
    internal void Retire()
    {
        retired = true;
        CancelRetry();
        if (State != AdUnitState.Showing)
        {
            adInstance?.Destroy();
            State = AdUnitState.Retired;
        }
    }

    protected abstract string StartLoadLine { get; }

    protected abstract string LoadSuccessLine { get; }

    protected abstract string LoadFailLine { get; }

    protected bool IsReady => adInstance != null && adInstance.IsLoaded() && State == AdUnitState.Loaded;

    protected abstract TAd Create(string id);

    protected virtual void Subscribe(TAd ad)
    {
    }

    protected abstract void HandleRewardedAdFailedToShow(string message);

    protected abstract void HandleRewardedAdClosed();

    /// <summary>Starts a load when nothing is loaded or loading, leaving the retry count as it is.</summary>
    protected void LoadIfIdle()
    {
        if (State == AdUnitState.Idle)
        {
            Load();
        }
    }

    protected void BeginShow()
    {
        State = AdUnitState.Showing;
        adInstance!.Show();
        AdsManager.RaiseAdShow();
    }

    /// <summary>The shown ad is gone; true when the unit may load again, false when it was retired meanwhile.</summary>
    protected bool EndShow()
    {
        State = AdUnitState.Idle;
        if (retired)
        {
            adInstance?.Destroy();
            State = AdUnitState.Retired;
            return false;
        }

        return true;
    }

    // Notices of an ad object this unit has let go of are no longer its business.
    protected void Heard(TAd ad, Action handle)
    {
        if (ReferenceEquals(ad, adInstance))
        {
            handle();
        }
    }

    private void HandleRewardedAdLoaded()
    {
        Log.Info(LoadSuccessLine);
        currentRetryCount = 0;
        State = AdUnitState.Loaded;
    }

    private void HandleRewardedAdFailedToLoad(string message)
    {
        Log.Info(LoadFailLine + message);
        if (currentRetryCount <= AdUnitConst.RetryLimit - 1)
        {
            currentRetryCount++;
            State = AdUnitState.RetryWait;
            retry = Tween.DelayedCall(AdUnitConst.RetryInterval, Retry, ignoreTimeScale: true);
            return;
        }

        State = AdUnitState.Idle;
    }

    private void Retry()
    {
        retry = null;
        if (State == AdUnitState.RetryWait)
        {
            Load();
        }
    }

    private void CancelRetry()
    {
        retry?.Kill();
        retry = null;
    }
}

/// <summary>The interstitial unit: shown between screens; after a close or a failed show it loads the next ad.</summary>
public sealed class InterstitialAdUnit : AdUnit<InterstitialAd>
{
    public Action? onClose;

    public InterstitialAdUnit(string unitID)
        : base(unitID) => Load();

    protected override string StartLoadLine => "Start load interstitial ads";

    protected override string LoadSuccessLine => "Interstital Ads LoadSuccess";

    protected override string LoadFailLine => "Interstital fail to load: ";

    /// <summary>Shows the loaded ad and answers true; otherwise answers false (and, when idle, starts a load).</summary>
    public bool Show(Action? onClose)
    {
        if (!IsReady)
        {
            LoadIfIdle();
            return false;
        }

        this.onClose = onClose;
        BeginShow();
        return true;
    }

    protected override InterstitialAd Create(string id) => new(id);

    protected override void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("Interstitial fail to show: " + message);
        onClose = null;
        bool again = EndShow();
        if (again)
        {
            Load();
        }

        AdsManager.RaiseAdClose();
    }

    protected override void HandleRewardedAdClosed()
    {
        Action? close = onClose;
        onClose = null;
        close?.Invoke();
        AdsManager.RaiseAdClose();
        if (EndShow())
        {
            Load();
        }
    }
}

/// <summary>
/// The rewarded unit: the reward callback runs when the ad is watched to the end, the fail callback when it cannot be
/// shown; a close loads the next ad, and after a failed show or used-up retries the next show loads one.
/// </summary>
public sealed class RewardAdUnit : AdUnit<RewardedAd>
{
    public const string FailToLoadEvent = "Rewards Ads Fail To Load";

    public Action? _onSuccess;
    public Action? _onFail;

    public RewardAdUnit(string unitID)
        : base(unitID) => Load();

    protected override string StartLoadLine => "Start load reward ads";

    protected override string LoadSuccessLine => "Rewards Ads LoadSuccess";

    protected override string LoadFailLine => "Rewards fail to load: ";

    public void Show(Action? onRewardSuccess, Action? onFail)
    {
        if (IsReady)
        {
            _onSuccess = onRewardSuccess;
            _onFail = onFail;
            BeginShow();
            return;
        }

        TrackingManager.Log(FailToLoadEvent);
        onFail?.Invoke();
        LoadIfIdle();
    }

    private void HandleUserEarnedReward()
    {
        Action? success = _onSuccess;
        _onSuccess = null;
        success?.Invoke();
    }

    protected override RewardedAd Create(string id) => new(id);

    protected override void Subscribe(RewardedAd ad) => ad.UserEarnedReward += _ => Heard(ad, HandleUserEarnedReward);

    protected override void HandleRewardedAdFailedToShow(string message)
    {
        Log.Info("Rewards fail to show: " + message);
        Action? fail = _onFail;
        _onSuccess = null;
        _onFail = null;
        EndShow();
        fail?.Invoke();
        AdsManager.RaiseAdClose();
    }

    protected override void HandleRewardedAdClosed()
    {
        _onSuccess = null;
        _onFail = null;
        if (EndShow())
        {
            Load();
        }

        AdsManager.RaiseAdClose();
    }
}
