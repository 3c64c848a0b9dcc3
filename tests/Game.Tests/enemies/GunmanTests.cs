/*
 * Follows a gunman in a car seat through his life: waiting, aiming, firing, taking cover, dying
 * and vanishing. SeatedCar spawns a car from templates with one or more gunmen, who are then
 * reached through listCharsOnCar in seat order. They begin to act only after
 * OnJoinRoadSuccessfully is invoked, so tests of the attack cycle raise it themselves. Others skip
 * the waiting and call ChangeState, Dead or Stop directly, then read the state, the pool and the
 * list of reported kills.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.GamePlay;
using DunVortle.Shoot;
using Game.Tests.Vehicles;
using Norva.Utilities;
using Platform;
using Platform.Animation;

namespace Game.Tests.Enemies;

public sealed class GunmanTests : VehicleTest
{
    /// <summary>
    /// The different phases can be told apart by time: after joining, aiming is due at 2, firing at
    /// 3, cover at 4 and the next aiming at 7.
    /// </summary>
    private static readonly EnemyTime Quick = new() { DelayStartAction = 1f, DelayShootTime = 1f, DelayShootToIdleTime = 1f, DelayBetwwenAction = 3f };

    /// <summary>
    /// Fills the first seats with gunmen made from one template; a null gun seats them unarmed.
    /// Callers keep gunmen no higher than seats.
    /// </summary>
    private EnemyCarController SeatedCar(Template gunman, Template? gun = null, int seats = 2, int gunmen = 1)
    {
        var info = new CarInfo();
        for (int i = 0; i < gunmen; i++)
        {
            info.SeatList.Add(new SeatInfo { Character = gunman, Gun = gun });
        }

        return Spawn<EnemyCarController>(VehicleScene.Car(seats: seats), info);
    }

    private static string? State(EnemyController gunman) => gunman.CurrentState();

    [Fact]
    public void After_the_car_joins_a_gunman_waits_the_start_delay_twice_then_aims_fires_and_sits_down()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick), GunmanScene.Gun());
        EnemyController gunman = car.listCharsOnCar[0];
        // Five seconds are well past the two start delays, so staying in cover shows that the
        // clock has not started before the car joins.
        Frames(5f);
        Assert.Equal(CharacterStatesKey.CROUNCH, State(gunman));

        car.OnJoinRoadSuccessfully.Invoke();
        // 1.9 seconds is just short of the two 1-second start delays; a single delay would have
        // let him rise already.
        Frames(1.9f);
        Assert.Equal(CharacterStatesKey.CROUNCH, State(gunman));
        Assert.True(gunman.CanAct);

        // At 2.1 seconds he is up and the warning shows, but the aim delay still holds his fire.
        Frames(0.2f);
        Assert.Equal(CharacterStatesKey.SHOOT, State(gunman));
        Assert.True(gunman.notiObject!.ActiveSelf);
        var aiming = gunman.GetComponentInChildren<EnemyAimingState>()!;
        Assert.False(aiming.isShooting);

        // At 3.1 seconds the aim is over, so firing starts and the warning goes.
        Frames(1f);
        Assert.True(aiming.isShooting);
        Assert.False(gunman.notiObject.ActiveSelf);

        // At 4.1 seconds the one-second bout has ended.
        Frames(1f);
        Assert.Equal(CharacterStatesKey.CROUNCH, State(gunman));
        Assert.False(aiming.isShooting);

        // Then the wait between bouts.
        Frames(2.8f);
        Assert.Equal(CharacterStatesKey.CROUNCH, State(gunman));
        // The wait runs from 4.0 to 7.0, so 6.9 is still cover and 7.2 is the next bout.
        Frames(0.3f);
        Assert.Equal(CharacterStatesKey.SHOOT, State(gunman));
    }

    [Fact]
    public void A_gunman_without_a_gun_stays_in_cover()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick));
        car.OnJoinRoadSuccessfully.Invoke();

        // An armed gunman with these timings would rise after 2 seconds, so 10 leave no doubt.
        Frames(10f);

        Assert.Equal(CharacterStatesKey.CROUNCH, State(car.listCharsOnCar[0]));
    }

    [Theory]
    [InlineData(EnemyAttackingType.LeanLeft, GunmanScene.Lean, -1f)]
    [InlineData(EnemyAttackingType.LeanRight, GunmanScene.Lean, 1f)]
    [InlineData(EnemyAttackingType.StandUp, GunmanScene.Stand, 1f)]
    [InlineData(EnemyAttackingType.SitShoot, GunmanScene.SitShoot, 1f)]
    public void The_seat_decides_the_rising_pose_and_a_left_lean_mirrors_the_gunman(EnemyAttackingType type, string trigger, float scaleX)
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick), GunmanScene.Gun());
        EnemyController gunman = car.listCharsOnCar[0];
        // Starting from a scale of one makes the sign below the work of this state change alone.
        gunman.Transform.LocalScale = Vector3.One;
        gunman.SetSeat(new EnemyCarSeat { AttackingType = type });

        // Changing state directly skips the delays, and no frame runs before the checks, so the
        // triggers are still pending on the animator.
        gunman.ChangeState(CharacterStatesKey.SHOOT);

        Assert.Equal(scaleX, gunman.Transform.LocalScale.X);
        Assert.True(gunman.anim!.IsTriggerSet(trigger));

        // The gunman sets his trigger; the one set on crouching stays pending.
        Assert.True(gunman.anim.IsTriggerSet(GunmanScene.Crouch));
    }

    /// <summary>
    /// The index is held inside the two-entry table: -3 is raised to 0, while 2 and 9 are lowered
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(9, 1)]
    public void The_difficulty_picks_a_timing_entry_within_the_table(int difficulty, int entry)
    {
        var first = new EnemyTime { DelayStartAction = 3f };
        var second = new EnemyTime { DelayStartAction = 4f };
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: new[] { first, second }));
        EnemyController gunman = car.listCharsOnCar[0];

        gunman.Difficulty = difficulty;

        // Compares references, because the template puts these very objects into the table.
        Assert.Same(entry == 0 ? first : second, gunman.GetCharTimeBaseOnDifficulty());
    }

    [Fact]
    public void An_empty_timing_table_gives_the_default_timings()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman());
        EnemyController gunman = car.listCharsOnCar[0];
        gunman.Difficulty = 2;

        EnemyTime t = gunman.GetCharTimeBaseOnDifficulty();

        Assert.Equal((2f, 2f, 2f, 5f), (t.DelayStartAction, t.DelayShootTime, t.DelayShootToIdleTime, t.DelayBetwwenAction));
    }

    [Fact]
    public void A_killed_gunman_drops_off_his_car_is_reported_and_vanishes_with_a_pooled_explosion()
    {
        Template explosion = VehicleScene.Effect("GunmanExplosion");
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(explosion: explosion, times: Quick), seats: 2, gunmen: 2);
        EnemyController gunman = car.listCharsOnCar[1];
        AimAssistTarget target = gunman.GetComponentInChildren<AimAssistTarget>()!;
        // Switched on first, so that finding it off later shows Dead() did it.
        target.EnableAimAssist();

        gunman.Dead();

        // He now hangs beside the car under the same parent, so he no longer moves with it.
        Assert.Same(car.Transform.Parent, gunman.Transform.Parent);
        Assert.False(target.aimable);
        Assert.Single(EnemiesDestroyed);
        // Dead() is called directly, with no bullet or skill involved, so the report carries none
        // of the flags.
        Assert.False(EnemiesDestroyed[0].isBoss || EnemiesDestroyed[0].byBullet || EnemiesDestroyed[0].bySkill);
        Assert.False(gunman.colliders[0].Enabled);

        // The ragdoll collider comes on only after a short delay, not in the call to Dead()
        // itself.
        Frames(0.15f);
        Assert.True(gunman.colliders[0].Enabled);

        // 0.15 seconds have already passed, so this wait ends that much beyond the vanishing time.
        Frames(Constants.ENEMY_DISAPPEAR_TIME);
        Assert.False(gunman.IsAlive());
        Assert.Equal(1, ObjectPool.CountSpawned(explosion));
        // The explosion goes back to the pool within half the vanishing time, give or take the
        // margin.
        Frames(Constants.ENEMY_DISAPPEAR_TIME * 0.5f + 0.05f);
        Assert.Equal(0, ObjectPool.CountSpawned(explosion));

        // The other gunman, and the car, live on.
        Assert.False(car.IsBroken());
        Assert.Single(EnemiesDestroyed);
    }

    [Fact]
    public void A_gunman_killed_before_his_car_joined_still_vanishes()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick), seats: 2, gunmen: 2);
        EnemyController gunman = car.listCharsOnCar[1];

        gunman.Dead();
        // The car never joined the road here, so the vanishing timer cannot depend on the attack
        // cycle having started.
        Frames(Constants.ENEMY_DISAPPEAR_TIME + 0.05f);

        Assert.False(gunman.IsAlive());
    }

    [Fact]
    public void A_wreck_kills_every_gunman_in_the_car()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick), seats: 3, gunmen: 3);
        // The car is brought to its stable state first, and only then wrecked.
        Enter(car, EnemyCarStateMachineKeys.STABLE);

        car.Stop(ExplodeScenario.CAR_BROKEN);

        Assert.All(car.listCharsOnCar, g => Assert.True(g.isDead));
        // Assert.All passes on an empty list, so this count is what shows that three gunmen really
        // died.
        Assert.Equal(3, EnemiesDestroyed.Count);
    }

    [Fact]
    public void At_the_destroy_trigger_a_dead_gunman_goes_at_once_and_a_living_one_is_left_to_his_car()
    {
        EnemyCarController car = SeatedCar(GunmanScene.Gunman(times: Quick), seats: 2, gunmen: 2);
        EnemyController living = car.listCharsOnCar[0];
        EnemyController dead = car.listCharsOnCar[1];
        dead.Dead();
        // One frame passes between the death and the move to the trigger.
        Runtime.Frame(Step);
        Vector3 trigger = Scene.DestroyTrigger.Transform.Position;

        dead.Transform.Position = trigger;
        // Two frames give the physics time to notice the overlap. The full vanishing time is not
        // waited for, so the trigger is what removes him.
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        Assert.False(dead.IsAlive());

        // Moving the car carries the seated gunman along, since he is still attached to it.
        car.Transform.Position = trigger;
        Runtime.Frame(Step);
        Runtime.Frame(Step);
        Assert.True(living.IsAlive());
        Assert.True(car.IsAlive());

        // The living one dies with his car, reported like any other.
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        car.Stop(ExplodeScenario.CAR_BROKEN);
        Assert.True(living.isDead);
        // One report from the earlier death and one from the wreck; the dead gunman is not counted
        // again.
        Assert.Equal(2, EnemiesDestroyed.Count);
    }
}
