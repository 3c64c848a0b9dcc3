namespace Bench;

/// <summary>
/// One measured situation. Subclass it (with a public parameterless constructor) and the harness
/// finds it by reflection: a new scenario is one class.
/// </summary>
public abstract class Scenario
{
    /// <summary>The name to select it by on the command line.</summary>
    public abstract string Name { get; }

    public abstract string Description { get; }

    /// <summary>Frames run before measuring, so caches and pools settle.</summary>
    public virtual int WarmUpFrames => 300;

    /// <summary>Warm-up goes on at least this long: the JIT recompiles hot code only after a while.</summary>
    public virtual double WarmUpSeconds => 2.0;

    public virtual int MeasuredFrames => 20_000;

    /// <summary>Measuring stops early once this holds: a scenario that plays to an end.</summary>
    public virtual bool Finished => false;

    /// <summary>Mean time per frame that counts as good enough, in nanoseconds.</summary>
    public virtual double? TargetNsPerFrame => 500_000;

    /// <summary>Managed bytes per frame allowed in the steady state; null when the scenario allocates by design.</summary>
    public virtual double? TargetBytesPerFrame => 0;

    /// <summary>Builds the world after a fresh <c>Runtime.Reset()</c>.</summary>
    public abstract void Setup();

    /// <summary>After the measurement: null when the world did what the scenario claims, else what went wrong.</summary>
    public virtual string? Check() => null;

    /// <summary>Runs after the measurement, before the next scenario's reset.</summary>
    public virtual void Teardown()
    {
    }
}
