using Platform;
using Tavik.TimerSystem;
using Timer = Tavik.TimerSystem.Timer;

namespace Norva.Utilities;

/// <summary>Returns its object to the gameplay pool a fixed time of scaled seconds after each activation.</summary>
public class AutoPool : Component
{
    private const string TimerTag = "auto_pool";

    public float timeToPool = 1f;
    public Timer? timer;

    private readonly TimerElement element = new();
    private Action? recycle;

    // Each activation drops what was pending and counts from zero again.
    protected override void OnEnable()
    {
        timer ??= new Timer();
        timer.Clear();
        timer.Rearm(TimerTag, element, timeToPool, recycle ??= RecycleSelf);
    }

    protected override void Update() => timer?.Update(Clock.DeltaTime);

    private void RecycleSelf() => ObjectPool.Recycle(SceneObject);
}

/// <summary>Recycles its object from an editor event; tells the scene when the object is destroyed.</summary>
public class RecycleScenode : Component
{
    public SceneEvent onDestroy = new();

    public void Destroy() => ObjectPool.Recycle(SceneObject);

    protected override void OnDestroy() => onDestroy.Invoke();
}
