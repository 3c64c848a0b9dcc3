using System.Text.Json.Nodes;
using DunVortle;
using DunVortle.GamePlay;
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;
using Tavik.Notification;

namespace Game.Tests;

/// <summary>
/// A fresh world for the game's data: no save or analytics handler installed, the badge tree's clear-data hook in
/// place, and the log captured.
/// </summary>
public abstract class DataWorld : GameTest
{
    protected DataWorld()
    {
        TrackingManager.SetHandler(null);

        // The base forgets every clear-data subscriber; the badge tree's comes back first, as at start-up.
        RedDotNotification.HookClearData();
        Logs = LogCapture.Install();
    }

    protected LogCapture Logs { get; }

    /// <summary>The save file, with what was saved so far on disk: saves reach it at the end of a frame otherwise.</summary>
    protected string SaveFilePath
    {
        get
        {
            FlushSave();
            return FileIn(FileSaveLoadHandler.SaveFileName);
        }
    }

    /// <summary>Waits until what was saved is in the file, as pause and quit do.</summary>
    protected static void FlushSave() => FileSaveLoadHandler.Live?.Flush();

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

    public override void Dispose()
    {
        Logs.Dispose();
        base.Dispose();
        TrackingManager.SetHandler(null);
        GC.SuppressFinalize(this);
    }
}
