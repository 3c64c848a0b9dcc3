using System.Text;

namespace Platform.Tests;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void WriteReplacesContentAndLeavesNoTemporaryFile()
    {
        string path = folder.File("sub/save.txt");
        Assert.True(AtomicFile.WriteAllText(path, "first"));
        Assert.True(AtomicFile.WriteAllText(path, "second é"));

        Assert.True(AtomicFile.TryReadAllText(path, out string text));
        Assert.Equal("second é", text);
        Assert.Equal(Encoding.UTF8.GetBytes("second é"), File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }

    [Fact]
    public void TextInAnotherEncodingReadsBack()
    {
        string path = folder.File("utf16.txt");
        Assert.True(AtomicFile.WriteAllText(path, "ü→x", Encoding.Unicode));
        Assert.Equal(Encoding.Unicode.GetBytes("ü→x"), File.ReadAllBytes(path));
        Assert.True(AtomicFile.TryReadAllText(path, out string text, Encoding.Unicode));
        Assert.Equal("ü→x", text);
    }

    [Fact]
    public void BlockedTemporaryPathKeepsOldFileAndWhatBlocksIt()
    {
        string path = folder.File("save.txt");
        File.WriteAllText(path, "old");
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);
        using var cap = LogCapture.Install();

        Assert.False(AtomicFile.WriteAllBytes(path, new byte[] { 1, 2, 3 }));

        Assert.Equal("old", File.ReadAllText(path));
        Assert.True(Directory.Exists(path + AtomicFile.TempSuffix));
        Assert.Equal(1, cap.Count(LogType.Error));
    }

    [Fact]
    public void FailedRenameRemovesTemporaryFile()
    {
        // The target is a directory: the temp file is written, the rename fails.
        string path = folder.File("target");
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");
        using var cap = LogCapture.Install();

        Assert.False(AtomicFile.WriteAllText(path, "new"));

        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(path, "inside.txt")));
        Assert.True(cap.Contains(LogType.Error, "Could not write"));
    }

    [Fact]
    public void ParentThatIsAFileFails()
    {
        File.WriteAllText(folder.File("plain"), "x");
        using var cap = LogCapture.Install();
        Assert.False(AtomicFile.WriteAllText(folder.File("plain/child.txt"), "y"));
        Assert.Equal(1, cap.Count(LogType.Error));
    }

    [Fact]
    public void ReadsOfMissingOrUnreadablePathsAnswerFalse()
    {
        Assert.False(AtomicFile.TryReadAllText(folder.File("missing"), out string text));
        Assert.Equal("", text);
        Assert.False(AtomicFile.TryReadAllBytes(folder.File("missing/deeper"), out byte[] bytes));
        Assert.Empty(bytes);
        Assert.False(AtomicFile.TryReadAllBytes(folder.Path, out _));
    }
}
