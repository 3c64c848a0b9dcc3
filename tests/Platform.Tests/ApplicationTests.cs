/*
 * Checks the static Application class: its stored device id, its platform answers and its life
 * events. The id is kept as a file in the folder that TestFolder supplies, so the tests compare
 * the property with the file on disk. Application's state is shared by the whole process, which is
 * why the tests lean on Reset to undo changes and cannot run side by side.
 */
namespace Platform.Tests;

public sealed class ApplicationTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void DeviceIdIsMadeOnceAndKept()
    {
        string id = Application.DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(folder.File(Application.DeviceIdFileName)));

        // The same id must come back after a Reset, so it has to be read from the file again and
        // not made anew.
        Application.Reset();
        Assert.Equal(id, Application.DeviceUniqueId);

        // No Reset comes between, so the id must follow the data folder in force at the moment it
        // is read.
        DataFolder.Override(folder.File("other install"));
        Assert.NotEqual(id, Application.DeviceUniqueId);
    }

    /// <summary>
    /// The third case has the right length of 32, but its last character, g, is not a hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not-a-guid")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void UnreadableDeviceIdIsReplaced(string content)
    {
        File.WriteAllText(folder.File(Application.DeviceIdFileName), content);
        using var cap = LogCapture.Install();

        string id = Application.DeviceUniqueId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(folder.File(Application.DeviceIdFileName)));
        Assert.Equal(1, cap.Count(LogType.Warning));
    }

    [Fact]
    public void DesktopIsNeverAPhoneUnlessATestSaysSo()
    {
        Assert.True(Application.Platform is RuntimePlatform.LinuxPlayer or RuntimePlatform.WindowsPlayer or RuntimePlatform.OSXPlayer);
        Assert.False(Application.IsEditor);
        Assert.True(Application.IsPlaying);

        Application.SetPlatformForTests(RuntimePlatform.IPhonePlayer);
        Assert.Equal(RuntimePlatform.IPhonePlayer, Application.Platform);

        Application.Reset();
        Assert.NotEqual(RuntimePlatform.IPhonePlayer, Application.Platform);
    }

    [Fact]
    public void LifeEventsReachEveryListenerAndResetKeepsTheHostsQuitListener()
    {
        var calls = new List<string>();
        Action host = () => calls.Add("quit requested");
        Application.QuitRequested += host;
        try
        {
            Application.Paused += _ => throw new InvalidOperationException("listener failed");
            Application.Paused += p => calls.Add("paused " + p);
            Application.FocusChanged += f => calls.Add("focus " + f);
            Application.Quitting += () => calls.Add("quitting");
            using var cap = LogCapture.Install();

            Application.RaisePaused(true);
            Application.RaiseFocus(false);
            Application.RaiseQuitting();
            Application.Quit();
            // Reset drops the Paused, FocusChanged and Quitting listeners, the throwing one too,
            // hence one logged exception. QuitRequested survives it, so the finally block must
            // remove the host.
            Application.Reset();
            Application.RaisePaused(false);
            Application.RaiseQuitting();
            Application.Quit();

            Assert.Equal(new[] { "paused True", "focus False", "quitting", "quit requested", "quit requested" }, calls);
            Assert.Equal(1, cap.Count(LogType.Exception));
        }
        finally
        {
            Application.QuitRequested -= host;
        }
    }
}
