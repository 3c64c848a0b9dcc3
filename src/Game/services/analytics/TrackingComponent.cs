using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace Tavik.AdvancedSystem;

/// <summary>Logs one designer-set event at a chosen moment of its object's life, or repeatedly in real time.</summary>
[StartOrder(1)]
public class TrackingComponent : Component
{
    public enum TrackTiming
    {
        Manual = 0,
        Awake = 1,
        Start = 2,
        Enable = 3,
        Disable = 4,
        Destroy = 5,
        Interval = 6,
    }

    public string message = "";
    public string key = "";
    public string[] elements = Array.Empty<string>();
    public TrackTiming timing;
    public float interval = 1f;
    public Timer? timer;

    /// <summary>Logs the event now: the elements joined by commas as the one text parameter.</summary>
    public void Dispatch() => TrackingManager.Log(message, key, string.Join(",", elements ?? Array.Empty<string>()));

    protected override void OnCreate() => LogAt(TrackTiming.Awake);

    protected override void Start()
    {
        if (timing == TrackTiming.Interval)
        {
            timer = new Timer();
            timer.After(interval, Dispatch, true, "");
            return;
        }

        LogAt(TrackTiming.Start);
    }

    protected override void OnEnable() => LogAt(TrackTiming.Enable);

    protected override void OnDisable() => LogAt(TrackTiming.Disable);

    protected override void OnDestroy() => LogAt(TrackTiming.Destroy);

    // Real time, so the period holds while the game is slowed or paused by the time scale.
    protected override void Update() => timer?.Update(Clock.UnscaledDeltaTime);

    private void LogAt(TrackTiming moment)
    {
        if (timing == moment)
        {
            Dispatch();
        }
    }
}
