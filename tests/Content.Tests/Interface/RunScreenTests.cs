/*
 * Plays runs in the GamePlay scene, from the choice of an ability to the results, and checks the
 * widgets on the way. The constructor loads the scene, PickAbility takes the run from its start
 * state into PROCESS, and then WinNow or the player's Dead() ends it. Time passes only when a test
 * advances it, so delays are covered by Advance with a fixed span or by AdvanceUntil with a limit.
 * Rewards are measured as differences from values read earlier in the same test.
 */
using Content.Menus;
using Content.RunScreens;
using DunVortle;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.UI;
using Platform;

namespace Content.Tests.Interface;

public sealed class RunScreenTests : InterfaceWorld
{
    public RunScreenTests() => Load("GamePlay");

    /// <summary>
    /// Looked up on each access, as is RunState below, so neither holds an object of a scene that
    /// has since been loaded again.
    /// </summary>
    private static GameStartState Start => Find<GameStartState>();

    private static string? RunState => Find<GameStateMachine>().GetCurrentState();

    /// <summary>Picks the first drawn ability with a tap, as the player does.</summary>
    private void PickAbility()
    {
        // Both conditions are needed: the first slot must have its ability drawn and the window
        // must be visible, or the tap would have nothing to take.
        Assert.True(AdvanceUntil(() => Start.chooseAbilityUI!.UIItems[0].ability != null && Shown(Start.chooseAbilityUI.SceneObject), 1f));
        Tap(Start.chooseAbilityUI!.UIItems[0]);
        Assert.Equal(GameStateMachineKeys.PROCESS, RunState);
    }

    /// <summary>
    /// Ends the level without a shot being fired. It goes through the process state, so the tests
    /// call PickAbility first.
    /// </summary>
    private static void WinNow() => Find<GameProcessState>().SkipLevelInstantly();

    [Fact]
    public void The_run_offers_three_abilities_half_a_second_in_and_a_tap_on_one_sends_the_enemies()
    {
        ChooseAbilityUI choice = Start.chooseAbilityUI!;
        // Inactive objects are counted too, so a hidden second copy of the window would fail here.
        Assert.Single(Objects.FindAll<ChooseAbilityUI>(includeInactive: true));
        Assert.False(Shown(choice.SceneObject));
        Advance(0.6f);
        Assert.True(Shown(choice.SceneObject));
        Assert.Equal(3, choice.UIItems.Select(i => i.ability!.id).Distinct().Count());
        Assert.Equal("250", choice.priceTag!.priceText.Vantor_Text!.Text);

        PickAbility();
        Assert.False(Shown(choice.SceneObject));
        // Same compares references: the display must hold the very ability that was tapped, not
        // another one with an equal id.
        Assert.Same(choice.UIItems[0].ability, PlayerAbilitySlotAbility());
        Assert.Equal("", Problems());
    }

    private static DunVortle.Ability.AbilityBase? PlayerAbilitySlotAbility() => Find<DunVortle.Ability.UI.AbilityDisplay>().ability;

