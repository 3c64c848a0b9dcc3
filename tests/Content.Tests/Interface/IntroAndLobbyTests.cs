/*
 * Drives the intro, the lobby and the first steps of a run through the pointer and frame stepping
 * inherited from InterfaceWorld. xUnit builds a new instance for each test, so the base
 * constructor seeds the random numbers, sets the screen size and installs the log capture before
 * every one. A test loads a scene, advances frames, taps objects by their position on screen, then
 * reads the scene's components, UserData and Prefs. Nothing moves between those calls, so each
 * check depends on enough frames having been stepped before it.
 */
using Content.Menus;
using DunVortle;
using DunVortle.UI;
using Norva.UI.Common;
using Platform;
using Platform.UI;
using Tavik.AdvancedSystem;

namespace Content.Tests.Interface;

public sealed class IntroAndLobbyTests : InterfaceWorld
{
    [Fact]
    public void The_game_starts_at_the_intro_which_shows_its_two_splashes_on_real_time_and_then_loads_the_lobby()
    {
        Assert.Equal(IntroSceneBuilder.Name, GameContent.StartScene);
        Load(IntroSceneBuilder.Name);
        IntroScene intro = Find<IntroScene>();

        // The time scale does not hold the splashes up.
        Clock.TimeScale = 0f;
        Assert.True(intro.norvaSplash!.ActiveSelf);
        Assert.False(intro.gameSplash!.ActiveSelf);
        // The steps bracket the timing: after about 1.1 s the second splash has replaced the
        // first, at about 2.8 s the intro is still active, and the lobby must follow within one
        // more second.
        Advance(1.1f);
        Assert.False(intro.norvaSplash.ActiveSelf);
        Assert.True(intro.gameSplash.ActiveSelf);
        Advance(1.7f);
        Assert.Equal(IntroSceneBuilder.Name, ActiveScene);

        Assert.True(AdvanceUntil(() => ActiveScene == LobbySceneBuilder.Name, 1f));
        Clock.TimeScale = 1f;
        Runtime.Frames(3);
        Assert.True(LobbyInitializer.IsInited);
        // Comparing the joined text with an empty string, rather than checking a count, makes a
        // failure print the logged messages.
        Assert.Equal("", Problems());
    }

