using System.Numerics;
using System.Runtime.CompilerServices;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests;

/// <summary>A fresh world and a fresh data folder per test, with the game's process-wide state forgotten.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dunvortle-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Override(Folder);
        Log.Handler = null;
        Runtime.Reset();
        ForgetGameState();
    }

    protected string Folder { get; }

    protected string FileIn(string name) => Path.Combine(Folder, name);

    public virtual void Dispose()
    {
        Log.Handler = null;
        Runtime.Reset();
        ForgetGameState();
        Prefs.Reset();
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A canvas root on the interface layer; with <paramref name="raycaster"/> it takes pointer hits.</summary>
    protected static SceneObject CanvasRoot(bool raycaster = false)
    {
        var canvas = new SceneObject("Canvas") { Layer = 5 };
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        if (raycaster)
        {
            canvas.AddComponent<GraphicRaycaster>();
        }

        return canvas;
    }

    /// <summary>A switched-off view of <paramref name="size"/> on <paramref name="canvas"/> that scrolls vertically only, with an empty content.</summary>
    protected static UIRect ScrollView(SceneObject canvas, Vector2 size, out ScrollRect scroll)
    {
        UIRect view = UIRect.Create("View", canvas.Transform);
        view.SizeDelta = size;
        view.SceneObject.SetActive(false);
        scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.Content = UIRect.Create("Content", view.Transform);
        return view;
    }

    private static void ForgetGameState()
    {
        SaveLoadManager.SetHandler(null);
        SaveLoadManager.ClearSubscribersForTests();
        FileSaveLoadHandler.PlainTextForTests = null;
        Norva.Utilities.EventDispatcher.ClearAllListener();
        if (Norva.Lib.Common.EventDispatcher.Initialized)
        {
            Norva.Lib.Common.EventDispatcher.Instance.Dispose();
        }
    }

    // Whatever runs outside a test's own folder lands in a throw-away place, never in the user's data.
    [ModuleInitializer]
    internal static void KeepTestsOutOfHome() =>
        Environment.SetEnvironmentVariable(
            "DUNVORTLE_DATA",
            Path.Combine(Path.GetTempPath(), "dunvortle-game-tests-" + Environment.ProcessId));
}
