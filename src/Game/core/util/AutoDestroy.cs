/*
 * Runs a countdown that ends in Destroy, which calls the OnPreDestroy hook and then acts on the
 * chosen type. StartAutoDestroy clears isDestroyed and schedules Destroy by name; OnEnable calls
 * it when activeOnEnable is set. After OnEnable, Destroy and ForceDestroy do nothing until a
 * countdown has been armed.
 */
using Norva.Lib.Common;
using Platform;

namespace Norva.Lib.Helper;

/// <summary>Ends its own object after a lifetime: destroyed, deactivated, back to the library pool, or only the hook.</summary>
public class AutoDestroy : Component
{
    public DestroyType type;
    public float timeLife = 1f;
    public bool activeOnEnable;
    public bool isDestroyed;

    public enum DestroyType
    {
        Destroy = 0,
        Disable = 1,
        Pool = 2,
        Custom = 3,
    }

    protected override void OnEnable()
    {
        // Nothing ends until a countdown is armed.
        isDestroyed = true;
        if (activeOnEnable)
        {
            StartAutoDestroy(timeLife, type);
        }
    }

    public void StartAutoDestroy(float timeLife, DestroyType type)
    {
        isDestroyed = false;
        this.type = type;
        Invoke(nameof(Destroy), timeLife);
    }

    /// <summary>
    /// Cancels the timer but leaves isDestroyed false, so a later Destroy or ForceDestroy still
    /// ends the object.
    /// </summary>
    public void StopAutoDestroy() => CancelInvoke(nameof(Destroy));

    public void ForceDestroy()
    {
        StopAutoDestroy();
        Destroy();
    }

    public void ForceDestroy(DestroyType type)
    {
        this.type = type;
        ForceDestroy();
    }

    /// <summary>Ends the object once per arming.</summary>
    public void Destroy()
    {
        if (isDestroyed)
        {
            return;
        }

        OnPreDestroy();
        switch (type)
        {
            case DestroyType.Destroy:
                Objects.Destroy(SceneObject);
                break;
            case DestroyType.Disable:
                SceneObject.SetActive(false);
                break;
            case DestroyType.Pool:
                PoolManager.Instance.Recycle(SceneObject);
                break;
        }

        // Makes further calls return early until StartAutoDestroy arms it again.
        isDestroyed = true;
    }

    public virtual void OnPreDestroy()
    {
    }
}
