/*
 * Drives the missions panel from opening to claim, countdown and reroll, with real MissionManager,
 * UserData and events behind it. StartLobby sets up the pool, save and manager, and Panel then
 * builds a MissionUI by hand and opens it. The panel fills its container with MissionItemDisplay
 * lines made from LineTemplate, and the tests read them back through Lines, Shown and Line. Time
 * moves in two separate ways, by frames through Runtime and by the wall clock through Clock, and
 * the countdown tests depend on that split.
 */
using DunVortle;
using DunVortle.Missions;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;

namespace Game.Tests.Missions;

public class MissionPanelTests : DataWorld
{
    /// <summary>
    /// Gives the words before the countdown and the text shown in place of the progress once a
    /// mission is complete.
    /// </summary>
    private const string Table = "key,en\nkey_new_mission,New missions in\nkey_mission_complete,Done\n";
    /// <summary>
    /// One hour before the daily reset, which the countdown tests place at 03:00 UTC.
    /// </summary>
    private static readonly DateTime Morning = new(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Ids of claimed missions in claim order, filled by the listener that LineTemplate adds to a
    /// line.
    /// </summary>
    private readonly List<string> claims = new();

    public MissionPanelTests()
    {
        LoadConstants();
        Clock.SetUtcNow(Morning);
        Localization.SetLanguageFile(new TextAsset("lang", Table));
    }

    /// <summary>
    /// Rewards default to an amount of 0, which a line treats as no reward and hides.
    /// </summary>
    private static T Mission<T>(string id, int requirement, int gold = 0, int money = 0)
        where T : MissionData, new() => new()
        {
            Name = id,
            Id = id,
            Title = "Title " + id,
            Description = "About " + id,
            requirement = requirement,
            gold = new Reward(RewardType.GOLD, gold),
            money = new Reward(RewardType.MONEY, money),
        };

    /// <summary>
    /// The order matters: the pool, the save and the events are ready before MissionManager is
    /// added, and the frame at the end lets it run once before a test looks at its missions.
    /// </summary>
    private static void StartLobby(params MissionData[] pool)
    {
        var missions = new MissionPool { Name = "MissionPool" };
        missions.Pool.AddRange(pool);
        DataAssets.Register(missions);
        InstallSave();
        UserData.Init();
        InitEvents();
        new SceneObject("Missions").AddComponent<MissionManager>();
        Runtime.Frame(1f / 60f);
    }

    private static RichText Label(string name, Transform parent) =>
        UIRect.Create(name, parent).SceneObject.AddComponent<RichText>();

    private static CommonButton Button(string name, Transform parent) =>
        UIRect.Create(name, parent).SceneObject.AddComponent<CommonButton>();

    private Template LineTemplate() => new("MissionLine", () =>
    {
        UIRect root = UIRect.Create("MissionLine");
        MissionItemDisplay line = root.SceneObject.AddComponent<MissionItemDisplay>();
        line.title = Label("Title", root.Transform);
        line.desc = Label("Description", root.Transform);
        line.icon = UIRect.Create("Icon", root.Transform).SceneObject.AddComponent<Image>();
        line.progress = Label("Progress", root.Transform);
        line.missionProgress = UIRect.Create("Bar", root.Transform).SceneObject.AddComponent<Image>();
        line.gainButton = Button("Gain", root.Transform);
        line.completeButton = Button("Claim", root.Transform);
        line.claimedButton = UIRect.Create("Claimed", root.Transform).SceneObject;
        line.goldReward = new RewardUIComponents { scenode = UIRect.Create("Gold", root.Transform).SceneObject };
        line.goldReward.valueText = Label("Amount", line.goldReward.scenode.Transform);
        line.moneyReward = new RewardUIComponents { scenode = UIRect.Create("Money", root.Transform).SceneObject };
        line.moneyReward.valueText = Label("Amount", line.moneyReward.scenode.Transform);
        // Reads currentData when the event fires, so the id recorded is that of the mission the
        // line holds at the claim.
        line.onMissionComplete.AddListener(() => claims.Add(line.currentData!.Id));
        root.SceneObject.SetActive(false);
        return root.SceneObject;
    });

    private MissionUI Panel(bool open = true)
    {
        UIRect root = UIRect.Create("MissionsPanel");
        // Kept inactive until its fields are wired, so that activating it below is the opening the
        // tests are about.
        root.SceneObject.SetActive(false);
        MissionUI panel = root.SceneObject.AddComponent<MissionUI>();
        panel.timeText = Label("Time", root.Transform);
        panel.missionItemContainer = UIRect.Create("Lines", root.Transform).Transform;
        panel.displayTemplate = LineTemplate();
        var price = new SceneObject("Reroll");
        price.Transform.SetParent(root.Transform, false);
        panel.priceTag = price.AddComponent<PriceTag>();
        panel.priceTag.priceText.Pyxo_Text = Label("Price", price.Transform);
        // RefreshMission is tied to a successful payment, so a reroll that cannot be paid never
        // reaches it.
        panel.priceTag.onPaymentSuccessful.AddListener(panel.RefreshMission);
        if (open)
        {
            root.SceneObject.SetActive(true);
            Runtime.Frame(1f / 60f);
        }

        return panel;
    }

    /// <summary>
    /// Returns the lines in child order, so index 0 is the first line in the container. The list is
    /// a snapshot; call it again after anything that may replace lines.
    /// </summary>
    private static List<MissionItemDisplay> Lines(MissionUI panel)
    {
        var lines = new List<MissionItemDisplay>();
        Transform container = panel.missionItemContainer!;
        for (int i = 0; i < container.ChildCount; i++)
        {
            lines.Add(container.GetChild(i).SceneObject.GetComponent<MissionItemDisplay>()!);
        }

        return lines;
    }

    private static List<string> Shown(MissionUI panel) => Lines(panel).Select(l => l.currentData!.Id).ToList();

    /// <summary>
    /// Throws unless exactly one line shows the id, so it also guards against doubled lines.
    /// </summary>
    private static MissionItemDisplay Line(MissionUI panel, string id) => Lines(panel).Single(l => l.currentData!.Id == id);

    [Fact]
    public void Opening_lists_the_unclaimed_missions_first_in_the_managers_order_three_lines_at_most()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("a", 1), Mission<EnemyCarDestroyMission>("b", 1),
            Mission<EnemyCarDestroyMission>("c", 1), Mission<EnemyCarDestroyMission>("d", 1));
        // Replaces the manager's own list with four missions in a known order, with a and c
        // claimed. Moving claimed ones back without reordering either group gives b, d, a, c, and
        // the limit of three lines cuts off c.
        List<MissionData> list = new[] { "a", "b", "c", "d" }.Select(id => MissionPool.GetMission(id)!).ToList();
        list[0].claimed = true;
        list[2].claimed = true;
        MissionManager.missionsList = list;

