/*
 * Checks how a CharacterGun spends, reports and refills its magazine, and what it gives to the
 * bullets it fires. Each test calls Armed, which spawns a gun in a shooter's hands from a
 * template, runs one frame and listens to the gun's two events. The test then fires or refills by
 * hand and steps time in frames of 0.02 s, so cooldowns and reloads can be counted in frames. The
 * event texts gather in one list, whose order and content the tests compare.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Rendering;

namespace Game.Tests.Weapons;

public sealed class GunTests : WeaponWorld
{
    /// <summary>
    /// Filled by the handlers that Armed attaches. xUnit builds a new instance for each test, so
    /// one test's entries don't reach another.
    /// </summary>
    private readonly List<string> events = new();

    /// <summary>
    /// The change callback runs in the gun template's factory after the defaults (3 rounds, 0.1 s
    /// between shots, 1 s reload), so a test names just what differs.
    /// </summary>
    private (TestShooter Shooter, CharacterGun Gun, Template Bullet) Armed(string layer = "Player", Action<CharacterGun>? change = null)
    {
        Template bullet = BulletTemplate(change: b => b.projectileParticle = Effect("Trail"));
        TestShooter shooter = Shooter(layer, "Crounch");
        CharacterGun gun = shooter.data!.SpawnWeapon(GunTemplate(bullet, change))!;
        Frame();
        // Subscribed after the first frame, so events raised while the gun is spawned and started
        // are not recorded. Both handlers write the arguments in the order received, which lets
        // the tests pin that order.
        gun.onConsumeBullet += (current, max) => events.Add($"consume {current}/{max}");
        gun.onReload += (count, current, size) => events.Add($"reload {count} {current} {size}");
        return (shooter, gun, bullet);
    }

    /// <summary>
    /// Shares x and y with the hand's offset (0.3, 1) plus the gun's (0.1, 0.2), so a shot from a
    /// gun held there flies along z.
    /// </summary>
    private static Vector3 Ahead => new(0.4f, 1.2f, 20f);

    [Fact]
    public void A_second_shot_in_the_same_frame_waits_for_the_cooldown_unless_it_is_zero()
    {
        (_, CharacterGun gun, _) = Armed(change: g => g.magazineSize = 10);

        // The first call spends one of 10 rounds. The second falls inside the 0.1 s cooldown and
        // spends nothing, which leaves 9.
        gun.ShootAtWithoutShakeCamera(Ahead);
        gun.ShootAtWithoutShakeCamera(Ahead);
        Assert.Equal(9, gun.currentMagazine);

        gun.SetFireRteCoffiecnty(0f);
        // Lets the cooldown of the earlier shot run out, so the next two calls depend on the zero
        // coefficient alone: both fire, from 9 to 7.
        Runtime.Advance(0.2f, Step);
        gun.ShootAtWithoutShakeCamera(Ahead);
        gun.ShootAtWithoutShakeCamera(Ahead);
        Assert.Equal(7, gun.currentMagazine);
    }

    [Fact]
    public void The_last_bullet_reports_zero_then_reloads_in_the_same_call_and_the_magazine_refills_strictly_after_the_reload_time()
    {
        (TestShooter shooter, CharacterGun gun, _) = Armed(change: g => g.fireRate = 0f);

        // With a fire rate of 0 the three shots can share a frame. The third reports 0/3 and then
        // asks the shooter for a reload.
        for (int i = 0; i < 3; i++)
        {
            gun.ShootAtThenCheckForReload(Ahead, Vector3.Zero);
        }

        Assert.Equal(new[] { "consume 2/3", "consume 1/3", "consume 0/3" }, events);
        Assert.Equal(1, shooter.Reloads);
        Assert.False(gun.ReadyToShoot());

        // 50 frames of 0.02 s make exactly the reload time: firing needs more than that.
        Frames(50);
        Assert.Equal(0, gun.currentMagazine);
        Frame();
        Assert.Equal(3, gun.currentMagazine);
        Assert.Equal("reload 3 3 3", events[^1]);
    }

    [Fact]
    public void The_refill_paths_report_their_own_argument_orders()
    {
        (_, CharacterGun gun, _) = Armed(change: g => g.magazineSize = 6);
        gun.currentMagazine = 2;

        // 2 + 3 gives 5; the second 3 is capped at 6 but still reported as 3, not as the 1 that
        // fitted. MakeMagazineFull reports the full 6 although 5 were missing.
        gun.AddBulletToMagazine(3);
        gun.AddBulletToMagazine(3);
        gun.currentMagazine = 1;
        gun.MakeMagazineFull();

        Assert.Equal(new[] { "reload 3 5 6", "reload 3 6 6", "reload 6 6 6" }, events);
    }

    [Fact]
    public void A_new_reload_replaces_the_pending_one_and_a_stopped_reload_never_refills()
    {
        (_, CharacterGun gun, _) = Armed();
        gun.currentMagazine = 0;

        gun.Reload();
        Frames(40);
        // Restarts the wait. At frame 80 the first reload would have been done since frame 51, yet
        // the magazine is empty; 11 more frames make 51 since this call, and it fills.
        gun.Reload();
        Frames(40);
        Assert.Equal(0, gun.currentMagazine);
        Frames(11);
        Assert.Equal(3, gun.currentMagazine);

        gun.currentMagazine = 0;
        gun.Reload();
        gun.StopReload();
        // Twice the reload time, so a refill still pending would show.
        Runtime.Advance(2f, Step);
        Assert.Equal(0, gun.currentMagazine);
    }

    [Fact]
    public void With_infinite_ammunition_an_empty_magazine_is_refilled_without_a_reload()
    {
        (TestShooter shooter, CharacterGun gun, Template bullet) = Armed(change: g => g.fireRate = 0f);
        gun.currentMagazine = 0;
        gun.SetConsumeBullet(false);

        Assert.True(gun.ReadyToShoot());
        gun.ShootAtThenCheckForReload(Ahead, Vector3.Zero);
        gun.ShootAtThenCheckForReload(Ahead, Vector3.Zero);

        // Both shots leave, but the magazine is filled once and then keeps its 3 rounds, hence a
        // single reload event and no consume event.
        Assert.Equal(2, ObjectPool.CountSpawned(bullet));
        Assert.Equal(0, shooter.Reloads);
        Assert.Equal(3, gun.currentMagazine);
        Assert.Equal(new[] { "reload 3 3 3" }, events);
    }

    /// <summary>
    /// The Default row covers an owner on neither side's layer: its bullets count as the player's.
    /// </summary>
    [Theory]
    [InlineData("Enemy", "EnemyBullet")]
    [InlineData("Player", "PlayerBullet")]
    [InlineData("Default", "PlayerBullet")]
    public void A_bullet_takes_its_side_from_the_owner_and_its_trail_is_always_on_the_enemy_bullet_layer(string ownerLayer, string bulletLayer)
    {
        (_, CharacterGun gun, _) = Armed(ownerLayer);

        Bullet bullet = gun.SpawnBullet(Ahead)!;

        Assert.Equal(Layers.NameToLayer(bulletLayer), bullet.SceneObject.Layer);
        Assert.Equal(Layers.NameToLayer("EnemyBullet"), bullet.projectTile!.Layer);
        Assert.Equal(gun.GunPointPos(), bullet.Transform.Position);
    }

    [Fact]
    public void An_aimed_shot_shakes_the_camera_and_a_gunman_shot_does_not()
    {
        // Signal, impulse source and gameplay camera are all in place before the first shot, so
        // its count of 0 comes from the method called and not from a missing camera.
        Constants.BULLET_IMPULSE_SIGNAL = new ImpulseSignal(0.1f, 10f, 5f);
        var camera = MainCamera();
        camera.SceneObject.AddComponent<ImpulseSource>();
        camera.SceneObject.AddComponent<GamePlayCamera>();
        (_, CharacterGun gun, _) = Armed(change: g => g.fireRate = 0f);

        gun.ShootAtWithoutShakeCamera(Ahead);
        Assert.Equal(0, CameraImpulses.Count);
        gun.ShootAtThenCheckForReload(Ahead, Vector3.Zero);
        Assert.Equal(1, CameraImpulses.Count);
    }

    [Fact]
    public void An_aimed_shot_spreads_within_the_range_offset_around_target_plus_offset()
    {
        (_, CharacterGun gun, Template bulletTemplate) = Armed(change: g =>
        {
            // No cooldown and 200 rounds let 100 shots leave in one frame without a reload.
            g.fireRate = 0f;
            g.magazineSize = 200;
            g.rangeOffset = 2f;
        });
        Vector3 start = gun.GunPointPos();
        var target = new Vector3(0.4f, 1.2f, 40f);
        var offset = new Vector3(0f, 3f, 0f);

        for (int i = 0; i < 100; i++)
        {
            gun.ShootAtThenCheckForReload(target, offset);
        }

        // Each bullet flies toward a point within 2 of target + offset, so its direction stays in that cone.
        foreach (Bullet b in ObjectPool.GetSpawned<Bullet>(bulletTemplate, null, false))
        {
            Vector3 direction = Vector3.Normalize(b.GetComponent<Platform.Physics.Rigidbody>()!.Velocity);
            Vector3 aim = target + offset - start;
            // With a direction of length 1, the cross product's length is the distance from the
            // aim point to the bullet's line of flight. A line through a point within 2 of the aim
            // point can't pass farther away than 2; the extra 0.001 absorbs float rounding.
            float miss = Vector3.Cross(direction, aim).Length();
            Assert.InRange(miss, 0f, 2.001f);
        }
    }
}
