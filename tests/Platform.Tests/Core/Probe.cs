/*
 * Supplies the recording component and the base class that the runtime tests share. Probe appends
 * a labelled entry to one static journal from each callback, and its two subclasses differ only in
 * start order, where lower numbers run first. WorldTest resets the runtime and empties the journal
 * before and after each test, because both are static and would otherwise carry over.
 */
using Platform;

namespace Platform.Tests.Core;

/// <summary>Writes every lifecycle call it receives into a shared journal.</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = new();

    public static string? NextLabel;

    /// <summary>
    /// Read while the component is being constructed, so the label is in place before OnCreate can
    /// run inside AddComponent.
    /// </summary>
    public string Label = NextLabel ?? "?";

    public Action<Probe>? OnCreateAction;

    public static void Clear() => Journal.Clear();

    protected internal override void OnCreate()
    {
        Journal.Add(Label + ".create");
        OnCreateAction?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".enable");

    protected internal override void Start() => Journal.Add(Label + ".start");

    protected internal override void Update() => Journal.Add(Label + ".update");

    protected internal override void LateUpdate() => Journal.Add(Label + ".late");

    protected internal override void OnPhysicsStep() => Journal.Add(Label + ".step");

    protected internal override void OnDisable() => Journal.Add(Label + ".disable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".destroy");

    protected internal override void OnPause(bool paused) => Journal.Add(Label + ".pause:" + paused);

    protected internal override void OnQuit() => Journal.Add(Label + ".quit");
}

[StartOrder(-10)]
public sealed class EarlyProbe : Probe
{
}

[StartOrder(5)]
public sealed class LateProbe : Probe
{
}

public abstract class WorldTest : IDisposable
{
    private readonly TestFolder folder;

    protected WorldTest()
    {
        folder = new TestFolder();
        Runtime.Reset();
        Probe.Clear();
    }

    public virtual void Dispose()
    {
        // The reset comes before the clear so that anything it makes probes record is dropped too.
        Runtime.Reset();
        Probe.Clear();
        folder.Dispose();
    }

    /// <summary>
    /// Passes the label through the static NextLabel and clears it in finally, so a failing
    /// AddComponent can't leak it into the next probe. Without a target, a new object named after
    /// the label is used.
    /// </summary>
    protected static T Make<T>(string label, SceneObject? on = null)
        where T : Probe, new()
    {
        on ??= new SceneObject(label);
        Probe.NextLabel = label;
        try
        {
            return on.AddComponent<T>();
        }
        finally
        {
            Probe.NextLabel = null;
        }
    }

    protected static List<string> Calls(string suffix) => Probe.Journal.Where(j => j.EndsWith(suffix, StringComparison.Ordinal)).ToList();
}
