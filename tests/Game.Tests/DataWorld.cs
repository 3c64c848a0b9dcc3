using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.GamePlay;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests;

/// <summary>
/// A fresh world per test: a new data folder, the runtime reset (which also forgets the game's process-wide state),
/// no save or analytics handler installed, and the log captured.
/// </summary>
public abstract class DataWorld : IDisposable
{
    protected DataWorld()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dunvortle-game-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Override(Folder);
        Runtime.Reset();
        SaveLoadManager.SetHandler(null);
        TrackingManager.SetHandler(null);
        Logs = LogCapture.Install();
    }

    protected string Folder { get; }

    protected LogCapture Logs { get; }

    protected string SaveFilePath => Path.Combine(Folder, FileSaveLoadHandler.SaveFileName);

    /// <summary>The tuning record with its defaults, loaded.</summary>
    protected static GameConstants LoadConstants(Action<GameConstants>? change = null)
    {
        var constants = new GameConstants { Name = "GameConstants" };
        change?.Invoke(constants);
        DataAssets.Register(constants);
        return constants;
    }

    /// <summary>Installs the file save back-end over <paramref name="defaults"/> (JSON text).</summary>
    protected static FileSaveLoadHandler InstallSave(string defaults = "{}") =>
        new((JsonObject)JsonNode.Parse(defaults)!);

    /// <summary>Installs the analytics handler component, as the lobby scene would.</summary>
    protected static FirebaseTracking InstallTracking() => new SceneObject("Tracking").AddComponent<FirebaseTracking>();

    protected static void InitEvents() => GamePlayEventInitializer.InitAllEventResovlers();

    /// <summary>What the save file holds now, decoded.</summary>
    protected JsonObject ReadSaveFile()
    {
        JsonObject? store = FileSaveLoadHandler.ReadStore(SaveFilePath, out _);
        Assert.NotNull(store);
        return store!;
    }

    protected static List<AnalyticsEvent> Tracked(string name) => Analytics.Named(name);

    public void Dispose()
    {
        Logs.Dispose();
        Runtime.Reset();
        SaveLoadManager.SetHandler(null);
        TrackingManager.SetHandler(null);
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }

    // Whatever runs outside a test's own folder lands in a throw-away place, never in the user's data.
    [ModuleInitializer]
    internal static void KeepTestsOutOfHome() =>
        Environment.SetEnvironmentVariable(
            "DUNVORTLE_DATA",
            Path.Combine(Path.GetTempPath(), "dunvortle-game-tests-" + Environment.ProcessId));
}
