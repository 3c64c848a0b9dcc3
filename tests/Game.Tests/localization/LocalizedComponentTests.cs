/*
 * Checks the components that put table texts on screen: LocalizationText on rich and legacy
 * labels, LocalizationImage, QuarnLocalizationText and the TextManager lookup by number. The
 * constructor loads a small en and vn table before each test, so labels start in en. Helpers build
 * objects inactive, fill in their fields and then activate them, because the components read those
 * fields on waking. Tests then switch the language through Localization and look at the label.
 */
using System.Numerics;
using Norva.Base;
using Norva.Quarns.UI;
using Norva.Utilities;
using Platform;
using Platform.UI;

namespace Game.Tests.Localizing;

/// <summary>
/// Takes its number from a plain field, so a test can choose the id before the component wakes.
/// </summary>
public sealed class NumberedLabel : TextComponent
{
    public int id;

    public override int textID => id;
}

public sealed class LocalizedComponentTests : GameTest
{
    public LocalizedComponentTests()
    {
        LanguageHandler.SetHandler(null);
        // The key br stores a backslash and an n, not a line break, and only_en has no vn cell;
        // the escape and missing-text tests rely on these.
        Localization.SetLanguageFile(new TextAsset("lang", "key,en,vn\nhi,Hello,Xin chao\nbr,a\\nb,c\\nd\nonly_en,English"));
    }

    /// <summary>
    /// The starting text stands for what was typed into the label, so a test can tell an untouched
    /// label from one that was overwritten.
    /// </summary>
    private static RichText Label(string shown = "designer")
    {
        RichText label = UIRect.Create("Label").SceneObject.AddComponent<RichText>();
        label.Text = shown;
        return label;
    }

    private static LocalizationText Localized(RichText label, string key, bool escape = true)
    {
        // Placed inactive, as the editor would, so its fields are set before it wakes.
        label.SceneObject.SetActive(false);
        LocalizationText t = label.SceneObject.AddComponent<LocalizationText>();
        t.key = key;
        t.RegexEscape = escape;
        label.SceneObject.SetActive(true);
        return t;
    }

    [Fact]
    public void A_label_shows_its_key_and_follows_changes_while_enabled()
    {
        RichText label = Label();
        var written = new List<string>();
        LocalizationText t = Localized(label, "hi");
        // Attached after the label woke, so the first Hello is not in the list. The list then
        // shows one write for the switch to vn and one for enabling again, and none for the change
        // made while disabled.
        t.OnChangeLanguageCallBack = written.Add;
        Assert.Equal("Hello", label.Text);

        Localization.SetLanguage("vn");
        Assert.Equal("Xin chao", label.Text);

        t.Enabled = false;
        Localization.SetLanguage("en");
        Assert.Equal("Xin chao", label.Text);
        t.Enabled = true;

        Assert.Equal("Hello", label.Text);
        Assert.Equal(new[] { "Xin chao", "Hello" }, written);
    }

