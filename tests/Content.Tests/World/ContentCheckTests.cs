/*
 * Walks the tables of levels, guns, tuning and sounds and asserts what must hold in each entry.
 * The level and sound tests run once per entry, fed by EveryLevel and Clips; the others loop
 * inside one test and stop at the first failure. Made turns a template into a component that can
 * be inspected, and Threat reduces a level to one number so that levels can be compared. The gun
 * test fills GameDB first, because part of its list comes from there.
 */
using Content.Audio;
using Content.Data;
using Content.Templates;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Platform;
using Platform.Audio;

namespace Content.Tests.World;

/// <summary>What a designer's check of the campaign, the vehicles, the guns and the tuning would report.</summary>
public sealed class ContentCheckTests : ContentTestBase
{
    /// <summary>
    /// Yields index pairs, such as map 0 with level 4, so each level is a test case of its own and
    /// one bad level does not hide the rest.
    /// </summary>
    public static TheoryData<int, int> EveryLevel()
    {
        var data = new TheoryData<int, int>();
        for (int m = 0; m < LevelsData.Maps.Count; m++)
        {
            for (int l = 0; l < LevelsData.Maps[m].LevelList.Count; l++)
            {
                data.Add(m, l);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EveryLevel))]
    public void Every_level_passes_the_designer_checks_with_vehicles_the_vehicle_code_knows(int map, int index)
    {
        using LogCapture logs = LogCapture.Install();
        LevelData level = LevelsData.Maps[map].LevelList[index];

        Assert.True(level.GetNumVehiclesInGame() > 0);
        Assert.False(level.CheckIfCarNull());
        Assert.False(level.CheckIfHelicopterNull());
        Assert.False(level.CheckIfAnyCarEmpty());
        Assert.NotEmpty(level.RewardList);
        Assert.All(level.RewardList, r => Assert.True(r.value > 0));
        Assert.NotNull(level.LevelTheme);
        Assert.NotEmpty(level.LevelTheme!.RoadTileProtoforms);
        Assert.All(level.LevelTheme.RoadTileProtoforms, t => Assert.True(ThemeData.HasRigidbodyComponent(t), t.Name));
        Assert.Equal(LevelsData.IsBossIndex(index), level.IsBossLevel());

        foreach (CarInfo car in level.CarsInLevel)
        {
            // The seat list is already as long as the car has seats: the designer's tool changes nothing.
            int seats = VehicleTemplates.SeatCount(car.Car);
            Assert.True(seats > 0, car.Car!.Name + " is no vehicle the vehicle code knows");
            Assert.Equal(seats, car.SeatList.Count);
            car.CheckCarSeat();
            Assert.Equal(seats, car.SeatList.Count);
            // Seat 0 must be filled; later seats may stay empty and are skipped below.
            Assert.NotNull(car.SeatList[0].Character);
            foreach (SeatInfo seat in car.SeatList.Where(s => s.Character != null))
            {
                Assert.InRange(seat.Difficulty, 0, 5);
                Assert.NotNull(Made<EnemyController>(seat.Character!));
                Assert.NotNull(Made<CharacterGun>(seat.Gun!));
            }

            // A suicide bomber's first seat must hold the very Bomberman and Bomb templates, not
            // equal copies.
            if (VehicleTemplates.IsSuicideBomber(car.Car))
            {
                Assert.Same(Characters.Bomberman, car.SeatList[0].Character);
                Assert.Same(Weapons.Bomb, car.SeatList[0].Gun);
            }
        }

        foreach (HelicopterInfo heli in level.HelicoptersInLevel)
        {
            Assert.True(heli.HP > 0);
            HelicopterController made = Made<HelicopterController>(heli.Helicopter!)!;
            Assert.NotNull(made.gun1?.bulletPref);
            Assert.NotNull(made.gun2?.bulletPref);
        }

        // The designers' export finds a template behind every car and helicopter (it only notes the empty seats).
        level.GetData();
        Assert.False(logs.Contains(LogType.Warning, "does not have car"));
        Assert.False(logs.Contains(LogType.Warning, "does not have heli"));
    }

