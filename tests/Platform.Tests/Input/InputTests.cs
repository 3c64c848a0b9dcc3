/*
 * Checks how simulated pointer and finger events appear through Input's mouse and touch queries. A
 * test scripts a SimulatedInput from Input.Simulate, then runs a frame, because the queries show
 * the state taken in by the latest frame. Presses, moves and releases made between two frames are
 * therefore seen together in the next one. The interface hook and the scripted source are static
 * state, which a test or Runtime.Reset clears.
 */
using System.Numerics;
using Platform.Tests.Core;

namespace Platform.Tests.InputTests;

public sealed class InputTests : WorldTest
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Joins the three button flags into one string, so a frame's whole state can be compared at
    /// once; no flag gives an empty string.
    /// </summary>
    private static string Buttons() =>
        (Input.GetMouseButtonDown(0) ? "down " : string.Empty) + (Input.GetMouseButton(0) ? "held " : string.Empty) + (Input.GetMouseButtonUp(0) ? "up" : string.Empty);

    [Fact]
    public void A_press_is_down_for_one_frame_held_while_pressed_and_up_for_the_frame_it_lifts()
    {
        SimulatedInput pointer = Input.Simulate();
        var seen = new List<string>();

        pointer.Press(new Vector2(100f, 200f));
        Runtime.Frame(Dt);
        seen.Add(Buttons());
        pointer.MoveTo(new Vector2(130f, 190f));
        Runtime.Frame(Dt);
        seen.Add(Buttons());
        Assert.Equal(new Vector3(130f, 190f, 0f), Input.MousePosition);
        // The delta runs from the previous frame's position: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal(new Vector2(30f, -10f), Input.MouseDelta);
        pointer.Release();
        Runtime.Frame(Dt);
        seen.Add(Buttons());
        Runtime.Frame(Dt);
        seen.Add(Buttons());

        Assert.Equal(new[] { "down held ", "held ", "up", string.Empty }, seen);
        Assert.Equal(Vector2.Zero, Input.MouseDelta);
    }

    [Fact]
    public void A_click_between_two_frames_is_seen_as_down_and_up_in_the_same_frame()
    {
        Input.Simulate().Click(new Vector2(5f, 5f));
        Runtime.Frame(Dt);
        // The button is already up when the frame reads it, so held is missing while both edges
        // are kept.
        Assert.Equal("down up", Buttons());
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void The_pointer_is_touch_zero_through_its_phases()
    {
        SimulatedInput pointer = Input.Simulate();
        var phases = new List<TouchPhase>();
        // Runs a frame and notes the phase if there is a touch, so the idle first and last frames
        // add nothing.
        void Frame()
        {
            Runtime.Frame(Dt);
            if (Input.TouchCount > 0)
            {
                Assert.Equal(0, Input.GetTouch(0).FingerId);
                phases.Add(Input.GetTouch(0).Phase);
            }
        }

        Frame();
        pointer.Press(new Vector2(10f, 10f));
        Frame();
        Frame();
        pointer.MoveBy(new Vector2(4f, 0f));
        Frame();
        Assert.Equal(new Vector2(4f, 0f), Input.GetTouch(0).DeltaPosition);
        pointer.Release();
        Frame();
        Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Extra_fingers_count_only_while_multi_touch_is_on()
    {
        SimulatedInput touch = Input.Simulate();
        touch.Press(new Vector2(10f, 10f)).Finger(1, new Vector2(300f, 400f));
        Runtime.Frame(Dt);
        Assert.Equal(2, Input.TouchCount);
        Assert.Equal(1, Input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(1).Phase);

        Input.MultiTouchEnabled = false;
        Runtime.Frame(Dt);
        Assert.Equal(1, Input.TouchCount);
        // Finger 1 is still down, but index 1 is out of range while multi-touch is off.
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));

        Input.MultiTouchEnabled = true;
        touch.Lift(1);
        Runtime.Frame(Dt);
        // A lifted finger is reported as Ended for one frame and then leaves the count.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(1).Phase);
        Runtime.Frame(Dt);
        Assert.Equal(1, Input.TouchCount);
    }

    [Fact]
    public void Over_interface_asks_the_hook_and_says_no_without_one()
    {
        Assert.False(Input.IsPointerOverInterface(0));
        // Answering for id 0 alone lets the -1 check show that the id reaches the hook.
        Input.PointerOverInterface = id => id == 0;
        try
        {
            Assert.True(Input.IsPointerOverInterface(0));
            Assert.False(Input.IsPointerOverInterface(-1));
        }
        finally
        {
            Input.PointerOverInterface = null;
        }
    }

    [Fact]
    public void A_reset_forgets_a_scripted_source_and_what_was_held()
    {
        Input.Simulate().Press(new Vector2(1f, 1f));
        Input.PointerOverInterface = _ => true;
        Runtime.Frame(Dt);
        Runtime.Reset();
        Runtime.Frame(Dt);
        Assert.False(Input.GetMouseButton(0));
        Assert.Null(Input.Source);
        Assert.Equal(0, Input.TouchCount);
        Assert.Null(Input.PointerOverInterface);
    }
}