    [Fact]
    public void The_widgets_show_a_bullet_per_round_of_the_gun_and_a_mark_per_vehicle_of_the_level()
    {
        PickAbility();
        Runtime.Frames(2);
        MagazineDisplay magazine = Find<MagazineDisplay>();
        // The expected counts come from the equipped gun and the level data, so changing either
        // does not break the test.
        Assert.Equal(PlayerController.Instance!.Gun!.magazineSize, magazine.bullets.Length);
        Assert.All(magazine.bullets, b => Assert.NotNull(b.realBullet!.Sprite));
        CurrentLevelCarDestroyDisplay cars = Find<CurrentLevelCarDestroyDisplay>();
        Assert.Equal(GameContext.Instance!.CurrentLevelData!.GetNumVehiclesInGame(), cars.nodes.Length);
        Assert.False(Shown(Find<GamePlayUI>().reloadText!));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void A_won_run_counts_its_rewards_and_the_box_then_offers_the_double_reward_the_next_level_and_the_lobby()
    {
        PickAbility();
        // Read before the win, so that the difference after the count-up is the reward of this
        // run.
        int money = UserData.Money.Value;
        WinNow();
        WinUI win = Find<WinUI>();
        Advance(1.1f);
        Assert.True(Shown(win.SceneObject));
        Assert.False(Shown(Find<LoseUI>().SceneObject));

        // The label is compared once the count-up has had four more seconds; an earlier look could
        // catch a number still rising.
        Advance(4f);
        int reward = UserData.Money.Value - money;
        Assert.True(reward > 0);
        Assert.Equal("+" + reward, win.moneyText!.MyText!.Text);
        Assert.Equal("20%", win.boxPercentageText!.MyText!.Text);
        Assert.True(Shown(win.x2RewardsBtn!.SceneObject));
        Assert.True(AdvanceUntil(() => Shown(win.noThanksBtn!.SceneObject), 3f));
        // The level is already 1 on the results screen and must still be 1 after the next run has
        // loaded, so the win counts once and the reload adds nothing.
        Assert.Equal(1, UserData.Level.Value);

        // Next level: the cover comes down and the run loads again a second later.
        Tap(win.noThanksBtn!);
        Assert.True(Shown(Find<LoadingUI>().SceneObject));
        Advance(1.2f);
        Assert.Equal(GameStateMachineKeys.START, RunState);
        Assert.Equal(1, UserData.Level.Value);
        Assert.Equal("", Problems());
    }

    [Fact]
    public void From_the_results_the_lobby_button_leads_back_to_the_lobby()
    {
        PickAbility();
        WinNow();
        WinUI win = Find<WinUI>();
        // The lobby button is a child of noThanksBtn, which appears late, so it cannot be tapped
        // before its parent is shown.
        Assert.True(AdvanceUntil(() => Shown(win.noThanksBtn!.SceneObject), 10f));
        Tap(win.noThanksBtn!.SceneObject.Transform.Find("Lobby")!.SceneObject);
        Runtime.Frame(Dt);
        Assert.Equal(LobbySceneBuilder.Name, ActiveScene);
    }

    [Fact]
    public void A_won_run_that_fills_the_box_opens_the_boxes_and_their_continue_prompt_brings_the_buttons()
    {
        // At 90 a single win fills the box, as one win brings it to 20% in the test above. The
        // saved value must then read 0, with no remainder carried over.
        UserData.BoxPercentage.SetValue(90);
        PickAbility();
        WinNow();
        WinUI win = Find<WinUI>();
        RewardBoxUI boxes = Find<RewardBoxUI>();
        Assert.True(AdvanceUntil(() => Shown(boxes.SceneObject) && boxes.IsReady, 8f));
        Assert.Equal(0, UserData.BoxPercentage.Value);
        Assert.False(Shown(win.x2RewardsBtn!.SceneObject));

        // Read again after the run has paid its own reward, so that only the tapped box can
        // explain a rise.
        int gold = UserData.Gold.Value;
        int money = UserData.Money.Value;
        Tap(boxes.uiItems[0]);
        // The content of a box is not fixed, so any one effect is accepted: more gold, more money,
        // or an equipped gun, head or body other than the first.
        Assert.True(UserData.Gold.Value > gold || UserData.Money.Value > money || UserData.Gun.GetEquipedItem() != "Gun_1"
            || UserData.Head.GetEquipedItem() != "Head_1" || UserData.Body.GetEquipedItem() != "Body_1");
        // One tap uncovers all the boxes, including those not chosen.
        Assert.All(boxes.uiItems, b => Assert.False(b.isHidden));

        Assert.True(AdvanceUntil(() => Shown(boxes.continueText!), 3f));
        Tap(boxes.continueText!);
        Assert.False(Shown(boxes.SceneObject));
        Assert.True(Shown(win.x2RewardsBtn!.SceneObject));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void A_lost_run_offers_two_trial_guns_one_free_and_one_for_gold_and_only_one_is_taken()
    {
        PickAbility();
        PlayerController.Instance!.Dead();
        LoseUI lose = Find<LoseUI>();
        Assert.True(AdvanceUntil(() => Shown(lose.SceneObject), 2f));
        Assert.False(Shown(Find<WinUI>().SceneObject));
        Assert.Contains(lose.Item1!.currentGunId, GameDB.GetRewardGunList());
        Assert.Contains(lose.Item2!.currentGunId, GameDB.GetRewardGunList());
        Assert.Equal("5", lose.Item2.priceText!.Text);

        // 10 gold pays the price of 5 once and would pay it again, so a balance that stays at 5
        // after the later taps shows a refusal, not a lack of gold.
        UserData.Gold.SetValue(10);
        Tap(lose.Item2);
        Assert.Equal(5, UserData.Gold.Value);
        Assert.Equal(lose.Item2.currentGunId, PlayerGunSlot.temporaryWeapon);

        // With one gun taken, even the free offer must be refused and the trial weapon must stay
        // the one paid for.
        Tap(lose.Item1);
        Tap(lose.Item2);
        Assert.Equal(5, UserData.Gold.Value);
        Assert.Equal(lose.Item2.currentGunId, PlayerGunSlot.temporaryWeapon);
        Assert.Equal("", Problems());
    }

    [Fact]
    public void Every_vehicle_on_the_road_carries_a_health_bar_that_empties_with_its_hit_points()
    {
        PickAbility();
        // Vehicles arrive some time after the run starts, hence the wait of up to ten seconds.
        Assert.True(AdvanceUntil(() => Objects.FindAll<EnemyCarController>().Count > 0, 10f));
        Runtime.Frames(2);
        EnemyCarController car = Objects.FindAll<EnemyCarController>()[0];
        HealthBarUI bar = car.SceneObject.GetComponentInChildren<HealthBarUI>()!;
        Assert.Same(car, bar.carController);
        Assert.True(bar.SceneObject.GetComponent<Platform.UI.Canvas>()!.IsWorldSpace);

        // The callback is invoked directly with the points left and the maximum, so no shot is
        // needed: 1 of 4 fills 0.25 of the bar, and 0 of 4 hides the fill image.
        car.OnLoseHP!(1, 4);
        Assert.Equal(0.25f, bar.healthImage!.FillAmount, 3);
        car.OnLoseHP!(0, 4);
        Assert.False(Shown(bar.healthImage.SceneObject));
        Assert.Equal("", Problems());
    }
}
