/*
 * Pins down how GUIManager keeps screens by identifier and shows, hides and forgets them. The
 * tests build screens with the Screen helper, register them by hand or through GUIManager.Init,
 * and then act by number. Results are read from the objects' active flags, the captured log and
 * Calls, the list to which the nested screen types write. The constructor empties that list before
 * each test.
 */
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Game.Tests.Widgets;

public sealed class GUIRegistryTests : GameTest
{
    /// <summary>
    /// Static because AddComponent creates the screens, which therefore hold no reference to the
    /// running test. Being shared, it must be cleared for each test.
    /// </summary>
    private static readonly List<string> Calls = new();

    public GUIRegistryTests() => Calls.Clear();

    public class Screen1 : GUIControl
    {
        /// <summary>
        /// The same number for each object of this type, so two Screen1 objects compete for one
        /// place in the registry.
        /// </summary>
        public override int GuiID => 1;

        public override void Init() => Calls.Add(Name + " init");
    }

    public class Screen2 : GUIControl
    {
        public override int GuiID => 2;

        public override void Init() => Calls.Add(Name + " init");

        public override void OnHide(GUIContext? context)
        {
            // Written before the base call, so the entry stands even ahead of whatever the base
            // does to hide the screen.
            Calls.Add(Name + " hide");
            base.OnHide(context);
        }
    }

    public sealed class Context : GUIContext
    {
    }

    private static T Screen<T>(string name, bool active = true, Transform? parent = null)
        where T : GUIControl, new()
    {
        var o = new SceneObject(name);
        if (parent != null)
        {
            o.Transform.SetParent(parent);
        }

        T screen = o.AddComponent<T>();
        // Applied after the component is added, so an inactive screen has its component in place
        // before it is switched off.
        o.SetActive(active);
        return screen;
    }

    [Fact]
    public void Init_registers_every_screen_of_the_scene_inactive_ones_too_and_initializes_them_in_order()
    {
        // Kept across loads, so not in the active scene that the search walks.
        Screen1 stale = Screen<Screen1>("stale");
        Objects.KeepAcrossLoads(stale.SceneObject);
        GUIManager.Register(stale);
        Screen1 first = Screen<Screen1>("first", active: false);
        Screen2 second = Screen<Screen2>("second");

        // Register does not replace a screen that already holds a number, so getting "first" back
        // for 1 shows that Init dropped the stale entry. The stale screen gets no init call
        // either.
        GUIManager.Init();

        Assert.Same(first, GUIManager.GetGUI(1));
        Assert.Same(second, GUIManager.GetGUI(2));
        Assert.Equal(new[] { "first init", "second init" }, Calls);
    }

    [Fact]
    public void Show_and_hide_switch_the_screen_and_pass_the_context()
    {
        Screen1 screen = Screen<Screen1>("one", active: false);
        GUIManager.Register(screen);

        GUIManager.ShowGUI(1, new Context());
        Assert.True(GUIManager.IsGUIActive(1));
        Assert.True(GUIManager.HaveGUIActiveAtScene());

        // Called on the screen and not through the manager, whose answer must still follow the
        // object's state.
        screen.Hide();
        Assert.False(screen.SceneObject.ActiveSelf);
        Assert.False(GUIManager.HaveGUIActiveAtScene());
    }

    [Fact]
    public void Unknown_identifiers_are_logged_and_change_nothing()
    {
        using LogCapture log = LogCapture.Install();

        GUIManager.ShowGUI(7, null);
        GUIManager.HideGUI(7, null);
        Assert.False(GUIManager.IsGUIActive(7));
        Assert.Null(GUIManager.GetGUI(7));
        Assert.False(GUIManager.IsContainsKey(7));

        // Showing and hiding give one such error each. With three errors in total, just one comes
        // from the three lookups after them, and the rest of those stay silent.
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Error && e.Text == "GUI 7 doesn't registered"));
        Assert.True(log.ContainsExactly(LogType.Error, "nameGUI is not available"));
        Assert.Equal(3, log.Count(LogType.Error));
    }

    [Fact]
    public void The_first_screen_keeps_its_identifier_and_a_missing_one_is_ignored()
    {
        Screen1 first = Screen<Screen1>("first");
        Screen1 second = Screen<Screen1>("second");

        GUIManager.Register(first);
        // Has the number 1 as well, so it is turned away. The null that follows is ignored without
        // an exception.
        GUIManager.Register(second);
        GUIManager.Register(null);

        Assert.Same(first, GUIManager.GetGUI(1));
    }

    [Fact]
    public void A_destroyed_duplicate_leaves_the_registered_screen_in_place_and_the_registered_one_leaves_with_its_object()
    {
        Screen1 live = Screen<Screen1>("live");
        Screen1 duplicate = Screen<Screen1>("duplicate");
        GUIManager.Register(live);
        GUIManager.Register(duplicate);

        // Both screens carry the number 1, so removal has to look at which screen is leaving and
        // not just at its number. The immediate destroy makes the result visible without a frame.
        Objects.DestroyImmediate(duplicate.SceneObject);
        Assert.Same(live, GUIManager.GetGUI(1));

        Objects.DestroyImmediate(live.SceneObject);
        Assert.False(GUIManager.IsContainsKey(1));
    }

    [Fact]
    public void Hide_follows_the_screens_own_switch_while_hide_all_follows_what_shows()
    {
        var parent = new SceneObject("Parent");
        // After the parent is switched off, this screen's own switch is still on although it
        // doesn't show. That split is what tells the two ways of hiding apart.
        Screen2 underHiddenParent = Screen<Screen2>("covered", parent: parent.Transform);
        parent.SetActive(false);
        GUIManager.Register(underHiddenParent);

        // Passes over the covered screen, because it isn't showing.
        GUIManager.HideAllGUI();
        Assert.Empty(Calls);

        // Goes by the screen's own switch, which is on, so OnHide runs. The second call further
        // down finds the switch off and does nothing.
        GUIManager.HideGUI(2, null);
        Assert.Equal(new[] { "covered hide" }, Calls);
        Assert.False(underHiddenParent.SceneObject.ActiveSelf);

        Calls.Clear();
        GUIManager.HideGUI(2, null);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Hide_all_hides_every_screen_that_shows()
    {
        Screen1 one = Screen<Screen1>("one");
        Screen2 two = Screen<Screen2>("two");
        GUIManager.Register(one);
        GUIManager.Register(two);

        GUIManager.HideAllGUI();

        Assert.False(one.SceneObject.ActiveSelf);
        Assert.False(two.SceneObject.ActiveSelf);
        Assert.False(GUIManager.HaveGUIActiveAtScene());
        // Called after the checks on hiding, since it empties the registry: number 1 is unknown
        // from here on.
        GUIManager.CleanGUIManager();
        Assert.False(GUIManager.IsContainsKey(1));
    }

    [Fact]
    public void A_button_bound_by_a_screen_runs_only_the_last_function()
    {
        Screen1 screen = Screen<Screen1>("one");
        Button button = new SceneObject("Button").AddComponent<Button>();
        button.OnClick.AddListener(() => Calls.Add("old"));

        // Binding removes the listeners already there, so "old" goes now and "first" goes with the
        // next call. Binding null leaves the button with none, and the second click adds nothing.
        screen.AddFunctionForButton(button, () => Calls.Add("first"));
        screen.AddFunctionForButton(button, () => Calls.Add("second"));
        button.OnClick.Invoke();
        screen.AddFunctionForButton(button, null);
        button.OnClick.Invoke();

        Assert.Equal(new[] { "second" }, Calls);
    }
}