    [Fact]
    public void Each_map_has_ten_levels_that_grow_harder_with_a_boss_at_every_fifth()
    {
        Assert.True(LevelsData.Maps.Count >= 3);
        int previousMapStart = -1;
        foreach (MapData map in LevelsData.Maps)
        {
            Assert.Equal(10, map.GetNumLevel());
            int previous = -1;
            for (int i = 0; i < map.LevelList.Count; i++)
            {
                LevelData level = map.LevelList[i];
                // Indexes 4 and 9, the fifth and tenth levels, are the boss levels.
                Assert.Equal((i + 1) % 5 == 0, level.IsBossLevel());
                // Boss levels are left out and previous keeps its value across them, so index 5 is
                // compared with index 3. Equal threat passes.
                if (!level.IsBossLevel())
                {
                    // Two gunmen of difficulty 1 and 3 count 3 + 5 = 8; a boss or a helicopter
                    // with 52 HP adds 10, by integer division.
                    int threat = Threat(level);
                    Assert.True(threat >= previous, level.Name + " is easier than the level before it");
                    previous = threat;
                }
            }

            int start = Threat(map.LevelList[0]);
            // Between maps the rise must be strict, but just the first levels are compared: a map
            // may open easier than the one before it ended.
            Assert.True(start > previousMapStart, map.Name + " starts no harder than the map before it");
            previousMapStart = start;
        }

        // Counts distinct themes among the opening levels, so a fourth map would have to reuse one
        // of the three.
        Assert.Equal(3, LevelsData.Maps.Select(m => m.LevelList[0].LevelTheme).Distinct().Count());
    }

    // Gunmen weighted by how quick they are, plus the boss's and the helicopters' hit points.
    private static int Threat(LevelData level) =>
        level.CarsInLevel.Sum(c => c.SeatList.Where(s => s.Character != null).Sum(s => 2 + s.Difficulty) + (VehicleTemplates.IsBoss(c.Car) ? c.HP / 5 : 0))
        + level.HelicoptersInLevel.Sum(h => h.HP / 5);

    [Fact]
    public void Every_shop_gun_fires_its_own_bullets_at_a_positive_rate_from_a_magazine()
    {
        GameDB.Init(GameTextAssets.GameDatabase);
        // Both lists are joined, so an id that the database offers but PlayerGunIds lacks fails on
        // the first assertion.
        foreach (string id in GameDB.GetGunList().Concat(Weapons.PlayerGunIds).Distinct())
        {
            Assert.Contains(id, Weapons.PlayerGunIds);
            PlayerGun? definition = null;
            // The result arrives through the callback, so the next assertion also requires that it
            // runs before LoadAsset returns.
            Tavik.AdvancedSystem.AssetManager.LoadAsset<PlayerGun>(id, (_, item) => definition = item);
            Assert.NotNull(definition);
            CharacterGun gun = Made<CharacterGun>(definition!.GetItem()!)!;
            Assert.NotNull(gun.bulletPref);
            Assert.NotNull(gun.gunPoint);
            Assert.NotNull(gun.animator);
            Assert.True(gun.fireRate > 0f && gun.magazineSize > 0 && gun.reloadTime > 0f, id);
            Bullet bullet = Made<Bullet>(gun.bulletPref!)!;
            Assert.NotNull(bullet.projectileParticle);
            Assert.NotNull(bullet.fireSound);
        }
    }

