/*
 * Tests the two ways Callbacks runs delegates without letting an exception out: CallEach calls the
 * listeners one by one and carries on after a failure, while Call runs the chain as a whole and
 * ends at the first one.
 */
namespace Platform.Tests.Core;

public sealed class CallbacksTests : WorldTest
{
    [Fact]
    public void A_failing_listener_is_logged_with_its_context_and_the_listeners_after_it_still_hear()
    {
        using var cap = LogCapture.Install();
        var heard = new List<string>();
        var context = new object();
        Action<string> listeners = s => heard.Add("first " + s);
        listeners += _ => throw new InvalidOperationException("broken listener");
        listeners += s => heard.Add("third " + s);

        Callbacks.CallEach(listeners, "go", context);

        Assert.Equal(new[] { "first go", "third go" }, heard);
        LogCapture.Entry failure = Assert.Single(cap.Entries);
        Assert.Equal(LogType.Exception, failure.Type);
        Assert.Same(context, failure.Context);
        Assert.Contains("broken listener", failure.Text);
    }

    [Fact]
    public void A_single_call_stops_at_its_failure_without_throwing_and_a_missing_callback_is_nothing()
    {
        using var cap = LogCapture.Install();
        int calls = 0;
        Action chain = () => calls++;
        chain += () => throw new InvalidOperationException("stops here");
        chain += () => calls++;

        // An exception ends a multicast invocation, so the third delegate is not reached and the
        // count stays at 1. The null calls after it must add no log entry, hence exactly one
        // exception.
        Callbacks.Call(chain);
        Callbacks.Call(null);
        Callbacks.CallEach(null);
        Callbacks.Call<int>(null, 1);

        Assert.Equal(1, calls);
        Assert.Equal(1, cap.Count(LogType.Exception));
    }
}
