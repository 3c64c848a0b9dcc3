namespace Platform;

/// <summary>A platform subsystem driven by the frame loop (input, physics, tweens, interface events).</summary>
public interface IRuntimeService
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;

    /// <summary>Before any component call of the frame: read input.</summary>
    void OnFrameStart()
    {
    }

    /// <summary>After the components' per-frame calls, before routines.</summary>
    void OnUpdate()
    {
    }

    void OnLateUpdate()
    {
    }

    /// <summary>After the components' physics-step calls: simulate and report contacts.</summary>
    void OnPhysicsStep()
    {
    }

    /// <summary>After the frame's physics steps (none, one or several), before the per-frame calls.</summary>
    void OnPhysicsStepsDone()
    {
    }

    void OnEndOfFrame()
    {
    }

    /// <summary>The world was reset: drop every reference to old objects.</summary>
    void OnReset()
    {
    }
}
