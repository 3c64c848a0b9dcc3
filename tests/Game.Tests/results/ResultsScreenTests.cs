/*
 * Checks the number counters, the win panel and the lose panel's trial offers on the scene built
 * by ResultsScreen. The constructor gives each test fresh constants, save and records, and a test
 * then opens a panel with ShowResultsUI before calling its methods. Time moves only when a test
 * steps Runtime, so delays are checked from both sides: one step stops just short of the moment
 * and the next goes just past it. Setting Clock.TimeScale to 0 separates delays in real time from
 * those in game time.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.UI;
using Platform;
using Platform.Feedback;
using Platform.Tweening;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Game.Tests.Results;

public class ResultsScreenTests : DataWorld
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so this set-up runs before
    /// every one of them. Init comes last because the records are read from the installed save.
    /// </summary>
    public ResultsScreenTests()
    {
        LoadConstants();
        InstallSave();
        UserData.Init();
    }

    private static CounterText Counter(string suffix = "", string postfix = "")
    {
        var o = new SceneObject("Counter");
        o.SetActive(false);
        RichText label = o.AddComponent<RichText>();
        // A marker text: as long as the label reads "scene", the counter has not written to it.
        label.Text = "scene";
        CounterText counter = o.AddComponent<CounterText>();
        // Despite the names, suffix is drawn in front of the number and postfix behind it: "x" and
        // "%" around 7 give "x7%".
        counter.suffix = suffix;
        counter.postfix = postfix;
        o.SetActive(true);
        return counter;
    }

    [Fact]
    public void Writing_the_value_already_written_does_nothing_and_forcing_leaves_the_current_value()
    {
        CounterText counter = Counter("x", "%");
        var fb = new SceneObject("Punch");
        fb.Transform.SetParent(counter.Transform);
        counter.scaleFb = fb.AddComponent<FeedbackPlayer>();
        counter.scaleFb.AddScalePunch(counter.Transform);

        // The counter already stands at 0, so this write is dropped: the label is not even changed
        // to "x0%" and the punch does not play.
        counter.SetValue(0);
        Assert.Equal("scene", ResultsScreen.Shown(counter));
        Assert.False(counter.scaleFb.IsPlaying);

        // Forcing redraws the label only. Since currentValue stays 0, a later SetValue is compared
        // with 0 and not with the 7 on show.
        counter.ForceSetValue(7);
        Assert.Equal("x7%", ResultsScreen.Shown(counter));
        Assert.Equal(0, counter.currentValue);
        Assert.False(counter.scaleFb.IsPlaying);

        counter.SetValue(8);
        Assert.Equal("x8%", ResultsScreen.Shown(counter));
        Assert.Equal(8, counter.currentValue);
        Assert.True(counter.scaleFb.IsPlaying);
    }

    [Theory]
    [InlineData("", "1234")]
    [InlineData("N0", "1,234")]
    [InlineData("Q", "1234")]
    public void The_number_format_is_applied_without_the_machines_culture_and_a_bad_one_shows_plain_digits(string format, string shown)
    {
        System.Globalization.CultureInfo culture = System.Globalization.CultureInfo.CurrentCulture;
        // German groups digits with a dot, so formatting by the current culture would give "1.234"
        // and fail the "N0" row. "Q" is no numeric format and int.ToString would throw on it, so
        // the counter has to fall back to plain digits.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            CounterText counter = Counter();
            counter.numberFormat = format;

            counter.SetValue(1234);

            Assert.Equal(shown, ResultsScreen.Shown(counter));
        }
        finally
        {
            // Puts the culture back even after a failed assertion, so later tests on this thread
            // do not inherit German formatting.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// 2.5 must show 2 and 3.5 must show 4. Cutting off the fraction would give 2 and 3, rounding
    /// halves up would give 3 and 4, so only half-to-even passes both rows.
    /// </summary>
    [Theory]
    [InlineData(2, 3, "2")]
    [InlineData(3, 4, "4")]
    public void A_count_shows_halves_rounded_to_the_even_neighbour(int from, int to, string atHalf)
    {
        // Linear easing with steps of 0.25 s lands exactly on the half, and these values are exact
        // in binary, so the == in the callback can hold. Another ease or step size could miss it
        // and leave shownAtHalf null.
        Tween.DefaultEase = Ease.Linear;
        CounterText counter = Counter();
        string? shownAtHalf = null;
        bool completed = false;

        counter.SetValue(from, to, f =>
        {
            if (f == from + 0.5f)
            {
                // Read inside the update callback, so the label must already show the new value
                // when the callback runs.
                shownAtHalf = ResultsScreen.Shown(counter);
            }
        }, () => completed = true);
        Runtime.Advance(0.5f, 0.25f);

        Assert.Equal(atHalf, shownAtHalf);
        Assert.False(completed);
        Runtime.Advance(0.75f, 0.25f);
        Assert.True(completed);
        Assert.Equal(to.ToString(), ResultsScreen.Shown(counter));
    }

    [Fact]
    public void A_second_money_reward_cuts_the_first_count_which_never_completes_and_counts_on_from_the_total()
    {
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);
        var done = new List<string>();

        screen.Win.ShowReward(RewardType.MONEY, 100, () => done.Add("first"));
        Runtime.Advance(0.3f, Dt);
        int cut = int.Parse(ResultsScreen.Shown(screen.Win.moneyText!));
        // The count is stopped partway on purpose; a finished one would leave nothing to cut.
        Assert.InRange(cut, 1, 99);
        screen.Win.ShowReward(RewardType.MONEY, 100, () => done.Add("second"));
        Runtime.Frame(Dt);
        // One frame into the second count the label is already at 100 or a little above. The first
        // reward was added to the total in full when it started, so the new count begins at 100
        // and not at the number where the old one was cut.
        Assert.InRange(int.Parse(ResultsScreen.Shown(screen.Win.moneyText!)), 100, 110);
        Runtime.Advance(1.1f, Dt);

        // The first callback is lost with its count, so a caller that starts another money reward
        // cannot wait for the earlier one.
        Assert.Equal(new[] { "second" }, done);
        Assert.Equal("200", ResultsScreen.Shown(screen.Win.moneyText!));
        Assert.Equal(200, screen.Win.currentMoney);
        Assert.True(screen.Win.moneyPanel!.ActiveSelf);
    }

    [Fact]
    public void A_gold_reward_without_a_gold_line_completes_at_once()
    {
        var screen = new ResultsScreen(goldLine: false);
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);
        bool done = false;

        screen.Win.ShowReward(RewardType.GOLD, 5, () => done = true);

        // No frame has been stepped, so the callback ran inside ShowReward. The amount is not
        // booked either: currentGold stays 0, not 5.
        Assert.True(done);
        Assert.Equal(0, screen.Win.currentGold);
    }

    [Fact]
    public void Each_showing_of_the_win_panel_starts_from_empty_lines_and_the_saved_box_percentage()
    {
        // Saved before the panel opens, because the box line takes its starting text from the
        // record: "40%" is on show without any frame being run.
        UserData.BoxPercentage.SetValue(40);
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);

        Assert.False(screen.Win.moneyPanel!.ActiveSelf);
        Assert.False(screen.Win.goldPanel!.ActiveSelf);
        Assert.False(screen.Win.rewardItemPanel!.ActiveSelf);
        Assert.False(screen.Win.x2RewardsBtn!.SceneObject.ActiveSelf);
        Assert.False(screen.Win.noThanksBtn!.SceneObject.ActiveSelf);
        Assert.False(screen.Win.lightEffect!.ActiveSelf);
        Assert.Equal("40%", ResultsScreen.Shown(screen.Win.boxPercentageText!));
        Assert.False(screen.Lose.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_full_box_lights_up_and_opens_the_reward_panel_one_and_a_half_real_seconds_after_its_count()
    {
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);
        bool done = false;

        // The count from 90 to 100 takes about one second, so 1.05 s is enough for it to finish
        // and for the light to come on, while the reward panel still waits.
        screen.Win.ShowBoxPercentage(90, 100, true, () => done = true);
        Runtime.Advance(1.05f, Dt);

        Assert.True(done);
        Assert.True(screen.Win.lightEffect!.ActiveSelf);
        Assert.Equal("100%", ResultsScreen.Shown(screen.Win.boxPercentageText!));
        Assert.False(screen.Win.rewardItemPanel!.ActiveSelf);

        // Real time: a stopped game still opens it.
        Clock.TimeScale = 0f;
        // About 1.45 s have passed since the count ended, just under the 1.5 s delay; the next
        // 0.15 s go past it. With the time scale at 0, a delay in game time would never run out.
        Runtime.Advance(1.4f, Dt);
        Assert.False(screen.Win.rewardItemPanel.ActiveSelf);
        Runtime.Advance(0.15f, Dt);
        Assert.True(screen.Win.rewardItemPanel.ActiveSelf);
    }

    [Fact]
    public void The_combo_shows_only_above_zero_with_its_rank_badge_and_completes_either_way()
    {
        var badge = Sprite.Create(new Texture2D(4, 4), name: "A");
        // Only rank A is given a badge here. S at combo 12 therefore opens the line with an empty
        // icon, and A afterwards fills it.
        GameConstants.Instance!.COMBO_MAP[ComboRank.A] = new ComboInfo { comboQuantity = 10, comboBadge = badge };
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);
        int completions = 0;

        // A combo of 0 leaves the line closed but still calls back, so a chain of reward steps can
        // go on. No frames are run between the three calls, so each callback comes at once.
        screen.Win.ShowCombo(0, ComboRank.None, () => completions++);
        Assert.False(screen.Win.comboPanel!.ActiveSelf);

        screen.Win.ShowCombo(12, ComboRank.S, () => completions++);
        Assert.True(screen.Win.comboPanel.ActiveSelf);
        Assert.Equal("12", ResultsScreen.Shown(screen.Win.comboText!));
        Assert.Null(screen.Win.comboIcon!.Sprite);

        screen.Win.ShowCombo(12, ComboRank.A, () => completions++);
        Assert.Same(badge, screen.Win.comboIcon.Sprite);
        Assert.Equal(3, completions);
    }

    [Theory]
    [InlineData(0, false, "")]
    [InlineData(-3, false, "")]
    [InlineData(12, true, "+ 12%")]
    public void The_bonus_text_shows_only_a_bonus_above_zero(int bonus, bool shown, string text)
    {
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);

        screen.Win.ShowAdditionalText(bonus);

        Assert.Equal(shown, screen.Win.additionalText!.SceneObject.ActiveSelf);
        Assert.Equal(text, screen.Win.additionalText.Text);
    }

    [Fact]
    public void The_buttons_bring_the_double_reward_at_once_and_leaving_two_and_a_half_real_seconds_later()
    {
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Win);
        // Stops game time, so the later button can appear only if its delay runs in real time: 2.4
        // s is too early for the 2.5 s wait, 2.55 s is enough.
        Clock.TimeScale = 0f;

        screen.Win.ShowButtons();

        Assert.True(screen.Win.x2RewardsBtn!.SceneObject.ActiveSelf);
        Assert.True(screen.Animator.IsTriggerSet(WinUI.ShowButtonsTrigger));
        Runtime.Advance(2.4f, Dt);
        Assert.False(screen.Win.noThanksBtn!.SceneObject.ActiveSelf);
        Runtime.Advance(0.15f, Dt);
        Assert.True(screen.Win.noThanksBtn.SceneObject.ActiveSelf);
    }

    private static void RegisterGun(string id)
    {
        // The picture is wider than it is high, so the size check of 64 by 32 would catch swapped
        // sides or a size left at its default.
        var picture = Sprite.Create(new Texture2D(64, 32), name: id);
        Addressables.Register(id, new PlayerGun { Name = id, displayImage = picture });
    }

    /// <summary>
    /// Registers both guns before SetTrialGuns asks for them, then runs three frames so that the
    /// loads can finish. Callers set the player's money first and get the lose panel ready for
    /// clicks.
    /// </summary>
    private ResultsScreen Lost(string free = "Gun_7", string paid = "Gun_8")
    {
        RegisterGun(free);
        RegisterGun(paid);
        var screen = new ResultsScreen();
        screen.Results.ShowResultsUI(DunVortle.Game.GameResults.Lose);
        screen.Lose.SetTrialGuns(free, paid);
        Runtime.Frames(3);
        return screen;
    }

    [Fact]
    public void The_trial_offers_show_their_guns_the_free_one_keeps_its_label_and_the_paid_one_shows_the_price()
    {
        ResultsScreen screen = Lost();
        TrialGunItemUI free = screen.Lose.Item1!;
        TrialGunItemUI paid = screen.Lose.Item2!;

        Assert.Equal("Gun_7", free.currentGunId);
        Assert.Equal(ResultsScreen.FreeLabel, free.priceText!.Text);
        // The paid offer starts with the same "FREE" label as the other, so a "5" here shows that
        // the price was written over it.
        Assert.Equal("5", paid.priceText!.Text);
        Assert.Equal(5, paid.priceTag!.cost);
        Assert.Equal(CurrencyType.Money, paid.priceTag.currencyType);
        Assert.Equal("Gun_8", paid.gunImage!.Sprite!.Name);
        Assert.Equal(new Vector2(64f, 32f), paid.gunImage.GetComponent<UIRect>()!.SizeDelta);
        Assert.False(screen.Win.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_paid_trial_is_charged_once_and_the_free_offer_cannot_replace_it_afterwards()
    {
        UserData.Money.SetValue(12);
        ResultsScreen screen = Lost();

        ResultsScreen.Click(screen.Lose.Item2!);
        ResultsScreen.Click(screen.Lose.Item2!);
        ResultsScreen.Click(screen.Lose.Item1!);

        // 12 - 5 = 7: the second click on the paid offer would have left 2. The click on the free
        // offer afterwards must not change the chosen weapon from Gun_8 to Gun_7.
        Assert.Equal(7, UserData.Money.Value);
        Assert.Equal("Gun_8", PlayerGunSlot.temporaryWeapon);
        Assert.True(PlayerGunSlot.useTemporaryNext);
    }

    [Fact]
    public void After_the_free_trial_the_paid_offer_takes_no_money()
    {
        UserData.Money.SetValue(12);
        ResultsScreen screen = Lost();

        ResultsScreen.Click(screen.Lose.Item1!);
        // Calls Reward without paying, then tries the normal click. Neither may replace Gun_7, and
        // the click may not take the 5 from the 12.
        screen.Lose.Item2!.Reward();
        ResultsScreen.Click(screen.Lose.Item2);

        Assert.Equal(12, UserData.Money.Value);
        Assert.Equal("Gun_7", PlayerGunSlot.temporaryWeapon);
    }

    [Fact]
    public void A_paid_trial_the_money_does_not_cover_changes_nothing_and_leaves_both_offers_open()
    {
        UserData.Money.SetValue(4);
        ResultsScreen screen = Lost();
        // Taken after the set-up, so the byte comparison covers only the refused click: 4 is one
        // short of the price of 5, and nothing may be saved.
        byte[] before = File.ReadAllBytes(SaveFilePath);

        ResultsScreen.Click(screen.Lose.Item2!);

        Assert.Equal(4, UserData.Money.Value);
        Assert.False(PlayerGunSlot.useTemporaryNext);
        Assert.Equal(before, File.ReadAllBytes(SaveFilePath));
        // Shows that the refused payment did not use up the choice: the free offer can still be
        // taken.
        ResultsScreen.Click(screen.Lose.Item1!);
        Assert.Equal("Gun_7", PlayerGunSlot.temporaryWeapon);
    }
}
