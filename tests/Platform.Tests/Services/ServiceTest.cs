using Platform.Services;
using Platform.Tests.Core;

namespace Platform.Tests.Services;

/// <summary>A fresh world and data folder for the service stand-ins, with helpers to wait on real transfers.</summary>
public abstract class ServiceTest : WorldTest
{
    protected const float Dt = 1f / 60f;

    protected static string DataPath => DataFolder.Path;

    /// <summary>Runs frames until <paramref name="done"/> holds; real sockets answer in their own time, so this waits on the wall clock.</summary>
    protected static void FramesUntil(Func<bool> done, double seconds = 10)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < seconds, "gave up waiting");
            Runtime.Frame(Dt);
            Thread.Sleep(1);
        }
    }

    protected static ScriptedHttpPort UseScriptedPort()
    {
        var port = new ScriptedHttpPort();
        Http.Port = port;
        return port;
    }
}
