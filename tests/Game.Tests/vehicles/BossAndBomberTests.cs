/*
 * Exercises two enemy cars: the boss with its turret and the bomber with its suicide run. Tests
 * spawn a car from a VehicleScene template, often force it into a state with Enter, then step time
 * and inspect the pools, the recorded events and the player. The bullet and bomb templates double
 * as pool keys, so counting their spawned and pooled instances shows whether something was fired
 * or exploded. Frames takes seconds here, while Runtime.Frame advances a single step.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Enemies;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Vehicles;

public sealed class BossAndBomberTests : VehicleTest
{
    private readonly List<EC_PlayerDead> playerDeaths = new();

    /// <summary>
    /// Registering in the constructor puts the listener in place before the test body runs, so each
    /// test sees the deaths it causes in its own list.
    /// </summary>
    public BossAndBomberTests() => EC_PlayerDead.RegisterListener(e => playerDeaths.Add(e));

    [Fact]
    public void The_boss_turret_fires_its_magazine_a_fire_rate_apart_then_reloads_and_fires_again()
    {
        Template bullet = GunmanScene.Bullet();
        // Three shots 0.2 s apart and a 1 s reload give shots near 0, 0.2, 0.4, 1.4, 1.6, 1.8 and
        // 2.8 s: seven within the 3 s loop.
        var boss = Spawn<Boss1CarController>(VehicleScene.Boss(bullet, magazine: 3, fireRate: 0.2f, reloadTime: 1f));
        Boss1Gun gun = boss.bossGun!;
        var shotTimes = new List<float>();
        float t = 0f;
        while (t < 3f)
        {
            int before = gun.currentMagazine;
            gun.ShootAtTarget(new Vector3(0f, 1.6f, 0f));
            // Only a drop in the magazine counts as a shot. Calls during the cooldown leave it
            // unchanged, and a reload raises it.
            if (gun.currentMagazine < before)
            {
                shotTimes.Add(t);
            }

            Runtime.Frame(Step);
            t += Step;
        }

        Assert.Equal(7, shotTimes.Count);
        // Shots fall on whole steps, so times are rounded to a tenth before comparing.
        Assert.Equal(new[] { 0f, 0.2f, 0.4f }, shotTimes.Take(3).Select(x => MathF.Round(x * 10f) / 10f));
        Assert.InRange(shotTimes[3] - shotTimes[2], 1f, 1.1f);
        Assert.InRange(shotTimes[4] - shotTimes[3], 0.2f, 0.25f);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 2f)]
    public void The_boss_misses_the_head_by_less_as_its_hit_rate_grows(float hitRate, float miss)
    {
        PlayerController player = GunmanScene.Player(Vector3.Zero);
        Template bullet = GunmanScene.Bullet();
        var boss = Spawn<Boss1CarController>(VehicleScene.Boss(bullet));
        boss.hitRate = hitRate;
        Boss1Gun gun = boss.bossGun!;
        Vector3 head = player.GetHeadPosition();

        for (int i = 0; i < 20; i++)
        {
            // No frames run in this loop, so the cooldown and magazine are reset by hand to let
            // each Shoot call fire.
            gun.currentFireTime = 0f;
            gun.currentMagazine = 5;
            boss.Shoot();
            SceneObject shot = ObjectPool.GetSpawned(bullet, null, false).Single();
            Vector3 from = gun.gunPoint!.Position;
            Vector3 d = Vector3.Normalize(shot.GetComponent<Rigidbody>()!.Velocity);

            // The aim point lies on the shot's line, at the miss distance from the head.
            float along = Vector3.Dot(head - from, d);
            float closest = Vector3.Distance(from + (d * along), head);
            Assert.True(closest <= miss + 1e-3f);
            if (miss == 0f)
            {
                Assert.True(closest < 1e-3f);
            }

            // The turret keeps only its heading.
            Vector3 euler = MathUtil.ToEuler(gun.Transform.Rotation);
            // A pitch a hair below zero wraps to almost 360, and the remainder turns an exact 360
            // into 0. Any real tilt still fails.
            Assert.Equal(0f, MathUtil.Wrap360(euler.X) % 360f, 3);
            // Single above expects exactly one live bullet, so each shot must go back before the
            // next round.
            ObjectPool.Recycle(shot);
        }
    }

    [Fact]
    public void A_boss_holding_its_lane_fires_at_the_player()
    {
        GunmanScene.Player(Vector3.Zero);
        Template bullet = GunmanScene.Bullet();
        var boss = Spawn<Boss1CarController>(VehicleScene.Boss(bullet), launch: true);

        Frames(4f);

        Assert.Equal(EnemyCarStateMachineKeys.STABLE, boss.CurrentStateName());
        // Bullets that have finished their flight sit in the pool, so both counts are added to get
        // those fired.
        Assert.True(ObjectPool.CountSpawned(bullet) + ObjectPool.CountPooled(bullet) >= 3);
    }

    [Fact]
    public void A_boss_wreck_counts_as_a_boss_kill_and_its_removal_is_reported_too()
    {
        var boss = Spawn<Boss1CarController>(VehicleScene.Boss(GunmanScene.Bullet()));
        Enter(boss, EnemyCarStateMachineKeys.STABLE);
        boss.aimAssistTarget!.EnableAimAssist();

        boss.ForceStop();

        // The kill is reported inside ForceStop, before any frame, and with neither bullet nor
        // skill as its cause.
        Assert.Single(EnemiesDestroyed);
        Assert.True(EnemiesDestroyed[0].isBoss);
        Assert.False(EnemiesDestroyed[0].byBullet || EnemiesDestroyed[0].bySkill);
        Assert.False(boss.aimAssistTarget.aimable);
        // Removal of the wreck is a separate event that comes later, within 3.6 s.
        Frames(3.6f);
        Assert.Equal(new[] { (EnemyCarController)boss }, CarsDestroyed);
    }

    /// <summary>
    /// Sets up a bomber 2 units from the player, well within the bomb's blast radius of 4. Without
    /// a gunman the seat list stays empty, so there is no gun to flash.
    /// </summary>
    private (BombermanController Bomber, PlayerController Player, Template Bomb) BomberNearPlayer(bool withGunman = true)
    {
        PlayerController player = GunmanScene.Player(new Vector3(0f, 0f, 0f));
        Template bomb = VehicleScene.Blast("BombExplosion", radius: 4f);
        var info = new CarInfo();
        if (withGunman)
        {
            info.SeatList.Add(new SeatInfo { Character = GunmanScene.Gunman(), Gun = BombTemplate() });
        }

        var bomber = Spawn<BombermanController>(VehicleScene.Bomber(bomb), info);

        // A still road keeps the bomber beside the player for the whole run.
        Scene.Move.speed = 0f;
        bomber.Transform.Position = new Vector3(0f, 0.5f, 2f);
        return (bomber, player, bomb);
    }

    /// <summary>
    /// The gunman's weapon carries the FlickerEffect that the suicide run switches on.
    /// </summary>
    private static Template BombTemplate() => new("Bomb", () =>
    {
        var root = new SceneObject("Bomb");
        CharacterGun gun = root.AddComponent<CharacterGun>();
        gun.magazineSize = 1;
        root.AddComponent<FlickerEffect>();
        return root;
    });

    [Fact]
    public void A_bomber_near_its_run_point_starts_its_suicide_run()
    {
        var (bomber, _, _) = BomberNearPlayer();
        // The helper stopped the road, but the chase needs it moving, so its speed is put back
        // before the state is entered.
        Scene.Move.speed = VehicleScene.RoadSpeed;
        Enter(bomber, EnemyCarStateMachineKeys.CHASING);
        bomber.Transform.Position = new Vector3(0f, 0.5f, -4f);
        bomber.rigidBody!.Velocity = new Vector3(0f, 0f, VehicleScene.RoadSpeed);

        // One step is enough for the chasing state to see the bomber near its run point and
        // switch.
        Runtime.Frame(Step);

        Assert.Equal(EnemyCarStateMachineKeys.SUICIDE, bomber.CurrentStateName());
        Assert.True(Logs.ContainsExactly(LogType.Log, "BombermanSuicideState - OnEnter"));
    }

    [Fact]
    public void A_bomber_on_its_run_flashes_its_bomb_and_blows_up_two_seconds_later_hurting_the_player()
    {
        var (bomber, player, bomb) = BomberNearPlayer();
        FlickerEffect flash = bomber.listCharsOnCar[0].Gun!.GetComponent<FlickerEffect>()!;

        Enter(bomber, EnemyCarStateMachineKeys.SUICIDE);
        Assert.True(flash.timer.Count > 0);

        // 1.95 s and then 2.1 s lie on either side of the two-second fuse, so both an early and a
        // late explosion would fail.
        Frames(1.95f);
        Assert.Equal(0, ObjectPool.CountSpawned(bomb));
        Assert.False(bomber.IsBroken());

        Frames(0.15f);
        Assert.True(bomber.IsBroken());
        Assert.Equal(1, ObjectPool.CountSpawned(bomb));
        Assert.True(player.isDead);
        Assert.Single(playerDeaths);

        // The blast goes back to its pool half a second later, and nothing of the run is left scheduled.
        Frames(0.55f);
        Assert.Equal(0, ObjectPool.CountSpawned(bomb));
        // A timer left set here would mean a scheduled call outlived the run.
        Assert.Null(bomber.GetComponentInChildren<BombermanSuicideState>()!.timer);
    }

    [Fact]
    public void A_bomber_wrecked_during_its_run_never_blows_up()
    {
        var (bomber, player, bomb) = BomberNearPlayer();
        Enter(bomber, EnemyCarStateMachineKeys.SUICIDE);
        Frames(1.5f);

        bomber.ForceStop();
        var run = bomber.GetComponentInChildren<BombermanSuicideState>()!;
        Vector3 aim = run.targetPos;
        // Both steps of the run are called directly, as a late timer would do; on a wreck they
        // must neither move the target nor schedule anything.
        run.MoveTargetPos();
        run.Suicide();
        Assert.Null(run.timer);
        Assert.Equal(aim, run.targetPos);
        Frames(2f);

        // Pooled bombs count as well, since one that exploded earlier could already have been
        // returned.
        Assert.Equal(0, ObjectPool.CountSpawned(bomb) + ObjectPool.CountPooled(bomb));
        Assert.False(player.isDead);

        // Even a direct call does nothing once the bomber is broken.
        bomber.BombExplode();
        Assert.Equal(0, ObjectPool.CountSpawned(bomb) + ObjectPool.CountPooled(bomb));
    }

    [Fact]
    public void A_bomber_without_a_gunman_has_no_flashing_bomb_and_still_blows_up()
    {
        var (bomber, _, bomb) = BomberNearPlayer(withGunman: false);

        Enter(bomber, EnemyCarStateMachineKeys.SUICIDE);
        Frames(2.1f);

        Assert.True(bomber.IsBroken());
        Assert.Equal(1, ObjectPool.CountSpawned(bomb));
    }

    [Fact]
    public void A_pooled_bomb_explosion_blasts_again_each_time_it_is_used()
    {
        var (first, player, bomb) = BomberNearPlayer(withGunman: false);
        CharacterHitZone zone = player.GetComponentsInChildren<CharacterHitZone>()[0];
        // 100 hit points leave room to measure two blasts; the player's usual health might run out
        // and hide the second.
        zone.MaxHP = zone.currentHP = 100;
        first.BombExplode();
        // The wait outlasts the half second after which the explosion is pooled, so the second
        // bomber reuses that instance.
        Frames(0.6f);
        int hit = 100 - zone.currentHP;

        var second = Spawn<BombermanController>(VehicleScene.Bomber(bomb));
        second.Transform.Position = new Vector3(0f, 0.5f, 2f);
        second.BombExplode();
        Frames(0.1f);

        Assert.True(hit > 0);
        // Equal damage from both blasts shows that the reused explosion starts afresh and hits the
        // same zone again.
        Assert.Equal(2 * hit, 100 - zone.currentHP);
    }
}
