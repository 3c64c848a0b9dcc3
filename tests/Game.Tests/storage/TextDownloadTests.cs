/*
 * Checks that ResourcesDownloader.LoadText saves a response as a text file in the data folder,
 * using real HTTP to a LoopbackServer. Replies arrive on the server's own time, so tests that
 * reach it step frames through FramesUntil, while refused requests need only a few fixed frames.
 * The failure callback receives the HTTP status, or 0 when the downloader itself rejects the name,
 * address or size.
 */
using Platform;
using Platform.Services;
using Tavik.AdvancedSystem;

namespace Game.Tests.Storage;

/// <summary>Text downloads against a real server on the loopback interface.</summary>
public sealed class TextDownloadTests : GameTest
{
    private readonly LoopbackServer server = new();

    public override void Dispose()
    {
        server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Steps game frames until the condition holds, because callbacks are delivered by frames while
    /// the server works in real time. The short sleep gives other threads a chance to run, and the
    /// 10 second limit turns a lost callback into a failed assertion instead of an endless loop.
    /// </summary>
    private static void FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(watch.Elapsed.TotalSeconds < 10, "gave up waiting");
            Runtime.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void A_text_is_written_to_its_name_plus_txt_in_the_data_folder_and_its_path_returned()
    {
        server.Route("/words", 200, "hello");
        string? path = null;

        ResourcesDownloader.LoadText("abcd", server.Url("/words"), p => path = p, null);
        FramesUntil(() => path != null);

        Assert.Equal(FileIn("abcd.txt"), path);
        Assert.Equal("hello", File.ReadAllText(path!));
    }

    /// <summary>
    /// The cases cover parent folders, both kinds of separator, a rooted path, a NUL character and
    /// a missing name. The name becomes part of a file path, so it must be rejected before a
    /// request is sent, as the zero request count shows.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/name")]
    [InlineData("sub\\name")]
    [InlineData("/rooted/name")]
    [InlineData("..")]
    [InlineData("bad\0name")]
    [InlineData("")]
    public void A_name_that_is_no_plain_file_name_sends_nothing_warns_and_fails_with_zero(string name)
    {
        server.Route("/words", 200, "hello");
        using var log = LogCapture.Install();
        long? failed = null;

        ResourcesDownloader.LoadText(name, server.Url("/words"), _ => { }, c => failed = c);
        Runtime.Frames(3);

        Assert.Equal(0, failed);
        Assert.Equal(0, server.RequestCount);
        Assert.True(log.Contains(LogType.Warning, "Refused to download"));
    }

    /// <summary>
    /// Two addresses parse but use schemes other than HTTP, and the third is not an absolute
    /// address. All fail with 0 and leave no file behind.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/words")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void A_refused_address_fails_with_zero_without_a_request(string url)
    {
        long? failed = null;
        ResourcesDownloader.LoadText("abcd", url, _ => { }, c => failed = c);
        Runtime.Frames(3);

        Assert.Equal(0, failed);
        Assert.Equal(0, server.RequestCount);
        Assert.False(File.Exists(FileIn("abcd.txt")));
    }

    [Fact]
    public void A_failed_answer_reports_its_code_and_leaves_the_good_file()
    {
        server.Route("/words", 503, "maintenance page");
        File.WriteAllText(FileIn("abcd.txt"), "good");
        long? failed = null;

        ResourcesDownloader.LoadText("abcd", server.Url("/words"), _ => { }, c => failed = c);
        FramesUntil(() => failed != null);

        Assert.Equal(503, failed);
        Assert.Equal("good", File.ReadAllText(FileIn("abcd.txt")));
        // The pattern also matches names that merely begin with "abcd", so a partial or temporary
        // file left beside the good one would fail the test.
        Assert.Single(Directory.GetFiles(Folder, "abcd*"));
    }

    [Fact]
    public void A_text_over_fifty_megabytes_fails_with_zero_and_writes_nothing()
    {
        // One byte over 50 MiB, 52,428,801 in total. The server answers 200, but the caller gets 0
        // because the size limit, not the status, ends the download.
        server.Route("/big", 200, new byte[50 * 1024 * 1024 + 1]);
        long? failed = null;

        ResourcesDownloader.LoadText("abcd", server.Url("/big"), _ => { }, c => failed = c);
        FramesUntil(() => failed != null);

        Assert.Equal(0, failed);
        Assert.False(File.Exists(FileIn("abcd.txt")));
    }
}
