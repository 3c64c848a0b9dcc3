/*
 * Checks where log messages go: standard error, the log file in the data folder, or a LogCapture
 * that takes the handler's place. The constructor swaps Console.Error for a StringWriter and
 * Dispose puts it back, so tests read the default handler's output from memory. Captures nest, and
 * disposing one brings back the handler that was there before, so they have to be disposed
 * innermost first.
 */
namespace Platform.Tests;

public sealed class LogTests : IDisposable
{
    private readonly TestFolder folder = new();
    /// <summary>
    /// Read by the field initializer, before the constructor body replaces Console.Error.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    private readonly StringWriter stderr = new();

    public LogTests() => Console.SetError(stderr);

    public void Dispose()
    {
        Console.SetError(originalError);
        folder.Dispose();
    }

    private string LogFile => folder.File("log.txt");

    [Fact]
    public void DefaultHandlerWritesRawTextToStandardErrorAndTheLogFile()
    {
        // Braces in a plain message must not be taken for placeholders, which would make
        // formatting throw.
        Log.Info("<color=red>hello</color> {not a format}");
        Log.Format(LogType.Warning, null, "{0} of {1}", 3, 4.5);
        Log.Exception(new InvalidOperationException("boom"));

        string err = stderr.ToString();
        Assert.Contains("[Log] <color=red>hello</color> {not a format}", err);
        Assert.Contains("[Warning] 3 of 4.5", err);

        string[] lines = File.ReadAllLines(LogFile);
        Assert.EndsWith("[Log] <color=red>hello</color> {not a format}", lines[0]);
        Assert.EndsWith("[Warning] 3 of 4.5", lines[1]);
        Assert.Contains("[Exception] System.InvalidOperationException: boom", lines[2]);
    }

    [Fact]
    public void LogFileFollowsTheDataFolder()
    {
        Log.Info("first");
        string second = folder.File("second");
        DataFolder.Override(second);
        Log.Info("second");

        // One line here means the second message went to the new folder and not to both.
        Assert.Single(File.ReadAllLines(LogFile));
        Assert.EndsWith("second", File.ReadAllLines(Path.Combine(second, "log.txt")).Single());
    }

    [Fact]
    public void UnwritableLogFileIsNotedOnceAndLoggingGoesOn()
    {
        // A directory at the log file's path makes writing to it as a file fail.
        Directory.CreateDirectory(LogFile);

        Log.Error("one");
        Log.Error("two");

        string err = stderr.ToString();
        Assert.Contains("[Error] one", err);
        Assert.Contains("[Error] two", err);
        // Both writes fail, yet the notice may appear just once.
        Assert.Single(err.Split('\n'), l => l.Contains("Could not write the log file"));
    }

    [Fact]
    public void MismatchedFormatDoesNotThrow()
    {
        using var cap = LogCapture.Install();
        Log.Format(LogType.Log, null, "{0} and {1}", "only one");
        Log.Format(LogType.Log, null, "no args {0}", null);

        // When the arguments don't fit, the unformatted text is logged instead.
        Assert.Equal("{0} and {1}", cap.Entries[0].Text);
        Assert.Equal("no args {0}", cap.Entries[1].Text);
    }

    [Fact]
    public void CaptureRecordsAndRestoresThePreviousHandler()
    {
        var outer = LogCapture.Install();
        object context = new();
        using (var inner = LogCapture.Install())
        {
            Log.Warning("Corrupt save file, using default save now", context);
            Log.Assert(true, "not logged");
            Log.Assert(false, "asserted");
            Log.Exception(new ArgumentException("bad"));

            // Four calls leave three entries, as the assertion that holds logs nothing.
            Assert.Equal(3, inner.Entries.Count);
            Assert.Same(context, inner.Entries[0].Context);
            Assert.True(inner.ContainsExactly(LogType.Warning, "Corrupt save file, using default save now"));
            // A fragment is enough for Contains, but the log type has to match.
            Assert.True(inner.Contains(LogType.Assert, "assert"));
            Assert.False(inner.Contains(LogType.Error, "asserted"));
            Assert.IsType<ArgumentException>(inner.Entries[2].Exception);
            Assert.True(inner.Contains(LogType.Exception, "bad"));

            inner.Clear();
            Assert.Empty(inner.Entries);
        }

        Log.Info("to outer");
        Assert.True(outer.Contains(LogType.Log, "to outer"));
        outer.Dispose();

        Assert.Same(Log.DefaultHandler, Log.Handler);
        // Nothing reached standard error, so captures don't forward unless asked to.
        Assert.Empty(stderr.ToString());
    }

    [Fact]
    public void ForwardingCapturePassesEntriesOn()
    {
        using var cap = LogCapture.Install(forward: true);
        Log.Warning("seen twice");

        Assert.True(cap.Contains(LogType.Warning, "seen twice"));
        Assert.Contains("[Warning] seen twice", stderr.ToString());
    }
}
