/*
 * Checks the rules cars share when they take damage, lose wheels, get wrecked and leave the scene.
 * Most tests spawn a car, force its state with Enter, cause damage or a stop, and read the outcome
 * from the car and from the CarsDestroyed and WheelsDestroyed records. A recurring rule is that a
 * wreck, a removal or a detached wheel happens once, however many triggers arrive. Several tests
 * therefore repeat a trigger or let extra time pass before counting reports. The closing extension
 * method reads a car's state name for the car tests.
 */
using System.Numerics;
using DunVortle;
using DunVortle.EnemyCar;
using DunVortle.Shoot;
using Norva.Utilities;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using DunVortle.GamePlay;

namespace Game.Tests.Vehicles;

public sealed class VehicleBaseTests : VehicleTest
{
    /// <summary>
    /// In START and JOINROAD a body hit changes nothing and raises no report; the hit points alone
    /// would not show that OnLoseHP stayed silent.
    /// </summary>
    [Theory]
    [InlineData(EnemyCarStateMachineKeys.START, false)]
    [InlineData(EnemyCarStateMachineKeys.JOINROAD, false)]
    [InlineData(EnemyCarStateMachineKeys.CHASING, true)]
    [InlineData(EnemyCarStateMachineKeys.STABLE, true)]
    public void Body_hits_count_only_once_the_car_chases_or_holds_station(string state, bool counts)
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        var reports = new List<(int, int)>();
        car.OnLoseHP += (hp, max) => reports.Add((hp, max));
        Enter(car, state);

        car.Hit(null, 3, true);

