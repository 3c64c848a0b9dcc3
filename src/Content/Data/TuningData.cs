using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using Platform;

namespace Content.Data;

/// <summary>The tuning record as the designers set it.</summary>
public static class TuningData
{
    public static GameConstants Create() => new()
    {
        Name = "GameConstants",
        ENEMY_GENERATION_INTERVAL = new Vector2(2f, 4f),
        ENEMY_JOIN_ROAD_VELOCITY_RATE = new Vector2(1.05f, 1.12f),
        ENEMY_CHASE_VELOCITY_RATE = new Vector2(1.01f, 1.05f),
        ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD = new Vector2(1.5f, 2.5f),
        DESTROY_FORCE_TO_ENEMY_CAR = new Vector2(300f, 600f),
        CHARACTER_DEFAULT_MATERIAL = new Color(0.93f, 0.76f, 0.6f),
        ADDITIONAL_BOX_PERCENTAGE = 20,
        RATE_COMBO_REWARD_TO_PERCENTAGE = 0.5f,
        COMBO_MAP = new ComboMap
        {
            [ComboRank.None] = new ComboInfo { comboQuantity = 0, cooldownTime = 2f },
            [ComboRank.C] = new ComboInfo { comboQuantity = 3, cooldownTime = 3f },
            [ComboRank.B] = new ComboInfo { comboQuantity = 6, cooldownTime = 3.5f },
            [ComboRank.A] = new ComboInfo { comboQuantity = 10, cooldownTime = 4f },
            [ComboRank.S] = new ComboInfo { comboQuantity = 15, cooldownTime = 5f },
        },
    };
}
