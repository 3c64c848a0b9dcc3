using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Content.Data;

/// <summary>
/// The tuning record as the designers set it. Speeds are ratios of the road speed: a car at 1.3 gains 0.3 road
/// speeds on the player. Turning rates are in degrees per second; the wrecking throw is a change of velocity.
/// </summary>
public static class TuningData
{
    public static GameConstants Create() => new()
    {
        Name = "GameConstants",
        ENEMY_GENERATION_INTERVAL = new Vector2(3f, 5f),
        ENEMY_JOIN_ROAD_VELOCITY_RATE = new Vector2(1.25f, 1.4f),
        ENEMY_CHASE_VELOCITY_RATE = new Vector2(1.1f, 1.2f),
        ENEMY_ANGULAR_VELOCITY = 25f,
        ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD = new Vector2(150f, 210f),
        DESTROY_FORCE_TO_ENEMY_CAR = new Vector2(5f, 9f),
        CHARACTER_DEFAULT_MATERIAL = new Color(0.93f, 0.76f, 0.6f),
        ADDITIONAL_BOX_PERCENTAGE = 20,
        RATE_COMBO_REWARD_TO_PERCENTAGE = 0.5f,
        PLAYER_GUN_OFFSET_RANGE = new Vector3(0f, 0.05f, 0f),
        COMBO_MAP = new ComboMap
        {
            [ComboRank.None] = Rank(0, 2f, null),
            [ComboRank.C] = Rank(3, 3f, new Color(0.55f, 0.75f, 0.95f)),
            [ComboRank.B] = Rank(6, 3.5f, new Color(0.45f, 0.85f, 0.45f)),
            [ComboRank.A] = Rank(10, 4f, new Color(0.95f, 0.6f, 0.2f)),
            [ComboRank.S] = Rank(15, 5f, new Color(0.95f, 0.25f, 0.3f)),
        },
        BULLET_IMPULSE_SIGNAL = new ImpulseSignal(0.03f, 20f, 0.08f),
        CAR_EXPLOSION_SIGNAL = new ImpulseSignal(0.2f, 12f, 0.4f),
        BOSS_EXPLOSION_SIGNAL = new ImpulseSignal(0.45f, 9f, 0.7f),
    };

    private static ComboInfo Rank(int quantity, float cooldown, Color? badge) => new()
    {
        comboQuantity = quantity,
        cooldownTime = cooldown,
        comboBadge = badge.HasValue ? Badge(badge.Value) : null,
    };

    // A round badge in the rank's colour with a light rim.
    private static Sprite Badge(Color colour)
    {
        const int size = 64;
        var t = new Texture2D(size, size, "ComboBadge");
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float rim = d > r - 6f ? 1.25f : 1f;
                t.SetPixel(x, y, new Color(colour.r * rim, colour.g * rim, colour.b * rim, MathUtil.Clamp01(r - d)));
            }
        }

        t.Apply();
        return Sprite.Create(t, 100f, default, "ComboBadge");
    }
}
