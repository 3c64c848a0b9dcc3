/*
 * Steps the runtime by hand and checks the order, timing and number of lifecycle callbacks, mostly
 * by comparing Probe.Journal with an expected list. WorldTest resets the runtime and the journal
 * around every test, and many tests clear the journal again after their setup so that the
 * comparison covers just the calls under test. CallOnUpdate and CallOnStep let a test run its own
 * delegate inside a phase of the frame. The service test at the end does the same for frame
 * services through a counting implementation.
 */
using Platform;

namespace Platform.Tests.Core;

public sealed class LifecycleTests : WorldTest
{
    /// <summary>
    /// Builds the objects in the reverse of their start order, so the expected early, zero, late
    /// sequence can't come from creation order. The early probe also sits under the zero probe's
    /// object, which rules out hierarchy order. Labels are assigned after AddComponent, so the
    /// journal shows them in the create entries only because creation waits until the whole builder
    /// has run.
    /// </summary>
    private static void RegisterThreeProbeScene(string name)
    {
        Scenes.Register(name, () =>
        {
            var a = new SceneObject("a");
            a.AddComponent<LateProbe>().Label = "late";
            var b = new SceneObject("b");
            b.AddComponent<Probe>().Label = "zero";
            var c = new SceneObject("c");
            c.Transform.SetParent(b.Transform);
            c.AddComponent<EarlyProbe>().Label = "early";
        });
    }

    [Fact]
    public void Scene_load_creates_and_enables_everything_before_any_start_in_start_order()
    {
        RegisterThreeProbeScene("S");
        Scenes.Load("S");
        // Create and enable run as a pair per component, not as two passes over the scene, and no
        // start appears until a frame runs.
        Assert.Equal(new[] { "early.create", "early.enable", "zero.create", "zero.enable", "late.create", "late.enable" }, Probe.Journal);

        Probe.Clear();
        Runtime.Frame(0.01f);
        // Each phase finishes for all three probes before the next phase begins. A frame of 0.01 s
        // is shorter than the 0.02 s physics step, so no step entries appear.
        Assert.Equal(new[] { "early.start", "zero.start", "late.start", "early.update", "zero.update", "late.update", "early.late", "zero.late", "late.late" }, Probe.Journal);
    }

    [Fact]
    public void Loading_another_scene_disables_then_destroys_the_old_objects_but_keeps_kept_ones()
    {
        RegisterThreeProbeScene("S");
        Scenes.Register("Empty", () => { });
        Scenes.Load("S");
        // Made after the load, so this object would go down with scene S if it weren't marked as
        // kept.
        Probe kept = Make<Probe>("kept");
        Objects.KeepAcrossLoads(kept.SceneObject);
        Runtime.Frame(0.01f);
        Probe.Clear();

        Scenes.Load("Empty");

        // All disables come before the first destroy, so a component being destroyed finds the
        // others already disabled. The kept probe has no entry, which means it isn't even disabled
        // and enabled again.
        Assert.Equal(new[] { "early.disable", "zero.disable", "late.disable", "early.destroy", "zero.destroy", "late.destroy" }, Probe.Journal);
        Assert.True(kept.IsAlive());
        Assert.Equal("Empty", Scenes.ActiveScene.Name);
        // Passing true widens the search to inactive objects, so null means the old probe is gone
        // rather than hidden.
        Assert.Null(Objects.FindFirst<EarlyProbe>(true));
        Assert.Same(kept, Objects.FindFirst<Probe>());
    }

    [Fact]
    public void Scene_load_called_inside_a_frame_happens_when_the_frame_ends()
    {
        Scenes.Register("Next", () => new SceneObject("next-root"));
        Probe p = Make<Probe>("loader");
        Runtime.Frame(0.01f);
        p.OnCreateAction = null;
        // Requests the load from within Update, while components are still being run. The loader
        // belongs to the old scene, so by the time Frame returns the new scene is active and the
        // loader is dead.
        var trigger = p.SceneObject.AddComponent<CallOnUpdate>();
        trigger.Action = () => Scenes.Load("Next");
        Runtime.Frame(0.01f);
        Assert.Equal("Next", Scenes.ActiveScene.Name);
        Assert.False(p.IsAlive());
        Assert.Contains("loader.update", Probe.Journal);
    }

    [Fact]
    public void Add_component_on_an_active_object_creates_and_enables_before_returning()
    {
        var o = new SceneObject("o");
        // Outside a scene builder OnCreate runs inside AddComponent, which is why Make has to
        // supply the label beforehand.
        Make<Probe>("p", o);
        Assert.Equal(new[] { "p.create", "p.enable" }, Probe.Journal);
    }

