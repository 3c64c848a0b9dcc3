/*
 * Checks GamePopupManager, whose static calls pick the popup for a game result and pass it
 * callbacks and a message key. The constructor builds a win popup with a label and a tie popup
 * without one, and leaves the lose popup unset. Listeners on both popups write to the shared
 * events list, which the tests compare to see which events were raised and in what order.
 */
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Game.Tests.Popups;

public sealed class GamePopupManagerTests : GameTest
{
    private readonly List<string> events = new();
    private readonly GamePopupManager manager;

    public GamePopupManagerTests()
    {
        Localization.SetLanguageFile(new TextAsset("lang", "key,en,fr\nwin_text,You win,Gagné\n"));
        var root = new SceneObject("Results");
        manager = root.AddComponent<GamePopupManager>();
        manager.winResultPopup = Popup("Win", root, withLabel: true);
        manager.tieResultPopup = Popup("Tie", root, withLabel: false);
    }

    /// <summary>
    /// The popup starts switched off, so an active one has been shown by the manager. The label is
    /// optional, and a popup without one must still show and hide.
    /// </summary>
    private GameResultPopup Popup(string name, SceneObject root, bool withLabel)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform);
        o.SetActive(false);
        GameResultPopup popup = o.AddComponent<GameResultPopup>();
        if (withLabel)
        {
            popup.contentLabel = UIRect.Create(name + "Label", o.Transform).SceneObject.AddComponent<Text>();
        }

        popup.onShow.AddListener(() => events.Add("show " + name));
        popup.onHide.AddListener(() => events.Add("hide " + name));
        return popup;
    }

    [Fact]
    public void Showing_a_result_localizes_its_message_and_follows_language_changes()
    {
        int continued = 0;
        GamePopupManager.ShowResult(GameResult.Win, () => continued++, null, "win_text");

        GameResultPopup win = manager.winResultPopup!;
        Assert.True(win.SceneObject.ActiveSelf);
        Assert.Equal("You win", win.contentLabel!.Text);
        Assert.Equal(new[] { "show Win" }, events);

        // The popup is already open, so its text has to change with the language and not only on
        // the next show.
        Localization.SetLanguage("fr");
        Assert.Equal("Gagné", win.contentLabel.Text);

        win.OnContinue();
        // No exit callback was given, so this must do nothing harmful. Neither button closes the
        // popup, which is still active below.
        win.OnExit();
        Assert.Equal(1, continued);
        Assert.True(win.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_result_popup_is_skipped_everywhere()
    {
        GamePopupManager.ShowResult(GameResult.Lose, null, null, "win_text");
        GamePopupManager.HideGameResultPopup(GameResult.Lose);

        Assert.Null(GamePopupManager.GetGameResultPopup(GameResult.Lose));
        // A value outside the three results matches no popup and gives null instead of an
        // exception.
        Assert.Null(GamePopupManager.GetGameResultPopup((GameResult)7));
        Assert.Empty(events);
    }

    [Fact]
    public void Hiding_all_raises_the_hide_events_in_order_or_switches_the_popups_off_when_forced()
    {
        GamePopupManager.ShowResult(GameResult.Win, null, null, string.Empty);
        GamePopupManager.ShowResult(GameResult.Tie, null, null, string.Empty);
        events.Clear();

        // Without force only the hide events are raised. The objects stay active, so switching
        // them off is left to whoever listens.
        GamePopupManager.HideAllGameResultPopup(false);
        Assert.Equal(new[] { "hide Win", "hide Tie" }, events);
        Assert.True(manager.winResultPopup!.SceneObject.ActiveSelf);

        events.Clear();
        // With force it is the other way round: the objects go off at once and no event is raised,
        // so listeners hear nothing.
        GamePopupManager.HideAllGameResultPopup(true);
        Assert.Empty(events);
        Assert.False(manager.winResultPopup.SceneObject.ActiveSelf);
        Assert.False(manager.tieResultPopup!.SceneObject.ActiveSelf);
    }
}