        MissionUI panel = Panel();

        Assert.Equal(new[] { "b", "d", "a" }, Shown(panel));
        // The panel's own list keeps all four; the limit applies to the lines alone.
        Assert.Equal(new[] { "b", "d", "a", "c" }, panel.missionsList.Select(m => m.Id));
        Assert.True(Line(panel, "a").claimedButton!.ActiveSelf);
        Assert.False(Line(panel, "a").completeButton!.SceneObject.ActiveSelf);

        // A second opening rebuilds the lines rather than adding to them.
        panel.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(true);
        Runtime.Frame(1f / 60f);
        Assert.Equal(new[] { "b", "d", "a" }, Shown(panel));
        Assert.Equal("99", panel.priceTag!.priceText.Pyxo_Text!.Text);
        Assert.Equal(CurrencyType.Money, panel.priceTag.currencyType);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_line_shows_its_progress_and_rewards_and_the_progress_button_only_in_development(bool production)
    {
        // Registered before the lobby and the panel are built, so both see the chosen mode.
        Resources.Register(ApplicationSettings.ResourceName, new ApplicationSettings { isProduction = production });
        StartLobby(Mission<EnemyCarDestroyMission>("cars", 10, gold: 0, money: 40));
        MissionData cars = MissionManager.GetMissionsList()[0];
        cars.SetProgress(3);

        MissionUI panel = Panel();
        MissionItemDisplay line = Line(panel, "cars");

        Assert.Equal("Title cars", line.title!.Text);
        Assert.Equal("About cars", line.desc!.Text);
        Assert.Equal("3/10", line.progress!.Text);
        // 3 of 10 fills 0.3 of the bar.
        Assert.Equal(0.3f, line.missionProgress!.FillAmount, 5);
        Assert.True(line.missionProgress.SceneObject.ActiveSelf);
        Assert.Equal(!production, line.gainButton!.SceneObject.ActiveSelf);
        Assert.False(line.completeButton!.SceneObject.ActiveSelf);
        // The gold amount is 0, so its node is hidden, while 40 money is shown.
        Assert.False(line.goldReward.scenode!.ActiveSelf);
        Assert.True(line.moneyReward.scenode!.ActiveSelf);
        Assert.Equal("40", line.moneyReward.valueText!.Text);

        cars.SetProgress(0);
        // Draws the same mission again. At zero progress the bar object is switched off rather
        // than left with an empty fill.
        line.Setup(cars);
        Assert.False(line.missionProgress.SceneObject.ActiveSelf);
        Assert.Equal("0/10", line.progress.Text);
    }