    [Fact]
    public void The_tuning_record_sets_every_range_signal_and_combo_badge_the_designers_own()
    {
        GameConstants c = TuningData.Create();
        foreach (System.Numerics.Vector2 range in new[] { c.ENEMY_GENERATION_INTERVAL, c.ENEMY_JOIN_ROAD_VELOCITY_RATE, c.ENEMY_CHASE_VELOCITY_RATE, c.ENEMY_ANGULAR_VELOCITY_WHEN_JOINING_ROAD, c.DESTROY_FORCE_TO_ENEMY_CAR })
        {
            Assert.True(range.X > 0f && range.X <= range.Y, range.ToString());
        }

        // Joining and chasing cars gain on the player; none is slower than the rate that wrecks it.
        Assert.True(c.ENEMY_JOIN_ROAD_VELOCITY_RATE.X > 1f && c.ENEMY_CHASE_VELOCITY_RATE.X > 1f);
        Assert.True(c.ENEMY_VELOCITY_RATE_WHEN_TOO_CLOSE_MAIN_CHAR > c.MIN_ENEMY_VELOCITY_RATE);
        Assert.NotNull(c.BULLET_IMPULSE_SIGNAL);
        Assert.NotNull(c.CAR_EXPLOSION_SIGNAL);
        Assert.NotNull(c.BOSS_EXPLOSION_SIGNAL);
        Assert.True(c.ADDITIONAL_BOX_PERCENTAGE > 0 && c.RATE_COMBO_REWARD_TO_PERCENTAGE > 0f);

        Assert.Equal(5, c.COMBO_MAP.Count);
        // Ranks are walked by their numeric values, so each step from C to S needs an entry in the
        // map. The entry below C serves as the first quantity to beat; its badge is not checked.
        for (ComboRank rank = ComboRank.C; rank <= ComboRank.S; rank++)
        {
            Assert.True(c.COMBO_MAP[rank].comboQuantity > c.COMBO_MAP[rank - 1].comboQuantity);
            Assert.NotNull(c.COMBO_MAP[rank].comboBadge);
        }
    }

    /// <summary>
    /// Names are passed instead of clips, so a failing case is reported by name. Each must be a
    /// public static field of GameSounds, because the test looks it up by reflection. A new sound
    /// is covered once its name is added here.
    /// </summary>
    public static TheoryData<string> Clips() => new()
    {
        nameof(GameSounds.PistolShot), nameof(GameSounds.RifleShot), nameof(GameSounds.SmgShot), nameof(GameSounds.ShotgunShot),
        nameof(GameSounds.EnemyShot), nameof(GameSounds.TurretShot), nameof(GameSounds.MissileLaunch), nameof(GameSounds.Hit),
        nameof(GameSounds.MetalHit), nameof(GameSounds.Explosion), nameof(GameSounds.BigExplosion), nameof(GameSounds.Reload),
        nameof(GameSounds.Click), nameof(GameSounds.Coin), nameof(GameSounds.NormalMusic), nameof(GameSounds.BossMusic),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_generated_sound_is_audible_within_full_scale_and_starts_and_ends_silent(string name)
    {
        var clip = (AudioClip)typeof(GameSounds).GetField(name)!.GetValue(null)!;
        var samples = new float[clip.Frames];

        clip.Read(samples, 0);

        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f));
        // One sample above 0.05 is enough, so a clip may have long quiet stretches.
        Assert.True(samples.Max(MathF.Abs) > 0.05f, name + " is silent");
        // A jump out of or into silence is heard as a click, so both ends must lie within 0.05 of
        // zero.
        Assert.InRange(MathF.Abs(samples[0]), 0f, 0.05f);
        Assert.InRange(MathF.Abs(samples[^1]), 0f, 0.05f);
    }

    [Fact]
    public void The_two_music_loops_are_long_and_the_boss_loop_is_the_faster()
    {
        Assert.InRange(GameSounds.NormalMusic.Length, 10f, 40f);
        Assert.InRange(GameSounds.BossMusic.Length, 10f, 40f);
        Assert.True(GameSounds.BossMusic.Length < GameSounds.NormalMusic.Length);
    }

    // One inert copy of a template, read and thrown away.
    private static T? Made<T>(Template template)
        where T : Component
    {
        // The holder is switched off before the copy is made under it, so the copy does not become
        // active in the scene. That is also why the search has to include inactive objects.
        var holder = new SceneObject("(check)");
        holder.SetActive(false);
        try
        {
            return Objects.Instantiate(template, holder.Transform).GetComponentInChildren<T>(includeInactive: true);
        }
        finally
        {
            // Runs once the component has been found, and also when instantiating throws. The
            // caller receives a component whose object is already destroyed, so it should read
            // just references and numbers from it.
            Objects.DestroyImmediate(holder);
        }
    }
}
