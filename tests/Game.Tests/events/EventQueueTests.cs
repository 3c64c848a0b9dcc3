/*
 * Exercises a queue that hands one request at a time to a handler and waits for Continue before
 * giving out the next. MakeQueue supplies a handler that records each name in shown and then runs
 * whileShowing, through which a test can make it continue or throw in the middle of a hand-over.
 * An idle queue hands a new request over inside AddContext itself, so results can be checked
 * straight after the call.
 */
using Platform;
using Tavik.AdvancedSystem;

namespace Game.Tests.Events;

public sealed class Request : EventContext
{
    public Request(string name) => Name = name;

    public string Name { get; }
}

public sealed class EventQueueTests : GameTest
{
    private readonly List<string> shown = new();
    private Action<Request>? whileShowing;

    /// <summary>
    /// whileShowing is read at each hand-over, so tests may set it after making the queue. The name
    /// is recorded first and therefore appears even when the hook throws.
    /// </summary>
    private EventQueue<Request> MakeQueue() => new(r =>
    {
        shown.Add(r.Name);
        whileShowing?.Invoke(r);
    });

    [Fact]
    public void Contexts_are_handed_over_one_at_a_time_in_arrival_order()
    {
        EventQueue<Request> queue = MakeQueue();
        queue.AddContext(new Request("a"));
        queue.AddContext(new Request("b"));
        queue.AddContext(new Request("c"));
        Assert.Equal(new[] { "a" }, shown);

        queue.Continue();
        queue.Continue();
        Assert.Equal(new[] { "a", "b", "c" }, shown);
        // This ends "c" with nothing waiting, which leaves the queue idle and empty.
        queue.Continue();
        Assert.Equal(0, queue.Count);

        // Continuing an idle queue is harmless: "d" is still shown as soon as it is added.
        queue.Continue();
        queue.AddContext(new Request("d"));
        Assert.Equal(new[] { "a", "b", "c", "d" }, shown);
    }

    [Fact]
    public void A_handler_that_cannot_show_a_context_passes_it_on_at_once()
    {
        EventQueue<Request> queue = MakeQueue();
        whileShowing = r =>
        {
            if (r.Name.StartsWith("bad"))
            {
                // Continues from inside the handler, so the queue must cope with re-entry.
                queue.Continue();
            }
        };

        queue.AddContext(new Request("bad1"));
        Assert.Equal(0, queue.Count);

        queue.AddContext(new Request("good"));
        queue.AddContext(new Request("bad2"));
        queue.AddContext(new Request("last"));
        // One call is enough for two requests: it ends "good", "bad2" passes itself on, and "last"
        // stays current.
        queue.Continue();

        Assert.Equal(new[] { "bad1", "good", "bad2", "last" }, shown);
        Assert.Equal("last", queue.Current!.Name);
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_queue_moves_on()
    {
        EventQueue<Request> queue = MakeQueue();
        whileShowing = r =>
        {
            if (r.Name == "boom")
            {
                throw new InvalidOperationException("no view for it");
            }
        };
        using var log = LogCapture.Install();

        queue.AddContext(new Request("boom"));
        // Shown without a call to Continue, because the failure already released the queue.
        queue.AddContext(new Request("next"));

        Assert.Equal(new[] { "boom", "next" }, shown);
        Assert.Equal("next", queue.Current!.Name);
        Assert.Equal(1, log.Count(LogType.Exception));
    }

    [Fact]
    public void A_null_context_is_rejected_and_does_not_block_the_queue()
    {
        EventQueue<Request> queue = MakeQueue();
        using var log = LogCapture.Install();

        // A null is refused with a warning and never reaches the handler, so "a" finds the queue
        // idle.
        queue.AddContext(null!);
        queue.AddContext(new Request("a"));

        Assert.Equal(new[] { "a" }, shown);
        Assert.Equal(1, log.Count(LogType.Warning));
    }

    [Fact]
    public void Without_a_handler_contexts_are_dropped_instead_of_piling_up()
    {
        var queue = new EventQueue<Request>(null);
        using var log = LogCapture.Install();

        queue.AddContext(new Request("a"));
        queue.AddContext(new Request("b"));

        Assert.Equal(0, queue.Count);
        // One warning for each dropped request.
        Assert.Equal(2, log.Count(LogType.Warning));
    }
}