    [Fact]
    public void Creation_waits_for_the_first_activation_and_start_for_the_next_frame()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Probe p = Make<Probe>("p", o);
        // Two things now hold the probe back: its object is inactive and the component itself is
        // disabled. The steps below lift them one at a time to show which callback depends on
        // which.
        p.Enabled = false;
        Runtime.Frame(0.01f);
        Assert.Empty(Probe.Journal);

        o.SetActive(true);
        // Activating the object is enough for create, even though the component is still disabled;
        // enable waits for Enabled.
        Assert.Equal(new[] { "p.create" }, Probe.Journal);

        p.Enabled = true;
        Runtime.Frame(0.01f);
        // Step entries are filtered out because the frames of 0.01 s can add up to a 0.02 s
        // physics step, which isn't the subject here.
        Assert.Equal(new[] { "p.create", "p.enable", "p.start", "p.update", "p.late" }, Probe.Journal.Where(j => !j.EndsWith(".step")).ToArray());

        Probe.Clear();
        // Going inactive and back repeats disable and enable, but create and start happen once in
        // a component's life.
        o.SetActive(false);
        o.SetActive(true);
        Runtime.Frame(0.01f);
        Assert.Equal(new[] { "p.disable", "p.enable", "p.update", "p.late" }, Probe.Journal.Where(j => !j.EndsWith(".step")).ToArray());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_a_child_under_an_inactive_parent_does_nothing()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Make<Probe>("c", child);
        Probe.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "c.disable" }, Probe.Journal);

        // Under an inactive parent these calls change just the child's own flag. Its effective
        // state stays inactive throughout, so neither a second disable nor an enable is recorded.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Equal(new[] { "c.disable" }, Probe.Journal);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_immediate_destroy_is_not()
    {
        Probe a = Make<Probe>("a");
        Probe b = Make<Probe>("b");
        Runtime.Frame(0.01f);
        Probe.Clear();

        // Destroy only marks the object: it stays alive, and in the coming frame it still gets
        // update and late before disable and destroy close that frame.
        Objects.Destroy(a.SceneObject);
        Assert.True(a.IsAlive());
        Assert.Empty(Probe.Journal);
        Objects.DestroyImmediate(b.SceneObject);
        Assert.False(b.IsAlive());
        Assert.Equal(new[] { "b.disable", "b.destroy" }, Probe.Journal);

        Probe.Clear();
        Runtime.Frame(0.01f);
        Assert.False(a.IsAlive());
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, Probe.Journal.Where(j => !j.EndsWith(".step")).ToArray());
    }

    [Fact]
    public void Delayed_destroy_waits_scaled_time()
    {
        Probe a = Make<Probe>("a");
        Objects.Destroy(a.SceneObject, 0.5f);
        // Nine frames of 0.05 s reach 0.45 s, short of the 0.5 s delay; two more reach 0.55 s.
        // Staying clear of exactly 0.5 s keeps float rounding from deciding the result.
        Runtime.Advance(0.45f, 0.05f);
        Assert.True(a.IsAlive());
        Runtime.Advance(0.1f, 0.05f);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void Objects_never_activated_get_no_destruction_call()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        // The object is already inactive, so OnCreate never runs, and a component that was never
        // created gets no OnDestroy. The object itself still dies.
        Make<Probe>("p", o);
        Objects.DestroyImmediate(o);
        Assert.Empty(Probe.Journal);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        using var cap = LogCapture.Install();
        var o = new SceneObject("o");
        o.AddComponent<CallOnUpdate>().Action = () => throw new InvalidOperationException("boom");
        // LateProbe's start order of 5 puts it after CallOnUpdate, so its update is recorded only
        // if the loop carries on past the exception.
        Make<LateProbe>("after", o);
        Runtime.Frame(0.01f);
        Assert.Contains("after.update", Probe.Journal);
        Assert.Contains(cap.Entries, e => e.Exception?.Message == "boom");
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 5)]
    [InlineData(2f, 10)]
    public void Physics_steps_come_from_scaled_time(float scale, int expected)
    {
        Make<Probe>("p");
        // A zero-length frame gets the first-frame work done without adding time towards a physics
        // step. The ten frames then give 0.1 s times the scale, divided by 0.02 s: 0, 5 or 10
        // steps.
        Runtime.Frame(0f);
        Probe.Clear();
        Clock.TimeScale = scale;
        Runtime.Frames(10, 0.01f);
        Assert.Equal(expected, Calls(".step").Count);
    }

    [Fact]
    public void Delta_time_inside_a_physics_step_is_the_fixed_step()
    {
        var o = new SceneObject("o");
        var seen = new List<float>();
        o.AddComponent<CallOnStep>().Action = () => seen.Add(Clock.DeltaTime);
        Runtime.Frame(0f);
        // 0.05 s holds two whole steps of 0.02 s and leaves 0.01 s over. Inside them DeltaTime
        // reads 0.02, not the frame's 0.05.
        Runtime.Frame(0.05f);
        Assert.Equal(new[] { 0.02f, 0.02f }, seen);
    }

    [Fact]
    public void Shutdown_quits_then_disables_and_destroys_everything_kept_or_not()
    {
        Probe kept = Make<Probe>("kept");
        Objects.KeepAcrossLoads(kept.SceneObject);
        Probe here = Make<Probe>("here");
        Runtime.Frame(0.01f);
        Probe.Clear();

        Runtime.Shutdown();

        // OrderBy is stable, so moving the quit entries to the front keeps the order within both
        // groups. Among the teardown entries the scene's own object goes down completely before
        // the kept one.
        Assert.Equal(new[] { "kept.quit", "here.quit", "here.disable", "here.destroy", "kept.disable", "kept.destroy" }, Probe.Journal.OrderBy(j => j.EndsWith(".quit", StringComparison.Ordinal) ? 0 : 1).ToArray());
        Assert.False(kept.IsAlive());
        Assert.False(here.IsAlive());
    }

    [Fact]
    public void Pause_and_quit_reach_live_components_only_and_flush_stored_preferences()
    {
        Probe live = Make<Probe>("live");
        var off = new SceneObject("off");
        Make<Probe>("asleep", off);
        // The probe was created and enabled while its object was active, so its silence below
        // comes from being inactive now, not from never having been set up.
        off.SetActive(false);
        Probe.Clear();
        bool quitEvent = false;
        Runtime.Quitting += () => quitEvent = true;

        Prefs.SetInt("k", 7);
        Runtime.Pause(true);
        // Reload reads the stored values back, so the 7 survives only because Pause wrote it out
        // first.
        Prefs.Reload();
        Assert.Equal(7, Prefs.GetInt("k"));
        Runtime.Quit();
        // The repeated call must have no effect: the journal below holds a single quit entry.
        Runtime.Quit();

        Assert.Equal(new[] { "live.pause:True", "live.quit" }, Probe.Journal);
        Assert.True(quitEvent);

        var focus = new List<bool>();
        Application.FocusChanged += focus.Add;
        Runtime.Focus(false);
        Runtime.Focus(true);
        Assert.Equal(new[] { false, true }, focus);
        Assert.True(live.IsAlive());
    }
}

