using Platform;

namespace Norva.Lib.Helper;

/// <summary>Shared wait objects, so routines that wait the same time do not make a new wait each time.</summary>
public static class Yielder
{
    public static readonly Dictionary<float, WaitSeconds> TimeInterval = new(100);

    public static WaitEndOfFrame EndOfFrame => Platform.Wait.EndOfFrame;

    public static WaitPhysicsStep PhysicsStep => Platform.Wait.PhysicsStep;

    /// <summary>The cached wait of exactly that many scaled seconds.</summary>
    public static WaitSeconds Wait(float seconds)
    {
        if (!TimeInterval.TryGetValue(seconds, out WaitSeconds? wait))
        {
            wait = new WaitSeconds(seconds);
            TimeInterval[seconds] = wait;
        }

        return wait;
    }

    public static WaitSeconds WaitForMiliseconds(uint miliseconds) => Wait(miliseconds / 1000f);
}
