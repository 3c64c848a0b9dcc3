using System.Numerics;
using DunVortle.GamePlay;
using Norva.Utilities;
using Platform;
using Platform.Rendering;

namespace DunVortle;

/// <summary>
/// The game's one tuning record, an editor-made data asset; readers take its fields directly. A range is
/// (x = minimum, y = maximum); speed ratios are relative to the road speed. Fields without a default come from the asset.
/// </summary>
public class GameConstants : SingletonDatacard<GameConstants>
{
    public const string DefaultGun = "Gun_1";
    public const string DefaultHead = "Head_1";
    public const string DefaultBody = "Body_1";
    public const string DefaultMiniMe = "MiniMe_1";
    public const string DefaultVehicle = "Vehicle_1";

    public Vector2 ENEMY_GENERATION_INTERVAL;
    public Vector2 ENEMY_JOIN_ROAD_VELOCITY_RATE;
    public Vector2 ENEMY_CHASE_VELOCITY_RATE;
    public float ENEMY_NORMAL_VELOCITY_RATE = 1f;
    public float ENEMY_VELOCITY_RATE_WHEN_TOO_CLOSE_MAIN_CHAR = 0.98f;
    public float MIN_ENEMY_VELOCITY_RATE = 0.93f;
    public float MAX_ACCEPTABLE_HEIGHT_ENEMY_CAN_FLY = 3f;
    public float MAX_HEIGHT_ENEMY_CAN_CONTROL_ITS_CAR = 3f;
    public float ENEMY_ANGULAR_VELOCITY = 3f;
    public Vector2 ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD;
    public float DESTROY_CAR_PERIOD = 8f;
    public Vector2 DESTROY_FORCE_TO_ENEMY_CAR;
    public int DEFAULT_HP = 10;
    public string DEFAULT_GUN = DefaultGun;
    public string DEFAULT_HEAD = DefaultHead;
    public string DEFAULT_BODY = DefaultBody;
    public string DEFAULT_MINI_ME = DefaultMiniMe;
    public string DEFAULT_VEHICLE = DefaultVehicle;
    public string DEFAULT_SKILL = "Grenade";

    /// <summary>The colour put on the head and the body when their item brings none.</summary>
    public Color? CHARACTER_DEFAULT_MATERIAL;

    public int ADDITIONAL_BOX_PERCENTAGE;
    public float RATE_COMBO_REWARD_TO_PERCENTAGE;
    public Vector3 PLAYER_GUN_OFFSET_RANGE = new(0f, 0.3f, 0f);
    public float ENEMY_DISAPPEAR_TIME = 1.5f;
    public int REROLL_MISSION_COST = 99;
    public int REROLL_ABILITY_COST = 250;
    public int TRIAL_GUN_PRICE = 5;
    public int DAILY_REWARD_COUNT = 3;
    public int DAILY_ADS_GOLD = 5;
    public int DAILY_ADS_MONEY = 20;
    public int DAILY_MISSION_COUNT = 5;
    public int DAILY_RESET_TIME = 10;
    public int TIME_OFFSET = 7;
    public ComboMap COMBO_MAP = new();

    /// <summary>Camera shake of a player's shot.</summary>
    public ImpulseSignal? BULLET_IMPULSE_SIGNAL;

    /// <summary>Camera shake of an enemy car's explosion and disappearance.</summary>
    public ImpulseSignal? CAR_EXPLOSION_SIGNAL;

    /// <summary>Camera shake of a boss car's or a helicopter's explosion and disappearance.</summary>
    public ImpulseSignal? BOSS_EXPLOSION_SIGNAL;

    public float GetEnemyChaseVelocityRate() => InRange(ENEMY_CHASE_VELOCITY_RATE);

    public float GetEnemyJoinRoadVelocityRate() => InRange(ENEMY_JOIN_ROAD_VELOCITY_RATE);

    public float GetRandomDestroyForceToEnemyCar() => InRange(DESTROY_FORCE_TO_ENEMY_CAR);

    /// <summary>The highest rank whose threshold <paramref name="comboQuantity"/> reaches, tested from S down.</summary>
    public ComboRank GetComboRank(int comboQuantity)
    {
        for (ComboRank rank = ComboRank.S; rank > ComboRank.None; rank--)
        {
            if (COMBO_MAP != null && COMBO_MAP.TryGetValue(rank, out ComboInfo? info) && info != null && comboQuantity >= info.comboQuantity)
            {
                return rank;
            }
        }

        return ComboRank.None;
    }

    /// <summary>The hours after 00:00 UTC at which the day's reset falls: <see cref="DAILY_RESET_TIME"/> in a zone
    /// <see cref="TIME_OFFSET"/> hours ahead of UTC, brought into one day.</summary>
    public int DailyResetHourUtc => (((DAILY_RESET_TIME - TIME_OFFSET) % 24) + 24) % 24;

    // Both ends can be drawn.
    private static float InRange(Vector2 range) => Platform.Random.Range(range.X, range.Y);
}
