/*
 * Checks that the aim-assist choice is kept in the preferences under "aim_assist", and that the
 * toggle shows it and announces a change in a fixed order. A missing value reads as on, and among
 * stored values 1 is on while 0 and 2 are off. The first class works on the static settings, the
 * second builds a toggle on a scene object and clicks it.
 */
using DunVortle.Settings;
using Platform;

namespace Game.Tests.Settings;

public class GameSettingsTests : DataWorld
{
    [Fact]
    public void Aim_assist_is_on_until_switched_off_and_the_choice_survives_a_restart()
    {
        Assert.True(GameSettings.GetAimAssist());
        var heard = new List<bool>();
        GameSettings.OnUpdateAimAssistSettings += heard.Add;

        GameSettings.SetAimAssist(false);

        Assert.False(GameSettings.GetAimAssist());
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("aim_assist", -1));
        Assert.Equal(new[] { false }, heard);

        // Flush followed by Reload makes the next read come from what was saved rather than from
        // values held in memory.
        Prefs.Flush();
        Prefs.Reload();
        Assert.False(GameSettings.GetAimAssist());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Only_a_stored_1_means_on(int stored, bool on)
    {
        // The row with 2 is the telling one: a check for non-zero would read it as on.
        Prefs.SetInt("aim_assist", stored);

        Assert.Equal(on, GameSettings.GetAimAssist());
    }
}

public class AimAssistToggleTests : DataWorld
{
    private static DunVortle.Settings.AimAssistToggle MakeToggle(List<string> journal)
    {
        var o = new SceneObject("AimAssist");
        // The object stays inactive until both listeners are attached, so the state announced on
        // activation reaches the journal as its first entry.
        o.SetActive(false);
        var toggle = o.AddComponent<DunVortle.Settings.AimAssistToggle>();
        toggle.onInteract.AddPersistent(() => journal.Add("interact"));
        toggle.onStateChange.AddPersistent(v => journal.Add("state:" + v));
        o.SetActive(true);
        return toggle;
    }

    [Fact]
    public void A_fresh_install_shows_on_and_a_press_stores_off_before_telling_the_listeners()
    {
        var journal = new List<string>();
        // Reads the store while the event is being heard. Had the listeners been told before the
        // write, the entry would end in -1, since a fresh install has no such key.
        GameSettings.OnUpdateAimAssistSettings += v => journal.Add("settings:" + v + ":stored=" + Prefs.GetInt("aim_assist", -1));

        DunVortle.Settings.AimAssistToggle toggle = MakeToggle(journal);
        Assert.True(toggle.currentState);
        Assert.Equal(new[] { "state:True" }, journal);

        journal.Clear();
        toggle.OnPointerClick(new Platform.UI.PointerEventData());

        Assert.Equal(new[] { "interact", "settings:False:stored=0", "state:False" }, journal);
        Assert.False(GameSettings.GetAimAssist());
    }

    [Fact]
    public void The_toggle_shows_a_stored_off()
    {
        Prefs.SetInt("aim_assist", 0);
        DunVortle.Settings.AimAssistToggle toggle = MakeToggle(new List<string>());
        Assert.False(toggle.currentState);
    }
}
