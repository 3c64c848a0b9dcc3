using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Ads;

/// <summary>A world whose ad network answers at once and loads in half a second, with helpers to create ads managers.</summary>
public abstract class AdsTest : GameTest
{
    protected const float Dt = 1f / 60f;
    protected const float LoadDelay = 0.5f;

    protected AdsTest()
    {
        ServiceSettings.Set(ServiceSettings.AdInitDelay, 0f);
        ServiceSettings.Set(ServiceSettings.AdLoadDelay, LoadDelay);
        ServiceSettings.Set(ServiceSettings.AdSeconds, 2f);
    }

    protected static AdsManager CreateManager()
    {
        AdsManager manager = new SceneObject("Ads").AddComponent<AdsManager>();
        Runtime.Frame(Dt);
        return manager;
    }

    /// <summary>A manager whose units have loaded their first ads.</summary>
    protected static void ReadyManager()
    {
        CreateManager();
        Runtime.Advance(LoadDelay + 0.05f);
        Assert.Equal(AdUnitState.Loaded, AdsManager.rewardContext!.State);
        Assert.Equal(AdUnitState.Loaded, AdsManager.interstitialContext!.State);
    }
}