    [Theory]
    [InlineData(true, "a\nb")]
    [InlineData(false, "a\\nb")]
    public void The_escape_flag_decides_whether_a_stored_backslash_n_breaks_the_line(bool escape, string shown)
    {
        RichText label = Label();

        Localized(label, "br", escape);

        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void A_key_the_table_lacks_leaves_the_label_as_it_was()
    {
        RichText label = Label();
        LocalizationText t = Localized(label, "nope");
        Assert.Equal("designer", label.Text);

        t.SetKey("hi");
        Localization.SetLanguage("vn");
        // The table has no vn text for only_en, so the label keeps the old key's text although
        // GetKey already answers the new key.
        t.SetKey("only_en");

        Assert.Equal("Xin chao", label.Text);
        Assert.Equal("only_en", t.GetKey());
    }

    [Fact]
    public void A_destroyed_label_ignores_a_change()
    {
        RichText label = Label();
        LocalizationText t = Localized(label, "hi");
        Objects.DestroyImmediate(t);

        // Calls the handler directly as well as through the event, since a destroyed component may
        // still be reached either way.
        t.OnChangeLanguage("vn");
        Localization.SetLanguage("vn");

        Assert.Equal("Hello", label.Text);
    }

    [Fact]
    public void Adding_by_code_shows_the_key_at_once_on_rich_and_legacy_labels()
    {
        RichText rich = Label();
        Text legacy = UIRect.Create("Legacy").SceneObject.AddComponent<Text>();

        LocalizationText? onRich = rich.AddLocalizationComponent("hi");
        legacy.AddLocalizationComponent("hi");
        // A second call on the same label reuses its component and just changes the key to br, so
        // no two components write to one label.
        Assert.Same(onRich, rich.AddLocalizationComponent("br"));
        Localization.SetLanguage("vn");

        Assert.Equal("c\nd", rich.Text);
        Assert.Equal("Xin chao", legacy.Text);
        Assert.Single(rich.SceneObject.GetComponents<LocalizationText>());
    }

    [Fact]
    public void Translating_with_a_direct_value_skips_the_table()
    {
        Assert.Equal("direct", LocalizationTextExtension.Translate("hi", () => "direct"));
        Assert.Equal("Hello", LocalizationTextExtension.Translate("hi"));
        Assert.Equal(
            "Hello!",
            LocalizationTextExtension.Translate("hi", new Dictionary<string, string> { ["o"] = "o!" }, null));
    }

    [Fact]
    public void An_image_takes_the_sprite_of_the_current_column_and_keeps_it_past_the_array()
    {
        var tex = new Texture2D(4, 4);
        Sprite en = Sprite.Create(tex, new Rect(0, 0, 40, 20), new Vector2(0.5f, 0.5f), 100f);
        var o = UIRect.Create("Flag").SceneObject;
        o.SetActive(false);
        Image image = o.AddComponent<Image>();
        LocalizationImage flag = o.AddComponent<LocalizationImage>();
        // One sprite for two languages: index 0 is en, and vn at index 1 lies past the end, so the
        // image keeps what it has.
        flag.images = new Sprite?[] { en };
        o.SetActive(true);

        Assert.Same(en, image.Sprite);
        // The image takes its size from the sprite's rectangle, 40 by 20.
        Assert.Equal(new Vector2(40, 20), image.RectTransform.SizeDelta);
        Localization.SetLanguage("vn");
        Assert.Same(en, image.Sprite);
    }

    [Fact]
    public void A_facade_label_shows_its_key_with_the_default_handler()
    {
        var o = UIRect.Create("Quarn").SceneObject;
        o.SetActive(false);
        Text legacy = o.AddComponent<Text>();
        o.AddComponent<QuarnLocalizationText>().key = "key_title";
        o.SetActive(true);

        Assert.Equal("key_title", legacy.Text);
    }

    private static NumberedLabel Numbered(int id, bool localized = false)
    {
        var o = UIRect.Create("Numbered" + id).SceneObject;
        o.SetActive(false);
        o.AddComponent<RichText>();
        if (localized)
        {
            o.AddComponent<LocalizationText>();
        }

        NumberedLabel n = o.AddComponent<NumberedLabel>();
        // Set while the object is inactive, so the label wakes with its real number and not 0.
        n.id = id;
        o.SetActive(true);
        return n;
    }

    [Fact]
    public void Text_by_id_is_a_key_on_a_localized_label_and_plain_text_otherwise()
    {
        NumberedLabel plain = Numbered(1);
        NumberedLabel keyed = Numbered(2, localized: true);

        // The same call does two things: label 1 has no LocalizationText and shows "hi" as it is,
        // while label 2 takes it as a key and shows Hello. No label has number 3, so that call has
        // no effect.
        TextManager.SetText(1, "hi");
        TextManager.SetText(2, "hi");
        TextManager.SetText(3, "nobody");

        Assert.Equal("hi", plain.GetComponent<RichText>()!.Text);
        Assert.Equal("Hello", keyed.GetComponent<RichText>()!.Text);
        Assert.True(TextManager.CompareCurrentKey(2, "hi"));
        Assert.False(TextManager.CompareCurrentKey(3, "nobody"));
        Assert.Null(TextManager.GetCurrentLocalizeKey(3));
    }

    [Fact]
    public void An_id_stays_with_its_first_label_and_only_its_own_destruction_removes_it()
    {
        NumberedLabel first = Numbered(7);
        NumberedLabel second = Numbered(7);
        // Fetched now, because its object is destroyed before the text is checked.
        RichText secondLabel = second.GetComponent<RichText>()!;

        TextManager.SetText(7, "one");
        // Destroying the duplicate must not free number 7, which belongs to the first label; the
        // next SetText still reaches it.
        Objects.DestroyImmediate(second.SceneObject);
        TextManager.SetText(7, "two");

        Assert.Equal("two", first.GetComponent<RichText>()!.Text);
        Assert.Equal("", secondLabel.Text);
        Objects.DestroyImmediate(first.SceneObject);
        Assert.Null(TextManager.GetCurrentLocalizeKey(7));
    }
}
