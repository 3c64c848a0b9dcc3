using System.Runtime.CompilerServices;

namespace Platform.Tests;

/// <summary>A fresh data folder for one test, with the services that read it forgotten.</summary>
public sealed class TestFolder : IDisposable
{
    public TestFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dunvortle-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        DataFolder.Override(Path);
        Prefs.Reset();
        Application.Reset();
        DebugConsole.Clear();
        Log.Handler = null;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        Log.Handler = null;
        Prefs.Reset();

        // Releases the log file before the folder goes.
        DataFolder.Override(null);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    // Whatever runs outside a test's own folder lands in a throw-away place, never in the user's data.
    [ModuleInitializer]
    internal static void KeepTestsOutOfHome() =>
        Environment.SetEnvironmentVariable(
            "DUNVORTLE_DATA",
            System.IO.Path.Combine(System.IO.Path.GetTempPath(), "dunvortle-tests-" + Environment.ProcessId));
}
