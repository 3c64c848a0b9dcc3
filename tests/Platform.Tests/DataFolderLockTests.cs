/*
 * Checks that one holder at a time can own a data folder, and that taking it fails cleanly or
 * tidies up. DataFolder.TryClaim makes the process-wide claim, while calling
 * DataFolderLock.TryTake directly plays the part of a competing process. Problems come back as a
 * one-line message through the out parameter.
 */
namespace Platform.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose()
    {
        // The claim is static and outlives the test object, so it is released before the folder
        // beneath it is removed.
        DataFolder.ReleaseClaim();
        folder.Dispose();
    }

    [Fact]
    public void A_second_copy_on_a_claimed_folder_is_refused_in_one_line_and_writes_nothing()
    {
        string data = folder.File("data");
        DataFolder.Override(data);
        Assert.True(DataFolder.TryClaim(out string? problem), problem);
        // Taken after the claim, so the list already includes the lock file and any difference
        // later is the second attempt's doing.
        string[] before = Directory.GetFileSystemEntries(data);

        // The second copy: a separate opening of the same lock, exactly what another process would make.
        DataFolderLock? second = DataFolderLock.TryTake(data, out string? refused);

        Assert.Null(second);
        Assert.Equal($"the data folder {data} is in use by another copy of the game", refused);
        Assert.Equal(before, Directory.GetFileSystemEntries(data));
        DataFolder.ReleaseClaim();
        // Releasing leaves the lock file in place, still holding the owner's process id and a
        // newline.
        Assert.Equal(Environment.ProcessId + "\n", File.ReadAllText(Path.Combine(data, DataFolderLock.FileName)));
    }

    [Fact]
    public void A_folder_let_go_can_be_taken_again_and_claiming_twice_in_one_process_is_one_claim()
    {
        string data = folder.File("data");
        DataFolder.Override(data);
        Assert.True(DataFolder.TryClaim(out _));
        // The process already holds the folder, so this succeeds without adding a second claim:
        // the single release below is enough for TryTake to succeed.
        Assert.True(DataFolder.TryClaim(out _));

        DataFolder.ReleaseClaim();
        using DataFolderLock? next = DataFolderLock.TryTake(data, out string? problem);

        Assert.NotNull(next);
        Assert.Null(problem);
    }

    [Theory]
    [InlineData("plain", "the data folder {0} is a file, not a folder")]
    [InlineData("plain/sub", "the data folder {0} can't be created: ")]
    public void A_folder_that_cannot_be_made_or_written_is_refused_in_one_line(string where, string message)
    {
        // A plain file stands where the folder should be in the first case, and where its parent
        // should be in the second.
        File.WriteAllText(folder.File("plain"), "x");
        string data = folder.File(where);
        using var log = LogCapture.Install();

        using DataFolderLock? taken = DataFolderLock.TryTake(data, out string? problem);

        Assert.Null(taken);
        // Compares just the start, because the second message goes on after the colon with a
        // reason this test leaves open.
        Assert.StartsWith(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, data), problem);
        Assert.DoesNotContain('\n', problem!);
        Assert.Equal(0, log.Count(LogType.Warning) + log.Count(LogType.Error));
        Assert.Equal("x", File.ReadAllText(folder.File("plain")));
    }

    [Fact]
    public void Taking_the_folder_removes_what_cut_short_writes_left_and_nothing_else()
    {
        string data = folder.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "dun_vortle.sav"), "save");
        // This name and the next end in two numbers joined by a hyphen before .tmp, and both get
        // removed. The later names also end in .tmp but lack the numbers, so they must survive.
        File.WriteAllText(Path.Combine(data, "dun_vortle.sav.4242-17.tmp"), "cut short");
        File.WriteAllText(Path.Combine(data, "prefs.json.9-1.tmp"), "cut short");
        File.WriteAllText(Path.Combine(data, "notes.tmp"), "not ours");
        File.WriteAllText(Path.Combine(data, "x.y-z.tmp"), "not ours");

        using DataFolderLock? taken = DataFolderLock.TryTake(data, out _);

        Assert.NotNull(taken);
        Assert.Equal(
            new[] { "dun_vortle.sav", DataFolderLock.FileName, "notes.tmp", "x.y-z.tmp" },
            Directory.GetFiles(data).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
