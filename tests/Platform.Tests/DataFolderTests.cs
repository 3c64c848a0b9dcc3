/*
 * Checks how the data folder is chosen: an override set in code first, then the dedicated
 * environment variable, then XDG_DATA_HOME, then HOME. It also checks that the folder is created
 * when Path is read. Environment variables belong to the whole process, so changes go through
 * SetEnv and Dispose restores them.
 */
namespace Platform.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly Dictionary<string, string?> savedEnv = new();

    public void Dispose()
    {
        foreach (var (name, value) in savedEnv)
        {
            Environment.SetEnvironmentVariable(name, value);
        }

        folder.Dispose();
    }

    private void SetEnv(string name, string? value)
    {
        // Saves the value on the first change only; a later change would otherwise replace the
        // original with a test value.
        if (!savedEnv.ContainsKey(name))
        {
            savedEnv[name] = Environment.GetEnvironmentVariable(name);
        }

        Environment.SetEnvironmentVariable(name, value);
    }

    [Theory]
    [InlineData("/d/own", "/d/xdg", "/d/home", "/d/own")]
    [InlineData(null, "/d/xdg", "/d/home", "/d/xdg/dunvortle")]
    [InlineData("", "/d/xdg", "/d/home", "/d/xdg/dunvortle")]
    [InlineData(null, null, "/d/home", "/d/home/.local/share/dunvortle")]
    [InlineData(null, "relative/xdg", "/d/home", "/d/home/.local/share/dunvortle")]
    public void EnvironmentPrecedence(string? own, string? xdg, string home, string expected)
    {
        SetEnv("DUNVORTLE_DATA", own);
        SetEnv("XDG_DATA_HOME", xdg);
        SetEnv("HOME", home);
        // Clears any override, which would win over the variables. The dedicated variable is used
        // as it stands, the others get a subfolder, and a relative XDG path is passed over in
        // favour of HOME.
        DataFolder.Override(null);

        Assert.Equal(expected, DataFolder.Resolve());
    }

    [Fact]
    public void OverrideWinsOverEnvironmentAndIsCreatedOnFirstUse()
    {
        string own = folder.File("from-env");
        string set = folder.File("from-code/nested");
        SetEnv("DUNVORTLE_DATA", own);

        DataFolder.Override(set);
        // Override merely records the path; reading Path creates the folder, nested levels
        // included.
        Assert.False(Directory.Exists(set));
        Assert.Equal(set, DataFolder.Path);
        Assert.True(Directory.Exists(set));
        Assert.Equal(set, Application.PersistentDataPath);

        DataFolder.Override(null);
        Assert.Equal(own, DataFolder.Path);
        Assert.True(Directory.Exists(own));
    }

    [Fact]
    public void FolderThatCannotBeCreatedIsAWarningNotACrash()
    {
        File.WriteAllText(folder.File("a-file"), "x");
        using var cap = LogCapture.Install();

        // The parent is a plain file, so creation must fail. Path still returns the chosen
        // location, and the failure shows up as a warning.
        DataFolder.Override(folder.File("a-file/sub"));
        Assert.Equal(folder.File("a-file/sub"), DataFolder.Path);
        Assert.True(cap.Contains(LogType.Warning, "Could not create the data folder"));
    }
}