    [Fact]
    public void No_splash_names_a_maker_only_the_game_itself()
    {
        Load(IntroSceneBuilder.Name);
        var texts = new List<TextGraphic>();
        // Inactive objects are included because the second splash is still hidden right after the
        // load, and its labels would otherwise be missed.
        Objects.FindAll(texts, includeInactive: true);
        string all = string.Join(" | ", texts.Select(t => t.Text));
        Assert.Contains(IntroSceneBuilder.Title, all);
        foreach (TextGraphic text in texts)
        {
            Assert.DoesNotContain("presents", text.Text, StringComparison.OrdinalIgnoreCase);
            Assert.DoesNotContain("studio", text.Text, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void The_lobby_boots_the_data_and_the_services_before_its_screens_and_logs_no_error()
    {
        Load(LobbySceneBuilder.Name);
        Advance(0.5f);

        Assert.Equal("", Problems());
        Assert.True(LobbyInitializer.IsInited);
        Assert.True(GunShopUI.inited);
        Assert.Equal(3, MissionManager.missionsList.Count);
        Assert.NotNull(PopupManager.Instance);
        Assert.NotNull(AdsManager.rewardContext);
        Assert.Equal("en", Localization.GetCurrentLanguage());

        // The balances, the level and the gift count show the fresh save.
        Assert.Equal(UserData.Gold.Value.ToString(System.Globalization.CultureInfo.InvariantCulture), Find<UserGoldText>().text!.Text);
        // The label is one above the stored level, so a fresh save's 0 reads "Level 1".
        Assert.Equal("Level 1", Find<PlayerLevelDisplay>().text!.Text);
        Assert.Equal("Gifts today: 3/3", Find<LobbyAdsRewardResolver>().remainingAdsText!.Text);

        // The character wears what is equipped, the gun in its hand.
        Assert.NotNull(Find<PlayerGunSlot>().current);
        // The instance's name carries a clone suffix; "Gun_1(Clone)" has to become "Gun_1" to
        // match the item's key.
        Assert.Equal(UserData.Gun.GetEquipedItem(), Find<PlayerGunSlot>().current!.Name.Replace("(Clone)", "").Trim());
    }

    [Fact]
    public void The_story_plays_on_the_first_visit_only_and_a_tap_once_it_is_told_rides_into_the_run()
    {
        Load(LobbySceneBuilder.Name);
        StoryBoard board = Find<StoryBoard>();
        Assert.True(Shown(board.SceneObject));
        Tap(board.skipAllButton!);
        Assert.True(board.isFinish);
        Assert.True(Shown(board.continueButton!.SceneObject));
        // The story already counts as seen here, before the continue button is tapped, which is
        // what keeps it hidden on the second load below.
        Assert.Equal(1, Prefs.GetInt(StoryBoard.SeenPref, 0));

        Tap(board.continueButton!);
        Runtime.Frame(Dt);
        Assert.Equal(LobbyHud.GamePlayScene, ActiveScene);

        Load(LobbySceneBuilder.Name);
        Runtime.Frames(2);
        Assert.False(Shown(Find<StoryBoard>().SceneObject));
        Assert.Equal("", Problems());
    }

    [Fact]
    public void Pressing_play_in_the_lobby_loads_the_run_and_the_lobby_music_gives_way_to_the_run_s()
    {
        // Marked as seen beforehand so the story does not open over the lobby and the play button
        // can be tapped.
        Prefs.SetInt(StoryBoard.SeenPref, 1);
        Load(LobbySceneBuilder.Name);
        Runtime.Frames(3);
        Assert.Single(PlayingMusic());

        Tap(Named("PlayButton"));
        Runtime.Frame(Dt);

        Assert.Equal(LobbyHud.GamePlayScene, ActiveScene);
        Runtime.Frames(3);
        Assert.Single(PlayingMusic());
        Assert.Same(Find<DunVortle.Game.GameStartState>().bgm, PlayingMusic()[0]);
        Assert.Equal("", Problems());
    }

    /// <summary>
    /// Looping separates music from one-shot sounds. Callers expect exactly one result, which rules
    /// out both silence and two tracks overlapping.
    /// </summary>
    private static List<Platform.Audio.AudioSource> PlayingMusic() =>
        Objects.FindAll<Platform.Audio.AudioSource>().Where(s => s.IsPlaying && s.Loop).ToList();

    [Fact]
    public void A_run_won_after_the_lobby_doubles_its_rewards_for_a_watched_ad_once_and_takes_the_offer_away()
    {
        Prefs.SetInt(StoryBoard.SeenPref, 1);
        Load(LobbySceneBuilder.Name);
        Advance(2f);
        Tap(Named("PlayButton"));
        Runtime.Frame(Dt);
        DunVortle.Game.GameStartState start = Find<DunVortle.Game.GameStartState>();
        Assert.True(AdvanceUntil(() => start.chooseAbilityUI!.UIItems[0].ability != null && Shown(start.chooseAbilityUI.SceneObject), 1f));
        Tap(start.chooseAbilityUI!.UIItems[0]);
        // Read before the win, so the difference taken later is exactly what the run paid.
        int money = UserData.Money.Value;
        Find<DunVortle.Game.GameProcessState>().SkipLevelInstantly();
        WinUI win = Find<WinUI>();
        Assert.True(AdvanceUntil(() => Shown(win.x2RewardsBtn!.SceneObject), 8f));
        int reward = UserData.Money.Value - money;

        Tap(win.x2RewardsBtn!);
        // The ad must run its full length before its close button is tapped; the margin covers
        // frame rounding.
        Advance(Platform.Services.AdNetwork.ShowSeconds + 0.2f);
        Tap(Objects.FindByName("AdPanel")!.Transform.Find("Close")!.SceneObject);
        Advance(1.5f);

        // The single reward is already in the balance and the ad adds it once more: from 100 with
        // a reward of 50, the result is 200.
        Assert.Equal(money + (2 * reward), UserData.Money.Value);
        Assert.False(Shown(win.x2RewardsBtn!.SceneObject));
        Assert.Equal("+" + (2 * reward), win.moneyText!.MyText!.Text);
        Assert.Equal("", Problems());
    }
}
