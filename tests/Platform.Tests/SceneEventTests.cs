/*
 * Checks the firing order, removal, re-entrancy, fault isolation and allocations of SceneEvent
 * with zero to three arguments. Listeners append to the shared calls list, or add to a sum in the
 * allocation test, and the outcome is compared after Invoke. xUnit builds a new instance for each
 * test, so the list starts empty, and Dispose then disposes the folder.
 */
namespace Platform.Tests;

public sealed class SceneEventTests : IDisposable
{
    private readonly TestFolder folder = new();
    private readonly List<string> calls = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void PersistentListenersRunFirstAndSurviveRemoveAll()
    {
        var e = new SceneEvent();
        e.AddListener(() => calls.Add("runtime"));
        e.AddPersistent(() => calls.Add("wired"));

        e.Invoke();
        // Drops just the runtime listener, so the second Invoke adds "wired" alone and the
        // persistent count stays 1.
        e.RemoveAllListeners();
        e.Invoke();

        Assert.Equal(new[] { "wired", "runtime", "wired" }, calls);
        Assert.Equal(1, e.PersistentListenerCount);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void RemoveListenerLeavesPersistentRegistrationOfTheSameMethod()
    {
        var e = new SceneEvent<int>();
        Action<int> handler = v => calls.Add("h" + v);
        e.AddPersistent(handler);
        e.AddListener(handler);
        e.AddListener(handler);

        // One call removes both runtime registrations: a leftover one would make Invoke(1) record
        // "h1" twice.
        e.RemoveListener(handler);
        e.Invoke(1);

        Assert.Equal(new[] { "h1" }, calls);
    }

    [Fact]
    public void ListenersMayUnsubscribeAndSubscribeDuringInvoke()
    {
        var e = new SceneEvent<string>();
        Action<string>? once = null;
        once = s =>
        {
            calls.Add("once " + s);
            e.RemoveListener(once!);
            // A listener added during Invoke waits for the next one, so "late a" must not appear.
            e.AddListener(t => calls.Add("late " + t));
        };
        e.AddListener(once);
        e.AddListener(s => calls.Add("after " + s));

        e.Invoke("a");
        e.Invoke("b");

        Assert.Equal(new[] { "once a", "after a", "after b", "late b" }, calls);
    }

    [Fact]
    public void AThrowingListenerIsLoggedAndTheOthersRun()
    {
        var e = new SceneEvent<int, string, bool>();
        e.AddPersistent((_, _, _) => throw new InvalidOperationException("listener failed"));
        e.AddListener((i, s, b) => calls.Add($"{i} {s} {b}"));
        using var cap = LogCapture.Install();

        e.Invoke(3, "x", true);

        Assert.Equal(new[] { "3 x True" }, calls);
        Assert.True(cap.Contains(LogType.Exception, "listener failed"));
    }

    [Fact]
    public void InvokeAllocatesNothingOnceWarm()
    {
        var e0 = new SceneEvent();
        var e2 = new SceneEvent<int, float>();
        int sum = 0;
        e0.AddPersistent(() => sum++);
        e0.AddListener(() => sum++);
        e2.AddListener((i, f) => sum += i);
        // One call each beforehand keeps first-use allocations out of the measured loop.
        e0.Invoke();
        e2.Invoke(1, 2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            e0.Invoke();
            e2.Invoke(i, 1f);
        }

        // The counter is read as an argument, before Assert.Equal runs, so the assertion's own
        // allocations do not count.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.True(sum > 0);
    }
}
