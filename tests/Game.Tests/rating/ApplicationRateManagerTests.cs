/*
 * Checks when the rating panel opens and how its countdown is kept in Prefs between sessions. Each
 * test prepares run counts or stored prefs first, then calls Create, because the manager decides
 * during its first frame whether to open the panel. A second Create stands for the next session
 * and reads what the earlier manager stored.
 */
using Platform;
using Platform.Services;
using Tavik.Extension;

namespace Game.Tests.Rating;

public sealed class ApplicationRateManagerTests : GameTest
{
    /// <summary>
    /// Replaced by each Create, so assertions after a second call look at the new panel.
    /// </summary>
    private SceneObject panel = null!;

    private ApplicationRateManager Create()
    {
        panel = new SceneObject("RatePanel");
        panel.SetActive(false);
        var o = new SceneObject("Rate");
        ApplicationRateManager rate = o.AddComponent<ApplicationRateManager>();
        rate.rateAppPopup = panel;
        Runtime.Frame(1f / 60f);
        return rate;
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_first_panel_needs_more_than_two_finished_runs(int runs, bool opens)
    {
        // Runs are reported before any manager exists, so the count must be held statically.
        for (int i = 0; i < runs; i++)
        {
            ApplicationRateManager.OnRunFinished();
        }

        Create();

        Assert.Equal(opens, panel.ActiveSelf);
        Assert.Equal(opens, Prefs.HasKey(ApplicationRateManager.VIEWED_PREF));
        // Opening stores a full countdown of 2880 at once; otherwise nothing is stored and the
        // default of 0 comes back.
        Assert.Equal(opens ? 2880f : 0f, Prefs.GetFloat(ApplicationRateManager.TIME_SAVED_PREF, 0f));
    }

    [Fact]
    public void A_stored_countdown_keeps_the_panel_shut()
    {
        Prefs.SetInt(ApplicationRateManager.VIEWED_PREF, 1);
        Prefs.SetFloat(ApplicationRateManager.TIME_SAVED_PREF, 2880f);

        Create();

        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void The_countdown_runs_in_real_time_is_stored_on_pause_and_destruction_and_opens_the_panel_once_spent()
    {
        Prefs.SetInt(ApplicationRateManager.VIEWED_PREF, 1);
        Prefs.SetFloat(ApplicationRateManager.TIME_SAVED_PREF, 100f);
        ApplicationRateManager rate = Create();
        Clock.TimeScale = 0f;

        Runtime.Advance(40f, 0.5f);
        Runtime.Pause(true);
        // 100 minus 40 leaves 60. Comparing to one decimal absorbs the short frame that Create has
        // already run.
        Assert.Equal(60f, Prefs.GetFloat(ApplicationRateManager.TIME_SAVED_PREF, 0f), 1);
        Runtime.Pause(false);

        // Seventy seconds overrun the remaining sixty, so the stored value must stop at 0. The
        // default of -1 in the read below tells a stored zero from a missing entry.
        Runtime.Advance(70f, 0.5f);
        Objects.Destroy(rate.SceneObject);
        Runtime.Frame(1f / 60f);
        Assert.Equal(0f, Prefs.GetFloat(ApplicationRateManager.TIME_SAVED_PREF, -1f));

        Create();
        Assert.True(panel.ActiveSelf);
    }

    [Fact]
    public void Later_postpones_by_a_stored_float_that_reads_back_and_the_store_button_opens_the_store_page()
    {
        ApplicationRateManager.finishCount = 3;
        ApplicationRateManager rate = Create();
        // Ten seconds are used up first, so finding 2880 afterwards proves that Later restarts the
        // countdown in full.
        Runtime.Advance(10f);

        rate.Later();
        Assert.False(panel.ActiveSelf);
        Assert.Equal(2880f, Prefs.GetFloat(ApplicationRateManager.TIME_SAVED_PREF, 0f));
        Assert.Equal(2880f, ApplicationRateManager.savedTime);

        rate.OpenAppStore();
        Assert.Equal(new[] { NativeKit.StorePage }, NativeKit.OpenedPages);
    }
}
