using System.Runtime.CompilerServices;
using Platform;
using Tavik.AdvancedSystem;

namespace Tavik.Notification;

/// <summary>
/// Holds the app's one badge tree. The first holder created in the process builds it from its key list; a count
/// set before any holder exists builds it from the paths the game uses, so data code never waits for the lobby.
/// </summary>
public class RedDotNotification : Component
{
    /// <summary>The paths the game sets, written without the root.</summary>
    public static readonly string[] DefaultKeys = { "Mission", "Inventory/Character", "Inventory/Gun", "Inventory/Garage", "GunShop" };

    private const string RootName = "Root";

    private static RedDotSystem? system;

    /// <summary>Paths set in the scene, written without the root ("Mission", "Inventory/Gun").</summary>
    public List<string> RedDotKey = new();

    static RedDotNotification() => Runtime.AfterReset += () => system = null;

    /// <summary>The one tree, built on first use.</summary>
    public static RedDotSystem System => system ??= Build(DefaultKeys);

    public static bool IsBuilt => system != null;

    public void SetTrigger(string key, int value) => System.Set(key, value);

    /// <summary>Applies the stored counts to the tree again.</summary>
    public void TestLoad() => System.LoadData();

    protected override void OnCreate()
    {
        system ??= Build(RedDotKey);
    }

    private static RedDotSystem Build(IReadOnlyList<string> keys)
    {
        var paths = new string[keys.Count + 1];
        paths[0] = RootName;
        for (int i = 0; i < keys.Count; i++)
        {
            paths[i + 1] = RootName + "/" + keys[i];
        }

        return new RedDotSystem(paths);
    }

    // Other clear-data subscribers set badges while they reload (the gun shop lights its badge on a new draw), so the
    // tree must be fresh before any of them runs. Subscribing before any other code of the game runs puts it first.
#pragma warning disable CA2255 // Runs before any other code of the game can subscribe; that order is the point.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void HookClearData()
    {
        SaveLoadManager.onClearData -= RebuildOnClear;
        SaveLoadManager.onClearData += RebuildOnClear;
    }

    private static void RebuildOnClear() => system?.ClearData();
}
