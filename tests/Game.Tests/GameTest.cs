using System.Runtime.CompilerServices;
using Platform;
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
