using System.Numerics;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Content.Tests.Interface;

/// <summary>
/// The game's real scenes on a fresh data folder, at the window's size, with a scripted pointer that taps what a
/// player would tap, and the log written down.
/// </summary>
public abstract class InterfaceWorld : ContentTestBase, IDisposable
{
    protected const float Dt = 1f / 60f;

    protected InterfaceWorld()
    {
        Platform.Random.InitState(7);
        Logs = LogCapture.Install();
        Screen.SetSize(540, 960);
        Pointer = Input.Simulate();
    }

    protected LogCapture Logs { get; }

    protected SimulatedInput Pointer { get; }

    protected static string ActiveScene => Scenes.ActiveScene.Name;

    /// <summary>Errors and exceptions written so far, as text, for an assert that shows them.</summary>
    protected string Problems() => string.Join(
        "\n",
        Logs.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Text + " " + e.Exception));

    protected static void Load(string scene)
    {
        Assert.True(Scenes.Load(scene));
        Runtime.Frame(Dt);
    }

    protected static void Advance(float seconds) => Runtime.Advance(seconds, Dt);

    /// <summary>Advances until <paramref name="done"/> holds, for at most <paramref name="seconds"/>; whether it held.</summary>
    protected static bool AdvanceUntil(Func<bool> done, float seconds)
    {
        for (float t = 0f; t < seconds; t += Dt)
        {
            if (done())
            {
                return true;
            }

            Runtime.Frame(Dt);
        }

        return done();
    }

    protected static T Find<T>()
        where T : class => Objects.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException("No " + typeof(T).Name);

    /// <summary>The object of that name, shown or not.</summary>
    protected static SceneObject Named(string name) =>
        Objects.FindAll<UIRect>(includeInactive: true).FirstOrDefault(r => r.Name == name)?.SceneObject
        ?? Objects.FindByName(name)
        ?? throw new InvalidOperationException("No object " + name);

    /// <summary>The middle of a rectangle on the screen, in pixels with y up.</summary>
    protected static Vector2 CentreOf(UIRect r)
    {
        Canvas.ForceUpdateCanvases();
        Span<Vector3> c = stackalloc Vector3[4];
        r.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) * 0.5f, (c[0].Y + c[2].Y) * 0.5f);
    }

    /// <summary>A finger's tap on the middle of <paramref name="target"/>, as the event system sees it.</summary>
    protected void Tap(SceneObject target)
    {
        Vector2 at = CentreOf(target.GetComponent<UIRect>()!);
        Pointer.Press(at);
        Runtime.Frame(Dt);
        Pointer.Release();
        Runtime.Frame(Dt);
    }

    protected void Tap(Component target) => Tap(target.SceneObject);

    protected static bool Shown(SceneObject o) => o.ActiveInHierarchy;

    // The log goes back to its own handler before the world is reset.
    void IDisposable.Dispose()
    {
        Logs.Dispose();
        Dispose();
        GC.SuppressFinalize(this);
    }
}
