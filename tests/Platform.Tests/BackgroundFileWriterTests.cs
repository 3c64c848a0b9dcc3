/*
 * Tests BackgroundFileWriter, which takes content from a caller and writes it to one path on
 * another thread. At most one content waits behind the write in progress, and newer content
 * replaces it. Since the work is asynchronous, a test calls Flush before it looks at the file or
 * the counters.
 */
using System.Text;

namespace Platform.Tests;

public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly TestFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Writes_happen_off_the_callers_thread_in_order_and_a_content_still_waiting_gives_way_to_the_newer_one()
    {
        string path = folder.File("dun_vortle.sav");
        var writer = new BackgroundFileWriter(path);
        var seen = new List<string>();
        int caller = Environment.CurrentManagedThreadId;
        bool onCaller = false;
        using var hold = new ManualResetEventSlim(false);
        using var started = new ManualResetEventSlim(false);
        // Runs on the writing thread ahead of each write and notes what the file holds by then.
        // The first run blocks on hold; that event stays set afterwards, so the second run passes
        // straight through.
        writer.BeforeWriteForTests = () =>
        {
            onCaller |= Environment.CurrentManagedThreadId == caller;
            started.Set();
            hold.Wait();
            lock (seen)
            {
                seen.Add(File.Exists(path) ? File.ReadAllText(path) : "-");
            }
        };

        writer.Write(Bytes("first"));
        // Once the hook has been entered, the first content is in progress and can no longer be
        // replaced. The second then waits and gives way to the third: three handed over, two
        // written.
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        writer.Write(Bytes("second"));
        writer.Write(Bytes("third"));
        Assert.False(writer.IsIdle);
        // The release must come before Flush, because the writing thread is stuck in the hook
        // until then.
        hold.Set();
        writer.Flush();

        Assert.True(writer.IsIdle);
        Assert.False(onCaller);
        Assert.Equal("third", File.ReadAllText(path));
        Assert.Equal(new[] { "-", "first" }, seen);
        Assert.Equal(3, writer.HandedOver);
        Assert.Equal(2, writer.Written);
    }

    [Fact]
    public void The_caller_may_change_its_buffer_as_soon_as_it_was_handed_over()
    {
        string path = folder.File("buffer.txt");
        var writer = new BackgroundFileWriter(path);
        byte[] buffer = Bytes("kept");

        writer.Write(buffer);
        // The file must read kept and not Xept, so the bytes count as they were at the call to
        // Write.
        buffer[0] = (byte)'X';
        writer.Flush();

        Assert.Equal("kept", File.ReadAllText(path));
    }

    [Fact]
    public void A_failed_write_is_kept_for_the_owner_to_report_and_the_next_content_is_written()
    {
        File.WriteAllText(folder.File("blocker"), "a file, not a folder");
        var writer = new BackgroundFileWriter(folder.File("blocker/dun_vortle.sav"));
        using var log = LogCapture.Install();

        writer.Write(Bytes("lost"));
        writer.Flush();

        // The writer logs nothing itself. TakeFailure hands the message over once and clears it,
        // so the owner has to ask for it.
        Assert.Equal(0, log.Count(LogType.Error));
        string? failure = writer.TakeFailure();
        Assert.Contains("dun_vortle.sav", failure);
        Assert.Null(writer.TakeFailure());
        Assert.Equal(0, writer.Written);

        // With the blocking file gone, the same writer can create the folder and save, so an
        // earlier failure does not disable it.
        File.Delete(folder.File("blocker"));
        writer.Write(Bytes("saved"));
        writer.Flush();
        Assert.Null(writer.TakeFailure());
        Assert.Equal("saved", File.ReadAllText(folder.File("blocker/dun_vortle.sav")));
    }
}
