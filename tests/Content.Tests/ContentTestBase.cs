using System.Runtime.CompilerServices;
using Platform;

namespace Content.Tests;

/// <summary>A fresh world and data folder per test, with the game's scenes registered.</summary>
public abstract class ContentTestBase : IDisposable
{
    protected ContentTestBase()
    {
        Folder = Path.Combine(Path.GetTempPath(), "dunvortle-content-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        DataFolder.Override(Folder);
        Runtime.Reset();
        GameContent.Register();
    }

    protected string Folder { get; }

    public void Dispose()
    {
        Runtime.Reset();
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
            Path.Combine(Path.GetTempPath(), "dunvortle-content-tests-" + Environment.ProcessId));
}
