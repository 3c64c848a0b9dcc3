using System.Collections;
using Platform;

namespace Tavik.Utilities;

/// <summary>A shared object, kept across scene loads, that runs routines for code that is not a scene component.</summary>
public class FlowletsRunner : Component
{
    private static FlowletsRunner? instance;

    public static FlowletsRunner Instance
    {
        get
        {
            if (!instance.IsAlive())
            {
                var holder = new SceneObject("FlowletRunner");
                instance = holder.AddComponent<FlowletsRunner>();
                Objects.KeepAcrossLoads(holder);
            }

            return instance!;
        }
    }

    public Routine? StartFlowlets(IEnumerator routine) => StartRoutine(routine);

    public void StopFlowlets(Routine? routine) => StopRoutine(routine);

    public void StopFlowlets(IEnumerator? routine) => StopRoutine(routine);
}
