/*
 * Pins down when, where and in what order ServiceQueue runs posted callbacks. A test posts
 * notices, checks that none ran early, and then steps the runtime by frames or seconds.
 */
using Platform.Services;

namespace Platform.Tests.Services;

public sealed class ServiceQueueTests : ServiceTest
{
    [Fact]
    public void Notices_run_at_the_first_frame_at_their_due_time_in_due_then_post_order()
    {
        var heard = new List<string>();
        // Posted first but due in 1 s, so it runs last: due time counts before post order.
        ServiceQueue.Post(1f, () => heard.Add("late"));
        ServiceQueue.Post(() => heard.Add("a"));
        ServiceQueue.Post(() => heard.Add("b"));
        Assert.Empty(heard);

        Runtime.Frame(Dt);
        Assert.Equal(new[] { "a", "b" }, heard);

        // With the frame already run this makes about 0.92 s, still short of 1 s; the next 0.1 s
        // passes it.
        Runtime.Advance(0.9f);
        Assert.Equal(2, heard.Count);
        Runtime.Advance(0.1f);
        Assert.Equal("late", heard[^1]);
    }

    [Fact]
    public void A_notice_posted_from_another_thread_runs_on_the_frame_loop()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => ServiceQueue.Post(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // The post must be complete before the frame runs.
        worker.Join();

        Runtime.Frame(Dt);

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void A_notice_posted_while_draining_waits_for_the_next_frame_and_a_reset_drops_what_is_pending()
    {
        int inner = 0;
        ServiceQueue.Post(() => ServiceQueue.Post(() => inner++));
        Runtime.Frame(Dt);
        Assert.Equal(0, inner);
        Runtime.Frame(Dt);
        Assert.Equal(1, inner);

        ServiceQueue.Post(() => inner++);
        // Reset comes before the notice's frame, so inner stays at 1.
        Runtime.Reset();
        Runtime.Frame(Dt);
        Assert.Equal(1, inner);
    }
}
