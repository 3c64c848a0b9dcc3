/*
 * Exercises the frame stack of a HUD layer and the HUDManager that keeps the layers in order.
 * Layer builds a layer from inactive templates, GetFrame makes a frame from its template, and
 * Show, Hide, Pause and their variants then move it through the stack, whose last entry is the
 * top. Stack is the common setup: it loads frames a, b and c and records their events in one list,
 * so tests can check the order across frames. Tests that build layers call Manager first, except
 * those that look at what happens without one.
 */
using Norva.Lib.UI;
using Platform;
using Platform.UI;

namespace Game.Tests.Hud;

/// <summary>
/// The empty frame classes differ only in type, which is what GetFrame uses to pick a template.
/// </summary>
public class FrameA : Frame
{
}

public class FrameB : Frame
{
}

public class FrameC : Frame
{
}

public class FrameT : Frame
{
}

/// <summary>
/// Derives from FrameT so that tests can tell lookups by exact class from those that also accept a
/// subclass.
/// </summary>
public class FrameTChild : FrameT
{
}

/// <summary>A layer whose per-frame call can claim the walk.</summary>
public class ClaimingHud : HUD
{
    /// <summary>
    /// Static, so that several layers write to one list and their calling order shows. It outlives
    /// a test, which is why the test constructor clears it.
    /// </summary>
    public static readonly List<string> Updates = new();

    /// <summary>
    /// Returned from OnUpdate; true ends the manager's walk, so layers with a lower order are not
    /// called in that frame.
    /// </summary>
    public bool claims;

    public override bool OnUpdate()
    {
        Updates.Add(SceneObject.Name);
        return claims;
    }
}

/// <summary>
/// Passes itself as the type argument, which gives it a stored instance of its own for the
/// singleton tests.
/// </summary>
public class TestLayer : HUD<TestLayer>
{
}

public sealed class FrameStackTests : GameTest
{
    private const float Dt = 1f / 60f;
    private readonly List<string> events = new();

    public FrameStackTests() => ClaimingHud.Updates.Clear();

    private static HUDManager Manager() => new SceneObject("HUDManager").AddComponent<HUDManager>();

