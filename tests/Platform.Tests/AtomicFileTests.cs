/*
 * Pins down what AtomicFile promises its callers: a write either replaces the whole target or
 * leaves it as it was, and reports failure by returning false. Content goes to a temporary file
 * beside the target first and is then renamed over it, so many tests list the folder afterwards to
 * see that no temporary file is left. Others cover reading back, rival writers and TryKeepAside,
 * which puts a copy of a file under a numbered name. Failures are provoked with real obstacles on
 * disk: a directory at the target, a file where a parent folder is needed, or a handle opened
 * without sharing.
 */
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
        // Comparing bytes also rules out a byte order mark, because GetBytes never emits one. The
        // é takes two bytes, so the file holds 9 bytes for 8 characters.
        Assert.Equal(Encoding.UTF8.GetBytes("second é"), File.ReadAllBytes(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*" + AtomicFile.TempSuffix));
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
    public void WhatSitsAtAnotherWritersTemporaryPathNeitherBlocksAWriteNorIsTouched()
    {
        string path = folder.File("save.txt");
        File.WriteAllText(path, "old");
        // A directory occupies the plain temporary name and a locked file another one, so the
        // write succeeds only if it picks a name of its own. The final listing proves that its own
        // temporary file is gone while both obstacles remain.
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);
        File.WriteAllText(path + ".77-1" + AtomicFile.TempSuffix, "someone else's");
        using var held = new FileStream(path + ".77-1" + AtomicFile.TempSuffix, FileMode.Open, FileAccess.Read, FileShare.None);

        Assert.True(AtomicFile.WriteAllText(path, "new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.True(Directory.Exists(path + AtomicFile.TempSuffix));
        Assert.Equal(
            new[] { "save.txt", "save.txt.77-1.tmp", "save.txt.tmp" },
            Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Two_writers_of_one_file_never_share_a_temporary_file_so_every_write_lands()
    {
        string path = folder.File("dun_vortle.sav");
        int failures = 0;
        using var log = LogCapture.Install();
        Parallel.For(0, 2, writer =>
        {
            // Writer 0 fills its content with a and writer 1 with b, so a file mixing the two
            // would match neither string at the end.
            byte[] content = Encoding.ASCII.GetBytes(new string((char)('a' + writer), 4096));
            for (int i = 0; i < 150; i++)
            {
                if (!AtomicFile.WriteAllBytes(path, content))
                {
                    // Both loop bodies may run at once, and a plain increment could lose a count.
                    Interlocked.Increment(ref failures);
                }
            }
        });

        Assert.Equal(0, failures);
        string last = File.ReadAllText(path);
        Assert.True(last == new string('a', 4096) || last == new string('b', 4096));
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + AtomicFile.TempSuffix));
    }

    [Fact]
    public void Copies_kept_aside_take_the_first_free_numbered_name_and_never_replace_an_earlier_one()
    {
        string path = folder.File("dun_vortle.sav");
        var kept = new List<string>();
        foreach (string content in new[] { "one", "two", "three" })
        {
            File.WriteAllText(path, content);
            // With move false the source stays in place, so the next round overwrites it and asks
            // again. The suffix is tried bare first, then with .1, .2 and so on; the later call
            // with move true therefore gets .corrupt.3 and takes the source away.
            Assert.True(AtomicFile.TryKeepAside(path, ".corrupt", move: false, out string aside, out _));
            kept.Add(Path.GetFileName(aside));
        }

        Assert.Equal(new[] { "dun_vortle.sav.corrupt", "dun_vortle.sav.corrupt.1", "dun_vortle.sav.corrupt.2" }, kept);
        Assert.Equal("one", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("two", File.ReadAllText(path + ".corrupt.1"));
        Assert.Equal("three", File.ReadAllText(path));

        Assert.True(AtomicFile.TryKeepAside(path, ".corrupt", move: true, out string moved, out _));
        Assert.Equal(path + ".corrupt.3", moved);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_file_that_cannot_be_read_cannot_be_kept_aside_and_says_why()
    {
        string path = folder.File("dun_vortle.sav");
        File.WriteAllText(path, "progress");
        // FileShare.None makes a second open fail while this handle lives, so the copy cannot even
        // start. No empty .corrupt file may be left behind by the attempt.
        using var held = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);

        Assert.False(AtomicFile.TryKeepAside(path, ".corrupt", move: false, out _, out string? error));

        Assert.False(string.IsNullOrEmpty(error));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void FailedRenameRemovesTemporaryFile()
    {
        // The target is a directory: the temp file is written, the rename fails.
        string path = folder.File("target");
        Directory.CreateDirectory(path);
        // The file inside lets the test show that the failed rename left the directory's content
        // alone.
        File.WriteAllText(Path.Combine(path, "inside.txt"), "keep");
        using var cap = LogCapture.Install();

        Assert.False(AtomicFile.WriteAllText(path, "new"));

        Assert.Empty(Directory.GetFiles(folder.Path, "*" + AtomicFile.TempSuffix));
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
        // A failed read still sets its out value to something usable, an empty string or an empty
        // array and not null. The three failing paths are a missing file, a file under a missing
        // folder and a directory.
        Assert.False(AtomicFile.TryReadAllText(folder.File("missing"), out string text));
        Assert.Equal("", text);
        Assert.False(AtomicFile.TryReadAllBytes(folder.File("missing/deeper"), out byte[] bytes));
        Assert.Empty(bytes);
        Assert.False(AtomicFile.TryReadAllBytes(folder.Path, out _));
    }
}
