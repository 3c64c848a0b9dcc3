using Content.Autoplay;
using System.Globalization;
using System.Text.Json.Nodes;
using Content.Audio;
using Content.Data;
using Content.World;
using DunVortle;
using DunVortle.Ability.UI;
using DunVortle.Game;
using DunVortle.GamePlay;
using DunVortle.UI;
using Platform;
using static Content.Autoplay.ScriptedPlayer;

namespace Content.Tests.EndToEnd;

/// <summary>The real run, played through the pointer by the scripted player from a fresh save.</summary>
public sealed class ScriptedRunTests : EndToEndWorld
{
    // Long enough for any level the player can win; a run that takes longer is stuck.
    private const float RunLimit = 240f;

    private readonly List<GameResults> results = new();
    private readonly List<int> maxCombos = new();

    public ScriptedRunTests() => Player.RunFinished += result =>
    {
        results.Add(result);
        maxCombos.Add(EnemyKillComboSystem.MaxCombo);
    };

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_fresh_player_wins_level_one_by_aiming_and_holding_fire_and_the_save_file_keeps_what_he_earned(int seed)
    {
        Platform.Random.InitState(seed);
        Assert.True(Scenes.Load(GamePlayScene.Name));
        Assert.True(PlayUntil(() => Player.RunsFinished == 1, RunLimit), "the run did not end");

        Assert.Equal(new[] { GameResults.Win }, results);
        Assert.False(PlayerController.Instance!.isDead);

        // He tapped the first card of the choice, and that ability is on his ability button.
        ChooseAbilityUI choice = Objects.FindFirstInActiveScene<ChooseAbilityUI>(includeInactive: true)!;
        Assert.NotNull(choice.UIItems[0].ability);
        Assert.Same(choice.UIItems[0].ability, Objects.FindFirstInActiveScene<AbilityDisplay>()!.ability);
        Assert.InRange(Player.Rises, 1, 200);

        LevelData level = LevelsData.Maps[0].LevelList[0];
        Expected expected = Expected.After(level, BoxAfterWins(1));
        expected.AssertRecords();
        expected.AssertSaved(ReadSaveFile());
        AssertNoErrorLines();

        // Started again from that file, the lobby shows what he earned.
        RestartFromDisk();
        Assert.True(Scenes.Load(Content.Menus.LobbySceneBuilder.Name));
        Play(3f);
        expected.AssertLobby(ReadLobby());
        AssertNoErrorLines();
    }

    [Fact]
    public void Five_runs_in_a_row_win_through_the_first_boss_level_and_the_save_file_adds_them_up()
    {
        int first = LevelsData.Maps[0].LevelList.FindIndex(l => l.CarsInLevel.Exists(c => VehicleTemplates.IsBoss(c.Car)));
        Assert.Equal(4, first);
        int bossKills = 0;
        int runs = first + 1;

        // He plays on with the results' next-level button, and stops once the boss level's results are up.
        Player.ThenDo = AfterRun.Next;
        Player.RunFinished += _ => Player.ThenDo = Player.RunsFinished < runs ? AfterRun.Next : AfterRun.Stay;
        Assert.True(Scenes.Load(GamePlayScene.Name));
        Runtime.Frame(Dt);
        EC_EnemyDestroy.RegisterListener(e => bossKills += e.isBoss ? 1 : 0);
        Assert.True(PlayUntil(() => Player.RunsFinished == runs, RunLimit * runs), Player.RunsFinished + " runs ended");
        Assert.Equal(Enumerable.Repeat(GameResults.Win, runs), results);

        // The fifth run was the boss level: its music played and its boss went down.
        Assert.Same(LevelsData.Maps[0].LevelList[first], GameContext.Instance!.CurrentLevelData);
        Assert.Same(GameSounds.BossMusic, Objects.FindFirstInActiveScene<GameStartState>()!.bgm!.Clip);
        Assert.Equal(1, bossKills);

        Expected expected = Expected.After(LevelsData.Maps[0].LevelList.GetRange(0, first + 1), BoxAfterWins(runs));
        expected.AssertRecords();
        expected.AssertSaved(ReadSaveFile());
        AssertNoErrorLines();

        RestartFromDisk();
        Assert.True(Scenes.Load(Content.Menus.LobbySceneBuilder.Name));
        Play(3f);
        expected.AssertLobby(ReadLobby());
    }

