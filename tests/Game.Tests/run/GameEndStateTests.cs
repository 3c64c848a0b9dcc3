/*
 * Plays whole runs up to their end and checks what the end state credits, shows and saves. The
 * constructor prepares constants, records, events and the item database; Start then builds a
 * RunScene with a real GameEndState and passes the ability choice, and Clear or an EC_PlayerDead
 * event brings the run to its end. From there the tests advance time in slices of about a second,
 * because the results come in stages: panel, records, counters, combo bonus, buttons. The journal
 * collects level-clear events, so a test can tell a win from a loss.
 */
using System.Numerics;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.UI;
using Game.Tests.Results;
using Game.Tests.RewardBoxes;
using Platform;
using Tavik.Extension;

namespace Game.Tests.Run;

public class GameEndStateTests : DataWorld
{
    private const float Dt = 1f / 60f;

    private readonly List<string> journal = new();
    private readonly ResultsScreen results;
    private RunScene scene = null!;
    private GameEndState end = null!;

    public GameEndStateTests()
    {
        LoadConstants(c =>
        {
            // These values feed the expected box figures: a win adds 10 points, and a combo adds
            // half its count.
            c.ENEMY_GENERATION_INTERVAL = new Vector2(1f, 1f);
            c.ADDITIONAL_BOX_PERCENTAGE = 10;
            c.RATE_COMBO_REWARD_TO_PERCENTAGE = 0.5f;
        });
        // The save back end goes in before the records are initialised, since the tests later read
        // back the file those records write.
        InstallSave();
        UserData.Init();
        InitEvents();
        GameDB.Init("""
            {"reward_gun_list": ["Gun_4", "Gun_5", "Gun_6"],
             "reward_box": {"discount": 0.5, "money_compensate": 200, "gold_compensate": 10, "gun": [], "outfit": [],
                            "gold": [5], "money": [10, 20, 30]}}
            """);
        // A fixed seed makes the random picks repeat from run to run; the assertions still accept
        // any listed gun.
        Platform.Random.InitState(21);
        EC_LevelClear.RegisterListener(e => journal.Add("clear:" + e.level));
        new SceneObject("Combo").AddComponent<EnemyKillComboSystem>();
        results = new ResultsScreen();
    }

    private static LevelData Level(string name, int cars, int money, int gold)
    {
        // RunScene.Level leaves the reward list empty, so the money and gold that a win should pay
        // are added here.
        LevelData level = RunScene.Level(name, cars);
        level.RewardList.Add(new Reward(RewardType.MONEY, money));
        level.RewardList.Add(new Reward(RewardType.GOLD, gold));
        return level;
    }

    /// <summary>A run of map "M0" (two levels) started, its ability chosen, enemies on the way.</summary>
    private void Start(int level = 0)
    {
        // The level must be set before Begin, whose first frame already starts the run with it.
        UserData.Level.SetValue(level);
        scene = new RunScene(endState: o =>
        {
            end = o.AddComponent<GameEndState>();
            end.gameResultsUI = results.Results;
            // The scene field is still null while the RunScene constructor runs. Reading it here
            // works because this callback is only invoked when Begin instantiates the run, after
            // the assignment.
            end.loadingPanel = scene.Overlay;
        });
        scene.Begin(RunScene.Map("M0", Level("L0", 1, 50, 1), Level("L1", 2, 100, 3)));
        Runtime.Advance(0.6f, Dt);
        Assert.True(scene.ChoicePanel.ActiveSelf);
        scene.StartState.ChangeToProcessState();
    }

    /// <summary>Shoots every vehicle off the road as it comes, each counted as a kill, until the run ends.</summary>
    private void Clear(int kills)
    {
        // The combo is built from these events alone and not from the wrecks below: with zero
        // kills the road is still cleared, but no combo panel appears and no bonus is added.
        for (int i = 0; i < kills; i++)
        {
            new EC_EnemyDestroy(true, false, false).Dispatch();
        }

        // Vehicles arrive over time, so each frame destroys those present and then looks again.
        // The limit of 1800 frames, 30 simulated seconds, turns a run that never ends into a
        // failed assertion instead of a hang.
        for (int frame = 0; frame < 60 * 30 && scene.State == GameStateMachineKeys.PROCESS; frame++)
        {
            Runtime.Frame(Dt);
            foreach (EnemyCarController vehicle in RunScene.Vehicles())
            {
                vehicle.BeDestroyed();
            }
        }

        Assert.Equal(GameStateMachineKeys.END, scene.State);
    }

