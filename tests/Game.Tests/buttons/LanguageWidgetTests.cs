/*
 * Exercises the widgets that choose a language: the step button, the panel with its entries, an
 * entry that stands alone, and the settings panel. The constructor loads a small table before any
 * widget exists, and the tests then compare the current language, the captions and the marks sent
 * through onLanguageSelected. PanelScene builds a hidden panel with an entry template, from which
 * Show fills the container.
 */
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Game.Tests.Buttons;

public sealed class LanguageWidgetTests : GameTest
{
    /// <summary>
    /// The header fixes the order of the languages: en is 0, fr is 1, de is 2. There are captions
    /// for English and French but none for German.
    /// </summary>
    private const string Table = "key,en,fr,de\nlang_en,English,Anglais,Englisch\nlang_fr,French,Français,Französisch\n";

    public LanguageWidgetTests() => Localization.SetLanguageFile(new TextAsset("lang", Table));

    private static void Click(UIButtonBase button) => button.OnPointerClick(new PointerEventData());

    private static LanguageChanger Changer(LanguageChanger.ChangeType type)
    {
        LanguageChanger changer = new SceneObject("Changer").AddComponent<LanguageChanger>();
        // Set after the component is already awake, so the changer has to read its direction at
        // the click.
        changer.type = type;
        return changer;
    }

    [Fact]
    public void The_changer_steps_through_the_languages_and_wraps_round_both_ways()
    {
        LanguageChanger next = Changer(LanguageChanger.ChangeType.Increase);
        LanguageChanger previous = Changer(LanguageChanger.ChangeType.Decrease);
        // Starts at the last index, 2. Next wraps to 0 (en), previous wraps back to 2 (de), and
        // one more step gives 1 (fr).
        Localization.SetLanguage("de");

        Click(next);
        Assert.Equal("en", Localization.GetCurrentLanguage());
        Click(previous);
        Assert.Equal("de", Localization.GetCurrentLanguage());
        Click(previous);
        Assert.Equal("fr", Localization.GetCurrentLanguage());
    }

    private sealed class PanelScene
    {
        public PanelScene()
        {
            var root = new SceneObject("Settings");
            // Hidden from the start, so that Show has to activate the panel itself.
            root.SetActive(false);
            Panel = root.AddComponent<LanguagePanel>();
            Container = UIRect.Create("Container", root.Transform).Transform;
            UIRect entry = UIRect.Create("Entry");
            // The template is inactive and lies outside the container, so it is not counted among
            // the entries, and each listed entry has to be activated.
            entry.SceneObject.SetActive(false);
            LanguageSelector template = entry.SceneObject.AddComponent<LanguageSelector>();
            template.label = UIRect.Create("Label", entry.Transform).SceneObject.AddComponent<RichText>();
            Panel.template = template;
            Panel.container = Container;
            // Covers three cases with two keys: en has a caption key, fr has an empty one, and de
            // lies beyond the end of the array. The last two fall back to the language name.
            Panel.languageTranlateKey = new string?[] { "lang_en", string.Empty };
        }

        public LanguagePanel Panel { get; }

        public Transform Container { get; }

        /// <summary>
        /// Returns the children in container order, including old ones that are waiting to be
        /// destroyed.
        /// </summary>
        public List<LanguageSelector> Entries()
        {
            var list = new List<LanguageSelector>();
            for (int i = 0; i < Container.ChildCount; i++)
            {
                list.Add(Container.GetChild(i).SceneObject.GetComponent<LanguageSelector>()!);
            }

            return list;
        }
    }

    [Fact]
    public void The_panel_lists_every_language_with_its_caption_key_or_else_its_name()
    {
        var scene = new PanelScene();

        scene.Panel.Show();

        List<LanguageSelector> entries = scene.Entries();
        Assert.True(scene.Panel.SceneObject.ActiveSelf);
        Assert.Equal(new[] { 0, 1, 2 }, entries.Select(e => e.index));
        Assert.Equal(new[] { "English", "fr", "de" }, entries.Select(e => e.label!.Text));
        Assert.All(entries, e => Assert.True(e.SceneObject.ActiveSelf));

        // A visible entry follows a change of language: the same key now gives the text of the fr
        // column.
        Localization.SetLanguage("fr");
        Assert.Equal("Anglais", entries[0].label!.Text);
    }