/// <summary>
/// Runs a test's delegate during Update. A null Action does nothing, and an exception from it
/// passes straight to the runtime.
/// </summary>
public sealed class CallOnUpdate : Component
{
    public Action? Action;

    protected internal override void Update() => Action?.Invoke();
}

/// <summary>
/// Runs a test's delegate once per physics step, so a single frame may call it several times or not
/// at all.
/// </summary>
public sealed class CallOnStep : Component
{
    public Action? Action;

    protected internal override void OnPhysicsStep() => Action?.Invoke();
}

public sealed class ServiceOrderTests : WorldTest
{
    private sealed class Counting : IRuntimeService
    {
        public int Order { get; init; }

        public int Starts;

        public Action? OnStart;

        public void OnFrameStart()
        {
            Starts++;
            OnStart?.Invoke();
        }
    }

    [Fact]
    public void A_service_added_during_a_phase_does_not_make_another_run_twice()
    {
        var late = new Counting { Order = 10 };
        var early = new Counting { Order = -10 };
        // The new service sorts ahead of the one now running. Inserting it into the list being
        // walked would shift the current service along and run it twice, so the newcomer has to
        // wait for the next frame: counts go from 1 and 0 to 2 and 1.
        late.OnStart = () => Runtime.AddService(early);
        Runtime.AddService(late);
        try
        {
            Runtime.Frame(0.01f);
            Assert.Equal(1, late.Starts);
            Assert.Equal(0, early.Starts);
            Runtime.Frame(0.01f);
            Assert.Equal(2, late.Starts);
            Assert.Equal(1, early.Starts);
        }
        finally
        {
            // Runs even when an assertion fails, so the test doesn't leave its services registered
            // with the static Runtime.
            Runtime.RemoveService(late);
            Runtime.RemoveService(early);
        }
    }
}