    [Fact]
    public void A_won_run_credits_its_rewards_fills_the_box_moves_on_a_level_and_ends_with_the_buttons()
    {
        UserData.BoxPercentage.SetValue(30);
        UserData.Money.SetValue(7);
        Start(level: 1);
        Clear(kills: 5);

        // The clear event and the finish count are already there when the run enters its end,
        // about a second before the panel opens.
        Assert.Equal(new[] { "clear:1" }, journal);
        Assert.Equal(1, ApplicationRateManager.finishCount);
        Assert.False(results.Win.SceneObject.ActiveSelf);

        Runtime.Advance(1.02f, Dt);
        Assert.True(results.Win.SceneObject.ActiveSelf);
        Assert.False(results.Lose.SceneObject.ActiveSelf);
        Assert.Equal("30%", ResultsScreen.Shown(results.Win.boxPercentageText!));
        // The panel is open but nothing is credited yet; money still holds the 7 set at the start.
        Assert.Equal(7, UserData.Money.Value);

        // One second later the records change at once, the last level wraps to the first; the counters follow.
        Runtime.Advance(1f, Dt);
        // The second level pays 100 money and 3 gold, so 7 becomes 107, and the box goes from 30
        // to 40.
        Assert.Equal(107, UserData.Money.Value);
        Assert.Equal(3, UserData.Gold.Value);
        Assert.Equal(40, UserData.BoxPercentage.Value);
        Assert.Equal(0, UserData.Level.Value);
        Assert.Equal(0, UserData.Map.Value);
        var saved = ReadSaveFile();
        Assert.Equal(107, (int)saved["money"]!["value"]!);
        Assert.Equal(40, (int)saved["box_percentage"]!["value"]!);
        Assert.Equal(0, (int)saved["level"]!["value"]!);

        // The box count ends, then the combo's bonus (0.5 x 5 = 2.5, which rounds to 2) is counted, then the buttons.
        Runtime.Advance(1.05f, Dt);
        // The panel counts what this run earned, 100, while the record holds the total, 107.
        Assert.Equal("100", ResultsScreen.Shown(results.Win.moneyText!));
        Assert.Equal("3", ResultsScreen.Shown(results.Win.goldText!));
        Assert.True(results.Win.comboPanel!.ActiveSelf);
        Assert.Equal("5", ResultsScreen.Shown(results.Win.comboText!));
        Assert.Equal("+ 2%", results.Win.additionalText!.Text);
        Assert.Equal(42, UserData.BoxPercentage.Value);
        Assert.False(results.Win.x2RewardsBtn!.SceneObject.ActiveSelf);
        Runtime.Advance(1.05f, Dt);
        Assert.Equal("42%", ResultsScreen.Shown(results.Win.boxPercentageText!));
        Assert.True(results.Win.x2RewardsBtn.SceneObject.ActiveSelf);
        Assert.False(results.Win.rewardItemPanel!.ActiveSelf);

        // The double reward is credited once and takes its button away.
        end.x2Rewards();
        // The second press must add nothing: money ends at 107 + 100 = 207 rather than 307, and
        // gold at 3 + 3 = 6.
        end.x2Rewards();
        Runtime.Advance(1.05f, Dt);
        Assert.Equal(207, UserData.Money.Value);
        Assert.Equal(6, UserData.Gold.Value);
        Assert.Equal("200", ResultsScreen.Shown(results.Win.moneyText!));
        Assert.False(results.Win.x2RewardsBtn.SceneObject.ActiveSelf);
        Assert.Single(journal);
    }

    /// <summary>
    /// The two rows reach 100 at different stages. From 95 the win's 10 points are enough. From 80
    /// they give only 90, and the bonus for 25 kills, 0.5 x 25 = 12.5, carries it over, which is
    /// also why the combo panel is expected only in that row.
    /// </summary>
    [Theory]
    [InlineData(95, 0)]
    [InlineData(80, 25)]
    public void A_box_reaching_100_stores_0_opens_the_reward_boxes_and_their_prompt_leads_to_the_buttons(int box, int kills)
    {
        var boxes = new RewardBoxScene(win: results.Win);
        UserData.BoxPercentage.SetValue(box);
        Start();
        Clear(kills);

        Runtime.Advance(6f, Dt);

        // The record drops to 0 as soon as the box is full, while the panel goes on showing 100%.
        Assert.Equal(0, UserData.BoxPercentage.Value);
        Assert.Equal(0, (int)ReadSaveFile()["box_percentage"]!["value"]!);
        Assert.Equal("100%", ResultsScreen.Shown(results.Win.boxPercentageText!));
        Assert.True(results.Win.lightEffect!.ActiveSelf);
        Assert.True(results.Win.rewardItemPanel!.ActiveSelf);
        // The buttons are held back while the reward boxes are open; closing their prompt is what
        // releases them.
        Assert.False(results.Win.x2RewardsBtn!.SceneObject.ActiveSelf);
        Assert.Equal(kills > 0, results.Win.comboPanel!.ActiveSelf);

        // The player opens a box; once the prompt shows, a tap on it brings the buttons, with no bonus counted.
        boxes.Boxes[0].Interact();
        Runtime.Advance(2.05f, Dt);
        boxes.Screen.Continue();

        Assert.False(boxes.Screen.SceneObject.ActiveSelf);
        Assert.True(results.Win.x2RewardsBtn.SceneObject.ActiveSelf);
        // The refusing button is checked only after a further wait, and the box must still be
        // empty by then.
        Runtime.Advance(3f, Dt);
        Assert.True(results.Win.noThanksBtn!.SceneObject.ActiveSelf);
        Assert.Equal(0, UserData.BoxPercentage.Value);
    }