    [Fact]
    public void Counted_progress_updates_the_line_and_completion_offers_the_claim()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("cars", 2));
        MissionUI panel = Panel();
        MissionItemDisplay line = Line(panel, "cars");

        // Adds one step of the two required, giving 1/2 and half a bar. The event below adds the
        // second through the mission itself, and the line follows without a new Setup.
        line.GainProgress();
        Assert.Equal("1/2", line.progress!.Text);
        Assert.Equal(0.5f, line.missionProgress!.FillAmount, 5);
        new DunVortle.GamePlay.EC_EnemyCarDestroy(null, true, false).Dispatch();

        Assert.Equal("Done", line.progress.Text);
        Assert.False(line.gainButton!.SceneObject.ActiveSelf);
        Assert.True(line.completeButton!.SceneObject.ActiveSelf);
        Assert.Equal(2, MissionManager.GetMissionsList()[0].CurrentProgress);
    }

    [Fact]
    public void A_claim_with_replacements_left_swaps_the_line_for_the_new_mission_and_without_them_keeps_it_claimed()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("a", 1, gold: 5), Mission<EnemyCarDestroyMission>("b", 1, money: 7),
            Mission<EnemyCarDestroyMission>("c", 1), Mission<EnemyCarDestroyMission>("d", 1));
        // Allows one replacement: the first claim uses it up and the second finds none left.
        MissionManager.TODAY_MISSION_COUNT = 1;
        MissionUI panel = Panel();
        List<string> before = Shown(panel);
        // Three of the four missions are on show; Single fails unless exactly one is left out.
        string missing = new[] { "a", "b", "c", "d" }.Except(before).Single();
        // One event completes all the missions on show, as each requires a single car.
        new DunVortle.GamePlay.EC_EnemyCarDestroy(null, true, false).Dispatch();

        MissionItemDisplay first = Lines(panel)[0];
        first.completeButton!.ClickInvoke();
        // The click and this call together must record one claim, so a claim cannot pay twice.
        first.Receive();
        Runtime.Frame(1f / 60f);

        Assert.Equal(new[] { before[0] }, claims);
        List<string> after = Shown(panel);
        // The last id is taken from the result itself, so this checks just that the two unclaimed
        // lines moved up and one line was added at the end. The next check limits the newcomer to
        // the mission left out before or the one just claimed, which may be drawn again.
        Assert.Equal(before.Skip(1).Append(after[^1]), after);
        Assert.Contains(after[^1], new[] { before[0], missing });
        Assert.Equal(0, MissionManager.TODAY_MISSION_COUNT);

        MissionItemDisplay second = Lines(panel)[0];
        second.Receive();
        Runtime.Frame(1f / 60f);
        // With no replacement left the same line object stays in place and shows its claimed mark
        // instead of the buttons.
        Assert.Same(second, Lines(panel)[0]);
        Assert.True(second.claimedButton!.ActiveSelf);
        Assert.False(second.completeButton!.SceneObject.ActiveSelf);
        Assert.False(second.gainButton!.SceneObject.ActiveSelf);
        Assert.Equal(2, claims.Count);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_at_any_frame_rate_and_stays_at_zero_past_the_reset()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("a", 1));
        Clock.SetUtcNow(new DateTime(2026, 3, 10, 2, 59, 50, DateTimeKind.Utc));
        MissionUI panel = Panel();
        // Ten seconds remain at opening, but the frame run by Panel takes 1/60 of a second, and
        // about 9.98 is cut down to 9.
        Assert.Equal("New missions in 00:00:09", panel.timeText!.Text);
        // Stops scaled time, so the countdown can move only if it uses real frame time.
        Clock.TimeScale = 0f;

        // 1,500 frames at 2,000 per second: three quarters of a second.
        Runtime.Frames(1500, 0.0005f);
        Assert.Equal("New missions in 00:00:09", panel.timeText.Text);
        // The opening frame took its sixtieth of a second too.
        Assert.InRange(panel.currentValue, 9225L, 9240L);
        // Another 0.3 seconds takes about 9.23 down to 8.93. Steps of half a millisecond would be
        // lost if each frame were rounded to whole milliseconds.
        Runtime.Frames(600, 0.0005f);
        Assert.Equal("New missions in 00:00:08", panel.timeText.Text);

        // A wall clock that ran ahead of the frames (the app was away) is believed.
        Clock.AdvanceUtcNow(TimeSpan.FromSeconds(5));
        Runtime.Frame(1f / 60f);
        Assert.Equal("New missions in 00:00:05", panel.timeText.Text);

        // Outlasts the 5 seconds left, so the value has to stop at zero instead of going negative.
        Runtime.Advance(10f, 1f / 60f);
        Assert.Equal("New missions in 00:00:00", panel.timeText.Text);
        Assert.Equal(0L, panel.currentValue);
        // Well past the reset, an open panel still shows zero and does not start on the next day's
        // countdown by itself.
        Clock.AdvanceUtcNow(TimeSpan.FromMinutes(5));
        Runtime.Frames(10, 1f / 60f);
        Assert.Equal("New missions in 00:00:00", panel.timeText.Text);
    }

    [Fact]
    public void Opening_after_the_reset_shows_the_new_days_set_and_its_countdown()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("a", 1), Mission<EnemyHeadShotMission>("b", 1));
        // Copied, so the old set can still be compared after the manager has moved on to a new
        // one.
        List<MissionData> yesterday = MissionManager.GetMissionsList().ToList();
        // Half a second past the reset: the next one is 23:59:59.5 away, which shows as 23:59:59.
        Clock.SetUtcNow(new DateTime(2026, 3, 10, 3, 0, 0, 500, DateTimeKind.Utc));

        MissionUI panel = Panel();

        Assert.DoesNotContain(Lines(panel)[0].currentData, yesterday);
        Assert.Equal("New missions in 23:59:59", panel.timeText!.Text);
    }

    [Fact]
    public void A_reroll_too_dear_changes_nothing_and_a_paid_one_shows_every_mission_of_the_new_set()
    {
        StartLobby(Mission<EnemyCarDestroyMission>("a", 1), Mission<EnemyCarDestroyMission>("b", 1),
            Mission<EnemyCarDestroyMission>("c", 1), Mission<EnemyCarDestroyMission>("d", 1));
        MissionUI panel = Panel();
        List<MissionData> set = MissionManager.GetMissionsList().ToList();
        // One short of the price of 99.
        UserData.Money.SetValue(98);
        // Writes the 98 to disk first, so the bytes read next are settled and any save caused by
        // the refused payment would show as a difference.
        FlushSave();
        byte[] file = File.ReadAllBytes(SaveFilePath);

        panel.priceTag!.Pay();
        Runtime.Frame(1f / 60f);

        Assert.Equal(set, MissionManager.GetMissionsList());
        Assert.Equal(98, UserData.Money.Value);
        Assert.Equal(file, File.ReadAllBytes(SaveFilePath));

        UserData.Money.SetValue(99);
        panel.priceTag.Pay();
        Runtime.Frame(1f / 60f);

        Assert.Equal(0, UserData.Money.Value);
        List<MissionData> drawn = MissionManager.GetMissionsList();
        // None of the old missions may come back in the paid set, and the lines must match the new
        // set in the manager's order.
        Assert.Empty(drawn.Intersect(set));
        Assert.Equal(drawn.Select(m => m.Id), Shown(panel));
        Assert.Equal(2, MissionManager.TODAY_MISSION_COUNT);
    }
}