    /// <summary>
    /// Stays inactive, as a template is only the model a layer makes its frame from and must not
    /// appear itself.
    /// </summary>
    private static T Template<T>(string name)
        where T : Frame, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        return o.AddComponent<T>();
    }

    // A layer with a frame container and templates of the given frame classes, enabled and started.
    private static HUD Layer(int order = 0, params Frame[] templates) => Layer<HUD>("Layer", order, templates);

    /// <summary>
    /// The fields are set while the object is inactive, so order, templates and container are in
    /// place when the layer is enabled and joins the manager. The container is a child of the layer
    /// and is destroyed with it. No frame is run here; a test that needs one runs it.
    /// </summary>
    private static TL Layer<TL>(string name, int order, params Frame[] templates)
        where TL : HUD, new()
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        TL hud = o.AddComponent<TL>();
        hud.order = order;
        hud.frames = templates;
        hud.container = new SceneObject("Frames").Transform;
        hud.container.SetParent(o.Transform);
        o.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Returns with three frames loaded and none shown. The layer subscribes to a frame when
    /// GetFrame makes it, so the listeners added here run after the layer's own, and the recorded
    /// order of events depends on that.
    /// </summary>
    private (HUD Hud, Dictionary<string, Frame> Frames) Stack()
    {
        Manager();
        HUD hud = Layer(0, Template<FrameA>("a"), Template<FrameB>("b"), Template<FrameC>("c"));
        var frames = new Dictionary<string, Frame>
        {
            ["a"] = hud.GetFrame<FrameA>()!,
            ["b"] = hud.GetFrame<FrameB>()!,
            ["c"] = hud.GetFrame<FrameC>()!,
        };
        foreach ((string name, Frame frame) in frames)
        {
            // Describe and the log checks identify frames by object name, so each gets its short
            // key.
            frame.SceneObject.Name = name;
            frame.onShowed.AddListener(_ => events.Add(name + " showed"));
            frame.onHidden.AddListener(_ => events.Add(name + " hidden"));
            frame.onPaused.AddListener(_ => events.Add(name + " paused"));
            frame.onResumed.AddListener(_ => events.Add(name + " resumed"));
        }

        return (hud, frames);
    }

    // The active frames bottom first, a paused one marked with a star.
    private static string Describe(HUD hud) =>
        string.Join(" ", hud.GetActiveFrames().Select(f => f.SceneObject.Name + (f.Paused ? "*" : string.Empty)));

    /// <summary>
    /// Each row pairs a script with the expected Describe text. Hiding the top resumes the frame
    /// below: after "show a, pauseshow b, pauseshow c" the stack is "a* b* c", and a plain hide
    /// would leave "a* b". Hiding b from the middle leaves "a* c", with a still paused. Hideshow
    /// replaces only the top, so "show a, show b, hideshow c" gives "a c". Commands on an empty
    /// stack do nothing.
    /// </summary>
    public static IEnumerable<object[]> Scripts() => new[]
    {
        new object[] { "show a, show b", "a b" },
        new object[] { "show a, show b, show a", "b a" },
        new object[] { "show a, hideshow b", "b" },
        new object[] { "show a, show b, hideshow c", "a c" },
        new object[] { "show a, pauseshow b", "a* b" },
        new object[] { "show a, pauseshow b, hide", "a" },
        new object[] { "show a, pauseshow b, back", "a" },
        new object[] { "show a, pauseshow b, pauseshow c, hide b", "a* c" },
        new object[] { "show a, pauseshow b, hide a", "b" },
        new object[] { "show a, show b, show c, hide", "a b" },
        new object[] { "show a, show b, pause", "a b*" },
        new object[] { "show a, show b, pause, resume", "a b" },
        new object[] { "show a, show b, pause, show c, hide", "a b" },
        new object[] { "show a, show b, pause, hide b", "a" },
        new object[] { "show a, show b, back, back", "" },
        new object[] { "hide, back, pause, resume", "" },
        new object[] { "show a, pauseshow b, pauseshow c, pauseall", "a* b* c*" },
        new object[] { "show a, pauseshow b, pauseshow c, resumeall", "a b c" },
        new object[] { "show a, pauseshow b, pauseshow c, hideall", "" },
    };

    /// <summary>
    /// Splits the script into steps and each step into a verb and an optional frame key. A verb
    /// without a case is passed over, so a new one needs its own case. Afterwards each loaded frame
    /// is checked, so a hidden frame that stayed active is caught even though Describe leaves it
    /// out.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public void Showing_hiding_going_back_and_pausing_keep_the_stack_with_the_last_frame_on_top(string script, string stack)
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        foreach (string step in script.Split(", "))
        {
            string[] words = step.Split(' ');
            Frame? frame = words.Length > 1 ? frames[words[1]] : null;
            switch (words[0])
            {
                case "show": hud.Show(frame); break;
                case "hideshow": hud.HideAndShow(frame); break;
                case "pauseshow": hud.PauseAndShow(frame); break;
                // Has to stand before the plain hide, which would otherwise take the steps that
                // name a frame as well.
                case "hide" when frame != null: hud.Hide(frame); break;
                case "hide": hud.Hide(); break;
                case "back": hud.Back(); break;
                case "pause": hud.Pause(); break;
                case "resume": hud.Resume(); break;
                case "pauseall": hud.PauseAll(); break;
                case "resumeall": hud.ResumeAll(); break;
                case "hideall": hud.HideAll(); break;
            }
        }

        Assert.Equal(stack, Describe(hud));
        foreach ((string name, Frame frame) in frames)
        {
            Assert.Equal(hud.ContainsActiveFrame(frame), frame.SceneObject.ActiveSelf);
            Assert.Equal(hud.ContainsActiveFrame(frame), frame.Showed);
        }

        // For an empty stack both sides are null, so this also covers the scripts that end with
        // nothing shown.
        Assert.Same(hud.GetActiveFrames().LastOrDefault(), hud.GetFrameOnTop());
    }

    /// <summary>
    /// Show still returns the frame, so a caller can't tell from the result that nothing happened.
    /// </summary>
    [Fact]
    public void Showing_the_top_frame_again_does_nothing_and_raises_nothing()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        hud.Show(frames["a"]);
        events.Clear();

        Assert.Same(frames["a"], hud.Show(frames["a"]));

        Assert.Empty(events);
        Assert.Equal("a", Describe(hud));
    }

    [Fact]
    public void A_frame_shown_again_from_below_the_top_is_warned_about_and_moved_to_the_top_and_last_among_its_siblings()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        hud.Show(frames["a"]);
        hud.Show(frames["b"]);
        using LogCapture log = LogCapture.Install();

        hud.Show(frames["a"]);

        Assert.True(log.ContainsExactly(LogType.Warning, "[HUD] The trying to open a frame a has been opened before."));
        Assert.Equal("b a", Describe(hud));
        // Frame a was loaded first and so starts as the first child; with three frames in the
        // container it must end at index 2 to be drawn last.
        Assert.Equal(hud.container!.ChildCount - 1, frames["a"].Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Once b has left the middle, a is next below c, so hiding c resumes a. The resume is recorded
    /// before "c hidden" because the layer's listener runs ahead of the test's.
    /// </summary>
    [Fact]
    public void Hiding_the_top_of_three_resumes_the_middle_one_and_hiding_the_middle_resumes_nothing()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        hud.Show(frames["a"]);
        hud.PauseAndShow(frames["b"]);
        hud.PauseAndShow(frames["c"]);
        events.Clear();

        hud.Hide(frames["b"]);
        Assert.Equal(new[] { "b hidden" }, events);

        events.Clear();
        hud.Hide();
        Assert.Equal(new[] { "a resumed", "c hidden" }, events);
    }

    [Fact]
    public void Hide_all_hides_every_frame_and_each_removal_resumes_the_next_one_before_it_is_hidden()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        hud.Show(frames["a"]);
        hud.PauseAndShow(frames["b"]);
        hud.PauseAndShow(frames["c"]);
        events.Clear();

        // Three rounds from the top down: c goes and b resumes, b goes and a resumes, then a goes
        // with nothing below it.
        Assert.Equal(3, hud.HideAll());

        // The layer hears each hidden frame before this test's listener does.
        Assert.Equal(new[] { "b resumed", "c hidden", "a resumed", "b hidden", "a hidden" }, events);
        Assert.Empty(hud.GetActiveFrames());
        Assert.All(frames.Values, f => Assert.False(f.SceneObject.ActiveSelf));
        Assert.Equal(0, hud.HideAll());
    }

    /// <summary>
    /// Both calls return the number of active frames, not of changes: a was already paused by
    /// PauseAndShow, so PauseAll returns 2 but raises only "b paused". ResumeAll works from the top
    /// down, b before a.
    /// </summary>
    [Fact]
    public void Pause_all_and_resume_all_count_the_active_frames_and_change_each_once()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        hud.Show(frames["a"]);
        hud.PauseAndShow(frames["b"]);
        events.Clear();

        Assert.Equal(2, hud.PauseAll());
        Assert.Equal(new[] { "b paused" }, events);

        events.Clear();
        Assert.Equal(2, hud.ResumeAll());
        Assert.Equal(new[] { "b resumed", "a resumed" }, events);
    }

    /// <summary>
    /// Calls the frame directly, without the layer, to show that the frame itself ignores a
    /// repeated pause or resume.
    /// </summary>
    [Fact]
    public void A_frame_resumes_once_only_when_it_was_paused()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        Frame a = frames["a"];
        hud.Show(a);
        events.Clear();

        a.Resume(null, false);
        Assert.Empty(events);

        a.Pause(null, false);
        a.Pause(null, false);
        a.Resume(null, false);
        a.Resume(null, false);
        Assert.Equal(new[] { "a paused", "a resumed" }, events);
    }

    /// <summary>
    /// Loaded is not the same as open: a exists in the layer but was never shown, so Hide, Pause
    /// and Resume each warn once and return null. A frame of another layer gets its own warning and
    /// stays inactive, and null is answered with null.
    /// </summary>
    [Fact]
    public void Frames_that_are_not_open_or_belong_to_another_layer_are_warned_about_and_left_alone()
    {
        (HUD hud, Dictionary<string, Frame> frames) = Stack();
        HUD other = Layer(1, Template<FrameA>("other a"));
        Frame foreign = other.GetFrame<FrameA>()!;
        using LogCapture log = LogCapture.Install();

        Assert.Null(hud.Hide(frames["a"]));
        Assert.Null(hud.Pause(frames["a"]));
        Assert.Null(hud.Resume(frames["a"]));
        Assert.Null(hud.Show(foreign));
        Assert.Null(hud.Show(null));
        Assert.Null(hud.Hide((Frame?)null));

        Assert.Equal(3, log.Entries.Count(e => e.Text == "[HUD] The frame a has not been opened before."));
        Assert.True(log.ContainsExactly(LogType.Warning, "[HUD] The trying to open a frame other a is not within the scope of the current hud HUD."));
        Assert.Empty(hud.GetActiveFrames());
        Assert.False(foreign.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The layer has a template for FrameTChild but none for FrameT, and asking for the base class
    /// must fail instead of handing out the child. The second GetFrame returns the same object, so
    /// a template yields one frame per layer.
    /// </summary>
    [Fact]
    public void A_frame_class_is_found_only_by_its_exact_class_and_made_once_from_its_template()
    {
        Manager();
        HUD hud = Layer(0, Template<FrameTChild>("child"), Template<FrameA>("a"));
        using LogCapture log = LogCapture.Install();

        Assert.Null(hud.GetFrame<FrameT>());
        Assert.True(log.ContainsExactly(LogType.Error, "[Frame] FrameT can't load"));

        FrameA a = hud.GetFrame<FrameA>()!;
        Assert.Same(a, hud.GetFrame<FrameA>());
        Assert.Single(hud.GetLoadedFrames().OfType<FrameA>());
        Assert.True(a.Initialized);
        Assert.Same(hud, a.Hud);
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Same(hud.container, a.Transform.Parent);
        Assert.True(hud.ContainsFrame<FrameA>());
        Assert.False(hud.ContainsActiveFrame<FrameA>());

        // Lookups among active frames are looser than GetFrame: a shown FrameTChild is found when
        // FrameT is asked for.
        FrameTChild child = hud.GetFrame<FrameTChild>()!;
        hud.Show(child);
        Assert.Same(child, hud.GetActiveFrame<FrameT>());
        Assert.Same(child, hud.GetFrameOnTop<FrameT>());
        Assert.Null(hud.GetFrameOnTop<FrameA>());
    }

    /// <summary>
    /// The stack is a, t paused, b. Hiding b brings t to the top and resumes it, and a stays below,
    /// which leaves a count of 2.
    /// </summary>
    [Fact]
    public void Hide_to_hides_what_is_above_the_wanted_frame_at_once_and_resumes_it()
    {
        Manager();
        HUD hud = Layer(0, Template<FrameA>("a"), Template<FrameT>("t"), Template<FrameB>("b"));
        hud.Show<FrameA>(null, false, false, false);
        hud.Show<FrameT>(null, false, false, false);
        hud.PauseAndShow(hud.GetFrame<FrameB>());
        FrameT t = hud.GetFrame<FrameT>()!;
        Assert.True(t.Paused);

        Assert.Same(t, hud.HideTo<FrameT>());

        Assert.False(t.Paused);
        Assert.Same(t, hud.GetFrameOnTop());
        Assert.Equal(2, hud.GetActiveFrameCount());
        Assert.False(hud.GetFrame<FrameB>()!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Neither a nor b is the wanted frame, so both go, and t is made from its template and becomes
    /// the only active frame.
    /// </summary>
    [Fact]
    public void Hide_to_a_frame_that_is_not_active_hides_everything_and_then_shows_it()
    {
        Manager();
        HUD hud = Layer(0, Template<FrameA>("a"), Template<FrameB>("b"), Template<FrameT>("t"));
        hud.Show<FrameA>(null, false, false, false);
        hud.Show<FrameB>(null, false, false, false);

        FrameT? t = hud.HideTo<FrameT>();

        Assert.NotNull(t);
        Assert.Equal(new Frame[] { t! }, hud.GetActiveFrames());
        Assert.True(t!.SceneObject.ActiveSelf);
        Assert.False(hud.GetFrame<FrameA>()!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Built by hand because the default frame must be set before the layer is enabled and no
    /// container is given. Without a container the frame is placed directly under the layer, as the
    /// last check shows.
    /// </summary>
    [Fact]
    public void A_layer_shows_its_default_frame_when_it_first_starts()
    {
        Manager();
        var o = new SceneObject("Layer");
        o.SetActive(false);
        HUD hud = o.AddComponent<HUD>();
        hud.defaultFrame = Template<FrameA>("home");
        o.SetActive(true);

        Runtime.Frame(Dt);

        FrameA? home = hud.GetFrameOnTop<FrameA>();
        Assert.NotNull(home);
        Assert.Contains(home!, hud.GetLoadedFrames());
        Assert.True(home!.SceneObject.ActiveInHierarchy);
        Assert.Same(hud.Transform, home.Transform.Parent);
    }

    /// <summary>
    /// The default current name is the fixed text "Frame-Class", not the type name FrameA, and an
    /// unset previous name reads as the text "null", not as a null reference. The setter returns
    /// the frame, so calls can be chained.
    /// </summary>
    [Fact]
    public void Frame_names_default_to_the_frame_class_and_a_missing_previous_name()
    {
        Frame frame = Template<FrameA>("a");

        Assert.Equal("Frame-Class", frame.GetCurrentNameFrame());
        Assert.Equal("null", frame.GetPreviousNameFrame());
        Assert.Same(frame, frame.SetPreviousNameFrame("Lobby"));
        Assert.Equal("Lobby", frame.GetPreviousNameFrame());
    }

    /// <summary>
    /// The layers are added as 1, 5, 3 and must be listed as 1, 3, 5. The walk runs from the end:
    /// high does not claim, middle does, so low is not reached.
    /// </summary>
    [Fact]
    public void The_manager_keeps_layers_by_order_and_offers_the_frame_call_from_the_highest_down_until_one_claims_it()
    {
        HUDManager manager = Manager();
        ClaimingHud low = Layer<ClaimingHud>("low", 1);
        ClaimingHud high = Layer<ClaimingHud>("high", 5);
        ClaimingHud middle = Layer<ClaimingHud>("middle", 3);
        middle.claims = true;

        Assert.Equal(new HUD[] { low, middle, high }, HUDManager.GetHuds());
        Runtime.Frame(Dt);
        Assert.Equal(new[] { "high", "middle" }, ClaimingHud.Updates);

        // Disabling the layer already takes it off the manager's list, so the explicit Remove
        // finds nothing and returns false. With the claiming layer gone the walk reaches low.
        middle.SceneObject.SetActive(false);
        Assert.Equal(2, HUDManager.GetHudCount());
        Assert.False(HUDManager.Remove(middle));
        ClaimingHud.Updates.Clear();
        Runtime.Frame(Dt);
        Assert.Equal(new[] { "high", "low" }, ClaimingHud.Updates);
        Assert.Same(manager, HUDManager.Instance);
    }

    /// <summary>
    /// The first frame is run and its record cleared, so an empty list afterwards means that the
    /// disabled manager made no calls. Allowing input again brings back one call per frame.
    /// </summary>
    [Fact]
    public void Ignoring_user_input_stops_the_event_dispatcher_and_the_manager_until_it_is_allowed_again()
    {
        EventSystem events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        HUDManager manager = Manager();
        ClaimingHud layer = Layer<ClaimingHud>("layer", 0);
        Runtime.Frame(Dt);
        ClaimingHud.Updates.Clear();

        HUDManager.IgnoreUserInput(true);
        Runtime.Frame(Dt);
        Assert.False(events.Enabled);
        Assert.False(manager.Enabled);
        Assert.Empty(ClaimingHud.Updates);

        HUDManager.IgnoreUserInput(false);
        Runtime.Frame(Dt);
        Assert.True(events.Enabled);
        Assert.Equal(new[] { "layer" }, ClaimingHud.Updates);
        Assert.Same(layer, HUDManager.GetHuds()![0]);
    }

    /// <summary>
    /// Enabling the layer looks up the manager's singleton. With none in the scene the lookup logs
    /// an error and no layer is registered, so the count is zero.
    /// </summary>
    [Fact]
    public void A_layer_enabled_without_a_manager_in_the_scene_fails_on_the_singleton_error()
    {
        using LogCapture log = LogCapture.Install();

        Layer(0);

        Assert.True(log.ContainsExactly(LogType.Error, "[Singleton] Class Norva.Lib.UI.HUDManager must be added to scene before run!"));
        Assert.Equal(0, HUDManager.GetHudCount());
    }

    [Fact]
    public void A_destroyed_layer_stops_following_the_frames_that_outlive_it()
    {
        Manager();
        HUD hud = Layer(0, Template<FrameA>("a"));
        // Moved outside the layer before GetFrame, because a frame under the layer's own container
        // would be destroyed with it and leave nothing to inspect.
        hud.container = new SceneObject("Elsewhere").Transform;
        FrameA a = hud.GetFrame<FrameA>()!;
        Assert.Equal(1, a.onShowed.ListenerCount);
        // One listener on each event is the layer's own, added while loading the frame; the test
        // adds none, so the count must fall to zero afterwards.
        Assert.Equal(1, a.onHidden.ListenerCount);

        Objects.DestroyImmediate(hud.SceneObject);

        Assert.True(a.IsAlive());
        Assert.Equal(0, a.onShowed.ListenerCount);
        Assert.Equal(0, a.onHidden.ListenerCount);
    }

    /// <summary>
    /// The first layer keeps the stored place and the later one removes itself. A frame is run
    /// before checking that the duplicate is gone.
    /// </summary>
    [Fact]
    public void A_duplicate_typed_layer_destroys_itself_and_leaves_the_stored_one_in_place()
    {
        Manager();
        TestLayer first = Layer<TestLayer>("first", 0);
        using LogCapture log = LogCapture.Install();

        TestLayer second = Layer<TestLayer>("second", 0);
        Runtime.Frame(Dt);

        Assert.True(log.ContainsExactly(LogType.Warning, "[SINGLETON] Class Game.Tests.Hud.TestLayer is initialized multiple times!"));
        Assert.False(second.IsAlive());
        Assert.True(TestLayer.HasInstance);
        Assert.Same(first, TestLayer.Instance);
    }

    /// <summary>
    /// Starts with no layer in the scene, where Instance logs an error and returns null. Destroying
    /// a layer must also empty the stored place, or the next one would be treated as a duplicate.
    /// </summary>
    [Fact]
    public void A_typed_layer_is_found_in_the_scene_when_none_is_stored_and_a_missing_one_is_an_error()
    {
        using LogCapture log = LogCapture.Install();
        Assert.Null(TestLayer.Instance);
        Assert.True(log.ContainsExactly(LogType.Error, "[SINGLETON] Class Game.Tests.Hud.TestLayer must be added to scene before run!"));

        Manager();
        TestLayer layer = Layer<TestLayer>("layer", 0);
        Objects.DestroyImmediate(layer.SceneObject);
        Assert.False(TestLayer.HasInstance);

        TestLayer again = Layer<TestLayer>("again", 0);
        Assert.Same(again, TestLayer.Instance);
    }
}