    [Fact]
    public void The_doubled_panel_count_credits_each_reward_once()
    {
        UserData.BoxPercentage.SetValue(50);
        Start(level: 1);
        Clear(kills: 0);
        Runtime.Advance(6f, Dt);
        Assert.Equal(60, UserData.BoxPercentage.Value);
        bool done = false;

        end.GainX2Rewards(() => done = true);
        Runtime.Advance(1.05f, Dt);

        Assert.True(done);
        // The record and the panel differ here: the record gains the run's 100 once more, from 100
        // to 200, while the shown figure climbs to 300. The box also gains its 10 points again,
        // from 60 to 70.
        Assert.Equal(200, UserData.Money.Value);
        Assert.Equal("300", ResultsScreen.Shown(results.Win.moneyText!));
        Assert.Equal(70, UserData.BoxPercentage.Value);
    }

    [Fact]
    public void The_players_death_offers_two_different_trial_guns_from_the_reward_list_and_credits_nothing()
    {
        Start();
        Runtime.Advance(2.05f, Dt);
        new EC_PlayerDead().Dispatch();
        Assert.Equal(GameStateMachineKeys.END, scene.State);

        Runtime.Advance(1.02f, Dt);

        Assert.True(results.Lose.SceneObject.ActiveSelf);
        Assert.False(results.Win.SceneObject.ActiveSelf);
        string free = results.Lose.Item1!.currentGunId;
        string paid = results.Lose.Item2!.currentGunId;
        Assert.Contains(free, new[] { "Gun_4", "Gun_5", "Gun_6" });
        Assert.Contains(paid, new[] { "Gun_4", "Gun_5", "Gun_6" });
        Assert.NotEqual(free, paid);
        Assert.Equal("5", results.Lose.Item2.priceText!.Text);
        // Waits longer than a win needs to credit its rewards, so the zeros below show that a loss
        // pays nothing at all.
        Runtime.Advance(5f, Dt);
        Assert.Equal(0, UserData.Money.Value);
        Assert.Equal(0, UserData.Level.Value);
        Assert.Empty(journal);
        Assert.Equal(1, ApplicationRateManager.finishCount);
    }

    [Fact]
    public void A_reward_gun_list_of_one_offers_no_trial()
    {
        // Replaces the constructor's list before the run starts. A single gun cannot fill two
        // slots that must differ.
        GameDB.Init("""{"reward_gun_list": ["Gun_4"]}""");
        Start();
        new EC_PlayerDead().Dispatch();

        Runtime.Advance(1.1f, Dt);

        Assert.True(results.Lose.SceneObject.ActiveSelf);
        Assert.Equal("", results.Lose.Item1!.currentGunId);
        Assert.Equal("", results.Lose.Item2!.currentGunId);
    }

    [Fact]
    public void Play_again_shows_the_overlay_once_and_loads_the_run_scene_a_second_after_the_first_press()
    {
        int loads = 0;
        Scenes.Register(GameEndState.RunScene, () => loads++);
        int shown = 0;
        Start();
        scene.Overlay.showEvent.AddListener(() => shown++);
        // Pressed while the run is still going on, so it must have no effect.
        end.ReloadScene();
        Assert.Equal(0, shown);

        new EC_PlayerDead().Dispatch();
        Runtime.Advance(1.1f, Dt);
        end.ReloadScene();
        Runtime.Advance(0.5f, Dt);
        // This press comes 0.5 s after the first. The checks at 0.95 s and 1.05 s show that it
        // neither restarts the one-second wait nor shows the overlay again.
        end.ReloadScene();
        Runtime.Advance(0.45f, Dt);
        Assert.Equal(1, shown);
        Assert.Equal(0, loads);

        Runtime.Advance(0.1f, Dt);
        Assert.Equal(1, loads);
        Assert.Equal(1, shown);
    }
}
