/*
 * Tests two separate event buses that share a class name. StringBusTests uses the static one
 * through the alias Bus, with string ids and a dictionary as payload. LibraryBusTests declares its
 * own Bus property, which hides the alias and returns the singleton with an integer channel and a
 * channel keyed by message type. The two differ on duplicates: the string bus calls a listener
 * once per registration, the other keeps equal callbacks once. Both hold back a listener added
 * during a dispatch until the next one.
 */
using Norva.Lib.Common;
using Platform;
using Bus = Norva.Utilities.EventDispatcher;

namespace Game.Tests.Events;

public sealed class StringBusTests : GameTest
{
    private readonly List<string> calls = new();

    /// <summary>
    /// A null payload is recorded as "none"; a dictionary without the key "n" would throw.
    /// </summary>
    private void First(Dictionary<string, object>? p) => calls.Add("first:" + (p?["n"] ?? "none"));

    private void Second(Dictionary<string, object>? p) => calls.Add("second");

    [Fact]
    public void Posting_an_id_nobody_registered_does_nothing_and_adds_no_id()
    {
        Bus.PostEvent("nobody");

        // A post only looks the id up; it must not create an entry for it.
        Assert.False(Bus.IsKnown("nobody"));
    }

    [Fact]
    public void Listeners_are_called_in_registration_order_and_twice_when_registered_twice()
    {
        Bus.RegisterListener("road", First);
        Bus.RegisterListener("road", Second);
        Bus.RegisterListener("road", First);

        Bus.PostEvent("road", new Dictionary<string, object> { ["n"] = 1 });

        Assert.Equal(new[] { "first:1", "second", "first:1" }, calls);
    }

    [Fact]
    public void After_its_last_listener_goes_the_id_is_dropped_at_the_next_post()
    {
        Bus.RegisterListener("rank", First);
        Bus.RemoveListener("rank", First);
        // Removing the last listener leaves the empty entry in place; the next post clears it out.
        Assert.True(Bus.IsKnown("rank"));

        Bus.PostEvent("rank");

        Assert.Empty(calls);
        Assert.False(Bus.IsKnown("rank"));
    }

    [Fact]
    public void A_listener_added_during_a_post_hears_the_next_post()
    {
        Bus.RegisterListener("e", p =>
        {
            calls.Add("outer");
            // Each post adds one more Second. The first post gives "outer", the second "outer,
            // second", and a third would give "outer, second, second".
            Bus.RegisterListener("e", Second);
        });

        Bus.PostEvent("e");
        Assert.Equal(new[] { "outer" }, calls);
        Bus.PostEvent("e");
        Assert.Equal(new[] { "outer", "outer", "second" }, calls);
    }
}

public sealed class LibraryBusTests : GameTest
{
    public class Hit : IEventParams
    {
        public int damage;
    }

    /// <summary>
    /// Derives from Hit to show that the typed channel matches the exact message type, not its
    /// base.
    /// </summary>
    public sealed class HeadHit : Hit
    {
    }

    private sealed class Listener
    {
        public readonly List<string> Calls = new();

        public void A(object? v) => Calls.Add("a" + v);

        public void B(object? v) => Calls.Add("b" + v);
    }

    private sealed class Owner : Component
    {
    }

    /// <summary>
    /// Read again on each use, so calls after Dispose go to whatever instance is current then.
    /// </summary>
    private static EventDispatcher Bus => EventDispatcher.Instance;

    [Fact]
    public void Different_callbacks_of_one_object_are_kept_apart_and_the_same_one_only_once()
    {
        var l = new Listener();
        Action<object?> a = l.A;
        Action<object?> b = l.B;
        // Equal hash codes are the premise of this test: a bus that told callbacks apart by hash
        // alone would drop B.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        Bus.AddListener(1, a);
        Bus.AddListener(1, b);
        // This creates a new delegate object equal to a, so duplicates must be found by equality,
        // not by reference.
        Bus.AddListener(1, l.A);
        Bus.Dispatch(1, 7);

        Assert.Equal(new[] { "a7", "b7" }, l.Calls);
        Bus.RemoveListener(1, a);
        Bus.Dispatch(1, 8);
        Assert.Equal(new[] { "a7", "b7", "b8" }, l.Calls);
    }

    [Fact]
    public void A_typed_listener_hears_only_its_own_message_type()
    {
        var heard = new List<int>();
        int plain = 0;
        Bus.AddListener<Hit>(h => heard.Add(h.damage));
        Bus.AddListener<Hit>(() => plain++);

        // The type argument is inferred as HeadHit, so neither Hit listener is called; only the
        // second dispatch counts.
        Bus.Dispatch(new HeadHit { damage = 5 });
        Bus.Dispatch(new Hit { damage = 3 });

        Assert.Equal(new[] { 3 }, heard);
        Assert.Equal(1, plain);
    }

    [Fact]
    public void Removing_all_typed_listeners_keeps_the_integer_channel_and_disposal_drops_the_typed_one()
    {
        int ints = 0;
        int typed = 0;
        Bus.AddListener(2, () => ints++);
        Bus.AddListener<Hit>(() => typed++);

        // Clears the typed channel alone: the integer listener still counts 1 and the typed one
        // stays at 0.
        Bus.RemoveAllListener();
        Bus.Dispatch(2);
        Bus.Dispatch<Hit>();
        Assert.Equal((1, 0), (ints, typed));

        Bus.AddListener<Hit>(() => typed++);
        Bus.Dispose();
        Bus.Dispatch<Hit>();
        Assert.Equal(0, typed);
    }

    [Fact]
    public void A_listener_added_while_its_key_is_dispatched_hears_the_next_dispatch()
    {
        int late = 0;
        // The listener adds to the key that is being dispatched; the count stays 0 in the first
        // round and becomes 1 in the second.
        Bus.AddListener(3, () => Bus.AddListener(3, (object? _) => late++));

        Bus.Dispatch(3);
        Assert.Equal(0, late);
        Bus.Dispatch(3);
        Assert.Equal(1, late);
    }

    [Fact]
    public void Every_subscription_made_through_one_object_goes_when_the_object_is_destroyed()
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        int first = 0;
        int second = 0;
        owner.AddListener(4, () => first++);
        owner.AddListener<Hit>(_ => second++);
        // Two subscriptions on different channels share one helper component on the owner.
        Assert.Single(owner.SceneObject.GetComponents<EventDestroyListener>());

        owner.Dispatch(4);
        owner.Dispatch<Hit>(new Hit());
        Objects.Destroy(owner.SceneObject);
        // Destruction takes effect with the frame, so the dispatches that check for silence come
        // after it.
        Runtime.Frame(0.01f);
        Bus.Dispatch(4);
        Bus.Dispatch<Hit>(new Hit());

        Assert.Equal((1, 1), (first, second));
        Assert.Equal(0, Bus.CountListeners(4));
        Assert.Equal(0, Bus.CountListeners<Hit>());
    }

    [Fact]
    public void Until_disable_subscriptions_follow_the_objects_activity()
    {
        var owner = new SceneObject("owner").AddComponent<Owner>();
        int heard = 0;
        owner.AddListener(5, () => heard++, untilDisable: true);

        // Disabling silences the subscription without losing it: the first dispatch is missed and
        // the one after reactivation is heard.
        owner.SceneObject.SetActive(false);
        Bus.Dispatch(5);
        owner.SceneObject.SetActive(true);
        Bus.Dispatch(5);

        Assert.Equal(1, heard);
    }
}
