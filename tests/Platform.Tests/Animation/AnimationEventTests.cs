/*
 * Checks that animation states call their events in the right frame, on the right components and
 * the right number of times. Character puts a Shooter and an Animator on one object; an event
 * either names a method on the object's components or carries a delegate. The receivers record
 * what they hear, and the tests run frames of 0.1 seconds and read those records. Ten frames make
 * one pass of a one-second clip.
 */
using Platform.Animation;
using Platform.Tests.Core;

namespace Platform.Tests.Animation;

public sealed class AnimationEventTests : WorldTest
{
    private const float Dt = 0.1f;

    private class ShooterBase : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// Private and declared on the base class, so a "Step" event has to find it on a Shooter
        /// through inheritance.
        /// </summary>
        private void Step() => Heard.Add("step@" + Clock.FrameCount);
    }

    private sealed class Shooter : ShooterBase
    {
        public void Fire(string gun) => Heard.Add("fire:" + gun + "@" + Clock.FrameCount);

        public void Eject(int shells) => Heard.Add("eject:" + shells);

        /// <summary>
        /// Takes the whole event and so can read the state as well as the float; Fire and Eject
        /// receive just their value.
        /// </summary>
        public void Note(AnimationEvent e) => Heard.Add("note:" + e.State!.Name + ":" + e.FloatParameter);
    }

    private sealed class Listener : Component
    {
        public int Steps;

        public void Step() => Steps++;
    }

    private static (Animator Anim, Shooter Shooter) Character(AnimatorController c)
    {
        var o = new SceneObject("gunman");
        Shooter s = o.AddComponent<Shooter>();
        Animator a = o.AddComponent<Animator>();
        a.Controller = c;
        return (a, s);
    }

    [Fact]
    public void A_named_event_reaches_every_component_with_the_method_once_its_time_is_passed()
    {
        var c = new AnimatorController("c");
        c.State("Idle", 1f, loop: true);
        c.State("Shoot", 1f, loop: false)
            .Event(0.45f, "Fire", "rifle")
            .Event(0.9f, "Eject", 2)
            .Event(1f, "Note", 0.5f)
            .Then("Idle");
        c.FromAny("Shoot", "Shoot");
        (Animator anim, Shooter shooter) = Character(c);
        Listener other = anim.SceneObject.AddComponent<Listener>();
        // Added last but due first: events are called by their time, not in the order they were
        // added.
        c.Find("Shoot")!.Event(0.2f, "Step");

        anim.SetTrigger("Shoot");
        // The trigger is taken in the first frame, which already counts toward the clip, so 0.2 is
        // reached in frame 2. Four frames stop at 0.4, short of "Fire" at 0.45, which frame 5
        // passes.
        Runtime.Frames(4, Dt);
        Assert.Equal(new[] { "step@2" }, shooter.Heard);
        Assert.Equal(1, other.Steps);

        Runtime.Frames(1, Dt);
        Assert.Equal("fire:rifle@5", shooter.Heard[^1]);

        // The event at the very end is called before the state goes on to "Idle", and nothing is called twice.
        Runtime.Frames(10, Dt);
        Assert.Equal(new[] { "step@2", "fire:rifle@5", "eject:2", "note:Shoot:0.5" }, shooter.Heard);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Equal(1, other.Steps);
    }

    [Fact]
    public void A_looping_clip_calls_its_events_on_every_pass_and_one_at_the_start_on_entry()
    {
        var c = new AnimatorController("c");
        var calls = new List<float>();
        c.State("Run", 0.5f, loop: true)
            .Event(0f, a => calls.Add(a.StateTime))
            .Event(0.5f, "Step");
        (Animator anim, Shooter shooter) = Character(c);

        Runtime.Frames(10, Dt);

        // One second of a half-second clip: the start event at 0, 0.5 and 1.0; the middle one at 0.25 and 0.75.
        Assert.Equal(3, calls.Count);
        Assert.Equal(2, shooter.Heard.Count);
    }

    /// <summary>
    /// The missing method logs one error and the throwing delegate one exception. Neither stops the
    /// run, and three frames go past both events without repeating them.
    /// </summary>
    [Fact]
    public void An_event_without_a_receiver_is_an_error_and_a_receiver_that_throws_is_logged()
    {
        var c = new AnimatorController("c");
        c.State("Idle", 1f, loop: false).Event(0.1f, "Missing").Event(0.2f, _ => throw new InvalidOperationException("boom"));
        Character(c);

        using var cap = LogCapture.Install();
        Runtime.Frames(3, Dt);
        Assert.Equal(1, cap.Count(LogType.Error));
        Assert.Equal(1, cap.Count(LogType.Exception));
    }

    [Fact]
    public void A_copied_character_calls_its_own_components()
    {
        var c = new AnimatorController("c");
        c.State("Run", 1f, loop: true).Event(0.5f, "Step");
        (Animator anim, Shooter original) = Character(c);
        Runtime.Frames(6, Dt);
        Assert.Single(original.Heard);

        SceneObject copy = Objects.Instantiate(anim.SceneObject);
        Shooter copied = copy.GetComponent<Shooter>()!;
        // Drops whatever the copy brought along. The original must keep its own entry from 0.5 and
        // gain one at 1.5, so its count of 2 also shows that the two do not share a list.
        copied.Heard.Clear();
        Runtime.Frames(10, Dt);
        Assert.Equal(2, original.Heard.Count);
        Assert.Single(copied.Heard);
    }

    [Fact]
    public void A_receiver_that_plays_another_state_stops_the_rest_of_the_frames_events()
    {
        var c = new AnimatorController("c");
        c.State("Idle", 1f, loop: true);
        // Both events fall inside the first frame of 0.1 seconds. The one at 0.05 switches to
        // "Idle", so "Step" at 0.06 is dropped although the frame passed its time.
        c.State("Shoot", 1f, loop: false).Event(0.05f, a => a.Play("Idle")).Event(0.06f, "Step").Then("Idle");
        (Animator anim, Shooter shooter) = Character(c);
        anim.Play("Shoot");
        Runtime.Frames(5, Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.Empty(shooter.Heard);
    }
}