    [Fact]
    public void A_player_who_stops_shooting_loses_the_run_and_keeps_the_level_and_money_he_had()
    {
        Player.Play = Style.Idle;
        Assert.True(Scenes.Load(GamePlayScene.Name));
        Assert.True(PlayUntil(() => Player.RunsFinished == 1, RunLimit), "the run did not end");

        Assert.Equal(new[] { GameResults.Lose }, results);
        PlayerController player = PlayerController.Instance!;
        Assert.True(player.isDead);

        // He rose again and again but never long enough for a shot: the magazine is still full.
        Assert.True(Player.Rises > 5, Player.Rises + " rises");
        Assert.Equal(player.Gun!.MagazineSize, player.Gun.currentMagazine);

        Expected expected = Expected.Nothing;
        expected.AssertRecords();
        expected.AssertSaved(ReadSaveFile());
        AssertNoErrorLines();
    }

    /// <summary>
    /// The reward box after the wins seen so far: each win adds the per-level amount and then the best combo's bonus
    /// (halves to even), except that a box reaching 100 starts again from 0 and takes nothing more from that run.
    /// The bonus is counted only once the results screen has counted the box up.
    /// </summary>
    private int BoxAfterWins(int wins)
    {
        GameConstants constants = GameConstants.Instance!;
        bool counted = Objects.FindFirstInActiveScene<GameEndState>()!.gameResultsUI != null;
        int box = 0;
        for (int i = 0; i < wins; i++)
        {
            box += constants.ADDITIONAL_BOX_PERCENTAGE;
            if (box >= 100)
            {
                box = 0;
                continue;
            }

            if (counted)
            {
                box += (int)MathF.Round(constants.RATE_COMBO_REWARD_TO_PERCENTAGE * maxCombos[i], MidpointRounding.ToEven);
                box = box >= 100 ? 0 : box;
            }
        }

        return box;
    }

    private void AssertNoErrorLines()
    {
        foreach (LogCapture.Entry entry in Logs.Entries)
        {
            Assert.False(entry.Type is LogType.Error or LogType.Exception or LogType.Assert, entry.Type + ": " + entry.Text);
        }
    }

    /// <summary>What the records and the save file hold after a number of won levels.</summary>
    private readonly record struct Expected(int Money, int Gold, int Level, int Box)
    {
        public static Expected Nothing => new(0, 0, 0, 0);

        public static Expected After(LevelData level, int box) => After(new List<LevelData> { level }, box);

        public static Expected After(List<LevelData> won, int box)
        {
            int money = 0;
            int gold = 0;
            foreach (LevelData level in won)
            {
                money += level.RewardList.Where(r => r.type == RewardType.MONEY).Sum(r => r.value);
                gold += level.RewardList.Where(r => r.type == RewardType.GOLD).Sum(r => r.value);
            }

            return new Expected(money, gold, won.Count, box);
        }

        public void AssertRecords()
        {
            Assert.Equal(Money, UserData.Money.Value);
            Assert.Equal(Gold, UserData.Gold.Value);
            Assert.Equal(Level, UserData.Level.Value);
            Assert.Equal(0, UserData.Map.Value);
            Assert.Equal(Box, UserData.BoxPercentage.Value);
        }

        public void AssertSaved(JsonObject save)
        {
            Assert.Equal(Money, Value(save, "money"));
            Assert.Equal(Gold, Value(save, "gold"));
            Assert.Equal(Level, Value(save, "level"));
            Assert.Equal(0, Value(save, "map"));
            Assert.Equal(Box, Value(save, "box_percentage"));
        }

        public void AssertLobby(LobbyFigures shown)
        {
            Assert.Equal(Money.ToString(CultureInfo.InvariantCulture), shown.Money);
            Assert.Equal(Gold.ToString(CultureInfo.InvariantCulture), shown.Gold);
            Assert.Equal(PlayerLevelDisplay.Prefix + (Level + 1).ToString(CultureInfo.InvariantCulture), shown.Level);
            Assert.Equal(Box.ToString(CultureInfo.InvariantCulture) + "%", shown.Box);
        }

        private static int Value(JsonObject save, string key) => save[key]?["value"]?.GetValue<int>() ?? -1;
    }
}