    [Fact]
    public void Clicking_an_entry_marks_it_and_unmarks_the_others()
    {
        var scene = new PanelScene();
        scene.Panel.Show();
        List<LanguageSelector> entries = scene.Entries();
        var marked = new bool[3];
        for (int i = 0; i < 3; i++)
        {
            // A for loop shares one variable among its closures. Without this copy every listener
            // would use i after the loop, which is 3 and outside the array.
            int at = i;
            entries[i].onLanguageSelected.AddListener(v => marked[at] = v);
        }

        int interacted = 0;
        entries[2].onInteract.AddListener(() => interacted++);
        Click(entries[2]);

        Assert.Equal(new[] { false, false, true }, marked);
        Assert.Equal("de", Localization.GetCurrentLanguage());
        Assert.Equal(1, interacted);

        Click(entries[0]);
        Assert.Equal(new[] { true, false, false }, marked);
    }

    [Fact]
    public void Showing_twice_in_a_frame_keeps_the_old_entries_until_the_frame_ends()
    {
        var scene = new PanelScene();

        scene.Panel.Show();
        // The second call adds three entries at once, while the first three are destroyed only
        // when the frame ends: 3 + 3 = 6, then 3.
        scene.Panel.Show();
        Assert.Equal(6, scene.Container.ChildCount);

        Runtime.Frame(1f / 60f);
        Assert.Equal(3, scene.Container.ChildCount);
    }

    [Fact]
    public void A_hidden_panels_entries_do_not_follow_changes_made_elsewhere()
    {
        var scene = new PanelScene();
        scene.Panel.Show();
        LanguageSelector first = scene.Entries()[0];
        bool? mark = null;
        // Added after Show, so the mark sent during set-up is missed and null means that nothing
        // was raised since.
        first.onLanguageSelected.AddListener(v => mark = v);

        scene.Panel.Hide();
        Localization.SetLanguage("de");

        Assert.Null(mark);
    }

    [Fact]
    public void A_selector_with_a_caption_key_and_no_label_still_sets_up()
    {
        LanguageSelector selector = new SceneObject("Bare").AddComponent<LanguageSelector>();
        bool? mark = null;
        selector.onLanguageSelected.AddListener(v => mark = v);

        // A key without a label to write to must not stop the set-up; the mark is still sent and
        // the object still activated.
        selector.Setup("en", 0, "lang_en");

        Assert.True(mark);
        Assert.True(selector.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_stored_language_the_table_does_not_know_marks_no_entry()
    {
        // Stored before Setup, which compares with the saved language. An unknown name gives index
        // -1, which matches no entry, and the event is still raised with False.
        Prefs.SetString(Localization.languagePref, "xx");
        LanguageSelector selector = new SceneObject("Entry").AddComponent<LanguageSelector>();
        bool? mark = null;
        selector.onLanguageSelected.AddListener(v => mark = v);

        selector.Setup("en", 0, string.Empty);

        Assert.False(mark);
        Assert.Equal(-1, Localization.GetSavedLanguage());
    }

    [Fact]
    public void A_standalone_entry_sets_itself_up_at_every_enabling()
    {
        var o = new SceneObject("Standalone");
        // Inactive until the data and the listener are in place, because the first enabling
        // already runs the set-up.
        o.SetActive(false);
        LanguageSelector selector = o.AddComponent<LanguageSelector>();
        selector.label = UIRect.Create("Label", o.Transform).SceneObject.AddComponent<RichText>();
        selector.isNotFromLanguagePanel = true;
        selector.selectorData = new LanguageSelector.SelectorData { language = "fr", index = 1, translateKey = "lang_fr" };
        var marks = new List<bool>();
        selector.onLanguageSelected.AddListener(marks.Add);

        o.SetActive(true);
        Assert.Equal("French", selector.label.Text);
        Assert.Equal(new[] { false }, marks);

        Localization.SetLanguage("fr");
        o.SetActive(false);
        o.SetActive(true);

        // False comes from the first enabling, the first True from the change to French, and the
        // second True from enabling again. Disabling adds nothing.
        Assert.Equal(new[] { false, true, true }, marks);
        Assert.Equal("Français", selector.label.Text);
    }

    [Fact]
    public void The_settings_panel_shows_and_hides_its_object()
    {
        SettingGUI settings = new SceneObject("Settings").AddComponent<SettingGUI>();
        // The object starts active, so hiding comes first to make both calls change something.
        settings.Hide();
        Assert.False(settings.SceneObject.ActiveSelf);
        settings.Show();
        Assert.True(settings.SceneObject.ActiveSelf);
    }
}
