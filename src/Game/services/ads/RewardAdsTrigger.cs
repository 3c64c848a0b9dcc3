using System.Collections;
using Norva.UI.Common;
using Platform;
using Tavik.Utilities;

namespace Tavik.AdvancedSystem;

/// <summary>
/// Asks for a rewarded ad for a screen, logs the request, and reports the reward, or a failure after an error popup,
/// at the end of a frame through events wired in the scene.
/// </summary>
public class RewardAdsTrigger : Component
{
    public const string RequestEvent = "reward_ads";
    public const string RequestParameter = "screen_view";
    public const string ErrorKey = "generic_error";

    public bool rewardOnFail;
    public string trackingMessage = "";
    public SceneEvent onRequest = new();
    public SceneEvent onShowFail = new();
    public SceneEvent onFinishAds = new();

    public void Trigger()
    {
        TrackingManager.Log(RequestEvent, RequestParameter, trackingMessage ?? "");
        onRequest.Invoke();
        AdsManager.ShowRewardAds(OnSuccess, OnFail);
    }

    private void OnSuccess() => RaiseAtFrameEnd(onFinishAds);

    private void OnFail()
    {
        string text = Localization.GetContentOfKey(ErrorKey, true);
        PopupManager.ShowPopup(new OneButtonPopupContext(text, rewardOnFail ? OnSuccess : InternalFail));
    }

    private void InternalFail() => RaiseAtFrameEnd(onShowFail);

    // On the shared runner, so a trigger whose object is switched off still hears the end; a destroyed one does not.
    private void RaiseAtFrameEnd(SceneEvent result) => FlowletsRunner.Instance.StartFlowlets(AtFrameEnd(result));

    private IEnumerator AtFrameEnd(SceneEvent result)
    {
        yield return Wait.EndOfFrame;
        if (this.IsAlive())
        {
            result.Invoke();
        }
    }
}
