/*
 * Covers two older UI pieces: RemoteConfigElement, which hides its object unless each switch it
 * names is on, and QuarnPopupBase, which finds its container and mask and calls its hooks in a set
 * order. The helpers Element and Popup build an object while it is inactive, switch it on and run
 * one frame, so the start-up work is done when a test looks. LegacyPopup lists its hook calls for
 * the order checks.
 */
using Norva.Legacy;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Game.Tests.Widgets;

public sealed class LegacyPopup : QuarnPopupBase
{
    public readonly List<string> calls = new();

    /// <summary>
    /// Writes the names found so far, or "-" for a missing one, so the entry also proves that both
    /// were found before registration.
    /// </summary>
    public override void RegisterToPopupManager() => calls.Add("register " + (container?.Name ?? "-") + " " + (mask?.Name ?? "-"));

    public override void GatherUIComponents() => calls.Add("gather");

    public override void OnStart() => calls.Add("start");

    public override void OnShow(QuarnPopupContext? context) => calls.Add("show");

    public override void OnHide() => calls.Add("hide");
}

public sealed class InertRemnantTests : GameTest
{
    private const float Dt = 1f / 60f;

    private static SceneObject Element(params string[] switches)
    {
        var o = new SceneObject("Element");
        // Inactive while the switch names are added, so the list is complete when the element
        // first becomes active.
        o.SetActive(false);
        o.AddComponent<RemoteConfigElement>().activeStates.AddRange(switches);
        o.SetActive(true);
        Runtime.Frame(Dt);
        return o;
    }

    [Fact]
    public void An_element_without_switches_stays_shown_and_one_naming_an_unknown_switch_hides()
    {
        Assert.True(Element().ActiveSelf);
        // No test puts this name in States, so a switch that isn't listed counts as off.
        Assert.False(Element("ads_banner").ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_switch_name_is_matched_lower_cased_and_trimmed_and_shows_the_element_only_when_on(bool on, bool shown)
    {
        RemoteConfigElement.States["new_shop"] = on;

        // The spaces and capitals must go before the lookup, or the name would miss the key
        // "new_shop" and the element would hide even when the switch is on.
        Assert.Equal(shown, Element("  New_Shop ").ActiveSelf);
    }

    [Fact]
    public void Every_named_switch_must_be_on()
    {
        RemoteConfigElement.States["a"] = true;
        RemoteConfigElement.States["b"] = false;

        // Both names come down to the switch "a", so a repeat does no harm. The next two fail on
        // "b", which is off, and on "c", which isn't listed.
        Assert.True(Element("A", "a").ActiveSelf);
        Assert.False(Element("a", "B").ActiveSelf);
        Assert.False(Element("a", "c").ActiveSelf);
    }

    private static LegacyPopup Popup()
    {
        var o = new SceneObject("Legacy");
        o.SetActive(false);
        // Container and Mask are direct children of the popup, and Title lies two levels below
        // Container.
        var container = new SceneObject("Container");
        container.Transform.SetParent(o.Transform);
        var body = new SceneObject("Body");
        body.Transform.SetParent(container.Transform);
        var title = new SceneObject("Title");
        title.Transform.SetParent(body.Transform);
        title.AddComponent<Text>();
        var mask = new SceneObject("Mask");
        mask.Transform.SetParent(o.Transform);
        LegacyPopup popup = o.AddComponent<LegacyPopup>();
        o.SetActive(true);
        Runtime.Frame(Dt);
        return popup;
    }

    [Fact]
    public void An_older_popup_finds_its_container_and_mask_then_registers_starts_and_gathers_in_order()
    {
        LegacyPopup popup = Popup();

        Assert.Equal(new[] { "register Container Mask", "start", "gather" }, popup.calls);
        // The path starts below the container, so it doesn't name it. A path that leads nowhere
        // gives null, not an exception.
        Assert.NotNull(popup.FindComponent<Text>("Body/Title"));
        Assert.Null(popup.FindComponent<Text>("Body/Missing"));
    }

    [Fact]
    public void Showing_and_hiding_an_older_popup_switch_its_mask_and_container_together()
    {
        LegacyPopup popup = Popup();
        // Drops the three start-up entries, so that the last check sees only hiding and showing.
        popup.calls.Clear();

        // Hidden first because both children start active; otherwise Show would have nothing to
        // change.
        popup.Hide();
        Assert.False(popup.container!.SceneObject.ActiveSelf);
        Assert.False(popup.mask!.SceneObject.ActiveSelf);

        popup.Show(new QuarnPopupContext());
        Assert.True(popup.container.SceneObject.ActiveSelf);
        Assert.True(popup.mask.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "hide", "show" }, popup.calls);
    }
}
