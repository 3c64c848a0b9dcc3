/*
 * Checks the game constants record: which rank a combo earns, how ranged values are drawn, what a
 * fresh record holds and how the daily reset hour is converted to UTC. Most tests build a record
 * directly and query it; the one about defaults goes through LoadConstants, because it also checks
 * which record becomes the shared instance.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;

namespace Game.Tests.Definitions;

public class GameConstantsTests : DataWorld
{
    /// <summary>
    /// The rows sit on and beside the thresholds: 2 is one short of C and 3 earns it, 9 is still B
    /// and 10 is A, and 40 stays at S because no rank lies above it.
    /// </summary>
    [Theory]
    [InlineData(0, ComboRank.None)]
    [InlineData(2, ComboRank.None)]
    [InlineData(3, ComboRank.C)]
    [InlineData(9, ComboRank.B)]
    [InlineData(10, ComboRank.A)]
    [InlineData(15, ComboRank.S)]
    [InlineData(40, ComboRank.S)]
    public void Combo_ranks_are_tested_from_S_down_and_a_threshold_earns_its_rank(int combo, ComboRank rank)
    {
        var constants = new GameConstants
        {
            COMBO_MAP = new ComboMap
            {
                [ComboRank.None] = new ComboInfo { comboQuantity = 0 },
                [ComboRank.C] = new ComboInfo { comboQuantity = 3 },
                [ComboRank.B] = new ComboInfo { comboQuantity = 6 },
                [ComboRank.A] = new ComboInfo { comboQuantity = 10 },
                [ComboRank.S] = new ComboInfo { comboQuantity = 15 },
            },
        };

        Assert.Equal(rank, constants.GetComboRank(combo));
    }

    [Fact]
    public void Ranges_include_both_ends_and_a_point_range_gives_its_value()
    {
        var constants = new GameConstants { ENEMY_CHASE_VELOCITY_RATE = new Vector2(1.2f, 1.2f), ENEMY_JOIN_ROAD_VELOCITY_RATE = new Vector2(1f, 2f) };

        Assert.Equal(1.2f, constants.GetEnemyChaseVelocityRate());
        // The value varies between calls, so many draws are checked against the bounds. Equal
        // ends, as in the chase rate above, leave only one possible result.
        for (int i = 0; i < 200; i++)
        {
            float v = constants.GetEnemyJoinRoadVelocityRate();
            Assert.InRange(v, 1f, 2f);
        }
    }

    [Fact]
    public void A_new_record_carries_the_defaults_and_the_instance_is_the_first_loaded()
    {
        Assert.Null(GameConstants.Instance);
        GameConstants first = LoadConstants();
        // The second record differs in its gun, so replacing the instance would also show in the
        // default names below.
        LoadConstants(c => c.DEFAULT_GUN = "Other");

        Assert.Same(first, GameConstants.Instance);
        Assert.Equal(("Gun_1", "Head_1", "Body_1", "MiniMe_1", "Vehicle_1"), (first.DEFAULT_GUN, first.DEFAULT_HEAD, first.DEFAULT_BODY, first.DEFAULT_MINI_ME, first.DEFAULT_VEHICLE));
        Assert.Equal((10, 5, 10, 7, 3), (first.DEFAULT_HP, first.DAILY_MISSION_COUNT, first.DAILY_RESET_TIME, first.TIME_OFFSET, first.DAILY_RESET_TIME - first.TIME_OFFSET));
        Assert.Equal(new Vector3(0f, 0.3f, 0f), first.PLAYER_GUN_OFFSET_RANGE);
        Assert.Equal(0, first.ADDITIONAL_BOX_PERCENTAGE);
        Assert.Equal(Vector2.Zero, first.ENEMY_GENERATION_INTERVAL);
    }

    /// <summary>
    /// The hour is the reset time minus the offset, wrapped into 0 to 23: 10 - 7 = 3, 2 - 7 = -5
    /// becomes 19, and 30 - 0 = 30 becomes 6.
    /// </summary>
    [Theory]
    [InlineData(10, 7, 3)]
    [InlineData(2, 7, 19)]
    [InlineData(30, 0, 6)]
    public void The_reset_hour_in_UTC_is_brought_into_one_day(int resetTime, int offset, int hour)
    {
        var constants = new GameConstants { DAILY_RESET_TIME = resetTime, TIME_OFFSET = offset };

        Assert.Equal(hour, constants.DailyResetHourUtc);
    }
}
