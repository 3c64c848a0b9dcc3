/*
 * Checks three text helpers: a wrapper that writes to two kinds of label at once, a component that
 * writes only to the kind its flag picks, and a label that takes its text from registered
 * settings. Rich and Legacy supply a fresh label of each kind on its own UI object. The tests then
 * read the labels themselves to see what was written.
 */
using Norva.Utilities;
using Platform;
using Platform.UI;
using Tavik.UI;

namespace Game.Tests.Widgets;

public sealed class TextWrapperTests : GameTest
{
    private static RichText Rich(string name = "Rich") => UIRect.Create(name).SceneObject.AddComponent<RichText>();

    private static Text Legacy(string name = "Legacy") => UIRect.Create(name).SceneObject.AddComponent<Text>();

    [Fact]
    public void A_wrapper_writes_and_shows_both_targets_and_skips_missing_or_destroyed_ones()
    {
        var both = new TextComponentWraper { Pyxo_Text = Rich(), Vantor_Text = Legacy() };
        both.text = "12";
        Assert.Equal("12", both.Pyxo_Text.Text);
        Assert.Equal("12", both.Vantor_Text.Text);

        both.SetActive(false);
        Assert.False(both.Pyxo_Text.SceneObject.ActiveSelf);
        Assert.False(both.Vantor_Text.SceneObject.ActiveSelf);

        // DestroyImmediate takes effect at once, so the calls below meet a destroyed target and
        // must still reach the remaining one.
        Objects.DestroyImmediate(both.Vantor_Text.SceneObject);
        both.text = "13";
        both.SetActive(true);
        Assert.Equal("13", both.Pyxo_Text.Text);

        // No assertion follows: the test passes if neither call throws with both targets unset.
        var none = new TextComponentWraper();
        none.text = "x";
        none.SetActive(true);
    }

    /// <summary>
    /// usePyxo alone decides the target. When the chosen label is missing, as in the last two rows,
    /// the other kind is not used instead and GetTextObject returns null.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, "pyxo")]
    [InlineData(false, true, true, "legacy")]
    [InlineData(true, false, true, null)]
    [InlineData(false, true, false, null)]
    public void A_text_component_writes_only_the_chosen_kind(bool usePyxo, bool hasPyxo, bool hasLegacy, string? written)
    {
        RichText rich = Rich();
        Text legacy = Legacy();
        var component = new NorvaTextComponent { usePyxo = usePyxo, pyxoLabel = hasPyxo ? rich : null, label = hasLegacy ? legacy : null };

        component.Apply("hello");

        Assert.Equal(written == "pyxo" ? "hello" : string.Empty, rich.Text);
        Assert.Equal(written == "legacy" ? "hello" : string.Empty, legacy.Text);
        SceneObject? expected = written == "pyxo" ? rich.SceneObject : written == "legacy" ? legacy.SceneObject : null;
        Assert.Same(expected, component.GetTextObject());
    }

    [Fact]
    public void The_version_label_shows_the_public_version_of_the_build()
    {
        var settings = new ApplicationSettings { publicVersion = "1.4.2" };
        // The settings must be registered before activation, since the label is checked right
        // after it with no frame in between.
        Resources.Register(ApplicationSettings.ResourceName, settings);
        var o = UIRect.Create("Version").SceneObject;
        o.SetActive(false);
        Text label = o.AddComponent<Text>();
        VersionText version = o.AddComponent<VersionText>();
        o.SetActive(true);

        Assert.Equal("1.4.2", label.Text);
        Assert.Same(label, version.Text);
    }
}
