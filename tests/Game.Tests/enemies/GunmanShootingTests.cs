/*
 * Checks where a seated gunman's shots go, how many he fires in a bout, and how a player's bullet
 * kills him. Seated spawns a car with one armed gunman and also returns the bullet template, by
 * which live bullets are found in the pool. The direction tests call Shoot through Shots without
 * running a frame, while the other two let time pass with Frames. Each test creates the player
 * before the car.
 */
using System.Numerics;
using DunVortle;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Vehicles;
using Norva.Utilities;
using Platform;
using Platform.Physics;

namespace Game.Tests.Enemies;

public sealed class GunmanShootingTests : VehicleTest
{
    /// <summary>
    /// Counted from joining the road: two start delays end at 1.0, the aim at 1.5, the firing at
    /// 3.5, and the next bout is due at 6.5.
    /// </summary>
    private static readonly EnemyTime Quick = new() { DelayStartAction = 0.5f, DelayShootTime = 0.5f, DelayShootToIdleTime = 2f, DelayBetwwenAction = 3f };

    private readonly List<EC_EnemyHeadShot> headShots = new();

    /// <summary>
    /// The base constructor has already run here, which matters because registering needs the event
    /// resolvers to exist. xUnit makes a new instance for each test, so the list starts empty.
    /// </summary>
    public GunmanShootingTests() => EC_EnemyHeadShot.RegisterListener(e => headShots.Add(e));

    private (EnemyCarController Car, EnemyController Gunman, Template Bullet) Seated(int magazine = 3, float fireRate = 0.25f)
    {
        Template bullet = GunmanScene.Bullet();
        var info = new CarInfo { SeatList = { new SeatInfo { Character = GunmanScene.Gunman(times: Quick), Gun = GunmanScene.Gun(bullet: bullet, magazine: magazine, fireRate: fireRate) } } };
        var car = Spawn<EnemyCarController>(VehicleScene.Car(), info);
        return (car, car.listCharsOnCar[0], bullet);
    }

    /// <summary>The direction of each shot, fired one at a time with the cooldown and the magazine set aside.</summary>
    private static List<Vector3> Shots(EnemyController gunman, Template bullet, int count)
    {
        var directions = new List<Vector3>();
        for (int i = 0; i < count; i++)
        {
            // Resetting both limits before each call means neither cooldown nor magazine holds a
            // shot back, so 200 calls give 200 bullets with no time passing.
            gunman.Gun!.currentFireTime = 0f;
            gunman.Gun.currentMagazine = 10;
            gunman.Shoot();
            // Single also checks that exactly one bullet is out, which holds only because each
            // shot is recycled before the next.
            SceneObject shot = ObjectPool.GetSpawned(bullet, null, false).Single();
            directions.Add(Vector3.Normalize(shot.GetComponent<Rigidbody>()!.Velocity));
            ObjectPool.Recycle(shot);
        }

        return directions;
    }

    [Fact]
    public void With_a_hit_rate_of_one_every_shot_goes_to_the_head()
    {
        PlayerController player = GunmanScene.Player(Vector3.Zero);
        var (_, gunman, bullet) = Seated();
        gunman.hitRate = 1f;
        // Worked out once for all 30 shots: no frame runs in between, so muzzle and head stay
        // where they are.
        Vector3 toHead = Vector3.Normalize(player.GetHeadPosition() - gunman.Gun!.GunPointPos());

        List<Vector3> shots = Shots(gunman, bullet, 30);

        Assert.All(shots, d => Assert.True(Vector3.Distance(d, toHead) < 1e-4f));
    }

    [Fact]
    public void About_half_the_shots_miss_by_one_unit_off_the_player_with_the_default_rates()
    {
        // A fixed seed makes the split between hits and misses the same on each run.
        Platform.Random.InitState(11);
        PlayerController player = GunmanScene.Player(Vector3.Zero);
        var (_, gunman, bullet) = Seated();
        Vector3 muzzle = gunman.Gun!.GunPointPos();
        Vector3 toHead = Vector3.Normalize(player.GetHeadPosition() - muzzle);
        Vector3 toFeet = player.Transform.Position - muzzle;

        List<Vector3> shots = Shots(gunman, bullet, 200);

        int heads = shots.Count(d => Vector3.Distance(d, toHead) < 1e-4f);
        // At one half, 200 shots give 100 hits on average with a standard deviation of about 7, so
        // this range leaves over four deviations on either side.
        Assert.InRange(heads, 70, 130);

        // A miss aims at a point 1 away from the player's feet: its line passes that close to them and no closer than its aim point lets it.
        float widest = MathF.Asin(1f / toFeet.Length()) + 1e-3f;
        // With the feet 5 away, for example, the widest angle is asin(1/5), about 0.201 radians,
        // plus the small tolerance.
        foreach (Vector3 d in shots.Where(d => Vector3.Distance(d, toHead) >= 1e-4f))
        {
            // Rounding can push the dot product of two unit vectors just past 1, where Acos would
            // return NaN; the clamp prevents that.
            Assert.True(MathF.Acos(Math.Clamp(Vector3.Dot(d, Vector3.Normalize(toFeet)), -1f, 1f)) <= widest);
        }
    }

    [Fact]
    public void A_bout_that_empties_the_magazine_stops_firing_and_the_next_starts_full()
    {
        GunmanScene.Player(Vector3.Zero);
        var (car, gunman, bullet) = Seated(magazine: 3, fireRate: 0.25f);
        int fired = 0;
        gunman.Gun!.onConsumeBullet += (_, _) => fired++;
        car.OnJoinRoadSuccessfully.Invoke();

        // Start delay twice, the aim, then a two-second bout.
        Frames(1.5f);
        Assert.Equal(CharacterStatesKey.SHOOT, gunman.CurrentState());
        Frames(2.1f);

        // Two seconds at 0.25 apart leave time for about eight shots, so 3 shows that the magazine
        // ended the firing. At 3.6 seconds the bout is over.
        Assert.Equal(3, fired);
        Assert.Equal(CharacterStatesKey.CROUNCH, gunman.CurrentState());
        Assert.Equal(3, gunman.Gun.currentMagazine);
    }

    [Fact]
    public void A_player_s_bullet_in_a_gunman_s_head_is_a_head_shot_and_a_kill()
    {
        PlayerController player = GunmanScene.Player(Vector3.Zero);
        var (_, gunman, _) = Seated();

        // The road stands still, so the shot meets the head where it was aimed.
        Scene.Move.speed = 0f;
        Template playerBullet = GunmanScene.Bullet("PlayerBullet", speed: 60f);
        Vector3 head = gunman.GetComponentsInChildren<CharacterHitZone>().Single(z => z.hitZone == HitZoneType.Head).Transform.Position;
        Bullet shot = ObjectPool.Spawn<Bullet>(playerBullet)!;
        // The bullet template sets no layer, so the spawned shot is put on the player's bullet
        // layer before Init sends it off.
        shot.SceneObject.Layer = Layers.NameToLayer("PlayerBullet");

        shot.Init(head, player.GetHeadPosition());
        Frames(1f);

        Assert.True(gunman.isDead);
        Assert.Single(headShots);
        Assert.Single(EnemiesDestroyed);
        Assert.Equal(CharacterStatesKey.DEAD, gunman.CurrentState());
    }
}