        Assert.Equal(counts ? Constants.DEFAULT_HP - 3 : Constants.DEFAULT_HP, car.currentHP);
        Assert.Equal(counts ? 1 : 0, reports.Count);
    }

    [Fact]
    public void Damage_is_multiplied_by_the_rate_and_a_car_at_zero_is_wrecked()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        car.carHP = car.currentHP = 5;
        car.damageRate = 2;
        var reports = new List<(int, int)>();
        car.OnLoseHP += (hp, max) => reports.Add((hp, max));
        Enter(car, EnemyCarStateMachineKeys.STABLE);

        // A hit of 3 at rate 2 costs 6, so 5 falls to -1. The report carries that negative value
        // as it is, so listeners must cope with hit points below zero.
        car.Hit(null, 3, false);

        Assert.Equal(new[] { (-1, 5) }, reports);
        Assert.True(car.IsBroken());

        // A wreck takes no more damage.
        car.Hit(null, 3, false);
        Assert.Single(reports);
    }

    [Fact]
    public void A_wreck_happens_once_and_its_removal_comes_three_and_a_half_seconds_later_and_is_reported_once()
    {
        Template explosion = VehicleScene.Effect("Explosion");
        Constants.CAR_EXPLOSION_SIGNAL = new ImpulseSignal(0.2f, 10f, 1f);
        var camera = new SceneObject("Camera");
        camera.AddComponent<ImpulseSource>();
        camera.AddComponent<GamePlayCamera>();
        var car = Spawn<EnemyCarController>(VehicleScene.Car(explosion: explosion));
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        var order = new List<string>();
        // Recording the state name inside the handler proves the order: the car is already in Dead
        // when OnBroken is raised, and the dead event comes after it.
        car.OnBroken += () => order.Add("broken:" + car.CurrentStateName());
        car.OnDeadEvent.AddListener(() => order.Add("dead event"));

        car.Stop(ExplodeScenario.CAR_BROKEN);
        // The second stop must add no event, explosion or camera shake to those of the first.
        car.Stop(ExplodeScenario.CAR_BROKEN);

        Assert.Equal(new[] { "broken:Dead", "dead event" }, order);
        Assert.Equal(1, ObjectPool.CountSpawned(explosion));

        // The wreck's shake, then the dead event's.
        Assert.Equal(2, CameraImpulses.Count);

        // The explosion goes back to its pool after half a second.
        Frames(0.55f);
        Assert.Equal(0, ObjectPool.CountSpawned(explosion));
        Assert.True(car.IsAlive());

        // Together with the 0.55 s above this makes 3.55 s, just past the removal delay. The
        // further second below would expose a late second report.
        Frames(3.0f);
        Assert.Equal(new[] { car }, CarsDestroyed);
        Assert.False(car.IsAlive());
        Frames(1f);
        Assert.Single(CarsDestroyed);
    }

    [Fact]
    public void A_wrecked_car_stops_being_an_aim_target()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.JOINROAD);
        // Enter only sets the state, so the join event is raised by hand before the body and
        // wheels are expected to be aimable.
        car.OnJoinRoadSuccessfully.Invoke();
        AimAssistTarget body = car.GetComponentInChildren<AimAssistTarget>()!;
        EnemyCarWheel wheel = car.GetComponentInChildren<EnemyCarWheel>()!;
        Assert.True(body.Aimable());
        Assert.True(wheel.Aimable());

        car.ForceStop();

        Assert.False(body.Aimable());
        Assert.False(wheel.Aimable());
    }

    [Fact]
    public void A_car_wrecked_before_it_reached_the_road_is_removed_by_the_destroy_trigger_once()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Assert.Equal(EnemyCarStateMachineKeys.START, car.CurrentStateName());

        // A wheel shot off while the car still waits at the roadside.
        EnemyCarWheel wheel = car.GetComponentsInChildren<EnemyCarWheel>()[0];
        // The car is still in START, where body hits are ignored, yet a hit on a wheel counts and
        // wrecks it.
        wheel.Hit(null, 5, true);
        Assert.True(car.IsBroken());

        car.Transform.Position = new Vector3(0f, 0.5f, VehicleScene.DestroyZ);
        Runtime.Frame(Step);
        Runtime.Frame(Step);

        Assert.Equal(new[] { car }, CarsDestroyed);
        Assert.False(car.IsAlive());
        // Waits longer than the normal removal delay, so a timed removal following the trigger's
        // would show up as a second entry.
        Frames(4f);
        Assert.Single(CarsDestroyed);
    }

    [Fact]
    public void A_living_car_that_has_not_joined_ignores_the_destroy_trigger()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        // The same spot removes a wrecked car in the test above, so what protects this one is that
        // it is alive.
        car.Transform.Position = new Vector3(0f, 0.5f, VehicleScene.DestroyZ);
        Runtime.Frame(Step);
        Runtime.Frame(Step);

        Assert.True(car.IsAlive());
        Assert.Empty(CarsDestroyed);
    }

    [Fact]
    public void Repeated_removals_report_one_destroyed_car()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.JOINROAD);
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        int disappearEvents = 0;
        car.OnDisappearEvent.AddListener(() => disappearEvents++);

        // Three different ways of removal are called in a row on one car; the first must win and
        // the others must neither report nor raise the event again.
        car.Disappear();
        car.OnDisappear?.Invoke();
        car.BeDestroyed();
        Runtime.Frame(Step);

        Assert.Single(CarsDestroyed);
        Assert.Equal(1, disappearEvents);
    }

    [Fact]
    public void A_shot_off_wheel_wrecks_its_car_toward_its_diagonal_side_and_rolls_away_and_vanishes()
    {
        Template wheelExplosion = VehicleScene.Effect("WheelExplosion");
        var car = Spawn<EnemyCarController>(VehicleScene.Car(wheelHP: 2, wheelExplosion: wheelExplosion));
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        EnemyCarWheel wheel = car.GetComponentsInChildren<EnemyCarWheel>().Single(w => w.type == Axel.Rear_Left);
        // The holder is remembered before the hits, because the wheel leaves it on detaching and
        // ends up beside it, under the same parent.
        Transform wheels = wheel.Transform.Parent!;

        // With 2 hit points the first hit must leave the wheel alive and attached; the second
        // takes it off.
        wheel.Hit(null, 1, true);
        Assert.True(wheel.isAlive);
        wheel.Hit(null, 1, true);

        Assert.Single(WheelsDestroyed);
        Assert.True(WheelsDestroyed[0].byBullet);
        Assert.True(car.IsBroken());
        Assert.Same(wheels.Parent, wheel.Transform.Parent);
        Assert.Equal(2f, wheel.rb!.Mass);

        // Rear left pairs with front right: the car is thrown to the right.
        Assert.True(car.rigidBody!.Velocity.X > 0f || car.rigidBody.AngularVelocity != Vector3.Zero);

        Frames(1.55f);
        Assert.False(wheel.IsAlive());
        // The effect is looked up only after the wheel has vanished, and held in a variable so
        // that its own later removal can be checked.
        SceneObject? effect = Objects.FindFirst<EffectProbe>()?.SceneObject;
        Assert.NotNull(effect);
        Frames(2.05f);
        Assert.False(effect.IsAlive());
    }

    [Fact]
    public void Shooting_a_wheel_of_a_wrecked_car_does_nothing()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        car.Stop(ExplodeScenario.CAR_BROKEN);
        // Picks a wheel that is still on the car, as one already detached could not show that the
        // hit was ignored.
        EnemyCarWheel wheel = car.GetComponentsInChildren<EnemyCarWheel>().First(w => !w.IsDetached);

        wheel.Hit(null, 100, true);

        Assert.Empty(WheelsDestroyed);
        Assert.False(wheel.IsDetached);
    }

    [Fact]
    public void A_car_with_one_wheel_never_loses_it_and_no_wheel_comes_off_twice()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        EnemyCarWheel[] wheels = car.GetComponentsInChildren<EnemyCarWheel>();
        // Detaches all wheels but the first, so each forced detach below meets a car with a single
        // wheel left.
        for (int i = 1; i < wheels.Length; i++)
        {
            wheels[i].DetachFromCar();
        }

        Rigidbody first = wheels[1].rb!;
        for (int i = 0; i < 50; i++)
        {
            car.ForceDetachRandomWheel();
            wheels[1].DetachFromCar();
        }

        Assert.False(wheels[0].IsDetached);
        // Being the same instance, and the only one on the wheel, the body proves that repeated
        // detaching does not add or replace a Rigidbody.
        Assert.Same(first, wheels[1].rb);
        Assert.Single(wheels[1].SceneObject.GetComponents<Rigidbody>());
    }

    [Fact]
    public void Forced_detaching_takes_fewer_than_all_the_wheels()
    {
        Platform.Random.InitState(7);
        var counts = new HashSet<int>();
        // Thirty seeded cars are enough for each count from 0 to 3 to turn up, so a forced detach
        // may also take no wheel at all.
        for (int i = 0; i < 30; i++)
        {
            var car = Spawn<EnemyCarController>(VehicleScene.Car());
            car.ForceDetachRandomWheel();
            counts.Add(car.GetComponentsInChildren<EnemyCarWheel>().Count(w => w.IsDetached));
            // Destroyed at once, so that the next car does not spawn into this one.
            Objects.DestroyImmediate(car.SceneObject);
        }

        Assert.Equal(new[] { 0, 1, 2, 3 }, counts.OrderBy(c => c));
    }

    [Theory]
    [InlineData(ExplodeScenario.RIGHT_WHEEL_BROKEN, 1f)]
    [InlineData(ExplodeScenario.LEFT_WHEEL_BROKEN, -1f)]
    public void A_wheel_scenario_throws_the_car_to_its_side(ExplodeScenario scenario, float side)
    {
        Platform.Random.InitState(3);
        for (int i = 0; i < 10; i++)
        {
            var car = Spawn<EnemyCarController>(VehicleScene.Car());
            // A velocity change acts on the body regardless of its mass, so the throw can be read
            // from Velocity straight away.
            car.destroyer!.forceMode = ForceMode.VelocityChange;
            car.destroyer.ActionByScenario(scenario);

            // Multiplying by side turns the left case into the right one: a velocity of -2 times
            // -1 is positive. Ten cars are tried because the scenario may choose among several
            // throws.
            Assert.True(car.rigidBody!.Velocity.X * side > 0f);
            Objects.DestroyImmediate(car.SceneObject);
        }
    }

    /// <summary>
    /// The factors are scaled by the power: HEAD_TO_LEFT at 8 gives (-2, 0, 8). A throw to the left
    /// pushes at a point on the right side and the other way round, while the straight roll pushes
    /// from behind.
    /// </summary>
    [Theory]
    [InlineData(ExplodeType.ROLL_IN_THE_AIR, 0f, 1f, 0f, ExplosionPointType.BEHIND)]
    [InlineData(ExplodeType.HEAD_TO_LEFT, -0.25f, 0f, 1f, ExplosionPointType.BEHIND_RIGHT)]
    [InlineData(ExplodeType.HEAD_TO_RIGHT, 0.25f, 0f, 1f, ExplosionPointType.BEHIND_LEFT)]
    [InlineData(ExplodeType.ROLL_TO_THE_LEFT, -0.5f, 1f, 0f, ExplosionPointType.FRONT_RIGHT)]
    [InlineData(ExplodeType.ROLL_TO_THE_RIGHT, 0.5f, 1f, 0f, ExplosionPointType.FRONT_LEFT)]
    public void Each_throw_pushes_at_its_point(ExplodeType type, float x, float y, float z, ExplosionPointType point)
    {
        (Vector3 force, ExplosionPointType at) = EnemyCarDestroyer.ThrowOf(type, 8f);

        Assert.Equal(new Vector3(x, y, z) * 8f, force);
        Assert.Equal(point, at);
    }

    [Fact]
    public void A_driver_killed_on_the_road_wrecks_his_car()
    {
        // The only record fills the first seat, which makes this gunman the driver, whose death
        // wrecks the car.
        var car = Spawn<EnemyCarController>(VehicleScene.Car(), new CarInfo { SeatList = { new SeatInfo { Character = GunmanTemplate() } } });
        Enter(car, EnemyCarStateMachineKeys.STABLE);

        car.listCharsOnCar[0].Dead();

        Assert.True(car.IsBroken());
    }

    [Fact]
    public void Turning_toward_a_point_is_by_yaw_only_and_limited_by_the_turning_rate()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        car.Transform.Rotation = Quaternion.Identity;
        car.angularVelocity = 30f;

        Runtime.Frame(Step);
        // The point lies 90 degrees to the right and 5 units up. Only the yaw may change, and by
        // no more than 30 degrees a second times the frame time, for example half a degree in a
        // sixtieth of a second.
        car.LockOnTarget(car.Transform.Position + new Vector3(10f, 5f, 0f));

        Vector3 euler = MathUtil.ToEuler(car.Transform.Rotation);
        Assert.Equal(30f * Clock.DeltaTime, euler.Y, 3);

        // A car resting on the ground may settle by a few thousandths of a degree in its first step.
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(0f, euler.Z, 2);
    }

    /// <summary>
    /// The limits themselves already count as outside: x = 20 wrecks the car while 19.9 does not,
    /// and likewise z = -20, z = 80 and a height of 3.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(19.9f, 0f, 79.9f, false)]
    [InlineData(20f, 0f, 0f, true)]
    [InlineData(0f, 0f, -20f, true)]
    [InlineData(0f, 0f, 80f, true)]
    [InlineData(0f, 3.5f, 0f, true)]
    public void The_force_stop_wrecks_a_car_that_left_the_zone_or_flies(float x, float y, float z, bool wrecked)
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        // Driving at road speed keeps the rule for slow cars out of play, so position alone
        // decides.
        car.rigidBody!.Velocity = new Vector3(0f, 0f, VehicleScene.RoadSpeed);
        car.Transform.Position = new Vector3(x, y, z);

        Assert.Equal(wrecked, car.CheckToForceStop());
        Assert.Equal(wrecked, car.IsBroken());
    }

    [Fact]
    public void The_force_stop_reads_the_body_s_own_speed_against_the_road_speed()
    {
        var car = Spawn<EnemyCarController>(VehicleScene.Car());
        Enter(car, EnemyCarStateMachineKeys.STABLE);
        car.Transform.Position = new Vector3(0f, 0.5f, 10f);

        // The two speeds lie 0.01 on either side of the limit, road speed times the minimum rate.
        // The passing case must come first, since the failing one wrecks the car. No frame runs,
        // so the speed has to be read from the body and not worked out from distance covered.
        car.rigidBody!.Velocity = new Vector3(0f, 0f, VehicleScene.RoadSpeed * Constants.MIN_ENEMY_VELOCITY_RATE + 0.01f);
        Assert.False(car.CheckToForceStop());

        car.rigidBody.Velocity = new Vector3(0f, 0f, VehicleScene.RoadSpeed * Constants.MIN_ENEMY_VELOCITY_RATE - 0.01f);
        Assert.True(car.CheckToForceStop());
    }

    internal static Template GunmanTemplate() => Game.Tests.Enemies.GunmanScene.Gunman();
}

internal static class VehicleAsserts
{
    /// <summary>
    /// Gives null when the car has no state machine, so a comparison with an expected name fails as
    /// an ordinary assertion and not with an exception.
    /// </summary>
    public static string? CurrentStateName(this EnemyCarController car) => car.stateMachine?.GetCurrentState();
}
