using Platform;
using Platform.Services;

namespace Tavik.AdvancedSystem;

/// <summary>
/// The analytics handler component: installs itself when created and forwards every event to the analytics service.
/// It lives across scene loads; the scene that holds it brings a new copy on every visit, and only the first is kept.
/// </summary>
[StartOrder(-1)]
public class FirebaseTracking : Component, ITrackingHandler
{
    private static FirebaseTracking? kept;

    protected override void OnCreate()
    {
        if (kept.IsAlive() && !ReferenceEquals(kept, this))
        {
            // A second handler would only replace the first; one object per visit of the scene would pile up.
            Objects.Destroy(SceneObject);
            return;
        }

        kept = this;
        TrackingManager.SetHandler(this);
        Objects.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(kept, this))
        {
            kept = null;
        }
    }

    public void Init()
    {
    }

    public void Log(string message, string key, string param) => Analytics.LogEvent(message, AnalyticsParameter.Of(key, param));

    public void Log(string message, string key, int param) => Analytics.LogEvent(message, AnalyticsParameter.Of(key, (long)param));

    public void Log(string message, string key, double param) => Analytics.LogEvent(message, AnalyticsParameter.Of(key, param));

    public void Log(string message, string key, long param) => Analytics.LogEvent(message, AnalyticsParameter.Of(key, param));

    public void Log(string message, IDictionary<string, string> param)
    {
        var list = new AnalyticsParameter[param?.Count ?? 0];
        int i = 0;
        if (param != null)
        {
            foreach (KeyValuePair<string, string> pair in param)
            {
                list[i++] = AnalyticsParameter.Of(pair.Key, pair.Value);
            }
        }

        Analytics.LogEvent(message, list);
    }

    public void Log(string message) => Analytics.LogEvent(message);
}
